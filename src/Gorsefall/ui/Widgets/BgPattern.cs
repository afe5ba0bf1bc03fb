using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// A background pattern that scrolls slowly on game time. The pattern image is larger than the masked area by one
/// tile; offsetting it by the texture offset's fraction of a tile (wrapped) reads as an endless scroll.
/// </summary>
public class BgPattern : Behaviour
{
    public Image? patternMat;
    /// <summary>The size of one pattern tile in reference pixels.</summary>
    public Vector2 tileSize = new(240, 240);
    private Vector2 _origin;

    public Vector2 TextureOffset { get; private set; }

    protected override void Awake()
    {
        if (patternMat != null) _origin = patternMat.Node.AnchoredPosition;
    }

    protected override void Update()
    {
        var t = GameTime.Time;
        TextureOffset = new Vector2(-0.0625f * t, -0.125f * t);
        if (patternMat == null) return;
        var frac = new Vector2(TextureOffset.X - MathF.Floor(TextureOffset.X), TextureOffset.Y - MathF.Floor(TextureOffset.Y));
        // A texture moving by +offset shows its content shifted the other way.
        patternMat.Node.AnchoredPosition = _origin - frac * tileSize;
    }
}

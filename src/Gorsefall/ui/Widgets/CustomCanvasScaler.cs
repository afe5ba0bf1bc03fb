using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// Adapts the canvas to the screen's aspect: tall screens match width, squat ones height, blending in between. The
/// canvas then fills the window instead of being letterboxed, so what is anchored to an edge sits at the window's edge.
/// A desktop window can be resized while a screen is up, so the match follows the window's size, not only its first one.
/// </summary>
public class CustomCanvasScaler : Behaviour
{
    public CanvasScaler? cs;
    private System.Numerics.Vector2 _size;

    protected override void Awake()
    {
        cs ??= Node.GetBehaviour<CanvasScaler>();
        UpdateCanvasScaler();
    }

    protected override void Update()
    {
        if (Screen.Size != _size) UpdateCanvasScaler();
    }

    public void UpdateCanvasScaler()
    {
        if (cs == null) return;
        var size = _size = Screen.Size;
        cs.Letterbox = false;
        cs.MatchWidthOrHeight = MatchFor(size.X, size.Y);
    }

    /// <summary>clamp((1.77 − h / w) × 10, 0, 1).</summary>
    public static float MatchFor(float width, float height) =>
        width <= 0 ? 0 : Math.Clamp((1.77f - height / width) * 10f, 0f, 1f);
}

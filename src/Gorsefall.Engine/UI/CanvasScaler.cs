using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// Scales the canvas from its reference resolution to the window. Letterboxed (the default), the
/// canvas keeps the reference size and is centred with bars; otherwise it widens or heightens to fill
/// the window, matching width (0) or height (1) or a blend in between.
/// </summary>
public class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public bool Letterbox { get; set; } = true;
    /// <summary>0 matches width, 1 matches height; blends in log space in between.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The canvas size and scale for a window size.</summary>
    public (Vector2 canvasSize, float scale) Compute(Vector2 screen)
    {
        var r = ReferenceResolution;
        if (screen.X <= 0 || screen.Y <= 0) return (r, 1);
        if (Letterbox)
            return (r, Math.Min(screen.X / r.X, screen.Y / r.Y));
        float logW = MathF.Log2(screen.X / r.X), logH = MathF.Log2(screen.Y / r.Y);
        float scale = MathF.Pow(2, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0, 1));
        return (screen / scale, scale);
    }
}

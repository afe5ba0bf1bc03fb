using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>
/// A behaviour that draws into its node's rect. The draw pass visits nodes in sibling order, so later
/// siblings draw on top; the pointer hits the top-most graphic whose <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    protected Graphic() => UISystem.Install();

    public Color Color { get; set; } = Color.White;

    /// <summary>Shorthand for the colour's alpha, which fades tween.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether the pointer can hit this graphic (and so whatever handles it up the tree).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>In the world layer, graphics draw by this order first (higher on top), then in tree order; canvases ignore it.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Draws into <see cref="DrawContext.Rect"/> (drawing space, y down).</summary>
    public abstract void Draw(in DrawContext context);

    /// <summary>Whether a point of the node's local space is on this graphic.</summary>
    public virtual bool HitTest(Vector2 local) => Node.Rect.Contains(local);
}

/*
 * Registers with the layout system while enabled; Fit overwrites the node's size only on axes set
 * to PreferredSize.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>Sizes its node to what its layout group or label prefers, along the chosen axes.</summary>
public class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, PreferredSize }

    /// <summary>
    /// Both axes start Unconstrained, the enum's zero value, so a new fitter resizes nothing.
    /// </summary>
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected internal override void OnEnable() => LayoutSystem.Register(this);
    protected internal override void OnDisable() => LayoutSystem.Unregister(this);

    public void Fit()
    {
        var pref = LayoutGroup.PreferredSizeOf(Node);
        var size = Node.Size;
        // With only VerticalFit set, a 300 × 50 node preferring 200 × 80 becomes 300 × 80.
        var target = new Vector2(HorizontalFit == FitMode.PreferredSize ? pref.X : size.X, VerticalFit == FitMode.PreferredSize ? pref.Y : size.Y);
        if (target != size) Node.Size = target;
    }
}

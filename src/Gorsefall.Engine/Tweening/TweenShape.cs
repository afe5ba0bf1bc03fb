namespace Gorsefall.Engine.Tweening;

/// <summary>A tweener's value as a function of its start value and eased progress, for motions that are not a
/// straight line between two values (paths, punches, shakes).</summary>
public abstract class TweenShape<T>
{
    /// <summary>Called once when the tween starts, with the captured start value.</summary>
    public virtual void Begin(T start) { }
    /// <summary>The value at eased progress t; t = 1 must give the resting end value.</summary>
    public abstract T Evaluate(T start, float t);
}

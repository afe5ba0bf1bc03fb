namespace Gorsefall.Engine.Tweening;

/// <summary>How a tween follows the object it is linked to.</summary>
public enum LinkBehaviour
{
    /// <summary>Killed (without completing) when the object is destroyed.</summary>
    KillOnDestroy,
    /// <summary>Killed (without completing) when the object is disabled or destroyed.</summary>
    KillOnDisable,
    /// <summary>Completed and killed when the object is disabled; killed when it is destroyed.</summary>
    CompleteAndKillOnDisable,
}

/// <summary>A tween's link to an object, polled before each step so a link made while the object is already
/// disabled still takes effect.</summary>
internal sealed class TweenLink(object owner, Func<bool> isGone, Func<bool> isActive, LinkBehaviour behaviour)
{
    public object Owner { get; } = owner;
    public LinkBehaviour Behaviour { get; } = behaviour;

    /// <summary>Applies the link; true when the tween was killed.</summary>
    public bool Apply(Tween tween)
    {
        if (isGone())
        {
            tween.Kill();
            return true;
        }
        if (Behaviour == LinkBehaviour.KillOnDestroy || isActive()) return false;
        tween.Kill(complete: Behaviour == LinkBehaviour.CompleteAndKillOnDisable);
        return true;
    }
}

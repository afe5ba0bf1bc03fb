namespace Gorsefall.Engine.Tweening;

/// <summary>Fluent settings and controls. Each returns the tween itself, typed as it was, so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>A back ease with its own overshoot (1.70158 is the standard amount).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot) where T : Tween
    {
        tween.Overshoot = overshoot;
        return tween.SetEase(ease);
    }

    /// <summary>Eases by a function of progress 0..1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        tween.CustomEase = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Eases by an authored curve.</summary>
    public static T SetEase<T>(this T tween, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        return tween.SetEase(curve.Evaluate);
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Loops <paramref name="loops"/> times in all (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs on the unscaled clock (true) or on game time (false, the default). Nested tweens follow their root.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTimeScale<T>(this T tween, float timeScale) where T : Tween
    {
        tween.TimeScale = timeScale;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The object that <see cref="Tweens.Kill"/> finds the tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>The end value is an offset from the value at the start.</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true)
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>Links the tween to any object's lifetime: <paramref name="isGone"/> true kills it; <paramref name="isActive"/>
    /// false applies <paramref name="behaviour"/>. Checked before every step.</summary>
    public static T SetLink<T>(this T tween, object owner, Func<bool> isGone, Func<bool> isActive,
        LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        tween.Link = new TweenLink(owner, isGone, isActive, behaviour);
        return tween;
    }

    /// <summary>Runs once, when the tween first moves (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Runs after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end; replaces any earlier completion action (null removes it).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayInternal();
        return tween;
    }

    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.PauseInternal();
        return tween;
    }
}

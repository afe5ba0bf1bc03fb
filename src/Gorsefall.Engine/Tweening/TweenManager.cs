using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tweening;

/// <summary>
/// Owns the running root tweens and steps them once per frame with the game and unscaled deltas. The host calls
/// <see cref="Update"/> each frame; tests call it directly to drive tweens frame by frame. Tweens created during an
/// update start moving on the next one.
/// </summary>
public sealed class TweenManager
{
    readonly List<Tween> _tweens = new();
    bool _dirty;

    /// <summary>Where exceptions thrown by tween callbacks go; they never stop the other tweens.</summary>
    public static Action<Exception> ErrorSink { get; set; } = e => Log.Exception(e, "Tween callback");

    internal static void ReportError(Exception e) => ErrorSink(e);

    /// <summary>Root tweens not yet killed (nested tweens belong to their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.Alive && t.Parent == null) n++;
            return n;
        }
    }

    internal T Register<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void MarkDirty() => _dirty = true;

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        var list = _tweens;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!t.Alive || t.Parent != null) { _dirty = true; continue; }
            if (t.Link != null && t.Link.Apply(t)) { _dirty = true; continue; }
            if (!t.PlayingRoot) continue;
            t.ApplyNestedLinks();
            try { t.Step(deltaTime, unscaledDeltaTime); }
            catch (Exception e)
            {
                // A getter or setter that throws (its object is gone) would throw every frame: report it once and drop the tween.
                ReportError(e);
                t.Kill();
            }
            if (!t.Alive) _dirty = true;
        }
        if (_dirty)
        {
            _dirty = false;
            list.RemoveAll(static t => !t.Alive || t.Parent != null);
        }
    }

    // ---- creation ----

    public Sequence Sequence() => Register(new Sequence());

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, TweenOps<T> ops) =>
        Register(new Tweener<T>(getter, setter, end, duration, ops));

    public Tweener<T> Shaped<T>(Func<T> getter, Action<T> setter, TweenShape<T> shape, float duration, TweenOps<T> ops) =>
        Register(new Tweener<T>(getter, setter, default!, duration, ops, shape));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public Sequence DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.IsUnscaled = unscaled;
        return s;
    }

    // ---- control by target or id ----

    static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId) || ReferenceEquals(t.Link?.Owner, targetOrId);

    IEnumerable<Tween> Roots(Func<Tween, bool> filter)
    {
        var snapshot = _tweens.ToArray();
        foreach (var t in snapshot)
            if (t.Alive && t.Parent == null && filter(t)) yield return t;
    }

    /// <summary>Kills the root tweens whose target, id or link owner is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        int n = 0;
        foreach (var t in Roots(t => Matches(t, targetOrId))) { t.Kill(complete); n++; }
        _dirty |= n > 0;
        return n;
    }

    public int Complete(object targetOrId, bool withCallbacks = true)
    {
        int n = 0;
        foreach (var t in Roots(t => Matches(t, targetOrId))) { t.Complete(withCallbacks); n++; }
        _dirty |= n > 0;
        return n;
    }

    public int Pause(object targetOrId)
    {
        int n = 0;
        foreach (var t in Roots(t => Matches(t, targetOrId))) { t.PauseInternal(); n++; }
        return n;
    }

    public int Play(object targetOrId)
    {
        int n = 0;
        foreach (var t in Roots(t => Matches(t, targetOrId))) { t.PlayInternal(); n++; }
        return n;
    }

    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _tweens)
            if (t.Alive && t.Parent == null && !t.IsComplete && Matches(t, targetOrId)) return true;
        return false;
    }

    /// <summary>Kills every root tween (completing each first when <paramref name="complete"/>), except those whose id is
    /// one of <paramref name="exceptIds"/>. Tweens created by the completions survive.</summary>
    public int KillAll(bool complete = false, params object[] exceptIds)
    {
        int n = 0;
        foreach (var t in Roots(t => !exceptIds.Any(x => Equals(x, t.Id))))
        {
            t.Kill(complete);
            n++;
        }
        _dirty |= n > 0;
        return n;
    }

    /// <summary>Kills everything without callbacks; for scene teardown and tests.</summary>
    public void Clear()
    {
        foreach (var t in _tweens.ToArray()) t.Abandon();
        _tweens.Clear();
        _dirty = false;
    }
}

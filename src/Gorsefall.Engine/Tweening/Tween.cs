namespace Gorsefall.Engine.Tweening;

/// <summary>
/// A timed animation: a <see cref="Tweener{T}"/> of one value or a <see cref="Sequence"/> of other tweens.
/// A new tween plays from the manager's next update unless it is paused or nested into a sequence first.
/// Positions are in seconds of the tween's own clock (its delay excluded), across all loops.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;

    bool _alive = true;
    bool _cancelled;
    bool _playing = true;
    bool _started;
    bool _complete;
    float _position;
    float _delayElapsed;
    int _loops = 1;
    int _version;
    List<TaskCompletionSource>? _waiters;

    /// <summary>Loop the render state is in (0-based).</summary>
    private protected int Loop;
    /// <summary>The tween's position inside a parent sequence's timeline, its delay included.</summary>
    internal float TimelinePosition;

    internal Ease EaseType = Ease.Default;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal Func<float, float>? CustomEase;
    internal Action? StartCallback, UpdateCallback, CompleteCallback;
    internal TweenLink? Link;

    private protected Tween(Ease ease) => EaseType = ease;

    public object? Id { get; internal set; }
    public object? Target { get; internal set; }
    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private protected set; }
    public float Delay { get; internal set; }
    /// <summary>Loop count; -1 loops for ever.</summary>
    public int Loops
    {
        get => _loops;
        internal set => _loops = value < 0 ? -1 : Math.Max(1, value);
    }
    public LoopType LoopType { get; internal set; }
    /// <summary>Runs on the unscaled clock, so it moves while the game's time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }
    /// <summary>Speed factor of this tween's own clock.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Not killed yet. A completed root tween is killed at once.</summary>
    public bool IsActive => _alive;
    public bool IsPlaying => _alive && _playing && !_complete;
    public bool IsComplete => _complete;
    public bool IsNested => Parent != null;
    /// <summary>Seconds played, delay excluded, across loops.</summary>
    public float Elapsed => _position;
    public int CompletedLoops => _complete ? Math.Max(_loops, 1) : Duration > 0 ? (int)(_position / Duration) : 0;
    /// <summary>Total length of all loops, delay excluded; infinity when endless (one loop when nested).</summary>
    public float FullDuration => _loops < 0 ? (Parent == null && Duration > 0f ? float.PositiveInfinity : Duration) : Duration * _loops;
    internal float TimelineSpan => Delay + (_loops < 0 || Duration <= 0f ? Duration : Duration * _loops);
    internal bool Started => _started;
    internal bool Alive => _alive;
    internal bool PlayingRoot => _alive && _playing && !_complete && Parent == null;

    // ---- control ----

    internal void PlayInternal() => _playing = true;
    internal void PauseInternal() => _playing = false;

    /// <summary>Jumps to the end and completes. With <paramref name="withCallbacks"/> false the callbacks inside a sequence
    /// (and of nested tweens) that have not run yet are skipped; the tween's own OnComplete still runs. Callable from inside
    /// one of its own callbacks: the rest of that frame's rendering is then abandoned. An endless tween ends its current loop.</summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!_alive || _complete) return;
        if (_loops < 0) _loops = Duration > 0f ? Loop + 1 : 1;
        _delayElapsed = Delay;
        Goto(FullDuration, true, withCallbacks);
    }

    /// <summary>Stops the tween for good. With <paramref name="complete"/> it first jumps to the end, running the callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!_alive) return;
        if (complete && !_complete)
        {
            Complete();
            if (!_alive) return;
        }
        _alive = false;
        _version++;
        ReleaseWaiters();
        EndChildren();
    }

    /// <summary>Drops the tween with a stopped host: its waiters never resume, as no frame is left to run them in.</summary>
    internal void Abandon()
    {
        _waiters = null;
        AbandonChildren();
        Kill();
    }

    /// <summary>A sequence abandons the tweens nested in it along with itself.</summary>
    private protected virtual void AbandonChildren() { }

    /// <summary>
    /// Completes when the tween completes or is killed. A nested tween whose parent sequence is killed first never
    /// plays on, so its waits end as cancelled. A cancelled token throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public Task AwaitCompletion(CancellationToken token = default)
    {
        if (_cancelled) return Task.FromCanceled(new CancellationToken(canceled: true));
        if (!_alive || _complete) return Task.CompletedTask;
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var tcs = new TaskCompletionSource();
        (_waiters ??= new()).Add(tcs);
        if (token.CanBeCanceled)
        {
            var reg = token.Register(() => tcs.TrySetCanceled(token));
            tcs.Task.ContinueWith(_ => reg.Dispose(), TaskContinuationOptions.ExecuteSynchronously);
        }
        return tcs.Task;
    }

    void ReleaseWaiters(bool cancelled = false)
    {
        if (_waiters == null) return;
        var w = _waiters;
        _waiters = null;
        foreach (var tcs in w)
            if (cancelled) tcs.TrySetCanceled();
            else tcs.TrySetResult();
    }

    /// <summary>Ends a nested tween with its killed parent: it will not play again, and its unfinished waits are cancelled.</summary>
    internal void CancelWithParent()
    {
        if (!_alive) return;
        _alive = false;
        _version++;
        if (!_complete) _cancelled = true;
        ReleaseWaiters(cancelled: !_complete);
        EndChildren();
    }

    /// <summary>A sequence ends the tweens nested in it.</summary>
    private protected virtual void EndChildren() { }

    /// <summary>Applies the links of the tweens nested in a sequence, at every depth, before it steps.</summary>
    internal virtual void ApplyNestedLinks() { }

    // ---- stepping ----

    /// <summary>Advances a root tween by one frame of its clock.</summary>
    internal void Step(float deltaTime, float unscaledDeltaTime)
    {
        float dt = (IsUnscaled ? unscaledDeltaTime : deltaTime) * TimeScale;
        if (dt < 0f) dt = 0f;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += dt;
            if (_delayElapsed < Delay) return;
            dt = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        Goto(_position + dt, true, true);
    }

    /// <summary>Renders a nested tween at a position of its parent's timeline (delay included).</summary>
    internal bool GotoTimeline(float local, bool callbacks)
    {
        TimelinePosition = local;
        if (local < Delay)
        {
            if (_started && _position > 0f) return Goto(0f, false, false);
            return true;
        }
        return Goto(local - Delay, callbacks, callbacks);
    }

    /// <summary>Puts a started nested tween back to its start, without callbacks.</summary>
    internal void Rewind()
    {
        if (!_started) return;
        _version++;
        Loop = 0;
        _position = 0f;
        _complete = false;
        TimelinePosition = 0f;
        RewindState();
    }

    /// <summary>Moves to a position; returns false when a callback killed or moved this tween meanwhile.</summary>
    internal bool Goto(float to, bool ownCallbacks, bool innerCallbacks)
    {
        if (!_alive) return false;
        int version = ++_version;
        float total = FullDuration;
        if (to > total) to = total;
        if (to < 0f) to = 0f;

        if (!_started)
        {
            _started = true;
            Startup();
            if (ownCallbacks && StartCallback != null)
            {
                Invoke(StartCallback);
                if (Aborted(version)) return false;
            }
        }

        bool forward = to >= _position;
        Split(to, total, out int targetLoop, out float local);
        if (forward && targetLoop > Loop)
        {
            // Sequences play each loop they cross, so their callbacks run; many loops at once skip to the last.
            if (targetLoop - Loop > 1000) { Loop = targetLoop - 1; StartLoop(); }
            while (Loop < targetLoop)
            {
                if (!RenderLoop(Duration, innerCallbacks, version)) return false;
                Loop++;
                StartLoop();
            }
        }
        else Loop = targetLoop;
        if (!RenderLoop(local, forward && innerCallbacks, version)) return false;
        _position = to;

        if (ownCallbacks && UpdateCallback != null)
        {
            Invoke(UpdateCallback);
            if (Aborted(version)) return false;
        }

        if (to >= total && forward)
        {
            if (_complete) return true;
            _complete = true;
            if (ownCallbacks && CompleteCallback != null)
            {
                Invoke(CompleteCallback);
                if (Aborted(version)) return false;
            }
            if (Parent == null) Kill();
            else ReleaseWaiters();
        }
        else _complete = false;
        return true;
    }

    void Split(float pos, float total, out int loop, out float local)
    {
        if (Duration <= 0f) { loop = Math.Max(0, _loops - 1); local = 0f; return; }
        if (pos >= total) { loop = Math.Max(0, (_loops < 0 ? 1 : _loops) - 1); local = Duration; return; }
        loop = (int)(pos / Duration);
        local = pos - loop * Duration;
        if (local < 0f) local = 0f;
    }

    bool Aborted(int version) => !_alive || version != _version;

    /// <summary>Progress of the current loop after yoyo reversal and easing; may leave 0..1 for overshooting eases.</summary>
    private protected float EasedProgress(float local)
    {
        float x = Duration > 0f ? local / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (Loop & 1) == 1) x = 1f - x;
        if (CustomEase != null) return x <= 0f ? CustomEase(0f) : x >= 1f ? CustomEase(1f) : CustomEase(x);
        return Easing.Evaluate(EaseType, x, Overshoot);
    }

    internal static void Invoke(Action callback)
    {
        try { callback(); }
        catch (Exception e) { TweenManager.ReportError(e); }
    }

    /// <summary>Shows a finished nested tween past its end, where an overshooting whole-sequence ease carries the
    /// timeline beyond its length; the next render puts it back.</summary>
    internal virtual void Extrapolate(float position) { }

    /// <summary>Captures start values; runs once, when the tween first renders (after its delay).</summary>
    private protected abstract void Startup();
    /// <summary>Shows the current loop at a local time; returns false when aborted by a callback.</summary>
    private protected abstract bool RenderLoop(float local, bool callbacks, int version);
    private protected bool StillCurrent(int version) => !Aborted(version);
    private protected virtual void StartLoop() { }
    private protected virtual void RewindState() { }
}

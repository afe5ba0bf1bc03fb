using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>
/// A stepped battle clock: waits complete when <see cref="Step"/> moves time past them, and a cancel ends every
/// pending wait inside the <see cref="Cancel"/> call itself, as the engine's does.
/// </summary>
internal sealed class ManualTime : IBattleTime
{
    private sealed class Pending
    {
        public required TaskCompletionSource Source;
        public float Remaining;
        public bool Unscaled;
        public Func<bool>? Predicate;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Pending> _pending = new();
    private CancellationTokenSource _cts = new();

    public const float FrameSeconds = 1f / 60f;

    public CancellationToken Token => _cts.Token;

    public float TimeScale { get; set; } = 1;

    public float Now { get; private set; }

    public long Frame { get; private set; }

    public Task Delay(float seconds) => Add(seconds, false, null);

    public Task DelayUnscaled(float seconds) => Add(seconds, true, null);

    public Task WaitUntil(Func<bool> predicate) => predicate() ? Task.CompletedTask : Add(0, false, predicate);

    private Task Add(float seconds, bool unscaled, Func<bool>? predicate)
    {
        if (_cts.IsCancellationRequested) return Task.FromCanceled(_cts.Token);
        if (predicate == null && seconds <= 0) return Task.CompletedTask;
        var pending = new Pending { Source = new TaskCompletionSource(), Remaining = seconds, Unscaled = unscaled, Predicate = predicate };
        pending.Registration = _cts.Token.Register(() =>
        {
            _pending.Remove(pending);
            pending.Source.TrySetCanceled();
        });
        _pending.Add(pending);
        return pending.Source.Task;
    }

    /// <summary>One frame: time moves on and every wait that is due completes (its awaiter runs inline).</summary>
    public void Step(float seconds = FrameSeconds)
    {
        Frame++;
        Now += seconds;
        foreach (var p in _pending.ToArray())
        {
            if (!_pending.Contains(p)) continue;
            bool due;
            if (p.Predicate != null) due = p.Predicate();
            else
            {
                p.Remaining -= p.Unscaled ? seconds : seconds * TimeScale;
                due = p.Remaining <= 1e-6f;
            }
            if (!due) continue;
            _pending.Remove(p);
            p.Registration.Dispose();
            p.Source.TrySetResult();
        }
    }

    /// <summary>Steps until the predicate holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            Step();
        }
        return predicate();
    }

    public int PendingCount => _pending.Count;

    /// <summary>Cancels the context (the quit) and installs a fresh token.</summary>
    public void Cancel()
    {
        _cts.Cancel();
        _cts = new CancellationTokenSource();
    }
}

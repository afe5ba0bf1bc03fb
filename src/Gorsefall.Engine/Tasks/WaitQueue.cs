using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tasks;

/// <summary>
/// The pending frame-loop waits. Each wait completes on the main thread during the frame step
/// that finds it due; waits are checked in registration order, so their continuations resume in
/// that order. Waits registered while the queue is being checked are first checked next frame.
/// </summary>
internal sealed class WaitQueue
{
    private readonly List<Wait> _waits = [];
    private readonly List<Wait> _endOfFrame = [];

    public int Count => _waits.Count + _endOfFrame.Count;

    public Task Add(Wait wait, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        wait.Token = token;
        wait.Context = Tasks.GameTask.MainContext;
        if (token.CanBeCanceled)
            wait.Registration = token.Register(static w => ((Wait)w!).Cancel(), wait);
        (wait.Kind == WaitKind.EndOfFrame ? _endOfFrame : _waits).Add(wait);
        return wait.Source.Task;
    }

    /// <summary>Completes the due delays, frame waits and predicates.</summary>
    public void Tick() => Check(_waits);

    /// <summary>Completes the end-of-frame waits.</summary>
    public void TickEndOfFrame() => Check(_endOfFrame);

    public void Clear()
    {
        foreach (var w in _waits) w.Abandon();
        foreach (var w in _endOfFrame) w.Abandon();
        _waits.Clear();
        _endOfFrame.Clear();
    }

    private static void Check(List<Wait> list)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var wait = list[i];
            if (wait.Finished) continue;
            bool due;
            try
            {
                due = wait.IsDue();
            }
            catch (Exception e)
            {
                wait.Fail(e);
                continue;
            }
            if (due) wait.Complete();
        }
        list.RemoveAll(static w => w.Finished);
    }
}

internal enum WaitKind
{
    Delay,
    UnscaledDelay,
    NextFrame,
    Until,
    EndOfFrame,
}

internal sealed class Wait
{
    // Continuations run synchronously: a completed or cancelled wait resumes its awaiter at once.
    public readonly TaskCompletionSource Source = new();
    public WaitKind Kind;
    public double Due;
    public long Frame;
    public Func<bool>? Predicate;
    public CancellationToken Token;
    public MainLoopContext? Context;
    public CancellationTokenRegistration Registration;
    public bool Finished;

    public bool IsDue() => Kind switch
    {
        WaitKind.Delay => GameTime.TimeAsDouble >= Due,
        WaitKind.UnscaledDelay => GameTime.UnscaledTimeAsDouble >= Due,
        WaitKind.NextFrame => GameTime.FrameCount > Frame,
        WaitKind.Until => Predicate!(),
        _ => true,
    };

    public void Complete()
    {
        Finished = true;
        Registration.Dispose();
        Source.TrySetResult();
    }

    public void Fail(Exception e)
    {
        Finished = true;
        Registration.Dispose();
        Source.TrySetException(e);
    }

    // Runs inside CancellationTokenSource.Cancel, so the awaiter resumes within the cancel call.
    public void Cancel()
    {
        if (Finished) return;
        Finished = true;
        if (Context is null) Source.TrySetCanceled(Token);
        else Context.RunWithInlineContinuations(() => Source.TrySetCanceled(Token));
    }

    // A wait left over by a stopped host never completes; its registration is released.
    public void Abandon()
    {
        Finished = true;
        Registration.Dispose();
    }
}

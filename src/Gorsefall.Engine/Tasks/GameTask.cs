using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tasks;

/// <summary>
/// Waits on the frame loop. Every wait completes on the main thread during a frame step; a cancelled
/// wait throws <see cref="OperationCanceledException"/> to its awaiter, and when the cancel happens on
/// the main thread the awaiter resumes inside the <c>Cancel()</c> call itself, before it returns.
/// </summary>
public static class GameTask
{
    internal static readonly WaitQueue Waits = new();

    internal static MainLoopContext? MainContext => Hosting.GameHost.Current?.Context;

    /// <summary>
    /// Cancels <paramref name="source"/> so that every awaiter of its token, on this engine's waits or on any
    /// other task completed by the cancellation, resumes before this returns (when called on the main thread).
    /// </summary>
    public static void Cancel(CancellationTokenSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (MainContext is { } context) context.RunWithInlineContinuations(source.Cancel);
        else source.Cancel();
    }

    /// <summary>Waits <paramref name="seconds"/> of game time (frozen at time scale 0) or of real time when <paramref name="unscaled"/>.</summary>
    public static Task Delay(float seconds, bool unscaled = false, CancellationToken token = default)
    {
        var now = unscaled ? GameTime.UnscaledTimeAsDouble : GameTime.TimeAsDouble;
        return Waits.Add(new Wait
        {
            Kind = unscaled ? WaitKind.UnscaledDelay : WaitKind.Delay,
            Due = now + (float.IsNaN(seconds) ? 0f : Math.Max(0f, seconds)),
        }, token);
    }

    /// <summary>Waits until the next frame's task step.</summary>
    public static Task NextFrame(CancellationToken token = default) =>
        Waits.Add(new Wait { Kind = WaitKind.NextFrame, Frame = GameTime.FrameCount }, token);

    /// <summary>Waits for the end of the current frame's late update (the next one when already past it).</summary>
    public static Task EndOfFrame(CancellationToken token = default) =>
        Waits.Add(new Wait { Kind = WaitKind.EndOfFrame }, token);

    /// <summary>
    /// Completes once <paramref name="predicate"/> holds: at once when it already does, else at the first
    /// frame that finds it true. Polled every frame, also while the time scale is 0. A throwing predicate
    /// faults the task.
    /// </summary>
    public static Task WaitUntil(Func<bool> predicate, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        try
        {
            if (predicate()) return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return Waits.Add(new Wait { Kind = WaitKind.Until, Predicate = predicate }, token);
    }

    /// <summary>Completes when every task has completed.</summary>
    public static Task WhenAll(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task WhenAll(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> WhenAll<T>(params Task<T>[] tasks) => Task.WhenAll(tasks);

    /// <summary>Runs a task without awaiting it; an exception it ends with is logged, a cancellation is quiet.</summary>
    public static void Forget(this Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted)
        {
            Report(task);
            return;
        }
        task.ContinueWith(static t => Report(t), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task)
    {
        if (task.IsFaulted && task.Exception is { } aggregate)
        {
            foreach (var e in aggregate.InnerExceptions)
                if (e is not OperationCanceledException)
                    Log.Exception(e, "Unhandled exception in a fire-and-forget task");
        }
    }
}

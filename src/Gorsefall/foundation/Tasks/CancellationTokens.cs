namespace CustomUtility;

/// <summary>
/// One cancellation source per context. Binding a wait to a context turns the context's cancellation
/// into the result true, so a quit battle's flows end step by step without an error surfacing.
/// </summary>
public static class CancellationTokens
{
    public static readonly Dictionary<TaskContext, CancellationTokenSource> CancellationTokenSources = new()
    {
        [TaskContext.Game] = new CancellationTokenSource(),
        [TaskContext.Meta] = new CancellationTokenSource(),
    };

    /// <summary>Binds a wait to the context's current source (see the token overload).</summary>
    public static Task<bool> AddCancellationToken(Task task, TaskContext context) =>
        AddCancellationToken(task, CancellationTokenSources[context].Token);

    /// <summary>
    /// The one guard of a battle wait. Ends when <paramref name="task"/> ends or the token is cancelled, whichever
    /// comes first: true when the wait ended by cancellation (the token's, or the task's own: cancelled, or failed
    /// with an <see cref="OperationCanceledException"/>), false when the task completed. The task itself is not
    /// stopped; its later completion is ignored. Other errors of the task pass on.
    /// </summary>
    public static Task<bool> AddCancellationToken(Task task, CancellationToken token)
    {
        // A flow resumed by a cancel that binds again meets the cancelled source and ends at once, even
        // with a step that has already completed.
        if (token.IsCancellationRequested)
            return Task.FromResult(true);
        if (task.IsCompleted)
            return Outcome(task);

        // Completed synchronously from the cancel call itself, so waiting flows resume inside it.
        var wait = new TaskCompletionSource<bool>();
        var registration = token.Register(static state => ((TaskCompletionSource<bool>)state!).TrySetResult(true), wait);
        task.ContinueWith(static (done, state) =>
        {
            var (w, r) = ((TaskCompletionSource<bool>, CancellationTokenRegistration))state!;
            r.Dispose();
            if (done.IsCanceled || IsCancellation(done))
                w.TrySetResult(true);
            else if (done.IsFaulted)
                w.TrySetException(done.Exception!.InnerExceptions);
            else
                w.TrySetResult(false);
        }, (wait, registration), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return wait.Task;
    }

    /// <summary>Ends every wait bound to the context's current source, then puts a fresh source in its place.</summary>
    public static void CancelTasks(TaskContext context)
    {
        var source = CancellationTokenSources[context];
        source.Cancel();
        source.Dispose();
        CancellationTokenSources[context] = new CancellationTokenSource();
    }

    private static bool IsCancellation(Task task) => task.IsFaulted && task.Exception!.InnerException is OperationCanceledException;

    private static Task<bool> Outcome(Task task)
    {
        if (task.IsCanceled || IsCancellation(task))
            return Task.FromResult(true);
        if (task.IsFaulted)
            return Task.FromException<bool>(task.Exception!.InnerException!);
        return Task.FromResult(false);
    }
}

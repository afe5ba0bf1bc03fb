namespace Gameplay;

/// <summary>Binds an awaited step of a battle flow to the Game context.</summary>
public static class BattleAwait
{
    /// <summary>
    /// Completes with true when the context was cancelled before or while <paramref name="task"/> ran, false when
    /// the task completed. A cancellation never surfaces as an exception; any other fault of the task does.
    /// </summary>
    public static Task<bool> Guard(Task task, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromResult(true);
        if (task.IsCompleted) return Completed(task, token);
        return Pending(task, token);
    }

    private static Task<bool> Completed(Task task, CancellationToken token)
    {
        if (task.IsCanceled) return Task.FromResult(true);
        if (task.IsFaulted)
        {
            if (task.Exception!.InnerException is OperationCanceledException) return Task.FromResult(true);
            return Task.FromException<bool>(task.Exception.InnerException!);
        }
        return Task.FromResult(token.IsCancellationRequested);
    }

    private static async Task<bool> Pending(Task task, CancellationToken token)
    {
        var cancelled = new TaskCompletionSource();
        await using (token.Register(static state => ((TaskCompletionSource)state!).TrySetResult(), cancelled))
        {
            var first = await Task.WhenAny(task, cancelled.Task);
            if (first != task) return true;
        }
        return await Completed(task, token);
    }

    /// <summary>
    /// Calls every handler in subscription order and waits for all of their tasks, bound to the Game context.
    /// A handler that throws while being called is logged and skipped.
    /// </summary>
    public static async Task InvokeAll(Func<Task>? handlers, CancellationToken token, Action<string> logError)
    {
        if (handlers == null) return;
        var tasks = new List<Task>();
        foreach (var handler in handlers.GetInvocationList().Cast<Func<Task>>())
        {
            try
            {
                tasks.Add(handler());
            }
            catch (Exception e)
            {
                logError("Error invoking subscriber: " + e.Message);
            }
        }
        if (tasks.Count == 0) return;
        await Guard(Task.WhenAll(tasks), token);
    }
}

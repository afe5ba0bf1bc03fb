namespace Varneth.Common;

public static class Tasks
{
    public static readonly TimeSpan PollingInterval = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// Gives up waiting for <paramref name="task"/> when <paramref name="token"/> fires, with a cancellation error
    /// that carries the token. The task itself runs on; its later outcome is ignored. A task that has already
    /// ended wins over a token that has already fired.
    /// </summary>
    public static async Task<T> WithCancellation<T>(this Task<T> task, CancellationToken token, bool continueOnCapturedContext = true)
    {
        if (task.IsCompleted) return await task.ConfigureAwait(continueOnCapturedContext);
        token.ThrowIfCancellationRequested();
        // Completed inline: the awaiting side resumes through its own context (the frame loop), never a pool thread.
        var signal = new TaskCompletionSource();
        using (token.Register(() => signal.TrySetResult()))
        {
            var first = await Task.WhenAny(task, signal.Task).ConfigureAwait(continueOnCapturedContext);
            if (first != task) throw new OperationCanceledException(token);
        }
        return await task.ConfigureAwait(continueOnCapturedContext);
    }
}

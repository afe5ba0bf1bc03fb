using CustomUtility;

namespace Gameplay;

/// <summary>Awaits a battle event's asynchronous handlers together.</summary>
public static class BattleAwait
{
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
        await CancellationTokens.AddCancellationToken(Task.WhenAll(tasks), token);
    }
}

namespace Gameplay;

/// <summary>
/// The run's log lines, forwarded to the engine log; tests install their own sinks to check which errors a rule
/// reports.
/// </summary>
public static class RunLog
{
    public static Action<string>? ErrorSink = Gorsefall.Engine.Storage.Log.Error;
    public static Action<string>? InfoSink = Gorsefall.Engine.Storage.Log.Info;

    public static void Error(string message) => ErrorSink?.Invoke(message);
    public static void Info(string message) => InfoSink?.Invoke(message);
}

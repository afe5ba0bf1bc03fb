namespace Gameplay;

/// <summary>
/// The run's log lines. Forwards to the installed sink (the engine log at start-up); tests install their own
/// sink to check which errors a rule reports.
/// </summary>
public static class RunLog
{
    public static Action<string>? ErrorSink;
    public static Action<string>? InfoSink;

    public static void Error(string message) => ErrorSink?.Invoke(message);
    public static void Info(string message) => InfoSink?.Invoke(message);
}

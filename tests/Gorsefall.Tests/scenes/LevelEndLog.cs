using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Scenes;

/// <summary>Collects the "level_finish" analytics lines the log writes while it is alive.</summary>
internal sealed class LevelEndLog : IDisposable
{
    public List<string> Lines { get; } = [];

    public LevelEndLog() => Log.Written += OnLog;

    public void Dispose() => Log.Written -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        if (message.StartsWith("level_finish:", StringComparison.Ordinal)) Lines.Add(message);
    }
}

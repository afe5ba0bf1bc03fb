/*
 * Checks that the static log filter decides which levels reach both the Written event and the log
 * file. Each case logs one line per level, closes the file and compares what was seen with the
 * text on disk. The filter is shared static state, so its value is captured at construction and
 * put back in Dispose.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Storage;

public sealed class LogTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogLevel _filter = Log.Filter;

    public void Dispose()
    {
        Log.Filter = _filter;
        _host.Dispose();
    }

    [Theory]
    [InlineData(LogLevel.Debug, "DIWE")]
    [InlineData(LogLevel.Warning, "WE")]
    [InlineData(LogLevel.Error, "E")]
    [InlineData(LogLevel.None, "")]
    public void The_filter_admits_its_level_and_above_to_the_log_file(LogLevel filter, string admitted)
    {
        Log.Filter = filter;
        var seen = new List<LogLevel>();
        void OnWritten(LogLevel level, string _) => seen.Add(level);
        Log.Written += OnWritten;
        try
        {
            Log.Debug("d-line");
            Log.Info("i-line");
            Log.Warning("w-line");
            Log.Error("e-line");
        }
        finally
        {
            Log.Written -= OnWritten;
        }
        Log.CloseFile();

        // Joining first letters checks order as well as admission: a Warning filter yields "W"
        // then "E", so "WE".
        Assert.Equal(admitted, string.Concat(seen.Select(l => l.ToString()[0])));
        var path = DataFolder.Combine(Log.FileName);
        // With LogLevel.None there may be no file at all, which counts as empty text.
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        foreach (var (letter, line) in new[] { ('D', "d-line"), ('I', "i-line"), ('W', "w-line"), ('E', "e-line") })
            Assert.Equal(admitted.Contains(letter), text.Contains(line));
        if (admitted.Contains('E')) Assert.Contains("[Error] e-line", text);
    }
}

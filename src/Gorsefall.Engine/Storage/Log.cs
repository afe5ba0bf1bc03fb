using System.Globalization;

namespace Gorsefall.Engine.Storage;

/// <summary>
/// The engine log: lines at or above <see cref="Filter"/> go to stderr and to "log.txt" in the data folder.
/// Writing never throws; a log that cannot reach its file keeps writing to stderr.
/// </summary>
public static class Log
{
    public const string FileName = "log.txt";

    private static readonly Lock Sync = new();
    private static StreamWriter? _file;
    private static bool _fileFailed;

    static Log() => DataFolder.Changed += CloseFile;

    /// <summary>The lowest level written.</summary>
    public static LogLevel Filter { get; set; } = LogLevel.Debug;

    /// <summary>Whether lines are copied to stderr (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Whether lines are appended to the log file in the data folder (on by default).</summary>
    public static bool WriteToFile { get; set; } = true;

    /// <summary>Every admitted line, after the filter; tests listen here to see errors.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with its context and stack.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static bool IsEnabled(LogLevel level) => level != LogLevel.None && level >= Filter;

    public static void Write(LogLevel level, string message)
    {
        if (!IsEnabled(level)) return;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}");
        lock (Sync)
        {
            if (WriteToConsole)
            {
                try { Console.Error.WriteLine(line); } catch (IOException) { }
            }
            if (WriteToFile) AppendToFile(line);
        }
        Written?.Invoke(level, message);
    }

    /// <summary>Flushes and closes the log file; the next line reopens it.</summary>
    public static void CloseFile()
    {
        lock (Sync)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
            _fileFailed = false;
        }
    }

    private static void AppendToFile(string line)
    {
        if (_fileFailed) return;
        try
        {
            _file ??= new StreamWriter(new FileStream(DataFolder.Combine(FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            if (WriteToConsole)
            {
                try { Console.Error.WriteLine($"[Log] log file unavailable: {e.Message}"); } catch (IOException) { }
            }
        }
    }
}

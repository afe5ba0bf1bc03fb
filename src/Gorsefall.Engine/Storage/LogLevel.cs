namespace Gorsefall.Engine.Storage;

/// <summary>Severity of a log line; the filter admits a level and everything above it.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    /// <summary>As a filter: nothing is written.</summary>
    None = 4,
}

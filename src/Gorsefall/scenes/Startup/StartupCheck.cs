using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>
/// What the game checks once before its first scene: every content file loads and validates (a broken one
/// stops the game with its problems in the window and a non-zero exit), and the data folder can be written
/// (a read-only one is said in one line at start and in the window, and the game plays on).
/// </summary>
public static class StartupCheck
{
    /// <summary>The exit code of a start stopped by broken content.</summary>
    public const int ContentErrorExitCode = 3;

    /// <summary>The content problems of the last check, one line each.</summary>
    public static IReadOnlyList<string> ContentProblems { get; private set; } = [];

    /// <summary>The one line saying the data folder cannot be written, or null.</summary>
    public static string? DataFolderNotice { get; private set; }

    /// <summary>True while a check waits for the start scene's first drawn frame (see <see cref="Defer"/>).</summary>
    public static bool IsDeferred => _deferredErrors != null;

    private static TextWriter? _deferredErrors;

    /// <summary>
    /// Lets the window show the start scene's first frame before the check: the start scene then runs it
    /// (<see cref="RunDeferred"/>) before it loads anything of the content.
    /// </summary>
    public static void Defer(TextWriter errors) => _deferredErrors = errors;

    /// <summary>Runs the deferred check, if one waits; false when none did.</summary>
    public static bool RunDeferred()
    {
        if (_deferredErrors is not { } errors) return false;
        _deferredErrors = null;
        Run(errors);
        return true;
    }

    /// <summary>Runs both checks and writes what they found to the error stream and the log.</summary>
    public static void Run(TextWriter errors)
    {
        DataFolderNotice = CheckDataFolder(DataFolder.Path);
        if (DataFolderNotice != null) Say(errors, DataFolderNotice);
        // The check's own loads repeat the game's; their detail lines would only double the log.
        var filter = Log.Filter;
        if (filter < LogLevel.Warning) Log.Filter = LogLevel.Warning;
        try
        {
            ContentProblems = ContentValidator.Validate();
        }
        finally
        {
            Log.Filter = filter;
        }
        foreach (var problem in ContentProblems) Say(errors, "Content error: " + problem);
    }

    // One plain line on the error stream; the log file keeps it too, without a second copy on the stream.
    private static void Say(TextWriter errors, string line)
    {
        errors.WriteLine(line);
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            Log.Error(line);
        }
        finally
        {
            Log.WriteToConsole = console;
        }
    }

    /// <summary>Null when a file can be made in the folder; else the line that tells the player.</summary>
    public static string? CheckDataFolder(string folder)
    {
        var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId + ".tmp");
        try
        {
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} cannot be written, so progress will not be saved.";
        }
    }

    /// <summary>Forgets the last check (a host that starts anew).</summary>
    public static void Reset()
    {
        ContentProblems = [];
        DataFolderNotice = null;
        _deferredErrors = null;
    }
}

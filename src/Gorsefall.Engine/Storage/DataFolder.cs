namespace Gorsefall.Engine.Storage;

/// <summary>
/// The persistent data folder: saves, preferences and the log live here. It is the platform's
/// per-user data folder (XDG data home on Linux) unless overridden, e.g. by <c>--data-dir</c> or a test.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Gorsefall";

    private static string? _override;
    private static string? _resolved;

    /// <summary>The folder's absolute path; it exists once read.</summary>
    public static string Path
    {
        get
        {
            if (_resolved is null)
            {
                _resolved = System.IO.Path.GetFullPath(_override ?? DefaultPath());
                Resolved?.Invoke(_resolved);
            }
            Directory.CreateDirectory(_resolved);
            return _resolved;
        }
    }

    /// <summary>Raised with the absolute path each time the folder is worked out anew, before it is used.</summary>
    public static event Action<string>? Resolved;

    /// <summary>Raised after the folder moved, so stores and the log file reopen in the new place.</summary>
    public static event Action? Changed;

    /// <summary>Points the data folder at <paramref name="path"/>; null returns to the default.</summary>
    public static void Override(string? path)
    {
        _override = string.IsNullOrWhiteSpace(path) ? null : path;
        _resolved = null;
        Changed?.Invoke();
    }

    /// <summary>
    /// Points the data folder at <paramref name="path"/> (null: the default) and makes sure it exists;
    /// false with a one-line <paramref name="problem"/> when it cannot be created.
    /// </summary>
    public static bool TryUse(string? path, out string? problem)
    {
        Override(path);
        string full = _override ?? DefaultPath();
        try
        {
            full = System.IO.Path.GetFullPath(full);
            _ = Path;
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The data folder '{full}' cannot be used: {e.Message}";
            return false;
        }
    }

    /// <summary>The per-user default: $XDG_DATA_HOME (or ~/.local/share) on Linux, the local app data folder elsewhere.</summary>
    public static string DefaultPath()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return System.IO.Path.Combine(root, AppFolderName);
    }

    /// <summary>Joins a file name onto the data folder.</summary>
    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);
}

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
            var path = _resolved ??= System.IO.Path.GetFullPath(_override ?? DefaultPath());
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Raised after the folder moved, so stores and the log file reopen in the new place.</summary>
    public static event Action? Changed;

    /// <summary>Points the data folder at <paramref name="path"/>; null returns to the default.</summary>
    public static void Override(string? path)
    {
        _override = string.IsNullOrWhiteSpace(path) ? null : path;
        _resolved = null;
        Changed?.Invoke();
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

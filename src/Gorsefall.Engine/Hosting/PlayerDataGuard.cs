using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// Keeps a test process away from the player's own data folder: the per-user data home of the process,
/// and of every game process it starts, becomes a temporary folder. Test assemblies call
/// <see cref="Install"/> from a module initializer, before anything can touch the data folder.
/// </summary>
public static class PlayerDataGuard
{
    const string DataHomeVariable = "XDG_DATA_HOME";

    static readonly Lock Sync = new();
    static string? _playerFolder;
    static string? _testHome;

    /// <summary>The player's data folder as it was before the guard moved the data home away.</summary>
    public static string PlayerFolder => _playerFolder ?? DataFolder.DefaultPath();

    /// <summary>The temporary data home that stands in for the player's, or null before <see cref="Install"/>.</summary>
    public static string? TestHome => _testHome;

    static readonly List<string> Uses = [];

    /// <summary>Every time this process pointed its data folder at the player's own (it should never).</summary>
    public static IReadOnlyList<string> PlayerFolderUses
    {
        get { lock (Sync) return [.. Uses]; }
    }

    public static void Install()
    {
        lock (Sync)
        {
            if (_testHome is not null) return;
            _playerFolder = Path.GetFullPath(DataFolder.DefaultPath());
            DataFolder.Resolved += OnResolved;
            var home = Path.Combine(Path.GetTempPath(), $"gorsefall-home-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(home);
            Environment.SetEnvironmentVariable(DataHomeVariable, home);
            _testHome = home;
            DataFolder.Override(null);
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                Log.CloseFile();
                try { Directory.Delete(home, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            };
        }
    }

    static void OnResolved(string path)
    {
        var player = _playerFolder!;
        var full = Path.GetFullPath(path);
        if (full == player || full.StartsWith(player + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            lock (Sync) Uses.Add(full + Environment.NewLine + Environment.StackTrace);
    }
}

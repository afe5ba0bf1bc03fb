namespace Gorsefall.Tests.Scenes;

/// <summary>The repository's artifacts folder, where window tests leave their screenshots.</summary>
internal static class Artifacts
{
    public static string Folder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Gorsefall.slnx"))) dir = dir.Parent;
        var path = Path.Combine(dir?.FullName ?? Directory.GetCurrentDirectory(), "artifacts");
        Directory.CreateDirectory(path);
        return path;
    }
}

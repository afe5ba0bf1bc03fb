using Gorsefall.Engine.Storage;

namespace Savables;

/// <summary>The authored data files ("Heroes", "Champions", ...) by resource path, through the engine's resources.
/// An asset's name is its file name without extension.</summary>
public static class ContentLoader
{
    public static string? LoadText(string path) => Resources.LoadText(path);

    public static T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>Every asset of a folder in path order, as (asset name, asset).</summary>
    public static List<(string Name, T Asset)> LoadAll<T>(string folder) where T : class
    {
        var result = new List<(string, T)>();
        foreach (var path in Resources.List(folder, ".json"))
        {
            var asset = Resources.Load<T>(path);
            if (asset != null) result.Add((Path.GetFileNameWithoutExtension(path), asset));
        }
        return result;
    }
}

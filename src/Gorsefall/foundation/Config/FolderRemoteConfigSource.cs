using System.Text.Json;
using Gorsefall.Engine.Storage;

/// <summary>
/// Remote documents from the "remote-config" folder of the data folder: one file per document, named as
/// the registry keys it ("StageConfig.json"). A designer edits them to tune the live game without a build;
/// the game reads them at start-up, once the analytics services are up, as a delivery service would deliver
/// its documents, and the registry caches each applied one in the preferences.
/// </summary>
public sealed class FolderRemoteConfigSource : IRemoteConfigSource
{
    public const string FolderName = "remote-config";

    public event Action? RemoteConfigsUpdated;

    public static string FolderPath => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>Announces the folder's documents when it holds any.</summary>
    public void Deliver()
    {
        if (ReadDocuments().Count > 0) RemoteConfigsUpdated?.Invoke();
    }

    /// <summary>The documents as one JSON object of document texts by key, registered keys first in their order.</summary>
    public string GetRemoteConfigsContentAsString() => JsonSerializer.Serialize(ReadDocuments());

    private static Dictionary<string, string> ReadDocuments()
    {
        var documents = new Dictionary<string, string>(StringComparer.Ordinal);
        var folder = FolderPath;
        if (!Directory.Exists(folder)) return documents;
        var order = RemoteConfigManager.Keys.ToList();
        var files = Directory.GetFiles(folder, "*.json")
            .Select(path => (Key: Path.GetFileNameWithoutExtension(path), Path: path))
            .OrderBy(f => order.IndexOf(f.Key) is var i && i >= 0 ? i : int.MaxValue)
            .ThenBy(f => f.Key, StringComparer.Ordinal);
        foreach (var (key, path) in files)
        {
            try
            {
                documents[key] = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Remote config file {Path.GetFileName(path)} could not be read: {e.Message}");
            }
        }
        return documents;
    }
}

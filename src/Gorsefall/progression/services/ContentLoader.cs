using System.Text.Json;
using System.Text.Json.Serialization;

namespace Savables;

/// <summary>Reads the authored data files ("Heroes", "Champions", ...) by resource path. Each asset is a
/// JSON file; its name is the file name without extension. Errors name the file.</summary>
public static class ContentLoader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The content root; tests point it at a folder of their own.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string? LoadText(string path)
    {
        var file = FindFile(path);
        return file == null ? null : File.ReadAllText(file);
    }

    public static T? Load<T>(string path) where T : class
    {
        var file = FindFile(path);
        return file == null ? null : Read<T>(file);
    }

    /// <summary>Every asset of a folder in name order, as (asset name, asset).</summary>
    public static List<(string Name, T Asset)> LoadAll<T>(string folder) where T : class
    {
        var dir = Path.Combine(Root, folder);
        var result = new List<(string, T)>();
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            result.Add((Path.GetFileNameWithoutExtension(file), Read<T>(file)));
        return result;
    }

    private static string? FindFile(string path)
    {
        var file = Path.Combine(Root, path + ".json");
        return File.Exists(file) ? file : null;
    }

    private static T Read<T>(string file) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(file), Options)
                   ?? throw new InvalidDataException($"{file}: the document is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{file}: {e.Path}: {e.Message}", e);
        }
    }
}

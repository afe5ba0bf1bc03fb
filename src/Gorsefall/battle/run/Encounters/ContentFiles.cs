/*
 * Maps a resource name such as "EncounterGeneration/default" to a JSON file under Root and reads
 * it as text or as a typed object. Load goes through LoadText and PathOf, so a missing file,
 * malformed JSON and a literal null all surface as a ContentException naming the resource. Options
 * is public so that code parsing the text itself follows the same rules.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>Reads the run's authored JSON data from the content folder next to the binary.</summary>
public static class ContentFiles
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // Comments and trailing commas are accepted, but an unknown property fails the load, so a
        // misspelled field is reported instead of ignored. Nulls can still land in non-nullable
        // members, so readers check for them.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            AllowOutOfOrderMetadataProperties = true,
            RespectNullableAnnotations = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        o.Converters.Add(new JsonStringEnumConverter());
        return o;
    }

    public static string PathOf(string resource) => Path.Combine(Root, resource + ".json");

    public static string LoadText(string resource)
    {
        var path = PathOf(resource);
        if (!File.Exists(path)) throw new ContentException(resource, "", "file not found at " + path);
        return File.ReadAllText(path);
    }

    public static T Load<T>(string resource)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(LoadText(resource), Options)
                ?? throw new ContentException(resource, "", "the file holds null");
        }
        catch (JsonException e)
        {
            throw new ContentException(resource, e.Path ?? "", e.Message);
        }
    }

    /// <summary>Every resource directly under a folder, in name order.</summary>
    public static IEnumerable<string> List(string folder)
    {
        // Being an iterator, this touches the disk only when enumerated; a missing folder gives an
        // empty sequence.
        var dir = Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            yield return folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f);
    }
}

/// <summary>Authored data that does not hold: names the file and the field at fault.</summary>
public sealed class ContentException(string file, string field, string problem)
    : Exception($"{file}: {(field.Length > 0 ? field + ": " : "")}{problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}

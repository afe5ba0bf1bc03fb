using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>Reads the authored settings files: fields included, comments allowed, unknown members refused.</summary>
public static class SettingsJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static string ReadFile(string path) =>
        File.Exists(path) ? File.ReadAllText(path) : throw new GameSettingsException(Path.GetFileName(path), "(file)", "the file does not exist");

    /// <summary>Reads a settings document; <paramref name="source"/> names the file in errors.</summary>
    public static T Parse<T>(string json, string source) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new GameSettingsException(source, "(root)", "the document is empty");
        }
        catch (JsonException e)
        {
            throw new GameSettingsException(source, e.Path ?? "(root)", e.Message);
        }
    }
}

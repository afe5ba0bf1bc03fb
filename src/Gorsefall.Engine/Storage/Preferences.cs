/*
 * Holds settings in one in-memory dictionary that is filled from the file on first access and
 * shared by the getters and setters. Setters and deletions change memory and mark it dirty;
 * nothing reaches the disk until Save, which splits the values into one JSON group per type so
 * that Read can restore each with its type. A move of the data folder unloads the dictionary, so
 * changes must be saved before the move or they are lost. The class takes no lock around this
 * state.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gorsefall.Engine.Storage;

/// <summary>
/// Key-value preferences (int, float, string) kept in "prefs.json" in the data folder. Reads come from
/// memory; <see cref="Save"/> writes the file atomically (the host also saves when the game quits).
/// A key holds one type at a time; reading it as another type gives the default.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    private static Dictionary<string, object>? _values;
    private static bool _dirty;

    /// <summary>
    /// Values read from the old folder must not be served from, or saved into, the new one, so a
    /// folder change drops them.
    /// </summary>
    static Preferences() => DataFolder.Changed += Unload;

    public static string FilePath => DataFolder.Combine(FileName);

    /// <summary>
    /// Stays true after a failed Save, so a caller can tell that the changes are still in memory
    /// alone.
    /// </summary>
    public static bool HasUnsavedChanges => _dirty;

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetString(string key, string value) => Set(key, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// Tells a missing key from one whose stored value equals the getter's default, and is true
    /// whichever type the key holds.
    /// </summary>
    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the preferences file (temp file, then rename). Errors are logged, not thrown.</summary>
    public static void Save()
    {
        // Nothing has been loaded or set since the last unload, so there is nothing to write and
        // the file is left alone.
        if (_values is null) return;
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (key, value) in _values)
        {
            // The group carries the type, since the number alone cannot: the float 1 is written as
            // plain 1, and its place under "floats" brings it back as a float.
            switch (value)
            {
                case int i: ints[key] = i; break;
                case float f: floats[key] = f; break;
                case string s: strings[key] = s; break;
            }
        }
        var doc = new JsonObject { ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        try
        {
            AtomicFile.WriteAllText(FilePath, doc.ToJsonString(Json));
            // Reached after the write has succeeded; an exception skips it and leaves the changes
            // marked as unsaved.
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }

    /// <summary>Forgets the in-memory values; the next access reads the file again.</summary>
    public static void Unload()
    {
        _values = null;
        _dirty = false;
    }

    /// <summary>
    /// NaN and the infinities have no JSON number form; this setting lets them be written as
    /// strings such as "NaN", which ReadFloat parses back.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Values[key] = value;
        _dirty = true;
    }

    private static Dictionary<string, object> Values => _values ??= Read();

    private static Dictionary<string, object> Read()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return values;
        try
        {
            // A name repeated within one object makes the parse fail, and the whole file then
            // counts as unreadable.
            var options = new JsonDocumentOptions { AllowDuplicateProperties = false };
            var doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: options) as JsonObject
                      ?? throw new JsonException("the file is not a JSON object");
            // A group that is absent or not an object is skipped. The groups share one dictionary,
            // so a key present in several keeps the last one read: strings over floats over ints.
            if (doc["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) values[k] = NotNull(k, v).GetValue<int>();
            if (doc["floats"] is JsonObject floats)
                foreach (var (k, v) in floats) values[k] = ReadFloat(NotNull(k, v));
            if (doc["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) values[k] = NotNull(k, v).GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException
                                       or ArgumentException or OverflowException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it on the next save.
            Log.Error($"Preferences file '{path}' is unreadable ({e.Message}); starting with empty preferences.");
            try { File.Copy(path, path + ".corrupt", overwrite: true); } catch (IOException) { }
            // The failure may come after some keys were read, for example a bad float after good
            // ints; clearing them avoids running on half a file.
            values.Clear();
        }
        return values;
    }

    private static JsonNode NotNull(string key, JsonNode? node) =>
        node ?? throw new JsonException($"'{key}' has no value");

    private static float ReadFloat(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.String
            ? float.Parse(node.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture)
            : node.GetValue<float>();
}

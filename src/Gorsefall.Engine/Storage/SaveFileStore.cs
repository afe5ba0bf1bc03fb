using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Gorsefall.Engine.Storage;

/// <summary>
/// One JSON file of keyed, type-annotated values with an in-memory cache. Each entry is stored as
/// <c>{"__type": name, "value": ...}</c>. Only types registered with <see cref="RegisterType{T}"/> are
/// read or written: a type name in a file never selects a type by itself. An entry whose type is not
/// registered is refused (its read fails with a clear error) but kept as it was, so storing the cache
/// again loses nothing.
/// </summary>
public sealed class SaveFileStore
{
    public const string TypeMember = "__type";
    public const string ValueMember = "value";
    public const int MaxDepth = 64;

    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NamesByType = [];
    private static JsonSerializerOptions? _options;

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);

    static SaveFileStore()
    {
        RegisterType<int>("int");
        RegisterType<long>("long");
        RegisterType<float>("float");
        RegisterType<double>("double");
        RegisterType<bool>("bool");
        RegisterType<string>("string");
    }

    /// <param name="fileName">A file name in the data folder, or an absolute path.</param>
    public SaveFileStore(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FileName = fileName;
    }

    public string FileName { get; }

    /// <summary>The file's absolute path (in the current data folder unless the name is absolute).</summary>
    public string FilePath => System.IO.Path.IsPathRooted(FileName) ? FileName : DataFolder.Combine(FileName);

    public bool FileExists => File.Exists(FilePath);

    /// <summary>Keys in the cache, in the order they were first stored.</summary>
    public IEnumerable<string> Keys => _cache.Keys;

    /// <summary>Keys read from the file whose entries were refused (unregistered type or malformed).</summary>
    public IReadOnlyList<string> RefusedKeys => [.. _cache.Where(e => e.Value.Refusal is not null).Select(e => e.Key)];

    /// <summary>
    /// Allows <typeparamref name="T"/> in save files under <paramref name="name"/> (by default its full name).
    /// Registering the same type under the same name again does nothing.
    /// </summary>
    public static void RegisterType<T>(string? name = null) => RegisterType(typeof(T), name);

    public static void RegisterType(Type type, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        name ??= type.FullName ?? throw new ArgumentException($"Type {type} needs an explicit save name.", nameof(type));
        if (TypesByName.TryGetValue(name, out var existing) && existing != type)
            throw new InvalidOperationException($"Save type name '{name}' is already used by {existing}.");
        TypesByName[name] = type;
        NamesByType.TryAdd(type, name);
    }

    public static bool IsRegistered(Type type) => NamesByType.ContainsKey(type);

    /// <summary>Serializer settings for stored values: public fields and properties, and members marked [JsonInclude].</summary>
    public static JsonSerializerOptions SerializerOptions => _options ??= new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = true,
        MaxDepth = MaxDepth,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>
    /// Reads the file into the cache, replacing what it held; a missing file gives an empty cache.
    /// A file that is not a JSON object is refused whole with <see cref="SaveFileException"/>, and the cache
    /// is left as it was. Refused entries are logged as errors.
    /// </summary>
    public void LoadFileIntoCache()
    {
        var path = FilePath;
        if (!File.Exists(path))
        {
            _cache.Clear();
            return;
        }
        JsonObject doc;
        try
        {
            // A name given twice is a damaged file: which of the two values is the player's cannot be told.
            var options = new JsonDocumentOptions { MaxDepth = MaxDepth + 2, AllowDuplicateProperties = false };
            doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: options) as JsonObject
                  ?? throw new SaveFileException($"Save file '{path}' does not hold a JSON object.");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or DecoderFallbackException)
        {
            throw new SaveFileException($"Save file '{path}' is not valid JSON: {e.Message}", e);
        }

        _cache.Clear();
        foreach (var (key, node) in doc)
        {
            var entry = ReadEntry(key, node);
            _cache[key] = entry;
            if (entry.Refusal is not null) Log.Error(entry.Refusal);
        }
    }

    public bool KeyExists(string key) => _cache.ContainsKey(key);

    /// <summary>Reads the cached value of <paramref name="key"/>; its stored type must be <typeparamref name="T"/> or derive from it.</summary>
    public T Load<T>(string key)
    {
        if (!_cache.TryGetValue(key, out var entry))
            throw new SaveFileException($"Save key '{key}' does not exist in '{FileName}'.");
        if (entry.Refusal is not null) throw new SaveFileException(entry.Refusal);
        var type = entry.Type!;
        if (!typeof(T).IsAssignableFrom(type))
            throw new SaveFileException($"Save key '{key}' holds a {entry.TypeName}, not a {typeof(T).FullName}.");
        try
        {
            return (T)entry.Value.Deserialize(type, SerializerOptions)!;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            throw new SaveFileException($"Save key '{key}' cannot be read as {entry.TypeName}: {e.Message}", e);
        }
    }

    /// <summary>The cached value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public T Load<T>(string key, T defaultValue) => KeyExists(key) ? Load<T>(key) : defaultValue;

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/> into the cache (a snapshot: later changes to the object are not seen).</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _cache[key] = Snapshot(key, value);
    }

    public void DeleteKey(string key) => _cache.Remove(key);

    public void ClearCache() => _cache.Clear();

    /// <summary>Writes the whole cache to the file (temp file, then rename).</summary>
    public void StoreCachedFile() => AtomicFile.WriteAllText(FilePath, ToDocument(_cache).ToJsonString(SerializerOptions));

    /// <summary>Writes one value straight into the file on disk, leaving the cache alone.</summary>
    public void SaveToFile<T>(string key, T value)
    {
        var fileEntries = new SaveFileStore(FilePath);
        fileEntries.LoadFileIntoCache();
        fileEntries._cache[key] = Snapshot(key, value);
        fileEntries.StoreCachedFile();
    }

    /// <summary>Copies a file (names in the data folder, or absolute paths), replacing the destination whole:
    /// a crash during the copy leaves the old destination, never a torn one.</summary>
    public static void CopyFile(string source, string destination)
    {
        var from = System.IO.Path.IsPathRooted(source) ? source : DataFolder.Combine(source);
        var to = System.IO.Path.IsPathRooted(destination) ? destination : DataFolder.Combine(destination);
        AtomicFile.Copy(from, to);
    }

    private static Entry Snapshot<T>(string key, T value)
    {
        var type = value?.GetType() ?? typeof(T);
        if (!NamesByType.TryGetValue(type, out var name))
            throw new SaveFileException($"Type {type.FullName} is not registered for save files (key '{key}').");
        try
        {
            return new Entry(name, type, JsonSerializer.SerializeToNode(value, type, SerializerOptions), null, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SaveFileException($"Save key '{key}' cannot be written as {name}: {e.Message}", e);
        }
    }

    private static Entry ReadEntry(string key, JsonNode? node)
    {
        if (node is not JsonObject obj || obj[TypeMember] is not JsonValue typeNode || !typeNode.TryGetValue<string>(out var typeName))
            return new Entry(null, null, null, node?.DeepClone(), $"Save key '{key}' is not a typed entry; it was refused.");
        if (!TypesByName.TryGetValue(typeName, out var type))
            return new Entry(typeName, null, null, node.DeepClone(),
                $"Save key '{key}' has type '{typeName}', which is not a registered save type; the entry was refused.");
        return new Entry(typeName, type, obj[ValueMember]?.DeepClone(), null, null);
    }

    private static JsonObject ToDocument(Dictionary<string, Entry> entries)
    {
        var doc = new JsonObject();
        foreach (var (key, entry) in entries)
        {
            doc[key] = entry.Refusal is not null
                ? entry.Raw?.DeepClone()
                : new JsonObject { [TypeMember] = entry.TypeName, [ValueMember] = entry.Value?.DeepClone() };
        }
        return doc;
    }

    /// <summary>A cached entry: a readable typed value, or a refused raw entry kept verbatim.</summary>
    private sealed record Entry(string? TypeName, Type? Type, JsonNode? Value, JsonNode? Raw, string? Refusal);
}

using System.Buffers;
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
/// <para>
/// Each entry keeps its own written text, so storing the file writes again only the entries saved since:
/// the others are copied as they were. The cache remembers the file it was read from or stored to, so a
/// caller can tell whether it still holds that file (<see cref="CacheMatchesFile"/>) without reading it.
/// </para>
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
    // The file as this cache last read or stored it; null when the cache holds no file.
    private FileStamp? _file;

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
        var stamp = FileStamp.Of(path);
        if (!stamp.Exists)
        {
            _cache.Clear();
            _file = stamp;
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
        _file = stamp;
    }

    /// <summary>
    /// True while the cache holds the file as it was last read or stored through this store (plus the values
    /// saved into the cache since) and the file on disk has not changed since: its size and write time are
    /// as they were then.
    /// </summary>
    public bool CacheMatchesFile => _file is { } file && file == FileStamp.Of(FilePath);

    /// <summary>True when the cache was read from the file or stored to it (and not cleared since).</summary>
    public bool CacheHoldsFile => _file is not null;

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
            return (T)entry.ValueNode().Deserialize(type, SerializerOptions)!;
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

    public void ClearCache()
    {
        _cache.Clear();
        _file = null;
    }

    /// <summary>
    /// Writes the whole cache to the file (temp file, then rename). With <paramref name="backupPath"/>, the file
    /// it replaces becomes that backup in the same step (renamed, not copied); a missing file leaves the backup alone.
    /// </summary>
    public void StoreCachedFile(string? backupPath = null)
    {
        var path = FilePath;
        AtomicFile.WriteAllBytes(path, ToDocument(), backupPath);
        _file = FileStamp.Of(path);
    }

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
            return Entry.Typed(name, type, EntryText(name, writer => JsonSerializer.Serialize(writer, value, type, SerializerOptions)));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new SaveFileException($"Save key '{key}' cannot be written as {name}: {e.Message}", e);
        }
    }

    private static Entry ReadEntry(string key, JsonNode? node)
    {
        if (node is not JsonObject obj || obj[TypeMember] is not JsonValue typeNode || !typeNode.TryGetValue<string>(out var typeName))
            return Entry.Refused(null, node, $"Save key '{key}' is not a typed entry; it was refused.");
        if (!TypesByName.TryGetValue(typeName, out var type))
            return Entry.Refused(typeName, node,
                $"Save key '{key}' has type '{typeName}', which is not a registered save type; the entry was refused.");
        return Entry.Read(typeName, type, node);
    }

    /// <summary>The whole file's text: each entry's own text, laid out as an indented document of the entries.</summary>
    private byte[] ToDocument()
    {
        var buffer = new ArrayBufferWriter<byte>(_cache.Values.Sum(e => e.Text().Length + 64) + 16);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(MaxDepth + 2)))
        {
            writer.WriteStartObject();
            foreach (var (key, entry) in _cache)
            {
                writer.WritePropertyName(key);
                if (entry.Text() is { Length: > 0 } text) writer.WriteRawValue(text, skipInputValidation: true);
                else writer.WriteNullValue();
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static JsonWriterOptions WriterOptions(int maxDepth) => new()
    {
        Indented = SerializerOptions.WriteIndented,
        IndentCharacter = SerializerOptions.IndentCharacter,
        IndentSize = SerializerOptions.IndentSize,
        NewLine = SerializerOptions.NewLine,
        Encoder = SerializerOptions.Encoder,
        MaxDepth = maxDepth,
    };

    // One entry's text as it stands one level into the document: written on its own, then every line after
    // the first moved in by one indent (a JSON text holds line breaks only between its tokens).
    private static byte[] EntryText(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions(MaxDepth + 1))) write(writer);
        var text = buffer.WrittenSpan;
        var breaks = text.Count((byte)'\n');
        if (breaks == 0 || !SerializerOptions.WriteIndented) return text.ToArray();
        var indent = SerializerOptions.IndentSize;
        var result = new byte[text.Length + breaks * indent];
        var at = 0;
        foreach (var b in text)
        {
            result[at++] = b;
            if (b != (byte)'\n') continue;
            result.AsSpan(at, indent).Fill((byte)SerializerOptions.IndentCharacter);
            at += indent;
        }
        return result;
    }

    private static byte[] EntryText(string typeName, Action<Utf8JsonWriter> writeValue) => EntryText(writer =>
    {
        writer.WriteStartObject();
        writer.WriteString(TypeMember, typeName);
        writer.WritePropertyName(ValueMember);
        writeValue(writer);
        writer.WriteEndObject();
    });

    /// <summary>
    /// A cached entry: a readable typed value, or a refused raw entry kept verbatim. Its text is made once (when
    /// saved, or at the first store after a read) and reused by every store until the entry is saved again.
    /// </summary>
    private sealed class Entry
    {
        private JsonNode? _node;
        private byte[]? _text;

        private Entry(string? typeName, Type? type, JsonNode? node, byte[]? text, string? refusal)
        {
            TypeName = typeName;
            Type = type;
            _node = node;
            _text = text;
            Refusal = refusal;
        }

        public string? TypeName { get; }
        public Type? Type { get; }
        public string? Refusal { get; }

        public static Entry Typed(string typeName, Type type, byte[] text) => new(typeName, type, null, text, null);
        public static Entry Read(string typeName, Type type, JsonNode node) => new(typeName, type, node, null, null);
        public static Entry Refused(string? typeName, JsonNode? raw, string refusal) => new(typeName, null, raw, null, refusal);

        /// <summary>The stored value (a typed entry's "value" member).</summary>
        public JsonNode? ValueNode()
        {
            _node ??= JsonNode.Parse(_text, documentOptions: new JsonDocumentOptions { MaxDepth = MaxDepth + 2 });
            return _node?[ValueMember];
        }

        /// <summary>The entry as the file holds it: a typed entry as type and value, a refused one as it was read.</summary>
        public byte[] Text() => _text ??= _node is null ? [] : EntryText(writer => WriteNode(writer));

        private void WriteNode(Utf8JsonWriter writer)
        {
            if (Refusal is not null)
            {
                _node!.WriteTo(writer, SerializerOptions);
                return;
            }
            // Written as type and value, whatever else a read entry held.
            writer.WriteStartObject();
            writer.WriteString(TypeMember, TypeName);
            writer.WritePropertyName(ValueMember);
            if (_node![ValueMember] is { } value) value.WriteTo(writer, SerializerOptions);
            else writer.WriteNullValue();
            writer.WriteEndObject();
        }
    }

    /// <summary>What a file looked like on disk: present or not, its size and last write time.</summary>
    private readonly record struct FileStamp(bool Exists, long Length, DateTime WrittenUtc)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(true, info.Length, info.LastWriteTimeUtc) : default;
        }
    }
}

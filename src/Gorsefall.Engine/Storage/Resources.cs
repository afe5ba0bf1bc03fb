using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Gorsefall.Engine.Storage;

/// <summary>
/// Authored content loaded by path from the <c>content/</c> folder next to the binary, e.g.
/// <c>Load&lt;HeroList&gt;("Heroes")</c> reads "content/Heroes.json". A path without an extension tries
/// ".json" then ".txt". Paths stay inside the content folder. JSON objects of a registered base type pick
/// their class from a <c>"$type"</c> member naming a registered derived type (its class name by default).
/// Loaded objects are cached per path and type, so a path loads to the same instance until
/// <see cref="ClearCache"/>.
/// </summary>
public static class Resources
{
    public const string TypeDiscriminator = "$type";

    private static readonly string[] DefaultExtensions = [".json", ".txt"];
    private static readonly Dictionary<Type, List<(Type Type, string Name)>> DerivedTypes = [];
    private static readonly List<JsonConverter> Converters = [];
    private static readonly Dictionary<(string Path, Type Type), object?> Cache = [];
    private static JsonSerializerOptions? _options;
    private static string? _root;

    /// <summary>The content folder; defaults to "content" beside the running binary.</summary>
    public static string Root
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "content");
        set
        {
            _root = value is null ? null : Path.GetFullPath(value);
            Cache.Clear();
        }
    }

    /// <summary>Lets content name <typeparamref name="TDerived"/> in <c>"$type"</c> where a <typeparamref name="TBase"/> is expected.</summary>
    public static void RegisterDerivedType<TBase, TDerived>(string? name = null) where TDerived : TBase =>
        RegisterDerivedType(typeof(TBase), typeof(TDerived), name);

    public static void RegisterDerivedType(Type baseType, Type derivedType, string? name = null)
    {
        if (!baseType.IsAssignableFrom(derivedType) || derivedType.IsAbstract)
            throw new ArgumentException($"{derivedType} is not a concrete {baseType}.", nameof(derivedType));
        name ??= derivedType.Name;
        if (!DerivedTypes.TryGetValue(baseType, out var list)) DerivedTypes[baseType] = list = [];
        if (list.Any(d => d.Name == name && d.Type != derivedType))
            throw new InvalidOperationException($"'{name}' already names another {baseType.Name}.");
        if (list.Any(d => d.Type == derivedType)) return;
        list.Add((derivedType, name));
        ResetSerializer();
    }

    /// <summary>Registers every concrete class deriving from <typeparamref name="TBase"/> in <paramref name="assembly"/>, by class name.</summary>
    public static void RegisterDerivedTypes<TBase>(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (type is { IsAbstract: false, IsGenericTypeDefinition: false } && type != typeof(TBase) && typeof(TBase).IsAssignableFrom(type))
                RegisterDerivedType(typeof(TBase), type);
    }

    /// <summary>Adds a converter used for every content read.</summary>
    public static void AddConverter(JsonConverter converter)
    {
        Converters.Add(converter);
        ResetSerializer();
    }

    /// <summary>Content reading settings: fields included, names case-insensitive, comments and trailing commas allowed, enums by name.</summary>
    public static JsonSerializerOptions SerializerOptions => _options ??= CreateOptions();

    /// <summary>Whether a resource exists at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => Find(path) is not null;

    /// <summary>The text of a resource, or null when it does not exist.</summary>
    public static string? LoadText(string path)
    {
        var file = Find(path);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>Reads a JSON resource into a <typeparamref name="T"/>; default when it does not exist.</summary>
    public static T? Load<T>(string path)
    {
        var key = (Normalize(path), typeof(T));
        if (Cache.TryGetValue(key, out var cached)) return (T?)cached;
        var file = Find(path);
        if (file is null) return default;
        var value = Deserialize<T>(file);
        Cache[key] = value;
        return value;
    }

    /// <summary>Like <see cref="Load{T}"/>, but a missing resource throws.</summary>
    public static T LoadRequired<T>(string path) =>
        Load<T>(path) ?? throw new ResourceException($"Resource '{path}' was not found under '{Root}'.");

    /// <summary>Every JSON resource under <paramref name="folder"/> (and its subfolders), ordered by path.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder)
    {
        var result = new List<T>();
        foreach (var path in List(folder, ".json"))
        {
            var value = Load<T>(path);
            if (value is not null) result.Add(value);
        }
        return result;
    }

    /// <summary>Resource paths (relative to the content folder, with extension) under <paramref name="folder"/>, ordered.</summary>
    public static IReadOnlyList<string> List(string folder, string? extension = null)
    {
        var dir = Resolve(folder);
        if (!Directory.Exists(dir)) return [];
        var root = Root;
        return
        [
            .. Directory.EnumerateFiles(dir, "*" + (extension ?? ""), SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Order(StringComparer.Ordinal),
        ];
    }

    /// <summary>Drops every cached object; the next load reads the file again.</summary>
    public static void ClearCache() => Cache.Clear();

    private static T? Deserialize<T>(string file)
    {
        var name = Path.GetRelativePath(Root, file).Replace('\\', '/');
        try
        {
            using var stream = File.OpenRead(file);
            return JsonSerializer.Deserialize<T>(stream, SerializerOptions);
        }
        catch (JsonException e)
        {
            var at = e.Path is null ? "" : $" at {e.Path}";
            var line = e.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new ResourceException($"content/{name}{at}{line}: {FirstLine(e.Message)}", e);
        }
        catch (NotSupportedException e)
        {
            throw new ResourceException($"content/{name}: {FirstLine(e.Message)}", e);
        }
    }

    private static string FirstLine(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static string? Find(string path)
    {
        var full = Resolve(path);
        if (Path.HasExtension(path) && File.Exists(full)) return full;
        foreach (var ext in DefaultExtensions)
            if (File.Exists(full + ext)) return full + ext;
        return File.Exists(full) ? full : null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    // Content paths can come from data (sound ids, table names): keep them inside the content folder.
    private static string Resolve(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var relative = Normalize(path);
        if (Path.IsPathRooted(path) || Path.IsPathRooted(relative) || relative.Split('/').Any(part => part == ".."))
            throw new ResourceException($"Resource path '{path}' leaves the content folder.");
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (full != root && !full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ResourceException($"Resource path '{path}' leaves the content folder.");
        return full;
    }

    private static void ResetSerializer()
    {
        _options = null;
        Cache.Clear();
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(AddPolymorphism);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            AllowOutOfOrderMetadataProperties = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new JsonStringEnumConverter());
        foreach (var c in Converters) options.Converters.Add(c);
        return options;
    }

    private static void AddPolymorphism(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || !DerivedTypes.TryGetValue(info.Type, out var derived)) return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = TypeDiscriminator,
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var (type, name) in derived) polymorphism.DerivedTypes.Add(new JsonDerivedType(type, name));
        info.PolymorphismOptions = polymorphism;
    }
}

using System.Reflection;
using System.Text.Json;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

/// <summary>
/// The registry of configuration objects by short class name. Each class starts from its constructor
/// defaults, is overlaid by its cached document (the last remote one applied, kept in the preferences
/// under the class key) and replaced whenever a remote update delivers a new document.
/// </summary>
public partial class RemoteConfigManager : Behaviour
{
    private static Dictionary<string, RemoteConfig> _configs = new();

    /// <summary>The service that delivers remote documents; set before the manager is enabled.</summary>
    public static IRemoteConfigSource? Source { get; set; }

    protected override void Awake()
    {
        Initialize();
    }

    protected override void OnEnable()
    {
        if (Source != null)
            Source.RemoteConfigsUpdated += GameAnalyticsOnOnRemoteConfigsUpdatedEvent;
    }

    protected override void OnDisable()
    {
        if (Source != null)
            Source.RemoteConfigsUpdated -= GameAnalyticsOnOnRemoteConfigsUpdatedEvent;
    }

    /// <summary>The wake step: a fresh registry of every class with its defaults, then the cached documents.</summary>
    public static void Initialize()
    {
        _configs = new Dictionary<string, RemoteConfig>();
        AddDefaultConfigs();
        LoadAllFromCache();
    }

    /// <summary>Registers every configuration class in its fixed order; written next to the classes.</summary>
    static partial void AddDefaultConfigs();

    /// <summary>Registers a new T under its short class name; a second registration of the name fails.</summary>
    public static void AddConfig<T>() where T : RemoteConfig, new()
    {
        _configs.Add(typeof(T).Name, new T());
    }

    /// <summary>The registered class keys in registration order.</summary>
    public static IEnumerable<string> Keys => _configs.Keys;

    /// <summary>The object registered under T's short name, or null.</summary>
    public static T? GetConfig<T>() where T : RemoteConfig =>
        _configs.TryGetValue(typeof(T).Name, out var config) ? config as T : null;

    /// <summary>
    /// Overlays every registered class with its cached document. A document that no longer reads (an
    /// update changed its class) leaves that class at its defaults and the others still load.
    /// </summary>
    public static void LoadAllFromCache()
    {
        foreach (var id in _configs.Keys.ToList())
        {
            try
            {
                LoadFromCache(id);
            }
            catch (Exception e)
            {
                Log.Error("Cached config " + id + " could not be read, using defaults: " + e.Message);
            }
        }
    }

    public static void LoadFromCache(string id)
    {
        var text = Preferences.GetString(id, "");
        if (string.IsNullOrEmpty(text))
            return;
        var config = ConfigJson.Read(text, GetTypeFromTypeName(id));
        if (config is RemoteConfig remoteConfig && Accepts(id, remoteConfig))
        {
            _configs[id] = remoteConfig;
            Log.Info("Loaded " + id + " from cache");
        }
    }

    /// <summary>Applies one remote document and caches it exactly as received.</summary>
    public static void LoadConfig(string id, string json)
    {
        Log.Info("Remote config received: " + id);
        if (!_configs.ContainsKey(id))
            throw new KeyNotFoundException("Config " + id + " does not exist");
        var config = ConfigJson.Read(json, GetTypeFromTypeName(id));
        if (config is null)
            return;
        if (config is RemoteConfig checkedConfig && !Accepts(id, checkedConfig))
            return;
        Preferences.SetString(id, json);
        Log.Info("Remote config cached: " + id);
        if (config is RemoteConfig remoteConfig)
        {
            _configs[id] = remoteConfig;
            Log.Info("Remote config applied: " + id);
        }
    }

    // A document whose values the rules cannot use (a nulled list, an emptied table, a zero divisor) is
    // refused whole, naming the document and the member: the previous object and cache stay.
    private static bool Accepts(string id, RemoteConfig config)
    {
        var faults = RemoteConfigCheck.Faults(config);
        if (config.Validate() is { } problem) faults.Add(problem);
        if (faults.Count == 0) return true;
        Log.Error("Config " + id + " refused: " + string.Join("; ", faults));
        return false;
    }

    /// <summary>
    /// Applies each document of an update in order. The first entry that fails ends this update: the
    /// entries before it stay applied, the ones after it wait for the next update.
    /// </summary>
    public static void GameAnalyticsOnOnRemoteConfigsUpdatedEvent()
    {
        try
        {
            var content = Source?.GetRemoteConfigsContentAsString();
            if (string.IsNullOrEmpty(content))
                return;
            var documents = JsonSerializer.Deserialize<Dictionary<string, string>>(content);
            if (documents is null)
                return;
            foreach (var (id, json) in documents)
                LoadConfig(id, json);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>The configuration class of a key: the run time's lookup, then every loaded module.</summary>
    public static Type GetTypeFromTypeName(string typeName)
    {
        var type = Type.GetType(typeName);
        if (type != null)
            return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(typeName);
            if (type != null)
                return type;
            foreach (var candidate in LoadableTypes(assembly))
            {
                if (candidate.Name == typeName || candidate.FullName == typeName)
                    return candidate;
            }
        }
        throw new TypeLoadException("Type '" + typeName + "' not found.");
    }

    public static void PrintConfigJson(string id)
    {
        if (_configs.TryGetValue(id, out var config))
            Log.Info(ConfigJson.Write(config, indented: true));
    }

    public static void PrintSerialized<T>() where T : RemoteConfig
    {
        var config = GetConfig<T>();
        if (config != null)
            Log.Error(ConfigJson.Write(config));
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}

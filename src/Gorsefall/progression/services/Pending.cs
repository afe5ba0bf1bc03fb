// Stand-ins for foundation types that are not on this branch yet, written to their agreed names.
// Delete each block when the foundation's own type reaches this branch.
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;

namespace CustomUtility
{
    /// <summary>Base of every persisted record: a key, a dirty mark and the load hooks.</summary>
    public abstract class Savable
    {
        public const string SaveVersion = "v2";
        public const string FileName = "gorsefall_save_v2.es3";
        public const string BackupName = "gorsefall_save_v2.bak";

        /// <summary>
        /// Entries of the save file by record key, shared by the records; null until
        /// LoadCacheFromFile or a cached Save creates it, and again after DropCache.
        /// </summary>
        private static JsonObject? _cache;

        /// <summary>
        /// Enums are written as names, so reordering an enum keeps saves readable while renaming a
        /// value does not. IncludeFields covers public fields; a private one needs JsonInclude to
        /// be stored.
        /// </summary>
        internal static readonly JsonSerializerOptions Options = new()
        {
            IncludeFields = true,
            WriteIndented = true,
            Converters = { new JsonStringEnumConverter() },
        };

        [JsonIgnore] private string _prefix = "";
        [JsonIgnore] private bool _readFromSave;
        [JsonIgnore] private bool _bound;

        [JsonIgnore] public bool IsDirty { get; set; }

        public static string MainPath => Path.Combine(DataFolder.Path, FileName);
        public static string BakPath => Path.Combine(DataFolder.Path, BackupName);

        public void SetDirty() => IsDirty = true;

        /// <summary>
        /// Serializes by runtime type, since the static type Savable would leave out the derived
        /// record's members. The record must come from Load, which sets its key. A cached save
        /// reaches the disk only with StoreCacheToFile.
        /// </summary>
        public void Save(bool cached)
        {
            // Cleared before the hooks run, so a SetDirty inside OnPreSave or OnSave outlasts this
            // save.
            IsDirty = false;
            OnPreSave();
            var node = JsonSerializer.SerializeToNode(this, GetType(), Options);
            if (cached)
            {
                (_cache ??= new JsonObject())[_prefix] = node;
            }
            else
            {
                // Reads the file again so that the other records' entries are kept; only this key
                // is replaced.
                var file = ReadFile();
                file[_prefix] = node;
                WriteFile(file);
            }
            OnSave();
        }

        /// <summary>
        /// Runs the first-load or non-first-load hook, then the every-load hook. An object built
        /// with new instead of Load is not bound, and nothing runs for it.
        /// </summary>
        public void CallLoadAction()
        {
            if (!_bound) return;
            if (_readFromSave) OnNonFirstLoad();
            else OnFirstLoad();
            OnEveryLoad();
        }

        /// <summary>
        /// Looks only in the cache, not on disk: with no entry there, or with forceNew, the record
        /// is new and counts as a first load. The hooks wait for CallLoadAction. An entry that is
        /// JSON null throws.
        /// </summary>
        public static T Load<T>(string prefix, bool forceNew) where T : Savable, new()
        {
            var value = new T();
            var found = !forceNew && _cache != null && _cache.ContainsKey(prefix);
            if (found) value = _cache![prefix].Deserialize<T>(Options) ?? throw new JsonException("The entry " + prefix + " is null");
            value._prefix = prefix;
            value._readFromSave = found;
            value._bound = true;
            return value;
        }

        public static bool HasSave() => File.Exists(MainPath);

        public static void LoadCacheFromFile() => _cache = ReadFile();

        public static void DropCache() => _cache = null;

        public static void StoreCacheToFile()
        {
            if (_cache != null) WriteFile(_cache);
        }

        /// <summary>
        /// Judges by existence and size alone, without parsing; a file check that throws counts as
        /// not valid.
        /// </summary>
        public static bool LooksValidFile(string path, long minBytes)
        {
            try
            {
                return File.Exists(path) && new FileInfo(path).Length >= minBytes;
            }
            catch
            {
                return false;
            }
        }

        public static void BackupIfExists()
        {
            try
            {
                if (File.Exists(MainPath)) File.Copy(MainPath, BakPath, true);
            }
            catch (Exception e)
            {
                Log.Warning($"BackupIfExists failed: {e}");
            }
        }

        /// <summary>
        /// Replaces a main file that is missing or under 64 bytes: 63 bytes is restored, 64 stays.
        /// Without a backup nothing changes. Call it before BackupIfExists, which would copy a
        /// damaged main file over the good backup, and before LoadCacheFromFile.
        /// </summary>
        public static void RestoreFromBackupIfCorrupt()
        {
            try
            {
                if (LooksValidFile(MainPath, 64) || !File.Exists(BakPath)) return;
                File.Copy(BakPath, MainPath, true);
                Log.Warning("Main save looked corrupt/empty. Restored from .bak");
            }
            catch (Exception e)
            {
                Log.Error($"RestoreFromBackupIfCorrupt failed: {e}");
            }
        }

        /// <summary>
        /// A missing file, unparsable JSON or a root that is not an object gives an empty object;
        /// other read errors reach the caller.
        /// </summary>
        private static JsonObject ReadFile()
        {
            if (!File.Exists(MainPath)) return new JsonObject();
            try
            {
                return JsonNode.Parse(File.ReadAllText(MainPath)) as JsonObject ?? new JsonObject();
            }
            catch (JsonException e)
            {
                Log.Error("Save file unreadable: " + e.Message);
                return new JsonObject();
            }
        }

        private static void WriteFile(JsonObject file)
        {
            Directory.CreateDirectory(DataFolder.Path);
            // Writing to a temporary file first means a failed write leaves the previous save in
            // place.
            var temp = MainPath + ".tmp";
            File.WriteAllText(temp, file.ToJsonString(Options));
            File.Move(temp, MainPath, true);
        }

        protected virtual void OnPreSave() { }
        protected virtual void OnFirstLoad() { }
        protected virtual void OnNonFirstLoad() { }
        /// <summary>
        /// An override that skips the base call also skips LoadRemoteData.
        /// </summary>
        protected virtual void OnEveryLoad() => LoadRemoteData();
        protected virtual void LoadRemoteData() { }
        protected virtual void OnSave() { }
    }

    public static class Language
    {
        public static string GetRandomGenericName()
        {
            var names = JsonSerializer.Deserialize<List<string>>(Savables.ContentLoader.LoadText("generic_names") ?? "[]") ?? [];
            return names.Count == 0 ? "Player" : names[GlobalRandom.Source.Range(0, names.Count)];
        }
    }
}

/// <summary>The registry of configuration objects by short class name.</summary>
public static class RemoteConfigManager
{
    /// <summary>
    /// Keyed by short class name, so classes of equal name in different namespaces share one slot,
    /// and GetConfig returns null for the one not stored.
    /// </summary>
    private static readonly Dictionary<string, RemoteConfig> Configs = new();

    /// <summary>
    /// Throws when the name is already registered, whereas Set replaces the entry.
    /// </summary>
    public static void AddConfig<T>() where T : RemoteConfig, new() => Configs.Add(typeof(T).Name, new T());

    public static T? GetConfig<T>() where T : RemoteConfig =>
        Configs.TryGetValue(typeof(T).Name, out var config) ? config as T : null;

    /// <summary>
    /// The key comes from the compile-time type: a config passed through a base-typed variable is
    /// stored under the base's name.
    /// </summary>
    public static void Set<T>(T config) where T : RemoteConfig => Configs[typeof(T).Name] = config;

    public static void Clear() => Configs.Clear();
}

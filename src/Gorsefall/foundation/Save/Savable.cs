using System.Reflection;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>
/// Base of every persisted record. A change only marks the record dirty; the save orchestration writes
/// dirty records into the in-memory copy of the save file and stores that copy once.
/// </summary>
public abstract class Savable
{
    public const string SaveVersion = "v2";
    public const string FileName = "gorsefall_save_v2.es3";
    public const string BackupName = "gorsefall_save_v2.bak";
    public const long MinimumValidBytes = 64;

    private static SaveFileStore? _store;
    private static SaveFileStore? _backup;
    private static string? _mainDamage;
    // Why the start-up read found no main file to read at all (missing, too short, unreadable).
    private static string? _mainUnread;
    private static readonly HashSet<Type> RegisteredTypes = new();

    private string? _prefix;
    private Action? _saveAction;
    private Action? _saveToCacheAction;
    private Action? _loadAction;

    static Savable()
    {
        // Stored type names resolve among the game's own record classes only, so every record class
        // is known before the file is read.
        foreach (var type in typeof(Savable).Assembly.GetTypes())
        {
            if (type.IsSubclassOf(typeof(Savable)) && !type.IsAbstract && !type.ContainsGenericParameters)
                RegisterRecordType(type);
        }
        // Another data folder is another save: what was found of the last one's files does not carry over.
        DataFolder.Changed += () =>
        {
            _mainDamage = null;
            _mainUnread = null;
            _backup = null;
        };
    }

    /// <summary>True after <see cref="SetDirty"/> until the next <see cref="Save"/>.</summary>
    [JsonIgnore]
    public bool IsDirty { get; set; }

    /// <summary>The record's key in the save.</summary>
    [JsonIgnore]
    public string? Prefix => _prefix;

    /// <summary>The save-file library's handle on "gorsefall_save_v2.es3", holding the in-memory copy.</summary>
    public static SaveFileStore Store => _store ??= new SaveFileStore(FileName);

    public static string MainPath => System.IO.Path.Combine(DataFolder.Path, FileName);

    public static string BakPath => System.IO.Path.Combine(DataFolder.Path, BackupName);

    public void SetDirty() => IsDirty = true;

    /// <summary>
    /// Writes the record into the in-memory copy (<paramref name="cached"/>) or straight to the file.
    /// The mark is cleared before the write, so the stored record is clean; a write that fails puts the
    /// mark back, so the change is written again at the next save instead of being lost.
    /// </summary>
    public void Save(bool cached)
    {
        var wasDirty = IsDirty;
        IsDirty = false;
        try
        {
            (cached ? _saveToCacheAction : _saveAction)?.Invoke();
        }
        catch
        {
            IsDirty = wasDirty;
            throw;
        }
    }

    /// <summary>Runs the load hooks bound by <see cref="Load{T}"/>: first-load or later-load, then every-load.</summary>
    public void CallLoadAction() => _loadAction?.Invoke();

    protected virtual void OnPreSave()
    {
    }

    protected virtual void OnFirstLoad()
    {
    }

    protected virtual void OnNonFirstLoad()
    {
    }

    protected virtual void OnEveryLoad()
    {
        LoadRemoteData();
    }

    protected virtual void LoadRemoteData()
    {
    }

    protected virtual void OnSave()
    {
    }

    /// <summary>
    /// The record stored under <paramref name="prefix"/> in the in-memory copy, or a new one with its
    /// constructor defaults when the key is absent or <paramref name="forceNew"/> is set. The hooks are
    /// bound, not run: the caller runs them through <see cref="CallLoadAction"/> once it has registered
    /// the record. A record the main file lost or holds unreadably is taken from the backup when the backup
    /// holds it readably, with one error line; without one, an unreadable entry fails with the library's error.
    /// </summary>
    public static T Load<T>(string prefix, bool forceNew) where T : Savable, new()
    {
        RegisterRecordType(typeof(T));
        var value = new T();
        var found = false;
        if (!forceNew)
        {
            if (KeyExists(prefix, GetSaveFileSettings(true)))
            {
                try
                {
                    value = ReadEntry<T>(Store, prefix);
                    found = true;
                }
                catch (SaveFileException e)
                {
                    if (!TryBackup(prefix, "the main save file holds it unreadably: " + e.Message, out T? fromBackup)) throw;
                    value = fromBackup!;
                    found = true;
                }
            }
            else if (_backup != null && _backup.KeyExists(prefix)
                     && TryBackup(prefix, "the main save file " + (_mainUnread ?? "lacks it"), out T? fromBackup))
            {
                value = fromBackup!;
                found = true;
            }
        }
        return Bind(value, prefix, found);
    }

    /// <summary>The record as the backup read at start holds it, or null when it holds none readably: for a
    /// record whose main-file values its load hooks cannot take.</summary>
    public static T? LoadFromBackup<T>(string prefix, string reason) where T : Savable, new() =>
        TryBackup(prefix, reason, out T? value) ? Bind(value!, prefix, true) : null;

    /// <summary>Whether the record was read from a save file (main or backup) rather than made new.</summary>
    [JsonIgnore]
    public bool IsFromSave { get; private set; }

    private static T Bind<T>(T record, string prefix, bool found) where T : Savable
    {
        record._prefix = prefix;
        record.IsFromSave = found;
        record._saveAction = () => Write(record, GetSaveFileSettings(false));
        record._saveToCacheAction = () => Write(record, GetSaveFileSettings(true));
        record._loadAction = () =>
        {
            if (found)
                record.OnNonFirstLoad();
            else
                record.OnFirstLoad();
            record.OnEveryLoad();
        };
        return record;
    }

    private static T ReadEntry<T>(SaveFileStore store, string prefix) where T : Savable, new()
    {
        // A stored null is a damaged entry, not a record: fail clearly instead of handing out nothing.
        var value = store.Load<T>(prefix)
                    ?? throw new SaveFileException($"Save key '{prefix}' holds no {typeof(T).FullName}.");
        SavedFieldRepair.RefuseNulls(value, prefix);
        return value;
    }

    private static bool TryBackup<T>(string prefix, string reason, out T? value) where T : Savable, new()
    {
        value = null;
        MarkMainDamaged(reason);
        if (_backup == null || !_backup.KeyExists(prefix)) return false;
        try
        {
            value = ReadEntry<T>(_backup, prefix);
        }
        catch (SaveFileException e)
        {
            Log.Error($"Save key '{prefix}' is unreadable in the backup too: {e.Message}");
            return false;
        }
        Log.Error($"Save key '{prefix}' was taken from the backup save: {reason}");
        return true;
    }

    /// <summary>Allows a record class in the save file; the game's own classes are allowed from the start.</summary>
    public static void RegisterRecordType(Type type)
    {
        if (!type.IsSubclassOf(typeof(Savable)))
            throw new ArgumentException(type.FullName + " is not a record class", nameof(type));
        if (RegisteredTypes.Add(type))
            SaveFileStore.RegisterType(type);
    }

    public static SaveFileSettings GetSaveFileSettings(bool cache) => new()
    {
        Location = cache ? SaveLocation.Cache : SaveLocation.File,
        Folder = DataFolder.Path,
    };

    /// <summary>Whether a save file exists: false on a first launch.</summary>
    public static bool HasSave() => File.Exists(MainPath);

    /// <summary>The file exists and holds at least <paramref name="minBytes"/> bytes; false on any error.</summary>
    public static bool LooksValidFile(string path, long minBytes)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length >= minBytes;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Copies the main file over the backup; an older backup stays when there is no main file.</summary>
    public static void BackupIfExists()
    {
        try
        {
            if (!File.Exists(MainPath))
                return;
            SaveFileStore.CopyFile(MainPath, BakPath);
        }
        catch (Exception e)
        {
            Log.Warning(string.Format("BackupIfExists failed: {0}", e));
        }
    }

    /// <summary>Puts the backup back when the main file is missing or shorter than 64 bytes.</summary>
    public static void RestoreFromBackupIfCorrupt()
    {
        try
        {
            if (LooksValidFile(MainPath, MinimumValidBytes) || !File.Exists(BakPath))
                return;
            SaveFileStore.CopyFile(BakPath, MainPath);
            Log.Warning("Main save looked corrupt/empty. Restored from .bak");
        }
        catch (Exception e)
        {
            Log.Error(string.Format("RestoreFromBackupIfCorrupt failed: {0}", e));
        }
    }

    /// <summary>
    /// The start-up read: the main file into the in-memory copy, and the backup beside it, so that
    /// <see cref="Load{T}"/> can take from the backup each record the main file lost or holds unreadably.
    /// A main file that is missing beside a backup, shorter than 64 bytes or not readable at all counts as
    /// damaged: an unreadable one is kept aside under a new name (never overwritten) and the copy starts
    /// empty. Never throws.
    /// </summary>
    public static void ReadSaveFileIntoCache()
    {
        _mainDamage = null;
        _mainUnread = null;
        _backup = null;
        if (File.Exists(BakPath))
        {
            var backup = new SaveFileStore(BakPath);
            if (TryRead(backup, out var backupError))
                _backup = backup;
            else
                Log.Error("Backup save could not be read: " + backupError);
        }

        if (!File.Exists(MainPath))
        {
            Store.ClearCache();
            if (_backup != null) MarkMainDamaged(_mainUnread = "is missing");
            return;
        }
        if (ReadMain(out var error)) return;

        Log.Error("Main save could not be read: " + error);
        var aside = KeepAside(MainPath);
        if (aside != null)
            Log.Error("Damaged main save kept as " + System.IO.Path.GetFileName(aside));
        Store.ClearCache();
        MarkMainDamaged(_mainUnread = "could not be read");
    }

    /// <summary>
    /// The read before a save: the main file into the in-memory copy, without the backup. Skipped while the
    /// copy still holds the main file as this process last read or stored it (the file unchanged on disk
    /// since), so a save does no file work for the records it does not write. False when the file could not
    /// be read whole and cleanly (an unreadable one leaves the copy empty), or the main file was found damaged
    /// earlier in this process: the records in memory are the newest state, so the caller writes every one.
    /// </summary>
    public static bool ReadSaveFileForSave()
    {
        _backup = null;
        if (Store.CacheMatchesFile)
            return MainLoadedCleanly;
        // Gone since: the copy in memory still holds every record as last stored, so it is written whole.
        if (Store.CacheHoldsFile && !File.Exists(MainPath))
        {
            Log.Error("Main save went missing while playing; the save in memory is written whole");
            return MainLoadedCleanly;
        }
        if (!File.Exists(MainPath))
            Store.ClearCache();
        else if (!ReadMain(out var error))
        {
            Log.Error("Main save could not be read before saving: " + error + "; every record is written");
            Store.ClearCache();
            MarkMainDamaged("could not be read");
        }
        return MainLoadedCleanly;
    }

    /// <summary>
    /// False once this process found the main file damaged (read at start or before a save), until a save
    /// has stored every record: such a main file is never copied over the backup.
    /// </summary>
    public static bool MainLoadedCleanly => _mainDamage == null;

    /// <summary>After a store of every record: the main file holds the records in memory whole.</summary>
    public static void MarkMainClean() => _mainDamage = null;

    private static void MarkMainDamaged(string reason) => _mainDamage ??= reason;

    private static bool ReadMain(out string? error)
    {
        if (!LooksValidFile(MainPath, MinimumValidBytes))
        {
            error = "the file is shorter than " + MinimumValidBytes + " bytes";
            return false;
        }
        if (!TryRead(Store, out error)) return false;
        // Refused entries of record keys mean the file is damaged; keys no record uses are kept as they are.
        var prefixes = RegisteredTypes.Select(t => SaveVersion + "_" + t.FullName).ToHashSet(StringComparer.Ordinal);
        var refused = Store.RefusedKeys.Where(prefixes.Contains).ToList();
        if (refused.Count == 0) return true;
        MarkMainDamaged("holds unreadable records (" + string.Join(", ", refused) + ")");
        return true;
    }

    /// <summary>Writes the in-memory copy into the main file.</summary>
    public static void StoreCachedFile() => Store.StoreCachedFile();

    /// <summary>
    /// Writes the in-memory copy into the main file; with <paramref name="backup"/>, the main file it replaces
    /// becomes the backup in the same step.
    /// </summary>
    public static void StoreCachedFile(bool backup) => Store.StoreCachedFile(backup ? BakPath : null);

    /// <summary>Drops the in-memory copy and the backup read beside it.</summary>
    public static void DropCache()
    {
        Store.ClearCache();
        _backup = null;
    }

    /// <summary>Drops the backup read beside the main file at start, once every record is loaded.</summary>
    public static void DropBackup() => _backup = null;

    /// <summary>Whether the key is present in the in-memory copy or in the file on disk, as the settings say.</summary>
    public static bool KeyExists(string key, SaveFileSettings settings)
    {
        if (settings.Location == SaveLocation.Cache)
            return Store.KeyExists(key);
        var file = new SaveFileStore(settings.FullPath);
        file.LoadFileIntoCache();
        return file.KeyExists(key);
    }

    private static void Write(Savable record, SaveFileSettings settings)
    {
        record.OnPreSave();
        if (settings.Location == SaveLocation.Cache)
            Store.Save(record._prefix!, record);
        else
            new SaveFileStore(settings.FullPath).SaveToFile(record._prefix!, record);
        record.OnSave();
    }

    private static bool TryRead(SaveFileStore store, out string? error)
    {
        try
        {
            store.LoadFileIntoCache();
            error = null;
            return true;
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    // A copy under the first free name "gorsefall_save_v2.damaged[.N].es3", so no earlier one is overwritten.
    private static string? KeepAside(string path)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path)!;
            var stem = System.IO.Path.GetFileNameWithoutExtension(path) + ".damaged";
            var target = System.IO.Path.Combine(folder, stem + ".es3");
            for (var n = 1; File.Exists(target); n++)
                target = System.IO.Path.Combine(folder, stem + "." + n + ".es3");
            File.Copy(path, target);
            return target;
        }
        catch (Exception e)
        {
            Log.Error("Could not keep the damaged save aside: " + e.Message);
            return null;
        }
    }
}

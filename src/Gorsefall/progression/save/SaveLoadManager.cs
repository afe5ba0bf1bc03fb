using System.Reflection;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Savables;

/// <summary>Owns the 24 savable records for the whole process: loads them in their fixed order at wake and
/// writes the dirty ones at the save points. Every subsystem reaches a record through <see cref="GetSavable{T}"/>.</summary>
public class SaveLoadManager : Singleton<SaveLoadManager>
{
    public const string SaveVersion = "v2";

    /// <summary>The registry of loaded records by save key.</summary>
    public static readonly Dictionary<string, Savable> Savables = new();

    private bool _initialized;
    private GameHost? _host;

    /// <summary>The full type names of the records in load order; the key of each is "v2_" + its name.</summary>
    public static readonly string[] LoadOrder =
    [
        "Savables.VersionData",
        "Savables.GameData",
        "Savables.SettingsData",
        "Savables.BalanceData",
        "Savables.TalentData",
        "Savables.HeroData",
        "Savables.StageData",
        "Savables.UserData",
        "Savables.UnlockableData",
        "Savables.TutorialData",
        "Savables.MetaTutorialData",
        "Savables.TutorialEventData",
        "Savables.ChampionData",
        "AdData",
        "Savables.ShopData",
        "Savables.BattlePassData",
        "Savables.FacebookEventManager",
        "Savables.ContinueData",
        "Savables.DailyQuestData",
        "Savables.AchievementData",
        "Savables.DailyLoginData",
        "Savables.PatrolData",
        "Meta.Offers.OffersData",
        "Savables.LeagueData",
    ];

    public bool Initialized => _initialized;

    public static string GetPrefix<T>() => GetPrefix(typeof(T));

    public static string GetPrefix(Type type) => string.Format("{0}_{1}", SaveVersion, type.FullName);

    public static T? GetSavable<T>() where T : class =>
        Savables.TryGetValue(GetPrefix<T>(), out var savable) ? savable as T : null;

    protected override void OnAwake()
    {
        base.OnAwake();
        ModelBridge.Install();
        ProgressionServices.StageSettings = new GameSettingsStages();
        LoadAtStart();
        _initialized = true;
        _host = GameHost.Current;
        if (_host != null)
        {
            _host.PauseChanged += OnApplicationPause;
            _host.Quitting += OnApplicationQuit;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_host == null) return;
        _host.PauseChanged -= OnApplicationPause;
        _host.Quitting -= OnApplicationQuit;
        _host = null;
    }

    /// <summary>Loads one record and runs its hooks. An entry that cannot be read (nor taken from the backup),
    /// or whose hooks fail on its saved values (and on the backup's), is logged and replaced by a new record of
    /// its type, so one damaged record does not stop start-up or touch the others.</summary>
    public static T LoadSavable<T>(bool forceNew) where T : Savable, new()
    {
        var key = GetPrefix<T>();
        T record;
        try
        {
            record = Savable.Load<T>(key, forceNew);
        }
        catch (Exception e)
        {
            Log.Error($"Load failed {key}: {e.Message}; starting a new record");
            record = Savable.Load<T>(key, true);
        }
        Savables[key] = record;
        try
        {
            record.CallLoadAction();
        }
        catch (Exception e) when (record.IsFromSave)
        {
            // The older backup may hold values the hooks take; else the record starts new.
            var reason = $"its saved values stop its load hooks ({e.Message})";
            Log.Error($"Load failed {key}: {reason}");
            record = Hooked(Savable.LoadFromBackup<T>(key, reason), key) ?? Hooked(Savable.Load<T>(key, true), key)!;
        }
        return record;
    }

    private static T? Hooked<T>(T? record, string key) where T : Savable
    {
        if (record == null) return null;
        Savables[key] = record;
        try
        {
            record.CallLoadAction();
            return record;
        }
        catch (Exception e) when (record.IsFromSave)
        {
            Log.Error($"Load failed {key}: the backup's values stop its load hooks too ({e.Message}); starting a new record");
            return null;
        }
    }

    /// <summary>The start-up read: the save file (and its backup) read once, every record loaded from them.</summary>
    public static void LoadAtStart()
    {
        // The records this read replaces (a game that ended in this process) stop hearing progress reports.
        Objective.ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        LoadSavables();
        // The main file stays in memory: each save writes only what changed into it.
        Savable.DropBackup();
    }

    public static void RemoveSavable<T>() => Savables.Remove(GetPrefix<T>());

    public static void LoadSavables()
    {
        foreach (var name in LoadOrder)
        {
            var type = FindRecordType(name);
            if (type == null)
            {
                Log.Error("Savable type not found: " + name);
                continue;
            }
            var forceNew = name == "Savables.ContinueData" && (GetSavable<VersionData>()?.VersionMismatch ?? true);
            var record = (Savable)LoadMethod.MakeGenericMethod(type).Invoke(null, [forceNew])!;
            // The reset is saved, or the old run would come back at the next start of the same version.
            if (forceNew) record.SetDirty();
        }
    }

    private static readonly MethodInfo LoadMethod =
        typeof(SaveLoadManager).GetMethod(nameof(LoadSavableBoxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Savable LoadSavableBoxed<T>(bool forceNew) where T : Savable, new() => LoadSavable<T>(forceNew);

    /// <summary>A record type by its full name, among the game's own types only.</summary>
    public static Type? FindRecordType(string fullName)
    {
        var type = typeof(SaveLoadManager).Assembly.GetType(fullName);
        return type != null && typeof(Savable).IsAssignableFrom(type) && !type.IsAbstract ? type : null;
    }

    /// <summary>
    /// A save point (an encounter start, the run's end, a purchase, a settings change): every changed record is
    /// written at the end of this frame, so a game killed after it resumes from here. Nothing happens before the
    /// records are loaded.
    /// </summary>
    public static void SavePoint()
    {
        // Only the manager of the running game writes: one left over from an ended host holds stale records.
        if (Instance is { Initialized: true, _host: { } host } manager && ReferenceEquals(host, GameHost.Current))
            manager._savePointReached = true;
    }

    private bool _savePointReached;

    /// <summary>Save points reached this frame are written once, after the frame's updates settled what they changed.</summary>
    protected override void LateUpdate()
    {
        if (!_savePointReached) return;
        _savePointReached = false;
        SaveAllDirty();
    }

    /// <summary>
    /// Writes the dirty records into the save file: into the in-memory copy of it, which is then stored whole
    /// (the file it replaces becoming the backup). When the file on disk could not be read cleanly (or was
    /// found damaged at start), every record is written: the records in memory are the newest state, and
    /// such a file is never made the backup. Records whose write or store fails stay dirty.
    /// </summary>
    public static void SaveAllDirty()
    {
        if (Savables.Count == 0) return;
        var writeAll = !Savable.ReadSaveFileForSave();
        var written = new List<Savable>();
        var failed = false;
        foreach (var (key, savable) in Savables)
        {
            if (!savable.IsDirty && !writeAll) continue;
            try
            {
                savable.Save(true);
                written.Add(savable);
            }
            catch (Exception e)
            {
                failed = true;
                Log.Error($"Save failed {key}: {e}");
            }
        }
        if (written.Count == 0) return;
        try
        {
            Savable.StoreCachedFile(backup: Savable.MainLoadedCleanly);
            if (!Savable.LooksValidFile(Savable.MainPath, 64))
            {
                Log.Warning("New save file looks invalid; restoring from backup");
                Savable.RestoreFromBackupIfCorrupt();
            }
            else if (writeAll && !failed)
            {
                Savable.MarkMainClean();
            }
        }
        catch (Exception e)
        {
            Log.Error($"StoreCachedFile failed: {e}");
            foreach (var record in written) record.SetDirty();
        }
    }

    /// <summary>The engine's pause notice.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused && _initialized) SaveAllDirty();
    }

    /// <summary>The engine's quit notice; a second run finds nothing dirty.</summary>
    public void OnApplicationQuit()
    {
        if (_initialized) SaveAllDirty();
    }
}

/*
 * Builds an isolated progression layer for one test: the constructor resets the static services,
 * points them at a temporary folder, a hand-set clock, scripted draws and a recorded bus, then
 * loads the records. Those services are static, so two worlds alive at once would overwrite each
 * other's set-up. Tests reach records through Get, fund the wallet through Give and check the
 * published lines in Events and the logged errors in Errors. ReadSaveBack imitates a restart on
 * the same files. Dispose resets the statics again and deletes the folder.
 */
using CustomUtility;
using DefaultNamespace;
using Gorsefall.Engine.Storage;
using Meta;
using Objective;
using ObserverSystem;
using RemoteSettings;
using RemoteSettings.Objective;
using RemoteSettings.Patrol;
using RemoteSettings.Shop;
using Savables;

namespace Gorsefall.Tests.Progression;

/// <summary>A fake device clock the tests move by hand.</summary>
internal sealed class FakeClock : IDeviceClock
{
    public DateTime Now { get; set; } = new(2026, 3, 10, 12, 0, 0);
    public bool IsOnline { get; set; } = true;

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>An unseeded source whose integer draws follow a script (then 0), so picks are pinned.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    public readonly Queue<int> Next = new();
    public int Draws;

    public int Range(int min, int max)
    {
        // Scripted values are clamped into the half-open range: with 7 queued, Range(0, 3) returns
        // 2. Math.Max keeps the upper bound from falling below min, so an empty range such as
        // Range(4, 4) returns 4 instead of making Math.Clamp throw.
        Draws++;
        if (Next.Count == 0) return min;
        return Math.Clamp(Next.Dequeue(), min, Math.Max(min, max - 1));
    }

    /// <summary>
    /// Float draws neither count in Draws nor use up a scripted value, so they can't shift the
    /// integer script.
    /// </summary>
    public float Range(float min, float max) => min;
}

/// <summary>The progression layer on a temporary data folder, a fake clock, a live bus whose
/// notifications are recorded, and the records loaded as at start-up.</summary>
internal sealed class ProgressionWorld : IDisposable
{
    /// <summary>
    /// The GUID gives each world its own folder, so files left by one test can't be loaded by
    /// another.
    /// </summary>
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "gorsefall-prog-" + Guid.NewGuid().ToString("N"));
    public readonly FakeClock Clock = new();
    public readonly ScriptedRandom Random = new();
    public readonly List<string> Events = new();
    public readonly List<string> Errors = new();
    private readonly ObserverService _bus = new();

    public ProgressionWorld(bool load = true, Action<ProgressionWorld>? beforeLoad = null)
    {
        // The reset comes first because an earlier test may have left records or swapped hooks in
        // the statics, and everything below builds on them.
        ResetStatics();
        Directory.CreateDirectory(DataDir);
        DataFolder.Override(DataDir);
        ServerTime.Clock = Clock;
        GlobalRandom.Source = Random;
        ObserverService.Instance = _bus;
        PowerManager.Instance = new PowerManager();
        UserData.RandomNameSource = () => "Tester";
        ProgressionServices.AppVersion = "1.0";
        Log.Written += OnLog;
        RegisterConfigs();
        // The subscriptions must exist before the load, or LoadEvents would miss what loading
        // publishes.
        Record();
        // Runs with the folder, clock and bus in place but no records loaded, so a test can put
        // save files down for the load to find.
        beforeLoad?.Invoke(this);
        if (load) SaveLoadManager.LoadSavables();
        // Load-time lines move to LoadEvents and Events starts empty, so a test sees just what its
        // own actions publish.
        LoadEvents.AddRange(Events);
        Events.Clear();
    }

    /// <summary>What the start-up load published.</summary>
    public readonly List<string> LoadEvents = new();

    public static void RegisterConfigs()
    {
        RemoteConfigManager.Initialize();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

    /// <summary>
    /// Throws rather than returning null, so a test run with load set to false fails with the
    /// record's type name.
    /// </summary>
    public T Get<T>() where T : class => SaveLoadManager.GetSavable<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not loaded");

    public BalanceData Wallet => Get<BalanceData>();

    public void Give(BalanceType type, double amount) => Wallet.Gain(new Reward(type, amount, false), false, true);

    /// <summary>Saves the dirty records and loads everything again from the file, as a restart does.</summary>
    public void Restart() => ReadSaveBack();

    /// <summary>The records of a restart: the dirty ones written, then every one read back from the file.</summary>
    public static void ReadSaveBack()
    {
        // Saving must come before the clear: the dirty changes live in the records being dropped.
        // The cache is then filled from the file, consumed by the load and dropped.
        SaveLoadManager.SaveAllDirty();
        SaveLoadManager.Savables.Clear();
        ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();
    }

    public void ClearEvents() => Events.Clear();

    private void Record()
    {
        // The helpers differ by argument count and record "id", "id:a" or "id:a,b". The type
        // arguments must match what the publisher sends for that id.
        void On(string id) => _bus.Subscribe(id, () => Events.Add(id));
        void On1<T>(string id) => _bus.Subscribe<T>(id, a => Events.Add($"{id}:{a}"));
        void On2<T1, T2>(string id) => _bus.Subscribe<T1, T2>(id, (a, b) => Events.Add($"{id}:{a},{b}"));
        On1<Reward>(ObserverEvent.Reward.OnRewardGained);
        On(ObserverEvent.Flow.OnForceUpdate);
        On(ObserverEvent.Flow.OnFlow);
        On(ObserverEvent.UI.OnGemPopup);
        On1<string>(ObserverEvent.UI.OnToast);
        On2<double, double>(ObserverEvent.UI.OnApToast);
        On(ObserverEvent.UI.OnAnimatePlayButton);
        On2<double, double>(ObserverEvent.Meta.OnApChanged);
        On1<string>(ObserverEvent.Meta.OnNameChanged);
        On1<string>(ObserverEvent.Hero.OnLevelUp);
        On1<string>(ObserverEvent.Hero.OnBought);
        On2<string, string>(ObserverEvent.Hero.OnSelected);
        On2<int, string>(ObserverEvent.Champion.OnEquipped);
        On2<int, string>(ObserverEvent.Champion.OnUnequipped);
        On(ObserverEvent.Champion.OnNoSlot);
        On1<string>(ObserverEvent.Champion.OnChampionLevelUp);
        On2<int, double>(ObserverEvent.Talent.OnTalentBought);
        On(ObserverEvent.Talent.OnTalentGroupComplete);
        On1<float>(ObserverEvent.Sound.OnEffectVolume);
        On1<float>(ObserverEvent.Sound.OnMusicVolume);
    }

    private static void ResetStatics()
    {
        SaveLoadManager.Savables.Clear();
        Savable.DropCache();
        ObjectiveEventTracker.Clear();
        ProgressionServices.Reset();
        // Tests may replace these delegates, so the values captured in the holder classes further
        // down are put back.
        HeroData.SettingLister = HeroDefaults.Lister;
        UnlockableData.SettingLister = UnlockDefaults.Lister;
        ChampionData.SettingLister = ChampionDefaults.Lister;
        ChampionData.SettingLoader = ChampionDefaults.Loader;
        Gameplay.Heroes.UnitSettingCatalog.Resolver = ChampionDefaults.Resolver;
        Gameplay.ModelProgression.Current = null;
        Analytics.AnalyticsServices.Reset();
        EventManager.ResetForTests();
        Language.OwnUserName = null;
    }

    public void Dispose()
    {
        // Log.Written is static and would otherwise keep this world alive and feed it later tests'
        // errors.
        Log.Written -= OnLog;
        ResetStatics();
        ObserverService.Instance = null!;
        PowerManager.Instance = null!;
        ServerTime.Clock = SystemDeviceClock.Shared;
        GlobalRandom.Reset();
        DataFolder.Override(null);
        // A file still held open leaves the folder behind instead of failing a test that has
        // already passed.
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

internal static class HeroDefaults
{
    /// <summary>
    /// Captures whatever delegate is in place when the field is first initialised. The reset in the
    /// world's constructor touches it before a test body can swap the delegate. The other two
    /// holders rely on the same order.
    /// </summary>
    public static readonly Func<IEnumerable<Gameplay.Heroes.HeroSetting>> Lister = HeroData.SettingLister;
}

internal static class UnlockDefaults
{
    public static readonly Func<IEnumerable<Meta.Unlockables.UnlockableSetting>> Lister = UnlockableData.SettingLister;
}

internal static class ChampionDefaults
{
    public static readonly Func<IEnumerable<(string Name, Gameplay.Champions.IChampionSetting Setting)>> Lister = ChampionData.SettingLister;
    public static readonly Func<string, Gameplay.Champions.IChampionSetting?> Loader = ChampionData.SettingLoader;
    public static readonly Func<string, Gameplay.Heroes.IUnitSettingDefinition> Resolver = Gameplay.Heroes.UnitSettingCatalog.Resolver;
}

/// <summary>Product analytics that keep "name json" lines in memory.</summary>
internal sealed class RecordingProduct(List<string> lines) : Analytics.IProductAnalytics
{
    public void Activate(Analytics.ProductAnalyticsConfig config) { }
    public void ReportEvent(string name, string json) => lines.Add(name + " " + json);
    public void SendEventsBuffer() { }
}

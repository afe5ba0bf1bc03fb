using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using ObserverSystem;
using Savables;
using SFX;
using DefaultNamespace;

namespace CustomUtility;

/// <summary>
/// The managers that live for the whole process beside the scenes: the event bus, the configuration registry,
/// the records, the power figure, the pools and the sound. The start scene makes them; a content scene started
/// on its own (a test or "--scene GameScene") makes them itself.
/// </summary>
public static class AppServices
{
    public const string NodeName = "AppServices";

    public static bool Ready => ObserverService.Instance != null && SaveLoadManager.Instance != null;

    private static bool _hooked;

    /// <summary>Process-wide hooks that a run installs, dropped when a host starts or ends so the next one starts clean.</summary>
    public static event Action? Resetting;

    public static Node Ensure()
    {
        if (!_hooked)
        {
            _hooked = true;
            GameHost.EngineReset += ResetStatics;
        }
        var existing = SceneManager.PersistentScene.FindRoot(NodeName);
        if (existing is { IsDestroyed: false } && Ready) return existing;
        // A pinned seed ("--seed N") repeats the menu's draws too (chests, random rewards, opponents), so a
        // session played the same way ends the same way.
        if (GameHost.Current?.Options.Seed is { } seed) GlobalRandom.Pin(seed);
        var node = new Node(NodeName);
        SceneManager.DontDestroyOnLoad(node);
        Add<ObserverService>(node);
        // Set before the registry is enabled, so the registry hears the documents arrive.
        RemoteConfigManager.Source ??= new FolderRemoteConfigSource();
        node.AddBehaviour<RemoteConfigManager>();
        Add<SaveLoadManager>(node);
        Add<ServerTime>(node);
        Add<PowerManager>(node);
        Add<PoolManager>(node);
        Add<IAP.IAPManager>(node);
        if (GameHost.Current is { IsHeadless: false } && !Gorsefall.Engine.Audio.AudioService.Instance.HasDevice)
            Gorsefall.Engine.Audio.AudioService.Initialize(useDevice: true);
        Add<SfxManager>(node);
        Add<AdManager>(node);
        return node;
    }

    private static void ResetStatics()
    {
        Resetting?.Invoke();
        GlobalRandom.Reset();
        StartupCheck.Reset();
        // The records install the card catalogue behind the hero records; a later host reinstalls it.
        Gameplay.Heroes.UnitSettingCatalog.Resolver = name => new Gameplay.Heroes.UnitSettingReference(name);
        Gameplay.ModelProgression.Current = null;
    }

    private static T Add<T>(Node node) where T : Singleton<T>, new()
    {
        if (Singleton<T>.Instance is { } live) return live;
        var b = node.AddBehaviour<T>();
        b.dontDestroyOnLoad = true;
        return b;
    }
}

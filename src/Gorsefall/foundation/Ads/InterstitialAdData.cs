using Gorsefall.Engine.Storage;
using RemoteSettings;
using CustomUtility;

/// <summary>One interstitial placement's pacing: the time and encounter of its last show.</summary>
public class InterstitialAdData
{
    private DateTime _lastShownTime = DateTime.MinValue;
    private int _lastShownEncounter;
    private bool _initialAdShown;
    private string _id = "";

    public string Id => _id;
    public DateTime LastShownTime => _lastShownTime;
    public int LastShownEncounter => _lastShownEncounter;

    public InterstitialAdConfig? Config =>
        RemoteConfigManager.GetConfig<AdConfig>()?.InterstitialAds.GetValueOrDefault(_id);

    public void Initialize(string id) => _id = id;

    /// <summary>Past the starting stage, enough encounters or enough time since the last show makes it ready.</summary>
    public bool IsReady()
    {
        var config = Config;
        if (config == null)
        {
            Log.Error("InterstitialAdData.Initialize() config is null. Interstitial id: " + _id);
            return false;
        }
        if (AdBattle.EncounterIndex() is not { } encounter)
        {
            Log.Error("EncounterManager is null. Interstitial id: " + _id);
            return false;
        }
        var stage = ServiceRecords.Current?.Stages?.GetCurrentStage() ?? 0;
        if (stage < config.startingStageNo) return false;
        if (encounter - _lastShownEncounter >= config.encounterInterval) return true;
        return (AdClock.Now - _lastShownTime).TotalSeconds >= config.timeIntervalSeconds;
    }

    public void TryStartTimer()
    {
        if (AdBattle.EncounterIndex() is not { } encounter) return;
        _lastShownEncounter = encounter;
        _lastShownTime = AdClock.Now;
    }

    public void Reset() => _initialAdShown = false;

    public bool InitialAdShown => _initialAdShown;
}

/// <summary>The running battle as the ad pacing sees it; the battle scene sets it and clears it when it ends.</summary>
public static class AdBattle
{
    /// <summary>The current encounter index, or null when no battle runs.</summary>
    public static Func<int?> EncounterIndex { get; set; } = () => null;
}

/// <summary>The device clock the pacing reads.</summary>
internal static class AdClock
{
    public static DateTime Now => DefaultNamespace.ServerTime.Clock.Now;
}

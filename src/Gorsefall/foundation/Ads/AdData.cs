using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;

/// <summary>
/// Per-placement pacing state of the ads: attempts and their refill clock for rewarded placements (saved), last
/// show time and encounter for interstitial placements (fresh at each launch).
/// </summary>
public class AdData : Savable
{
    public const string NotInitializedInterstitial = "Check Interstitial ready is false! Ad data not initialized";
    public const string NotInitializedRewarded = "Check Rewarded ready is false! Ad data not initialized";
    public const string NoInterstitial = "No Interstitial Ad Found of type:";
    public const string NoRewarded = "No Rewarded Ad Found of type:";

    [JsonIgnore] private Dictionary<string, InterstitialAdData> _interstitialAdDataDict = new();
    [JsonInclude] private Dictionary<string, RewardedAdData> _rewardedAdDataDict = new();
    [JsonIgnore] private bool _initialized;
    [JsonInclude] private bool _interFirstOpen;

    [JsonIgnore] public IReadOnlyDictionary<string, RewardedAdData> RewardedAdDataDict => _rewardedAdDataDict;
    [JsonIgnore] public IReadOnlyDictionary<string, InterstitialAdData> InterstitialAdDataDict => _interstitialAdDataDict;
    [JsonIgnore] public bool InterFirstOpen => _interFirstOpen;
    [JsonIgnore] public bool Initialized => _initialized;
    [JsonIgnore] public int InterstitialCount => _interstitialAdDataDict.Count;

    /// <summary>Builds the placements of the current configuration; saved rewarded state carries over, removed placements are dropped.</summary>
    public void Initialize()
    {
        var config = RemoteConfigManager.GetConfig<AdConfig>() ?? new AdConfig();
        _interstitialAdDataDict = new Dictionary<string, InterstitialAdData>();
        foreach (var (id, _) in config.InterstitialAds)
        {
            if (string.IsNullOrEmpty(id)) continue;
            var data = new InterstitialAdData();
            data.Initialize(id);
            _interstitialAdDataDict[id] = data;
        }
        var rewarded = new Dictionary<string, RewardedAdData>();
        foreach (var (id, _) in config.RewardedAds)
        {
            var firstTime = !_rewardedAdDataDict.TryGetValue(id, out var data);
            data ??= new RewardedAdData();
            data.Initialize(id, firstTime);
            rewarded[id] = data;
        }
        _rewardedAdDataDict = rewarded;
        SetDirty();
        _initialized = true;
    }

    public bool IsInterstitialReady(string type)
    {
        if (!_initialized)
        {
            Log.Warning(NotInitializedInterstitial);
            return false;
        }
        return Interstitial(type).IsReady();
    }

    public bool IsRewardedReady(string type)
    {
        if (!_initialized)
        {
            Log.Warning(NotInitializedRewarded);
            return false;
        }
        var data = Rewarded(type);
        var before = data.AvailableAttemptCount;
        var ready = data.IsReady();
        // A refill is a change of the saved state like any other.
        if (data.AvailableAttemptCount != before) SetDirty();
        return ready;
    }

    public TimeSpan GetRewardedRemainingTime(string type) => Rewarded(type).GetRemainingTime();

    /// <summary>Uses one attempt of the placement; called when its ad starts, whatever the outcome.</summary>
    public void OnRewardedShown(string type)
    {
        Rewarded(type).OnShown();
        SetDirty();
    }

    /// <summary>Gives back the attempt of an ad that could not be displayed.</summary>
    public void OnRewardedFailedToShow(string type)
    {
        if (!_rewardedAdDataDict.TryGetValue(type, out var data)) return;
        data.OnFailedToShow();
        SetDirty();
    }

    public bool HasRewardedData(string id) => _rewardedAdDataDict.ContainsKey(id);

    /// <summary>The pacing counts from now and from the current encounter; needs a running battle.</summary>
    public void TryStartInterstitialTimers()
    {
        foreach (var data in _interstitialAdDataDict.Values) data.TryStartTimer();
    }

    public void TrySendFirstOpenEvent()
    {
        if (_interFirstOpen) return;
        if (!(ServiceRecords.Current?.IsGameStepsComplete ?? false)) return;
        EventManager.SendEvent(new OnFirstOpenFeature("first_interstitial"), true);
        _interFirstOpen = true;
        SetDirty();
    }

    public void ResetInterstitials()
    {
        foreach (var data in _interstitialAdDataDict.Values) data.Reset();
    }

    private InterstitialAdData Interstitial(string type) =>
        _interstitialAdDataDict.TryGetValue(type, out var data) ? data : throw new KeyNotFoundException(NoInterstitial + type);

    private RewardedAdData Rewarded(string type) =>
        _rewardedAdDataDict.TryGetValue(type, out var data) ? data : throw new KeyNotFoundException(NoRewarded + type);
}

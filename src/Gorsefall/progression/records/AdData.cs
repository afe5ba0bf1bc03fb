// The save file reader fills these fields; the rules that change them come with their feature.
#pragma warning disable CS0169, CS0649
using System.Text.Json.Serialization;
using CustomUtility;

/// <summary>Per-placement pacing state of the ads: attempts and their refill clock for rewarded placements.</summary>
public class AdData : Savable
{
    [JsonIgnore] private Dictionary<string, object> _interstitialAdDataDict = new();
    [JsonInclude] private Dictionary<string, RewardedAdData> _rewardedAdDataDict = new();
    [JsonIgnore] private bool _initialized;
    [JsonInclude] private bool _interFirstOpen;

    [JsonIgnore] public Dictionary<string, RewardedAdData> RewardedAdDataDict => _rewardedAdDataDict;
    [JsonIgnore] public bool InterFirstOpen => _interFirstOpen;
    [JsonIgnore] public bool Initialized => _initialized;
    [JsonIgnore] public int InterstitialCount => _interstitialAdDataDict.Count;
}

/// <summary>One rewarded placement's attempts and refill clock.</summary>
public class RewardedAdData
{
    [JsonInclude] private int _availableAttemptCount;
    [JsonInclude] private DateTime _lastUpdateTime = DefaultNamespace.ServerTime.Clock.Now;
    [JsonIgnore] private string? _id;

    [JsonIgnore] public int AvailableAttemptCount => _availableAttemptCount;
    [JsonIgnore] public string? Id => _id;
}

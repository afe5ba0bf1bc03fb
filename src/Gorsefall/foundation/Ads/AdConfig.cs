using RemoteSettings;

/// <summary>Ad pacing: which kinds may show, and the rules of each interstitial and rewarded placement.</summary>
public class AdConfig : RemoteConfig
{
    public bool InterstitialEnabled = true;
    public bool RewardedEnabled = true;

    public Dictionary<string, InterstitialAdConfig> InterstitialAds = new()
    {
        ["default"] = new() { startingStageNo = 3, forcedEncounterNo = 5, encounterInterval = 3, timeIntervalSeconds = 180 },
    };

    public Dictionary<string, RewardedAdConfig> RewardedAds = new()
    {
        ["test"] = Unlimited(),
        ["revive"] = Unlimited(),
        ["passiveReroll"] = Unlimited(),
        ["activeCardSelect"] = Unlimited(),
        ["doubleGameoverReward"] = Unlimited(),
        ["silverChest"] = Once(43200),
        ["goldChest"] = Once(86400),
        ["goldPack1"] = Once(86400),
        ["patrol"] = Once(86400),
        ["speed"] = Once(86400),
    };

    /// <summary>Seconds a local rewarded ad plays before its reward is earned.</summary>
    public float RewardedAdSeconds = 5;

    /// <summary>Seconds a local interstitial ad plays.</summary>
    public float InterstitialAdSeconds = 3;

    private static RewardedAdConfig Unlimited() => new();

    private static RewardedAdConfig Once(int cooldown) => new() { maxAttempt = 1, initialAttempt = 1, attempRefreshCooldown = cooldown };
}

namespace RemoteSettings
{
    public class InterstitialAdConfig
    {
        public int startingStageNo;
        public int forcedEncounterNo;
        public int encounterInterval;
        public int timeIntervalSeconds;
    }

    public class RewardedAdConfig
    {
        public int maxAttempt;
        public int initialAttempt;
        public int attempRefreshCooldown;
    }
}

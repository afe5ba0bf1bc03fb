namespace UI;

/// <summary>The rewarded ad and store offers behind the speed popup.</summary>
public interface ISpeedOffers
{
    bool IsRewardedReady(string placement);
    double GetRewardedRemainingSeconds(string placement);

    /// <summary>False, calling nothing, when no ad can show; else <paramref name="onSuccess"/> when the reward is granted.</summary>
    bool TryShowRewarded(string placement, Action onSuccess);

    string GetLocalizedPrice(string productId);
    void Purchase(string productId, string purchaseType, Action<bool> onResult);

    /// <summary>The saved boost: owned now, unlimited, and the time left.</summary>
    bool HasSpeedPurchased { get; }
    bool IsInfiniteSpeedPurchased { get; }
    TimeSpan SpeedRemaining { get; }
}

/// <summary>Where the speed control finds its offers; the scene sets it.</summary>
public static class SpeedOffers
{
    public static ISpeedOffers? Current { get; set; }
}

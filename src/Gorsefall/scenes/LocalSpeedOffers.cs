/*
 * Answers the speed control by asking the ad manager, the store or the saved game data afresh on
 * each call, so a missing one reads as not ready, no time left, nothing purchased or a failed
 * purchase.
 */
using Gameplay;
using Gorsefall.Engine.Time;
using Savables;
using Tutorial;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The offers behind the speed control: the "speed" rewarded ad through the ad manager, and the store's
/// purchase front for prices and passes.
/// </summary>
public sealed class LocalSpeedOffers : ISpeedOffers
{
    /// <summary>
    /// Looked up on each read instead of being kept, so the answers follow the record currently
    /// loaded.
    /// </summary>
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public bool IsRewardedReady(string placement) => AdManager.Instance?.Data?.IsRewardedReady(placement) ?? false;

    public double GetRewardedRemainingSeconds(string placement) =>
        AdManager.Instance?.GetRewardedRemainingTime(placement).TotalSeconds ?? 0;

    public bool TryShowRewarded(string placement, Action onSuccess) => GameSceneAds.TryShowRewarded(placement, onSuccess, null);

    /// <summary>
    /// A null or empty price fails the length pattern and shows as dots.
    /// </summary>
    public string GetLocalizedPrice(string productId) => IAP.IAPManager.Instance?.GetLocalizedString(productId) is { Length: > 0 } price ? price : "...";

    public void Purchase(string productId, string purchaseType, Action<bool> onResult)
    {
        // Without a store the callback still runs, before this method returns.
        if (IAP.IAPManager.Instance is { } store) store.OnPurchaseClicked(productId, purchaseType, onResult);
        else onResult(false);
    }

    public bool HasSpeedPurchased => Game?.HasSpeedPurchased() ?? false;
    public bool IsInfiniteSpeedPurchased => Game?.IsInfiniteSpeedPurchased() ?? false;
    public TimeSpan SpeedRemaining => Game?.GetSpeedPurchaseRemainingTime() ?? TimeSpan.Zero;
}

using Gameplay;
using Gorsefall.Engine.Time;
using Savables;
using Tutorial;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The offers behind the speed control: the "speed" rewarded ad through the ad manager, and a local stand-in
/// of the store whose purchases succeed, so the offer can be tried without the platform store.
/// </summary>
public sealed class LocalSpeedOffers : ISpeedOffers
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public bool IsRewardedReady(string placement) => AdManager.Instance?.Data?.IsRewardedReady(placement) ?? false;

    public double GetRewardedRemainingSeconds(string placement) =>
        AdManager.Instance?.GetRewardedRemainingTime(placement).TotalSeconds ?? 0;

    public bool TryShowRewarded(string placement, Action onSuccess) => GameSceneAds.TryShowRewarded(placement, onSuccess, null);

    public string GetLocalizedPrice(string productId) => productId switch
    {
        SpeedPopup.Product24H => "$0.99",
        SpeedPopup.Product72H => "$1.99",
        _ => "$4.99",
    };

    public void Purchase(string productId, string purchaseType, Action<bool> onResult) => onResult(true);

    public bool HasSpeedPurchased => Game?.HasSpeedPurchased() ?? false;
    public bool IsInfiniteSpeedPurchased => Game?.IsInfiniteSpeedPurchased() ?? false;
    public TimeSpan SpeedRemaining => Game?.GetSpeedPurchaseRemainingTime() ?? TimeSpan.Zero;
}

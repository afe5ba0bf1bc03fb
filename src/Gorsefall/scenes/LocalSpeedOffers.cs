using Gameplay;
using Gorsefall.Engine.Time;
using Savables;
using Tutorial;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// Local stand-ins for the advert and store behind the speed offer: an advert is always ready and grants its
/// reward, and a purchase succeeds, so the offer can be tried without the platform services.
/// </summary>
public sealed class LocalSpeedOffers : ISpeedOffers
{
    private static GameData? Game => SaveLoadManager.GetSavable<GameData>();

    public bool IsRewardedReady(string placement) => true;
    public double GetRewardedRemainingSeconds(string placement) => 0;

    public bool TryShowRewarded(string placement, Action onSuccess)
    {
        onSuccess();
        return true;
    }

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

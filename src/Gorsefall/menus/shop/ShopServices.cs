using IAP;

namespace UI.Meta;

/// <summary>
/// Where the shop screens reach the store and the rewarded ads. Until an ad service runs in this build no ad is
/// offered: the ad buttons stay hidden.
/// </summary>
public static class ShopServices
{
    /// <summary>The store's price text; "..." while the store has not listed the product.</summary>
    public static string GetPrice(string productId) =>
        IAPManager.Instance?.GetLocalizedString(productId) is { Length: > 0 } price ? price : "...";

    public static void Purchase(string productId, string purchaseType, Action<bool>? callback)
    {
        if (IAPManager.Instance is { } store) store.OnPurchaseClicked(productId, purchaseType, callback);
        else callback?.Invoke(false);
    }

    public static bool HasRewardedData(string placement) => false;

    public static bool CanShowRewarded(string placement) => false;

    public static bool TryShowRewarded(string placement, Action? onSuccess, Action? onFailure)
    {
        onFailure?.Invoke();
        return false;
    }
}

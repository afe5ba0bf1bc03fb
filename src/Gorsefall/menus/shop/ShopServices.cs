using IAP;

namespace UI.Meta;

/// <summary>Where the shop screens reach the store and the rewarded ads.</summary>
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

    /// <summary>Whether the pacing rules know the placement at all (a gold pack without one never offers an ad).</summary>
    public static bool HasRewardedData(string placement) => AdManager.Instance?.Data?.HasRewardedData(placement) ?? false;

    public static bool CanShowRewarded(string placement) => AdManager.Instance?.CanShowRewarded(placement) ?? false;

    /// <summary>Shows a rewarded ad; <paramref name="onFailure"/> also runs when none could be shown at all.</summary>
    public static void TryShowRewarded(string placement, Action? onSuccess, Action? onFailure)
    {
        var failed = false;
        void Fail()
        {
            if (failed) return;
            failed = true;
            onFailure?.Invoke();
        }
        if (AdManager.Instance is not { } ads || !ads.TryShowRewarded(placement, onSuccess, Fail)) Fail();
    }
}

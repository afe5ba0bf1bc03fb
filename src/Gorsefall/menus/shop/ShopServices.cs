using Gorsefall.Engine.Storage;

namespace UI.Meta;

/// <summary>
/// Where the shop screens reach the store and the rewarded ads. Until a store or an ad service runs in this
/// build, prices read empty, purchases answer false and no ad is offered (its buttons stay hidden).
/// </summary>
public static class ShopServices
{
    /// <summary>The store's price text; "Buy" while the store has none to give.</summary>
    public static string GetPrice(string productId) => "Buy";

    public static void Purchase(string productId, string purchaseType, Action<bool>? callback)
    {
        Log.Error("No store to buy " + productId);
        callback?.Invoke(false);
    }

    public static bool HasRewardedData(string placement) => false;

    public static bool CanShowRewarded(string placement) => false;

    public static bool TryShowRewarded(string placement, Action? onSuccess, Action? onFailure)
    {
        onFailure?.Invoke();
        return false;
    }
}

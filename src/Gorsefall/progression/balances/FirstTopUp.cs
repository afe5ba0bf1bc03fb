using CustomUtility;
using ObserverSystem;
using RemoteSettings;
using RemoteSettings.Shop;

namespace Savables;

/// <summary>
/// The first gem pack bought grants its gems twice. Applied by the purchase's grant, so a purchase confirmed while
/// the shop is closed (or after a restart) still pays the bonus, and exactly once.
/// </summary>
public static class FirstTopUp
{
    public static bool IsGemPack(string productId)
    {
        var shop = RemoteConfigManager.GetConfig<ShopConfig>() ?? new ShopConfig();
        return shop.GemPacks.Values.Any(p => p.productId == productId);
    }

    /// <summary>Grants the bonus when <paramref name="productId"/> is a gem pack and no bonus was paid yet; true when paid.</summary>
    public static bool OnGemPackGranted(string productId)
    {
        var user = SaveLoadManager.GetSavable<UserData>();
        if (user == null || user.IsFirstTopUpClaimed() || !IsGemPack(productId)) return false;
        var catalogue = RemoteConfigManager.GetConfig<IAPConfig>() ?? new IAPConfig();
        // A pack missing from the catalogue pays nothing extra but still uses up the bonus.
        if (catalogue.Products.TryGetValue(productId, out var product))
            foreach (var reward in product.rewards ?? []) new Meta.Reward(reward.balanceType, reward.amount, true).Gain(true, false);
        user.FirstTopUpClaimed();
        Bus.Notify(ObserverEvent.Shop.OnGemPackPurchased);
        return true;
    }
}

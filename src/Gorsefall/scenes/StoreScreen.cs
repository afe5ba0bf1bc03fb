using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using IAP;
using Meta;
using RemoteSettings;
using Savables;

namespace Gorsefall.Scenes;

/// <summary>The developer store's screen: keeps prices and the gem balance up to date, buys through the purchase
/// front, and in a headless run buys what the store script lists once the store is ready.</summary>
public sealed class StoreScreen : Behaviour
{
    public Label? gemsTmp;
    private readonly Dictionary<string, (Label name, Label price)> _products = new();
    private bool _scriptedBought;

    /// <summary>What each finished purchase answered, in order (product id, success).</summary>
    public List<(string productId, bool success)> Results { get; } = new();

    public void AddProduct(string productId, Label name, Label price) => _products[productId] = (name, price);

    public void Buy(string productId, IapProductInfo product) =>
        IAPManager.Instance?.OnPurchaseClicked(productId, PurchaseCategory(productId, product), ok => Results.Add((productId, ok)));

    /// <summary>The analytics category the shop screens pass for each kind of product.</summary>
    public static string PurchaseCategory(string productId, IapProductInfo product)
    {
        if (product.heroRewards is { Count: > 0 }) return "hero_iap";
        if (product.customRewards?.Contains(CustomRewards.NoAds) == true) return "no_ads";
        if (product.customRewards?.Contains(CustomRewards.BattlePass) == true) return "battle_pass";
        if (SpeedPasses.GetDuration(productId) != null) return "game_speed";
        if (productId.StartsWith("gem_pack_", StringComparison.Ordinal)) return "hard_currency_gem";
        return "mystery_offer";
    }

    public void OnApprovePending() => IAPManager.Instance?.Store?.ApproveDeferred();

    protected override void Update()
    {
        var manager = IAPManager.Instance;
        foreach (var (id, (name, price)) in _products)
        {
            price.Text = manager?.GetLocalizedString(id) is { Length: > 0 } text ? text : "...";
            if (manager?.Store?.GetProductById(id) is { } product) name.Text = product.Metadata.Title;
        }
        if (gemsTmp != null)
            gemsTmp.Text = CustomUtility.Language.FormatNumber(SaveLoadManager.GetSavable<BalanceData>()?.GetBalance(BalanceType.Gem) ?? 0, 2, true);
        if (!_scriptedBought && manager?.Service is { Ready: true } && manager.Script is { } script)
        {
            _scriptedBought = true;
            var products = RemoteConfigManager.GetConfig<IAPConfig>()?.Products;
            foreach (var id in script.Purchases)
                if (products != null && products.TryGetValue(id, out var product)) Buy(id, product);
        }
    }
}

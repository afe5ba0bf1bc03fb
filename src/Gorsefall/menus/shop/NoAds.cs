using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using RemoteSettings.Shop;

namespace UI.Meta;

/// <summary>The no-ads deal; the purchase's grant sets the player's flag, the shop then hides the deal.</summary>
public class NoAds : Behaviour
{
    public const string PurchaseType = "no_ads";

    public Label? priceTmp;

    private static string ProductId => (RemoteConfigManager.GetConfig<ShopConfig>() ?? new ShopConfig()).NoAdProductId;

    protected override void Start()
    {
        base.Start();
        if (priceTmp != null) priceTmp.Text = ShopServices.GetPrice(ProductId);
    }

    public void OnClick() => ShopServices.Purchase(ProductId, PurchaseType, success =>
    {
        if (success) UiBus.Notify(ObserverEvent.Shop.OnNoAdsUpdated);
    });
}

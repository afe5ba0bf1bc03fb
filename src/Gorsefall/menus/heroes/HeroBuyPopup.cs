/*
 * Offers one hero for sale by two routes, gems or the store, with a toggle that adds the boost
 * deal to the store route. Initialize has to run first, because it stores the hero id that the
 * click handlers work on. The deal flag links the handlers: it picks the store product, disables
 * the gem button and blocks the gem route. The gem route spends and marks the hero bought right
 * here, while the store route starts a purchase and waits for its callback.
 */
using System.Globalization;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using IAP;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>Sells a hero for 900 gems or through the store, optionally with the boost deal (the hero starts boosted).</summary>
public class HeroBuyPopup : CustomPopup
{
    public const double GemCost = 900.0;
    public const string PurchaseType = "hero_iap", BoostSuffix = "_boost", BoostPriceId = "fake_boost";

    public Node? visualParent;
    public Label? nameTmp;
    public Node? dealTickGo;
    public CustomButton? gemButton;
    public Label? basePrice, boostPrice, buttonPrice, gemPrice;
    public float figureScale = 1f;

    private bool _deal;
    private string _heroId = "";

    public string HeroId => _heroId;
    public bool Deal => _deal;

    private static HeroData Heroes => SaveLoadManager.GetSavable<HeroData>()!;

    private static string Price(string productId) => IAPManager.Instance?.GetLocalizedString(productId) ?? "";

    public void Initialize(string heroId)
    {
        _heroId = heroId;
        if (visualParent != null) HeroFigure.Build(visualParent, heroId, Heroes.GetHeroUIPanelOffset(heroId), figureScale);
        if (nameTmp != null) nameTmp.Text = Heroes.GetHeroName(heroId);
        dealTickGo?.SetActive(false);
        if (basePrice != null) basePrice.Text = Price(heroId);
        if (boostPrice != null) boostPrice.Text = Price(BoostPriceId);
        if (buttonPrice != null) buttonPrice.Text = Price(heroId);
        if (gemPrice != null) gemPrice.Text = string.Format(CultureInfo.InvariantCulture, "Buy {0}", GemCost);
    }

    /// <summary>
    /// The product id carries the deal: a hero id "h1" gives "h1" without it and "h1_boost" with
    /// it.
    /// </summary>
    public string StoreProduct => _deal ? _heroId + BoostSuffix : _heroId;

    public void OnClickDeal()
    {
        _deal = !_deal;
        dealTickGo?.SetActive(_deal);
        gemButton?.ToggleDisabled(_deal);
        if (buttonPrice != null) buttonPrice.Text = Price(StoreProduct);
    }

    public void OnClickGem()
    {
        // The deal is sold only as a store product, so gems are refused while it is on. The owned
        // check comes before the spend, so a hero already bought is not charged for again.
        if (_deal || Heroes.IsHeroBought(_heroId)) return;
        // Without the gems the wallet opens the gem offer itself.
        if (!SaveLoadManager.GetSavable<BalanceData>()!.TrySpend(BalanceType.Gem, GemCost)) return;
        Heroes.OnHeroBought(_heroId, false);
        Close();
    }

    /// <summary>The store purchase; the purchase's grant marks the hero bought and pays a boost's levels, so success only closes.</summary>
    public void OnClickIap()
    {
        if (IAPManager.Instance is not { } store) return;
        store.OnPurchaseClicked(StoreProduct, PurchaseType, success =>
        {
            // The store may answer after the popup is gone, so it closes only if it still exists.
            if (success && !IsDestroyed) Close();
        });
    }
}

using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The store's purchase confirmation: the product and its price, Buy or Cancel, and a "pending approval"
/// choice that leaves the order waiting for approval. Closing it any other way cancels.</summary>
public class StoreConfirmPopup : CustomPopup
{
    public Label? productTmp, priceTmp;
    /// <summary>The gem picture, for a product that sells gems; other products show their name and price alone.</summary>
    public Gorsefall.Engine.Scenes.Node? gemIconGo;
    /// <summary>Where the name and price start with and without the gem picture.</summary>
    public float textX, textXWithoutIcon;
    private Action<PurchaseDecision>? _answer;

    public void Initialize(StoreProduct product, Action<PurchaseDecision> answer)
    {
        _answer = answer;
        if (productTmp != null) productTmp.Text = product.Metadata.Title;
        if (priceTmp != null) priceTmp.Text = product.Metadata.LocalizedPriceString;
        var gems = SellsGemsOnly(product.Id);
        gemIconGo?.SetActive(gems);
        foreach (var text in new[] { productTmp, priceTmp })
            if (text != null) text.Node.AnchoredPosition = text.Node.AnchoredPosition with { X = gems ? textX : textXWithoutIcon };
    }

    /// <summary>True for a product of the purchase catalogue whose only rewards are gems.</summary>
    public static bool SellsGemsOnly(string productId) =>
        global::RemoteConfigManager.GetConfig<RemoteSettings.IAPConfig>()?.Products.GetValueOrDefault(productId) is
            { rewards: { Count: > 0 } rewards, customRewards: null or { Count: 0 }, heroRewards: null or { Count: 0 } }
        && rewards.TrueForAll(r => r.balanceType == global::Meta.BalanceType.Gem);

    public void OnBuy() => Answer(PurchaseDecision.Buy);

    public void OnCancel() => Answer(PurchaseDecision.Cancel);

    public void OnPendingApproval() => Answer(PurchaseDecision.PendingApproval);

    public override void OnClosed()
    {
        base.OnClosed();
        Answer(PurchaseDecision.Cancel);
    }

    // The store hears exactly one answer per purchase.
    private void Answer(PurchaseDecision decision)
    {
        var answer = _answer;
        _answer = null;
        if (answer == null) return;
        if (IsOpen) Close();
        answer(decision);
    }
}

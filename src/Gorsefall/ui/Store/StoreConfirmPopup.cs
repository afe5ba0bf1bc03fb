using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The store's purchase confirmation: the product and its price, Buy or Cancel, and a "pending approval"
/// choice that leaves the order waiting for approval. Closing it any other way cancels.</summary>
public class StoreConfirmPopup : CustomPopup
{
    public Label? productTmp, priceTmp;
    private Action<PurchaseDecision>? _answer;

    public void Initialize(StoreProduct product, Action<PurchaseDecision> answer)
    {
        _answer = answer;
        if (productTmp != null) productTmp.Text = product.Metadata.Title;
        if (priceTmp != null) priceTmp.Text = product.Metadata.LocalizedPriceString;
    }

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

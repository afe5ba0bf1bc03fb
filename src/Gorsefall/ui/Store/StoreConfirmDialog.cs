using Gorsefall.Engine.Services.Store;
using Gorsefall.Engine.Storage;

namespace UI;

/// <summary>Asks the buyer through the confirmation popup of the scene's popup stack.</summary>
public sealed class StoreConfirmDialog : IPurchaseDecider
{
    public void Decide(StoreProduct product, Action<PurchaseDecision> answer)
    {
        if (PopupManager.Instance is not { } popups)
        {
            Log.Error("No popup stack to confirm a purchase");
            answer(PurchaseDecision.Cancel);
            return;
        }
        popups.OpenPopup<StoreConfirmPopup>(StorePopupTemplates.Confirm).Initialize(product, answer);
    }
}

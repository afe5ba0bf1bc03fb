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
        // The purchase overlay and its input block step aside while the buyer decides, then cover the rest of the purchase.
        UiBus.Notify(ObserverSystem.ObserverEvent.UI.OnProcessingToggle, false);
        popups.OpenPopup<StoreConfirmPopup>(StorePopupTemplates.Confirm).Initialize(product, decision =>
        {
            UiBus.Notify(ObserverSystem.ObserverEvent.UI.OnProcessingToggle, true);
            answer(decision);
        });
    }
}

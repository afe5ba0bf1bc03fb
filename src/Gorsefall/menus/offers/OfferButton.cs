/*
 * Represents one offer by its id, showing either its countdown or a claim dot, and opens the
 * offer's popup on a tap. Initialize must run first, since it sets the id and looks up the record
 * that UpdateState reads; the caller supplies the seconds left.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Offers;
using Savables;

namespace UI.Meta;

/// <summary>An offer's button on the battle panel: its countdown, and a dot when a bought offer has a list to claim.</summary>
public class OfferButton : Behaviour
{
    public Node? notificationGo, timeRemainingGo;
    public Label? timeRemainingTmp;

    private string _offerId = "";
    private OfferData? _offerData;

    public string OfferId => _offerId;

    public void Initialize(string id)
    {
        _offerId = id;
        _offerData = SaveLoadManager.GetSavable<OffersData>()?.GetOfferData(id);
    }

    public void UpdateState(double secs)
    {
        var purchased = _offerData?.GetCurrentState() == OfferState.Purchased;
        timeRemainingGo?.SetActive(secs > 0 && !purchased);
        if (secs > 0 && !purchased && timeRemainingTmp != null) timeRemainingTmp.Text = Language.GetShortRemainingTimeString(secs);
        // The dot asks about the next unclaimed list: after one claim it checks day index 1 and
        // lights once no time remains. Purchased can only be true with a record present, hence the
        // null-forgiving operator.
        notificationGo?.SetActive(purchased && _offerData!.GetTimeRemainingToDay(_offerData.GetClaimCount()) <= 0);
    }

    public void OnClick()
    {
        if (PopupManager.Instance is not { } popups) return;
        var template = OfferReferences.Instance.GetOfferReference(_offerId).PopupTemplate;
        ((OfferPopupBase)popups.OpenPopup(template)).Initialize(_offerId, null);
    }
}

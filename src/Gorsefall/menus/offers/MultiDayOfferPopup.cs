/*
 * Shows an offer's reward lists side by side and hands them out one claim at a time after the
 * purchase. The base popup covers price, purchase and offer countdown; this class adds tiles,
 * claimed marks and the waiting time for later days. Update refreshes those times, while
 * UpdateState also switches the nodes after a purchase or claim.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Offers;
using ObserverSystem;

namespace UI.Meta;

/// <summary>An offer bought once whose further reward lists fall due one a day after the purchase, claimed here.</summary>
public class MultiDayOfferPopup : OfferPopupBase
{
    public const string NotReady = "Not ready yet", Ready = "<color=green>Ready</color>";

    public Node[] rewardParents = [];
    public Node[] claimedGo = [];
    public Label? day2RemainingTimeTmp, day3RemainingTimeTmp;
    public Node? claimGo;
    public CustomButton? claimButton;

    public override void InitializeRewards()
    {
        if (OfferData == null) return;
        var lists = OfferData.GetRewards();
        for (var i = 0; i < lists.Count && i < rewardParents.Length; i++)
        {
            // A parent that already has children is left as it is, so initializing again does not
            // double the tiles.
            if (rewardParents[i].ChildCount > 0) continue;
            foreach (var reward in lists[i]) Tile(reward, rewardParents[i]);
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateRemainingTimes();
    }

    public void UpdateRemainingTimes()
    {
        if (!IsPurchased || OfferData == null) return;
        // The claim count doubles as the zero-based index of the next list: after one claim it
        // asks for day index 1, the day 2 label's index, and the button stays disabled while time
        // is left.
        claimButton?.ToggleDisabled(OfferData.GetTimeRemainingToDay(OfferData.GetClaimCount()) > 0);
        if (day2RemainingTimeTmp != null) day2RemainingTimeTmp.Text = DayText(1);
        if (day3RemainingTimeTmp != null) day3RemainingTimeTmp.Text = DayText(2);
    }

    private string DayText(int day)
    {
        var left = OfferData!.GetTimeRemainingToDay(day);
        return left > 0 ? Language.GetShortRemainingTimeString(left) : Ready;
    }

    public override void UpdateState()
    {
        // The base call must come first, since it sets IsPurchased, which the lines below read.
        base.UpdateState();
        var claims = OfferData?.GetClaimCount() ?? 0;
        for (var i = 0; i < claimedGo.Length; i++) claimedGo[i].SetActive(i < claims);
        // With one claim made, both labels show; with two, only day 3 remains.
        day2RemainingTimeTmp?.Node.SetActive(IsPurchased && claims < 2);
        day3RemainingTimeTmp?.Node.SetActive(IsPurchased && claims < 3);
        claimGo?.SetActive(IsPurchased);
        UpdateRemainingTimes();
    }

    public void TryClaim()
    {
        if (OfferData == null) return;
        if (!OfferData.TryClaim())
        {
            UiBus.Notify(ObserverEvent.UI.OnToast, NotReady);
            return;
        }
        // A claim that puts the offer into cooldown closes the popup; otherwise it stays open for
        // the lists still to come.
        if (OfferData.GetCurrentState() == OfferState.Cooldown) Close();
        else UpdateState();
    }
}

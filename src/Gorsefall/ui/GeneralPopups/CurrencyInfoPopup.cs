/*
 * Fills the popup for one BalanceType, taking title and description from the reference entry and
 * the owned amount from the saved balances.
 */
using CustomUtility;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI;

/// <summary>What a currency is: its picture, title, description and how much the player owns.</summary>
public class CurrencyInfoPopup : CustomPopup
{
    public Label? titleTmp, descTmp, ownedTmp;
    public RewardItem? rewardItem;

    public void Initialize(BalanceType balanceType)
    {
        var entry = RewardItemReferences.Instance.GetReference(balanceType);
        if (titleTmp != null) titleTmp.Text = entry.title;
        if (descTmp != null) descTmp.Text = UIReferences.GetColorParsedString(entry.description);
        rewardItem?.Initialize(new Reward(balanceType, 0, false));
        // Missing balance data counts as 0. The amount is read once, so later changes need another
        // Initialize.
        var owned = SaveLoadManager.GetSavable<BalanceData>()?.GetBalance(balanceType) ?? 0;
        if (ownedTmp != null) ownedTmp.Text = "<color=green>Owned:</color>" + Language.FormatNumber(owned, 2, true);
    }
}

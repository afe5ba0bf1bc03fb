/*
 * Fills a reward tile with the picture, tint and background that RewardItemReferences holds for
 * the balance type, and opens the currency info popup for that balance on a click.
 */
using CustomUtility;
using Gorsefall.Engine.UI;
using Meta;

namespace UI;

/// <summary>A tile of a currency or item balance: its picture and, when above 0, its amount.</summary>
public class CurrencyRewardItem : RewardItem
{
    public Image? bg, icon;
    public Label? amountTmp;
    public bool amountWithX;

    public override void Initialize(Reward reward)
    {
        base.Initialize(reward);
        var entry = RewardItemReferences.Instance.GetReference(reward.balanceType);
        if (icon != null)
        {
            icon.Sprite = entry.Icon;
            icon.Color = entry.IconColor;
            icon.PreserveAspect = true;
        }
        if (bg != null) bg.Sprite = entry.Bg;
        // An amount of 0 or less leaves the label's text and active state untouched.
        if (reward.amount > 0 && amountTmp != null)
        {
            amountTmp.Text = (amountWithX ? "x" : "") + Language.FormatNumber(reward.amount, 2, true);
            amountTmp.Node.SetActive(true);
        }
    }

    public override void OnClick()
    {
        var template = UIManager.Instance?.currencyInfoPopup;
        // Without a popup template or a popup manager, the click does nothing.
        if (template == null || PopupManager.Instance == null) return;
        var popup = PopupManager.Instance.OpenPopup<CurrencyInfoPopup>(template);
        popup.Initialize(BalanceType);
    }
}

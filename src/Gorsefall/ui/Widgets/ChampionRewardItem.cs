/*
 * Shows a reward of champion copies and opens that champion's info popup on a click. Initialize
 * looks the champion up from the reward's balance type and keeps the setting, which OnClick reads
 * later. The popup is addressed through IChampionInfoPopup, so the tile does not depend on a
 * concrete popup class.
 */
using CustomUtility;
using Gameplay;
using Gameplay.Champions;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI;

/// <summary>A tile of champion copies: the champion's rarity backgrounds, its icon and the number of copies.</summary>
public class ChampionRewardItem : RewardItem
{
    public Image? championBg, iconBg, icon;
    public Label? amountTmp;
    private IChampionSetting? _setting;

    public override void Initialize(Reward reward)
    {
        base.Initialize(reward);
        var champions = SaveLoadManager.GetSavable<ChampionData>();
        // The balance type's text form serves as the champion's key, so the two must stay in step.
        _setting = champions?.GetChampionSetting(reward.balanceType.ToString());
        // Without champion data or a match, the images and amount set below stay as they were, and
        // the null setting makes OnClick do nothing.
        if (_setting == null) return;
        var refs = ChampionReferences.Instance;
        if (championBg != null) championBg.Sprite = refs.GetChampionInfoBg(_setting.Rarity);
        if (iconBg != null) iconBg.Sprite = refs.GetIconBg(_setting.Rarity);
        if (icon != null)
        {
            // A setting that is not a UnitSetting gives GetIcon a null icon.
            icon.Sprite = UIReferences.Instance.GetIcon((_setting as UnitSetting)?.icon);
            icon.PreserveAspect = true;
        }
        if (amountTmp != null) amountTmp.Text = Language.FormatNumber(reward.amount, 2, true);
    }

    public override void OnClick()
    {
        var template = UIManager.Instance?.championInfoPopup;
        if (template == null || _setting == null || PopupManager.Instance == null) return;
        var popup = PopupManager.Instance.OpenPopup(template);
        (popup as IChampionInfoPopup)?.Initialize(_setting, forceHideUpgrade: true);
    }
}

/// <summary>What a champion tile needs of the champion popup the champion screens build.</summary>
public interface IChampionInfoPopup
{
    void Initialize(IChampionSetting setting, bool forceHideUpgrade);
}

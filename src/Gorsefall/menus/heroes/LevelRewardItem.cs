using System.Globalization;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>One row of the level rewards: the level it comes with, its currencies and its cards.</summary>
public class LevelRewardItem : Behaviour
{
    public Node? topSeparator;
    public Label? levelTmp;
    public Node? rewardParent;
    public Image? slider;

    public float Fill { get; private set; }
    public int RewardCount => rewardParent?.ChildCount ?? 0;

    public void Initialize(string id, int level, float fillAmount)
    {
        Fill = fillAmount;
        if (slider != null) slider.FillAmount = fillAmount;
        topSeparator?.SetActive(level == 0);
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}", level + 2);
        SetCurrencyRewards(id, level);
        SetUnitRewards(id, level);
    }

    public void SetCurrencyRewards(string id, int level)
    {
        if (rewardParent == null) return;
        foreach (var reward in SaveLoadManager.GetSavable<HeroData>()!.GetLevelRewards(id, level))
            Node.Instantiate<RewardItem>(RewardItemReferences.Instance.RewardItemTemplate, rewardParent).Initialize(reward);
    }

    public void SetUnitRewards(string id, int level)
    {
        if (rewardParent == null) return;
        foreach (var unit in SaveLoadManager.GetSavable<HeroData>()!.GetLevelUnitUnlocks(id, level))
            HeroPopup.CreateUnitInfo(HeroPopup.UnitTileTemplate, rewardParent).Initialize(MenuCards.UnitOf(unit), false, null);
    }
}

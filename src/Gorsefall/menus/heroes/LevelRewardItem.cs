/*
 * Fills one row of the level rewards from a zero-based level index. Initialize sets the bar, the
 * separator and the level number, then adds the reward tiles and after them the card tiles, all
 * under the same parent. LevelRewardsPopup creates the rows and works out each fill.
 */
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
    public float tileScale = 0.75f;

    public float Fill { get; private set; }
    /// <summary>
    /// Counts the parent's children, so reward and card tiles both count; without a parent it is 0.
    /// </summary>
    public int RewardCount => rewardParent?.ChildCount ?? 0;

    public void Initialize(string id, int level, float fillAmount)
    {
        Fill = fillAmount;
        if (slider != null) slider.FillAmount = fillAmount;
        topSeparator?.SetActive(level == 0);
        // Row 0 belongs to the first level-up, from shown level 1 to 2, so the index is shifted by
        // two and row 0 reads "2".
        if (levelTmp != null) levelTmp.Text = string.Format(CultureInfo.InvariantCulture, "{0}", level + 2);
        SetCurrencyRewards(id, level);
        SetUnitRewards(id, level);
    }

    /// <summary>Row tiles take a reward tile's cell and draw at <see cref="tileScale"/> of it.</summary>
    private void Fit(Node tile)
    {
        tile.SizeDelta = WidgetTemplates.TileSize;
        tile.LocalScale = new System.Numerics.Vector2(tileScale, tileScale);
    }

    public void SetCurrencyRewards(string id, int level)
    {
        if (rewardParent == null) return;
        foreach (var reward in SaveLoadManager.GetSavable<HeroData>()!.GetLevelRewards(id, level))
        {
            var tile = Node.Instantiate<RewardItem>(RewardItemReferences.Instance.RewardItemTemplate, rewardParent);
            tile.Initialize(reward);
            // Fitted after Initialize, so the row's size and scale are the last ones set.
            Fit(tile.Node);
        }
    }

    public void SetUnitRewards(string id, int level)
    {
        if (rewardParent == null) return;
        foreach (var unit in SaveLoadManager.GetSavable<HeroData>()!.GetLevelUnitUnlocks(id, level))
        {
            var tile = HeroPopup.CreateUnitInfo(HeroPopup.UnitTileTemplate, rewardParent);
            tile.Initialize(MenuCards.UnitOf(unit), false, null);
            Fit(tile.Node);
        }
    }
}

/*
 * Displays one battle pass row and decides what a tap on it does. The popup calls Initialize once
 * with the rewards and a shared claim action, then UpdateState whenever progress, claims or
 * ownership may have changed. Levels are zero-based and compared with the current level from
 * BattlePassData, which is also read again at each click.
 */
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Savables;

namespace UI.Meta;

/// <summary>One level of the battle pass: the free reward, the paid reward, and whether each is locked, claimable or claimed.</summary>
public class BattlePassItem : Behaviour
{
    public RewardItem? freeRewardItem, paidRewardItem, paidChampionRewardItem;
    public Label? levelTmp;
    public Node? alpha;

    private int _level;
    private Action? _claimAction;
    private bool _isPaidRewardChampion;

    public int Level => _level;
    public RewardItem? PaidTile => _isPaidRewardChampion ? paidChampionRewardItem : paidRewardItem;

    private static BattlePassData Data => SaveLoadManager.GetSavable<BattlePassData>()!;

    public void Initialize(int level, int currentLevel, Reward freeReward, Reward paidReward, Action claimAction)
    {
        _claimAction = claimAction;
        _level = level;
        // Champions use a tile of their own, so one of the two paid tiles is shown and the other
        // hidden.
        _isPaidRewardChampion = paidReward.IsChampion();
        freeRewardItem?.Initialize(freeReward);
        PaidTile?.Initialize(paidReward);
        PaidTile?.Node.SetActive(true);
        (_isPaidRewardChampion ? paidRewardItem : paidChampionRewardItem)?.Node.SetActive(false);
        // Level 0 is labelled 1.
        if (levelTmp != null) levelTmp.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        alpha?.SetActive(currentLevel < level);
    }

    public void UpdateState(int currentLevel)
    {
        var locked = currentLevel < _level;
        var purchased = Data.IsPurchased;
        alpha?.SetActive(locked);
        bool paidHighlight;
        bool paidClaimed;
        // One claimed flag covers the whole row; the paid tile shows as claimed only if the pass
        // is also owned.
        if (Data.IsClaimed(_level))
        {
            freeRewardItem?.ToggleFeatures(false, locked, false, true);
            paidHighlight = false;
            paidClaimed = purchased;
        }
        else
        {
            freeRewardItem?.ToggleFeatures(!locked, locked, !locked, false);
            paidHighlight = !locked && purchased;
            paidClaimed = false;
        }
        // Both paid tiles get the same state, so it does not matter here which one is visible.
        foreach (var tile in new[] { paidRewardItem, paidChampionRewardItem })
            tile?.ToggleFeatures(paidHighlight, locked || !purchased, paidHighlight, paidClaimed);
    }

    /// <summary>
    /// True while the level is reached and still unclaimed. With current level 3, rows 0 to 3
    /// qualify until claimed.
    /// </summary>
    private bool Reached => !Data.IsClaimed(_level) && Data.GetCurrentLevel() >= _level;

    public void OnClick()
    {
        // With nothing to claim, the tap goes to the tile's own click handling instead.
        if (Reached) _claimAction?.Invoke();
        else freeRewardItem?.OnClick();
    }

    public void OnClickPaid()
    {
        if (Reached && Data.IsPurchased) _claimAction?.Invoke();
        else PaidTile?.OnClick();
    }
}

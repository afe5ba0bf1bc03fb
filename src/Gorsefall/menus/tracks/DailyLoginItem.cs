/*
 * Shows one day of the login calendar and lets it be claimed. Initialize stores the index and the
 * save data and makes the reward tiles once, then UpdateState redraws the day from the data.
 * OnClick claims through the data object and redraws when that succeeds. Until Initialize has
 * found the data, UpdateState and OnClick do nothing.
 */
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;

namespace UI.Meta;

/// <summary>One day of the login calendar: a future day, today's claim, or claimed.</summary>
public class DailyLoginItem : Behaviour
{
    public Image? bg;
    public Image[] innerBgs = [];
    public Sprite? defaultBg, claimedBg, claimableBg, defaultInnerBg, claimedInnerBg, claimableInnerBg;
    public Label? titleTmp;
    public Node? rewardItemParent, glow, claimedGo;

    private readonly List<RewardItem> _rewardItems = new();
    private int _index;
    private DailyLoginData? _data;

    /// <summary>
    /// Reads _index, which Initialize must set before it makes the tiles. The last day shows up to
    /// three rewards, the others one.
    /// </summary>
    public int MaxRewardCount => _index == DailyLoginData.MaxDays - 1 ? 3 : 1;
    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;

    public void Initialize(int index)
    {
        _index = index;
        _data = SaveLoadManager.GetSavable<DailyLoginData>();
        if (_data == null) return;
        // The tiles are made only while the list is empty, so opening the popup again reuses them.
        if (_rewardItems.Count == 0 && rewardItemParent != null)
        {
            var rewards = _data.GetRewards(index);
            for (var i = 0; i < Math.Min(rewards.Count, MaxRewardCount); i++)
            {
                var item = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(rewards[i]), rewardItemParent);
                item.Initialize(rewards[i]);
                _rewardItems.Add(item);
            }
        }
        UpdateState();
    }

    public void UpdateState()
    {
        if (_data == null) return;
        var claimed = _data.IsClaimed(_index);
        // Claimed wins over claimable, so the choices below test it first.
        var claimable = !claimed && _data.CanClaim(_index);
        if (titleTmp != null) titleTmp.Text = claimed ? "Claimed" : claimable ? "Claim" : string.Format("Day {0}", _index + 1);
        if (bg != null) bg.Sprite = claimed ? claimedBg : claimable ? claimableBg : defaultBg;
        for (var i = 0; i < innerBgs.Length; i++)
        {
            // Inner panels without a reward tile are hidden.
            innerBgs[i].Node.SetActive(i < _rewardItems.Count);
            innerBgs[i].Sprite = claimed ? claimedInnerBg : claimable ? claimableInnerBg : defaultInnerBg;
        }
        glow?.SetActive(claimable);
        claimedGo?.SetActive(claimed);
        foreach (var item in _rewardItems)
        {
            item.ToggleFeatures(false, false, false, claimed);
            // While the day can be claimed a tap on a tile reaches the day.
            item.ToggleButton(!claimable);
        }
    }

    public void OnClick()
    {
        if (_data != null && _data.TryClaim(_index)) UpdateState();
    }
}

/*
 * Shows one milestone chest of the daily XP bar and keeps its look in step with the saved daily
 * quest data. Initialize stores the chest's index and rewards, then UpdateState switches the tick
 * and the glow. While enabled, the chest also refreshes on chest claims and objective claims sent
 * over UiBus. A tap tries to claim through the data first and opens the reward tooltip only when
 * that does not succeed.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Meta;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>A daily XP milestone: locked, glowing when it can be claimed, ticked once claimed; a tap that cannot claim previews its rewards.</summary>
public class DailyQuestChest : Behaviour
{
    public Label? targetXpTmp;
    public Node? tooltip, rewardItemParent, check, glow;

    private readonly List<RewardItem> _rewardItems = new();
    private int _index;
    private List<Reward> _rewards = new();
    private Tween? _glowTween;

    public int Index => _index;
    public IReadOnlyList<RewardItem> RewardItems => _rewardItems;

    private static DailyQuestData? Data => SaveLoadManager.GetSavable<DailyQuestData>();

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe(ObserverEvent.DailyQuest.OnChestClaimed, UpdateState);
        UiBus.Subscribe<ObjectiveItem>(ObserverEvent.Objective.OnClaimed, OnObjectiveClaimed);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe(ObserverEvent.DailyQuest.OnChestClaimed, UpdateState);
        UiBus.Unsubscribe<ObjectiveItem>(ObserverEvent.Objective.OnClaimed, OnObjectiveClaimed);
    }

    private void OnObjectiveClaimed(ObjectiveItem _) => UpdateState();

    public void Initialize(int index, double targetXp, List<Reward> rewards)
    {
        _index = index;
        if (targetXpTmp != null) targetXpTmp.Text = Language.FormatNumber(targetXp, 2, true);
        _rewards = rewards;
        UpdateState();
    }

    public void UpdateState()
    {
        var data = Data;
        if (data == null) return;
        check?.SetActive(data.IsChestClaimed(_index));
        var claimable = data.CanClaimChest(_index);
        // Hiding the glow also ends its pulse, because the tween is linked with KillOnDisable; the
        // next claimable refresh then finds no active tween and starts a new one.
        glow?.SetActive(claimable);
        // One pulse for as long as the glow shows: a refresh does not stack another.
        if (glow != null && claimable && _glowTween is not { IsActive: true })
            _glowTween = glow.ScaleTo(1.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(glow, LinkBehaviour.KillOnDisable);
    }

    public bool IsPulsing => _glowTween is { IsActive: true };

    public void OnClick()
    {
        // Missing data yields null rather than true, so such a tap still opens the tooltip.
        // Nothing is redrawn here after a claim; the subscribed events do that.
        if (Data?.TryClaimChest(_index) == true) return;
        OpenTooltip();
    }

    public void OpenTooltip()
    {
        // Tiles are reused by position: with two tiles present and three rewards, the first two
        // are initialized again and only the third is instantiated, so reopening adds no
        // duplicates.
        for (var i = 0; i < _rewards.Count; i++)
        {
            if (i < _rewardItems.Count)
            {
                _rewardItems[i].Initialize(_rewards[i]);
                continue;
            }
            if (rewardItemParent == null) break;
            var item = Node.Instantiate<RewardItem>(RewardItemReferences.GetRewardItemTemplate(_rewards[i]), rewardItemParent);
            item.Initialize(_rewards[i]);
            _rewardItems.Add(item);
        }
        tooltip?.SetActive(true);
    }

    public void CloseTooltip() => tooltip?.SetActive(false);
}

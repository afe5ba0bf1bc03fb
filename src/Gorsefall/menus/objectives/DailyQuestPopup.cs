/*
 * Builds the daily quest rows and milestone chests on opening, then keeps the XP total, the bar
 * and the renewal countdown current. Open resets the quest data if due, builds rows and chests
 * from it, and fills the labels. Update redraws the countdown at intervals, while a claimed row,
 * received through the base class's subscription, sends its XP particles to the icon, refreshes
 * the bar and re-sorts the rows.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.UI;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>Today's quests, the daily XP bar with its milestone chests, and the time left until the quests renew.</summary>
public class DailyQuestPopup : ObjectivePopup
{
    public const float RefreshInterval = 5;

    public Node? dailyXpRewardIconTransform;
    public Func<Node>? dailyQuestItemTemplate, dailyQuestChestTemplate;
    public Node? objectiveParent, chestParent;
    public Label? refreshesInTmp, totalXpTmp;
    public Image? xpSlider;

    private readonly List<DailyQuestChest> _chests = new();
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first Update refreshes the
    /// countdown if Open has not done so.
    /// </summary>
    private float _lastUpdateTime = float.NegativeInfinity;
    private DailyQuestData? _data;

    public IReadOnlyList<DailyQuestChest> Chests => _chests;

    public override void Open()
    {
        _data = SaveLoadManager.GetSavable<DailyQuestData>();
        // A new day draws new quests before the rows are built.
        _data?.TryReset();
        base.Open();
        // Rows that already exist end Open here, which keeps a second call from adding duplicate
        // rows and chests.
        if (_data == null || _items.Count > 0) return;
        if (dailyQuestItemTemplate != null && objectiveParent != null)
            _items = ObjectiveRows.Build(dailyQuestItemTemplate, objectiveParent, _data.GetObjectives());
        if (dailyQuestChestTemplate != null && chestParent != null)
        {
            var chests = _data.GetChests();
            for (var i = 0; i < chests.Count; i++)
            {
                var chest = Node.Instantiate<DailyQuestChest>(dailyQuestChestTemplate, chestParent);
                // The position in GetChests becomes the chest's index, which it later passes back
                // to the data to query and claim, so both must keep the same order.
                chest.Initialize(i, chests[i].target, chests[i].rewards);
                _chests.Add(chest);
            }
        }
        UpdateState();
        // The countdown shows from the first frame.
        RefreshCountdown();
    }

    protected override void Update()
    {
        if (GameTime.Time - _lastUpdateTime > RefreshInterval) RefreshCountdown();
    }

    private void RefreshCountdown()
    {
        _lastUpdateTime = GameTime.Time;
        if (refreshesInTmp != null) refreshesInTmp.Text = _data?.GetRemainingTime() ?? "";
    }

    public void UpdateState()
    {
        if (_data == null) return;
        if (totalXpTmp != null) totalXpTmp.Text = Language.FormatNumber(_data.GetDailyXp(), 2, true);
        if (xpSlider != null) xpSlider.FillAmount = _data.ChestProgressPercentage();
    }

    public override void OnClaimed(ObjectiveItem row)
    {
        // The event carries claimed rows of other popups too; those leave this bar and its
        // particles alone.
        if (!_items.Contains(row)) return;
        // DailyQuestItem creates its flow before it announces the claim, so the particles can
        // already be pending here and only need a target.
        if (FlowManager.Instance is { } flow && dailyXpRewardIconTransform != null && flow.IsPending(DailyQuestItem.FlowId))
            flow.AttractFlow(DailyQuestItem.FlowId, dailyXpRewardIconTransform.Position, null);
        UpdateState();
        UpdateItems(row);
    }
}

using Gorsefall.Engine.Scenes;
using ObserverSystem;
using Savables;

namespace UI.Meta;

/// <summary>The long-term objectives, each with its reward; claimed rows move to their place in the order.</summary>
public class AchievementPopup : CustomPopup
{
    public Func<Node>? achievementItemTemplate;
    public Node? objectiveParent;

    private List<ObjectiveItem> _items = new();
    private AchievementData? _data;

    public IReadOnlyList<ObjectiveItem> Items => _items;

    protected override void OnEnable()
    {
        base.OnEnable();
        UiBus.Subscribe<ObjectiveItem>(ObserverEvent.Objective.OnClaimed, OnClaimed);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UiBus.Unsubscribe<ObjectiveItem>(ObserverEvent.Objective.OnClaimed, OnClaimed);
    }

    public override void Open()
    {
        _data = SaveLoadManager.GetSavable<AchievementData>();
        base.Open();
        if (_data == null || achievementItemTemplate == null || objectiveParent == null || _items.Count > 0) return;
        _items = ObjectiveRows.Build(achievementItemTemplate, objectiveParent, _data.GetObjectives());
    }

    public void OnClaimed(ObjectiveItem row) => UpdateItems(row);

    public void UpdateItems(ObjectiveItem claimed)
    {
        if (!_items.Contains(claimed)) return;
        _items = ObjectiveRows.Update(_items, claimed);
    }
}

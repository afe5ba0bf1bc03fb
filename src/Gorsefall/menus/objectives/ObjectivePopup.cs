/*
 * Holds the rows for the concrete popups and, while enabled, listens for claimed rows to put them
 * back in order.
 */
using ObserverSystem;

namespace UI.Meta;

/// <summary>The rows of an objectives popup, kept in their order as claims come in.</summary>
public abstract class ObjectivePopup : CustomPopup
{
    protected List<ObjectiveItem> _items = new();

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

    public virtual void OnClaimed(ObjectiveItem row) => UpdateItems(row);

    public void UpdateItems(ObjectiveItem claimed)
    {
        // Update moves the claimed row's node and returns a newly sorted list, which replaces the
        // old one; a row belonging to another popup is ignored.
        if (_items.Contains(claimed)) _items = ObjectiveRows.Update(_items, claimed);
    }
}

using Gorsefall.Engine.Scenes;
using Objective;

namespace UI.Meta;

/// <summary>The row order both objective popups keep: claimable first, then unfinished before completed, then by progress.</summary>
public static class ObjectiveRows
{
    public static List<ObjectiveItem> Sorted(IEnumerable<ObjectiveItem> items) =>
        items.Where(i => i.Data != null)
            .OrderByDescending(i => i.Data!.CanClaim())
            .ThenBy(i => i.Data!.IsCompleted())
            .ThenByDescending(i => i.Data!.GetProgressFloat())
            .ToList();

    /// <summary>Sorts the rows and moves only the claimed row to its new place; the others keep theirs.</summary>
    public static List<ObjectiveItem> Update(List<ObjectiveItem> items, ObjectiveItem claimed)
    {
        var sorted = Sorted(items);
        var index = sorted.IndexOf(claimed);
        if (index >= 0 && claimed.Node.GetSiblingIndex() != index) claimed.Node.SetSiblingIndex(index);
        return sorted;
    }

    public static List<ObjectiveItem> Build(Func<Node> template, Node parent, IEnumerable<ObjectiveData> objectives)
    {
        var items = new List<ObjectiveItem>();
        foreach (var data in objectives)
        {
            var item = Node.Instantiate<ObjectiveItem>(template, parent);
            item.Initialize(data);
            items.Add(item);
        }
        return items;
    }
}

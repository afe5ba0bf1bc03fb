using Objective;
using RemoteSettings.Objective;

namespace Savables;

/// <summary>The ordered view shared by the achievement and daily quest records over their saved objective states.</summary>
internal static class ObjectiveList
{
    /// <summary>Takes the saved state of a configured type (a new one when absent) and binds it to the tracker.</summary>
    public static ObjectiveData Bind(Dictionary<ObjectiveType, ObjectiveData> states, ObjectiveConfig config, Action setDirty)
    {
        if (!states.TryGetValue(config.type, out var state))
        {
            state = new ObjectiveData();
            states[config.type] = state;
        }
        state.Initialize(config, setDirty, true, null);
        return state;
    }

    /// <summary>Objects dropped from the view stop counting, so a rebuilt list never counts a report twice.</summary>
    public static void Release(List<ObjectiveData> objectives)
    {
        foreach (var objective in objectives) objective.SubscribeUnsubscribe(true);
        objectives.Clear();
    }

    /// <summary>Claimable first, then running before completed, then by progress descending; ties keep list order.</summary>
    public static List<ObjectiveData> DisplayOrder(List<ObjectiveData> objectives)
    {
        var comparison = ObjectiveData.GetComparison();
        // A stable sort: LINQ's OrderBy keeps equal elements in their order.
        return objectives.Select((o, i) => (o, i)).OrderBy(p => p, Comparer<(ObjectiveData o, int i)>.Create((a, b) =>
        {
            var c = comparison(a.o, b.o);
            return c != 0 ? c : a.i.CompareTo(b.i);
        })).Select(p => p.o).ToList();
    }
}

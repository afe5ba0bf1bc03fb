/*
 * Routes progress amounts to callbacks through one static array of lists, indexed by the numeric
 * value of the objective type. Subscribing creates a type's list on first use, and a progress call
 * then runs that type's callbacks in the order they were added. The array is shared by the whole
 * process, so a callback stays registered until it is unsubscribed or the tracker is cleared.
 */
namespace Objective;

/// <summary>The one entry for progress reports: hands each report to every live objective of its type.</summary>
public static class ObjectiveEventTracker
{
    public delegate void OnCustomEventDelegate(ObjectiveType type, int value);

    public static readonly List<OnCustomEventDelegate>?[] OnCustomEventLists = new List<OnCustomEventDelegate>?[(int)ObjectiveType.count];

    public static void Subscribe(ObjectiveType type, OnCustomEventDelegate callback)
    {
        var list = OnCustomEventLists[(int)type] ?? new List<OnCustomEventDelegate>();
        list.Add(callback);
        OnCustomEventLists[(int)type] = list;
    }

    public static void Unsubscribe(ObjectiveType type, OnCustomEventDelegate callback)
    {
        var list = OnCustomEventLists[(int)type] ?? new List<OnCustomEventDelegate>();
        list.Remove(callback);
        OnCustomEventLists[(int)type] = list;
    }

    public static void GainProgress(ObjectiveType type, int amount)
    {
        var list = OnCustomEventLists[(int)type];
        if (list == null) return;
        // Looping over a copy lets a callback subscribe or unsubscribe during the loop without
        // breaking the enumeration; one removed midway still receives this report.
        foreach (var callback in DeepCopyList(list)) callback(type, amount);
    }

    public static List<OnCustomEventDelegate> DeepCopyList(List<OnCustomEventDelegate> list) => new(list);

    /// <summary>Drops every subscription; tests start from a clean tracker.</summary>
    public static void Clear() => Array.Clear(OnCustomEventLists);
}

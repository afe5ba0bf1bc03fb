using Gorsefall.Engine.Storage;

namespace CustomUtility;

public static class ListUtility
{
    /// <summary>One element, by a seeded draw; a one-element list is returned without drawing.</summary>
    public static T Random<T>(IList<T> list)
    {
        if (list.Count == 1)
            return list[0];
        if (list.Count == 0)
        {
            Log.Error("List needs at least one entry to call Random()");
            throw new ArgumentOutOfRangeException(nameof(list), "List needs at least one entry to call Random()");
        }
        return list[SeededRandom.Range(0, list.Count)];
    }

    /// <summary>A shuffled copy (Fisher-Yates from the last position); never touches the seeded state.</summary>
    public static List<T> Shuffle<T>(List<T> list)
    {
        var copy = new List<T>(list);
        var rng = GlobalRandom.NewGenerator();
        for (var n = copy.Count; n >= 2; n--)
        {
            var k = rng.Next(0, n);
            (copy[n - 1], copy[k]) = (copy[k], copy[n - 1]);
        }
        return copy;
    }

    /// <summary>
    /// <see cref="List{T}.Remove"/> for items that keep object identity as their equality: the first entry that is
    /// the item itself goes, without a virtual equality call per entry.
    /// </summary>
    public static bool RemoveFirstByReference<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Moves the first element to the end.</summary>
    public static void ShiftLeft<T>(List<T> list)
    {
        if (list.Count == 0)
            return;
        var first = list[0];
        list.RemoveAt(0);
        list.Add(first);
    }

    /// <summary>Moves the last element to the front.</summary>
    public static void ShiftRight<T>(List<T> list)
    {
        if (list.Count == 0)
            return;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        list.Insert(0, last);
    }
}

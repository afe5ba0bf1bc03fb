namespace CustomUtility;

/// <summary>Weighted picks, and the small math helpers the game shares.</summary>
public static partial class CustomMath
{
    /// <summary>One entry of a weighted pick.</summary>
    [Serializable]
    public class WeightedItem<T>
    {
        public T item = default!;
        public float weight;

        public WeightedItem()
        {
        }

        public WeightedItem(T item, float weight)
        {
            this.item = item;
            this.weight = weight;
        }
    }

    /// <summary>The weight that applies from progress level <see cref="progress"/> on.</summary>
    [Serializable]
    public class ProgressWeight
    {
        public int progress;
        public float weight;
    }

    /// <summary>An item whose weight follows the progress level; the list is ordered by ascending progress.</summary>
    [Serializable]
    public class ProgressWeightedItem<T>
    {
        public T item = default!;
        public List<ProgressWeight> progressWeights = new();

        /// <summary>The weight of the last entry at or below the level; 0 when none lies there.</summary>
        public float GetWeightForProgress(int progressLevel)
        {
            var weight = 0f;
            foreach (var entry in progressWeights)
            {
                if (entry.progress > progressLevel)
                    break;
                weight = entry.weight;
            }
            return weight;
        }
    }

    /// <summary>An index drawn by integer weight, or −1 when the weights sum to 0 (no draw then).</summary>
    public static int GetWeightedRandom(int[] weights, bool seeded)
    {
        var total = 0;
        foreach (var w in weights)
            total = unchecked(total + w);
        if (weights.Length == 0 || total == 0)
            return -1;

        var r = seeded ? SeededRandom.Range(0, total) : GlobalRandom.Source.Range(0, total);
        var running = 0;
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] == 0)
                continue;
            running += weights[i];
            if (r < running)
                return i;
        }
        return -1;
    }

    /// <summary>An index drawn by double weight, or −1 when the weights sum to 0.</summary>
    public static int GetWeightedRandom(double[] weights, bool seeded)
    {
        var total = 0.0;
        foreach (var w in weights)
            total += w;
        if (total == 0)
            return -1;

        double target = (float)(total * NextUnitDouble(seeded));
        var running = 0.0;
        for (var i = 0; i < weights.Length; i++)
        {
            if (weights[i] == 0)
                continue;
            running += weights[i];
            if (running > target)
                return i;
        }
        // Reached when the single-precision target rounded up to the total.
        return -1;
    }

    /// <summary>The chosen entry, or null when the weights sum to 0 or less (no draw then).</summary>
    public static WeightedItem<T>? GetWeightedRandom<T>(IEnumerable<WeightedItem<T>> weightedItems, bool seeded)
    {
        var items = weightedItems.ToList();
        var total = 0f;
        foreach (var entry in items)
            total += entry.weight;
        if (total <= 0)
            return null;

        var target = (float)(NextUnitDouble(seeded) * total);
        var running = 0f;
        foreach (var entry in items)
        {
            running += entry.weight;
            if (running > target)
                return entry;
        }
        return null;
    }

    /// <summary>The chosen entry's item at this progress level, or default when no entry weighs there.</summary>
    public static T? GetProgressWeightedRandom<T>(IEnumerable<ProgressWeightedItem<T>> weightedItems, int progressLevel, bool seeded)
    {
        var candidates = new List<ProgressWeightedItem<T>>();
        var total = 0f;
        foreach (var entry in weightedItems)
        {
            var w = entry.GetWeightForProgress(progressLevel);
            if (w > 0)
            {
                candidates.Add(entry);
                total += w;
            }
        }
        if (total <= 0 || candidates.Count == 0)
            return default;

        var target = (float)(NextUnitDouble(seeded) * total);
        var running = 0f;
        foreach (var entry in candidates)
        {
            running += entry.GetWeightForProgress(progressLevel);
            if (running > target)
                return entry.item;
        }
        return default;
    }

    private static double NextUnitDouble(bool seeded) =>
        seeded ? SeededRandom.NextDouble() : GlobalRandom.NewGenerator().NextDouble();
}

namespace Gameplay;

/// <summary>Weighted draws from the shared seeded generator, as the drafter makes them.</summary>
internal static class WeightedPick
{
    /// <summary>The first index with a non-zero weight whose running sum exceeds (float)(sum × r); -1 when none.</summary>
    public static int Index(IReadOnlyList<double> weights, IRunRandom random)
    {
        double sum = 0;
        foreach (var w in weights) sum += w;
        if (sum == 0) return -1;
        var threshold = (float)(sum * random.NextDouble());
        double running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            if (weights[i] == 0) continue;
            running += weights[i];
            if (running > threshold) return i;
        }
        return -1;
    }

    /// <summary>The first item whose float running sum exceeds (float)(r × sum); -1 when the total is not positive.</summary>
    public static int Item(IReadOnlyList<float> weights, IRunRandom random)
    {
        float sum = 0;
        foreach (var w in weights) sum += w;
        if (sum <= 0) return -1;
        var threshold = (float)(random.NextDouble() * sum);
        float running = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            running += weights[i];
            if (running > threshold) return i;
        }
        return -1;
    }
}

namespace CustomUtility;

/// <summary>
/// The unseeded sources: the process-wide source and the factory of one-off generators. Both are
/// replaceable so tests can pin them; neither ever touches <see cref="SeededRandom"/>'s state.
/// </summary>
public static class GlobalRandom
{
    private static readonly IRandomSource DefaultSource = new SystemRandomSource(Random.Shared);
    private static readonly Func<Random> DefaultFactory = () => new Random();

    /// <summary>The process-wide source (cosmetic draws, unseeded picks, the never-seeded generator).</summary>
    public static IRandomSource Source { get; set; } = DefaultSource;

    /// <summary>Makes the general-purpose generator created per use (shuffles, unseeded double draws).</summary>
    public static Func<Random> NewGenerator { get; set; } = DefaultFactory;

    /// <summary>
    /// Pins both unseeded sources to one seed (a run started with a fixed seed), so a whole run repeats:
    /// the process-wide source draws from its own generator and every one-off generator is seeded in turn
    /// from a second one.
    /// </summary>
    public static void Pin(int seed)
    {
        Source = new SystemRandomSource(new Random(seed));
        var seeds = new Random(unchecked(seed * 31 + 17));
        NewGenerator = () => new Random(seeds.Next());
    }

    public static void Reset()
    {
        Source = DefaultSource;
        NewGenerator = DefaultFactory;
    }
}

/// <summary>An <see cref="IRandomSource"/> over a standard-library generator.</summary>
public sealed class SystemRandomSource(Random random) : IRandomSource
{
    public int Range(int min, int max) => min >= max ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        // NextSingle is in [0, 1); the upper bound counts as reachable, as the contract says.
        var f = random.NextSingle();
        return f >= 0.9999999f ? max : min + (max - min) * f;
    }
}

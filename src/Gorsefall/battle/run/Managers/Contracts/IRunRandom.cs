namespace Gameplay;

/// <summary>
/// The run's random sources: the one shared seeded generator, and the unseeded generator that shuffles the deal.
/// </summary>
public interface IRunRandom
{
    /// <summary>Seeds the shared seeded generator (an encounter's seed when it loads).</summary>
    void Init(uint seed);

    /// <summary>The shared seeded generator's integer draw in [min, max).</summary>
    int Range(int min, int max);

    /// <summary>The shared seeded generator's float draw in [min, max).</summary>
    float Range(float min, float max);

    /// <summary>The shared seeded generator's double in [0, 1).</summary>
    double NextDouble();

    /// <summary>A shuffled copy (Fisher-Yates from the last index), never drawn from the seeded generator.</summary>
    List<T> Shuffle<T>(IReadOnlyList<T> list);

    /// <summary>Shuffles the list itself, drawing what <see cref="Shuffle{T}"/> draws for it.</summary>
    void ShuffleInPlace<T>(List<T> list)
    {
        var shuffled = Shuffle(list);
        list.Clear();
        list.AddRange(shuffled);
    }
}

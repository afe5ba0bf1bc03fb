using CustomUtility;

namespace Gameplay;

/// <summary>
/// The run's random sources over the one shared seeded generator; the deal's shuffles come from a separate
/// generator (time-seeded in the game, pinned in tests) that never touches the seeded sequence.
/// </summary>
public sealed class SharedSeededRandom(Random? shuffle = null) : IRunRandom
{
    private readonly Random _shuffle = shuffle ?? GlobalRandom.NewGenerator();

    public void Init(uint seed) => SeededRandom.Init(seed);
    public int Range(int min, int max) => SeededRandom.Range(min, max);
    public float Range(float min, float max) => SeededRandom.Range(min, max);
    public double NextDouble() => SeededRandom.NextDouble();

    public List<T> Shuffle<T>(IReadOnlyList<T> list)
    {
        var copy = new List<T>(list);
        ShuffleInPlace(copy);
        return copy;
    }

    public void ShuffleInPlace<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _shuffle.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

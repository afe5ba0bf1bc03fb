using CustomUtility;

namespace Gameplay;

/// <summary>The run's random sources: the one shared <see cref="SeededRandom"/> and the unseeded list shuffle.</summary>
public sealed class SharedRunRandom : IRunRandom
{
    public static readonly SharedRunRandom Instance = new();

    public void Init(uint seed) => SeededRandom.Init(seed);

    public int Range(int min, int max) => SeededRandom.Range(min, max);

    public float Range(float min, float max) => SeededRandom.Range(min, max);

    public double NextDouble() => SeededRandom.NextDouble();

    public List<T> Shuffle<T>(IReadOnlyList<T> list) => ListUtility.Shuffle(new List<T>(list));
}

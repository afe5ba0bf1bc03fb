/*
 * Gives tests repeatable randomness from two separate streams: a seeded xorshift state behind the
 * ranges and doubles, and a fixed Random behind Shuffle, which leaves Draws untouched.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A seeded xorshift32 generator for tests, with a pinned generator standing in for the unseeded shuffles.</summary>
internal sealed class XorShiftRandom(int shuffleSeed = 1) : IRunRandom
{
    private uint _state;
    private readonly Random _unseeded = new(shuffleSeed);

    public int Draws { get; private set; }

    public void Init(uint seed)
    {
        // Zero would stay zero through every xorshift step, so seed 0 acts as seed 1; both start
        // at 270369.
        var s = seed == 0 ? 1u : seed;
        _state = Step(s);
    }

    private static uint Step(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    private uint Draw()
    {
        if (_state == 0) _state = Step(1);
        var u = _state;
        _state = Step(_state);
        Draws++;
        return u;
    }

    /// <summary>
    /// The high half of the product scales the draw, max excluded: a draw of 2147483648 over 0 to
    /// 10 gives 5.
    /// </summary>
    public int Range(int min, int max) => min + (int)(((ulong)Draw() * (uint)(max - min)) >> 32);

    public float Range(float min, float max) => (max - min) * ((Draw() >> 9) / 8388608f) + min;

    public double NextDouble()
    {
        ulong a = Draw(), b = Draw();
        var m = (a << 20) ^ b;
        return (m & ((1UL << 52) - 1)) / (double)(1UL << 52);
    }

    public List<T> Shuffle<T>(IReadOnlyList<T> list)
    {
        var copy = new List<T>(list);
        for (var n = copy.Count; n >= 2; n--)
        {
            var k = _unseeded.Next(n);
            (copy[n - 1], copy[k]) = (copy[k], copy[n - 1]);
        }
        return copy;
    }
}

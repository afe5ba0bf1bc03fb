/*
 * Pins the exact output of `SeededRandom`, whose generator state is static, so the constructor and
 * `Dispose` both put it back to zero around each test. Tests seed with `Init` and compare the
 * following draws with fixed vectors; the unseeded test instead plugs `ScriptedRandomSource` into
 * `GlobalRandom` and checks that draws are forwarded there. `Dispose` also resets `GlobalRandom`,
 * so the scripted source does not outlive its test.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public sealed class SeededRandomTests : IDisposable
{
    public SeededRandomTests() => SeededRandom.State = 0;

    public void Dispose()
    {
        SeededRandom.State = 0;
        GlobalRandom.Reset();
    }

    [Theory]
    [InlineData(42u, 0, 100, new[] { 0, 66, 11, 84, 87 })]
    [InlineData(12345u, 0, 100, new[] { 77, 39, 65, 45, 16 })]
    [InlineData(12345u, 10, 16, new[] { 14, 12, 13, 12, 11 })]
    [InlineData(7u, -3, 3, new[] { -3, -3, 2, 1, 0 })]
    public void Integer_draws_repeat_the_known_vectors(uint seed, int min, int max, int[] expected)
    {
        SeededRandom.Init(seed);
        var draws = expected.Select(_ => SeededRandom.Range(min, max)).ToArray();
        Assert.Equal(expected, draws);
    }

    [Fact]
    public void Float_and_double_draws_repeat_the_known_vectors()
    {
        SeededRandom.Init(42);
        Assert.Equal(0.0026438236f, SeededRandom.Range(0f, 1f));
        Assert.Equal(0.66031194f, SeededRandom.Range(0f, 1f));
        Assert.Equal(0.11095703f, SeededRandom.Range(0f, 1f));

        // Seeding again restarts the sequence. A double uses up two draws: the second double,
        // 0.110956, lines up with the third float above, not with the second, 0.6603.
        SeededRandom.Init(42);
        Assert.Equal(0.00264452226410139, SeededRandom.NextDouble(), tolerance: 1e-17);
        Assert.Equal(0.11095634569595347, SeededRandom.NextDouble(), tolerance: 1e-17);
    }

    [Fact]
    public void Seeds_zero_and_one_give_the_same_sequence()
    {
        SeededRandom.Init(0);
        var zero = Enumerable.Range(0, 5).Select(_ => SeededRandom.Range(0, 1000)).ToArray();
        SeededRandom.Init(1);
        var one = Enumerable.Range(0, 5).Select(_ => SeededRandom.Range(0, 1000)).ToArray();
        Assert.Equal(zero, one);
    }

    [Fact]
    public void Equal_bounds_return_min_and_still_consume_a_draw()
    {
        SeededRandom.Init(42);
        Assert.Equal(5, SeededRandom.Range(5, 5));
        // Seed 42 gives 0, 66, 11 over 0 to 100. Getting 66 here shows that the equal-bounds call
        // used up the first draw.
        Assert.Equal(66, SeededRandom.Range(0, 100));
    }

    [Fact]
    public void Before_any_seed_draws_come_from_the_unseeded_sources_and_leave_the_state_at_zero()
    {
        var source = new ScriptedRandomSource(ints: [3], floats: [0.25f]);
        GlobalRandom.Source = source;
        GlobalRandom.NewGenerator = () => new Random(99);

        Assert.Equal(3, SeededRandom.Range(0, 10));
        Assert.Equal(0.25f, SeededRandom.Range(0f, 1f));
        // A fresh `Random(99)` gives the expected value because equal seeds give equal sequences.
        Assert.Equal(new Random(99).NextDouble(), SeededRandom.NextDouble());
        Assert.Equal(0u, SeededRandom.State);
        Assert.Equal([(0, 10)], source.IntCalls);
    }
}

/// <summary>An unseeded source that hands out scripted values and records what it was asked.</summary>
internal sealed class ScriptedRandomSource(int[]? ints = null, float[]? floats = null) : IRandomSource
{
    private readonly Queue<int> _ints = new(ints ?? []);
    private readonly Queue<float> _floats = new(floats ?? []);

    public List<(int Min, int Max)> IntCalls { get; } = new();

    public int Range(int min, int max)
    {
        IntCalls.Add((min, max));
        // An exhausted queue answers with `min` instead of throwing, so a test scripts just the
        // draws it cares about.
        return _ints.Count > 0 ? _ints.Dequeue() : min;
    }

    public float Range(float min, float max) => _floats.Count > 0 ? _floats.Dequeue() : min;
}

using CustomUtility;

/// <summary>
/// The one shared seedable generator for gameplay draws that must repeat for a seed: xorshift32 with
/// shifts 13, 17, 5. A draw hands out the state and then steps it. State 0 means never seeded; until then
/// draws come from the unseeded sources and the state stays 0.
/// </summary>
public static class SeededRandom
{
    private static uint _rng;

    /// <summary>The raw state, for tests and diagnostics.</summary>
    internal static uint State
    {
        get => _rng;
        set => _rng = value;
    }

    public static void Init(uint seed)
    {
        _rng = Step(seed == 0 ? 1u : seed);
    }

    /// <summary>An integer in [min, max); for min = max, min, and a draw is still consumed.</summary>
    public static int Range(int min, int max)
    {
        if (_rng == 0)
            return GlobalRandom.Source.Range(min, max);
        var u = Draw();
        var d = unchecked((uint)(max - min));
        return unchecked(min + (int)(((ulong)u * d) >> 32));
    }

    /// <summary>A float from min towards max, built from the draw's top 23 bits.</summary>
    public static float Range(float min, float max)
    {
        if (_rng == 0)
            return GlobalRandom.Source.Range(min, max);
        var u = Draw();
        var f = BitConverter.Int32BitsToSingle(unchecked((int)(0x3F800000u | (u >> 9)))) - 1f;
        return (max - min) * f + min;
    }

    /// <summary>A double in [0, 1) from two draws: a 52-bit mantissa.</summary>
    public static double NextDouble()
    {
        if (_rng == 0)
            return GlobalRandom.NewGenerator().NextDouble();
        ulong a = Draw();
        ulong b = Draw();
        var m = (a << 20) ^ b;
        return BitConverter.Int64BitsToDouble(unchecked((long)(0x3FF0000000000000UL | m))) - 1.0;
    }

    private static uint Draw()
    {
        var value = _rng;
        _rng = Step(_rng);
        return value;
    }

    private static uint Step(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }
}

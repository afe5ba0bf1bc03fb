using System.Numerics;

namespace Gorsefall.Engine.Tweening;

/// <summary>A punch: towards start + punch and back, swinging <c>vibrato</c> half-waves with a linearly fading
/// amplitude. Elasticity 1 swings as far past the start as towards the punch; 0 never crosses the start.</summary>
internal sealed class PunchShape<T>(T punch, int vibrato, float elasticity, TweenOps<T> ops) : TweenShape<T>
{
    readonly int _halfWaves = Math.Max(1, vibrato);
    readonly float _elasticity = Math.Clamp(elasticity, 0f, 1f);

    public override T Evaluate(T start, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        float s = MathF.Sin(MathF.PI * _halfWaves * t);
        if (s < 0f) s *= _elasticity;
        return ops.Add(start, ops.Scale(punch, s * (1f - t)));
    }
}

/// <summary>Shared timing of shakes: a chain of offsets visited in equal time slices, ending at zero.</summary>
internal abstract class ShakeShape<T>(int segments, float randomness, bool fadeOut) : TweenShape<T>
{
    protected readonly int Segments = segments;
    protected readonly float Randomness = Math.Clamp(randomness, 0f, 180f);
    protected readonly bool FadeOut = fadeOut;

    /// <summary>Amplitude factor of offset i (1-based).</summary>
    protected float Amplitude(int i) => FadeOut ? (float)(Segments - i + 1) / Segments : 1f;

    /// <summary>Index of the slice containing t and the progress inside it; offsets 0 and Segments + 1 are zero.</summary>
    protected static void Slice(float t, int segments, out int index, out float f)
    {
        float x = t * (segments + 1);
        index = Math.Min((int)x, segments);
        f = x - index;
    }
}

internal sealed class ShakeShape2(Vector2 strength, int segments, float randomness, bool fadeOut)
    : ShakeShape<Vector2>(segments, randomness, fadeOut)
{
    Vector2[] _offsets = [];

    public override void Begin(Vector2 start)
    {
        var rng = Random.Shared;
        _offsets = new Vector2[Segments + 2];
        float angle = (float)(rng.NextDouble() * 360.0);
        for (int i = 1; i <= Segments; i++)
        {
            // Each shake heads roughly back across the centre, bent by up to ±randomness.
            if (i > 1) angle += 180f + ((float)rng.NextDouble() * 2f - 1f) * Randomness;
            float rad = angle * MathF.PI / 180f;
            _offsets[i] = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * strength * Amplitude(i);
        }
    }

    public override Vector2 Evaluate(Vector2 start, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        Slice(t, Segments, out int i, out float f);
        return start + Vector2.Lerp(_offsets[i], _offsets[i + 1], f);
    }
}

internal sealed class ShakeShape1(float strength, int segments, float randomness, bool fadeOut)
    : ShakeShape<float>(segments, randomness, fadeOut)
{
    float[] _offsets = [];

    public override void Begin(float start)
    {
        var rng = Random.Shared;
        _offsets = new float[Segments + 2];
        float sign = rng.Next(2) == 0 ? 1f : -1f;
        for (int i = 1; i <= Segments; i++)
        {
            float jitter = 1f - (float)rng.NextDouble() * (Randomness / 180f) * 0.5f;
            _offsets[i] = sign * strength * Amplitude(i) * jitter;
            sign = -sign;
        }
    }

    public override float Evaluate(float start, float t)
    {
        if (t <= 0f || t >= 1f) return start;
        Slice(t, Segments, out int i, out float f);
        return start + (_offsets[i] * (1f - f) + _offsets[i + 1] * f);
    }
}

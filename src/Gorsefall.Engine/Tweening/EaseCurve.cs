/*
 * Interpolates authored keys into a smooth curve. The constructor sorts the keys once, so Evaluate
 * can scan for the segment around t and blend its two ends using slopes from Tangent; outside the
 * keys the nearest end value holds.
 */
using System.Text.Json.Serialization;

namespace Gorsefall.Engine.Tweening;

/// <summary>An authored easing curve: keys of (time, value), joined by smooth Hermite segments whose tangents come
/// from the neighbouring keys. Times are sorted on construction.</summary>
public sealed class EaseCurve
{
    public readonly record struct Key(float Time, float Value);

    readonly Key[] _keys;

    [JsonConstructor]
    public EaseCurve(IReadOnlyList<Key> keys)
    {
        if (keys.Count == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public EaseCurve(params (float time, float value)[] keys) : this(keys.Select(k => new Key(k.time, k.value)).ToArray()) { }

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        // The end checks above leave a key at or after t, so the scan stops inside the array. Two
        // inner keys at one time make a step: t exactly there gets the first one's value.
        int i = 1;
        while (k[i].Time < t) i++;
        Key a = k[i - 1], b = k[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (t - a.Time) / span;
        // Slopes are per unit of time but the Hermite form runs over u, hence the scaling by span.
        float m0 = Tangent(i - 1) * span, m1 = Tangent(i) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * m1;
    }

    float Tangent(int i)
    {
        var k = _keys;
        if (k.Length < 2) return 0f;
        // Clamping the indices gives the end keys a one-sided slope.
        Key p = k[Math.Max(i - 1, 0)], n = k[Math.Min(i + 1, k.Length - 1)];
        float dt = n.Time - p.Time;
        return dt > 0f ? (n.Value - p.Value) / dt : 0f;
    }

    public static EaseCurve Linear { get; } = new((0f, 0f), (1f, 1f));
}

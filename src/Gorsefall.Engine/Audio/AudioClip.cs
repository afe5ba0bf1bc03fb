namespace Gorsefall.Engine.Audio;

/// <summary>
/// A mono clip, kept as the 16-bit PCM sound devices take: half the memory of float samples, and nothing to convert
/// when it is uploaded.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 22050;

    readonly short[] _pcm;

    /// <summary>A clip of float samples in −1..1 (louder ones are clamped).</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(name, samples, sampleRate, 1f) { }

    /// <summary>A clip of <paramref name="samples"/> scaled by <paramref name="gain"/>.</summary>
    internal AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate, float gain)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        SampleRate = sampleRate;
        _pcm = new short[samples.Length];
        for (int i = 0; i < _pcm.Length; i++)
            _pcm[i] = (short)MathF.Round(Math.Clamp(samples[i] * gain, -1f, 1f) * short.MaxValue);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples as 16-bit PCM.</summary>
    public ReadOnlySpan<short> Pcm => _pcm;

    public int SampleCount => _pcm.Length;

    /// <summary>Sample <paramref name="index"/> in −1..1.</summary>
    public float Sample(int index) => _pcm[index] / (float)short.MaxValue;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)_pcm.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

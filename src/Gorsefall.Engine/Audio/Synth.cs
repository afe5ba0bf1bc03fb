namespace Gorsefall.Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>Attack, decay to a sustain level, and a release at the end of the note; times in seconds.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: near-instant attack, then a fall to silence over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay, float attack = 0.004f) => new(attack, decay, 0f, 0.01f);

    /// <summary>Swells in and out: attack, hold, release.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 0f, 1f, release);

    /// <summary>Amplitude at time t of a note lasting <paramref name="length"/>.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float a;
        if (t < Attack) a = t / Attack;
        else if (Decay > 0f && t < Attack + Decay)
        {
            // A curved fall that reaches the sustain level at the end of the decay.
            float u = (t - Attack) / Decay;
            a = Sustain + (1f - Sustain) * (1f - u) * (1f - u);
        }
        else a = Sustain;
        float untilEnd = length - t;
        if (Release > 0f && untilEnd < Release) a *= untilEnd / Release;
        return a;
    }
}

/// <summary>
/// A mixing buffer for synthesised sounds: tones with pitch sweeps and vibrato, and filtered noise, each shaped by
/// an envelope and added at a time. <see cref="ToClip"/> normalises only when the mix would clip.
/// </summary>
public sealed class Synth
{
    readonly float[] _data;
    readonly int _rate;

    public Synth(float seconds, int sampleRate = AudioClip.DefaultSampleRate)
    {
        _rate = sampleRate;
        _data = new float[Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate))];
    }

    public float Length => (float)_data.Length / _rate;

    /// <summary>A tone from <paramref name="frequency"/> to <paramref name="frequencyEnd"/> (exponential glide; 0 = no glide).</summary>
    public Synth Tone(float at, float duration, float frequency, float gain, Envelope envelope, Waveform wave = Waveform.Sine,
        float frequencyEnd = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        int start = (int)(at * _rate), count = (int)(duration * _rate);
        float end = frequencyEnd > 0f ? frequencyEnd : frequency;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            int idx = start + i;
            if (idx >= _data.Length) break;
            if (idx < 0) continue;
            float t = (float)i / _rate;
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            float f = frequency * MathF.Pow(end / frequency, u);
            if (vibratoHz > 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / _rate;
            phase -= Math.Floor(phase);
            _data[idx] += Oscillator(wave, (float)phase) * gain * envelope.At(t, duration);
        }
        return this;
    }

    /// <summary>Noise through a low-pass filter whose cutoff glides from <paramref name="cutoffHz"/> to <paramref name="cutoffEndHz"/>.
    /// Seeded, so a recipe sounds the same every time.</summary>
    public Synth Noise(float at, float duration, float gain, Envelope envelope, float cutoffHz = 8000f, float cutoffEndHz = 0f,
        int seed = 1, bool highPass = false)
    {
        int start = (int)(at * _rate), count = (int)(duration * _rate);
        float endCut = cutoffEndHz > 0f ? cutoffEndHz : cutoffHz;
        var rng = new Random(seed);
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            int idx = start + i;
            if (idx >= _data.Length) break;
            if (idx < 0) continue;
            float t = (float)i / _rate;
            float u = count > 1 ? (float)i / (count - 1) : 0f;
            float cut = cutoffHz * MathF.Pow(endCut / cutoffHz, u);
            float k = 1f - MathF.Exp(-2f * MathF.PI * cut / _rate);
            float x = (float)(rng.NextDouble() * 2.0 - 1.0);
            low += k * (x - low);
            float y = highPass ? x - low : low;
            _data[idx] += y * gain * envelope.At(t, duration);
        }
        return this;
    }

    static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 4f * MathF.Abs(phase - 0.5f) - 1f,
        _ => 2f * phase - 1f,
    };

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>The mix as a clip; scaled down to a peak of <paramref name="peak"/> only when louder, so nothing clips.</summary>
    public AudioClip ToClip(string name, float peak = 0.95f)
    {
        float max = 0f;
        foreach (var v in _data) max = MathF.Max(max, MathF.Abs(v));
        return new AudioClip(name, _data, _rate, max > peak ? peak / max : 1f);
    }
}

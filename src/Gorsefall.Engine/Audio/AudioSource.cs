using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Audio;

/// <summary>
/// A named channel: one main clip (<see cref="Play()"/>, replacing the previous one) plus any number of one-shots
/// layered on top. Volume and pitch apply to everything it plays, also to voices already playing.
/// </summary>
public sealed class AudioSource
{
    readonly AudioService _service;
    readonly List<(IAudioVoice voice, float scale)> _voices = new();
    IAudioVoice? _main;
    float _volume = 1f;
    float _pitch = 1f;

    internal AudioSource(AudioService service, string name)
    {
        _service = service;
        Name = name;
    }

    public string Name { get; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            foreach (var (v, scale) in _voices) v.SetVolume(_volume * scale);
        }
    }

    /// <summary>Playback speed factor; 1 as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.05f, 4f);
            foreach (var (v, _) in _voices) v.SetPitch(_pitch);
        }
    }

    public bool Loop { get; set; }

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    public bool IsPlaying
    {
        get
        {
            foreach (var (v, _) in _voices) if (v.IsPlaying) return true;
            return false;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, stopping the clip this source played before (one-shots go on).</summary>
    public void Play()
    {
        _main?.Stop();
        _main = null;
        if (Clip == null) return;
        _main = Start(Clip, 1f, Loop);
    }

    public void Play(AudioClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, Math.Max(0f, volumeScale), false);
    }

    public void Stop()
    {
        foreach (var (v, _) in _voices) v.Stop();
        _voices.Clear();
        _main = null;
    }

    /// <summary>Fades the volume on the unscaled clock, replacing a running fade of this source (stopped where it is).</summary>
    public Tweener<float> FadeVolume(float volume, float duration, Ease ease = Ease.Linear)
    {
        Tweens.Kill(this);
        return Tweens.To(() => Volume, v => Volume = v, Math.Clamp(volume, 0f, 1f), duration)
            .SetEase(ease).SetUpdate(true).SetTarget(this);
    }

    IAudioVoice Start(AudioClip clip, float scale, bool loop)
    {
        var v = _service.Backend.Play(clip, _volume * scale, _pitch, loop);
        _voices.Add((v, scale));
        return v;
    }

    internal void Prune()
    {
        _voices.RemoveAll(static e => !e.voice.IsPlaying);
        if (_main is { IsPlaying: false }) _main = null;
    }
}

using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Audio;

/// <summary>
/// Named audio sources over a backend, one-shots by sound id, and music on the "Music" source with fades between
/// tracks. <see cref="Instance"/> is silent until <see cref="Initialize"/> opens a device; without one the game
/// runs silent and says so once in the log.
/// </summary>
public sealed class AudioService : IDisposable
{
    public const string MusicSource = "Music";
    public const string EffectsSource = "Effects";

    static AudioService? _instance;
    static bool _reportedSilent;

    readonly Dictionary<string, AudioSource> _sources = new();
    Sequence? _musicFade;
    float _musicVolume = 1f;

    static AudioService()
    {
        GameHost.AddSystem(FramePhase.AfterUpdate, static () => _instance?.Update(GameTime.UnscaledDeltaTime), order: 10, name: "Audio");
        GameHost.EngineReset += static () => _instance?.Reset();
    }

    public AudioService(IAudioBackend backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The process-wide service; silent unless <see cref="Initialize"/> opened a device.</summary>
    public static AudioService Instance => _instance ??= new AudioService(new SilentAudioBackend());

    /// <summary>Replaces <see cref="Instance"/>: with <paramref name="useDevice"/> it opens the sound device, falling back to
    /// silence (logged once) when there is none.</summary>
    public static AudioService Initialize(bool useDevice)
    {
        IAudioBackend backend = useDevice ? (IAudioBackend?)RaylibAudioBackend.TryCreate() ?? new SilentAudioBackend() : new SilentAudioBackend();
        if (useDevice && !backend.HasDevice && !_reportedSilent)
        {
            _reportedSilent = true;
            Log.Warning("No audio device: the game runs silent.");
        }
        _instance?.Dispose();
        _instance = new AudioService(backend);
        return _instance;
    }

    public IAudioBackend Backend { get; }

    public bool HasDevice => Backend.HasDevice;

    public IReadOnlyCollection<AudioSource> Sources => _sources.Values;

    /// <summary>The source named <paramref name="name"/>, made on first use.</summary>
    public AudioSource GetSource(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_sources.TryGetValue(name, out var s)) _sources[name] = s = new AudioSource(this, name);
        return s;
    }

    public bool TryGetSource(string name, out AudioSource source) => _sources.TryGetValue(name, out source!);

    /// <summary>Plays a variant of sound <paramref name="soundId"/> once on a source; false when the id has no clips.</summary>
    public bool PlayOneShot(string soundId, string sourceName = EffectsSource, float volumeScale = 1f)
    {
        var clips = SoundLibrary.Load(soundId);
        if (clips.Count == 0) return false;
        GetSource(sourceName).PlayOneShot(clips[clips.Count == 1 ? 0 : Random.Shared.Next(clips.Count)], volumeScale);
        return true;
    }

    // ---- music ----

    public AudioSource Music => GetSource(MusicSource);

    /// <summary>The sound id of the track playing or fading in, or null.</summary>
    public string? CurrentMusic { get; private set; }

    /// <summary>Volume the music fades in to; setting it moves a playing track there at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            if (_musicFade is not { IsActive: true } && CurrentMusic != null) Music.Volume = _musicVolume;
        }
    }

    /// <summary>Switches to track <paramref name="id"/>, looping: the current track fades out over the first half of
    /// <paramref name="fadeSeconds"/> and the new one in over the second half (over all of it from silence). The same
    /// track again only restores its volume. Fades run in real time.</summary>
    public bool PlayMusic(string id, float fadeSeconds = 1f)
    {
        var clip = SoundLibrary.LoadFirst(id);
        if (clip == null) return false;
        var source = Music;
        _musicFade?.Kill();
        Tweens.Kill(source);
        var seq = Tweens.Sequence().SetUpdate(true);
        if (CurrentMusic == id && source.IsPlaying)
            seq.Append(source.FadeVolume(_musicVolume, fadeSeconds / 2f, Ease.OutSine));
        else
        {
            float half = fadeSeconds / 2f;
            bool fromSilence = !source.IsPlaying || source.Volume <= 0f;
            if (!fromSilence) seq.Append(source.FadeVolume(0f, half, Ease.InSine));
            seq.AppendCallback(() =>
            {
                source.Volume = 0f;
                source.Loop = true;
                source.Play(clip);
            });
            seq.Append(source.FadeVolume(_musicVolume, fromSilence ? fadeSeconds : half, Ease.OutSine));
        }
        // Another fade of the music source (a volume change) replaces this one.
        seq.SetTarget(source);
        CurrentMusic = id;
        _musicFade = seq;
        return true;
    }

    /// <summary>Fades the music out and stops it.</summary>
    public void StopMusic(float fadeSeconds = 1f)
    {
        var source = Music;
        _musicFade?.Kill();
        Tweens.Kill(source);
        CurrentMusic = null;
        _musicFade = Tweens.Sequence().SetUpdate(true)
            .Append(source.FadeVolume(0f, fadeSeconds, Ease.InSine))
            .AppendCallback(source.Stop)
            .SetTarget(source);
    }

    // ---- frame ----

    public void Update(float unscaledDeltaTime)
    {
        Backend.Update(unscaledDeltaTime);
        foreach (var s in _sources.Values) s.Prune();
    }

    /// <summary>Stops everything and forgets the sources (a new run starts clean).</summary>
    public void Reset()
    {
        _musicFade?.Kill();
        _musicFade = null;
        foreach (var s in _sources.Values)
        {
            Tweens.Kill(s);
            s.Stop();
        }
        _sources.Clear();
        CurrentMusic = null;
        _musicVolume = 1f;
    }

    public void Dispose()
    {
        Reset();
        Backend.Dispose();
    }
}

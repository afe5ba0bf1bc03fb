using CustomUtility;
using Gorsefall.Engine.Audio;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using ObserverSystem;

namespace SFX;

/// <summary>
/// Plays every sound of the game on the engine's audio service: one music track on the "Music" source and the
/// effects on named sources. Bus requests of one id play once per frame; the music is replayed whenever it stops.
/// </summary>
public sealed class SfxManager : Singleton<SfxManager>
{
    public const string MusicId = "Music";
    public const string DefaultEffects = "DefaultEffects";

    /// <summary>Base volumes, multiplied by the player's settings.</summary>
    public float musicVolume = 0.55f;
    public float effectVolume = 1f;

    private readonly Dictionary<string, AudioSource> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UniqueRandom<AudioClip>> _dict = new(StringComparer.Ordinal);
    private readonly HashSet<string> _playedSounds = new(StringComparer.Ordinal);
    private Tween? _musicTween;
    private string _currentMusicId = "MenuMusic";
    private bool _musicStarted;
    private bool _subscribed;
    private readonly Random _pitch = new();

    /// <summary>The player's volume settings; null before the records load (full volume).</summary>
    public static Func<ISoundVolumes?> Settings { get; set; } = () => ServiceRecords.Current?.Volumes;

    public AudioSource MusicSource => _sources[MusicId];
    public string CurrentMusicId => _currentMusicId;
    public bool MusicStarted => _musicStarted;

    /// <summary>Plays counted per sound id, for tests and the debug overlay.</summary>
    public Dictionary<string, int> PlayCounts { get; } = new(StringComparer.Ordinal);

    protected override void OnAwake()
    {
        base.OnAwake();
        _currentMusicId = "MenuMusic";
        foreach (var id in new[] { MusicId, DefaultEffects, "Effect2" })
            if (!_sources.ContainsKey(id)) CreateAndGetSource(id);
    }

    protected override void OnEnable()
    {
        if (_sources.TryGetValue(MusicId, out var music)) music.Volume = MusicVolume();
        if (_subscribed || ObserverService.Instance is not { } bus) return;
        bus.Subscribe<float>(ObserverEvent.Sound.OnMusicVolume, OnMusicVolume);
        bus.Subscribe<float>(ObserverEvent.Sound.OnEffectVolume, OnSoundVolume);
        bus.Subscribe<string>(ObserverEvent.Sound.OnPlaySound, OnPlaySound);
        bus.Subscribe<string>(ObserverEvent.Meta.OnSceneLoaded, OnSceneLoaded);
        bus.Subscribe(ObserverEvent.Sound.OnStopGameplayMusic, OnStopGameplayMusic);
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed || ObserverService.Instance is not { } bus) return;
        bus.Unsubscribe<float>(ObserverEvent.Sound.OnMusicVolume, OnMusicVolume);
        bus.Unsubscribe<float>(ObserverEvent.Sound.OnEffectVolume, OnSoundVolume);
        bus.Unsubscribe<string>(ObserverEvent.Sound.OnPlaySound, OnPlaySound);
        bus.Unsubscribe<string>(ObserverEvent.Meta.OnSceneLoaded, OnSceneLoaded);
        bus.Unsubscribe(ObserverEvent.Sound.OnStopGameplayMusic, OnStopGameplayMusic);
        _subscribed = false;
    }

    public float MusicVolume() => musicVolume * (Settings()?.MusicVolume ?? 1f);
    public float EffectVolume() => effectVolume * (Settings()?.EffectVolume ?? 1f);

    public AudioSource CreateAndGetSource(string id)
    {
        if (_sources.ContainsKey(id)) throw new InvalidOperationException("Trying to add duplicate source for id: " + id);
        var source = AudioService.Instance.GetSource(id);
        _sources[id] = source;
        return source;
    }

    public void OnPlaySound(string id, string sourceId)
    {
        var source = _sources.TryGetValue(sourceId, out var s) ? s : CreateAndGetSource(sourceId);
        var setting = SfxSetting.Get(id);
        source.Pitch = (setting.randomizePitch ? 0.8f + 0.4f * (float)_pitch.NextDouble() : 1f) * setting.pitchMultiplier;
        if (setting.stopPlaying) source.Stop();
        if (sourceId != MusicId) SetEffectVolume(EffectVolume());
        var clip = GetAudioClip(id);
        if (clip == null) return;
        PlayCounts[id] = PlayCounts.GetValueOrDefault(id) + 1;
        if (sourceId == MusicId) source.Play(clip);
        else source.PlayOneShot(clip, setting.volumeScale);
    }

    /// <summary>A bus request: one play per id per frame on the default effects source.</summary>
    public void OnPlaySound(string id)
    {
        if (_playedSounds.Add(id)) OnPlaySound(id, DefaultEffects);
    }

    public AudioClip? GetAudioClip(string id)
    {
        var clips = SoundLibrary.Load(id);
        if (clips.Count == 0) return null;
        if (clips.Count == 1) return clips[0];
        if (!_dict.TryGetValue(id, out var picker)) _dict[id] = picker = new UniqueRandom<AudioClip>(clips, false);
        return picker.Next();
    }

    public void ChangeMusic(string id)
    {
        OnPlaySound(id, MusicId);
        _musicStarted = true;
        _currentMusicId = id;
        SetMusicVolume(MusicVolume(), 1f, Ease.InSine);
    }

    /// <summary>Fades the music source in real time; a running fade stops where it is.</summary>
    public void SetMusicVolume(float volume, float duration, Ease ease)
    {
        _musicTween?.Kill();
        var source = MusicSource;
        _musicTween = Tweens.To(() => source.Volume, v => source.Volume = v, volume, duration).SetEase(ease).SetUpdate(true);
    }

    public void SetEffectVolume(float volume)
    {
        foreach (var (id, source) in _sources)
            if (id != MusicId) source.Volume = volume;
    }

    private void OnMusicVolume(float _) => MusicSource.Volume = MusicVolume();
    private void OnSoundVolume(float _) => SetEffectVolume(EffectVolume());
    private void OnStopGameplayMusic() => SetMusicVolume(0.1f, 1f, Ease.OutSine);

    private void OnSceneLoaded(string sceneName)
    {
        if (sceneName == "MetaScene") ChangeMusic("MenuMusic");
        else if (sceneName == "GameScene") ChangeMusic("GameMusic");
    }

    // The audio service is stepped once per frame by the engine itself; stepping it here too would halve every clip.
    protected override void Update()
    {
        if (_musicStarted && !MusicSource.IsPlaying) OnPlaySound(_currentMusicId, MusicId);
    }

    protected override void LateUpdate() => _playedSounds.Clear();
}

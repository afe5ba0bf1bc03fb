/*
 * Checks sound sources, one-shots and music fades against a silent backend whose History records
 * each started voice. Music fades run on the shared tween manager, so it is cleared before and
 * after each test to keep one test's fades out of the next. Run stands in for the main loop,
 * moving the tweens and then the service one frame at a time, and the tests read volumes and
 * playing state between runs.
 */
using Gorsefall.Engine.Audio;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Audio;

public sealed class AudioServiceTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly SilentAudioBackend _backend = new();
    readonly AudioService _audio;

    public AudioServiceTests()
    {
        Tweens.Manager.Clear();
        _audio = new AudioService(_backend);
    }

    public void Dispose()
    {
        _audio.Dispose();
        Tweens.Manager.Clear();
    }

    void Run(float seconds)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame: 0.3 s is 18
        // frames.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            Tweens.Manager.Update(0f, Frame); // game time frozen: audio fades run in real time
            _audio.Update(Frame);
        }
    }

    static AudioClip Clip(float seconds) => new("test", new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    [Fact]
    public void A_source_plays_for_its_clip_length_at_its_pitch()
    {
        var source = _audio.GetSource("Effect2");
        Assert.Same(source, _audio.GetSource("Effect2"));
        source.Pitch = 2f;
        source.Play(Clip(0.5f));
        Assert.True(source.IsPlaying);
        // At pitch 2 the 0.5 s clip lasts 0.25 s: still playing at 0.2 s, over at 0.3 s.
        Run(0.2f);
        Assert.True(source.IsPlaying);
        Run(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(2f, _backend.History[^1].Pitch);
    }

    [Fact]
    public void One_shots_layer_while_play_replaces_the_main_clip_and_volume_reaches_live_voices()
    {
        var source = _audio.GetSource("DefaultEffects");
        source.Volume = 0.5f;
        source.PlayOneShot(Clip(1f), 0.5f);
        source.PlayOneShot(Clip(1f));
        source.Play(Clip(0.2f));
        source.Play(Clip(0.2f));
        Run(0.3f);
        // The two 0.2 s main clips are over by now; the one-second one-shots keep the source
        // playing.
        Assert.True(source.IsPlaying);
        // Voice volume is source volume times shot volume, so the first is 0.5 × 0.5 = 0.25. The
        // replaced main clip still has its entry.
        Assert.Equal([0.25f, 0.5f, 0.5f, 0.5f], _backend.History.Select(p => p.Volume));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.True(_audio.PlayOneShot("ButtonPress", "DefaultEffects"));
        Assert.False(_audio.PlayOneShot("NoSuchSound"));
        Assert.Equal("ButtonPress", _backend.History[^1].Clip.Name);
    }

    [Fact]
    public void Music_fades_in_from_silence_and_crossfades_to_the_next_track()
    {
        _audio.MusicVolume = 0.8f;
        Assert.True(_audio.PlayMusic("MenuMusic", 1f));
        Run(Frame);
        var music = _audio.Music;
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        Run(0.5f);
        Assert.InRange(music.Volume, 0.4f, 0.79f);
        Run(0.55f);
        Assert.Equal(0.8f, music.Volume);

        _audio.PlayMusic("GameMusic", 1f);
        // The old track fades out over the first half of the second and the new one starts about
        // 0.5 s in, so 0.25 s still shows the old and 0.55 s the new.
        Run(0.25f);
        Assert.Equal("MenuMusic", _backend.History[^1].Clip.Name);
        Assert.InRange(music.Volume, 0.1f, 0.79f);
        Run(0.3f);
        Assert.Equal("GameMusic", _backend.History[^1].Clip.Name);
        Assert.Equal("GameMusic", _audio.CurrentMusic);
        Run(0.5f);
        Assert.Equal(0.8f, music.Volume);
        Assert.Equal(2, _backend.History.Count);
    }

    [Fact]
    public void The_same_track_again_keeps_playing_and_stop_fades_it_out()
    {
        _audio.PlayMusic("ReviveMusic", 0.5f);
        Run(0.6f);
        // Lowering the volume by hand shows that asking for the same track fades it back to full
        // without starting a second voice.
        _audio.Music.Volume = 0.1f;
        _audio.PlayMusic("ReviveMusic", 0.5f);
        Run(0.3f);
        Assert.Single(_backend.History);
        Assert.Equal(1f, _audio.Music.Volume);
        _audio.StopMusic(0.5f);
        Run(0.3f);
        Assert.True(_audio.Music.IsPlaying);
        Run(0.3f);
        Assert.False(_audio.Music.IsPlaying);
        Assert.Null(_audio.CurrentMusic);
        Assert.False(_audio.PlayMusic("NoSuchTrack"));
    }

    [Fact]
    public void A_volume_fade_of_the_music_source_replaces_a_running_crossfade()
    {
        _audio.PlayMusic("MenuMusic", 2f);
        Run(0.2f);
        _audio.Music.FadeVolume(0f, 0.5f, Ease.InSine);
        Run(0.6f);
        Assert.Equal(0f, _audio.Music.Volume);
        // Two more seconds outlast the first fade-in, which would have raised the volume again had
        // it kept running.
        Run(2f);
        Assert.Equal(0f, _audio.Music.Volume);
    }

    [Fact]
    public void Without_a_device_the_service_is_silent()
    {
        var service = AudioService.Initialize(useDevice: false);
        Assert.False(service.HasDevice);
        Assert.Same(service, AudioService.Instance);
        // True means the sound was found, not that it was heard; an unknown name gives false.
        Assert.True(service.PlayOneShot("HitSound"));
    }
}

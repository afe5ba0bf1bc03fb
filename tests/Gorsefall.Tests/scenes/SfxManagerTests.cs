/*
 * Puts the event bus and the sound manager on one node of a headless host, then plays sounds
 * through the bus or by calling the manager directly. Results are read from the play counts, the
 * current music and the named audio sources. The settings hook and the audio service are static,
 * so Dispose puts them back for later tests.
 */
using CustomUtility;
using Gorsefall.Engine.Audio;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using ObserverSystem;
using SFX;

namespace Gorsefall.Tests.Scenes;

/// <summary>The sound manager on a silent device: bus plays once per frame, direct plays every time, music restarts.</summary>
public sealed class SfxManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ObserverService _bus;
    private readonly SfxManager _sfx;

    public SfxManagerTests()
    {
        // Set before the manager is added, so it finds no saved volumes.
        SfxManager.Settings = () => null;
        var node = new Node("Services");
        _bus = node.AddBehaviour<ObserverService>();
        _sfx = node.AddBehaviour<SfxManager>();
        _host.Step();
    }

    public void Dispose()
    {
        // The lambda looks up the current records on each call rather than capturing today's
        // volumes.
        SfxManager.Settings = () => ServiceRecords.Current?.Volumes;
        AudioService.Instance.Reset();
        _host.Dispose();
    }

    [Fact]
    public void A_sound_published_three_times_in_a_frame_plays_once_and_again_next_frame()
    {
        // Three notices in one frame count as 1; after the step a fourth makes the count 2, not 4.
        for (int i = 0; i < 3; i++) _bus.Notify(ObserverEvent.Sound.OnPlaySound, "ButtonPress");
        Assert.Equal(1, _sfx.PlayCounts["ButtonPress"]);

        _host.Step();
        _bus.Notify(ObserverEvent.Sound.OnPlaySound, "ButtonPress");
        Assert.Equal(2, _sfx.PlayCounts["ButtonPress"]);
    }

    [Fact]
    public void Direct_plays_on_a_named_source_all_play_and_make_the_source()
    {
        // No step between the calls, yet the count reaches 3: the once-per-frame limit does not
        // apply to this route.
        for (int i = 0; i < 3; i++) _sfx.OnPlaySound("Death", "Effect3");

        Assert.Equal(3, _sfx.PlayCounts["Death"]);
        Assert.True(AudioService.Instance.TryGetSource("Effect3", out _));
    }

    [Theory]
    [InlineData("GameScene", "GameMusic")]
    [InlineData("MetaScene", "MenuMusic")]
    public void A_loaded_scene_switches_the_music(string scene, string music)
    {
        _bus.Notify(ObserverEvent.Meta.OnSceneLoaded, scene);

        Assert.Equal(music, _sfx.CurrentMusicId);
        Assert.True(_sfx.MusicStarted);
    }

    [Fact]
    public void A_clip_plays_its_whole_length_with_the_sound_manager_running()
    {
        var clip = _sfx.GetAudioClip("Death")!;
        _sfx.OnPlaySound("Death", "Effect3");
        var source = AudioService.Instance.GetSource("Effect3");

        // A 2 s clip is checked at 1.5 s, still playing, then at 2.1 s, ended; the extra 0.1 s is
        // slack past the exact end.
        _host.StepSeconds(clip.Length * 0.75f);
        Assert.True(source.IsPlaying, $"a {clip.Length:0.00} s clip ended before three quarters of it had played");
        _host.StepSeconds(clip.Length * 0.25f + 0.1f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Every_battle_sound_has_a_clip()
    {
        string[] ids = ["HitSound", "Grunt", "SwingSound", "Heal", "ReviveSound", "Death", "EnemyDeath", "EnemyDisappear", "WinSound",
            "LoseSound", "ButtonPress", "EventSpin", "EventSpinEnd", "Card/MovementStart", "Card/Merge", "Card/Buff", "GameMusic", "ReviveMusic"];
        foreach (var id in ids) Assert.NotNull(_sfx.GetAudioClip(id));
    }
}

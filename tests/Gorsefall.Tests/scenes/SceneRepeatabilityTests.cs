using Gameplay.Heroes;

namespace Gorsefall.Tests.Scenes;

/// <summary>A run of the real scene on a pinned seed plays the same way each time, so any run can be replayed.</summary>
public sealed class SceneRepeatabilityTests
{
    // Seed 7 meets an ambush event, whose fight takes a fresh seed of its own.
    [Theory]
    [InlineData(7, HeroType.Rogue, 4)]
    [InlineData(2, HeroType.Wizard, 5)]
    // Seed 2530 meets a gamble whose risky choice needs more health than the hero has: it must leave instead.
    [InlineData(2530, HeroType.Necro, 7)]
    public void The_same_seed_plays_the_same_run_twice(int seed, HeroType hero, int stage)
    {
        var first = HeadlessScenePlay.Play(seed, hero, stage);
        var again = HeadlessScenePlay.Play(seed, hero, stage);

        Assert.True(first.Done, "the run did not reach its end popup; last popups: " + string.Join(", ", first.Popups.TakeLast(6)) + "; " + first.Fingerprint[^80..]);
        Assert.Equal(first.Fingerprint, again.Fingerprint);
        Assert.Empty(first.Errors);
    }
}

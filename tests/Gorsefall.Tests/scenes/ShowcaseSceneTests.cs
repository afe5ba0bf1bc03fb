/*
 * Runs the showcase scene without a window and checks its two puppets through the animation
 * current on track 0. The constructor loads the scene after the host exists, and each test then
 * steps that host itself.
 */
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;

namespace Gorsefall.Tests.Scenes;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly TestHost _host = new();

    public ShowcaseSceneTests()
    {
        ShowcaseSceneBuilder.Register();
        SceneManager.LoadScene(ShowcaseSceneBuilder.SceneName);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void RunsHeadlessWithoutErrorsAndPlaysEveryClip()
    {
        var seen = new HashSet<string>();
        var enemy = SceneManager.ActiveScene.FindRoot("Enemy")!.GetBehaviour<Puppet>()!;
        var hero = SceneManager.ActiveScene.FindRoot("Hero")!.GetBehaviour<Puppet>()!;
        // Samples both puppets after each of 480 steps; a clip counts if either one shows it, and
        // clips beyond the four expected are allowed.
        for (int i = 0; i < 60 * 8; i++)
        {
            _host.Step();
            foreach (var p in new[] { hero, enemy })
                if (p.GetCurrent(0) is { } e) seen.Add(e.Animation);
        }
        Assert.Empty(_host.Errors);
        Assert.Superset(new HashSet<string> { "idle", "attack", "behit", "die" }, seen);
    }

    [Fact]
    public void TheFightButtonStrikes()
    {
        var hero = SceneManager.ActiveScene.FindRoot("Hero")!.GetBehaviour<Puppet>()!;
        _host.Step(100); // after the first automatic strike, well before the next
        // Being idle here means the attack seen after the click comes from the click.
        Assert.Equal("idle", hero.GetCurrent(0)!.Animation);
        var fight = SceneManager.ActiveScene.FindBehaviour<Button>()!;
        // The lookup is by type alone, so the name confirms which button was found.
        Assert.Equal("Fight", fight.Node.Name);
        _host.Click(UISystem.ScreenCenter(fight.Node));
        Assert.Equal("attack", hero.GetCurrent(0)!.Animation);
    }
}

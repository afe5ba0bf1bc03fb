using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Savables;
using GameUi = UI;

namespace Gorsefall.Tests.Scenes;

/// <summary>An event's relic reward: the popup shows over the running battle, its continue press grants the relic and ends the wait.</summary>
public sealed class GameSceneRelicGainedTests : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 1 });

    public void Dispose() => _host.Dispose();

    // Past the tutorial stages no lesson overlay covers the screen; stage 0's event is played by the headless playthrough.
    [Fact]
    public void Pressing_continue_on_the_relic_gained_popup_grants_the_relic_and_releases_the_event()
    {
        var run = StagePlayer.StartBattle(_host, StageData.TutorialStageCount).Run;
        var hero = run.Hero!;
        var owned = hero.GetRelics().GetOwnedRelicIds().Count;

        var eventHost = new RunEventHost(run.Manager!, () => hero, run.Encounters, GameSceneBuilder.Last!.Hud, new EngineBattleTime());
        var wait = eventHost.OpenRelicGainedPopup(1);
        GameUi.RelicGainedPopup? popup = null;
        Assert.True(_host.RunUntil(() => (popup = GameUi.PopupManager.Instance?.OpenPopups.OfType<GameUi.RelicGainedPopup>().FirstOrDefault()) != null, 100));
        _host.Step(60);
        Assert.Single(popup!.Relics);
        Assert.False(wait.IsCompleted);

        var at = StagePlayer.ScreenPoint(popup.Node.FindInDescendants("Continue")!);
        _host.Click(at);
        Assert.True(_host.RunUntil(() => wait.IsCompleted, 200), "the relic popup's wait never ended");
        Assert.Equal(owned + 1, hero.GetRelics().GetOwnedRelicIds().Count);
        Assert.Empty(_host.Errors);
    }
}

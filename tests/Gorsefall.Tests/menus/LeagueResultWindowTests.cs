/*
 * Draws the end of a league in a real window and keeps a picture of each look: the promotion
 * celebration, the result with rewards, a demotion and a place that keeps its league. The one test
 * sets up the window, scenes, services and fake clock, then Draw plays the four looks in a single
 * menu session, so each look needs the popups of the one before it gone. Shot gathers its
 * complaints in _failures, and the assert at the end of Draw turns them into a failed test.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using ObserverSystem;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>The league's end on entering the menu, drawn in the real window: the promotion celebration and the result popup.</summary>
public sealed class LeagueResultWindowTests(ITestOutputHelper output)
{
    private TestWindow? _window;
    private readonly List<string> _failures = new();

    /// <summary>
    /// Needs _window, which the test sets before it calls Draw.
    /// </summary>
    private void Frames(int n) => _window!.Step(n);

    private void Shot(string name, params Node?[] mustShow) => MenuShots.Shot(_window!, output, _failures, name, mustShow);

    /// <summary>
    /// Looks at the condition before each frame, so a condition already met costs no frame; the
    /// assert after the loop looks once more, so one met on the very last frame still counts.
    /// </summary>
    private void StepUntil(Func<bool> done, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Frames(1);
        Assert.True(done(), what);
    }

    [WindowFact]
    public void The_promotion_and_the_league_result_are_drawn()
    {
        using var window = _window = new TestWindow(new GameOptions { Seed = 2 });
        Program.RegisterScenes();
        AppServices.Ensure();
        var clock = MenuProgress.UseClock();
        try
        {
            Draw(clock);
        }
        finally
        {
            MenuProgress.RestoreClock();
        }
    }

    private void Draw(Progression.FakeClock clock)
    {
        LeagueEnd.Settled();
        // Second place in the last bronze league: up to the first silver one, with rank rewards.
        LeagueEnd.Shape(clock, 2, 1);
        // The league is shaped before the scene loads, so the menu finds it already ended when it
        // is entered; the notice after the 40 frames then lets the result come up.
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(40);
        ObserverService.Instance!.Notify(ObserverEvent.UI.OnLoadingComplete);
        StepUntil(() => PopupManager.Instance!.GetPopup<LeagueRewardPopup>() is { Promotion: not null }, "no promotion celebration");
        var result = PopupManager.Instance!.GetPopup<LeagueRewardPopup>()!;
        var up = result.Promotion!;
        // After the swap to the new badge, with the light spinning, before it closes (2.698 s).
        Frames(147);
        Assert.Equal(3, up.ShownLeague);
        Shot("menu-promotion", up.leagueIcon?.Node, up.leagueName?.Node, up.banner, up.lightRt);

        StepUntil(() => result.Settled, "the result's fades never ended");
        Frames(10);
        Shot("menu-league-result", result.positionFlag?.Node, result.positionTmp2?.Node, result.promotedGo, result.rewardsParent,
            result.buttonTmp?.Node);
        // Reads back the picture the Shot above stored under the same name, so the two names must
        // stay equal.
        DrawnFrame.Load(Path.Combine(Artifacts.Folder(), "menu-league-result.png")).AssertPanelDrawn(result.Node, "league result");

        // The shorter result: last place of a gold league, demoted, no rewards.
        result.OnClick();
        Frames(30);
        // The claim has opened the reward popup by now; it has to go too, or it would lie over the
        // next picture.
        PopupManager.Instance.CloseAllPopups();
        Frames(60);
        Assert.False(PopupManager.Instance.AnyPopupOpen());
        LeagueEnd.Shape(clock, 8, 9);
        var demoted = (LeagueRewardPopup)PopupManager.Instance.OpenPopup(PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup));
        StepUntil(() => demoted.Settled, "the demotion's fades never ended");
        Frames(10);
        Shot("menu-league-result-demoted", demoted.positionTmp?.Node, demoted.positionTmp2?.Node, demoted.promotedGo, demoted.buttonTmp?.Node);

        // A place with rewards that keeps the league.
        demoted.OnClick();
        Frames(30);
        PopupManager.Instance.CloseAllPopups();
        Frames(60);
        // Index 3 is 4th place, just below the three that move up, and still one that earns
        // rewards.
        LeagueEnd.Shape(clock, 4, 3);
        var kept = (LeagueRewardPopup)PopupManager.Instance.OpenPopup(PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup));
        StepUntil(() => kept.Settled, "the kept league's fades never ended");
        Frames(10);
        Shot("menu-league-result-kept", kept.positionTmp?.Node, kept.positionTmp2?.Node, kept.rewardsParent, kept.buttonTmp?.Node);
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }
}

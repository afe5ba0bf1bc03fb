/*
 * Walks one saved player through a whole league in a single window and takes a picture at each
 * stage. The test sets up the window, the services and a fake clock, then hands over to Draw,
 * which calls the panel and popup handlers directly and steps frames between them so that each
 * change can be drawn. The steps depend on one another: joining starts the league that the table,
 * matchmaking and versus pictures use, and advancing the clock ends it for the cooldown.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Savables;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>The league popups drawn in the real window: between leagues, connecting, the running table, the name change.</summary>
public sealed class LeagueWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Set at the start of the test and disposed when it returns, so Frames and Shot work only
    /// while Draw is running.
    /// </summary>
    private TestWindow? _window;
    /// <summary>
    /// Passed along with each picture and asserted only after Draw, so one report can cover several
    /// pictures.
    /// </summary>
    private readonly List<string> _failures = new();

    private void Frames(int n) => _window!.Step(n);

    private void Shot(string name, params Node?[] mustShow) => MenuShots.Shot(_window!, output, _failures, name, mustShow);

    [WindowFact]
    public void League_popups_are_drawn()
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
            // Runs even when an assertion in Draw throws, so the fake clock does not outlive the
            // test.
            MenuProgress.RestoreClock();
        }
        Assert.True(_failures.Count == 0, string.Join("\n", _failures));
    }

    private void Draw(Progression.FakeClock clock)
    {
        // The saved player and league are shaped before the scene loads, so the menu is built on
        // them.
        MenuPlayer.Seasoned(champions: 4);
        MenuPlayer.PanelFeaturesUnlocked();
        var league = SaveLoadManager.GetSavable<LeagueData>()!;
        league.ChangeLeague(7);
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        Frames(40);
        var battle = (BattlePanel)MetaSceneBuilder.Last!.NavBar.CurrentPanel!;
        var entries = battle.Node.GetBehaviour<BattlePanelEntries>()!;
        Assert.True(entries.leagueNotification!.ActiveSelf);
        Shot("menu-league-entry", entries.leagueNotification.Parent, entries.patrolNotification!.Parent);

        battle.OnClickLeague();
        Frames(30);
        var cooldown = PopupManager.Instance!.GetPopup<LeagueCooldownPopup>()!;
        Shot("menu-league-join", cooldown.skeletonGraphicParent, cooldown.leagueImage?.Node, cooldown.userNameTmp?.Node, cooldown.joinEnabledGo);

        cooldown.OnJoinClicked();
        Frames(20);
        Shot("menu-league-connecting", cooldown.connectingGo);
        // Turns the connection limit into frames at 60 a second and adds 40 to spare: a limit of 2
        // seconds would give 160 frames.
        Frames((int)(LeagueCooldownPopup.MaxConnectSeconds * 60) + 40);
        var table = PopupManager.Instance.GetPopup<LeagueActivePopup>()!;
        Assert.False(UIManager.InputBlocked);

        // A day and a half in: the bots have played, the player has won a few duels.
        clock.Advance(TimeSpan.FromHours(36));
        for (var i = 0; i < 5; i++) league.IncreaseWin();
        PopupManager.Instance.CloseAllPopups();
        Frames(30);
        battle.OnClickLeague();
        Frames(30);
        table = PopupManager.Instance.GetPopup<LeagueActivePopup>()!;
        Shot("menu-league", table.PlayerItems[0].Node, table.PlayerItems[5].Node, table.selfItem?.Node, table.leagueImage?.Node, table.remainingTimeTmp?.Node);

        // Shifts the list before the next picture, which asks for the last row.
        table.contentTransform!.AnchoredPosition = new System.Numerics.Vector2(0, -400);
        table.OnClickEnter();
        Frames(10);
        Shot("menu-league-matchmaking", table.connectingGo, table.PlayerItems[^1].Node);
        // Leaves matchmaking after only ten frames; left to run, it would go on to load the duel
        // scene.
        table.OnClickQuit();
        PopupManager.Instance.CloseAllPopups();
        Frames(30);

        // The versus screen the duel loads behind, for the opponent matchmaking drew.
        league.PrepareOpponent(Gameplay.GameSettings.BotSettings);
        var versus = LeagueScreenTemplates.VersusPanel(StartupWiring.OverlayLayer);
        versus.Node.SetActive(true);
        Frames(20);
        Shot("menu-league-versus", versus.playerSkeletonParent!.Parent, versus.opponentSkeletonParent!.Parent, versus.playerName?.Node, versus.opponentName?.Node, versus.opponentLeague?.Node);
        Node.Destroy(versus.Node);
        Frames(2);

        // Back in the cooldown after the league's end: the countdown and the greyed join.
        clock.Advance(TimeSpan.FromHours(40));
        // 36 + 40 puts the clock 76 hours past joining. ResetLeague then starts the wait, and five
        // hours into it joining is still disabled.
        Assert.Equal(LeagueState.Ended, league.UpdateAndGetLeagueState());
        league.ResetLeague();
        clock.Advance(TimeSpan.FromHours(5));
        battle.OnClickLeague();
        Frames(30);
        cooldown = PopupManager.Instance.GetPopup<LeagueCooldownPopup>()!;
        Shot("menu-league-cooldown", cooldown.remainingTimeTmp?.Node, cooldown.joinDisabledGo, cooldown.leagueImage?.Node);

        cooldown.OnChangeName();
        Frames(30);
        var rename = PopupManager.Instance.GetPopup<ChangeNamePopup>()!;
        rename.inputField!.Text = "Brambleheart";
        Frames(2);
        Shot("menu-league-name", rename.inputField.Node, rename.Node.FindInDescendants("Confirm"));
    }
}

using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Loading;
using Meta;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// Random taps on the menu from a seed, on a player with everything due at once (unlocks, lessons, offers, the
/// rate-us prompt): mostly on controls that are shown, some anywhere, at random moments of their animations.
/// Whenever the menu is quiet no input block may be left, and nothing may throw.
/// </summary>
public sealed class MenuSoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 60f, Seed = 22 });

    public void Dispose()
    {
        _host.Dispose();
        MenuProgress.RestoreClock();
    }

    private static bool Loading => LoadingManager.Instance is { State: not LoadingState.Idle };
    private static bool InMenu => !Loading && SceneManager.IsLoaded(MetaSceneBuilder.SceneName) && MetaSceneBuilder.Last?.NavBar.CurrentPanel != null;
    private static bool InBattle => !Loading && (SceneManager.IsLoaded(GameSceneBuilder.SceneName) || SceneManager.IsLoaded(PvpSceneBuilder.SceneName));

    /// <summary>Nothing runs that may hold input: no popup, no entry of the queue, no lesson, no flight, no ad.</summary>
    private static bool Quiet() => InMenu
        && PopupManager.Instance is { } popups && !popups.AnyPopupOpen()
        && MenuQueueManager.Instance is { IsBusy: false }
        && !(MetaTutorialManager.Instance?.IsRunning ?? false)
        && !(FlowManager.Instance?.IsFlowing ?? false)
        && (CustomUtility.PlatformServices.Ads as Gorsefall.Engine.Services.Ads.LocalAdNetwork)?.Player == null;

    /// <summary>Every button shown on screen, in the order of the scenes' trees.</summary>
    private static List<CustomButton> ShownButtons(Vector2 screen) => SceneManager.LoadedScenes
        .SelectMany(s => s.RootNodes)
        .SelectMany(n => n.GetBehavioursInChildren<CustomButton>())
        .Where(b => !b.IsDestroyed && b.Node.ActiveInHierarchy)
        .Where(b => UISystem.ScreenCenter(b.Node) is var c && c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y)
        .ToList();

    [Theory]
    [InlineData(22, 1000)]
    // Its taps enter a league duel and leave it mid-phase.
    [InlineData(5, 1000)]
    public void A_thousand_random_taps_on_the_menu_throw_nothing_and_leave_no_input_block(int seed, int taps)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        MenuProgress.UseClock().Now = new DateTime(2026, 3, 10, 10, 0, 0);
        // Everything at once: five stages of unlocks, the lessons, three offers, keys for the chests.
        StagePlayer.ReachStage(5);
        MenuPlayer.Grant(BalanceType.Gold, 50_000);
        MenuPlayer.Grant(BalanceType.Gem, 5_000);
        MenuPlayer.Grant(BalanceType.SilverKey, 3);
        MenuPlayer.Grant(BalanceType.GoldKey, 2);
        Savables.SaveLoadManager.GetSavable<Savables.HeroData>()!.GainHeroXp(300);
        foreach (var champion in MenuPlayer.ChampionsByRarity().Take(4)) MenuPlayer.Grant(champion.BalanceType, 3);
        SceneManager.LoadScene(Program.StartScene);
        Assert.True(_host.RunUntil(() => InMenu, 3000), "start-up never reached the menu");

        var random = new Random(seed);
        var screen = _host.Backend.ScreenSize;
        var leaks = new List<string>();
        var trace = new List<string>();
        var battles = 0;
        for (var tap = 0; tap < taps; tap++)
        {
            if (!InMenu) battles += BackToMenu();
            string what;
            Vector2 at;
            var buttons = ShownButtons(screen);
            if (buttons.Count > 0 && random.NextDouble() < 0.75)
            {
                var button = buttons[random.Next(buttons.Count)];
                what = button.Node.Parent?.Name + "/" + button.Node.Name;
                at = UISystem.ScreenCenter(button.Node);
            }
            else
            {
                at = new Vector2((float)random.NextDouble() * screen.X, (float)random.NextDouble() * screen.Y);
                what = $"({at.X:0},{at.Y:0})";
            }
            trace.Add(what);
            _host.Click(at);
            // Taps land at random moments of what they started: mid-opening, mid-flight, settled.
            _host.Step(random.Next(1, 40));
            // A screen's own animation may hold input for a moment (a talent group's bar); left alone, it lets go.
            if (Quiet() && UIManager.Instance!.InputBlockCount != 0) _host.RunUntil(() => !Quiet() || UIManager.Instance.InputBlockCount == 0, 300);
            if (Quiet() && UIManager.Instance!.InputBlockCount != 0)
                leaks.Add($"tap {tap} ({what}): {UIManager.Instance.InputBlockCount} block(s) held with nothing running");
        }
        if (!InMenu) battles += BackToMenu();
        // The player stops tapping at random and answers what is left.
        MenuQueueDriver.Settle(_host);
        PopupManager.Instance!.CloseAllPopups();
        Assert.True(_host.RunUntil(Quiet, 3000), "the menu never came to rest after the taps");
        output.WriteLine($"{taps} taps, {battles} trip(s) into a battle; last taps: {string.Join(", ", trace.TakeLast(20))}");
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);
        Assert.Empty(leaks);
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
        Assert.Empty(_host.Errors);
    }

    /// <summary>A tap that started a run or a duel: the player leaves it for the menu again. Returns 1 per trip.</summary>
    private int BackToMenu()
    {
        Assert.True(_host.RunUntil(() => InMenu || InBattle, 3000), "a tap left the menu for nowhere");
        if (InMenu) return 0;
        _host.Step(30);
        LoadingManager.Instance!.LoadScene(MetaSceneBuilder.SceneName, true, null, null);
        _host.Step();
        Assert.True(_host.RunUntil(() => InMenu, 3000), "the menu did not open again after a battle");
        return 1;
    }
}

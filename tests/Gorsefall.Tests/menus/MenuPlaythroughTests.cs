using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Loading;
using Meta;
using Objective;
using Savables;
using Tutorial;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// A new player from the first launch: the stage 0 battle, then every menu entry answered as a player would (unlock
/// popups claimed, tutorial copies pressed, the forced play taken), runs played from the battle panel, until every
/// menu tutorial is behind them; the save written, read back and checked at each return to the menu.
/// </summary>
public sealed class MenuPlaythroughTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly TestHost _host;

    public MenuPlaythroughTests(ITestOutputHelper output)
    {
        this.output = output;
        // A pinned seed and timers on the stepped clock: every invocation plays the same runs to the same ends.
        _host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });
        MenuProgress.UseSteppedClock();
    }

    public void Dispose()
    {
        _host.Dispose();
        MenuProgress.RestoreClock();
    }

    private static bool InMenu() => LoadingManager.Instance is { State: LoadingState.Idle } && SceneManager.IsLoaded(MetaSceneBuilder.SceneName)
        && MetaSceneBuilder.Last?.NavBar.CurrentPanel != null;

    private static bool InBattle() => LoadingManager.Instance is { State: LoadingState.Idle } && SceneManager.IsLoaded(GameSceneBuilder.SceneName)
        && GameSceneBuilder.Last != null;

    /// <summary>Plays the loaded battle to its end popup and presses continue.</summary>
    private void PlayRunToMenu(string what)
    {
        Assert.True(_host.RunUntil(InBattle, 2000),
            what + ": no battle; loaded: " + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)) + "; errors: " + string.Join(" | ", _host.Errors));
        var player = new StagePlayer();
        long frame = 0;
        // A later stage lost without talents or champions runs its full length: about 45,000 frames at stage 4.
        var stalled = false;
        while (!player.Done && frame < 80_000 && !(stalled = player.Stalled(frame)))
        {
            _host.Step();
            frame++;
            var (press, _) = player.Decide(frame);
            if (press == null) continue;
            _host.Click(StagePlayer.ScreenPoint(press));
            frame += 2;
        }
        Assert.True(player.Done, $"{what}: the run did not end in {frame} frames ({(stalled ? "stalled" : "still changing")}); " +
                                 $"last steps: {string.Join(", ", player.Log.TakeLast(8))}; errors: {string.Join(" | ", _host.Errors)}");
        var end = PopupManager.Instance!.GetPopup<GameOverPopup>()!;
        output.WriteLine($"{what}: {(end.Win ? "won" : "lost")} in {frame} frames");
        _host.Click(StagePlayer.ScreenPoint(end.Node.FindInDescendants("Continue")!));
        _host.Step(2);
        Assert.True(_host.RunUntil(InMenu, 2000), what + ": the run's end did not land in the menu");
    }

    /// <summary>What the save must keep across a restart.</summary>
    private static string Snapshot() => string.Join("; ",
        "stage " + Get<StageData>().GetCurrentStage(),
        "gold " + Get<BalanceData>().GetBalance(BalanceType.Gold),
        "gems " + Get<BalanceData>().GetBalance(BalanceType.Gem),
        "talents " + Get<TalentData>().GetTotalBoughtTalentCount(),
        "hero level " + Get<HeroData>().GetSelectedHeroLevel(),
        "unlocked " + string.Join(",", Enum.GetValues<Meta.Unlockables.UnlockableType>().Where(Get<UnlockableData>().IsFeatureUnlocked)),
        "tutorials " + string.Join(",", Enum.GetValues<MetaTutorialType>().Where(Get<MetaTutorialData>().IsTutorialComplete)),
        "equipped " + string.Join(",", MenuPlayer.ChampionsByRarity().Select(c => c.GetId()).Where(Get<ChampionData>().IsChampionEquipped)));

    /// <summary>Writes every record, reads the save file back as a restart would and opens the menu on it.</summary>
    private void Restart()
    {
        var before = Snapshot();
        SaveLoadManager.SaveAllDirty();
        SaveLoadManager.Savables.Clear();
        ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();
        Assert.Equal(before, Snapshot());
        LoadingManager.Instance!.LoadScene(MetaSceneBuilder.SceneName, true, null, null);
        _host.Step();
        Assert.True(_host.RunUntil(InMenu, 2000), "the menu did not open again");
    }

    private static T Get<T>() where T : Savable, new() => SaveLoadManager.GetSavable<T>()!;

    private static readonly MetaTutorialType[] Guided = [MetaTutorialType.Talent, MetaTutorialType.Shop, MetaTutorialType.Champion, MetaTutorialType.Heroes];

    [Fact]
    public void A_new_player_is_walked_from_the_first_launch_through_every_menu_tutorial()
    {
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        PlayRunToMenu("stage 0");
        var runs = 1;
        var shown = new List<string>();
        while (runs < 14)
        {
            Restart();
            var seen = MenuQueueDriver.Settle(_host);
            shown.AddRange(seen);
            output.WriteLine($"menu at stage {Get<StageData>().GetCurrentStage()}: {string.Join(", ", seen)}");
            if (!InMenu())
            {
                // The forced play took the player into the next run.
                PlayRunToMenu("forced run " + runs++);
                continue;
            }
            Assert.Equal(0, UIManager.Instance!.InputBlockCount);
            Assert.False(MetaTutorialManager.Instance.IsRunning);
            if (Guided.All(Get<MetaTutorialData>().IsTutorialComplete)) break;
            // Champions come from chests; with the feature open, the player has found one.
            if (Get<UnlockableData>().IsFeatureUnlocked(Meta.Unlockables.UnlockableType.Champion) && !Get<ChampionData>().HasUnequippedChampion()
                && !Get<MetaTutorialData>().IsTutorialComplete(MetaTutorialType.Champion))
            {
                new Reward(MenuPlayer.ChampionsByRarity()[^1].BalanceType, 1, false).Gain(false, true);
                continue;
            }
            PressPlay();
            PlayRunToMenu("run " + runs++);
        }
        foreach (var type in Guided) Assert.True(Get<MetaTutorialData>().IsTutorialComplete(type), type + " was never walked through");
        Assert.True(Get<TalentData>().GetTotalBoughtTalentCount() >= 1);
        Assert.True(Get<HeroData>().GetSelectedHeroLevel() >= 1);
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);
        Assert.Empty(_host.Errors);
    }

    /// <summary>Ten runs between the rows, starting at stages 4, 6 and 8 (a won run moves on), with a league duel after every second run.</summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(6, 3)]
    [InlineData(8, 3)]
    public void More_runs_and_duels_across_the_stages_each_back_in_a_menu_that_settles_with_input_free(int stage, int runs)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        // A player past the tutorials who spent what the earlier stages gave: talents bought, the hero levelled,
        // common champions equipped; every menu tutorial done.
        StagePlayer.ReachStage(stage);
        foreach (var type in Guided) Get<MetaTutorialData>().OnTutorialComplete(type);
        MenuPlayer.Grant(BalanceType.Gold, 400.0 * stage * stage);
        Get<TalentData>().BuyAllAvailableTalents();
        var heroes = Get<HeroData>();
        var hero = heroes.GetSelectedHeroId();
        heroes.GainHeroXp(200.0 * stage);
        while (heroes.GetCurrentXp(hero) >= HeroData.GetXpRequirement(heroes.GetHeroLevel(hero)) && heroes.TryLevelUpHero(hero)) { }
        new Reward(BalanceType.RandomCommon, stage - 1, false).Gain(false, false);
        var champions = Get<ChampionData>();
        foreach (var champion in MenuPlayer.ChampionsByRarity().Select(c => c.GetId()).Where(champions.IsOwned)) champions.TryEquipChampion(champion);
        SceneManager.LoadScene(Program.StartScene);
        Assert.True(_host.RunUntil(InMenu, 2000), "start-up never reached the menu");
        var stages = new HashSet<int>();
        var duels = 0;
        for (var run = 0; run < runs; run++)
        {
            var seen = MenuQueueDriver.Settle(_host);
            output.WriteLine($"menu at stage {Get<StageData>().GetCurrentStage()}: {string.Join(", ", seen)}");
            Assert.True(InMenu());
            Assert.Equal(0, UIManager.Instance!.InputBlockCount);
            stages.Add(Get<StageData>().GetCurrentStage());
            PressPlay();
            PlayRunToMenu($"run {run} at stage {Get<StageData>().GetCurrentStage()}");
            Restart();
            if (run % 2 == 0) continue;
            MenuQueueDriver.Settle(_host);
            var wins = Get<LeagueData>().State == LeagueState.Started ? Get<LeagueData>().Self.WinCount : 0;
            var won = PlayDuelFromTheLeague($"duel {duels++}");
            Restart();
            Assert.Equal(LeagueState.Started, Get<LeagueData>().State);
            Assert.Equal(wins + (won ? 1 : 0), Get<LeagueData>().Self!.WinCount);
        }
        MenuQueueDriver.Settle(_host);
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
        Assert.Equal(runs / 2, duels);
        Assert.True(duels >= 1);
        output.WriteLine("stages played: " + string.Join(", ", stages.Order()));
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);
        Assert.Empty(_host.Errors);
    }

    private static bool InDuel() => LoadingManager.Instance is { State: LoadingState.Idle } && SceneManager.IsLoaded(PvpSceneBuilder.SceneName);

    /// <summary>From the battle panel's league entry: join (the first time), enter a duel, play it, continue to the menu.</summary>
    private bool PlayDuelFromTheLeague(string what)
    {
        var nav = MetaSceneBuilder.Last!.NavBar;
        if (nav.CurrentPanel is not BattlePanel) Click(nav.navBarItems[NavBar.Battle].Node, 10);
        var entries = nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!;
        Click(entries.leagueNotification!.Parent!, 30);
        if (PopupManager.Instance!.OpenPopups[^1] is LeagueCooldownPopup join)
        {
            Assert.True(join.joinEnabledGo!.ActiveInHierarchy, what + ": the league cannot be joined");
            Click(join.joinEnabledGo, 2);
            _host.StepSeconds(LeagueCooldownPopup.MaxConnectSeconds + 0.6f);
        }
        var table = Assert.IsType<LeagueActivePopup>(PopupManager.Instance.OpenPopups[^1]);
        Click(table.Node.FindInDescendants("Enter")!, 2);
        Assert.True(_host.RunUntil(InDuel, 2000), what + ": no duel");
        var player = new DuelPlayer();
        for (long frame = 0; !player.Done && frame < 120_000; frame++)
        {
            _host.Step();
            if (player.Decide(frame) is not { } press) continue;
            _host.Click(DuelPlayer.ScreenPoint(press));
            frame += 2;
        }
        Assert.True(player.Done, what + ": no duel result");
        var won = player.Result!.Win;
        output.WriteLine($"{what}: {(won ? "won" : "lost")}");
        Click(player.Result.Node.FindInDescendants("ContinueButton")!, 2);
        Assert.True(_host.RunUntil(InMenu, 2000), what + ": the duel's end did not land in the menu");
        return won;
    }

    private void Click(Node node, int frames)
    {
        _host.Click(Gorsefall.Engine.UI.UISystem.ScreenCenter(node));
        _host.Step(frames);
    }

    /// <summary>Back to the battle tab where a lesson left another open, and play.</summary>
    private void PressPlay()
    {
        var nav = MetaSceneBuilder.Last!.NavBar;
        if (nav.CurrentPanel is not BattlePanel)
        {
            _host.Click(Gorsefall.Engine.UI.UISystem.ScreenCenter(nav.navBarItems[NavBar.Battle].Node));
            _host.Step(10);
        }
        var battle = Assert.IsType<BattlePanel>(nav.CurrentPanel);
        _host.Click(UISystemPoint(battle.playButton!));
        _host.Step(2);
    }

    private static System.Numerics.Vector2 UISystemPoint(Node node) => Gorsefall.Engine.UI.UISystem.ScreenCenter(node.GetBehaviourInChildren<CustomButton>()!.Node);
}

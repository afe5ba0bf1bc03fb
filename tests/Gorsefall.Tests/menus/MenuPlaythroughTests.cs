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
public sealed class MenuPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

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
        while (!player.Done && frame < 40_000)
        {
            _host.Step();
            frame++;
            var (press, _) = player.Decide(frame);
            if (press == null) continue;
            _host.Click(StagePlayer.ScreenPoint(press));
            frame += 2;
        }
        Assert.True(player.Done, what + ": the run did not end");
        var end = PopupManager.Instance!.GetPopup<GameOverPopup>()!;
        output.WriteLine($"{what}: {(end.Win ? "won" : "lost")}");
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

    [Theory]
    [InlineData(6, 10)]
    public void More_runs_across_the_stages_each_back_in_a_menu_that_settles_with_input_free(int stage, int runs)
    {
        Program.RegisterScenes();
        AppServices.Ensure();
        // A player past the tutorials: every menu tutorial done, a champion equipped.
        StagePlayer.ReachStage(stage);
        foreach (var type in Guided) Get<MetaTutorialData>().OnTutorialComplete(type);
        SceneManager.LoadScene(Program.StartScene);
        Assert.True(_host.RunUntil(InMenu, 2000), "start-up never reached the menu");
        var stages = new HashSet<int>();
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
        }
        MenuQueueDriver.Settle(_host);
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
        output.WriteLine("stages played: " + string.Join(", ", stages.Order()));
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);
        Assert.Empty(_host.Errors);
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

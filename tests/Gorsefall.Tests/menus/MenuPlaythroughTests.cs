using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Loading;
using Meta;
using Objective;
using Savables;
using UI;
using UI.Meta;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// A new player from the first launch: the stage 0 battle, the menu, a hero level-up, a talent, a champion equipped,
/// the next run from the battle panel and back to the menu, with the save written, read back and checked between steps.
/// </summary>
public sealed class MenuPlaythroughTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestHost _host = new(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 4 });

    public void Dispose() => _host.Dispose();

    private void Tap(Gorsefall.Engine.Scenes.Node node)
    {
        Assert.True(node.ActiveInHierarchy, $"'{node.Name}' is not shown");
        _host.Click(StagePlayer.ScreenPoint(node));
        _host.Step(2);
    }

    private bool InMenu() => LoadingManager.Instance is { State: LoadingState.Idle } && SceneManager.IsLoaded(MetaSceneBuilder.SceneName)
        && MetaSceneBuilder.Last?.NavBar.CurrentPanel is BattlePanel;

    /// <summary>Plays the loaded battle to its end popup and presses continue.</summary>
    private void PlayRunToMenu(string what)
    {
        Assert.True(_host.RunUntil(() => SceneManager.IsLoaded(GameSceneBuilder.SceneName) && GameSceneBuilder.Last != null, 2000),
            what + ": no battle; loaded: " + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)) + "; loader " + LoadingManager.Instance?.State + "; errors: " + string.Join(" | ", _host.Errors));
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
        Tap(end.Node.FindInDescendants("Continue")!);
        Assert.True(_host.RunUntil(InMenu, 2000), what + ": the run's end did not land in the menu");
        output.WriteLine($"{what}: the menu showed " + string.Join(", ", MenuQueueDriver.Settle(_host)));
    }

    /// <summary>Writes every record, reads the save file back as a restart would and opens the menu on it.</summary>
    private void Restart()
    {
        SaveLoadManager.SaveAllDirty();
        SaveLoadManager.Savables.Clear();
        ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();
        LoadingManager.Instance!.LoadScene(MetaSceneBuilder.SceneName, true, null, null);
        _host.Step();
        Assert.True(_host.RunUntil(InMenu, 2000), "the menu did not open again");
        MenuQueueDriver.Settle(_host);
    }

    private static T Get<T>() where T : Savable, new() => SaveLoadManager.GetSavable<T>()!;

    [Fact]
    public void A_new_player_plays_the_first_battle_spends_in_the_menu_and_plays_the_next_run_from_it()
    {
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        PlayRunToMenu("stage 0");
        Assert.Equal(1, Get<StageData>().GetCurrentStage());
        Restart();
        Assert.Equal(1, Get<StageData>().GetCurrentStage());
        var parts = MetaSceneBuilder.Last!;
        var gold = Get<BalanceData>().GetBalance(BalanceType.Gold);
        output.WriteLine($"after stage 0: gold {gold}, gems {Get<BalanceData>().GetBalance(BalanceType.Gem)}, xp {Get<HeroData>().GetCurrentXp(null)}");

        // A hero level-up, its missing XP paid in gems (a gem pack's worth the player bought).
        MenuPlayer.Grant(BalanceType.Gem, 500);
        Tap(parts.NavBar.navBarItems[NavBar.Heroes].Node);
        var heroes = Assert.IsType<HeroPanel>(parts.NavBar.CurrentPanel);
        Tap(heroes.GetSelectedHeroCard()!.Node);
        _host.Step(10);
        var heroPopup = PopupManager.Instance!.GetPopup<HeroPopup>()!;
        Tap(heroPopup.levelUpGo!);
        Assert.Equal(1, Get<HeroData>().GetSelectedHeroLevel());
        PopupManager.Instance.CloseAllPopups();
        _host.Step(20);
        Restart();
        Assert.Equal(1, Get<HeroData>().GetSelectedHeroLevel());

        // A talent bought with the battle's gold.
        MenuPlayer.Grant(BalanceType.Gold, Math.Max(0, 100 - Get<BalanceData>().GetBalance(BalanceType.Gold)));
        Tap(MetaSceneBuilder.Last!.NavBar.navBarItems[NavBar.Talents].Node);
        var talents = Assert.IsType<TalentsPanel>(MetaSceneBuilder.Last.NavBar.CurrentPanel);
        Tap(talents.talentButtons[0].Node);
        _host.Step(20);
        Assert.Equal(1, Get<TalentData>().GetTotalBoughtTalentCount());
        Assert.Equal(0, UIManager.Instance!.InputBlockCount);
        Restart();
        Assert.Equal(1, Get<TalentData>().GetTalentLevel(0));

        // A champion found in a chest, then equipped from its tile.
        var champion = MenuPlayer.ChampionsByRarity()[^1];
        new Reward(champion.BalanceType, 1, false).Gain(false, true);
        Tap(MetaSceneBuilder.Last!.NavBar.navBarItems[NavBar.Champions].Node);
        var champions = Assert.IsType<ChampionsPanel>(MetaSceneBuilder.Last.NavBar.CurrentPanel);
        Tap(champions.Tiles[champion.GetId()].Item.Node);
        _host.Step(10);
        var info = PopupManager.Instance!.GetPopup<ChampionInfoPopup>()!;
        Tap(info.equipButton!);
        _host.Step(20);
        Assert.True(Get<ChampionData>().IsChampionEquipped(champion.GetId()));
        Assert.True(champions.equippedChampions[0].Node.ActiveSelf);
        Restart();
        Assert.True(Get<ChampionData>().IsChampionEquipped(champion.GetId()));

        // The next run, from the battle panel, and back.
        var attempts = Get<StageData>().GetAttempt();
        var battle = Assert.IsType<BattlePanel>(MetaSceneBuilder.Last!.NavBar.CurrentPanel);
        Tap(battle.playButton!);
        Assert.Equal(attempts + 1, Get<StageData>().GetAttempt());
        PlayRunToMenu("stage 1");
        Restart();
        Assert.True(Get<StageData>().GetCurrentStage() >= 1);
        Assert.True(Get<ChampionData>().IsChampionEquipped(champion.GetId()));
        Assert.Equal(1, Get<TalentData>().GetTotalBoughtTalentCount());
        foreach (var e in _host.Errors) output.WriteLine("error: " + e);
        Assert.Empty(_host.Errors);
    }
}

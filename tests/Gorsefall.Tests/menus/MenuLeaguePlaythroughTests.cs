using Gorsefall.Engine.Scenes;
using Meta;
using Gorsefall.Scenes;
using Gorsefall.Tests.Scenes;
using Savables;
using UI;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>
/// The same player's league: joins from the battle panel, enters a duel from the table, plays it to its result,
/// comes back to the menu and finds the table moved, and at the league's end claims its result and finds the wait
/// for the next league, with the save written, read back and checked between steps.
/// </summary>
public sealed class MenuLeaguePlaythroughTests : IDisposable
{
    private Progression.FakeClock _clock = null!;
    private readonly MenuHost _menu;

    public MenuLeaguePlaythroughTests()
    {
        _menu = new MenuHost(() =>
        {
            _clock = MenuProgress.UseClock();
            MenuPlayer.Seasoned();
        });
    }

    public void Dispose()
    {
        MenuProgress.RestoreClock();
        _menu.Dispose();
        CustomUtility.GlobalRandom.Reset();
    }

    private static LeagueData League => MenuHost.Record<LeagueData>();

    private void Restart()
    {
        Progression.ProgressionWorld.ReadSaveBack();
        SceneManager.LoadScene(MetaSceneBuilder.SceneName);
        _menu.Step(3);
        Assert.IsType<BattlePanel>(MenuHost.Nav.CurrentPanel);
    }

    private static Node LeagueEntry => MenuHost.Nav.CurrentPanel!.Node.GetBehaviour<BattlePanelEntries>()!.leagueNotification!.Parent!;

    private T OpenLeague<T>() where T : CustomPopup
    {
        _menu.Tap(LeagueEntry);
        _menu.Seconds(0.5f);
        return Assert.IsType<T>(PopupManager.Instance!.OpenPopups[^1]);
    }

    private static (string Name, int Wins)[] Table() => League.PlayersInfo.Select(p => (p.name ?? "", p.WinCount)).ToArray();

    [Fact]
    public void Joining_a_league_and_playing_a_duel_moves_the_table_across_restarts()
    {
        // Join from the battle panel.
        var join = OpenLeague<LeagueCooldownPopup>();
        _menu.Tap(join.joinEnabledGo!);
        _menu.Seconds(LeagueCooldownPopup.MaxConnectSeconds + 0.6f);
        var table = Assert.IsType<LeagueActivePopup>(PopupManager.Instance!.OpenPopups[^1]);
        Assert.Equal(LeagueData.PlayerCountPerLeague, table.PlayerItems.Count);
        var joined = Table();
        Restart();
        Assert.Equal(LeagueState.Started, League.State);
        Assert.Equal(joined, Table());
        Assert.Equal(0, League.Self.WinCount);

        // Two days on every rival has won (each plays three hours or more by then); the player enters a duel from the table.
        _clock.Advance(TimeSpan.FromHours(48));
        table = OpenLeague<LeagueActivePopup>();
        var before = Table();
        Assert.True(before.Sum(r => r.Wins) > 0, "the bots played no duels in two days");
        Assert.Equal(before.Select(r => r.Wins), table.PlayerItems.Select(r => r.Info!.WinCount));
        _menu.Tap(table.Node.FindInDescendants("Enter")!);
        _menu.Seconds(LeagueActivePopup.MaxConnectSeconds + 0.2f);
        Assert.True(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        Assert.False(string.IsNullOrEmpty(League.CurrentOpponentName));

        var player = new DuelPlayer();
        for (long frame = 0; !player.Done && frame < 120_000; frame++)
        {
            _menu.Step();
            if (player.Decide(frame) is { } press)
            {
                _menu.Host.Click(DuelPlayer.ScreenPoint(press));
                frame += 2;
            }
        }
        Assert.True(player.Done, "no duel result");
        var result = player.Result!;
        Assert.Equal(result.Win ? "Victory" : "Defeat", result.resultTmp!.Text);
        var self = League.Self;
        Assert.Equal(result.Win ? 1 : 0, self.WinCount);
        Assert.Equal((self.index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            result.PlayerItems.Single(r => r.Info!.isSelf).positionTmp!.Text);
        var afterDuel = Table();
        var place = self.index;

        _menu.Host.Click(DuelPlayer.ScreenPoint(result.Node.FindInDescendants("ContinueButton")!));
        for (var i = 0; i < 300 && !SceneManager.IsLoaded(MetaSceneBuilder.SceneName); i++) _menu.Step();
        Assert.True(SceneManager.IsLoaded(MetaSceneBuilder.SceneName));
        Assert.False(SceneManager.IsLoaded(PvpSceneBuilder.SceneName));
        _menu.Step(3);

        // Back in the menu after a restart: the result is kept and the table shows it.
        Restart();
        Assert.Equal(afterDuel, Table());
        Assert.Equal(result.Win ? 1 : 0, League.Self.WinCount);
        Assert.Equal(place, League.Self.index);
        if (result.Win)
            Assert.True(place <= before.ToList().FindIndex(r => r.Name == self.name), "a won duel never moves the player down");
        table = OpenLeague<LeagueActivePopup>();
        var shown = table.PlayerItems.Single(r => r.Info!.isSelf);
        Assert.Equal(place, table.PlayerItems.ToList().IndexOf(shown));
        Assert.Equal(League.Self.WinCount.ToString(System.Globalization.CultureInfo.InvariantCulture), table.selfItem!.winsTmp!.Text);
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.6f);

        // Later on the last day, with the league still running: the table reopened shows the bots' wins as they stand.
        _clock.Advance(TimeSpan.FromHours(20));
        table = OpenLeague<LeagueActivePopup>();
        Assert.True(League.PlayersInfo.Sum(p => p.WinCount) >= afterDuel.Sum(r => r.Wins), "a table lost wins");
        Assert.Equal(League.PlayersInfo.Select(p => p.WinCount), table.PlayerItems.Select(r => r.Info!.WinCount));
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(LeagueState.Started, League.State);
        Assert.Equal(result.Win ? 1 : 0, League.Self.WinCount);

        // The league runs out: its result from the entry, claimed, then the day's wait for the next one.
        _clock.Advance(TimeSpan.FromHours(5));
        var end = OpenLeague<LeagueRewardPopup>();
        Assert.Equal(LeagueState.Ended, League.State);
        var held = League.UnclaimedRewards?.Sum(r => r.balanceType == BalanceType.Gem ? r.amount : 0) ?? 0;
        var gems = MenuHost.Record<BalanceData>().GetBalance(BalanceType.Gem);
        for (var i = 0; i < 900 && !end.Settled; i++) _menu.Step();
        Assert.True(end.Settled, "the result never offered its button");
        _menu.Tap(end.Node.FindInDescendants("ClaimButton")!);
        _menu.Seconds(1f);
        Assert.Equal(LeagueState.NotStarted, League.State);
        PopupManager.Instance!.CloseAllPopups();
        _menu.Seconds(0.6f);
        Restart();
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.Equal(gems + held, MenuHost.Record<BalanceData>().GetBalance(BalanceType.Gem));
        var next = OpenLeague<LeagueCooldownPopup>();
        Assert.StartsWith(LeagueCooldownPopup.AvailableInText, next.remainingTimeTmp!.Text);
        Assert.True(next.joinDisabledGo!.ActiveSelf);
    }
}

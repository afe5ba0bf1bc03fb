using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Progression;
using Savables;
using UI;

namespace Gorsefall.Tests.Interface.Battle.Popups;

public sealed class LeagueEndgamePopupTests : IDisposable
{
    private readonly ProgressionWorld _w = new();
    private readonly TestHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _w.Dispose();
    }

    private LeagueData League => _w.Get<LeagueData>();

    private LeagueEndgamePopup Show(bool win)
    {
        var popup = LeagueTemplates.LeagueEndgamePopup().GetBehaviour<LeagueEndgamePopup>()!;
        _host.Step();
        popup.Initialize(win);
        for (var i = 0; i < 600 && !popup.Settled; i++) _host.Step();
        Assert.True(popup.Settled, "the result's sequence never ended");
        return popup;
    }

    private float RowY(LeagueEndgamePopup popup, PvpPlayerInfo info) => popup.PlayerItems.Single(r => r.Info == info).Node.AnchoredPosition.Y;

    [Theory]
    // the leading bot's wins, the user's wins before the duel, the duel's result -> the user's place before and after
    [InlineData(1, 1, true, 1, 0)]   // a win passes the bot it was level with
    [InlineData(2, 1, true, 1, 1)]   // a win that only draws level keeps the place
    [InlineData(1, 1, false, 1, 1)]  // a loss keeps it too
    [InlineData(0, 1, false, 0, 0)]
    public void The_result_is_recorded_and_the_user_row_ends_at_its_new_place(double botWins, int userWins, bool win, int before, int after)
    {
        _w.Random.Next.Enqueue(99);
        League.StartLeague();
        var bot = League.PlayersInfo[1];
        bot.baseWinCount = botWins + 1;
        League.UpdatePlayersInfoList();
        for (var i = 0; i < userWins; i++) League.OnPvPEnd(true);
        bot.baseWinCount = botWins;
        League.UpdatePlayersInfoList();
        Assert.Equal(before, League.Self.index);

        var popup = Show(win);

        Assert.Equal(win ? "Victory" : "Defeat", popup.resultTmp!.Text);
        Assert.Equal(userWins + (win ? 1 : 0), League.Self.WinCount);
        Assert.Equal(after, League.Self.index);
        Assert.Equal(LeagueData.PlayerCountPerLeague, popup.PlayerItems.Count);
        Assert.Equal(after * popup.rowStep, RowY(popup, League.Self));
        Assert.Equal(League.PlayersInfo.IndexOf(bot) * popup.rowStep, RowY(popup, bot));
        Assert.Equal((after + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            popup.PlayerItems.Single(r => r.Info == League.Self).positionTmp!.Text);
        Assert.True(popup.continueCg!.Interactable);
    }

    [Fact]
    public void A_win_that_lifts_the_user_two_places_reorders_every_row_from_the_table_kept_before_the_result()
    {
        _w.Random.Next.Enqueue(99);
        League.StartLeague();
        var table = League.PlayersInfo;
        // Two bots level with the user but ahead of it in the table, one well ahead.
        table[1].baseWinCount = 6;
        table[2].baseWinCount = table[3].baseWinCount = 4;
        League.UpdatePlayersInfoList();
        for (var i = 0; i < 3; i++) League.OnPvPEnd(true);
        League.PlayersInfo[1].baseWinCount = League.PlayersInfo[2].baseWinCount = 3;
        League.UpdatePlayersInfoList();
        Assert.Equal(3, League.Self.index);
        var before = League.PlayersInfo.ToList();

        var popup = Show(true);

        Assert.Equal(1, League.Self.index);
        // Each row still shows the entry it was built for and stands at that entry's new place: no place twice.
        for (var i = 0; i < before.Count; i++)
        {
            Assert.Same(before[i], popup.PlayerItems[i].Info);
            Assert.Equal(before[i].index * popup.rowStep, popup.PlayerItems[i].Node.AnchoredPosition.Y);
        }
        Assert.Equal(before.Count, popup.PlayerItems.Select(r => r.Node.AnchoredPosition.Y).Distinct().Count());
        Assert.Equal("2", popup.PlayerItems.Single(r => r.Info == League.Self).positionTmp!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_running_league_the_result_shows_alone(bool endedDuringTheDuel)
    {
        if (endedDuringTheDuel)
        {
            League.StartLeague();
            _w.Clock.Advance(TimeSpan.FromSeconds(LeagueData.LeagueDuration + 60));
            Assert.Equal(LeagueState.Ended, League.UpdateAndGetLeagueState());
        }
        var table = League.PlayersInfo.Select(p => (p.name, p.WinCount, p.index, p.rankChange)).ToList();
        var popup = Show(true);
        Assert.Empty(popup.PlayerItems);
        Assert.Equal("Victory", popup.resultTmp!.Text);
        Assert.Equal(0, popup.leaderboardCg!.Alpha);
        Assert.Equal(endedDuringTheDuel ? LeagueState.Ended : LeagueState.NotStarted, League.State);
        // The win counts nowhere: the ended table keeps its final places and marks.
        Assert.Equal(table, League.PlayersInfo.Select(p => (p.name, p.WinCount, p.index, p.rankChange)));
    }

    /// <summary>The user's own row shows a long name after its mark; the name is cut before the row's marks rather than under them.</summary>
    [Theory]
    [InlineData("WWWWWWWWWWWWWWWW")]
    [InlineData("Gorsefallchamp99")]
    public void A_long_own_name_stays_clear_of_the_row_marks(string name)
    {
        _w.Get<UserData>().ChangeName(name);
        League.StartLeague();
        var popup = Show(true);
        var self = popup.PlayerItems.Single(r => r.Info == League.Self);
        Assert.Contains(name, self.nameTmp!.Text);
        var marks = Scenes.DrawnFrame.OnScreen(self.chestGo!);
        Assert.True(Scenes.DrawnFrame.ShownWords(self.nameTmp).XMax < marks.X, $"'{self.nameTmp.Text}' runs under the row's marks at {marks.X}");
    }
}

/*
 * Drives a league from joining to claiming: one user and nine simulated bots share a table, which
 * is sorted by wins and decides rewards and promotion. StartLeague seats the players, results and
 * the clock move the win counts, and ClaimRewardsAndReset or ResetLeague clears an ended league so
 * another can start. State changes with time are noticed when the league is asked or given a
 * result, so tests move the world's clock first and then call. Random choices come from a scripted
 * queue whose values must be enqueued in the order the code draws them. PvpPlayerInfo is also
 * tested alone, with hours counted from the league's start.
 */
using CustomUtility;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class LeagueTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private LeagueData League => _w.Get<LeagueData>();

    /// <summary>
    /// Midnight, so an hour offset from the start is also the hour of the day.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 0, 0, 0);

    /// <summary>
    /// Keeps null apart from an empty list: null gives "none", an empty list gives an empty string.
    /// </summary>
    private static string Text(IEnumerable<Reward>? rewards) =>
        rewards == null ? "none" : string.Join(" ", rewards.Select(r => $"{r.balanceType}:{r.amount}"));

    /// <summary>
    /// The cases sit on both sides of each border: up to 4 gives three rivals, 5 to 29 two, and 30
    /// or more one.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 1)]
    [InlineData(99, 1)]
    public void A_new_league_seats_the_user_first_and_nine_bots_with_one_to_three_rivals(int roll, int rivals)
    {
        Assert.True(League.CanJoin());
        // Queued before StartLeague, where the number of rivals is the first draw taken.
        _w.Random.Next.Enqueue(roll);

        Assert.True(League.StartLeague());

        var table = League.PlayersInfo;
        Assert.Equal(10, table.Count);
        Assert.True(table[0].isSelf);
        Assert.Equal("Tester", table[0].name);
        Assert.Single(table, p => p.isSelf);
        // The float draws of the scripted source are the range's low end: about 0.9 for a rival's ratio, 0 for the rest.
        Assert.Equal(rivals, table.Count(p => !p.isSelf && p.WinMatchRatio > 0.85));
        Assert.Equal(LeagueState.Started, League.UpdateAndGetLeagueState());
        Assert.False(League.CanJoin());
    }

    [Fact]
    public void A_bot_is_active_six_to_nine_hours_never_in_the_small_hours()
    {
        // Replaces the scripted source with a seeded one, so the 300 bots differ from each other
        // but are the same on every run.
        GlobalRandom.Source = new SystemRandomSource(new Random(7));
        for (var i = 0; i < 300; i++)
        {
            var bot = new PvpPlayerInfo();
            bot.Initialize(false, i % 2 == 0);
            var hours = bot.AvailableHours;
            Assert.InRange(hours.Count, 6, 9);
            Assert.Equal(hours.Count, hours.Distinct().Count());
            // The days hold 1 to 2, 2 to 3 and 3 to 4 hours, which add up to the 6 to 9 checked
            // above.
            for (var day = 0; day < 3; day++)
                Assert.InRange(hours.Count(h => h / 24 == day), day + 1, day + 2);
            // Hours run on across the days, so 27 is 03:00 on the second day and is not allowed.
            Assert.All(hours, h => Assert.False(h % 24 is >= 3 and <= 7, $"hour {h}"));
            // The hourly rate times the active hours is the total of flat wins: 3 to 7 for a
            // rival, 1 to 3 for the others. The 1e-9 absorbs rounding in the division.
            Assert.InRange(bot.FlatWinsPerHour * hours.Count, i % 2 == 0 ? 3 - 1e-9 : 1 - 1e-9, i % 2 == 0 ? 7 + 1e-9 : 3 + 1e-9);
            // The two ranges do not meet, which is why other tests can pick out rivals with a
            // ratio above 0.85.
            Assert.InRange(bot.WinMatchRatio, i % 2 == 0 ? 0.9f : 0, i % 2 == 0 ? 1.2 : 0.8);
        }
    }

    [Theory]
    [InlineData(new[] { 9, 10 }, 8.5, 10.25, 1.25)]
    [InlineData(new[] { 10, 9 }, 8.5, 10.25, 1.25)]
    [InlineData(new[] { 9, 10 }, 9.5, 9.75, 0.25)]
    [InlineData(new[] { 9 }, 10.5, 12, 0)]
    [InlineData(new[] { 9 }, 7, 8.9, 0)]
    [InlineData(new[] { 9 }, 9.5, 9.5, 0)]
    public void Active_hours_count_the_part_that_falls_inside_the_window(int[] hours, double h0, double h1, double active)
    {
        // An active hour h covers h to h + 1. For hours 9 and 10 and the window 8.5 to 10.25, hour
        // 9 counts in full and hour 10 for 0.25, which makes 1.25 in either order.
        Assert.Equal(active, PvpPlayerInfo.Bot(0, 0, hours).ActiveHoursBetween(h0, h1), 9);
    }

    [Theory]
    // ratio, flat per hour, bot's wins, user's wins, active hours in the window, wins after, flat wins after
    [InlineData(1.0, 0.5, 2, 8, 1, 6, 0.5)]    // 6 + 0.5 >= 4: capped at 4 per hour
    [InlineData(1.0, 0.5, 2, 8, 2, 8, 1.0)]    // 3 + 0.5 < 4: the gap closes
    [InlineData(0.5, 1.0, 5, 8, 2, 5, 0)]      // ahead of its target: nothing, not even flat wins
    [InlineData(1.0, 0.5, 0, 0, 1, 0, 0.5)]    // on target: only flat wins
    [InlineData(1.0, 0.5, 0, 0, 0, 0, 0)]      // no active time: nothing (and no 0/0)
    public void A_bot_climbs_to_its_share_of_the_user_wins_at_up_to_four_an_hour(double ratio, double flat, double wins, int userWins,
        int activeHours, double winsAfter, double flatAfter)
    {
        var hours = Enumerable.Range(8, activeHours).ToArray();
        var bot = PvpPlayerInfo.Bot(flat, ratio, hours, wins);

        // The window is at least one hour long even without active hours, so the last case tests
        // missing activity and not an empty window. In the first case the target is 1.0 x 8 = 8
        // and the bot has 2. The gap of 6 in one hour is over the cap, so it gains 4 and ends at
        // 6.
        bot.Simulate(Start, Start.AddHours(8), Start.AddHours(8 + Math.Max(activeHours, 1)), userWins);

        Assert.Equal(winsAfter, bot.baseWinCount, 9);
        Assert.Equal(flatAfter, bot.ExtraWinCount, 9);
        Assert.False(double.IsNaN(bot.baseWinCount));
    }

    [Fact]
    public void A_clock_set_back_gives_no_negative_window()
    {
        var bot = PvpPlayerInfo.Bot(0.5, 1.0, [8, 9], 0);
        // The window ends two hours before it begins, although both active hours lie between the
        // two times.
        bot.Simulate(Start, Start.AddHours(10), Start.AddHours(8), 8);
        Assert.Equal(0, bot.baseWinCount);
        Assert.Equal(0, bot.ExtraWinCount);
    }

    [Fact]
    public void The_table_is_simulated_at_most_every_thirty_seconds_and_a_clock_set_back_waits()
    {
        _w.Random.Next.Enqueue(0);
        League.StartLeague();
        // Gives the bots a user win to chase.
        League.IncreaseWin();
        _w.Clock.Advance(TimeSpan.FromHours(9));
        Assert.True(League.UpdateAndGetPlayersInfo(false).updated);
        // Copied to a list now, because a lazy query would read the players again later and always
        // match.
        var wins = League.PlayersInfo.Select(p => p.baseWinCount + p.ExtraWinCount).ToList();

        _w.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.False(League.UpdateAndGetPlayersInfo(false).updated);
        _w.Clock.Advance(TimeSpan.FromSeconds(-3600));
        // The clock now stands before the last update, and that counts as not yet due.
        Assert.False(League.UpdateAndGetPlayersInfo(false).updated);
        Assert.Equal(wins, League.PlayersInfo.Select(p => p.baseWinCount + p.ExtraWinCount));

        // Forced with the clock behind the last update: no window, nothing gained.
        Assert.True(League.UpdateAndGetPlayersInfo(true).updated);
        Assert.Equal(wins, League.PlayersInfo.Select(p => p.baseWinCount + p.ExtraWinCount));

        // Counted from the first update this is 10 - 3600 + 3630 = 40 seconds, so the thirty are
        // over.
        _w.Clock.Advance(TimeSpan.FromSeconds(3600 + 30));
        Assert.True(League.UpdateAndGetPlayersInfo(false).updated);
    }

    /// <summary>
    /// The first three places go up, except in league 14, the highest one tried here. Last place
    /// goes down from league 7 upwards, while leagues 6 and 0 keep their players.
    /// </summary>
    [Theory]
    // league, place -> rank change
    [InlineData(14, 0, 0)]
    [InlineData(14, 2, 0)]
    [InlineData(14, 9, -1)]
    [InlineData(13, 2, 1)]
    [InlineData(13, 3, 0)]
    [InlineData(7, 9, -1)]
    [InlineData(6, 9, 0)]
    [InlineData(6, 0, 1)]
    [InlineData(0, 9, 0)]
    public void Places_promote_and_demote_by_league(int league, int place, int change)
    {
        _w.Random.Next.Enqueue(99);
        League.ChangeLeague(league);
        League.StartLeague();
        // Works out the places and their rank changes from the current order, without simulating
        // any wins.
        League.UpdatePlayersInfoList();
        Assert.Equal(change, League.PlayersInfo[place].rankChange);
    }

    [Fact]
    public void The_end_of_a_league_holds_the_rewards_of_the_league_played_and_pays_those()
    {
        _w.Random.Next.Enqueue(99); // one rival, row 1
        League.ChangeLeague(5);
        League.StartLeague();
        var rival = League.PlayersInfo.Single(p => p.WinMatchRatio > 0.85);
        rival.baseWinCount = 100; // far above its target: it stands still
        for (var i = 0; i < 5; i++) League.OnPvPEnd(true);
        // A lost duel adds nothing, so five wins remain.
        League.OnPvPEnd(false);
        Assert.Equal(5, League.Self.WinCount);

        _w.Clock.Now = League.LeagueStartTime.AddSeconds(LeagueData.LeagueDuration);
        Assert.Equal(LeagueState.Started, League.UpdateAndGetLeagueState()); // not later than the end yet
        _w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(LeagueState.Ended, League.UpdateAndGetLeagueState());

        Assert.Equal(1, League.Self.index);
        // Second place promotes from league 5 to 6 as soon as the end is noticed, before anything
        // is claimed.
        Assert.Equal(6, League.GetCurrentLeague());
        Assert.Equal("GoldKey:2 SilverKey:3 Gem:275", Text(League.UnclaimedRewards));
        Assert.Equal("GoldKey:2 SilverKey:3 Gem:350", Text(League.GetRankRewards(1))); // the new league's tier
        Assert.True(League.HasNotification());

        var gems = _w.Wallet.GetBalance(BalanceType.Gem);
        Assert.Equal("GoldKey:2 SilverKey:3 Gem:275", Text(League.ClaimRewardsAndReset()));
        Assert.Equal(gems + 275, _w.Wallet.GetBalance(BalanceType.Gem));
        Assert.Equal(LeagueState.NotStarted, League.State);
        Assert.Empty(League.PlayersInfo);
        Assert.Null(League.UnclaimedRewards);
    }

    /// <summary>
    /// Places from the sixth on get null and not an empty list, hence "none".
    /// </summary>
    [Theory]
    [InlineData(0, "SGradeKey:1 GoldKey:3 SilverKey:4 Gem:300")]
    [InlineData(2, "GoldKey:1 SilverKey:2 Gem:100")]
    [InlineData(3, "SilverKey:2 Gem:50")]
    [InlineData(4, "SilverKey:1 Gem:25")]
    [InlineData(5, "none")]
    [InlineData(9, "none")]
    public void Rank_rewards_by_place_in_the_first_tier(int rank, string rewards)
    {
        Assert.Equal(rewards, Text(League.GetRankRewards(rank)));
    }

    [Theory]
    [InlineData(3.5, false)]
    [InlineData(3.999, false)]
    [InlineData(4.0, true)]
    [InlineData(5.0, true)]
    public void The_next_league_can_start_four_days_after_the_last_started(double days, bool canJoin)
    {
        League.StartLeague();
        var start = League.LeagueStartTime;
        // The league is over by this time, so it can be reset, but the four days are not.
        _w.Clock.Now = start.AddDays(3.5);
        Assert.Equal(LeagueState.Ended, League.UpdateAndGetLeagueState());
        Assert.True(League.ResetLeague());

        // The wait is counted from the start of the last league, not from its end or reset, and
        // exactly four days is enough.
        _w.Clock.Now = start.AddDays(days);
        Assert.Equal(canJoin, League.CanJoin());
        Assert.Equal(canJoin, League.HasNotification());
    }

    [Fact]
    public void Calls_in_the_wrong_state_are_refused_and_logged_without_a_crash()
    {
        Assert.False(League.ResetLeague());
        Assert.Null(League.ClaimRewardsAndReset());
        League.OnPvPEnd(true); // no table yet
        League.StartLeague();
        var table = League.PlayersInfo.ToList();

        Assert.False(League.StartLeague());
        Assert.False(League.ResetLeague());

        Assert.Equal(table, League.PlayersInfo);
        Assert.Equal(LeagueState.Started, League.State);
        // The four come from the two ResetLeague calls, the early claim and the second
        // StartLeague. The result reported without a table is ignored without this message.
        Assert.Equal(4, _w.Errors.Count(e => e == LeagueData.WrongStateMessage));
    }

    [Fact]
    public void A_duel_that_ends_after_its_league_ended_adds_no_win_and_keeps_the_final_table()
    {
        League.StartLeague();
        League.OnPvPEnd(true);
        _w.Clock.Now = League.LeagueStartTime.AddSeconds(LeagueData.LeagueDuration + 30);
        // Nothing asked for the state since the duel began: the result itself finds the league over.
        League.OnPvPEnd(true);
        Assert.Equal(LeagueState.Ended, League.State);
        Assert.Equal(1, League.Self.WinCount);
        // Takes the values out of the players, since comparing the player objects would miss a
        // change made in place.
        var final = League.PlayersInfo.Select(p => (p.name, p.WinCount, p.index, p.rankChange)).ToList();
        League.OnPvPEnd(true);
        Assert.Equal(final, League.PlayersInfo.Select(p => (p.name, p.WinCount, p.index, p.rankChange)));
    }

    [Fact]
    public void The_table_and_its_simulation_state_survive_a_restart()
    {
        League.StartLeague();
        League.IncreaseWin();
        // The hours are joined into text because a tuple would compare two lists by reference, and
        // the reloaded ones are new objects.
        var before = League.PlayersInfo.Select(p => (p.name, p.isSelf, p.heroType, p.WinMatchRatio, string.Join(",", p.AvailableHours))).ToList();

        _w.Restart();

        Assert.Equal(LeagueState.Started, League.State);
        Assert.Equal(before, League.PlayersInfo.Select(p => (p.name, p.isSelf, p.heroType, p.WinMatchRatio, string.Join(",", p.AvailableHours))));
        Assert.Equal(1, League.Self.WinCount);
    }

    [Fact]
    public void A_result_reorders_a_new_table_so_a_list_kept_before_it_keeps_its_order()
    {
        _w.Random.Next.Enqueue(99);
        League.StartLeague();
        var leader = League.PlayersInfo[1];
        // One win against the user's none puts this bot in front once the table is sorted.
        leader.baseWinCount = 1;
        League.UpdatePlayersInfoList();
        var kept = League.UpdateAndGetPlayersInfo(true).players;
        Assert.Equal(1, League.Self.index);

        League.OnPvPEnd(true);
        League.OnPvPEnd(true);

        Assert.Same(leader, kept[0]);
        Assert.Equal(0, League.Self.index);
        Assert.Same(League.Self, League.PlayersInfo[0]);
        // The kept list holds the same player objects, so index already shows the new place even
        // though the list's order is the old one.
        Assert.Equal(1, leader.index);
    }

    /// <summary>
    /// The level is the draw plus one, so 13 gives 14. In league 0 the range is empty, the queued 5
    /// is not taken and the level is 1.
    /// </summary>
    [Theory]
    // league, the level draw in [tier, 2 x league) (none when that range is empty) -> opponent hero level before the cap
    [InlineData(0, 5, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(7, 2, 3)]
    [InlineData(7, 13, 14)]
    [InlineData(14, 27, 28)]
    public void The_next_opponent_is_drawn_for_the_league(int league, int roll, int level)
    {
        League.ChangeLeague(league);
        // With a single slot chance for each rank and a count draw of 0 the opponent gets no
        // champions, which leaves four blank ids.
        var noChampions = new BotSettings
        {
            championSettingsPerRank = Enumerable.Range(0, 5).Select(_ => new BotChampionSettings { slotChances = [1] }).ToList(),
        };
        // Draws in order: the name, the hero type, the champion count, the level.
        foreach (var draw in new[] { 0, (int)Gameplay.Heroes.HeroType.Necro, 0, roll }) _w.Random.Next.Enqueue(draw);

        League.PrepareOpponent(noChampions);

        Assert.Equal(league, League.CurrentOpponentLeague);
        Assert.Equal(Gameplay.Heroes.HeroType.Necro, League.CurrentOpponentHeroType);
        Assert.False(string.IsNullOrEmpty(League.CurrentOpponentName));
        Assert.Equal(["", "", "", ""], League.CurrentOpponentChampions.ids);
        // The hero's maximum comes from the content files, so the expected level is capped here
        // instead of being written into the cases.
        var max = _w.Get<HeroData>().GetHeroMaxLevel(Gameplay.Heroes.HeroType.Necro);
        Assert.Equal(Math.Min(level, max), League.CurrentOpponentHeroLevel);
    }
}

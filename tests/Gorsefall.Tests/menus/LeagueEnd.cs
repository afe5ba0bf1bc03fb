using Meta.Unlockables;
using Savables;
using Tutorial;

namespace Gorsefall.Tests.Menus;

/// <summary>Shapes a league that has just run out: the user at a chosen place of a chosen league, bots that stand still.</summary>
internal static class LeagueEnd
{
    /// <summary>
    /// Starts a league in <paramref name="league"/> with the user at <paramref name="place"/> (0 = first) and moves the
    /// clock past its end; the end itself is noticed by whoever asks for the league's state next.
    /// </summary>
    public static void Shape(Progression.FakeClock clock, int league, int place)
    {
        var record = MenuHost.Record<LeagueData>();
        record.ChangeLeague(league - record.GetCurrentLeague());
        Assert.True(record.StartLeague());
        var table = record.PlayersInfo;
        var self = table.Single(p => p.isSelf);
        table.Clear();
        // Wins 90, 80, ... 10 for the bots, the user between the places around the chosen one; no active hours, so nobody moves.
        self.baseWinCount = 95 - 10 * place;
        table.Add(self);
        for (var k = 1; k < LeagueData.PlayerCountPerLeague; k++)
        {
            var bot = PvpPlayerInfo.Bot(0, 0, [], 100 - 10 * k);
            bot.name = "Rival " + k;
            table.Add(bot);
        }
        record.UpdatePlayersInfoList();
        Assert.Equal(place, record.Self.index);
        clock.Now = record.LeagueStartTime.AddSeconds(LeagueData.LeagueDuration + 60);
    }

    /// <summary>A stage 3 player with every menu tutorial behind them but <paramref name="open"/>, so only what a test adds is due.</summary>
    public static void Veteran(MetaTutorialType? open = null)
    {
        MenuPlayer.Seasoned();
        var tutorials = MenuHost.Record<MetaTutorialData>();
        for (var t = MetaTutorialType.Talent; t < MetaTutorialType.count; t++)
            if (t != open) tutorials.OnTutorialComplete(t);
    }

    /// <summary>A veteran with every feature unlocked and flown, the rate-us prompt answered and the offers shown: nothing else is due.</summary>
    public static void Settled(MetaTutorialType? open = null)
    {
        Veteran(open);
        var unlocks = MenuHost.Record<UnlockableData>();
        foreach (var (type, _) in unlocks.GetUnlockableFeatures())
        {
            unlocks.UnlockFeature(type);
            unlocks.OnFlowed(type);
        }
        MenuHost.Record<UserData>().OnRated();
        MenuPlayer.OffersShown();
    }
}

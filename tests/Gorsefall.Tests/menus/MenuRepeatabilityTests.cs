using CustomUtility;
using Gorsefall.Engine.Hosting;
using Meta;
using Gameplay;
using Savables;

namespace Gorsefall.Tests.Menus;

/// <summary>A game started on a pinned seed makes the menu's random draws the same way each time, not only the run's.</summary>
public sealed class MenuRepeatabilityTests
{
    /// <summary>What a fresh player on <paramref name="seed"/> draws: random champions from rewards, then a league opponent.</summary>
    private static string Draws(int seed)
    {
        using var host = new TestHost(new GameOptions { Seed = seed });
        AppServices.Ensure();
        var champions = SaveLoadManager.GetSavable<ChampionData>()!;
        for (var i = 0; i < 6; i++) new Reward(BalanceType.RandomCommon, 1, false).Gain(false, false);
        var owned = MenuPlayer.ChampionsByRarity().Select(c => c.GetId()).Where(champions.IsOwned).Select(id => id + "x" + champions.GetChampionAmount(id));
        var league = SaveLoadManager.GetSavable<LeagueData>()!;
        league.PrepareOpponent(GameSettings.BotSettings);
        return string.Join(",", owned) + " | " + league.CurrentOpponentName + " " + league.CurrentOpponentHeroType + " " +
               string.Join(",", league.CurrentOpponentChampions.ids ?? []);
    }

    [Fact]
    public void Two_games_on_one_seed_draw_the_same_rewards_and_opponent()
    {
        Assert.Equal(Draws(9), Draws(9));
    }
}

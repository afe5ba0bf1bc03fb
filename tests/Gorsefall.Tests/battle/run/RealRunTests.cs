using Gameplay;
using Gameplay.Heroes;
using Meta;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>Whole runs with the authored decks, cards, champions, relics, enemies and events.</summary>
public sealed class RealRunTests
{
    public static TheoryData<HeroType, int, int> Runs()
    {
        var data = new TheoryData<HeroType, int, int>();
        foreach (var hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count))
        {
            data.Add(hero, 0, 11);
            data.Add(hero, 5, 23);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_whole_auto_battle_run_with_the_authored_cards_ends_and_grants_its_rewards(HeroType hero, int stage, int seed)
    {
        using var h = new RealRunHarness(hero, stage, seed).Begin();
        bool ended = h.PlayToEnd();
        Console.WriteLine($"{hero} stage {stage}: {(h.Won ? "won" : "lost")} at {h.Run.Encounters.CurrentEncounterIndex}/{h.Run.Encounters.MaxEncounterCount()}, hp {h.Run.Hero.CurrentHealth:F0}, deck {h.Run.Deck.GetUnitCount()}, errors {string.Join(" | ", h.Errors.Take(3))}");
        Assert.True(ended, $"the run did not end; state {h.Manager.CurrentState}, encounter {h.Run.Encounters.CurrentEncounterIndex}");
        var errors = h.Errors.Where(e => !e.StartsWith("Trying to add an unavailable relic", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var (win, rewards) = h.Screen.GameOver!.Value;
        Assert.NotEmpty(rewards);
        var gold = rewards.Where(r => r.balanceType == BalanceType.Gold).Sum(r => r.amount);
        Assert.Equal(gold, h.GoldGained, 6);
        Assert.Equal(stage >= 3, rewards.Any(r => r.balanceType == BalanceType.BattlePassXp));
        if (win) Assert.Equal(stage + 1, h.World.Get<Savables.StageData>().GetCurrentStage());
        Assert.Equal(win, h.Run.Encounters.CurrentEncounter == null);
        if (hero == HeroType.Necro)
            Assert.Single(h.Run.Deck.GetUnits().Concat(h.Run.Grid.GetUnits()), u => u.ID == Necro.AbominationId);
    }
}

public sealed class RealRunSoakTests
{
    [Fact]
    public void Two_hundred_runs_with_random_seeds_across_heroes_and_stages_all_end_without_error()
    {
        var pick = new Random();
        var heroes = Enum.GetValues<HeroType>().Where(h => h != HeroType.count).ToArray();
        int ended = 0;
        for (int i = 0; i < 200; i++)
        {
            var hero = heroes[pick.Next(heroes.Length)];
            int stage = pick.Next(0, 10);
            int seed = pick.Next();
            string run = $"{hero} stage {stage} seed {seed}";
            using var h = new RealRunHarness(hero, stage, seed).Begin();
            Assert.True(h.PlayToEnd(), run + " did not end");
            // An event may offer a relic the hero already holds; giving it is refused with a log line, by design.
            var errors = h.Errors.Where(e => !e.StartsWith("Trying to add an unavailable relic", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 0, run + ": " + string.Join(" | ", errors));
            ended++;
        }
        Assert.Equal(200, ended);
    }
}

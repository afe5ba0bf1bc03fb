/*
 * Plays whole runs through HeroRunHarness and checks how they end, what they record and whether
 * anything was logged as an error. Fixed seeds cover each hero at two stages, a soak test tries
 * random ones, and two further tests look at continuing from a saved record and at relics reacting
 * to a live run. Each harness is held by a using, so the static hooks it takes over are restored
 * before the next one is built, even when an assertion fails.
 */
using Gameplay;
using Gameplay.Heroes;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class HeroRunTests
{
    /// <summary>
    /// The enum's count member is only an end marker, so it is left out. Each real hero gives two
    /// rows: stage 0 with seed 101 and stage 4 with seed 202.
    /// </summary>
    public static TheoryData<HeroType, int, int> Runs()
    {
        var data = new TheoryData<HeroType, int, int>();
        foreach (var hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count))
        {
            data.Add(hero, 0, 101);
            data.Add(hero, 4, 202);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_whole_auto_battle_run_ends_with_its_rewards(HeroType hero, int stage, int seed)
    {
        using var h = new HeroRunHarness(hero, stage, seed).Begin();
        bool ended = h.PlayToEnd();
        // Printed before the assertion because the assertion's own message leaves out the logged
        // errors.
        if (!ended) Console.WriteLine($"{hero} stage {stage} hung: {h.Manager.CurrentState} encounter {h.Encounters.CurrentEncounterIndex} errors {string.Join(" | ", h.Errors.Concat(h.Platform.Errors).Take(3))}");
        Assert.True(ended, $"the run did not end; state {h.Manager.CurrentState}, encounter {h.Encounters.CurrentEncounterIndex}");
        var (win, rewards) = h.Screen.GameOver!.Value;
        Console.WriteLine($"{hero} stage {stage}: {(win ? "won" : "lost")} at encounter {h.Encounters.CurrentEncounterIndex}/{h.Encounters.MaxEncounterCount()}, hp {h.Hero.CurrentHealth:F0}, relics {h.Hero.GetRelics().GetOwnedRelicIds().Count}, deck {h.Deck.GetUnitCount()}, frames {h.Time.Frame}");
        foreach (var e in h.Errors.Concat(h.Platform.Errors).Concat(h.GridServices.Errors).Distinct().Take(5)) Console.WriteLine("  error: " + e);
        Assert.NotEmpty(rewards);
        Assert.Equal(rewards.Count, h.Progress.Granted.Count);
        // A win means that no encounter is left, and a loss must stop with one still current.
        Assert.Equal(win, h.Encounters.CurrentEncounter == null);
        if (win) Assert.Contains("IncreaseStage", h.Progress.Calls);
        Assert.Empty(h.Platform.Errors);
        Assert.Empty(h.GridServices.Errors);
        Assert.Empty(h.Errors);
        Assert.Contains(h.Progress.Granted, g => g.StartsWith("Gold", StringComparison.Ordinal));
        // The card may be in the deck or on the board at the end, so both are searched together;
        // none at all fails as well as two.
        if (hero == HeroType.Necro)
            Assert.Single(h.Deck.GetUnits().Concat(h.Grid.GetUnits()), u => u.ID == Necro.AbominationId);
        if (hero == HeroType.Soldier)
            Assert.Equal(11, h.SoldierBoard!.Borders.Count);
    }
}

public sealed class HeroSoakTests
{
    [Fact]
    public void Two_hundred_runs_with_random_seeds_all_end_without_error()
    {
        // Deliberately unseeded, so each execution tries other runs. The failure messages carry
        // hero, stage and seed, which are enough to build the same harness again.
        var pick = new Random();
        var heroes = Enum.GetValues<HeroType>().Where(h => h != HeroType.count).ToArray();
        var results = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            var hero = heroes[pick.Next(heroes.Length)];
            int stage = pick.Next(0, 10);
            int seed = pick.Next();
            using var h = new HeroRunHarness(hero, stage, seed).Begin();
            string run = $"{hero} stage {stage} seed {seed}";
            // 400,000 frames are 20,000 seconds of battle time, a tighter limit than the default
            // so that a hung run fails sooner.
            Assert.True(h.PlayToEnd(400_000), run + " did not end");
            var errors = h.Errors.ToList();
            Assert.True(errors.Count == 0, run + ": " + string.Join(" | ", errors));
            Assert.True(h.Platform.Errors.Count == 0, run + ": " + string.Join(" | ", h.Platform.Errors));
            results.Add(h.Screen.GameOver!.Value.Win ? "won" : "lost");
        }
        Assert.Equal(200, results.Count);
    }
}

public sealed class HeroContinueRunTests
{
    [Theory]
    [InlineData(HeroType.Berserker, 5, 303)]
    [InlineData(HeroType.Rogue, 3, 404)]
    public void A_run_saved_at_an_encounter_start_continues_whole(HeroType hero, int stage, int seed)
    {
        // Declared outside the block because the first harness must be disposed before the second
        // takes over the static hooks.
        ContinueData record;
        (EncounterType, uint, string)[] slots;
        int index;
        double health;
        List<RelicId> relics;
        List<string> bodies;
        using (var first = new HeroRunHarness(hero, stage, seed).Begin())
        {
            // Stops on the frame that reaches encounter index 4. A game over also ends the loop,
            // and the next assertion then reports it.
            for (int i = 0; i < 400_000 && first.Encounters.CurrentEncounterIndex < 4 && first.Screen.GameOver == null; i++)
                first.Time.Step(0.05f);
            Assert.Null(first.Screen.GameOver);
            record = first.Record;
            Assert.True(record.CanContinue());
            Assert.Equal(4, record.EncountersSaveData!.CurrentEncounterIndex);
            // Encounters that are not events have no id, so an empty string keeps the tuples
            // comparable.
            slots = first.Encounters.Encounters.Select(e => (e.Type, e.Seed, (e as EventEncounter)?.Id ?? "")).ToArray();
            index = first.Encounters.CurrentEncounterIndex;
            // Taken from the record, not from the live hero, because the record is what the second
            // run restores.
            health = record.PlayerSaveData!.CurrentHealth;
            relics = [.. record.RelicsSaveData!.OwnedRelics];
            bodies = first.Encounters.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate.name).ToList();
        }

        // The different seed, 304 after 303, shows that the matching encounters come from the
        // record and not from repeating the same random draws.
        using var again = new HeroRunHarness(hero, stage, seed + 1, record).Begin();
        Assert.Equal(slots, again.Encounters.Encounters.Select(e => (e.Type, e.Seed, (e as EventEncounter)?.Id ?? "")).ToArray());
        Assert.Equal(index, again.Encounters.CurrentEncounterIndex);
        Assert.Equal(bodies, again.Encounters.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate.name).ToList());
        Assert.Equal(health, again.Hero.CurrentHealth);
        Assert.Equal(relics, again.Hero.GetRelics().GetOwnedRelicIds());
        if (hero == HeroType.Berserker)
        {
            // Stance, rage and hurt exist only in the Berserker's own save type, so the type is
            // checked before they are compared.
            var saved = Assert.IsType<BerserkerSaveData>(record.PlayerSaveData);
            var b = (Berserker)again.Hero;
            Assert.Equal((saved.Stance, saved.Rage, saved.Hurt), (b.GetStance(), b.GetRage(), b.HurtAmount));
        }
        Assert.True(again.PlayToEnd());
        Assert.Empty(again.Platform.Errors);
    }
}

public sealed class HeroRelicRunTests
{
    [Fact]
    public void Relics_gained_in_a_run_listen_to_the_runs_own_notifications()
    {
        using var h = new HeroRunHarness(HeroType.Wizard, 4, 77).Begin();
        var relics = h.Hero.GetRelics();
        // Added after Begin, so these relics have to hook into a run that is already going.
        relics.AddRelic(RelicId.SoulWick);
        relics.AddRelic(RelicId.TowerShield);
        relics.AddRelic(RelicId.VoodooDoll);
        relics.TryGetRelic(RelicId.VoodooDoll, out var doll);
        relics.TryGetRelic(RelicId.TowerShield, out var shield);
        int dollProcs = 0, shieldProcs = 0;
        doll.OnProcced += () => dollProcs++;
        shield.OnProcced += () => shieldProcs++;
        int kills = 0;
        h.Enemies.OnEnemyDeath += () => kills++;
        // One frame may bring several deaths, so the count can pass 3; the checks below therefore
        // use the real number of kills.
        for (int i = 0; i < 400_000 && kills < 3 && h.Screen.GameOver == null; i++) h.Time.Step(0.05f);
        Assert.True(kills >= 3);
        // Each kill is worth 0.02, so 3 kills give 0.06 and 4 give 0.08. Summing over the group
        // passes whether the value sits in one buff or several; 9 is the number of decimals
        // compared.
        Assert.Equal(0.02 * kills, h.Hero.Buffs.Where(b => b.AdditiveGroupId == "soul_wick").Sum(b => b.Value), 9);
        Assert.True(dollProcs >= 2);
        Assert.True(shieldProcs >= 1);
        Assert.Empty(h.Errors);
    }
}

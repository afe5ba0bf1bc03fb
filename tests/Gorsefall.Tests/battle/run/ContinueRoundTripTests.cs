/*
 * Plays real runs in a harness, ends them, restarts the progression world and checks what the next
 * run reads from the saved record. Each test prepares the records first, disposes the first
 * harness before calling Restart, and then starts a second harness on the same world. The first
 * class covers resuming at an encounter; the second covers relics carried into a new run.
 */
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>A run quit at an encounter and resumed from the save file starts that encounter exactly as it first did.</summary>
public sealed class ContinueRoundTripTests
{
    /// <summary>
    /// Tags the buff added by this test, so that it can be found among other buffs in the save and
    /// on the resumed champions.
    /// </summary>
    private const string ChampionBuff = "test-champion-buff";

    /// <summary>
    /// Cards move from the deck to the board when dealt, so both are summed; otherwise the total
    /// would depend on how far the deal had got. Champions are left out because they are not deck
    /// cards.
    /// </summary>
    private static int DeckLevels(RealRunHarness h) =>
        h.Run.Deck.GetUnits().Concat(h.Run.Grid.GetUnits().Where(u => !u.IsChampion)).Sum(u => u.GetRawLevel());

    [Theory]
    [InlineData(HeroType.Warrior, 4, 91)]
    [InlineData(HeroType.Rogue, 5, 17)]
    public void A_continue_restores_champion_buffs_and_replays_encounter_start_relics_once(HeroType hero, int stage, int seed)
    {
        using var world = new Progression.ProgressionWorld();
        RealRunHarness.PrepareRecords(world, hero, stage);
        int index, levelsAtStart;
        using (var first = new RealRunHarness(hero, stage, seed, world: world))
        {
            first.Begin();
            Assert.NotEmpty(first.Run.Grid.GetChampions().OfType<IBoardUnit>());
            first.Run.Hero.GetRelics().AddRelic(RelicId.AncientHammer);
            first.Run.Grid.AddStatBuffToAllChampions(new StatBuff
            {
                StatType = StatType.CritChance, CalculationType = StatCalculationType.PreFlat, Value = 0.25, AdditiveGroupId = ChampionBuff,
            }, false);
            // On to the next enemy encounter: the hammer upgrades a deck card as it loads.
            index = first.Run.Encounters.CurrentEncounterIndex;
            // Stepping goes on until the index has changed and the new encounter is an enemy one,
            // passing over other kinds. The step cap keeps a stuck run from hanging the test.
            for (int i = 0; i < 200_000 && first.Screen.GameOver == null &&
                            (first.Run.Encounters.CurrentEncounterIndex == index || first.Run.Encounters.CurrentEncounter is not IEnemyEncounter); i++)
                first.Host.Step();
            // A game over also ends the loop, so it has to be ruled out before the state is used.
            Assert.Null(first.Screen.GameOver);
            index = first.Run.Encounters.CurrentEncounterIndex;
            // Taken after the encounter has loaded, so this total includes the hammer's upgrade,
            // while the saved levels checked below do not.
            levelsAtStart = DeckLevels(first);
            var saved = world.Get<ContinueData>();
            Assert.Equal(index, saved.EncountersSaveData!.CurrentEncounterIndex);
            Assert.True(saved.DeckSaveData!.UnitSaveData.Sum(u => u.Level) < levelsAtStart, "the snapshot is taken before the hammer acts");
        }
        world.Restart();

        // The record is fetched anew after the restart, so these checks read what was saved and
        // not the object held by the first run.
        var record = world.Get<ContinueData>();
        Assert.True(record.CanContinue());
        Assert.Contains(record.ChampionsSaveData!.ChampionSaveData, c => c?.BuffableSaveData?.Buffs.Any(b => b.AdditiveGroupId == ChampionBuff) == true);
        // The different seed shows that the encounter comes from the save and not from replaying
        // the same random sequence.
        using var again = new RealRunHarness(hero, stage, seed + 1, world: world).Begin();
        Assert.Equal(index, again.Run.Encounters.CurrentEncounterIndex);
        // The saved levels are lower than this total, so equality means the hammer acted again on
        // resuming, and just once: no replay would fall short and a second one would overshoot.
        Assert.Equal(levelsAtStart, DeckLevels(again));
        // Exactly one tagged buff per champion shows that it was neither lost nor applied twice.
        // OfType also passes over empty champion slots.
        foreach (var champion in again.Run.Grid.GetChampions().OfType<Unit>())
            Assert.Single(champion.Buffs, b => b.AdditiveGroupId == ChampionBuff);
        Assert.Empty(again.Errors);
    }
}

/// <summary>
/// Follows the relic that FamilyHeirloom hands to the next run, through the saved record and into
/// the relics the new hero owns. Default starting relics are granted to a run anyway, so carrying
/// one must not produce a duplicate.
/// </summary>
public sealed class FamilyHeirloomRunTests
{
    [Fact]
    public void The_heirloom_never_carries_a_default_starting_relic_into_the_next_run()
    {
        using var world = new Progression.ProgressionWorld();
        RealRunHarness.PrepareRecords(world, HeroType.Wizard, 4);
        using (var first = new RealRunHarness(HeroType.Wizard, 4, 12, world: world))
        {
            first.Begin();
            var relics = first.Run.Hero.GetRelics();
            // Proves that the hero owns nothing but the defaults before the heirloom is added; the
            // settings hold relic names, hence the comparison as strings.
            Assert.Equal(GameSettings.Instance.GetStartingRelics(), relics.GetOwnedRelicIds().Select(r => r.ToString()));
            relics.AddRelic(RelicId.FamilyHeirloom);
            // Ending the run is what chooses the carried relic, so the heirloom must already be
            // owned at this point.
            first.Manager.OnGameOver(false, true);
            Assert.Empty(first.Errors);
        }
        world.Restart();
        // With only default relics beside it, the heirloom carries itself.
        Assert.Equal([RelicId.FamilyHeirloom], world.Get<ContinueData>().GetStartingRelics());

        using var again = new RealRunHarness(HeroType.Wizard, 4, 13, world: world).Begin();
        var owned = again.Run.Hero.GetRelics().GetOwnedRelicIds();
        // The defaults and the carried relic are both granted at the start, so a repeated id here
        // would mean that the two overlapped.
        Assert.Equal(owned.Distinct().Count(), owned.Count);
        Assert.Contains(RelicId.FamilyHeirloom, owned);
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void A_default_relic_an_older_save_carried_starts_the_run_once_and_quietly()
    {
        using var world = new Progression.ProgressionWorld();
        RealRunHarness.PrepareRecords(world, HeroType.Warrior, 4);
        // Saves from before the rule above may hold a default relic as the heirloom's carry.
        var starting = Enum.Parse<RelicId>(GameSettings.Instance.GetStartingRelics()[0]);
        // Writing to the record directly skips the choice made at game over, which would not pick
        // a default relic.
        world.Get<ContinueData>().AddStartingRelic(starting);
        world.Restart();

        using var run = new RealRunHarness(HeroType.Warrior, 4, 5, world: world).Begin();
        // The relic now arrives from two places, the defaults and the carry, yet it must be owned
        // once and log no error.
        Assert.Single(run.Run.Hero.GetRelics().GetOwnedRelicIds(), starting);
        Assert.Empty(run.Errors);
    }
}

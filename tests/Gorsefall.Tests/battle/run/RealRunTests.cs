/*
 * Plays whole runs through RealRunHarness and checks how they end, repeat, resume, change speed
 * and sit in a scene. A test usually builds a harness, calls Begin, lets PlayToEnd step engine
 * frames until the game-over popup shows, and then reads the screen, run, records and collected
 * errors. The harness replaces process-wide state such as the random, the log sink and
 * GameManager.Instance, and restores or clears it in Dispose, so one harness has to be disposed
 * before the next is built. The last class checks champion relic copies without playing a run.
 */
using Gameplay;
using Gameplay.Heroes;
using Meta;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>Whole runs with the authored decks, cards, champions, relics, enemies and events.</summary>
public sealed class RealRunTests
{
    /// <summary>
    /// Gives each hero two cases. Enum.GetValues also returns HeroType.count, which is not run as a
    /// hero; a hero added to the enum is covered without a change here.
    /// </summary>
    public static TheoryData<HeroType, int, int> Runs()
    {
        var data = new TheoryData<HeroType, int, int>();
        foreach (var hero in Enum.GetValues<HeroType>().Where(h => h != HeroType.count))
        {
            // Stage 0 starts from nearly bare records, while stage 5 brings the talents, levels
            // and champions of earlier stages. The two also lie on either side of the battle pass
            // check at stage 3.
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
        // Printed before the first assertion, so the outcome is in the output of a failing run
        // too.
        Console.WriteLine($"{hero} stage {stage}: {(h.Won ? "won" : "lost")} at {h.Run.Encounters.CurrentEncounterIndex}/{h.Run.Encounters.MaxEncounterCount()}, hp {h.Run.Hero.CurrentHealth:F0}, deck {h.Run.Deck.GetUnitCount()}, errors {string.Join(" | ", h.Errors.Take(3))}");
        Assert.True(ended, $"the run did not end; state {h.Manager.CurrentState}, encounter {h.Run.Encounters.CurrentEncounterIndex}");
        var errors = h.Errors.ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var (win, rewards) = h.Screen.GameOver!.Value;
        Assert.NotEmpty(rewards);
        var gold = rewards.Where(r => r.balanceType == BalanceType.Gold).Sum(r => r.amount);
        // GoldGained is the wallet balance less the balance noted in the harness constructor,
        // after the earlier stages' gold was given and spent. It therefore holds this run's gold
        // alone, which must equal the sum of all gold entries to six decimals.
        Assert.Equal(gold, h.GoldGained, 6);
        // Checked for wins and losses alike: battle pass experience must be there at stage 5 and
        // absent at stage 0.
        Assert.Equal(stage >= 3, rewards.Any(r => r.balanceType == BalanceType.BattlePassXp));
        // A win at stage 5 must move the record to 6. A loss leaves this unchecked.
        if (win) Assert.Equal(stage + 1, h.World.Get<Savables.StageData>().GetCurrentStage());
        // A won run has passed its last encounter and has no current one; a lost run still stands
        // at the encounter where it ended.
        Assert.Equal(win, h.Run.Encounters.CurrentEncounter == null);
        // The Necro's own Abomination stays with it once; a Magic Mirror may still turn into a copy of it.
        if (h.Run.Hero is Necro necro)
            Assert.Single(h.Run.Deck.GetUnits().Concat(h.Run.Grid.GetUnits()), u => ReferenceEquals(u, necro.Abomination));
        // The count the screen was last given must match the deck itself, which catches a deck
        // change that was not reported.
        Assert.Equal(h.Run.Deck.GetUnitCount(), h.Screen.DeckCount);
        if (h.Run.Hero is Soldier soldier)
            Assert.Equal(11, Assert.IsType<GridSoldierBoard>(soldier.SoldierBoard).Borders.Count);
    }

    [Theory]
    [InlineData(HeroType.Wizard, 3, 77)]
    [InlineData(HeroType.Berserker, 5, 78)]
    public void The_same_seed_plays_the_same_run(HeroType hero, int stage, int seed)
    {
        (bool, int, double, int, string) Play()
        {
            // The harness is disposed when Play returns, after the tuple is built, so the second
            // run starts from reset globals and new records.
            using var h = new RealRunHarness(hero, stage, seed).Begin();
            Assert.True(h.PlayToEnd());
            // The relic ids are joined into a string because a list inside a tuple would be
            // compared by reference and two equal runs would look different.
            return (h.Won, h.Run.Encounters.CurrentEncounterIndex, h.Run.Hero.CurrentHealth, h.Run.Deck.GetUnitCount(),
                string.Join(",", h.Run.Hero.GetRelics().GetOwnedRelicIds()));
        }

        Assert.Equal(Play(), Play());
    }
}

/// <summary>
/// Draws heroes, stages and seeds from an unseeded random, so each execution covers other runs. The
/// failure messages carry hero, stage and seed, which is what it takes to replay a failing run.
/// </summary>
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
            // The upper bound is exclusive, giving stages 0 to 9.
            int stage = pick.Next(0, 10);
            int seed = pick.Next();
            string run = $"{hero} stage {stage} seed {seed}";
            // Scoped to the loop body, so each run's globals are put back before the next harness
            // is built.
            using var h = new RealRunHarness(hero, stage, seed).Begin();
            Assert.True(h.PlayToEnd(), run + " did not end");
            var errors = h.Errors.ToList();
            Assert.True(errors.Count == 0, run + ": " + string.Join(" | ", errors));
            ended++;
        }
        Assert.Equal(200, ended);
    }
}

public sealed class RealRunChampionTests
{
    [Fact]
    public void A_later_stage_player_brings_the_equipped_champions_onto_the_board()
    {
        // The harness defaults to a veteran player: at stage 5 it grants 5 - 1 = 4 random common
        // champions and tries to equip each owned one.
        using var h = new RealRunHarness(HeroType.Soldier, 5, 31).Begin();
        // Unfilled places in the equipped list are null or empty and are dropped before comparing.
        var equipped = h.World.Get<Savables.ChampionData>().EquippedChampionIds.Where(id => !string.IsNullOrEmpty(id)).ToList();
        Assert.NotEmpty(equipped);
        Assert.True(h.PlayToEnd());
        // One equipped champion found on the board is enough; the check does not ask for all of
        // them.
        Assert.True(h.Run.Grid.GetChampions().OfType<IBoardUnit>().Select(c => c.ID).Intersect(equipped.Select(id => id!)).Any(),
            "the equipped champions sit in the board's corners");
    }
}

public sealed class RealRunContinueTests
{
    [Theory]
    [InlineData(HeroType.Berserker, 5, 303)]
    [InlineData(HeroType.Necro, 4, 404)]
    public void A_run_with_the_authored_cards_saved_at_an_encounter_start_continues_whole(HeroType hero, int stage, int seed)
    {
        // The test owns the records, since a harness disposes only a world it made itself.
        // Declared first, this one is disposed last, after both harnesses that use it.
        using var world = new Progression.ProgressionWorld();
        (EncounterType, uint, string)[] slots;
        double health;
        List<RelicId> relics;
        List<string> deck;
        // Has to be called here because a harness given a world skips preparing records. It also
        // turns auto battle on, so the plain stepping below needs no press of the battle button.
        RealRunHarness.PrepareRecords(world, hero, stage);
        using (var first = new RealRunHarness(hero, stage, seed, world: world))
        {
            first.Begin();
            // Stops at encounter index 3, at a game over or at the frame limit. The assertions
            // that follow tell these apart.
            for (int i = 0; i < 200_000 && first.Run.Encounters.CurrentEncounterIndex < 3 && first.Screen.GameOver == null; i++)
                first.Host.Step();
            Assert.Null(first.Screen.GameOver);
            var record = world.Get<Savables.ContinueData>();
            Assert.True(record.CanContinue());
            Assert.Equal(3, record.EncountersSaveData!.CurrentEncounterIndex);
            slots = first.Run.Encounters.Encounters.Select(e => (e.Type, e.Seed, (e as EventEncounter)?.Id ?? "")).ToArray();
            // Health, relics and deck are taken from the saved record, as that is what the second
            // run loads.
            health = record.PlayerSaveData!.CurrentHealth;
            relics = [.. record.RelicsSaveData!.OwnedRelics];
            // Sorted by id, because a continued run may hold the same cards in another order.
            deck = record.DeckSaveData!.UnitSaveData.Select(u => u.Id).Order(StringComparer.Ordinal).ToList();
        }

        // Another seed on purpose: if the encounters were generated anew instead of read from the
        // record, the slots would be expected to differ.
        using var again = new RealRunHarness(hero, stage, seed + 1, world: world).Begin();
        Assert.Equal(slots, again.Run.Encounters.Encounters.Select(e => (e.Type, e.Seed, (e as EventEncounter)?.Id ?? "")).ToArray());
        Assert.Equal(3, again.Run.Encounters.CurrentEncounterIndex);
        Assert.Equal(health, again.Run.Hero.CurrentHealth);
        Assert.Equal(relics, again.Run.Hero.GetRelics().GetOwnedRelicIds());
        // Cards may already have been dealt when Begin returns, so deck and board are counted
        // together. Champions are left out because they are not among the saved deck cards.
        Assert.Equal(deck, again.Run.Deck.GetUnits().Select(u => u.ID).Concat(again.Run.Grid.GetUnits().Where(u => !u.IsChampion).Select(u => u.ID)).Order(StringComparer.Ordinal).ToList());
        Assert.True(again.PlayToEnd());
        Assert.Empty(again.Errors);
    }
}

public sealed class RealRunSpeedTests
{
    [Fact]
    public void Buying_double_speed_behind_a_pausing_popup_takes_effect_when_the_popup_lets_go()
    {
        using var h = new RealRunHarness(HeroType.Warrior, 4, 5).Begin();
        h.Host.Step(5);
        var time = h.Run.Time;
        Assert.Equal(1f, time.TimeScale);

        // The purchase is made while time stands still. The record moves to speed index 1 at once,
        // but the time scale must stay 0 until the pause ends, and then become 2 and not the 1 it
        // had before.
        h.Manager.PauseGame();
        h.Run.Speed!.OnPurchaseSpeed(TimeSpan.FromHours(1));
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(1, h.World.Get<Savables.GameData>().GetGameSpeedIndex());

        h.Manager.UnpauseGame();
        Assert.Equal(2f, time.TimeScale);
    }
}

public sealed class RealRunSceneHostTests
{
    [Fact]
    public void The_scene_singleton_hosts_the_composed_runs_own_manager_and_plays_it()
    {
        // Begin is not called: here the scene host and the loading event have to start the
        // manager.
        using var h = new RealRunHarness(HeroType.Rogue, 3, 8);
        var node = new Gorsefall.Engine.Scenes.Node("GameManager");
        var host = node.AddBehaviour<GameManagerSingleHost>();
        host.Run = h.Run;

        h.Host.Step(2);
        Assert.Same(h.Manager, host.Manager);
        Assert.Equal(GameState.None, h.Manager.CurrentState);
        // The manager stays in state None through the two frames above and leaves it on this
        // notification, which takes the place of the harness's direct OnLoadingComplete call.
        ObserverSystem.ObserverService.Instance.Notify(ObserverSystem.ObserverEvent.UI.OnLoadingComplete);
        Assert.NotEqual(GameState.None, h.Manager.CurrentState);
        Assert.True(h.PlayToEnd());
        // Clears the singletons and then the registered resets, so the scene host does not carry
        // over into later tests.
        CustomUtility.SingletonRegistry.ResetAll();
        CustomUtility.SingletonRegistry.Resets.Clear();
        Assert.Null(GameManagerSingle.Instance);
    }
}

public sealed class ChampionRelicFactoryTests
{
    [Fact]
    public void A_champion_gets_its_own_copy_of_the_relic_it_names_acting_in_its_battle_and_nothing_for_an_unknown_name()
    {
        var asset = RelicCatalogue.Assets.First(r => r.id == RelicId.VoodooDoll);
        var battle = new FakeRelicBattle();

        var copy = Assert.IsAssignableFrom<BaseRelic>(RunComposition.CreateChampionRelic("VoodooDoll", battle));

        // The copy keeps the asset's id but has its own battle. The asset's RunBattle must stay
        // null, because the catalogue entry is shared and would otherwise tie other users to this
        // battle.
        Assert.NotSame(asset, copy);
        Assert.Equal(asset.id, copy.id);
        Assert.Same(battle, copy.RunBattle);
        Assert.Null(asset.RunBattle);
        Assert.Null(RunComposition.CreateChampionRelic("NoSuchRelic", battle));
    }
}

/*
 * Checks the continue record at the level of its parts: what a snapshot holds, how it survives
 * JSON, and how a hero and an encounter list are rebuilt from it. SaveGameState pulls the parts
 * from an IContinueSource, RoundTrip passes the record through the save file's serializer, and
 * ContinueRecord.Get then hands the result to Initialize. The hero helpers and the Record under
 * test come from HeroTestBase.
 */
using System.Text.Json;
using Gorsefall.Engine.Storage;
using Meta;
using Gameplay;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

public sealed class ContinueTests : HeroTestBase
{
    /// <summary>
    /// A gold reward without bonus, given only an amount. Its name hides Meta.Reward inside this
    /// class, which is why the base type is written out in full wherever it is meant.
    /// </summary>
    private sealed class Reward(double amount) : Meta.Reward(Meta.BalanceType.Gold, amount, false)
    {
        public double Amount = amount;
    }

    /// <summary>
    /// Feeds SaveGameState with live hero and encounter state, and with fixed values for the deck,
    /// champions and draft. The game data is returned as the caller's own instance, which lets a
    /// test change it after the snapshot.
    /// </summary>
    private sealed class Source(Player hero, EncounterManager encounters, GameSaveData game) : IContinueSource
    {
        public GameSaveData GetGameSaveData() => game;
        public EncountersSaveData GetEncountersSaveData() => encounters.GetSaveData();
        public PlayerSaveData GetPlayerSaveData() => hero.GetSaveData();
        public Gameplay.DeckSaveData GetDeckSaveData() => new() { UnitSaveData = [new() { Id = "Sword", Level = 2 }] };
        public RelicsSaveData? GetRelicsSaveData() => hero.GetRelics().GetSaveData();
        /// <summary>
        /// Mixes empty slots with a filled one, since a champion's place in the list must survive
        /// the save.
        /// </summary>
        public ChampionsSaveData GetChampionsSaveData() => new() { ChampionSaveData = [null, new ChampionSaveData(), null, null] };
        public Gameplay.DraftSaveData GetDraftSaveData() => new() { DraftCount = 7, NextDraftWithRewarded = 9 };
    }

    // The save file's own serializer settings: what the continue record meets on disk.
    private static ContinueData RoundTrip(ContinueData data) =>
        JsonSerializer.Deserialize<ContinueData>(JsonSerializer.Serialize(data, SaveFileStore.SerializerOptions),
            SaveFileStore.SerializerOptions)!;

    [Fact]
    public void A_run_saved_at_an_encounter_start_is_rebuilt_whole()
    {
        var relics = new BaseRelic[] { Passive(RelicId.CloakOfSmoke, 0.1), Passive(RelicId.LootersSack, 2) };
        var hero = MakeHero<Berserker>(catalogue: relics);
        // Only LootersSack is owned in this run; CloakOfSmoke is used below as a relic meant for
        // the next one.
        hero.GetRelics().AddRelic(RelicId.LootersSack);
        hero.GainRage(70);
        hero.ChangeStance();
        hero.Hurt(12);
        hero.AddBuff(Buff(StatType.CritChance, 0.05));
        // Health is set last, so that 180 is the saved value whatever the earlier hurt and buff
        // did to it.
        hero.SetHp(180);
        var encounters = new EncounterManager { Environment = new FakeEncounterEnvironment() };
        encounters.AddEncounters(
        [
            new() { Type = EncounterType.Minion, Seed = 101, EventId = "" },
            new() { Type = EncounterType.Event, Seed = 202, EventId = "campfire" },
            new() { Type = EncounterType.Elite, Seed = 303, EventId = "" },
            new() { Type = EncounterType.Boss, Seed = 404, EventId = "" },
        ]);
        // Completing the minion encounter moves the index to 1, so the save happens at the
        // campfire event and not at a default index of 0.
        encounters.CompleteEncounter();
        // Added before the save on purpose: saving a run in progress must empty the list of relics
        // waiting for the next run.
        Record.AddStartingRelic(RelicId.CloakOfSmoke);
        Record.SaveGameState(new Source(hero, encounters, new GameSaveData
        {
            ReviveCount = 1,
            EventRewards = [new Meta.Reward(BalanceType.Gold, 40, false), new Meta.Reward(BalanceType.HeroXp, 50, true)],
        }));
        Assert.Empty(Record.GetStartingRelics());

        var loaded = RoundTrip(Record);
        Assert.True(loaded.CanContinue());
        // The Initialize calls below read the record through this hook, so it must point at the
        // deserialized copy before either of them runs.
        ContinueRecord.Get = () => loaded;
        // The exact type must come back from JSON; as a plain PlayerSaveData the stance, rage and
        // hurt values would be lost.
        var saved = Assert.IsType<BerserkerSaveData>(loaded.PlayerSaveData);
        Assert.Equal((-1, 70.0, 12.0), (saved.Stance, saved.Rage, saved.Hurt));
        Assert.Equal([RelicId.LootersSack], loaded.RelicsSaveData!.OwnedRelics);
        Assert.Equal((7, 9), (loaded.DraftSaveData!.DraftCount, loaded.DraftSaveData.NextDraftWithRewarded));
        // The empty slot is still null after loading, so later champions have not shifted forward.
        Assert.Null(loaded.ChampionsSaveData!.ChampionSaveData[0]);
        Assert.Equal(1, loaded.GameSaveData!.ReviveCount);
        Assert.Equal([(BalanceType.Gold, 40.0, false), (BalanceType.HeroXp, 50.0, true)],
            loaded.GameSaveData.EventRewards.Select(r => (r.balanceType, r.amount, r.bonus)));

        // The catalogue has to be in place before Initialize, because the saved relics are only
        // ids and need it to become relics again.
        var again = new Berserker { RelicCatalogueOverride = relics };
        Battle.Players[0] = again;
        again.Initialize(0, Grid, true, false);
        Assert.Equal((180.0, -1, 70.0, 12.0), (again.CurrentHealth, again.GetStance(), again.GetRage(), again.HurtAmount));
        // Stats follow from buffs and relics, so a match shows that these were restored once; a
        // lost or doubled modifier would move the number.
        Assert.Equal(hero.GetStat(StatType.CritChance), again.GetStat(StatType.CritChance), 9);
        Assert.Equal(hero.GetStat(StatType.MaxHp), again.GetStat(StatType.MaxHp), 9);
        Assert.Equal([RelicId.LootersSack], again.GetRelics().GetOwnedRelicIds());

        var rebuilt = new EncounterManager { Environment = new FakeEncounterEnvironment() };
        rebuilt.Initialize(true);
        Assert.Equal(1, rebuilt.CurrentEncounterIndex);
        Assert.Equal(encounters.Encounters.Select(e => (e.Type, e.Seed)), rebuilt.Encounters.Select(e => (e.Type, e.Seed)));
        Assert.Equal("campfire", Assert.IsType<EventEncounter>(rebuilt.CurrentEncounter).Id);
        // The templates must match too, so that a resumed run meets the same enemies and not just
        // the same encounter types.
        Assert.Equal(encounters.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate.name),
            rebuilt.Encounters.OfType<EnemyEncounter>().Select(e => e.ObjTemplate.name));
    }

    [Fact]
    public void Event_rewards_won_after_the_snapshot_are_not_in_it()
    {
        var hero = MakeHero<Wizard>();
        var live = new GameSaveData { EventRewards = [new Reward(10)] };
        Record.SaveGameState(new Source(hero, new EncounterManager { Environment = new FakeEncounterEnvironment() }, live));
        // Goes into the live list after the save. The snapshot still counts one reward, so it
        // keeps its own list and does not share this one.
        live.EventRewards.Add(new Reward(50));
        Assert.Single(Record.GameSaveData!.EventRewards);
    }

    [Fact]
    public void Dropping_the_run_keeps_the_relics_of_the_next_run()
    {
        var hero = MakeHero<Wizard>();
        // Cleared first, so that the flag found set at the end must come from the calls in
        // between.
        Record.IsDirty = false;
        Record.SaveGameState(new Source(hero, new EncounterManager { Environment = new FakeEncounterEnvironment() }, new GameSaveData()));
        // Drops the player and encounter data, after which CanContinue is false. The relic is
        // added afterwards, because it belongs to the next run and must outlive the dropped one.
        Record.ConsumeSave();
        Record.AddStartingRelic(RelicId.FamilyHeirloom);
        Assert.False(Record.CanContinue());
        Assert.Null(Record.PlayerSaveData);
        Assert.Null(Record.EncountersSaveData);
        var loaded = RoundTrip(Record);
        Assert.Equal([RelicId.FamilyHeirloom], loaded.GetStartingRelics());
        Assert.True(Record.IsDirty);
    }
}

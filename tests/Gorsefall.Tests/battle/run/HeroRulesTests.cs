/*
 * Covers the rules that belong to single hero classes: Warrior armour, Rogue energy, Berserker
 * rage and hurt, the Necro's abomination and the Soldier's headshot. Heroes are driven through the
 * same hooks as in a turn, such as OnTurnStart, ResetValues and AddAndSortEffects followed by
 * ExecuteEffects, and their stats are read afterwards. Necro and Soldier get small fake boards or
 * decks that record calls; these are assigned before Initialize because it already uses them.
 * Resume tests put save data in Record first and then create a hero that continues from it.
 */
using Gameplay;
using Savables;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public sealed class HeroRulesTests : HeroTestBase
{
    /// <summary>
    /// Armour absorbs the smaller of itself and the hit. With 10 armour and a hit of 25, 10 are
    /// absorbed and 15 reach health; absorbed and lost amounts add up to the hit.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0, 0)]
    [InlineData(10, 4, 6, 0)]
    [InlineData(10, 25, 0, 15)]
    [InlineData(0, 25, 0, 25)]
    public void Warrior_armour_absorbs_hits(double armour, double hit, double armourLeft, double healthLost)
    {
        var w = MakeHero<Warrior>();
        if (armour > 0) w.AddBuff(Buff(StatType.Armor, armour));
        var info = w.TakeDamage(hit, false);
        Assert.Equal(armourLeft, w.GetStat(StatType.Armor), 9);
        Assert.Equal(healthLost, info.Damage, 9);
        Assert.Equal(hit - healthLost, info.Absorbed, 9);
    }

    /// <summary>
    /// The flag tells ResetValues whether the encounter goes on. Of 40 armour, a retain value of
    /// 0.5 keeps 20 between turns, but the end of the encounter clears it all.
    /// </summary>
    [Theory]
    [InlineData(0.5, true, 20)]
    [InlineData(0.5, false, 0)]
    [InlineData(0.0, true, 0)]
    public void Warrior_keeps_a_fraction_of_armour_inside_an_encounter(double retain, bool ongoing, double kept)
    {
        var w = MakeHero<Warrior>();
        w.AddBuff(Buff(StatType.Armor, 40));
        if (retain > 0) w.AddBuff(Buff(StatType.RetainArmor, retain));
        w.ResetValues(ongoing);
        Assert.Equal(kept, w.GetStat(StatType.Armor), 9);
    }

    [Fact]
    public void Warrior_hits_stack_three_percent_damage_until_the_turn_ends()
    {
        var w = MakeHero<Warrior>();
        w.AddBuff(Buff(StatType.Damage, 1));
        for (int i = 0; i < 4; i++) w.OnAttackHit();
        // The bonus adds up and does not compound: four hits give 1.12, where 1.03 to the fourth
        // power would be about 1.1255. The precision of six digits tells the two apart.
        Assert.Equal(1 + 4 * 0.03, w.GetStat(StatType.Damage), 6);
        w.ResetValues(true);
        Assert.Equal(1, w.GetStat(StatType.Damage), 9);
    }

    [Fact]
    public void Rogue_gains_no_damage_from_energy_without_stealth()
    {
        var r = MakeHero<Rogue>();
        r.AddBuff(Buff(StatType.Damage, 1));
        // Each turn start brings 10 energy, and without stealth ResetValues leaves it alone, so
        // three turns build up 30 with no effect on damage.
        for (int t = 0; t < 3; t++)
        {
            r.OnTurnStart();
            Assert.Equal(1, r.GetStat(StatType.Damage), 9);
            r.ResetValues(true);
        }
        Assert.Equal(30, r.Energy);
    }

    [Fact]
    public void Rogue_after_a_skipped_draft_cashes_in_energy_for_one_turn()
    {
        var r = MakeHero<Rogue>();
        r.AddBuff(Buff(StatType.Damage, 1));
        for (int t = 0; t < 4; t++)
        {
            r.OnTurnStart();
            r.ResetValues(true);
        }
        // Skipping the draft arms the payoff for the coming turn. The four turns left 40 energy
        // and the next start makes it 50, worth 50 * 0.02 = 1.0 extra damage. ResetValues then
        // clears energy, stealth and bonus together, so the following turn starts again at 10.
        r.OnDraftSkipped();
        Assert.Equal(1, Grid.SkipDraftRaised);
        r.OnTurnStart();
        Assert.Equal(50, r.Energy);
        Assert.Equal(1 + 50 * 0.02, r.GetStat(StatType.Damage), 6);
        r.ResetValues(true);
        Assert.Equal(0, r.GetStat(StatType.Energy));
        Assert.Equal(0, r.GetStat(StatType.Stealth));
        Assert.Equal(1, r.GetStat(StatType.Damage), 9);
        r.OnTurnStart();
        Assert.Equal(10, r.Energy);
    }

    [Fact]
    public void Rogue_energy_is_capped_at_100()
    {
        var r = MakeHero<Rogue>();
        // Fifteen turn starts would give 150 without the cap.
        for (int t = 0; t < 15; t++) r.OnTurnStart();
        Assert.Equal(100, r.Energy);
    }

    /// <summary>
    /// Effects have to be queued and sorted before they can run; the call without a bound then runs
    /// them all, as in a full hero turn.
    /// </summary>
    private static async Task RunHeroTurn(Player p)
    {
        p.AddAndSortEffects();
        await p.ExecuteEffects();
    }

    [Fact]
    public async Task Berserker_at_full_rage_takes_growing_hurt_that_resets_below_full_rage()
    {
        var b = MakeHero<Berserker>();
        b.GainRage(100);
        var hurts = new List<double>();
        for (int t = 0; t < 7; t++)
        {
            // HurtAmount accumulates, so the change over the turn is what shows the step: 5 more
            // each enraged turn, up to 25.
            double before = b.HurtAmount;
            await RunHeroTurn(b);
            hurts.Add(b.HurtAmount - before);
        }
        Assert.Equal([5, 10, 15, 20, 25, 25, 25], hurts);
        // Falling below full rage for one turn sets the enraged count back to 0. After refilling,
        // the hurt therefore starts again at 5 and not at 25.
        b.GainRage(-10);
        await RunHeroTurn(b);
        Assert.Equal(0, b.EnragedTurnCount);
        b.GainRage(100);
        double h = b.HurtAmount;
        await RunHeroTurn(b);
        Assert.Equal(5, b.HurtAmount - h);
    }

    /// <summary>
    /// The calm stance is -1. Running with a bound of 100 stops ahead of the later effects, so the
    /// result shows that rage going from 40 to 35 and hurt from 12 to 7 both happen early in the
    /// turn.
    /// </summary>
    [Fact]
    public async Task Calm_berserker_loses_rage_and_recovers_hurt_before_the_first_card_group()
    {
        var b = MakeHero<Berserker>();
        b.GainRage(40);
        b.Hurt(12);
        b.ChangeStance();
        Assert.Equal(-1, b.GetStance());
        b.AddAndSortEffects();
        await b.ExecuteEffects(100);
        Assert.Equal(35, b.GetRage());
        Assert.Equal(7, b.HurtAmount);
    }

    /// <summary>
    /// Rage of 60 multiplies damage by 1.6. Hurt is kept apart from health: with 50 health and 50
    /// hurt the hero is dead although CurrentHealth is still positive. Reviving clears the hurt and
    /// takes rage from 60 to 30, and the damage buff must follow to 1.3.
    /// </summary>
    [Fact]
    public void Berserker_rage_drives_its_damage_buff_and_hurt_counts_toward_death()
    {
        var b = MakeHero<Berserker>();
        b.AddBuff(Buff(StatType.Damage, 1));
        b.GainRage(60);
        Assert.Equal(1.6, b.GetStat(StatType.Damage), 6);
        b.SetHp(50);
        b.Hurt(50);
        Assert.True(b.CurrentHealth > 0);
        Assert.True(b.IsDead());
        Assert.Equal(0f, b.GetHpPercentage());
        b.Revive(1);
        Assert.Equal(0, b.HurtAmount);
        Assert.Equal(30, b.GetRage());
        Assert.Equal(1.3, b.GetStat(StatType.Damage), 6);
        Assert.False(b.IsDead());
    }

    [Fact]
    public void Berserker_stance_change_publishes_on_its_trigger_id()
    {
        var seen = new List<(string, string)>();
        // PublishTrigger is static, so the finally block has to restore the forwarding to the
        // observer service; otherwise later tests would publish into this list.
        Berserker.PublishTrigger = (id, payload) => seen.Add((id, payload));
        try
        {
            var b = MakeHero<Berserker>();
            b.ChangeStance();
            b.ChangeStance();
            Assert.Equal([("Gameplay_OnEffectTriggerd_0", "StanceChanged"), ("Gameplay_OnEffectTriggerd_0", "StanceChanged")], seen);
            Assert.Equal(1, b.GetStance());
        }
        finally
        {
            Berserker.PublishTrigger = (id, payload) => ObserverSystem.ObserverService.Instance?.Notify(id, payload);
        }
    }

    [Fact]
    public void Berserker_resumes_with_its_stance_rage_hurt_and_enraged_turns()
    {
        var b = MakeHero<Berserker>();
        b.GainRage(100);
        b.ChangeStance();
        b.Hurt(15);
        b.SetHp(200);
        // The save has to be in the record before the second hero is made, since that hero reads
        // it while being created.
        Record.PlayerSaveData = b.GetSaveData();
        var saved = Assert.IsType<BerserkerSaveData>(Record.PlayerSaveData);
        var again = MakeHero<Berserker>(canContinue: true);
        Assert.Equal((-1, 100.0, 15.0, 200.0), (again.GetStance(), again.GetRage(), again.HurtAmount, again.CurrentHealth));
        // Exactly one buff may carry the rage group after resuming. If a saved buff and a
        // recalculated one both remained, the damage bonus would count twice.
        var rage = Assert.Single(again.Buffs, x => x.AdditiveGroupId == Berserker.RageDmgGroup);
        Assert.Equal(1.0, rage.Value, 6);
        Assert.Equal(saved.EnragedTurnCount, again.EnragedTurnCount);
    }

    /// <summary>
    /// The attack flag decides whether the card has one attack effect or no effects at all, which
    /// is what the headshot test depends on.
    /// </summary>
    private static FakeUnit Card(string id, bool attack = true) =>
        new FakeDefinition { Id = id, Effects = () => attack ? [new FakeEffect { IsAttack = true }] : [] }.Make();

    private sealed class FakeNecroDeck : INecroDeck
    {
        public readonly List<(IBoardUnit Card, bool Drafted)> Added = [];
        public IBoardUnit CreateAbomination() => Card(Necro.AbominationId);
        public void AddUnit(IBoardUnit card, bool drafted) => Added.Add((card, drafted));
    }

    /// <summary>
    /// A new run gives the abomination raw level 0 and a cooldown counter of 1. On resuming, the
    /// saved level 11 and counter -2 come back as 8 and 0. The Sword entry in the saved deck shows
    /// that the card is picked by its id and not by its position.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 8, 0)]
    public void Necro_carries_its_abomination_and_restores_it_from_the_saved_deck(bool canContinue, int level, int cooldown)
    {
        Record.DeckSaveData = new Gameplay.DeckSaveData
        {
            UnitSaveData =
            [
                new Gameplay.Units.UnitSaveData { Id = "Sword", Level = 3 },
                new Gameplay.Units.UnitSaveData { Id = Necro.AbominationId, Level = 11, CooldownCounter = -2, BuffableSaveData = new BuffableSaveData() },
            ],
        };
        var deck = new FakeNecroDeck();
        var n = new Necro { NecroDeck = deck, RelicCatalogueOverride = [] };
        Battle.Players[0] = n;
        n.Initialize(0, Grid, canContinue, false);
        var (card, drafted) = Assert.Single(deck.Added);
        Assert.False(drafted);
        Assert.Equal((level, cooldown), (card.GetRawLevel(), card.GetRawCooldownCounter()));
        // The hero must hold the same object that went into the deck, so that changes to one are
        // seen in the other.
        Assert.Same(card, n.Abomination);
    }

    /// <summary>
    /// Next serves both as the target cell given to the hero and as the only cell where a unit can
    /// be found, so a lookup at any other cell returns null.
    /// </summary>
    private sealed class FakeSoldierBoard : ISoldierBoard
    {
        public readonly List<(int x, int y, int color)> Borders = [];
        public readonly Dictionary<(int, int), bool> Marks = [];
        public (int, int) Next = (2, 1);
        public IBoardUnit? Unit;
        public int Overlays;
        public void AddBorder(int x, int y, int laneColorIndex) => Borders.Add((x, y, laneColorIndex));
        public void ToggleHeadshot(int x, int y, bool on) => Marks[(x, y)] = on;
        public (int x, int y) GetHeadshotPos() => Next;
        public Task HeadshotSequence(int row, int column) => Task.CompletedTask;
        public void HideCellOverlay() => Overlays++;
        public IBoardUnit? GetUnitAt(int x, int y) => (x, y) == Next ? Unit : null;
    }

    /// <summary>
    /// Side 1 gets the lane colours in reverse order. The lanes lie at y 0, 2 and 4, and the first
    /// spans x 1 to 3; the total of 11 catches borders that are missing or drawn twice.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 })]
    [InlineData(1, new[] { 2, 1, 0 })]
    public void Soldier_borders_three_lanes_coloured_from_its_side(int side, int[] colours)
    {
        var board = new FakeSoldierBoard();
        var s = new Soldier { SoldierBoard = board, RelicCatalogueOverride = [] };
        Battle.Players[side] = s;
        s.Initialize(side, Grid, false, false);
        Assert.Equal(11, board.Borders.Count);
        Assert.All(board.Borders.Where(b => b.y == 0), b => Assert.Equal(colours[0], b.color));
        Assert.All(board.Borders.Where(b => b.y == 2), b => Assert.Equal(colours[1], b.color));
        Assert.All(board.Borders.Where(b => b.y == 4), b => Assert.Equal(colours[2], b.color));
        Assert.Equal([1, 2, 3], board.Borders.Where(b => b.y == 0).Select(b => b.x));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public async Task Soldier_headshot_triples_an_attack_card_and_always_passes_the_deal_on(bool hasCard, bool attack)
    {
        var board = new FakeSoldierBoard();
        var card = Card("Javelin", attack);
        // Without this the target cell stays empty, and the untouched card serves to show that
        // nothing was buffed.
        if (hasCard) board.Unit = card;
        var s = new Soldier { SoldierBoard = board, RelicCatalogueOverride = [] };
        Battle.Players[0] = s;
        s.Initialize(0, Grid, false, false);
        await s.OnEncounterStartAsync();
        Assert.Equal((2, 1), s.HeadshotCell);
        Assert.True(board.Marks[(2, 1)]);
        await s.OnAfterCardsDealt();
        // The deal must be passed on once in all three cases, including an empty cell or a card
        // without an attack, because the turn continues from that signal.
        Assert.Equal(1, Grid.CardsDealtRaised);
        bool buffed = hasCard && attack;
        Assert.Equal(buffed, card.Headshot);
        Assert.Equal(buffed ? 1 : 0, card.Zooms);
        Assert.Equal(buffed ? 1 : 0, card.Buffs.Count);
        // The buff is a one-time multiplier of 3, so the tripling is spent by use and does not
        // stay on the card.
        if (buffed) Assert.Equal((3.0, true, StatCalculationType.Multiplier), (card.Buffs[0].Value, card.Buffs[0].OneTime, card.Buffs[0].CalculationType));
    }

    [Fact]
    public void Cards_reach_the_hero_its_relics_and_the_berserkers_rage_through_the_effect_contract()
    {
        var b = MakeHero<Berserker>(catalogue: [Passive(RelicId.MirrorOfEchoes, 0.25)]);
        // Works through the interface that card effects see. A relic not yet owned reads as null,
        // and one gained later shows up under its RelicKind with the same value. Reading Board on
        // this hero throws instead of returning null.
        IEffectBerserker hero = b;
        Assert.Null(hero.GetRelic(RelicKind.MirrorOfEchoes));
        b.GetRelics().AddRelic(RelicId.MirrorOfEchoes);
        Assert.Equal(0.25, hero.GetRelic(RelicKind.MirrorOfEchoes)!.Value);
        hero.GainRage(30);
        hero.ChangeStance();
        Assert.Equal((30.0, -1), (hero.Rage, hero.Stance));
        Assert.Equal(StatType.Armor, hero.DefenseStatType);
        Assert.Throws<InvalidOperationException>(() => hero.Board);
    }
}

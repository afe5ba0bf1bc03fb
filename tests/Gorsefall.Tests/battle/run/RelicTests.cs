/*
 * Checks relics through a hero's relic collection: a test builds relics in code as the hero's
 * catalogue, adds them by id or instance, raises triggers on the test battle and reads the
 * resulting stats or what the battle recorded. SeededRandom is shared static state, so a test that
 * depends on a roll seeds it right before raising the trigger. The class at the end sets up two
 * heroes with a RunRelicBattle instead, to check whose hits a relic counts in a duel.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run;

public sealed class RelicTests : HeroTestBase
{
    /// <summary>
    /// The defaults describe a relic that is certain to fire, fires on each trigger and adds its
    /// value flat to the hero's Damage, so a test names just what differs.
    /// </summary>
    private static StatOnTriggerRelic StatRelic(RelicId id, RelicTriggerType trigger, double value, int chance = 100,
        bool once = false, bool remove = false, PassiveTargetType target = PassiveTargetType.Player, bool oneTime = false,
        StatType stat = StatType.Damage, string group = "g") => new()
    {
        id = id, title = id.ToString(), icon = "x", description = "{0}", value = value, triggerType = trigger,
        triggerChance = chance, triggerOnce = once, removeOnTrigger = remove, targetType = target, oneTime = oneTime,
        statType = stat, calculationType = StatCalculationType.PreFlat, additiveGroupId = group,
    };

    /// <summary>
    /// The relics passed in form the catalogue that AddRelic looks ids up in, so a relic must be
    /// listed here before it can be added by id.
    /// </summary>
    private Player Hero(params BaseRelic[] catalogue) => MakeHero<Wizard>(catalogue: catalogue);

    /// <summary>A seed whose first integer draw in [0, 100) is the wanted roll.</summary>
    private static uint SeedRolling(int roll)
    {
        // The roll must lie in 0 to 99, or the search finds no match. It leaves SeededRandom one
        // draw past the match, so the caller has to seed again with the result.
        for (uint s = 2; ; s++)
        {
            SeededRandom.Init(s);
            if (SeededRandom.Range(0, 100) == roll) return s;
        }
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(30, 30, true)]
    [InlineData(30, 31, false)]
    [InlineData(99, 99, true)]
    public void A_chance_relic_fires_when_the_roll_is_at_most_its_chance(int chance, int roll, bool fires)
    {
        var p = Hero(StatRelic(RelicId.FlintOfFriction, RelicTriggerType.OnMerge, 1, chance));
        p.GetRelics().AddRelic(RelicId.FlintOfFriction);
        // Seeded after the hero and relic are set up, so the relic's roll is the first draw. The
        // comparison includes the chance itself: with chance 30 a roll of 30 fires and 31 does
        // not, and chance 0 still fires on a roll of 0.
        SeededRandom.Init(SeedRolling(roll));
        Battle.Raise(RelicTriggerType.OnMerge);
        Assert.Equal(fires ? 1 : 0, p.GetStat(StatType.Damage));
    }

    [Fact]
    public void A_certain_relic_draws_no_roll()
    {
        var p = Hero(StatRelic(RelicId.FlintOfFriction, RelicTriggerType.OnMerge, 1));
        p.GetRelics().AddRelic(RelicId.FlintOfFriction);
        SeededRandom.Init(777);
        Battle.Raise(RelicTriggerType.OnMerge);
        // Had the relic drawn a roll, this would be the second number of seed 777 and would be
        // compared with the first one below. Equality shows that a chance of 100 skips the draw
        // and leaves the sequence for others untouched.
        int next = SeededRandom.Range(0, 1000);
        SeededRandom.Init(777);
        Assert.Equal(SeededRandom.Range(0, 1000), next);
    }

    [Fact]
    public void A_once_per_turn_relic_fires_on_the_first_crit_of_each_turn()
    {
        var p = Hero(StatRelic(RelicId.AssassinsBlade, RelicTriggerType.OnCrit, 1, once: true));
        p.GetRelics().AddRelic(RelicId.AssassinsBlade);
        // The second crit of the turn adds nothing, so Damage is 1. Ending the turn arms the relic
        // again, and the next two crits bring it to 2, not 4.
        Battle.Raise(RelicTriggerType.OnCrit);
        Battle.Raise(RelicTriggerType.OnCrit);
        Assert.Equal(1, p.GetStat(StatType.Damage));
        Battle.Manager.RaiseTurnEnd();
        Battle.Raise(RelicTriggerType.OnCrit);
        Battle.Raise(RelicTriggerType.OnCrit);
        Assert.Equal(2, p.GetStat(StatType.Damage));
    }

    [Fact]
    public void A_relic_removed_on_trigger_applies_once_and_stops_listening_even_inside_its_own_notification()
    {
        // Both relics listen to the same trigger, and the first unsubscribes while that trigger is
        // being delivered. The different stats and values, 1 Damage and 10 Armor, show that the
        // second still gets its call.
        var first = StatRelic(RelicId.SoulWick, RelicTriggerType.OnEnemyDeath, 1, remove: true);
        var second = StatRelic(RelicId.GoldenWreath, RelicTriggerType.OnEnemyDeath, 10, stat: StatType.Armor);
        var p = Hero(first, second);
        p.GetRelics().AddRelic(RelicId.SoulWick);
        p.GetRelics().AddRelic(RelicId.GoldenWreath);
        Battle.Raise(RelicTriggerType.OnEnemyDeath);
        Assert.Equal(1, p.GetStat(StatType.Damage));
        Assert.Equal(10, p.GetStat(StatType.Armor));
        Assert.False(p.GetRelics().TryGetRelic(RelicId.SoulWick, out _));
        // A used-up relic is gone for good: it is not owned any more, and it does not return to
        // those on offer.
        Assert.DoesNotContain(RelicId.SoulWick, p.GetRelics().GetAvailableRelicIds());
        Assert.Equal(1, Battle.HandlerCount(RelicTriggerType.OnEnemyDeath));
        // The second death finds the one remaining handler, so Damage stays at 1 while Armor goes
        // from 10 to 20.
        Battle.Raise(RelicTriggerType.OnEnemyDeath);
        Assert.Equal(1, p.GetStat(StatType.Damage));
        Assert.Equal(20, p.GetStat(StatType.Armor));
    }

    [Fact]
    public void An_on_gained_relic_gained_again_updates_its_buff_instead_of_adding_a_second()
    {
        var finger = StatRelic(RelicId.FingerOfDeath, RelicTriggerType.OnGained, 2, stat: StatType.FingerOfDeath, group: "");
        var p = Hero(finger);
        // A clone is added, so changing its value below leaves the catalogue relic alone.
        var owned = finger.Clone();
        p.GetRelics().AddRelic(owned, false);
        Assert.Equal(2, p.GetStat(StatType.FingerOfDeath));
        owned.value = 3;
        // Called directly to gain the same instance again with a new value. The stat must read 3,
        // not 2 + 3 = 5, and a single buff must remain.
        owned.OnGained(0, false);
        Assert.Equal(3, p.GetStat(StatType.FingerOfDeath));
        Assert.Single(p.Buffs, b => b.StatType == StatType.FingerOfDeath);
    }

    [Fact]
    public void An_on_gained_relic_restored_from_a_saved_run_does_not_apply_again()
    {
        var ring = StatRelic(RelicId.GiantSlayersRing, RelicTriggerType.OnGained, 0.25, stat: StatType.BonusDamageToBoss);
        var p = Hero(ring);
        // The true marks the relic as restored from a save, which keeps its OnGained effect from
        // firing; the 0.25 is not applied.
        p.GetRelics().AddRelic(ring.Clone(), true);
        Assert.Equal(0, p.GetStat(StatType.BonusDamageToBoss));
    }

    [Theory]
    [InlineData(PassiveTargetType.AllUnitsInDeck)]
    [InlineData(PassiveTargetType.AllUnitsInBattlefield)]
    [InlineData(PassiveTargetType.AllChampions)]
    public void A_stat_relic_reaches_its_target(PassiveTargetType target)
    {
        var p = Hero(StatRelic(RelicId.CommandersBanner, RelicTriggerType.OnTurnStart, 0.1, target: target));
        p.GetRelics().AddRelic(RelicId.CommandersBanner);
        Battle.Raise(RelicTriggerType.OnTurnStart);
        // The default arm serves AllChampions, the one remaining case of the theory.
        var list = target switch
        {
            PassiveTargetType.AllUnitsInDeck => Battle.Deck.DeckBuffs,
            PassiveTargetType.AllUnitsInBattlefield => Battle.Grid.BoardBuffs,
            _ => Battle.Grid.ChampionBuffs,
        };
        // The buff must land once in the list of its target and leave the hero's own Damage at 0.
        Assert.Equal(0.1, Assert.Single(list).Value);
        Assert.Equal(0, p.GetStat(StatType.Damage));
    }

    [Theory]
    [InlineData(2, 10, 15, 15)]
    [InlineData(1, 10, 15, 10)]
    [InlineData(1, 0, 15, 0)]
    public void Tower_shield_grows_with_the_deck_up_to_its_cap(double value, int cards, double cap, double expected)
    {
        // The armour is value times deck cards, limited by the first additional value: 2 × 10 = 20
        // is cut to 15, 1 × 10 stays 10, and an empty deck gives 0.
        var shield = new TowerShield
        {
            id = RelicId.TowerShield, title = "t", icon = "x", description = "{0}", value = value, additionalValues = [cap],
            triggerType = RelicTriggerType.OnTurnStart, statType = StatType.Armor, calculationType = StatCalculationType.PreFlat,
        };
        var p = Hero(shield);
        // The cards are in the deck before the trigger is raised, because that is when they are
        // counted.
        for (int i = 0; i < cards; i++) Battle.Deck.Cards.Add(new FakeCard("c" + i));
        p.GetRelics().AddRelic(RelicId.TowerShield);
        Battle.Raise(RelicTriggerType.OnTurnStart);
        Assert.Equal(expected, p.GetStat(StatType.Armor));
        // The armour does not outlast a reset, so it has to be earned again by the next trigger.
        p.ResetValues(true);
        Assert.Equal(0, p.GetStat(StatType.Armor));
    }

    [Fact]
    public void Ancient_hammer_counts_an_empty_attempt()
    {
        // A value of 2 means two attempts. The Sword goes from level 3 to 4 and one toast appears,
        // so the other attempt is spent without raising a card; the Abomination is not picked.
        var hammer = new AncientHammer
        {
            id = RelicId.AncientHammer, title = "h", icon = "x", description = "{0}", value = 2,
            triggerType = RelicTriggerType.OnStartOfEnemyEncounter,
        };
        var p = Hero(hammer);
        var card = new FakeCard("Sword", 3);
        Battle.Deck.Cards.Add(card);
        Battle.Deck.Cards.Add(new FakeCard("Abomination"));
        p.GetRelics().AddRelic(RelicId.AncientHammer);
        Battle.Raise(RelicTriggerType.OnStartOfEnemyEncounter);
        Assert.Equal(4, card.Level);
        Assert.Equal([card], Battle.Toasts);
    }

    [Fact]
    public void Molten_core_and_fan_of_soldiers_scale_their_one_time_buffs()
    {
        var core = new MoltenCore
        {
            id = RelicId.MoltenCore, title = "m", icon = "x", description = "{0}", value = 0.04,
            triggerType = RelicTriggerType.OnTurnStart, statType = StatType.Damage, calculationType = StatCalculationType.PreFlat,
            additiveGroupId = "molten_core",
        };
        var fan = new FanOfSoldiers
        {
            id = RelicId.CommandersBanner, title = "f", icon = "x", description = "{0}", value = 0.5, oneTime = true,
            triggerType = RelicTriggerType.OnAfterCardsDealt, statType = StatType.Armor, calculationType = StatCalculationType.PreFlat,
            additiveGroupId = "banner",
        };
        var p = Hero(core, fan);
        p.GetRelics().AddRelic(RelicId.MoltenCore);
        p.GetRelics().AddRelic(RelicId.CommandersBanner);
        // Molten core gives 0.04 × 3 = 0.12, one step more than the turn count of 2. The fan gives
        // 0.5 for each of the 4 weapons and 0.5 more, 2.5 in all.
        Battle.Manager.TurnCount = 2;
        Battle.Grid.Weapons = 4;
        Battle.Raise(RelicTriggerType.OnTurnStart);
        Battle.Raise(RelicTriggerType.OnAfterCardsDealt);
        Assert.Equal(0.12, p.GetStat(StatType.Damage), 9);
        Assert.Equal(0.5 * 4 + 0.5, p.GetStat(StatType.Armor), 9);
        // Raising the trigger again must leave Armor at 2.5: the one-time buff is renewed and does
        // not stack to 5.
        Battle.Raise(RelicTriggerType.OnAfterCardsDealt);
        Assert.Equal(0.5 * 4 + 0.5, p.GetStat(StatType.Armor), 9);
        p.ResetValues(true);
        Assert.Equal((0.0, 0.0), (p.GetStat(StatType.Damage), p.GetStat(StatType.Armor)));
    }

    [Fact]
    public void Voodoo_doll_and_the_cursed_chest_reach_the_battle()
    {
        var doll = new VoodooDoll { id = RelicId.VoodooDoll, title = "v", icon = "x", description = "{0}", value = 0.1, triggerType = RelicTriggerType.OnCombatStart };
        var chest = new CursedTreasureChest
        {
            id = RelicId.CursedTreasureChest, title = "c", icon = "x", description = "{0}", value = 0.15, additionalValues = [2],
            triggerType = RelicTriggerType.OnGained, statType = StatType.HealReduction, targetType = PassiveTargetType.AllChampions,
        };
        // The doll waits for combat to start, but the chest works as soon as it is added. Its
        // additional value of 2 goes to the relic popup.
        var p = Hero(doll, chest);
        p.GetRelics().AddRelic(RelicId.VoodooDoll);
        p.GetRelics().AddRelic(RelicId.CursedTreasureChest);
        Battle.Raise(RelicTriggerType.OnCombatStart);
        Assert.Equal([100.0], Battle.DamageDealt);
        Assert.Equal([2], Battle.RelicGainedPopups);
        // The heal reduction is on the hero even though the relic's target type is AllChampions,
        // and the champions' list stays empty.
        Assert.Equal(0.15, p.GetStat(StatType.HealReduction), 9);
        Assert.Empty(Battle.Grid.ChampionBuffs);
    }

    [Fact]
    public void Random_relic_choices_run_out_into_empty_entries_and_change_nothing()
    {
        var p = Hero(Passive(RelicId.CloakOfSmoke, 0.1), Passive(RelicId.LootersSack, 2), Passive(RelicId.FamilyHeirloom, 0));
        p.GetRelics().AddRelic(RelicId.FamilyHeirloom);
        // Owning one of the three relics leaves two to offer, so a request for three is filled up
        // with a null at the end.
        var choices = p.GetRelics().GetRandomRelics(3);
        Assert.Equal(3, choices.Count);
        Assert.Null(choices[2]);
        // Sorted before comparing, since the two real choices come in random order.
        Assert.Equal([RelicId.CloakOfSmoke, RelicId.LootersSack], choices.Take(2).Select(r => r!.id).Order());
        // Offering relics does not use them up; both are still available afterwards.
        Assert.Equal(2, p.GetRelics().GetAvailableRelicIds().Count);
    }

    [Fact]
    public void Giving_an_owned_relic_again_logs_once_and_gains_the_rest()
    {
        var p = Hero(Passive(RelicId.CloakOfSmoke, 0.1), Passive(RelicId.LootersSack, 2));
        p.GetRelics().AddRelic(RelicId.CloakOfSmoke);
        var added = new List<RelicId>();
        // Subscribed after the first relic is added, so the list records the batch alone.
        p.GetRelics().OnRelicAdded += r => added.Add(r.id);
        // The batch holds new instances, so ownership is decided by id. The owned relic is logged
        // and skipped without stopping the one behind it.
        p.GetRelics().AddRelics([Passive(RelicId.CloakOfSmoke, 0.1), Passive(RelicId.LootersSack, 2)], false);
        Assert.Equal(["Trying to add an owned relic CloakOfSmoke"], Errors);
        Assert.Equal([RelicId.LootersSack], added);
        // Adding by id looks among the available relics, which an owned one has left, so the
        // message differs from the one for the batch.
        p.GetRelics().AddRelic(RelicId.LootersSack);
        Assert.Equal("Trying to add an unavailable relic LootersSack", Errors[^1]);
    }

    [Theory]
    [InlineData("{0} and {1}", 10, new[] { 0.3 }, "<color=#FFD34DFF>10</color> and <color=#FFD34DFF>30%</color>")]
    [InlineData("{0} {1} {2}", 10, new[] { 0.3 }, "<color=red>WRONG FORMAT!</color>")]
    [InlineData("Dodge {0}", 0.25, new double[0], "Dodge <color=#FFD34DFF>25%</color>")]
    public void Relic_descriptions_fill_their_numbers(string text, double value, double[] more, string expected)
    {
        // {0} is the value and {1} the first additional value; here 10 is shown as it is and 0.3
        // as 30%. Three placeholders for two numbers give the red error text and not an exception.
        var r = new BaseRelic { description = text, value = value, additionalValues = more };
        Assert.Equal(expected, r.GetDescription());
    }

    [Fact]
    public void Starting_relics_and_saved_relics_are_given_at_initialisation()
    {
        // The record is filled before MakeHero because the hero takes its relics while being
        // initialised.
        Record.AddStartingRelic(RelicId.LootersSack);
        Record.AddStartingRelic(RelicId.NONE);
        Record.RelicsSaveData = new Savables.RelicsSaveData { OwnedRelics = [RelicId.CloakOfSmoke] };
        var p = MakeHero<Wizard>(canContinue: true, catalogue: [Passive(RelicId.CloakOfSmoke, 0.1), Passive(RelicId.LootersSack, 2)]);
        // Starting relics come before saved ones. NONE has no catalogue entry, so it is logged and
        // passed over and the rest are still given.
        Assert.Equal([RelicId.LootersSack, RelicId.CloakOfSmoke], p.GetRelics().GetOwnedRelicIds());
        Assert.Equal(["Relic NONE does not exist "], Errors);
    }
}

public sealed class RelicDuelTests : IDisposable
{
    public void Dispose()
    {
        // The duel publishes its manager through this static, which would otherwise stay set for
        // later tests.
        GameManager.Instance = null;
    }

    [Fact]
    public void In_a_duel_an_every_fifth_hit_relic_listens_to_the_opponents_hits()
    {
        // Both heroes have an empty catalogue, so the relic below is added as an instance and not
        // by id.
        var a = new Wizard { RelicCatalogueOverride = [] };
        var b = new Wizard { RelicCatalogueOverride = [] };
        var manager = new Fakes.FakeGameManager(a, b);
        GameManager.Instance = manager;
        var battle = new RunRelicBattle(manager, () => a, enemies: null, screen: null);
        // Both heroes' relics share one battle, set before Initialize so that it is there when
        // their relics are set up.
        a.GetRelics().Battle = b.GetRelics().Battle = battle;
        a.Initialize(0, null, false, true);
        b.Initialize(1, null, false, true);
        var relic = new StatOnTriggerRelic
        {
            id = RelicId.FlintOfFriction, title = "f", icon = "x", description = "{0}", value = 1,
            triggerType = RelicTriggerType.OnEvery10Hit, statType = StatType.Damage,
        };
        a.GetRelics().AddRelic(relic, false);
        // The owner takes four hits first, one short of five, and then the opponent takes five.
        // The relic must have fired exactly once after these, for 1 Damage.
        for (int i = 0; i < 4; i++) a.TakeDamage(1, false);
        for (int i = 0; i < 5; i++) b.TakeDamage(1, false);
        Assert.Equal(1, a.GetStat(StatType.Damage));
        Assert.Equal(3000, b.BaseMaxHealth);
    }
}

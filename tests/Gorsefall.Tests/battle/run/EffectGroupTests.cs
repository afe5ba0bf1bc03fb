/*
 * Exercises how the board grid gathers card effects into groups by priority and resolves them,
 * using fake cards on a BoardFixture. The usual path is to place cards, call ResetResolveInfo, let
 * TryPrepareNextEffectGroup select a group, and pass ResolveCurrentEffectGroup to the fixture's
 * Run. Fake effects write to a shared log as "effect:card", which lets tests compare the order of
 * resolution. Further tests cover what happens to cards afterwards: consumption, unpaid costs,
 * triggered effects and the return to the deck.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class EffectGroupTests
{
    /// <summary>
    /// Builds a card with a single effect named after the card itself, so its log entry reads
    /// "Sword:Sword". The group value decides when the effect's group comes up, and order sorts
    /// effects inside that group.
    /// </summary>
    private static FakeDefinition Card(string id, List<string> log, int group, int order = 0, bool attack = false,
        int cooldown = 0, int repeat = 1, bool ignoreCooldown = false, bool consumable = false, Action<IBoardUnit>? onResolve = null) =>
        new()
        {
            Id = id, Cooldown = cooldown, Repeat = repeat, Consumable = consumable,
            Effects = () => [new FakeEffect { Name = id, ResolveGroupPriority = group, ResolvePriority = order, IsAttack = attack, IgnoreCooldown = ignoreCooldown, Log = log, OnResolve = onResolve }],
        };

    [Fact]
    public void Groups_resolve_from_the_lowest_priority_up_and_flag_attack_groups()
    {
        using var f = new BoardFixture();
        var log = new List<string>();
        f.Place(1, 1, Card("Sword", log, 500, attack: true));
        f.Place(2, 1, Card("Whetstone", log, 300));
        f.Place(3, 1, Card("Axe", log, 500, attack: true));
        f.Grid.ResetResolveInfo();

        var groups = new List<(int Prio, bool Attack, string Cards)>();
        // Each successful call moves the grid on to the next group, so Prio and the attack flag
        // have to be read before the loop comes round again.
        while (f.Grid.TryPrepareNextEffectGroup())
        {
            groups.Add((f.Grid.Prio, f.Grid.IsAttackGroup(), string.Join(" ", f.Grid.CurrentEffectGroup.Select(p => p.Unit.ID))));
            f.Run(f.Grid.ResolveCurrentEffectGroup());
        }

        Assert.Equal([(300, false, "Whetstone"), (500, true, "Sword Axe")], groups);
        // Once no group is left, Prio rests at int.MaxValue, which sorts after any real priority.
        Assert.Equal(int.MaxValue, f.Grid.Prio);
        Assert.Equal(["Whetstone:Whetstone", "Sword:Sword", "Axe:Axe"], log);
    }

    [Fact]
    public void A_card_still_cooling_down_brings_only_its_effects_that_ignore_the_cooldown()
    {
        using var f = new BoardFixture();
        var log = new List<string>();
        var definition = new FakeDefinition
        {
            Id = "Slow", Cooldown = 3,
            Effects = () => [new FakeEffect { Name = "wait", ResolveGroupPriority = 100, Log = log }, new FakeEffect { Name = "always", ResolveGroupPriority = 200, IgnoreCooldown = true, Log = log }],
        };
        // The card starts with its cooldown of 3 still running, so group 100 is passed over and
        // the first group prepared is 200.
        f.Place(1, 1, definition);
        f.Grid.ResetResolveInfo();

        Assert.True(f.Grid.TryPrepareNextEffectGroup());
        Assert.Equal(200, f.Grid.Prio);
        Assert.False(f.Grid.TryPrepareNextEffectGroup());
    }

    [Fact]
    public void Equal_resolve_priorities_keep_board_order_in_large_groups_too()
    {
        using var f = new BoardFixture();
        var log = new List<string>();
        var cells = BoardGeometry.CardCoords;
        // Even cells get order 1 and odd cells order 0, which leaves long runs of equal
        // priorities. C4 repeats, so the 21 cards give 22 entries. That size matters: an unstable
        // sort such as List.Sort may look stable up to 16 items, where it uses insertion sort.
        for (var i = 0; i < cells.Count; i++)
            f.Place(cells[i].x, cells[i].y, Card("C" + i, log, 500, order: i % 2 == 0 ? 1 : 0, repeat: i == 4 ? 2 : 1));
        f.Grid.ResetResolveInfo();

        Assert.True(f.Grid.TryPrepareNextEffectGroup());

        var ids = f.Grid.CurrentEffectGroup.Select(p => p.Unit.ID).ToList();
        Assert.Equal(22, ids.Count);
        // Expected sequence: C1, C3 up to C19, then C0, C2, C4, C4, C6 up to C20. The repeat of C4
        // stays next to its first entry.
        var odd = Enumerable.Range(0, 21).Where(i => i % 2 == 1).Select(i => "C" + i);
        var even = Enumerable.Range(0, 21).Where(i => i % 2 == 0).SelectMany(i => i == 4 ? ["C4", "C4"] : new[] { "C" + i });
        Assert.Equal(odd.Concat(even), ids);
    }

    /// <summary>
    /// Columns are the hero's persist chance, whether the pouch relic is owned, and whether the
    /// card ends up in the deck. Either a chance of 1 or the relic is enough to save it.
    /// </summary>
    [Theory]
    [InlineData(0.0, false, false)]
    [InlineData(1.0, false, true)]
    [InlineData(0.0, true, true)]
    public void A_used_up_one_time_card_leaves_the_run_unless_it_persists(double persistChance, bool pouch, bool backToDeck)
    {
        using var f = new BoardFixture();
        f.Hero.PersistChance = persistChance;
        if (pouch) f.Hero.AddRelic(RelicId.AlchemistsPouch, 1.0);
        var consumed = 0;
        f.Grid.OnUnitConsumed += () => consumed++;
        var bomb = f.Place(2, 2, Card("Bomb", new List<string>(), 500, attack: true, consumable: true));
        f.Grid.ResetResolveInfo();

        Assert.True(f.Grid.TryPrepareNextEffectGroup());
        f.Run(f.Grid.ResolveCurrentEffectGroup());

        // The consumed event fires once in all three rows, and the card leaves the grid even when
        // it goes back to the deck.
        Assert.Equal(1, consumed);
        Assert.Empty(f.Grid.GetUnits());
        Assert.Equal(backToDeck, f.Deck.GetUnits().Contains(bomb));
        if (pouch) Assert.Equal(1, f.Hero.Procs[RelicId.AlchemistsPouch]);
    }

    [Fact]
    public void A_card_that_cannot_pay_its_cost_does_nothing()
    {
        using var f = new BoardFixture();
        var log = new List<string>();
        var card = f.Place(2, 2, Card("Costly", log, 500, consumable: true));
        card.CanPay = false;

        // Resolves the effect directly, without preparing a group, to isolate the cost check. The
        // card is consumable, so its staying on the grid shows that an unpaid effect does not use
        // it up either.
        f.Run(f.Grid.ResolveEffect(card.BoardEffects[0], card));

        Assert.Empty(log);
        Assert.Single(f.Grid.GetUnits());
    }

    [Fact]
    public void Triggered_effects_run_once_right_after_the_pair_that_published_and_do_not_chain()
    {
        using var f = new BoardFixture();
        var log = new List<string>();
        // Publishes twice during one effect, yet the listener may answer only once.
        var publisher = Card("Stance", log, 100, onResolve: _ =>
        {
            f.Services.Publish("StanceChanged");
            f.Services.Publish("StanceChanged");
        });
        var listener = new FakeDefinition
        {
            Id = "Listener",
            Effects = () => [new FakeEffect { Name = "own", ResolveGroupPriority = 100, Log = log }],
            Triggered = () => [new BoardTriggeredEffect("StanceChanged", new FakeEffect { Name = "shift", Log = log, OnResolve = _ => f.Services.Publish("StanceChanged") })],
        };
        f.Place(1, 1, publisher);
        f.Place(2, 1, listener);
        f.Grid.ResetResolveInfo();
        // Called once both cards are placed and before the group resolves, so the listener is
        // known when Stance publishes.
        f.Grid.PrepareTriggerEffectDictionary();

        Assert.True(f.Grid.TryPrepareNextEffectGroup());
        f.Run(f.Grid.ResolveCurrentEffectGroup());

        // Both cards share group 100, so "shift" landing between their own effects shows that
        // triggers run after each pair and do not wait for the end of the group.
        Assert.Equal(["Stance:Stance", "shift:Listener", "own:Listener"], log);
    }

    [Fact]
    public void At_turn_end_every_card_returns_to_the_deck_in_slot_order_and_champions_stay()
    {
        using var f = new BoardFixture(champions: ["Lion"]);
        var a = f.Place(3, 3, BoardFixture.Card("A"));
        var b = f.Place(1, 1, BoardFixture.Card("B"));
        // The champion occupies cell (0, 4) and takes stagger position 0, which is why the two
        // cards get 1 and 2. It is reset in place instead of being returned.
        var lion = (FakeUnit)f.Grid.GetUnit(new Vector2Int(0, 4));

        f.Run(f.Grid.ReturnUnitsToDeck());

        Assert.Equal([a, b], f.Deck.GetUnits());
        Assert.Equal([lion], f.Grid.GetUnits());
        Assert.Equal(1, a.DespawnCount); // the champion counts in the stagger
        Assert.Equal(2, b.DespawnCount);
        Assert.Equal(1, lion.Resets);
    }
}

/*
 * Checks the deck as a store of cards: what drafting records, how random picks choose, how triples
 * merge, and how a deck is built from starting cards or a save. The second argument of AddUnit
 * runs through these tests: true means the card was drafted and counts towards the draft value and
 * the last spell, false means it was only put in the deck. Most tests use the fixture's deck;
 * those about Initialize build their own.
 */
using Gameplay;
using Savables;
using Gameplay.Units;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class DeckTests
{
    /// <summary>
    /// Definitions can be shared between tests because Make returns a separate unit with its own
    /// level.
    /// </summary>
    private static readonly FakeDefinition Sword = BoardFixture.Card("Sword");
    private static readonly FakeDefinition Abomination = BoardFixture.Card("Abomination");
    private static readonly FakeDefinition Parchment = BoardFixture.Card("Parchment");

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 9)]
    [InlineData(8, 6561)]
    public void A_drafted_card_adds_three_to_the_power_of_its_level(int level, double value)
    {
        using var f = new BoardFixture();
        var card = Sword.Make(level);

        f.Deck.AddUnit(card, true);
        // Taking the card out must not lower the draft value, and putting it back as undrafted
        // must not raise it again. For level 2 the value stays 3 × 3 = 9 throughout.
        f.Deck.RemoveUnit(card);
        f.Deck.AddUnit(card, false); // back from the board

        Assert.Equal(value, f.Deck.CurrentDraftValue);
        Assert.Equal(1, f.DeckCountShown);
    }

    [Fact]
    public void The_last_drafted_spell_is_remembered()
    {
        using var f = new BoardFixture();
        f.Deck.AddUnit(Sword.Make(), true);
        // Sword is no spell, so drafting it leaves the id null, and drafting another one later
        // does not overwrite Parchment.
        Assert.Null(f.Deck.GetLastSelectedSpellId());

        f.Deck.AddUnit(Parchment.Make(), true);
        f.Deck.AddUnit(Sword.Make(), true);
        f.Deck.AddUnit(BoardFixture.Card("Echo").Make(), false); // not drafted

        Assert.Equal("Parchment", f.Deck.GetLastSelectedSpellId());
    }

    [Fact]
    public void Random_picks_from_an_empty_deck_draw_nothing()
    {
        using var f = new BoardFixture();
        // Counts the draws, because an empty pick that used up a random number would shift the
        // later results of a seeded run.
        var draws = f.Random.Draws;

        Assert.Null(f.Deck.GetRandomUnit());
        Assert.Null(f.Deck.LevelUpRandomUnit(null));
        f.Deck.DuplicateCard();

        Assert.Equal(draws, f.Random.Draws);
        Assert.Null(f.Deck.GetUnit("Sword"));
    }

    [Fact]
    public void Levelling_up_a_random_card_skips_maxed_cards_abominations_and_the_already_upgraded()
    {
        using var f = new BoardFixture();
        // Level 8 is the top level, so this card can never be the one raised.
        var maxed = Sword.Make(8);
        var upgraded = Sword.Make(1);
        var target = Sword.Make(3);
        f.Deck.AddUnit(maxed, false);
        f.Deck.AddUnit(Abomination.Make(), false);
        f.Deck.AddUnit(upgraded, false);
        f.Deck.AddUnit(target, false);

        // Four calls take the target from 3 to 7, still below the maximum, so it remains the only
        // candidate each time.
        for (var i = 0; i < 4; i++) Assert.Same(target, f.Deck.LevelUpRandomUnit([upgraded]));

        Assert.Equal(7, target.GetRawLevel());
        Assert.Equal(8, maxed.GetRawLevel());
    }

    [Fact]
    public void Duplicating_never_copies_an_abomination()
    {
        using var f = new BoardFixture();
        f.Deck.AddUnit(Abomination.Make(), false);
        f.Deck.AddUnit(Abomination.Make(), false);
        f.Deck.AddUnit(Sword.Make(2), false);

        // Each call adds one card, and a copy can be copied in turn: one Sword becomes six, while
        // the two abominations stay two.
        for (var i = 0; i < 5; i++) f.Deck.DuplicateCard();

        Assert.Equal(6, f.Deck.GetUnits().Count(u => u.ID == "Sword" && u.GetRawLevel() == 2));
        Assert.Equal(2, f.Deck.GetUnits().Count(u => u.ID == "Abomination"));
    }

    [Fact]
    public void A_deck_merge_levels_the_first_copy_and_removes_the_others()
    {
        using var f = new BoardFixture();
        // Held in a variable, because the merge must raise this very unit and not put a new one in
        // its place.
        var first = Sword.Make();
        f.Deck.AddUnit(Abomination.Make(), false);
        f.Deck.AddUnit(first, false);
        f.Deck.AddUnit(Sword.Make(), false);
        f.Deck.AddUnit(Sword.Make(1), false);
        f.Deck.AddUnit(Sword.Make(), false);
        f.Deck.AddUnit(Sword.Make(), false);

        // There are four Swords at level 0 and one at level 1. Three of the level-0 cards become
        // one of level 1, leaving two at level 1 and one at level 0; with the abomination that
        // makes four cards.
        f.Deck.Merge();

        Assert.Equal(1, first.GetRawLevel());
        Assert.Equal(4, f.Deck.GetUnitCount());
        Assert.Equal(4, f.DeckCountShown);
        Assert.Equal(new Dictionary<int, int> { [1] = 2, [0] = 1 }, f.Deck.GetUnitLevelCounts(first));
    }

    [Fact]
    public void A_new_run_starts_with_the_initial_cards_and_a_continued_run_with_the_saved_ones()
    {
        using var f = new BoardFixture();
        var deck = new Deck(f.Random);
        // The lists are the hero's cards, the common cards and the starting deck; a null save
        // means a new run.
        deck.Initialize(0, [Sword], [Parchment], [Sword, Sword], null);
        Assert.Equal(2, deck.GetUnitCount());
        Assert.Equal(["Sword", "Parchment"], deck.GetAvailableUnits().Select(d => d.GetId()));

        var save = new DeckSaveData { CurrentDraftValue = 12, LastSelectedSpellId = "Parchment" };
        // Both numbers are out of range on purpose: loading brings level 11 down to 8 and a
        // cooldown of -3 up to 0.
        save.UnitSaveData.Add(new UnitSaveData { Id = "Sword", Level = 11, CooldownCounter = -3 });
        // Retired is in neither card list, so loading drops it and keeps the rest in order.
        save.UnitSaveData.Add(new UnitSaveData { Id = "Retired", Level = 2 });
        save.UnitSaveData.Add(new UnitSaveData { Id = "Parchment", Level = 1, CooldownCounter = 2 });
        var restored = new Deck(f.Random);
        // With a save present the starting list is ignored, otherwise an extra Sword would appear.
        restored.Initialize(0, [Sword], [Parchment], [Sword], save);

        Assert.Equal(["Sword:8:0", "Parchment:1:2"], restored.GetUnits().Select(u => $"{u.ID}:{u.GetRawLevel()}:{u.GetRawCooldownCounter()}"));
        Assert.Equal(12, restored.CurrentDraftValue);
        var again = restored.GetSaveData();
        Assert.Equal(["Sword", "Parchment"], again.UnitSaveData.Select(c => c.Id));
        Assert.Equal("Parchment", again.LastSelectedSpellId);
        Assert.Equal(0, again.CurrentDefenseDraftValue);
    }

    [Fact]
    public void A_common_card_never_replaces_the_heros_card_of_the_same_id()
    {
        using var f = new BoardFixture();
        // Same id as the common Sword but a different definition, so the reference check below can
        // tell which of them was kept.
        var heroSword = BoardFixture.Card("Sword", dealPriority: 4);
        var deck = new Deck(f.Random);

        deck.Initialize(0, [heroSword], [BoardFixture.Card("Sword"), Parchment], [], null);

        Assert.Same(heroSword, deck.GetAvailableUnits()[0]);
        Assert.Equal(2, deck.GetAvailableUnits().Count);
    }
}

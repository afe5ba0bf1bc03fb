/*
 * Checks how DealUnits moves cards from the deck to free board cells, which cards may go where,
 * and when the board is reported. Most tests fill the deck, let the fixture run the deal to its
 * end, and then compare the grid with what is left in the deck. The timing test instead holds the
 * unfinished deal and steps the fixture's clock itself. The last test covers only the shuffle that
 * gives the deal its order.
 */
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class DealTests
{
    private static void Fill(Deck deck, FakeDefinition definition, int count)
    {
        for (var i = 0; i < count; i++) deck.AddUnit(definition.Make(), false);
    }

    [Fact]
    public void An_empty_deck_deals_nothing_and_still_reports_the_board_once()
    {
        using var f = new BoardFixture();
        var updates = 0;
        // Subscribed before the deal, so that a missing and a repeated report both show up in the
        // count.
        f.Grid.OnGridUpdated += () => updates++;

        f.Run(f.Grid.DealUnits());

        Assert.Empty(f.Grid.GetUnits());
        Assert.Equal(1, updates);
    }

    [Theory]
    [InlineData(30, 21, 9)]
    [InlineData(10, 10, 0)]
    public void Each_free_cell_takes_at_most_one_card(int deckSize, int dealt, int left)
    {
        using var f = new BoardFixture();
        Fill(f.Deck, BoardFixture.Card("A"), deckSize);

        f.Run(f.Grid.DealUnits());

        // The board is five by five with its four corners closed to cards, which leaves 21 cells:
        // 30 cards leave 9 in the deck, and 10 all fit.
        Assert.Equal(dealt, f.Grid.GetUnits().Count);
        Assert.Equal(left, f.Deck.GetUnitCount());
        Assert.Equal(left, f.DeckCountShown);
        // Units compare by reference here, so this catches one card placed in two cells.
        Assert.Equal(dealt, f.Grid.GetUnits().Distinct().Count());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    public void Dealable_rows_are_mirrored_on_the_opponents_board(int playerIndex, int boardRow)
    {
        using var f = new BoardFixture(playerIndex);
        Fill(f.Deck, BoardFixture.Card("Low", rows: [0]), 8);

        f.Run(f.Grid.DealUnits());

        Assert.Equal(3, f.Grid.GetUnits().Count); // row 0 has three card cells between its corners
        // Rows run from 0 to 4, so a card's row 0 becomes board row 4 for player 1.
        Assert.All(f.Grid.GetUnits(), u => Assert.Equal(boardRow, u.Coord.y));
    }

    [Fact]
    public void Cards_that_fit_only_a_full_row_stay_in_the_deck()
    {
        using var f = new BoardFixture();
        var a = BoardFixture.Card("A");
        // Fills the whole of row 2, the only row the cards in the deck accept. The other rows stay
        // open, so the cards stay behind because of their row rule and not because the board is
        // full.
        for (var x = 0; x < 5; x++) f.Place(x, 2, a);
        Fill(f.Deck, BoardFixture.Card("Middle", rows: [2]), 4);

        f.Run(f.Grid.DealUnits());

        Assert.Equal(4, f.Deck.GetUnitCount());
        Assert.Equal(5, f.Grid.GetUnits().Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_most_eager_card_is_always_dealt_first(int shuffleSeed)
    {
        using var f = new BoardFixture(shuffleSeed: shuffleSeed);
        // Row 2 holds five cards and eleven compete for it, so a plain shuffle would often leave
        // Eager out. Several seeds make a lucky order an unlikely explanation.
        Fill(f.Deck, BoardFixture.Card("Plain", rows: [2]), 10);
        f.Deck.AddUnit(BoardFixture.Card("Eager", dealPriority: 5, rows: [2]).Make(), false);

        f.Run(f.Grid.DealUnits());

        Assert.Single(f.Grid.GetUnits(), u => u.ID == "Eager");
        Assert.Equal(5, f.Grid.GetUnits().Count);
    }

    [Fact]
    public void Dealt_cards_start_one_after_another_in_deal_order()
    {
        using var f = new BoardFixture();
        Fill(f.Deck, BoardFixture.Card("A"), 6);

        f.Run(f.Grid.DealUnits());

        // Sorted first, because the grid need not list its units in deal order. The check is that
        // each number from 0 to 5 is used exactly once.
        var orders = f.Grid.GetUnits().Cast<FakeUnit>().Select(u => u.SortingOrder).Order();
        Assert.Equal([0, 1, 2, 3, 4, 5], orders);
    }

    [Fact]
    public void The_deal_waits_for_the_flights_and_a_quit_ends_it_without_reporting_the_board()
    {
        using var f = new BoardFixture();
        // Giving the cards the fixture's clock makes their flights take time, so the deal has
        // something to wait for.
        var a = new FakeDefinition { Id = "A", Time = f.Time };
        Fill(f.Deck, a, 5);
        var updates = 0;
        f.Grid.OnGridUpdated += () => updates++;

        var deal = f.Grid.DealUnits();
        for (var i = 0; i < 20; i++) f.Time.Step();
        Assert.False(deal.IsCompleted); // the last card starts at 0.2 s and flies for 0.4 s
        // Cancelling the clock stands for quitting. The deal must then end as a normal completion,
        // without an exception for its caller, and must skip the board report.
        f.Time.Cancel();

        Assert.True(deal.IsCompletedSuccessfully);
        Assert.Equal(0, updates);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(35)]
    public void A_shuffle_in_place_draws_what_a_shuffled_copy_draws(int count)
    {
        // The deal shuffles its reused lists in place; its order must stay the copy's, draw for draw.
        var items = Enumerable.Range(0, count).ToList();
        var copied = new SharedSeededRandom(new Random(99)).Shuffle(items);
        // A second generator with the same seed, so that both shuffles see the same draws. One
        // shared generator would give the second shuffle later numbers.
        IRunRandom inPlace = new SharedSeededRandom(new Random(99));
        var list = new List<int>(items);
        inPlace.ShuffleInPlace(list);
        Assert.Equal(copied, list);
        // The copying shuffle must leave its source as it was. Counts 0 and 1 cover lists with
        // nothing to swap.
        Assert.Equal(Enumerable.Range(0, count), items);
    }
}

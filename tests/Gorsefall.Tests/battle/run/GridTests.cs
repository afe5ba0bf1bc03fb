/*
 * Exercises the battle grid through a fixture that supplies a deck, a counting random source and
 * an error log. Cards are placed with Place, and tasks that need time are driven to their end with
 * Run. Much of what is pinned is order: which cell comes first, which slot a new card takes, and
 * whether a random draw is spent, since a seeded run changes if any of these shift.
 */
using CustomUtility;
using System.Numerics;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class GridTests
{
    private static readonly FakeDefinition A = BoardFixture.Card("A");
    private static readonly FakeDefinition B = BoardFixture.Card("B");

    [Fact]
    public void A_fresh_board_has_21_free_card_cells()
    {
        using var f = new BoardFixture();
        // The board is 5 by 5, and its four corners are not card cells: 25 - 4 = 21.
        Assert.Equal(21, f.Grid.GetEmptyTileCount);
        Assert.Equal(BoardGeometry.CardCoords, f.Grid.GetAvailablePositions());
        Assert.Empty(f.Grid.GetUnits());
    }

    [Fact]
    public void Champions_hold_their_slots_corners_and_leave_the_other_corners_unusable()
    {
        // Null and an empty string both mean no champion; the corner is then unusable, not free
        // for cards.
        using var f = new BoardFixture(champions: ["Lion", null, "Owl", ""]);

        Assert.Equal(21, f.Grid.GetEmptyTileCount);
        Assert.Equal("Lion", f.Grid.GetUnit(new Vector2Int(0, 4)).ID);
        Assert.Equal("Owl", f.Grid.GetUnit(new Vector2Int(4, 0)).ID);
        Assert.False(f.Grid.IsCellAvailable(new Vector2Int(4, 4)));
        Assert.False(f.Grid.IsCellAvailable(new Vector2Int(0, 0)));
        Assert.True(f.Grid.IsChampionSpawned("Owl"));
        Assert.Null(f.Grid.GetChampions()[1]);

        f.Place(1, 1, A);
        Assert.Equal(3, f.Grid.GetUniqueCardsOnField()); // Lion, Owl and A: champions count
    }

    [Fact]
    public void Removing_a_champion_only_resets_it()
    {
        using var f = new BoardFixture(champions: ["Lion"]);
        var lion = (FakeUnit)f.Grid.GetUnit(new Vector2Int(0, 4));

        // Asked to send the champion to the deck, the grid leaves it in place and the deck empty.
        f.Run(f.Grid.RemoveUnit(new Vector2Int(0, 4), true, 0));

        Assert.Same(lion, f.Grid.GetUnit(new Vector2Int(0, 4)));
        Assert.Equal(1, lion.Resets);
        Assert.Empty(f.Deck.GetUnits());
    }

    [Fact]
    public void Placing_on_a_taken_cell_and_removing_from_an_empty_one_are_logged_and_change_nothing()
    {
        using var f = new BoardFixture(champions: [null, "Lion"]);
        var a = f.Place(2, 2, A);

        // A refused call returns a finished task, so no time has to be stepped.
        Assert.True(f.Grid.SpawnUnit(new Vector2Int(2, 2), Vector2.Zero, B.Make(), 0, false).IsCompleted);
        Assert.True(f.Grid.SpawnUnit(new Vector2Int(0, 0), Vector2.Zero, B.Make(), 0, false).IsCompleted); // unusable corner
        Assert.True(f.Grid.RemoveUnit(new Vector2Int(3, 3), true, 0).IsCompleted);

        Assert.Equal(["Already has unit", "Already has unit", "No Unit to Remove"], f.Services.Errors);
        Assert.Same(a, f.Grid.GetUnit(new Vector2Int(2, 2)));
        Assert.Single(f.Grid.GetUnits(), u => u.ID == "A");
    }

    [Fact]
    public void Removing_to_the_deck_frees_the_cell_at_once_and_appends_the_card()
    {
        using var f = new BoardFixture();
        var a = f.Place(1, 2, A);

        var removal = f.Grid.RemoveUnit(new Vector2Int(1, 2), true, 3);

        // Checked before the removal task is run, which shows that the cell and the deck change
        // inside the call itself and not after the animation.
        Assert.True(f.Grid.IsCellAvailable(new Vector2Int(1, 2)));
        Assert.Equal([a], f.Deck.GetUnits());
        Assert.Equal(3, a.DespawnCount);
        Assert.True(a.SentToDeck);
        f.Run(removal);
    }

    [Fact]
    public void A_random_unit_of_an_empty_board_draws_nothing()
    {
        using var f = new BoardFixture();
        var draws = f.Random.Draws;

        Assert.Null(f.Grid.GetRandomUnit(null, false));
        // A draw spent on an empty choice would shift every later result of a seeded run.
        Assert.Equal(draws, f.Random.Draws);

        var a = f.Place(1, 1, A);
        Assert.Null(f.Grid.GetRandomUnit([a], false));
        Assert.Equal(draws, f.Random.Draws);
    }

    [Fact]
    public void A_random_unit_skips_excluded_cards_and_champions()
    {
        using var f = new BoardFixture(champions: ["Lion"]);
        var a = f.Place(1, 1, A);
        var b = f.Place(2, 1, B);

        // With one card excluded and the champion skipped, only b is left, so repeating the pick
        // must never give anything else.
        for (var i = 0; i < 20; i++)
        {
            Assert.Same(b, f.Grid.GetRandomUnit([a], true));
            Assert.NotEqual("Lion", f.Grid.GetRandomUnit(null, true)!.ID);
        }
    }

    /// <summary>
    /// Asking for more cells than are free still succeeds with those there are; only a full board
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2, true)]
    [InlineData(1, 2, 1, true)]
    [InlineData(3, 0, 0, false)]
    public void Available_cells_are_the_first_free_cells_in_set_order(int asked, int free, int given, bool result)
    {
        using var f = new BoardFixture();
        // Keeps the last cells of the set free: with 2 free, the first 19 are filled.
        var keep = BoardGeometry.CardCoords.Skip(21 - free).ToList();
        foreach (var c in BoardGeometry.CardCoords.Except(keep)) f.Place(c.x, c.y, A);

        Assert.Equal(result, f.Grid.TryGetAvailableCells(asked, out var cells));
        Assert.Equal(keep.Take(given), cells);
    }

    [Fact]
    public void A_card_placed_after_a_merge_takes_the_slot_of_the_contributor_removed_last()
    {
        using var f = new BoardFixture();
        f.Place(1, 2, B);
        f.Place(1, 1, A);
        f.Place(2, 1, A);
        f.Place(3, 1, A); // the middle card (2, 1) is the base; (1, 1) then (3, 1) leave
        f.Place(3, 3, B);

        // The merge frees the slots of (1, 1) and then (3, 1), and the next card reuses the latest
        // one. S therefore lists after A1; in the slot of (1, 1) it would come before it.
        f.Run(f.Grid.MergeAllAvailable());
        f.Place(0, 2, BoardFixture.Card("S"));

        Assert.Equal("B0@12 A1@21 S0@02 B0@33", f.Board()); // (3, 1) was freed last
    }

    [Fact]
    public void Cell_positions_follow_the_origin_spacing_and_scale()
    {
        using var f = new BoardFixture();
        f.Grid.Origin = new Vector2(-3, -2);
        f.Grid.Scale = new Vector2(1, 0.5f);

        // Scale stretches the spacing but not the origin: x is -3 + 3.24 = 0.24 and y is -2 + 4.86
        // * 0.5 = 0.43.
        Assert.Equal(new Vector2(-3 + 2 * 1.62f, -2 + 3 * 1.62f * 0.5f), f.Grid.GetCellPosFromCoord(new Vector2Int(2, 3)));
    }
}

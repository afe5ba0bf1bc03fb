using CustomUtility;
using Gameplay;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

public class MergeTests
{
    // Pictures list rows from y = 4 (top) to y = 0; letters are card ids, digits after a colon levels.
    private static readonly Dictionary<char, FakeDefinition> Cards = new()
    {
        ['A'] = BoardFixture.Card("A"),
        ['B'] = BoardFixture.Card("B"),
        ['P'] = BoardFixture.Card("Parchment"),
        ['F'] = BoardFixture.Card("Four", mergeCount: 4),
    };

    private static string Merge(string picture, Func<char, int>? level = null, string?[]? champions = null)
    {
        using var f = new BoardFixture(champions: champions);
        f.Layout(picture, c => Cards[c], level);
        f.Run(f.Grid.MergeAllAvailable());
        Assert.Empty(f.Services.Errors);
        return f.Board();
    }

    [Theory]
    // A straight line: the middle card sees both others and becomes the base.
    [InlineData(".....\n.....\n.AAA.\n.....\n.....", "A1@22")]
    // A 2 × 2 square: the first card in slot order takes the first two in candidate order; the fourth stays.
    [InlineData(".....\n.....\n.AA..\n.AA..\n.....", "A1@12 A0@22")]
    // Not adjacent: nothing merges.
    [InlineData(".....\n.....\nA.A.A\n.....\n.....", "A0@02 A0@22 A0@42")]
    // Different ids do not merge.
    [InlineData(".....\n.....\n.ABA.\n.....\n.....", "A0@12 B0@22 A0@32")]
    // A standard base may take a neighbouring Parchment of its level as a contributor.
    [InlineData(".....\n.....\n.AP..\n.A...\n.....", "A1@12")]
    // A joker whose two neighbours are of one id (not adjacent to each other): the first met is the base.
    [InlineData(".....\n.....\n.A...\n..P..\n...A.", "A1@12")]
    // Two jokers complete any single card of their level.
    [InlineData(".....\n.....\n.PPB.\n.....\n.....", "B1@32")]
    // A chain: the new level-1 card merges with two level-1 cards within the same call.
    [InlineData(".....\n.....\n.AAA.\n..a..\n..a..", "A2@21")]
    // The merge count of the card decides the group size.
    [InlineData(".....\n.....\n.FFF.\n.....\n.....", "Four0@12 Four0@22 Four0@32")]
    [InlineData(".....\n..F..\n.FFF.\n.....\n.....", "Four1@23")]
    public void Merges_on_the_board(string picture, string expected)
    {
        // Lower-case letters are level-1 cards of the upper-case id.
        using var f = new BoardFixture();
        var rows = picture.Split('\n');
        for (var r = 0; r < rows.Length; r++)
        for (var x = 0; x < rows[r].Length; x++)
        {
            var ch = rows[r][x];
            if (ch == '.') continue;
            var level = char.IsLower(ch) ? 1 : 0;
            f.Place(x, rows.Length - 1 - r, Cards[char.ToUpperInvariant(ch)], level);
        }

        f.Run(f.Grid.MergeAllAvailable());

        Assert.Equal(expected, f.Board());
        Assert.Empty(f.Services.Errors);
    }

    [Theory]
    [InlineData(1, 0, 0, false)] // a level-1 and level-0 pair never merges
    [InlineData(7, 7, 7, true)] // level 7 merges into the cap
    [InlineData(8, 8, 8, false)] // level 8 never merges
    public void Levels_must_match_and_the_cap_is_eight(int left, int middle, int right, bool merges)
    {
        var levels = new Queue<int>([left, middle, right]);
        var board = Merge(".....\n.....\n.AAA.\n.....\n.....", _ => levels.Dequeue());
        Assert.Equal(merges, board.Split(' ').Length == 1);
        if (merges) Assert.Equal("A8@22", board);
    }

    [Fact]
    public void The_effective_level_of_the_target_counts_not_its_stored_level()
    {
        using var f = new BoardFixture();
        var cards = f.Layout(".....\n.....\n.AAA.\n.....\n.....", c => Cards[c]);
        cards[new Vector2Int(3, 2)].BonusLevel = 1; // stored 0, effective 1

        f.Run(f.Grid.MergeAllAvailable());

        Assert.Equal("A0@12 A0@22 A0@32", f.Board());
    }

    [Fact]
    public void Champions_never_merge_nor_contribute()
    {
        using var f = new BoardFixture(champions: ["A", null, null, null]);
        f.Place(0, 3, Cards['A']);
        f.Place(1, 4, Cards['A']);

        f.Run(f.Grid.MergeAllAvailable());

        Assert.Equal(3, f.Grid.GetUnits().Count);
    }

    [Fact]
    public void The_merge_anywhere_champion_merges_equal_cards_wherever_they_stand()
    {
        var board = Merge(".....\nA....\n.....\n..A..\n...A.", champions: [Grid.MergeAnywhereChampionId]);
        Assert.Equal($"{Grid.MergeAnywhereChampionId}0@04 A1@03", board);
    }

    [Fact]
    public void Each_completed_merge_is_announced_and_the_board_once_nothing_is_left()
    {
        using var f = new BoardFixture();
        var merged = 0;
        var updated = 0;
        f.Grid.OnUnitMerged += () => merged++;
        f.Grid.OnGridUpdated += () => updated++;
        f.Place(1, 2, Cards['A']);
        f.Place(2, 2, Cards['A']);
        f.Place(3, 2, Cards['A']);
        f.Place(2, 1, Cards['A'], 1);
        f.Place(2, 0, Cards['A'], 1);

        f.Run(f.Grid.MergeAllAvailable());

        Assert.Equal(2, merged);
        Assert.Equal(1, updated);
    }

    [Fact]
    public void Merging_a_card_that_is_not_a_base_is_logged()
    {
        using var f = new BoardFixture();
        var a = f.Place(1, 1, Cards['A']);

        f.Run(f.Grid.MergeUnit(a));

        Assert.Equal(["Merging a unit with merge type none. Something is wrong!"], f.Services.Errors);
    }
}

using CustomUtility;
namespace Gameplay;

public sealed partial class Grid
{
    private readonly List<IBoardUnit>[] _rowLists = [new(), new(), new(), new(), new()];

    /// <summary>
    /// Fills the free cells from the deck: every free cell, in shuffled order, takes the most eager card still
    /// available for its row. Completes when every dealt card has landed, or quietly when the battle is quit.
    /// </summary>
    public async Task DealUnits()
    {
        var spawnPos = _services.GetSpawnPos(_playerIndex == 0);
        var cells = Random.Shuffle(SnapshotFreeCells());
        var tasks = new List<Task>();

        _services.TutorialSpawns?.HandleOnboardingTutorialSpawns(this, cells, tasks, 0, spawnPos);

        var deck = GetOwner().Deck;
        BuildRowLists(deck.GetUnits());

        var k = 0;
        foreach (var cell in cells)
        {
            var row = _rowLists[cell.y];
            if (row.Count == 0) continue;
            var card = row[0];
            deck.RemoveUnit(card);
            tasks.Add(SpawnUnit(cell, spawnPos, card, k, false));
            foreach (var list in _rowLists) list.Remove(card);
            k++;
        }

        if (await BattleAwait.Guard(Task.WhenAll(tasks), Time.Token)) return;
        RaiseGridUpdated();
    }

    private List<Vector2Int> SnapshotFreeCells()
    {
        var list = new List<Vector2Int>(_availablePositions.Count);
        foreach (var c in _availablePositions) list.Add(c);
        return list;
    }

    private void BuildRowLists(IReadOnlyList<IBoardUnit> deckCards)
    {
        var rows = new List<IBoardUnit>[Height];
        for (var y = 0; y < Height; y++) rows[y] = new List<IBoardUnit>();
        foreach (var card in deckCards)
            foreach (var r in card.Definition.DealableRows)
                rows[BoardGeometry.RowForPlayer(r, _playerIndex)].Add(card);

        for (var y = 0; y < Height; y++)
        {
            var shuffled = Random.Shuffle(rows[y]);
            // Stable: cards of equal priority keep their shuffled order, so ties stay random but reproducible.
            _rowLists[y].Clear();
            _rowLists[y].AddRange(shuffled.OrderByDescending(c => c.Definition.DealPriority));
        }
    }
}

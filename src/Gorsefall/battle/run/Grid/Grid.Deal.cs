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
        var cells = SnapshotFreeCells();
        Random.ShuffleInPlace(cells);
        var tasks = new List<Task>(cells.Count);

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
            foreach (var list in _rowLists) ListUtility.RemoveFirstByReference(list, card);
            k++;
        }

        if (await CancellationTokens.AddCancellationToken(Task.WhenAll(tasks), Time.Token)) return;
        RaiseGridUpdated();
    }

    // Used only before the deal's first await, so one list serves every deal.
    private readonly List<Vector2Int> _dealCells = new();

    private List<Vector2Int> SnapshotFreeCells()
    {
        _dealCells.Clear();
        foreach (var c in _availablePositions) _dealCells.Add(c);
        return _dealCells;
    }

    private void BuildRowLists(IReadOnlyList<IBoardUnit> deckCards)
    {
        foreach (var row in _rowLists) row.Clear();
        for (var i = 0; i < deckCards.Count; i++)
        {
            var card = deckCards[i];
            var rows = card.Definition.DealableRows;
            for (var r = 0; r < rows.Count; r++) _rowLists[BoardGeometry.RowForPlayer(rows[r], _playerIndex)].Add(card);
        }

        for (var y = 0; y < Height; y++)
        {
            var row = _rowLists[y];
            Random.ShuffleInPlace(row);
            // Stable: cards of equal priority keep their shuffled order, so ties stay random but reproducible.
            for (var i = 1; i < row.Count; i++)
            {
                var card = row[i];
                var key = card.Definition.DealPriority;
                var j = i - 1;
                for (; j >= 0 && row[j].Definition.DealPriority < key; j--) row[j + 1] = row[j];
                row[j + 1] = card;
            }
        }
    }
}

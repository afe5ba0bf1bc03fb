using CustomUtility;
namespace Gameplay;

public sealed partial class Grid
{
    public const string JokerId = "Parchment";
    public const string MergeAnywhereChampionId = "ChampPassiveSGrade2";

    /// <summary>
    /// Finds every merge now possible, plays them one after another and repeats until nothing is left, so merges
    /// chain. Raises <see cref="OnGridUpdated"/> once nothing more merges; a quit ends it without raising.
    /// </summary>
    public async Task MergeAllAvailable()
    {
        while (true)
        {
            SelectMerges();
            if (_mergingUnits.Count == 0)
            {
                RaiseGridUpdated();
                return;
            }
            foreach (var unit in _mergingUnits)
            {
                if (await CancellationTokens.AddCancellationToken(MergeUnit(unit), Time.Token)) return;
                _onUnitMerged?.Invoke();
            }
            _mergingUnits.Clear();
        }
    }

    /// <summary>Plays the merge of one base.</summary>
    public Task MergeUnit(IBoardUnit unit)
    {
        if (unit.IsMergeBase) return unit.Merge(false);
        _services.LogError(unit.IsMerging()
            ? "Merging a unit with merge type contributor. Something is wrong!"
            : "Merging a unit with merge type none. Something is wrong!");
        return Task.CompletedTask;
    }

    // Reused by every merge search: the candidate cells of one card and the contributors found so far.
    private readonly List<Vector2Int> _mergeCells = new(Width * Height);
    private readonly List<IBoardUnit> _mergeContributors = new();
    private readonly List<IBoardUnit> _mergeCards = new(Width * Height);

    private void SelectMerges()
    {
        // Snapshot: marking cards does not change the map, but the merges of earlier passes did.
        var cards = _mergeCards;
        cards.Clear();
        foreach (var pair in _units) cards.Add(pair.Value);
        var anywhere = IsChampionSpawned(MergeAnywhereChampionId);
        foreach (var card in cards)
        {
            if (card.IsMerging()) continue;
            if (anywhere) AllCellsExcept(card.Coord, _mergeCells);
            else FillNeighbours(card.Coord, _mergeCells);
            if (card.ID == JokerId) HandleJokerMerge(card, _mergeCells);
            else StandardMerge(card, _mergeCells);
        }
    }

    // Off-board cells never hold a card: only the on-board neighbours are looked up, in the same order.
    private static void FillNeighbours(Vector2Int own, List<Vector2Int> into)
    {
        if (BoardGeometry.NeighboursOf(own) is not { } cells)
        {
            CellUtility.FillNeighborIndices(own, 1, into);
            return;
        }
        into.Clear();
        foreach (var c in cells) into.Add(c);
    }

    private static void AllCellsExcept(Vector2Int own, List<Vector2Int> into)
    {
        into.Clear();
        foreach (var c in BoardGeometry.AllCoords)
            if (c != own) into.Add(c);
    }

    public void HandleStandardMerge(IBoardUnit mainUnit, IEnumerable<Vector2Int> neighborIndices) =>
        StandardMerge(mainUnit, neighborIndices as List<Vector2Int> ?? neighborIndices.ToList());

    private void StandardMerge(IBoardUnit mainUnit, List<Vector2Int> cells)
    {
        var contributors = _mergeContributors;
        contributors.Clear();
        var needed = mainUnit.GetMergeCount();
        foreach (var cell in cells)
        {
            if (!_units.TryGetValue(cell, out var target) || !mainUnit.CanMerge(target)) continue;
            contributors.Add(target);
            if (contributors.Count + 1 != needed) continue;
            // The base keeps its contributors: a list of its own, not the reused one.
            mainUnit.SetAsMergeBase(new List<IBoardUnit>(contributors));
            _mergingUnits.Add(mainUnit);
            return;
        }
    }

    public void HandleJokerMerge(IBoardUnit joker, IEnumerable<Vector2Int> neighborIndices)
    {
        // Groups by id in the order their first card was met.
        var groups = new List<(string Id, List<IBoardUnit> Cards)>();
        foreach (var cell in neighborIndices)
        {
            if (!_units.TryGetValue(cell, out var target) || !joker.CanMergeWithJoker(target)) continue;
            var index = groups.FindIndex(g => g.Id == target.ID);
            if (index < 0)
            {
                groups.Add((target.ID, new List<IBoardUnit>()));
                index = groups.Count - 1;
            }
            var group = groups[index].Cards;
            group.Add(target);
            if (group.Count + 1 != target.GetMergeCount()) continue;
            var contributors = new List<IBoardUnit>(group.Count);
            for (var i = 1; i < group.Count; i++) contributors.Add(group[i]);
            contributors.Add(joker);
            group[0].SetAsMergeBase(contributors);
            _mergingUnits.Add(group[0]);
            return;
        }

        // A second joker among the candidates completes any single card of their level.
        var jokerGroup = groups.FindIndex(g => g.Id == JokerId);
        if (jokerGroup < 0) return;
        var otherJoker = groups[jokerGroup].Cards[0];
        groups.RemoveAt(jokerGroup);
        if (groups.Count == 0) return;
        var chosen = groups[Random.Range(0, groups.Count)].Cards[0];
        chosen.SetAsMergeBase([otherJoker, joker]);
        _mergingUnits.Add(chosen);
    }
}

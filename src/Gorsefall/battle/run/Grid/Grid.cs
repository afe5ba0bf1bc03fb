/*
 * Keeps one side's board state and places or removes units on it. Two collections share the
 * bookkeeping: _units maps occupied cells to units and _availablePositions holds the free ones;
 * SpawnUnit moves a cell from the second to the first, and RemoveUnit moves it back. Until
 * Initialize has run, no cell is free and SpawnUnit refuses every unit. Queries walk _units in
 * slot order, so their lists follow board order. Deck access goes through GetOwner, which needs an
 * active battle manager.
 */
using CustomUtility;
using System.Numerics;
using Savables;
using Gameplay.Units;

namespace Gameplay;

/// <summary>
/// One side's 5 × 5 board: the cards dealt this turn, the champions on the corners, and the side's battle events.
/// Dealing, merging and effect-group resolution live in the partial files next to this one.
/// </summary>
public sealed partial class Grid : IHeroBoard
{
    public const float Size = BoardGeometry.Size;
    public const int Width = BoardGeometry.Width;
    public const int Height = BoardGeometry.Height;

    private readonly IGridServices _services;
    /// <summary>
    /// Cells a unit may be placed on now. A cell listed here is expected to have no entry in
    /// _units, so code that changes one collection must change the other with it.
    /// </summary>
    private readonly SlotSet<Vector2Int> _availablePositions = new(32);
    private readonly SlotMap<Vector2Int, IBoardUnit> _units = new(32);
    /// <summary>
    /// Indexed by champion slot, with null where the line-up has no id. Placed champions are in
    /// _units as well; this array serves slot-based work such as saving.
    /// </summary>
    private IBoardUnit?[] _champions = [];
    private readonly SlotSet<string> _spawnedChampionIds = new();
    /// <summary>
    /// Merge bases picked in one search pass, in the order they are played. MergeAllAvailable
    /// empties it between passes and stops when a pass adds none.
    /// </summary>
    private readonly List<IBoardUnit> _mergingUnits = new();
    private int _playerIndex;
    /// <summary>
    /// True while OnTriggerEffect is registered, so a repeated subscribe does not register the
    /// handler twice and a repeated unsubscribe does nothing.
    /// </summary>
    private bool _triggerSubscribed;

    public Grid(IGridServices services) => _services = services;

    /// <summary>World position of the centre of cell (0, 0).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>The board's own scale, applied to the cell spacing.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    public int PlayerIndex => _playerIndex;

    public Action? OnUnitConsumed;
    public Action? OnSummon;
    public Action<IBoardUnit>? OnAttackResolveStart;
    public Action? OnCrit;
    public Action? OnSkipDraft;
    public Action? OnPlayerHpChanged;
    public Action? OnGridUpdated;
    public Action? OnAfterCardsDealt;

    private Action? _onUnitMerged;

    public event Action OnUnitMerged
    {
        add => _onUnitMerged += value;
        remove => _onUnitMerged -= value;
    }

    private IBattleTime Time => _services.Time;

    private IRunRandom Random => _services.Random;

    // ----- set-up -----

    public void Initialize(int index, bool canContinue)
    {
        // Set first, because the champion spawns and the trigger subscription below both read it.
        // Origin and Scale must also have their final values by now, since champion positions are
        // computed during this call.
        _playerIndex = index;
        _availablePositions.Clear();
        foreach (var c in BoardGeometry.CardCoords) _availablePositions.Add(c);
        InitializeChampions(index == 0, canContinue);
        SubscribeTrigger();
    }

    /// <summary>The board's scene object was disabled: stop listening to triggers.</summary>
    public void OnDisable()
    {
        if (!_triggerSubscribed) return;
        _services.UnsubscribeTrigger(_playerIndex, OnTriggerEffect);
        _triggerSubscribed = false;
    }

    /// <summary>The battle screen has loaded: refresh the value shown on every placed champion.</summary>
    public void OnLoadComplete()
    {
        foreach (var champion in _champions) champion?.UpdateVisualEffectValue();
    }

    private void InitializeChampions(bool mainPlayer, bool canContinue)
    {
        var ids = _services.GetChampionIds(mainPlayer ? 0 : 1);
        _champions = new IBoardUnit?[ids.Count];
        for (var slot = 0; slot < ids.Count; slot++)
        {
            var id = ids[slot];
            // An empty slot keeps its null entry, and its corner is not opened here.
            if (string.IsNullOrEmpty(id)) continue;
            var corner = BoardGeometry.GetChampionCorner(slot);
            _spawnedChampionIds.Add(id);
            // SpawnUnit refuses a cell that is not free, so the corner is listed here and taken
            // out again by the spawn that ends this pass.
            _availablePositions.Add(corner);
            var unit = _services.CreateChampion(id, slot, canContinue);
            _champions[slot] = unit;
            var pos = GetCellPosFromCoord(corner);
            // The returned task is not awaited, so the champions' spawns may overlap; each unit is
            // already in _units when the call returns.
            SpawnUnit(corner, pos, unit, 0, canContinue);
        }
    }

    // ----- layout -----

    public Vector2 GetCellPosFromCoord(Vector2Int coord) =>
        new(Origin.X + coord.x * Size * Scale.X, Origin.Y + coord.y * Size * Scale.Y);

    public IReadOnlyList<Vector2Int> GetAllCoords() => BoardGeometry.AllCoords;

    /// <summary>The live free set (not a copy).</summary>
    public SlotSet<Vector2Int> GetAvailablePositions() => _availablePositions;

    public bool IsCellAvailable(Vector2Int coord) => _availablePositions.Contains(coord);

    public int GetEmptyTileCount => _availablePositions.Count;

    // ----- unit queries -----

    public SlotMap<Vector2Int, IBoardUnit> GetUnitDict() => _units;

    public List<IBoardUnit> GetUnits()
    {
        // A fresh list, so callers can add or remove units while walking it; walking _units itself
        // would throw after such a change. Champions are included.
        var list = new List<IBoardUnit>(_units.Count);
        foreach (var pair in _units) list.Add(pair.Value);
        return list;
    }

    /// <summary>The unit on a cell; asking an empty cell is a caller error.</summary>
    public IBoardUnit GetUnit(Vector2Int coord) => _units[coord];

    public bool TryGetUnit(Vector2Int coord, out IBoardUnit unit)
    {
        if (_units.TryGetValue(coord, out var found))
        {
            unit = found;
            return true;
        }
        // The out value is null on a miss despite its non-nullable type, so callers must test the
        // result first.
        unit = null!;
        return false;
    }

    /// <summary>Stores another unit for an occupied cell (a card transformed in place).</summary>
    public void ReplaceUnit(Vector2Int coord, IBoardUnit unit) => _units[coord] = unit;

    public IBoardUnit? GetRandomUnit(List<IBoardUnit>? excludeUnits, bool excludeChampions)
    {
        // An empty board, or one where the filters leave nobody, gives null without drawing from
        // the run's random source.
        if (_units.Count == 0) return null;
        var candidates = new List<IBoardUnit>(_units.Count);
        foreach (var pair in _units)
        {
            var unit = pair.Value;
            if (excludeUnits != null && excludeUnits.Contains(unit)) continue;
            if (excludeChampions && unit.IsChampion) continue;
            candidates.Add(unit);
        }
        if (candidates.Count == 0) return null;
        return candidates[Random.Range(0, candidates.Count)];
    }

    public List<IBoardUnit> GetUnitsWithId(string id)
    {
        var list = new List<IBoardUnit>();
        foreach (var pair in _units)
            if (pair.Value.ID == id) list.Add(pair.Value);
        return list;
    }

    /// <summary>The first min(count, free) cells of the free set in its order; the cells are not reserved.</summary>
    public bool TryGetAvailableCells(int count, out List<Vector2Int> coords)
    {
        // The clamp to 0 matters for a negative count, which List would reject as a capacity; the
        // loop then stops at once and the result is false. Getting fewer cells than asked still
        // returns true: a count of 5 with 3 free gives 3 cells.
        coords = new List<Vector2Int>(Math.Max(0, Math.Min(count, _availablePositions.Count)));
        foreach (var c in _availablePositions)
        {
            if (coords.Count >= count) break;
            coords.Add(c);
        }
        return coords.Count > 0;
    }

    public bool IsChampionSpawned(string id) => _spawnedChampionIds.Contains(id);

    public IReadOnlyList<IBoardUnit?> GetChampions() => _champions;

    public int GetWeaponsOnField()
    {
        var n = 0;
        foreach (var pair in _units)
            if (pair.Value.HasAttackEffect) n++;
        return n;
    }

    public int GetUniqueCardsOnField()
    {
        // Copies of a card count once and champions count too: ids A, A, B give 2.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in _units) ids.Add(pair.Value.ID);
        return ids.Count;
    }

    // ----- placing and removing -----

    public Task SpawnUnit(Vector2Int coord, Vector2 spawnPos, IBoardUnit unit, int sortingOrder, bool canContinue)
    {
        // A cell missing from both collections, such as one off the board, is refused here too.
        // The unit is then neither stored nor spawned, and the caller gets a completed task
        // instead of an exception.
        if (_units.ContainsKey(coord) || !_availablePositions.Contains(coord))
        {
            _services.LogError("Already has unit");
            return Task.CompletedTask;
        }
        // Both collections change before Spawn is called, so the cell already counts as taken
        // while the returned task is still running.
        _units.Add(coord, unit);
        _availablePositions.Remove(coord);
        return unit.Spawn(_playerIndex, coord, sortingOrder, spawnPos, GetCellPosFromCoord(coord), canContinue);
    }

    public Task RemoveUnit(Vector2Int coord, bool addToDeck, int count)
    {
        if (!_units.TryGetValue(coord, out var unit) || _availablePositions.Contains(coord))
        {
            _services.LogError("No Unit to Remove");
            return Task.CompletedTask;
        }
        // A champion keeps its cell whatever addToDeck says, which is why ReturnUnitsToDeck can
        // pass every occupied cell here.
        if (unit.IsChampion)
        {
            unit.Reset(true);
            return Task.CompletedTask;
        }
        if (addToDeck) GetOwner().Deck.AddUnit(unit, false);
        // Despawn starts while the unit is still in _units, and the cell is freed without waiting
        // for the task. A new card can therefore be spawned there before the old one has finished
        // despawning.
        var despawn = unit.Despawn(addToDeck, count);
        _units.Remove(coord);
        _availablePositions.Add(coord);
        return despawn;
    }

    // ----- the hero's side events -----

    public Task RaiseAfterCardsDealt()
    {
        OnAfterCardsDealt?.Invoke();
        return Task.CompletedTask;
    }

    public void RaisePlayerHpChanged() => OnPlayerHpChanged?.Invoke();

    public void RaiseSkipDraft() => OnSkipDraft?.Invoke();

    public void RaiseCrit() => OnCrit?.Invoke();

    /// <summary>The duel's extra maximum health from the champions on this board.</summary>
    public double GetTotalBonusHpFromChampions()
    {
        // The line-up ids are read again here while _champions dates from Initialize, so a slot
        // counts only if it has a champion and the current list still holds an id for it.
        double total = 0;
        var ids = _services.GetChampionIds(_playerIndex);
        for (var slot = 0; slot < _champions.Length; slot++)
            if (_champions[slot] != null && slot < ids.Count && !string.IsNullOrEmpty(ids[slot]))
                total += _services.GetChampionBonusHp(_playerIndex, ids[slot]!);
        return total;
    }

    // ----- champion records and buffs -----

    public ChampionsSaveData GetChampionsSaveData()
    {
        // Entries stay aligned with the champion slots: champions in slots 0 and 2 of 3 give a
        // record, null, and a record.
        var data = new ChampionsSaveData { ChampionSaveData = new ChampionSaveData?[_champions.Length] };
        for (var slot = 0; slot < _champions.Length; slot++)
            if (_champions[slot] is { } champion)
                data.ChampionSaveData[slot] = new ChampionSaveData { BuffableSaveData = champion.GetBuffableSaveData() };
        return data;
    }

    public void AddStatBuffToAllChampions(StatBuff statBuff, bool playAnimation)
    {
        foreach (var champion in _champions) champion?.AddBuff(statBuff, playAnimation);
    }

    public void AddStatBuffToAllUnits(StatBuff statBuff, bool playAnimation)
    {
        // Walks the copy from GetUnits, so a buff that adds or removes a unit does not break the
        // loop.
        foreach (var unit in GetUnits()) unit.AddBuff(statBuff, playAnimation);
    }

    private IPlayer GetOwner() =>
        GameManager.Instance?.GetPlayer(_playerIndex) ?? throw new InvalidOperationException("No battle manager is active.");

    private void RaiseGridUpdated() => OnGridUpdated?.Invoke();
}

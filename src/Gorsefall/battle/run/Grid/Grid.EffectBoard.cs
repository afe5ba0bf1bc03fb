using System.Numerics;
using CustomUtility;
using Gameplay.Units;

namespace Gameplay;

// The board as the battle model's cards and effects see it: the same board, in the model's card type.
public sealed partial class Grid : IEffectBoard
{
    private Action<Unit>? _onModelAttackResolveStart;

    event Action<Unit> IEffectBoard.OnAttackResolveStart
    {
        add => _onModelAttackResolveStart += value;
        remove => _onModelAttackResolveStart -= value;
    }

    event Action IEffectBoard.OnSummon
    {
        add => OnSummon += value;
        remove => OnSummon -= value;
    }

    event Action IEffectBoard.OnPlayerHpChanged
    {
        add => OnPlayerHpChanged += value;
        remove => OnPlayerHpChanged -= value;
    }

    event Action IEffectBoard.OnGridUpdated
    {
        add => OnGridUpdated += value;
        remove => OnGridUpdated -= value;
    }

    int IEffectBoard.AvailableCellCount => GetEmptyTileCount;

    bool IEffectBoard.TryGetUnit(Vector2Int coord, out Unit unit)
    {
        if (_units.TryGetValue(coord, out var found) && found is Unit card)
        {
            unit = card;
            return true;
        }
        unit = null!;
        return false;
    }

    List<Unit> IEffectBoard.GetUnits() => GetUnits().OfType<Unit>().ToList();

    List<Unit> IEffectBoard.GetUnitsWithId(string id) => GetUnitsWithId(id).OfType<Unit>().ToList();

    /// <summary>
    /// For each coordinate in order, its card when it passes every asked flag: Wand (the "Wand" card), OneTime
    /// (a one-time card), Cooldown (still cooling down), and an effect, not a fixed-damage attack, of no kind
    /// outside the remaining flags. Each card is taken at most once.
    /// </summary>
    public List<Unit> GetUnitsWithFlags(List<Vector2Int> coords, UnitType flags)
    {
        var result = new List<Unit>();
        var remaining = flags & ~(UnitType.OneTime | UnitType.Wand | UnitType.Cooldown);
        foreach (var coord in coords)
        {
            if (!_units.TryGetValue(coord, out var found) || found is not Unit unit || result.Contains(unit)) continue;
            if ((flags & UnitType.Wand) != 0 && unit.ID != Unit.WandId) continue;
            if ((flags & UnitType.OneTime) != 0 && !unit.Consumable) continue;
            if ((flags & UnitType.Cooldown) != 0 && unit.GetRemainingCooldown() <= 0) continue;
            // With only the card-kind flags asked, the kind of effect no longer matters.
            var qualifies = unit.Effects.Any(e =>
                !(e is AttackEffect attack && attack.IsFixedDamage()) && (remaining == 0 || (e.GetUnitType() & ~remaining) == 0));
            if (qualifies) result.Add(unit);
        }
        return result;
    }

    Unit? IEffectBoard.GetRandomUnit(IReadOnlyCollection<Unit> excludeUnits, bool excludeChampions) =>
        GetRandomUnit(excludeUnits.Cast<IBoardUnit>().ToList(), excludeChampions) as Unit;

    void IEffectBoard.ReplaceUnit(Vector2Int coord, Unit unit) => ReplaceUnit(coord, unit);

    Task IEffectBoard.SpawnUnit(Vector2Int coord, Vector2 spawnPos, Unit unit, int sortingOrder, bool canContinue) =>
        SpawnUnit(coord, spawnPos, unit, sortingOrder, canContinue);

    /// <summary>Fills <paramref name="coords"/> with the first free cells, as <see cref="TryGetAvailableCells(int, out List{Vector2Int})"/>.</summary>
    public bool TryGetAvailableCells(int count, List<Vector2Int> coords)
    {
        coords.Clear();
        var found = TryGetAvailableCells(count, out var cells);
        coords.AddRange(cells);
        return found;
    }

    /// <summary>An attack starts: raised to the side's listeners with the attacking card.</summary>
    public void RaiseAttackResolveStart(Unit unit)
    {
        OnAttackResolveStart?.Invoke(unit);
        _onModelAttackResolveStart?.Invoke(unit);
    }

    public void RaiseSummon() => OnSummon?.Invoke();
}

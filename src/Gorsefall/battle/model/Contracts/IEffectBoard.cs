using CustomUtility;
using System.Numerics;
using Gameplay.Units;

namespace Gameplay;

/// <summary>One hero's board as cards and effects see it; the battle run's Grid implements it.</summary>
public interface IEffectBoard
{
    event Action<Unit> OnAttackResolveStart;
    event Action OnSummon;
    event Action OnPlayerHpChanged;
    event Action OnGridUpdated;

    int AvailableCellCount { get; }
    Vector2 GetCellPosFromCoord(Vector2Int coord);
    bool TryGetUnit(Vector2Int coord, out Unit unit);
    List<Unit> GetUnits();
    List<Unit> GetUnitsWithId(string id);
    List<Unit> GetUnitsWithFlags(List<Vector2Int> coords, UnitType flags);
    Unit? GetRandomUnit(IReadOnlyCollection<Unit> excludeUnits, bool excludeChampions);
    int GetWeaponsOnField();
    void ReplaceUnit(Vector2Int coord, Unit unit);
    Task RemoveUnit(Vector2Int coord, bool addToDeck, int count);
    Task SpawnUnit(Vector2Int coord, Vector2 spawnPos, Unit unit, int sortingOrder, bool canContinue);
    bool TryGetAvailableCells(int count, List<Vector2Int> coords);
    void RaiseAttackResolveStart(Unit unit);
    void RaiseSummon();
}

/// <summary>One hero's deck as cards and effects see it.</summary>
public interface IEffectDeck
{
    Unit GetNewUnit(string id);
    void RemoveUnit(Unit unit);
    string? GetLastSelectedSpellId();
}

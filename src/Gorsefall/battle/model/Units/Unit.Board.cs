using System.Numerics;
using CustomUtility;

namespace Gameplay.Units;

/// <summary>The card as the battle run's board, deck and drafter see it.</summary>
public partial class Unit : IBoardUnit
{
    string IBoardUnit.ID => ID;
    bool IBoardUnit.Consumable => Consumable;
    int IBoardUnit.Repeat => Repeat;
    bool IBoardUnit.EffectUsedThisTurn => EffectUsedThisTurn;
    bool IBoardUnit.HasRemainingEffectsThisTurn => RemainingEffectsThisTurn.Count > 0;
    bool IBoardUnit.UniqueRandomFlag { get => UniqueRandomFlag; set => UniqueRandomFlag = value; }
    IUnitDefinition IBoardUnit.Definition => Setting;
    IReadOnlyList<IBoardEffect> IBoardUnit.BoardEffects => Effects;
    IReadOnlyList<BoardTriggeredEffect> IBoardUnit.BoardTriggeredEffects => TriggeredEffects.Count == 0
        ? []
        : TriggeredEffects.ConvertAll(t => new BoardTriggeredEffect(t.Trigger, t.Effect));
    Vector2Int IBoardUnit.Coord => _coord;
    bool IBoardUnit.IsMergeBase => _mergeType == MergeType.MergeBase;
    bool IBoardUnit.HasAttackEffect => HasEffect<AttackEffect>();

    bool IBoardUnit.CanMerge(IBoardUnit target) => CanMerge((Unit)target);
    bool IBoardUnit.CanMergeWithJoker(IBoardUnit target) => CanMergeWithJoker((Unit)target);
    void IBoardUnit.SetAsMergeBase(List<IBoardUnit> contributors) => SetAsMergeBase(contributors.ConvertAll(c => (Unit)c));

    Task IBoardUnit.Spawn(int playerIndex, Vector2Int coord, int sortingOrder, Vector2 spawnPos, Vector2 targetPos, bool canContinue)
    {
        PlayerIndex = playerIndex;
        var view = UnitViews.Create?.Invoke(this, spawnPos);
        return Spawn(playerIndex, coord, sortingOrder, spawnPos, targetPos, view, canContinue);
    }
}

/// <summary>
/// Takes a card view from the pool for a card that lands on the board (the champion or the card template);
/// the battle screen installs it. Without it cards play on the board without drawing.
/// </summary>
public static class UnitViews
{
    public static Func<Unit, Vector2, IUnitView?>? Create { get; set; }
}

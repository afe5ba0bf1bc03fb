using System.Numerics;
using Gameplay.Units;

namespace Gameplay;

/// <summary>
/// A card's view on the board as the card rules drive it. The view owns timing and drawing; every rule step
/// (buffs passed on, cards removed, events published) is a callback the view runs at its place in the timeline.
/// A card without a view (in the deck, or a board run without drawing) runs the same callbacks at once, in order.
/// A killed animation runs none of its pending callbacks and ends its task as cancelled, which the rules treat like a quit.
/// </summary>
public interface IUnitView
{
    void Initialize(Unit unit);
    void UpdateLevel();
    void UpdateEffectValue(bool playAnimation);
    void SetSortingLayer(string layer);
    void SetSortingOrder(int order);
    string GetSortingLayer();
    void ToggleHeadshotGo(bool on);
    Vector2 Position { get; set; }
    float Scale { get; set; }
    float Alpha { get; set; }

    /// <summary>The 1.3x pulse; completes when it ends.</summary>
    Task PlayScaleSequence();

    /// <summary>Waits count x 0.05 s, flies to the target in 0.4 s growing from zero; onArrived at the end.</summary>
    Task SpawnAnimation(int count, Vector2 targetPos, Action onArrived);

    /// <summary>Flies to the deck (staggered by count) or fades out, then goes back to the pool.</summary>
    Task DeSpawnAnimation(bool sendToDeck, int count, Vector2 deckPos);

    /// <summary>
    /// Gathers the contributors (all start at 0, 0.25 s each; onContributorArrived(i) when contributor i lands),
    /// pops the base from 0.2 s, showLevel at the end of the pop, then back to scale 1. Waits for startGate first.
    /// </summary>
    Task MergeAnimation(IReadOnlyList<IUnitView?> contributors, Action<int> onContributorArrived, Action showLevel,
        Task? startGate, bool tutorial);

    /// <summary>An icon copy flies to every target together; onArrived(i) at 0.35 s, then the target pulses.</summary>
    Task ApplyBuffEffect(IReadOnlyList<IUnitView?> targets, Action<int> onArrived, Task? startGate, bool tutorial);

    /// <summary>An icon copy flies to the other view; onSwap at its arrival, then the other view pulses.</summary>
    Task ConvertBuffEffect(IUnitView? other, Action onSwap);

    /// <summary>Grows, fades out, onSwap, shows again and shrinks back.</summary>
    Task TransformEffect(Action? onSwap);

    Task ZoomEffect();

    /// <summary>The refusal shake; nothing waits for it.</summary>
    void CantActivateAnimation();

    /// <summary>
    /// The attack lunge: first hit flies to the target in 0.3 s, later hits pull back along the direction and
    /// strike in countDuration; beforeHit(i) starts each strike, landHit(i) lands it and returns false to skip the rest.
    /// </summary>
    Task AttackAnimation(Vector2 target, Vector2 direction, float countDuration, int hits, Action<int> beforeHit,
        Func<int, bool> landHit);

    /// <summary>The move back to the cell after an attack (not awaited), back on "Base" when done.</summary>
    void ReturnFromAttack(Vector2 start);

    /// <summary>An icon copy flies into the hero's defence counter; onArrived there, then heroAnimation.</summary>
    Task DefenseFlight(Vector2 defensePos, Action onArrived, Func<Task> heroAnimation);

    /// <summary>Runs step(i) for i in 0..count-1, 0.2 s apart, after startGate.</summary>
    Task Timeline(int count, float interval, Action<int> step, Task? startGate);
}

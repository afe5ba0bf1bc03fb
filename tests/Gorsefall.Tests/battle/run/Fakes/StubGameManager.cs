/*
 * Implements the battle interface with fixed, harmless answers, so that a test double derives from
 * it and overrides only the virtual members it cares about. Hero lookup throws unless overridden,
 * and the card-effect view of the battle is served by that same lookup. Damage is ignored and
 * opponent health stays as the test set it.
 */
using System.Numerics;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>
/// A battle manager for tests that reach only a few of its members: a quiet single-player battle with no heroes,
/// whose fakes override what they record. Its card-model side serves heroes that are card heroes.
/// </summary>
internal abstract class StubGameManager : IGameManager
{
    public virtual IPlayer GetPlayer(int index) => throw new NotSupportedException("This battle has no heroes.");

    /// <summary>
    /// Casts whatever the public GetPlayer returns, so overriding that one method serves both
    /// interfaces; a null or a hero without the effect interface throws here.
    /// </summary>
    IEffectHero IEffectBattle.GetPlayer(int index) =>
        GetPlayer(index) as IEffectHero ?? throw new NotSupportedException("This hero serves no card effects.");

    public virtual void PauseGame() { }
    public virtual void UnpauseGame() { }
    public double GetChampionScaling() => 0;
    public double GetAttackChampionScaling() => 1;
    public virtual void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion) { }
    public bool TryExecuteOpponent(int playerIndex) => false;
    public double OpponentMaxHp { get; set; } = 100;
    public double GetOpponentMaxHp(int playerIndex) => OpponentMaxHp;
    /// <summary>
    /// Stays at 1 whatever OpponentMaxHp is set to.
    /// </summary>
    public float GetOpponentHpPercentage(int playerIndex) => 1;
    public bool IsOpponentDead(int playerIndex) => false;
    public Vector2 GetOpponentPos(int playerIndex) => Vector2.Zero;
    public int TurnCount { get; set; }
    public int GetTurnCount() => TurnCount;
    public bool IsPvp => false;
    public IEffectEnemies? Enemies => null;
    public IEffectTutorial? Tutorial => null;
    public Vector2 GetSpawnPos(bool mainPlayer) => Vector2.Zero;
#pragma warning disable CS0067 // the tests raise none of these
    public event Action? OnTurnStart, OnCombatStart, OnCombatEnd, OnStartEnemyEncounter, OnReturnToDeck, OnEncounterCompleted;
    public event Func<Task>? OnEncounterStartAsync, OnAfterCardsDealt;
#pragma warning restore CS0067
    public event Action? OnTurnEnd;
    /// <summary>
    /// An event can be raised only inside its declaring class, so tests end a turn through this
    /// method.
    /// </summary>
    public void RaiseTurnEnd() => OnTurnEnd?.Invoke();
    public Task InvokeCardsDealtAsync() => Task.CompletedTask;
}

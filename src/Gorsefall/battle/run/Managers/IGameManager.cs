using System.Numerics;

namespace Gameplay;

/// <summary>
/// The active battle manager as cards, effects, relics, heroes, enemies and battle popups see it.
/// Members are declared in their contract order.
/// </summary>
public interface IGameManager
{
    /// <summary>The hero of seat <paramref name="index"/>; the single run returns its only hero for any index.</summary>
    IPlayer GetPlayer(int index);

    /// <summary>Counted pause: one more pause holder.</summary>
    void PauseGame();

    /// <summary>Releases one pause holder.</summary>
    void UnpauseGame();

    double GetChampionScaling();

    double GetAttackChampionScaling();

    void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion);

    bool TryExecuteOpponent(int playerIndex);

    double GetOpponentMaxHp(int playerIndex);

    float GetOpponentHpPercentage(int playerIndex);

    bool IsOpponentDead(int playerIndex);

    Vector2 GetOpponentPos(int playerIndex);

    int GetTurnCount();

    event Action OnTurnStart;

    event Action OnCombatStart;

    event Action OnCombatEnd;

    event Func<Task> OnEncounterStartAsync;

    event Func<Task> OnAfterCardsDealt;

    event Action OnTurnEnd;

    event Action OnStartEnemyEncounter;

    event Action OnReturnToDeck;

    /// <summary>Runs every <see cref="OnAfterCardsDealt"/> handler and completes when all have completed.</summary>
    Task InvokeCardsDealtAsync();
}

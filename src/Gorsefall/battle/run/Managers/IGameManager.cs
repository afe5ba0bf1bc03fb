namespace Gameplay;

/// <summary>
/// The active battle manager: the single-player run manager or the duel manager. It is the battle the card
/// model sees (<see cref="IEffectBattle"/>: players, pause, scaling, opponent damage, the turn start) with the
/// run's side of it: its heroes with their boards, decks and drafters, the turn count and the turn events.
/// Members are declared in their contract order.
/// </summary>
public interface IGameManager : IEffectBattle
{
    /// <summary>The hero of seat <paramref name="index"/>; the single run returns its only hero for any index.</summary>
    new IPlayer GetPlayer(int index);

    double GetOpponentMaxHp(int playerIndex);

    int GetTurnCount();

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

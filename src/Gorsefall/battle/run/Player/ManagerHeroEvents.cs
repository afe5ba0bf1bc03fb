/*
 * Passes the hero's subscriptions straight to the events of the given manager and keeps no state
 * of its own. Player subscribes and unsubscribes through it, so a handler comes off only when the
 * same handler is passed for the same manager.
 */
namespace Gameplay;

/// <summary>The battle manager's turn events as the hero subscribes to them; encounters exist only in a single run.</summary>
public sealed class ManagerHeroEvents(IGameManager manager) : IHeroBattleEvents
{
    public void SubscribeTurnStart(Action handler) => manager.OnTurnStart += handler;
    public void UnsubscribeTurnStart(Action handler) => manager.OnTurnStart -= handler;
    public void SubscribeEncounterStart(Func<Task> handler) => manager.OnEncounterStartAsync += handler;
    public void UnsubscribeEncounterStart(Func<Task> handler) => manager.OnEncounterStartAsync -= handler;
    public void SubscribeAfterCardsDealt(Func<Task> handler) => manager.OnAfterCardsDealt += handler;
    public void UnsubscribeAfterCardsDealt(Func<Task> handler) => manager.OnAfterCardsDealt -= handler;

    public void SubscribeEncounterCompleted(Action handler)
    {
        // Under another manager type this does nothing, so the hero can subscribe without checking
        // the mode.
        if (manager is GameManagerSingle single) single.OnEncounterCompleted += handler;
    }

    public void UnsubscribeEncounterCompleted(Action handler)
    {
        if (manager is GameManagerSingle single) single.OnEncounterCompleted -= handler;
    }
}

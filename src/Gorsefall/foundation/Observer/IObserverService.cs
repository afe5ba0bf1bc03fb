/*
 * Decouples publishers from subscribers, which share only an event id from ObserverEvent and a
 * payload shape. Each payload size has its own Subscribe, Unsubscribe and Notify. The compiler
 * does not compare the two sides, so id, argument count and argument types have to be kept in step
 * by hand.
 */
namespace ObserverSystem;

/// <summary>The event bus: typed handlers keyed by a text event id, for 0 to 7 payload arguments.</summary>
public interface IObserverService
{
    void Subscribe(string eventId, Action handler);
    /// <summary>
    /// Takes the handler again, so a subscriber should keep the delegate it passed in: a lambda
    /// written out a second time is a different delegate.
    /// </summary>
    bool Unsubscribe(string eventId, Action handler);
    void Notify(string eventId);

    void Subscribe<T>(string eventId, Action<T> handler);
    bool Unsubscribe<T>(string eventId, Action<T> handler);
    /// <summary>
    /// T is inferred from the argument: passing true binds bool, and passing 1 binds int, not
    /// double. An event documented with a double needs 1d or an explicit type argument.
    /// </summary>
    void Notify<T>(string eventId, T parameter);

    void Subscribe<T1, T2>(string eventId, Action<T1, T2> handler);
    bool Unsubscribe<T1, T2>(string eventId, Action<T1, T2> handler);
    void Notify<T1, T2>(string eventId, T1 parameter1, T2 parameter2);

    void Subscribe<T1, T2, T3>(string eventId, Action<T1, T2, T3> handler);
    bool Unsubscribe<T1, T2, T3>(string eventId, Action<T1, T2, T3> handler);
    void Notify<T1, T2, T3>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3);

    void Subscribe<T1, T2, T3, T4>(string eventId, Action<T1, T2, T3, T4> handler);
    bool Unsubscribe<T1, T2, T3, T4>(string eventId, Action<T1, T2, T3, T4> handler);
    void Notify<T1, T2, T3, T4>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4);

    void Subscribe<T1, T2, T3, T4, T5>(string eventId, Action<T1, T2, T3, T4, T5> handler);
    bool Unsubscribe<T1, T2, T3, T4, T5>(string eventId, Action<T1, T2, T3, T4, T5> handler);
    void Notify<T1, T2, T3, T4, T5>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5);

    void Subscribe<T1, T2, T3, T4, T5, T6>(string eventId, Action<T1, T2, T3, T4, T5, T6> handler);
    bool Unsubscribe<T1, T2, T3, T4, T5, T6>(string eventId, Action<T1, T2, T3, T4, T5, T6> handler);
    void Notify<T1, T2, T3, T4, T5, T6>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5, T6 parameter6);

    void Subscribe<T1, T2, T3, T4, T5, T6, T7>(string eventId, Action<T1, T2, T3, T4, T5, T6, T7> handler);
    bool Unsubscribe<T1, T2, T3, T4, T5, T6, T7>(string eventId, Action<T1, T2, T3, T4, T5, T6, T7> handler);
    void Notify<T1, T2, T3, T4, T5, T6, T7>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5, T6 parameter6, T7 parameter7);

    /// <summary>
    /// Takes no handler, so it is not limited to the caller's own subscriptions.
    /// </summary>
    void ClearHandlers(string eventId);
    void ClearAllHandlers();
}

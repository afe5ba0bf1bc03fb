/*
 * Maps string ids to combined delegates and calls them directly on the notifier's thread. The
 * public overloads differ only in how many arguments they carry, from none to seven; subscribing
 * and unsubscribing both end in one private generic helper, while each Notify looks the id up and
 * casts the stored delegate to its own signature. All overloads share one table, so an id is tied
 * to the delegate type of its first handler until its entry is removed. Notifying an id that has
 * no entry does nothing.
 */
using CustomUtility;

namespace ObserverSystem;

/// <summary>
/// The synchronous publish and subscribe table. Each id holds one multicast delegate: it is immutable,
/// so a notification keeps running over the handlers it found even when a handler changes the table,
/// and removing a handler drops its last occurrence. A notification allocates nothing.
/// </summary>
public class ObserverService : Singleton<ObserverService>, IObserverService
{
    /// <summary>
    /// Ordinal comparison makes ids case-sensitive: "Hit" and "hit" are separate entries. An entry
    /// disappears together with its last handler, so a successful lookup means there is something
    /// to call.
    /// </summary>
    private readonly Dictionary<string, Delegate> _observers = new(StringComparer.Ordinal);

    public ObserverService()
    {
        // The bus lives in the start scene and its subscribers there outlive every scene change.
        dontDestroyOnLoad = true;
    }

    public void Subscribe(string eventId, Action handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe(string eventId, Action handler) => UnsubscribeHandler(eventId, handler);
    /// <summary>
    /// Handlers run in subscription order before this returns. An exception from one handler skips
    /// those after it and reaches the notifier.
    /// </summary>
    public void Notify(string eventId)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action)handlers)();
    }

    public void Subscribe<T>(string eventId, Action<T> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T>(string eventId, Action<T> handler) => UnsubscribeHandler(eventId, handler);
    /// <summary>
    /// T normally comes from the argument's static type, and the cast must fit it. An id holding
    /// Action&lt;Int64&gt; notified with the int 5 infers Int32 and throws InvalidCastException,
    /// whereas a stored Action&lt;Object&gt; accepts a string argument, because Action is
    /// contravariant for reference types.
    /// </summary>
    public void Notify<T>(string eventId, T parameter)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T>)handlers)(parameter);
    }

    public void Subscribe<T1, T2>(string eventId, Action<T1, T2> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2>(string eventId, Action<T1, T2> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2>(string eventId, T1 parameter1, T2 parameter2)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2>)handlers)(parameter1, parameter2);
    }

    public void Subscribe<T1, T2, T3>(string eventId, Action<T1, T2, T3> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2, T3>(string eventId, Action<T1, T2, T3> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2, T3>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2, T3>)handlers)(parameter1, parameter2, parameter3);
    }

    public void Subscribe<T1, T2, T3, T4>(string eventId, Action<T1, T2, T3, T4> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2, T3, T4>(string eventId, Action<T1, T2, T3, T4> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2, T3, T4>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2, T3, T4>)handlers)(parameter1, parameter2, parameter3, parameter4);
    }

    public void Subscribe<T1, T2, T3, T4, T5>(string eventId, Action<T1, T2, T3, T4, T5> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2, T3, T4, T5>(string eventId, Action<T1, T2, T3, T4, T5> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2, T3, T4, T5>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2, T3, T4, T5>)handlers)(parameter1, parameter2, parameter3, parameter4, parameter5);
    }

    public void Subscribe<T1, T2, T3, T4, T5, T6>(string eventId, Action<T1, T2, T3, T4, T5, T6> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2, T3, T4, T5, T6>(string eventId, Action<T1, T2, T3, T4, T5, T6> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2, T3, T4, T5, T6>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5, T6 parameter6)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2, T3, T4, T5, T6>)handlers)(parameter1, parameter2, parameter3, parameter4, parameter5, parameter6);
    }

    public void Subscribe<T1, T2, T3, T4, T5, T6, T7>(string eventId, Action<T1, T2, T3, T4, T5, T6, T7> handler) => SubscribeHandler(eventId, handler);
    public bool Unsubscribe<T1, T2, T3, T4, T5, T6, T7>(string eventId, Action<T1, T2, T3, T4, T5, T6, T7> handler) => UnsubscribeHandler(eventId, handler);
    public void Notify<T1, T2, T3, T4, T5, T6, T7>(string eventId, T1 parameter1, T2 parameter2, T3 parameter3, T4 parameter4, T5 parameter5, T6 parameter6, T7 parameter7)
    {
        if (_observers.TryGetValue(eventId, out var handlers))
            ((Action<T1, T2, T3, T4, T5, T6, T7>)handlers)(parameter1, parameter2, parameter3, parameter4, parameter5, parameter6, parameter7);
    }
    /// <summary>
    /// Skips the type check, so the id can afterwards be subscribed with a different signature. An
    /// unknown id is ignored.
    /// </summary>
    public void ClearHandlers(string eventId) => _observers.Remove(eventId);

    /// <summary>Every subscribed handler over all ids: what a finished owner failed to remove shows here.</summary>
    public int HandlerCount => _observers.Values.Sum(d => d.GetInvocationList().Length);

    public void ClearAllHandlers() => _observers.Clear();

    private void SubscribeHandler<T>(string eventId, T handler) where T : Delegate
    {
        if (_observers.TryGetValue(eventId, out var existing))
        {
            // Checked before combining, so a mismatch throws with the table unchanged and the
            // message names the id.
            CheckTypes(existing, handler, eventId, 0);
            // Combining does not filter duplicates: a handler subscribed twice runs twice per
            // notification and counts as two in HandlerCount.
            _observers[eventId] = Delegate.Combine(existing, handler);
        }
        else
        {
            _observers[eventId] = handler;
        }
    }

    /// <summary>
    /// True means the removal left the id with no handlers, not merely that a handler was removed.
    /// Starting from A, B, A: removing A leaves A, B and returns false, removing A again leaves B
    /// and returns false, and removing B empties the id and returns true.
    /// </summary>
    private bool UnsubscribeHandler<T>(string eventId, T handler) where T : Delegate
    {
        if (!_observers.TryGetValue(eventId, out var existing))
            return false;
        CheckTypes(existing, handler, eventId, 1);
        // Matches by target and method, so pass the same method or the stored delegate. When
        // nothing matches, the existing delegate comes back unchanged and the result is false.
        var remaining = Delegate.Remove(existing, handler);
        if (remaining is null)
        {
            // Dropping the key instead of storing null keeps Notify and HandlerCount free of null
            // checks, and frees the id for another signature.
            _observers.Remove(eventId);
            return true;
        }
        _observers[eventId] = remaining;
        return false;
    }

    private static void CheckTypes(Delegate existing, Delegate handler, string eventId, int type)
    {
        // Compares exact runtime types, with no allowance for variance: an Action<Object> passed
        // where Action<String> is expected compiles, yet is rejected beside a stored
        // Action<String>.
        if (existing.GetType() == handler.GetType())
            return;
        var verb = type switch
        {
            0 => "subscribing for",
            1 => "unsubscribing from",
            2 => "notifying",
            _ => "",
        };
        throw new ArgumentException(string.Format(
            "Incompatible delegate types when {0} {1}. Existing is {2}, new handler is {3}",
            verb, eventId, ReadableName(existing.GetType()), ReadableName(handler.GetType())));
    }

    /// <summary>"Action&lt;Int32, String&gt;" instead of the run time's "System.Action`2[...]".</summary>
    internal static string ReadableName(Type type)
    {
        // Ends the recursion, and also covers the plain Action without arguments.
        if (!type.IsGenericType)
            return type.Name;
        // Cuts the arity suffix, then names the type arguments recursively: Action`1 over List`1
        // of int becomes "Action<List<Int32>>".
        var name = type.Name[..type.Name.IndexOf('`')];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(ReadableName)) + ">";
    }
}

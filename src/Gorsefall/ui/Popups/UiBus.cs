/*
 * Forwards each call to the ObserverService instance current at that moment, and does nothing when
 * there is none. No handler or event is kept here, so a subscription made without a bus is lost,
 * not queued.
 */
using ObserverSystem;

namespace UI;

/// <summary>The event bus as the interface uses it: silent when no bus exists (tools, bare tests).</summary>
internal static class UiBus
{
    public static void Notify(string id) => ObserverService.Instance?.Notify(id);
    public static void Notify<T>(string id, T value) => ObserverService.Instance?.Notify(id, value);
    public static void Notify<T1, T2>(string id, T1 a, T2 b) => ObserverService.Instance?.Notify(id, a, b);

    public static void Subscribe(string id, Action handler) => ObserverService.Instance?.Subscribe(id, handler);
    public static void Subscribe<T>(string id, Action<T> handler) => ObserverService.Instance?.Subscribe(id, handler);
    public static void Subscribe<T1, T2>(string id, Action<T1, T2> handler) => ObserverService.Instance?.Subscribe(id, handler);
    /// <summary>
    /// Pass the same id and method as were given to Subscribe, as PopupManager does in its OnEnable
    /// and OnDisable pair.
    /// </summary>
    public static void Unsubscribe(string id, Action handler) => ObserverService.Instance?.Unsubscribe(id, handler);
    public static void Unsubscribe<T>(string id, Action<T> handler) => ObserverService.Instance?.Unsubscribe(id, handler);
    public static void Unsubscribe<T1, T2>(string id, Action<T1, T2> handler) => ObserverService.Instance?.Unsubscribe(id, handler);

    /// <summary>
    /// The sound id travels as the event's value; the event itself is the same for all sounds.
    /// </summary>
    public static void PlaySound(string id) => Notify(ObserverEvent.Sound.OnPlaySound, id);
}

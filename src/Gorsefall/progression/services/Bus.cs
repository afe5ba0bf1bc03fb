using ObserverSystem;

namespace Savables;

/// <summary>Publishes on the event bus when one exists; records also load in tests and tools without a bus.</summary>
internal static class Bus
{
    public static void Notify(string eventId)
    {
        ObserverService.Instance?.Notify(eventId);
    }

    public static void Notify<T>(string eventId, T parameter)
    {
        ObserverService.Instance?.Notify(eventId, parameter);
    }

    public static void Notify<T1, T2>(string eventId, T1 parameter1, T2 parameter2)
    {
        ObserverService.Instance?.Notify(eventId, parameter1, parameter2);
    }
}

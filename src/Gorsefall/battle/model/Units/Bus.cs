using System.Collections.Concurrent;
using System.Globalization;
using ObserverSystem;

namespace Gameplay.Units;

/// <summary>Publishes the card events on the bus when one exists (card rules also run in tools without a bus).</summary>
internal static class Bus
{
    // Event ids repeat all run long (a few events of a few dozen cards); past this many the cache stops growing.
    private const int MaxCached = 4096;
    private static readonly ConcurrentDictionary<(string Prefix, string Id, int PlayerIndex), string> Ids = new();

    public static string Id(string prefix, string id, int playerIndex)
    {
        var key = (prefix, id, playerIndex);
        if (Ids.TryGetValue(key, out var text)) return text;
        text = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", prefix, id, playerIndex);
        if (Ids.Count < MaxCached) Ids.TryAdd(key, text);
        return text;
    }

    public static void Notify(string eventId) => ObserverService.Instance?.Notify(eventId);

    public static void PlaySound(string soundId) => ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, soundId);
}

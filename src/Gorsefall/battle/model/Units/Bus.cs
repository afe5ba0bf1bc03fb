using System.Globalization;
using ObserverSystem;

namespace Gameplay.Units;

/// <summary>Publishes the card events on the bus when one exists (card rules also run in tools without a bus).</summary>
internal static class Bus
{
    public static string Id(string prefix, string id, int playerIndex) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", prefix, id, playerIndex);

    public static void Notify(string eventId) => ObserverService.Instance?.Notify(eventId);

    public static void PlaySound(string soundId) => ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, soundId);
}

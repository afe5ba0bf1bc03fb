using DefaultNamespace;

namespace Savables;

/// <summary>The game clock as the records read it: the device clock through <c>ServerTime</c>.</summary>
internal static class Clock
{
    public static DateTime Now => ServerTime.Instance is { } instance ? instance.GetDateTime() : ServerTime.Clock.Now;

    public static DateTime NextResetDate => ServerTime.GetNextResetDate();
}

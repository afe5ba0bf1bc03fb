using CustomUtility;

namespace DefaultNamespace;

/// <summary>
/// The one clock of every timer. Despite the name it asks no server: game time is the device's local
/// time and the daily reset is local midnight.
/// </summary>
public class ServerTime : Singleton<ServerTime>
{
    /// <summary>The clock read by every timer; replaced by tests.</summary>
    public static IDeviceClock Clock { get; set; } = SystemDeviceClock.Shared;

    public ServerTime()
    {
        // Timers in every scene read the clock through the start scene's instance.
        dontDestroyOnLoad = true;
    }

    public DateTime GetDateTime() => Clock.Now;

    public static bool IsOnline() => Clock.IsOnline;

    /// <summary>The next local midnight; at exactly midnight, now itself.</summary>
    public static DateTime GetNextResetDate()
    {
        var now = Now();
        var midnight = now.Date;
        return midnight < now ? midnight.AddDays(1) : midnight;
    }

    /// <summary>Today's local midnight.</summary>
    public static DateTime GetLastResetDate() => Now().Date;

    // The instance when one woke; the clock itself otherwise, so code outside a scene reads the same time.
    private static DateTime Now() => Instance is { } instance ? instance.GetDateTime() : Clock.Now;
}

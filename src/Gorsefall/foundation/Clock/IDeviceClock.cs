namespace DefaultNamespace;

/// <summary>Where the game reads the time and the connection state; tests put a fake clock here.</summary>
public interface IDeviceClock
{
    /// <summary>The device's current local date and time.</summary>
    DateTime Now { get; }

    /// <summary>False only when the device reports that the internet is not reachable.</summary>
    bool IsOnline { get; }
}

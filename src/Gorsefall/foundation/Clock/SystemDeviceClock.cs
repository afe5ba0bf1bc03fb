using System.Net.NetworkInformation;

namespace DefaultNamespace;

/// <summary>The real device clock: local time, and the system's network state (no request is made).</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Shared = new();

    public DateTime Now => DateTime.Now;

    public bool IsOnline
    {
        get
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (NetworkInformationException)
            {
                // A platform that cannot tell has not reported the internet unreachable.
                return true;
            }
        }
    }
}

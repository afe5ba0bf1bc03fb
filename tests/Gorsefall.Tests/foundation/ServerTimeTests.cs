/*
 * Checks the daily reset times and the clock forwarding of `ServerTime`. Its clock is static, so
 * the constructor swaps in a `FakeClock` and `Dispose` puts the shared system clock back for later
 * tests.
 */
using DefaultNamespace;

namespace Gorsefall.Tests.Foundation;

public sealed class ServerTimeTests : IDisposable
{
    private readonly FakeClock _clock = new();

    public ServerTimeTests() => ServerTime.Clock = _clock;

    public void Dispose() => ServerTime.Clock = SystemDeviceClock.Shared;

    /// <summary>
    /// A reset falls on the instant of midnight itself: at exactly 00:00:00 both the next and the
    /// last reset are that moment. One millisecond later the next reset is a day ahead, which on 31
    /// December also crosses into the new year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T23:59:59", "2026-03-11T00:00:00", "2026-03-10T00:00:00")]
    [InlineData("2026-03-10T00:00:00", "2026-03-10T00:00:00", "2026-03-10T00:00:00")]
    [InlineData("2026-03-10T12:00:00", "2026-03-11T00:00:00", "2026-03-10T00:00:00")]
    [InlineData("2026-12-31T00:00:00.001", "2027-01-01T00:00:00", "2026-12-31T00:00:00")]
    public void Daily_reset_is_local_midnight(string now, string next, string last)
    {
        _clock.Now = DateTime.Parse(now);
        Assert.Equal(DateTime.Parse(next), ServerTime.GetNextResetDate());
        Assert.Equal(DateTime.Parse(last), ServerTime.GetLastResetDate());
    }

    [Fact]
    public void The_instance_reads_the_same_injected_clock_and_connection_state()
    {
        _clock.Now = new DateTime(2026, 5, 1, 8, 30, 0);
        _clock.IsOnline = false;
        var instance = new ServerTime();
        Assert.Equal(_clock.Now, instance.GetDateTime());
        Assert.False(ServerTime.IsOnline());
        Assert.True(instance.dontDestroyOnLoad);
    }
}

/// <summary>A device clock that tests set by hand.</summary>
public sealed class FakeClock : IDeviceClock
{
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0);

    public bool IsOnline { get; set; } = true;

    public void Advance(TimeSpan span) => Now += span;
}

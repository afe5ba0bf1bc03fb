/*
 * Steps a TestHost and then reads the static GameTime counters it drives. xUnit builds a new
 * instance, and so a new host, for each test case, and disposes it afterwards, so a changed time
 * scale does not carry over into the next case.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tests.Time;

public sealed class GameTimeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Scaled_and_unscaled_clocks_advance_by_the_frame_step()
    {
        _host.Step(30);
        GameTime.TimeScale = 0.5f;
        _host.Step(30);

        Assert.Equal(60, GameTime.FrameCount);
        Assert.Equal(1f, GameTime.UnscaledTime, 4);
        // The first 30 frames add 0.5 s at scale 1 and the next 30 add 0.25 s at scale 0.5.
        Assert.Equal(0.75f, GameTime.Time, 4);
        Assert.Equal(1f / 120f, GameTime.DeltaTime, 6);
        Assert.Equal(1f / 60f, GameTime.UnscaledDeltaTime, 6);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_scale_is_refused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameTime.TimeScale = scale);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_and_a_new_host_starts_the_clock_over()
    {
        _host.Backend.FixedDeltaTime = 5f;
        _host.Step();
        Assert.Equal(GameTime.MaximumDeltaTime, GameTime.UnscaledDeltaTime);

        GameTime.TimeScale = 3;
        // xUnit disposes _host once more after the test, so TestHost.Dispose has to accept a
        // repeated call.
        _host.Dispose();
        using var fresh = new TestHost();
        Assert.Equal(0, GameTime.FrameCount);
        Assert.Equal(0f, GameTime.Time);
        Assert.Equal(1f, GameTime.TimeScale);
    }
}

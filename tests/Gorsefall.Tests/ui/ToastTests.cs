/*
 * Drives the toasts by sending events on the fixture's bus and stepping its clock, then reads
 * their position, text and alpha. A toast starts at Toast.StartPosition and rises by lowering Y,
 * so smaller values are higher.
 */
using Gorsefall.Engine.Time;
using ObserverSystem;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class ToastTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_toast_replaces_the_rising_one_from_its_start_place()
    {
        var toast = _f.Ui.Toasts.toast!;
        _f.Bus.Notify(ObserverEvent.UI.OnToast, "Not enough Gold");
        _f.Seconds(1.2f);
        Assert.True(toast.Node.AnchoredPosition.Y < Toast.StartPosition.Y - 10, "the first toast rises");
        // Sent while the first toast is still under way: place, text and alpha must be reset at
        // once, before a frame passes.
        _f.Bus.Notify(ObserverEvent.UI.OnToast, "Not ready yet");
        Assert.Equal(Toast.StartPosition, toast.Node.AnchoredPosition);
        Assert.Equal("Not ready yet", toast.tmp!.Text);
        Assert.Equal(1f, toast.cg!.Alpha);
        _f.Seconds(2.2f);
        Assert.Equal(0f, toast.cg.Alpha, 3);
        Assert.Equal(Toast.StartPosition.Y - 100, toast.Node.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Toasts_stop_with_the_battle_clock_and_are_silent_while_their_manager_is_off()
    {
        var toast = _f.Ui.Toasts.toast!;
        // The scale is static, so the finally block sets it back to 1 even when a check fails;
        // otherwise later tests would run on a stopped clock.
        GameTime.TimeScale = 0;
        try
        {
            _f.Bus.Notify(ObserverEvent.UI.OnToast, "Paused");
            _f.Seconds(2f);
            Assert.Equal(Toast.StartPosition, toast.Node.AnchoredPosition);
        }
        finally
        {
            GameTime.TimeScale = 1;
        }
        _f.Ui.Toasts.Enabled = false;
        _f.Bus.Notify(ObserverEvent.UI.OnToast, "Nobody hears this");
        // The old text still being there shows that the message was not taken.
        Assert.Equal("Paused", toast.tmp!.Text);
    }

    [Fact]
    public void A_power_drop_shows_the_down_icon_and_counts_the_value_down()
    {
        var ap = _f.Ui.Toasts.apToast!;
        _f.Bus.Notify(ObserverEvent.UI.OnApToast, 150.0, 120.0);
        Assert.True(ap.downIcon!.ActiveSelf);
        Assert.False(ap.upIcon!.ActiveSelf);
        Assert.Equal("30", ap.diffTmp!.Text);
        Assert.Equal(ApToast.DownColor, ap.diffTmp.Color);
        Assert.Equal("150", ap.apTmp!.Text);
        // 0.2 s pop and 0.15 s wait, then 0.6 s of counting.
        _f.Seconds(0.65f);
        var mid = double.Parse(ap.apTmp.Text, System.Globalization.CultureInfo.InvariantCulture);
        // Counting starts at 0.35 s, so 0.65 s is halfway through it; the wide range leaves room
        // for easing and rounding. After 1 s, past the end at 0.95 s, the value is exact.
        Assert.InRange(mid, 120.5, 149.5);
        _f.Seconds(0.35f);
        Assert.Equal("120", ap.apTmp.Text);
        Assert.Equal("", ap.diffTmp.Text);
    }
}

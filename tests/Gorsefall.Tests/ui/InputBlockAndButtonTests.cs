/*
 * Tests the input block, the custom button, the animated bar, canvas scaling and the notification
 * dot on the simulated host of a UiFixture. Block holds come in two kinds: anonymous ones toggled
 * over the bus or by ToggleInputBlock, and leases returned by Block that their owner releases.
 * Button tests build a button with MakeButton, send pointer events, step the host so that they are
 * handled, and compare the joined log, which fixes the order of callbacks as well as their
 * presence.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using ObserverSystem;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class InputBlockAndButtonTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_block_counts_toggles_never_drops_below_zero_and_resets_on_scene_load()
    {
        var bus = _f.Bus;
        bus.Notify(ObserverEvent.Input.OnToggleBlock, true);
        bus.Notify(ObserverEvent.Input.OnToggleBlock, true);
        // Two holds less one release leaves one, so input must still be blocked; a plain on/off
        // flag would already have let go here.
        bus.Notify(ObserverEvent.Input.OnToggleBlock, false);
        Assert.True(_f.Input.IsInputBlocked());
        bus.Notify(ObserverEvent.Input.OnToggleBlock, false);
        Assert.False(_f.Input.IsInputBlocked());
        // A release with nothing held must leave the count at 0. At -1, the next block would only
        // bring it back to 0 and fail to block.
        bus.Notify(ObserverEvent.Input.OnToggleBlock, false);
        Assert.Equal(0, _f.Input.InputBlockCount);

        // Three holds are cleared by a single reset, not by three releases.
        for (int i = 0; i < 3; i++) _f.Input.ToggleInputBlock(true);
        bus.Notify(ObserverEvent.Input.OnResetBlock);
        Assert.False(_f.Input.IsInputBlocked());
    }

    [Fact]
    public void Each_owner_releases_only_its_own_block()
    {
        var tutorial = _f.Input.Block();
        var popup = _f.Input.Block();
        // A popup skipped or closed early may release twice: the tutorial's block must hold.
        popup.Release();
        // If this second release were counted, it would use up the tutorial's hold and unblock
        // input too early.
        popup.Release();
        Assert.True(_f.Input.IsInputBlocked());
        tutorial.Dispose();
        Assert.False(_f.Input.IsInputBlocked());

        // A block taken before the scene's reset releases nothing afterwards.
        var stale = _f.Input.Block();
        // The reset drops the stale lease's hold, so the count now belongs to the fresh lease
        // alone. Releasing the stale one must not lower it.
        _f.Input.OnResetBlock();
        var fresh = _f.Input.Block();
        stale.Release();
        Assert.True(_f.Input.IsInputBlocked());
        fresh.Release();
        Assert.False(_f.Input.IsInputBlocked());
    }

    /// <summary>
    /// Mixes one lease with anonymous holds and releases. With 1 hold and 2 releases, the second
    /// release finds no anonymous hold and must not take the lease's.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 3)]
    public void An_anonymous_release_frees_only_anonymous_holds(int anonymous, int releases)
    {
        var lease = _f.Input.Block();
        for (var i = 0; i < anonymous; i++) _f.Bus.Notify(ObserverEvent.Input.OnToggleBlock, true);
        for (var i = 0; i < releases; i++) _f.Bus.Notify(ObserverEvent.Input.OnToggleBlock, false);

        // However many anonymous releases arrive, the lease holder's block stands until it lets go.
        Assert.True(_f.Input.IsInputBlocked());
        lease.Release();
        // With the lease gone, only unreleased anonymous holds can block: 2 holds and 1 release
        // leave 1, so input stays blocked, while the other two cases leave none.
        Assert.Equal(Math.Max(0, anonymous - releases) > 0, _f.Input.IsInputBlocked());
    }

    /// <summary>
    /// Builds a centred 300 x 120 button under the popup canvas and returns it with a log that its
    /// callbacks and the sound event write to. One AddOnClick is made during construction and one
    /// after Instantiate, so the log shows that both handlers survive. The closing Step gives the
    /// new button a frame before a test presses it.
    /// </summary>
    private (CustomButton button, List<string> log) MakeButton(Vector2 restScale, bool ignoreBlock = false, bool clickOut = false)
    {
        var log = new List<string>();
        CustomButton button = null!;
        Node.Instantiate(() =>
        {
            var n = UiKit.Rect(new Node("Holder"), "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
            n.AddBehaviour<Image>();
            n.LocalScale = restScale;
            button = n.AddBehaviour<CustomButton>();
            button.scaleGo = n;
            button.ignoreInputBlock = ignoreBlock;
            button.hasClickOutEvent = clickOut;
            button.onClick.AddListener(() => log.Add("click"));
            button.onCancel.AddListener(() => log.Add("cancel"));
            button.onClickOut.AddListener(() => log.Add("out"));
            button.AddOnClick(() => log.Add("built"));
            return n.Parent!;
        }, _f.Ui.PopupCanvas);
        button.AddOnClick(() => log.Add("late"));
        _f.Bus.Subscribe<string>(ObserverEvent.Sound.OnPlaySound, s => log.Add("sound:" + s));
        _f.Host.Step();
        return (button, log);
    }

    /// <summary>
    /// A completed click logs cancel first, then the sound, the onClick listeners, and the
    /// AddOnClick handlers in the order they were added.
    /// </summary>
    [Theory]
    [InlineData(false, false, "cancel,sound:ButtonPress,click,built,late")]
    [InlineData(true, false, "")]
    [InlineData(true, true, "cancel,sound:ButtonPress,click,built,late")]
    public void A_press_while_blocked_does_nothing_unless_the_button_ignores_the_block(bool blocked, bool ignoreBlock, string expected)
    {
        var (button, log) = MakeButton(Vector2.One, ignoreBlock);
        if (blocked) _f.Input.ToggleInputBlock(true);
        _f.Click(button.Node);
        Assert.Equal(expected, string.Join(",", log));
    }

    [Fact]
    public void A_release_while_blocked_only_cancels_the_press()
    {
        var (button, log) = MakeButton(Vector2.One);
        _f.Press(button.Node);
        _f.Host.Step();
        // The press was accepted before the block began, so the release still has to end it:
        // cancel runs, but neither the sound nor a click handler does.
        _f.Input.ToggleInputBlock(true);
        _f.Release();
        _f.Host.Step();
        Assert.Equal("cancel", string.Join(",", log));
    }

    [Fact]
    public void A_dragged_release_is_no_click_runs_the_click_out_list_and_scales_back()
    {
        // A rest scale of 2 rather than 1 shows that the button returns to its own scale, not to a
        // fixed one.
        var (button, log) = MakeButton(new Vector2(2, 2), clickOut: true);
        var start = UISystem.ScreenCenter(button.Node);
        _f.Host.PointerDown(start);
        _f.Host.Step();
        _f.Seconds(0.3f);
        // The pressed look is nine tenths of the rest scale: 2 x 0.9 = 1.8.
        Assert.Equal(1.8f, button.Node.LocalScale.X, 3);
        // Moving 60 to the side before the release makes this a drag, so the log ends with out and
        // cancel and has no sound or click.
        _f.Host.PointerMove(start + new Vector2(60, 0));
        _f.Host.Step(2);
        _f.Host.PointerUp();
        _f.Host.Step();
        _f.Seconds(0.3f);
        Assert.Equal("out,cancel", string.Join(",", log));
        Assert.Equal(new Vector2(2, 2), button.Node.LocalScale);
    }

    [Fact]
    public void A_press_elsewhere_runs_the_click_out_list()
    {
        var (_, log) = MakeButton(Vector2.One, clickOut: true);
        // The point lies near the screen's corner, far from the centred button. The button was
        // never pressed, so out comes without a cancel.
        _f.Host.PointerDown(new Vector2(5, 5));
        _f.Host.Step();
        _f.Host.PointerUp();
        _f.Host.Step();
        Assert.Equal("out", string.Join(",", log));
    }

    [Fact]
    public void Disabling_twice_saves_the_face_once_and_enabling_restores_it()
    {
        var (button, _) = MakeButton(Vector2.One);
        var face = button.Node.GetBehaviour<Image>()!;
        button.mainImage = face;
        face.Color = Color.FromHex("#FFD978");
        button.disabledColor = Color.FromHex("#808080");
        button.ToggleDisabled(true);
        // Saving the colour again here would store the grey as the face to restore, and enabling
        // would then leave the button grey.
        button.ToggleDisabled(true);
        Assert.True(button.IsDisabled());
        Assert.Equal(Color.FromHex("#808080"), face.Color);
        button.ToggleDisabled(false);
        Assert.Equal(Color.FromHex("#FFD978"), face.Color);
        Assert.False(button.IsDisabled());
    }

    /// <summary>
    /// The main fill is (current - hurt) / max and the second is current / max: 30 of 100 with 10
    /// hurt gives 0.2 and 0.3. A maximum of 0 gives empty fills instead of a division by zero, 150
    /// of 100 is capped at full, and -20 is kept when negatives are allowed.
    /// </summary>
    [Theory]
    [InlineData(30, 100, 10, false, "20/100", 0.2f, 0.3f)]
    [InlineData(0, 0, 0, false, "0/0", 0f, 0f)]
    [InlineData(150, 100, 0, false, "100/100", 1f, 1f)]
    [InlineData(-20, 100, 0, true, "-20/100", -0.2f, -0.2f)]
    public void A_bar_shows_the_value_after_hurt_and_the_value_before_it(double current, double max, double hurt, bool negatives,
        string text, float main, float second)
    {
        var node = new Node("Bar");
        var bar = node.AddBehaviour<AnimatedBar>();
        bar.tmp = new Node("Text", node).AddBehaviour<Label>();
        bar.slider = new Node("Fill", node).AddBehaviour<Image>();
        bar.hurtSlider = new Node("Hurt", node).AddBehaviour<Image>();
        bar.UpdateBar(current, max, null, negatives, hurt);
        Assert.Equal(text, bar.tmp.Text);
        Assert.Equal(main, bar.slider.FillAmount, 3);
        Assert.Equal(second, bar.hurtSlider.FillAmount, 3);
    }

    /// <summary>
    /// Width over height decides: 0.45 and 0.556 match the width (0), 0.75 matches the height (1),
    /// and 0.581 falls between them at 0.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1200, 2160, 0f)]
    [InlineData(1000, 1720, 0.5f)]
    public void The_canvas_matches_width_on_tall_screens_and_height_on_squat_ones(float w, float h, float match) =>
        Assert.Equal(match, CustomCanvasScaler.MatchFor(w, h), 3);

    [Fact]
    public void The_canvas_match_follows_a_window_resized_while_the_screen_is_up()
    {
        var canvas = new Node("Canvas");
        var scaler = canvas.AddBehaviour<CanvasScaler>();
        canvas.AddBehaviour<CustomCanvasScaler>();
        _f.Host.Step();
        Assert.Equal(0f, scaler.MatchWidthOrHeight);

        // A window wider than tall has a ratio of about 1.78, so the match must flip to 1 on the
        // next step without the canvas being rebuilt.
        _f.Host.Backend.ScreenSize = new Vector2(1280, 720);
        _f.Host.Step();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // With the height matched, the canvas stays 1920 units tall although the window has 720
        // pixels.
        var (size, _) = scaler.Compute(new Vector2(1280, 720));
        Assert.Equal(1920f, size.Y, 3);
    }

    [Fact]
    public void A_notification_dot_checks_at_most_twice_a_second_of_real_time_also_while_paused()
    {
        var dot = new Node("Dot").AddBehaviour<NotificationChecker>();
        dot.notificationType = NotificationType.Shop;
        dot.notificationGo = new Node("Go", dot.Node);
        // The time scale is static and would slow every later test, so it is saved here and
        // restored in the finally block even when an assertion fails.
        var scale = Gorsefall.Engine.Time.GameTime.TimeScale;
        Gorsefall.Engine.Time.GameTime.TimeScale = 0;
        try
        {
            // 1.05 s holds two full half-second waits, hence 2 checks. A timer on scaled time
            // would make none at a time scale of 0.
            _f.Seconds(1.05f);
            Assert.Equal(2, dot.CheckCount);
            Assert.False(dot.notificationGo.ActiveSelf);
        }
        finally
        {
            Gorsefall.Engine.Time.GameTime.TimeScale = scale;
        }
    }
}

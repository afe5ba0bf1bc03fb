/*
 * Exercises the controls around a running tween: loops, clocks, pausing, killing, awaiting and
 * error handling. Tests start tweens on boxes or lambdas, step the fixture's time, and read the
 * outcome from values, Log, the activity flags and the manager's active count. Root tweens are
 * stepped by the manager, whereas a nested tween moves with the sequence that holds it, and
 * several tests depend on that difference.
 */
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

public class TweenControlTests : TweenFixture
{
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Counted_loops_end_where_they_should(LoopType type, int loops, float end)
    {
        var x = new Box();
        var t = x.To(1f, 0.2f).SetLoops(loops, type).OnComplete(Mark("done"));
        // Two yoyo loops go 0, 1, 0 and three end back at 1. Restart repeats 0 to 1, and
        // incremental adds 1 per loop, ending at 3. The single "done" shows that OnComplete waits
        // for the last loop.
        StepFor(0.2f * loops + 0.1f);
        Assert.Equal(end, x.Value);
        Assert.Equal(["done"], Log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void An_endless_incremental_rotation_keeps_adding_past_360()
    {
        var angle = new Box();
        var spin = Tweens.To(() => angle.Value, v => angle.Value = v, -20f, 0.1f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        // 2 s holds 20 loops of 0.1 s at -20 each, hence -400.
        StepFor(2f, 0.05f);
        Assert.Equal(-400f, angle.Value, 1);
        Assert.True(spin.IsPlaying);
        // An endless tween has no final value to jump to, so completing it ends it where it
        // stands.
        spin.Complete();
        Assert.Equal(-400f, angle.Value, 1);
        Assert.False(spin.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_move_at_time_scale_zero_while_game_time_ones_freeze()
    {
        var game = new Box(); var ui = new Box();
        game.To(1f, 0.5f);
        ui.To(1f, 0.5f).SetUpdate(true);
        TimeScale = 0f;
        StepFor(0.6f);
        Assert.Equal(0f, game.Value);
        Assert.Equal(1f, ui.Value);
        TimeScale = 2f;
        // At scale 2, 0.26 s of real time is 0.52 s of game time, just enough for the 0.5 s tween.
        StepFor(0.26f);
        Assert.Equal(1f, game.Value);
    }

    [Fact]
    public void A_new_tween_starts_on_the_next_update_and_a_nested_one_only_with_its_sequence()
    {
        var x = new Box { Value = 5f };
        var y = new Box();
        var t = x.To(0f, 1f);
        var seq = Tweens.Sequence().Pause();
        seq.Append(y.To(1f, 0.1f));
        Assert.Equal(5f, x.Value);
        Assert.True(t.IsPlaying);
        StepFor(0.2f);
        Assert.True(x.Value < 5f);
        Assert.Equal(0f, y.Value);
        // The count covers roots: x's tween and the paused sequence. The nested y tween is not
        // counted.
        Assert.Equal(2, Tweens.Manager.ActiveCount);
        seq.Play();
        StepFor(0.2f);
        Assert.Equal(1f, y.Value);
    }

    [Fact]
    public void Pause_and_play_hold_the_position_and_delay_waits_before_reading_the_start()
    {
        var x = new Box();
        var t = x.To(1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(Mark("start"));
        StepFor(0.3f);
        // Changed during the delay. The start is read when the delay ends, so the tween runs from
        // 10 down to 1, not from 0.
        x.Value = 10f;
        StepFor(0.3f);
        Assert.Equal(["start"], Log);
        t.Pause();
        float held = x.Value;
        StepFor(1f);
        Assert.Equal(held, x.Value);
        Assert.False(t.IsPlaying);
        Assert.True(t.IsActive);
        t.Play();
        StepFor(1f);
        Assert.Equal(1f, x.Value);
        AssertAt("start", 0.5f);
    }

    [Fact]
    public void Kill_by_target_and_kill_all_except_an_id()
    {
        var a = new Box(); var b = new Box();
        a.To(1f, 1f).OnComplete(Mark("a1"));
        a.To(2f, 1f).OnComplete(Mark("a2"));
        b.To(1f, 1f).OnComplete(Mark("b"));
        var spinner = Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1).SetId("loadingRotate");
        var other = Tweens.Sequence().AppendInterval(1f).AppendCallback(Mark("seq cb")).SetId(7);
        Assert.True(Tweens.IsTweening(a));
        // A plain kill by target: neither a1 nor a2 reaches the log below.
        Assert.Equal(2, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        // The excluded id spares the spinner, leaving b and the sequence. With complete set, their
        // pending callbacks run before they are removed.
        Assert.Equal(2, Tweens.KillAll(complete: true, "loadingRotate"));
        Assert.Equal(["b", "seq cb"], Log);
        Assert.True(spinner.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(1, Tweens.Manager.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_follow_their_clock()
    {
        Tweens.DelayedCall(0.3f, Mark("game"));
        Tweens.DelayedCall(0.3f, Mark("real"), unscaled: true);
        TimeScale = 0f;
        StepFor(0.4f);
        Assert.Equal(["real"], Log);
        TimeScale = 1f;
        // The game-time call gained nothing while the scale was 0, so its full 0.3 s is still to
        // run.
        StepFor(0.31f);
        Assert.Equal(["real", "game"], Log);
    }

    [Fact]
    public async Task Awaiting_ends_on_completion_on_kill_and_throws_on_cancellation()
    {
        var done = new Box().To(1f, 0.1f);
        var killed = new Box().To(1f, 1f);
        var cancelled = new Box().To(1f, 1f);
        using var cts = new CancellationTokenSource();
        var t1 = done.AwaitCompletion();
        var t2 = killed.AwaitCompletion();
        var t3 = cancelled.AwaitCompletion(cts.Token);
        StepFor(0.2f);
        Assert.True(t1.IsCompletedSuccessfully);
        Assert.False(t2.IsCompleted);
        killed.Kill();
        // No step or await comes between the kill and this check: the waiting task finishes inside
        // Kill, and as a success, not as cancelled.
        Assert.True(t2.IsCompletedSuccessfully);
        cts.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => t3);
        // The token cancels the wait and leaves the tween itself playing.
        Assert.True(cancelled.IsPlaying);
        Assert.True(done.AwaitCompletion().IsCompleted);
    }

    [Fact]
    public void A_throwing_callback_or_setter_is_reported_and_other_tweens_keep_running()
    {
        var errors = new List<Exception>();
        // The sink is static, so it is saved here and restored in the finally block, or later
        // tests would report into this list.
        var sink = TweenManager.ErrorSink;
        TweenManager.ErrorSink = errors.Add;
        try
        {
            var x = new Box();
            Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("boom")).AppendCallback(Mark("after"));
            var broken = Tweens.To(() => 0f, _ => throw new ObjectDisposedException("view"), 1f, 1f);
            x.To(1f, 0.1f);
            StepFor(0.2f);
            // One error from the callback and one from the setter. The failing setter ends its
            // tween at once, otherwise it would report again on later frames, while the sequence
            // goes on to its next callback.
            Assert.Equal(2, errors.Count);
            Assert.False(broken.IsActive);
            Assert.Equal(["after"], Log);
            Assert.Equal(1f, x.Value);
        }
        finally { TweenManager.ErrorSink = sink; }
    }

    [Fact]
    public void A_tween_created_in_a_callback_waits_for_the_next_update()
    {
        var x = new Box();
        Tweens.DelayedCall(0f, () => x.To(1f, Frame).SetEase(Ease.Linear));
        // The delayed call fires in this update and creates a tween that must not move yet. The
        // active count of 1 is that new tween, as the call itself is already gone.
        Step();
        Assert.Equal(0f, x.Value);
        Assert.Equal(1, Tweens.Manager.ActiveCount);
        Step();
        Assert.Equal(1f, x.Value);
    }

    [Theory]
    [InlineData("plays out", TaskStatus.RanToCompletion)]
    [InlineData("parent killed", TaskStatus.Canceled)]
    [InlineData("parent killed at its end", TaskStatus.RanToCompletion)]
    [InlineData("parent of its parent killed", TaskStatus.Canceled)]
    public void Awaiting_a_nested_tween_ends_with_it_or_as_cancelled_with_its_killed_parent(string how, TaskStatus expected)
    {
        var x = new Box();
        var nested = x.To(1f, 0.5f);
        var parent = Tweens.Sequence().Append(nested).AppendInterval(0.5f);
        var root = how == "parent of its parent killed" ? Tweens.Sequence().Append(parent) : parent;
        var wait = nested.AwaitCompletion();
        // At 0.2 s the nested tween is still running. Another 0.4 s takes it past its own 0.5 s
        // end while the parent, 1 s long, plays on.
        StepFor(0.2f);

        switch (how)
        {
            case "plays out": StepFor(0.4f); break;
            case "parent killed at its end": root.Kill(complete: true); break;
            // Both plain kill cases land here. They differ in root, which is either the direct
            // parent or the sequence around it.
            default: root.Kill(); break;
        }

        Assert.Equal(expected, wait.Status);
        // Waiting again after the end must give the same answer, so the tween has to remember
        // whether it completed or was cut off.
        Assert.Equal(expected, nested.AwaitCompletion().Status);
    }
}

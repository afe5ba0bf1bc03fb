/*
 * Pins down how sequences lay out steps on a timeline and play them back. A typical test builds a
 * sequence from Box tweens and Mark callbacks, moves time with the inherited Step or StepFor, then
 * compares Log with the expected order and the boxes with the expected values. Building a sequence
 * runs nothing; callbacks wait for an update or an explicit Complete. The later classes cover
 * sequences whose own ease or time scale changes during play.
 */
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    [Fact]
    public void Append_join_insert_and_prepend_place_steps_on_the_timeline()
    {
        var a = new Box(); var b = new Box(); var c = new Box(); var d = new Box(); var p = new Box();
        // Before the prepend, a and b start at 0, d at 0.1 and c at 0.5, the end of the longer
        // joined step. Prepending p moves them by 0.2, to 0.2, 0.3 and 0.7. With c ending at 0.8,
        // the interval brings the end callback to 1.1.
        var seq = Tweens.Sequence()
            .Append(a.To(1f, 0.25f).OnStart(Mark("a")))
            .Join(b.To(1f, 0.5f).OnStart(Mark("b")))
            .Append(c.To(1f, 0.1f).OnStart(Mark("c")).OnComplete(Mark("c done")))
            .Insert(0.1f, d.To(1f, 0.1f).OnStart(Mark("d")))
            .Prepend(p.To(1f, 0.2f).OnStart(Mark("p")))
            .AppendInterval(0.3f)
            .AppendCallback(Mark("end"));
        Assert.Equal(1.1f, seq.Duration, 4);
        StepFor(1.2f);
        Assert.Equal(["p", "a", "b", "d", "c", "c done", "end"], Log);
        AssertAt("p", 0f);
        AssertAt("a", 0.2f);
        AssertAt("d", 0.3f);
        AssertAt("c", 0.7f);
        AssertAt("end", 1.1f);
    }

    [Fact]
    public void A_step_reads_its_start_value_when_the_playhead_reaches_it()
    {
        var x = new Box();
        Tweens.Sequence().Append(x.To(1f, 0.5f).SetEase(Ease.Linear)).Append(x.To(3f, 0.5f).SetEase(Ease.Linear));
        // Halfway through the second step the value is 1 + (3 - 1) * 0.5 = 2. Had that step read
        // its start when it was built, it would run from 0 and give 1.5.
        StepFor(0.75f);
        Assert.Equal(2f, x.Value, 1);
        StepFor(0.3f);
        Assert.Equal(3f, x.Value);
    }

    // The card merge choreography: contributors move in 0.25 s; the base grows from 0.2 s to 0.35 s, shows its
    // level at 0.35 s and is back at 0.45 s; the merge sound plays at 0.15 s.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(5f)]
    public void Callbacks_fire_once_and_in_time_order_whatever_the_frame_length(float dt)
    {
        var baseView = new Box { Value = 1f };
        var c1 = new Box(); var c2 = new Box();
        var seq = Tweens.Sequence();
        seq.Insert(0f, c1.To(5f, 0.25f).OnComplete(Mark("c1 removed")));
        seq.Insert(0f, c2.To(5f, 0.25f).OnComplete(Mark("c2 removed")));
        // Join lines up with the inserts at time 0, and the delay counts as part of the step, so
        // the sequence now ends at 0.2 + 0.15 = 0.35. The appended callback lands there.
        seq.Join(baseView.To(1.35f, 0.15f).SetDelay(0.2f).SetEase(Ease.OutBack).OnStart(Mark("grow")));
        seq.AppendCallback(Mark("level"));
        seq.Append(baseView.To(1f, 0.1f).SetEase(Ease.InOutSine));
        // Added last but due first: play order follows the position in time, not the order of the
        // calls.
        seq.InsertCallback(0.15f, Mark("sound"));
        seq.OnComplete(Mark("complete"));
        StepFor(1f, dt);
        Assert.Equal(["sound", "grow", "c1 removed", "c2 removed", "level", "complete"], Log);
        Assert.Equal(1f, baseView.Value);
        Assert.Equal(0.45f, seq.Duration, 4);
        // A 5 s frame swallows the whole 0.45 s timeline, so with long frames the order can be
        // checked but the times cannot.
        if (dt < 0.02f)
        {
            AssertAt("sound", 0.15f);
            AssertAt("grow", 0.2f);
            AssertAt("c1 removed", 0.25f);
            AssertAt("level", 0.35f);
            AssertAt("complete", 0.45f);
        }
    }

    [Fact]
    public void Complete_runs_pending_callbacks_and_kill_does_not()
    {
        Sequence Build(string tag) => Tweens.Sequence()
            .Append(new Box().To(1f, 0.5f).OnComplete(Mark(tag + " inner")))
            .AppendCallback(Mark(tag + " cb"))
            .OnComplete(Mark(tag + " done"));

        var completed = Build("c");
        var killed = Build("k");
        var killedCompleting = Build("kc");
        // One step starts the sequences but leaves their inner tweens and callbacks pending.
        Step();
        completed.Complete();
        killed.Kill();
        killedCompleting.Kill(complete: true);
        StepFor(1f);
        // Nothing tagged k appears. Kill(complete: true) behaves like Complete: the inner tween,
        // the callback and the sequence's own OnComplete run in timeline order.
        Assert.Equal(["c inner", "c cb", "c done", "kc inner", "kc cb", "kc done"], Log);
        Assert.False(completed.IsActive);
        Assert.False(killed.IsActive);
    }

    [Fact]
    public void Jump_to_end_from_inside_a_callback_skips_the_remaining_callbacks()
    {
        var box = new Box();
        // Declared before it is assigned because a callback below refers to it. The lambda
        // captures the variable, not its value, so it sees the finished sequence when it runs.
        Sequence seq = null!;
        seq = Tweens.Sequence()
            .AppendCallback(Mark("first"))
            .AppendInterval(0.1f)
            .AppendCallback(() => { Mark("skip")(); seq.Complete(withCallbacks: false); })
            .Append(box.To(4f, 1f).OnComplete(Mark("inner")))
            .AppendCallback(Mark("late"))
            .OnComplete(Mark("done"));
        StepFor(0.2f);
        // Skipping callbacks drops those of the steps, inner and late, but the sequence's own
        // OnComplete still runs. Values are still applied, so the box reaches 4.
        Assert.Equal(["first", "skip", "done"], Log);
        Assert.Equal(4f, box.Value);
        Assert.False(seq.IsActive);
        StepFor(2f);
        Assert.Equal(3, Log.Count);
    }

    [Fact]
    public void Completing_with_callbacks_from_inside_a_callback_runs_each_remaining_one_once()
    {
        Sequence seq = null!;
        // Complete is called while the sequence is still working through time 0. The nested call
        // runs the callback at that same time, and the interrupted pass must not run it again once
        // control returns.
        seq = Tweens.Sequence()
            .AppendCallback(() => { Mark("tap")(); seq.Complete(); })
            .AppendCallback(Mark("same time"))
            .Append(new Box().To(1f, 1f).OnComplete(Mark("inner")))
            .AppendCallback(Mark("late"))
            .OnComplete(Mark("done"));
        StepFor(2f);
        Assert.Equal(["tap", "same time", "inner", "late", "done"], Log);
    }

    [Fact]
    public void Killing_a_sequence_from_its_own_callback_stops_it_there()
    {
        Sequence seq = null!;
        // Both callbacks sit at time 0, so the kill must be noticed between two callbacks of one
        // update, not just at the next frame.
        seq = Tweens.Sequence()
            .AppendCallback(() => seq.Kill())
            .AppendCallback(Mark("after"))
            .OnComplete(Mark("done"));
        StepFor(0.1f);
        Assert.Empty(Log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        var x = new Box();
        var inner = Tweens.Sequence().AppendCallback(Mark("inner start")).Append(x.To(1f, 0.2f)).AppendCallback(Mark("inner end"));
        var outer = Tweens.Sequence().AppendInterval(0.1f).Append(inner).AppendCallback(Mark("outer end"));
        Assert.True(inner.IsNested);
        Assert.Equal(0.3f, outer.Duration, 4);
        // The inner sequence was created as a root and would have logged its start by now. Once
        // appended it is driven by its parent and waits for 0.1 s.
        StepFor(0.05f);
        Assert.Empty(Log);
        StepFor(0.4f);
        Assert.Equal(["inner start", "inner end", "outer end"], Log);
        Assert.Equal(0.15f, TimeOf("inner end") - TimeOf("inner start"), 1);
        Assert.Equal(1f, x.Value);
    }

    [Fact]
    public void Whole_sequence_ease_and_time_scale_reshape_its_timeline()
    {
        var eased = new Box(); var fast = new Box();
        Tweens.Sequence().Append(eased.To(1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        var s = Tweens.Sequence().Append(fast.To(1f, 1f).SetEase(Ease.Linear).OnComplete(Mark("fast")));
        s.TimeScale = 2f;
        // After 0.5 s in total, the eased timeline stands at 0.5 * 0.5 = 0.25, which the linear
        // step passes on unchanged. The other sequence has covered 0.5 * 2 = 1 s and is finished.
        Step(0.25f);
        Step(0.25f);
        Assert.Equal(0.25f, eased.Value, 3);
        Assert.Equal(1f, fast.Value);
        Assert.Equal(["fast"], Log);
    }

    [Fact]
    public void Restart_loops_replay_steps_and_callbacks_each_loop()
    {
        var x = new Box();
        var seq = Tweens.Sequence().Append(x.To(1f, 0.2f).SetEase(Ease.Linear)).AppendCallback(Mark("loop")).SetLoops(3);
        // 0.3 s is half of the second 0.2 s loop. A value of 0.5 shows that the step began again
        // from 0 instead of continuing from 1.
        StepFor(0.3f);
        Assert.Equal(0.5f, x.Value, 1);
        StepFor(0.5f);
        Assert.Equal(["loop", "loop", "loop"], Log);
        Assert.Equal(1f, x.Value);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        var x = new Box();
        Tweens.Sequence().Append(x.To(1f, 0.2f).SetEase(Ease.Linear)).Append(x.To(2f, 0.2f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // The forward run takes 0.4 s, so at 0.5 s playback is 0.1 s into the way back, halfway
        // through the second step reversed: 1.5.
        StepFor(0.5f);
        Assert.Equal(1.5f, x.Value, 1);
        StepFor(0.4f);
        Assert.Equal(0f, x.Value);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_on_its_first_update()
    {
        var seq = Tweens.Sequence().AppendCallback(Mark("a")).AppendCallback(Mark("b")).OnComplete(Mark("done"));
        Assert.Equal(0f, seq.Duration);
        Assert.Empty(Log);
        // With a duration of zero, start and end fall together, so one update must run both
        // callbacks and the completion.
        Step();
        Assert.Equal(["a", "b", "done"], Log);
    }
}

public class SequenceOvershootTests : TweenFixture
{
    [Fact]
    public void An_out_back_sequence_overshoots_its_steps_and_settles_on_their_ends()
    {
        // The appear recipe: scale from 0.5 to 1 with the whole sequence eased out-back.
        var scale = new Box { Value = 0.5f };
        // Out-back takes the timeline past its end, and the linear step has to extrapolate: a 10
        // percent overshoot gives 0.5 + 0.5 * 1.1 = 1.05. Clamping the step at its end would
        // flatten the peak to 1.
        Tweens.Sequence().Append(scale.To(1f, 0.5f).SetEase(Ease.Linear)).SetEase(Ease.OutBack);
        float peak = 0f;
        for (int i = 0; i < 40; i++)
        {
            Step();
            peak = MathF.Max(peak, scale.Value);
        }
        Assert.InRange(peak, 1.03f, 1.1f);
        Assert.Equal(1f, scale.Value);
    }
}

public class SequenceSpeedTests : TweenFixture
{
    [Fact]
    public void A_tween_of_a_sequence_time_scale_slows_its_later_steps()
    {
        // The slot machine: 14 spins of 0.05 s, slowed from 0.35 s on; every spin still runs once, in order.
        var strip = new Box();
        var spins = new List<float>();
        var seq = Tweens.Sequence();
        // The timeline is 14 * 0.05 = 0.7 s long. Each callback notes the time and puts the strip
        // back to 0, from where the next spin reads its start.
        for (int k = 0; k < 14; k++)
            seq.Append(strip.To(-728f, 0.05f).SetEase(Ease.Linear)).AppendCallback(() => { spins.Add(Now); strip.Value = 0f; });
        seq.AppendCallback(() => seq.TimeScale = 1f).AppendCallback(Mark("end"));
        // The scale falls from 1 to 0.04 between 0.35 s and 0.6985 s, by when about 0.53 s of the
        // timeline has played. The remaining 0.17 s takes about 4.2 s at 0.04, so the end comes
        // near 4.9 s, within the 5 s stepped below. This tween is over by then and cannot
        // overwrite the reset to 1.
        Tweens.To(() => seq.TimeScale, v => seq.TimeScale = v, 0.04f, 0.3485f).SetDelay(0.35f).SetEase(Ease.Linear);
        StepFor(5f);
        Assert.Equal(14, spins.Count);
        Assert.True(spins[^1] - spins[^2] > 4f * (spins[1] - spins[0]));
        Assert.Single(Log);
        Assert.Equal(1f, seq.TimeScale);
    }
}

/*
 * Tests the awaitable waits of the game loop: next frame, delay, end of frame and predicate, with
 * their cancellation. Frames run when a test calls Step or StepSeconds on the host, so timing is
 * exact and needs no real waiting. Flows append to a shared journal as they resume, and the tests
 * compare that order. Others check which thread continuations run on, how time scale affects
 * delays, and how failures are reported.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Tests.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tests.Tasks;

public sealed class GameTaskTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Runs synchronously up to the await, so the wait is registered before this returns and call
    /// order is registration order. If the wait is cancelled or fails, the name is not recorded.
    /// </summary>
    private async Task Step(string name, Func<Task> wait)
    {
        await wait();
        _journal.Add(name);
    }

    public static TheoryData<string> Waits => ["next frame", "delay", "unscaled delay", "end of frame", "until"];

    /// <summary>
    /// Returns a factory rather than a task, so the wait starts when the delegate is invoked. Kinds
    /// not listed, here "until", fall through to the predicate.
    /// </summary>
    private static Func<Task> WaitOf(string kind, CancellationToken token = default) => kind switch
    {
        "next frame" => () => GameTask.NextFrame(token),
        "delay" => () => GameTask.Delay(0.1f, token: token),
        "unscaled delay" => () => GameTask.Delay(0.1f, unscaled: true, token),
        "end of frame" => () => GameTask.EndOfFrame(token),
        _ => () => GameTask.WaitUntil(() => GameTime.FrameCount >= 3, token),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Continuations_queued_in_one_frame_resume_in_registration_order(string kind)
    {
        for (var i = 0; i < 4; i++) Step($"#{i}", WaitOf(kind)).Forget();
        // Ten frames are enough for the 0.1 s delays, which need six at 1/60 s.
        _host.Step(10);
        Assert.Equal(["#0", "#1", "#2", "#3"], _journal);
    }

    [Fact]
    public void Posted_continuations_run_first_in_first_out_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var context = _host.Host.Context;
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The loop variable is shared by all the closures, so each callback needs its own
                // copy; otherwise all three would report the final value.
                var n = i;
                context.Post(_ =>
                {
                    _journal.Add($"posted {n}");
                    threads.Add(Environment.CurrentManagedThreadId);
                }, null);
            }
        });
        worker.Start();
        // Joining makes sure that all three posts are queued before the journal is checked. It is
        // still empty, because posting does not run the callback.
        worker.Join();

        Assert.Empty(_journal);
        _host.Step();
        Assert.Equal(["posted 0", "posted 1", "posted 2"], _journal);
        Assert.All(threads, t => Assert.Equal(mainThread, t));
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_cancelled_wait_resumes_its_awaiter_inside_the_cancel_call_and_runs_no_further_step(string kind)
    {
        using var cts = new CancellationTokenSource();
        var flow = Flow(cts.Token);
        // After this frame, the "next frame" and "end of frame" flows have moved on to the 100 s
        // delay, while the others are still in their first wait. The cancel therefore hits a
        // pending wait for each kind.
        _host.Step();

        cts.Cancel();
        // Already resumed, before Cancel returned and with no frame run since.
        Assert.Equal(["started", "cancelled"], _journal);
        Assert.True(flow.IsCompletedSuccessfully);

        // More frames show that a cancelled wait does not resume its flow a second time.
        _host.Step(10);
        Assert.Equal(["started", "cancelled"], _journal);
        return;

        async Task Flow(CancellationToken token)
        {
            _journal.Add("started");
            try
            {
                // A wait that cannot finish by itself within the test.
                await (kind == "until" ? GameTask.WaitUntil(() => false, token) : WaitOf(kind, token)());
                await GameTask.Delay(100f, token: token);
                _journal.Add("went on");
            }
            catch (OperationCanceledException)
            {
                _journal.Add("cancelled");
            }
        }
    }

    /// <summary>A test framework's context wrapping the main loop's, as xunit installs around a test method.</summary>
    private sealed class WrappingContext(SynchronizationContext inner) : SynchronizationContext
    {
        /// <summary>
        /// Work still reaches the main loop, but this is a different object from the inner context.
        /// An await that captured the inner one sees a mismatch and would normally post its
        /// continuation instead of running it inline.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => inner.Post(d, state);
    }

    [Fact]
    public void A_cancel_resumes_inside_the_call_also_when_the_awaiter_captured_another_context_than_the_current_one()
    {
        using var engineWait = new CancellationTokenSource();
        using var ownWait = new CancellationTokenSource();
        // Stands for a task that the engine did not create: its cancellation comes from the
        // registration on the next line.
        var own = new TaskCompletionSource();
        using var _ = ownWait.Token.Register(() => own.TrySetCanceled());
        var previous = SynchronizationContext.Current;

        // Flows started where the main-loop context is current (a fixture's constructor, a frame)...
        SynchronizationContext.SetSynchronizationContext(_host.Host.Context);
        // Step's own name is not journaled, as its wait throws. ContinueWith runs whatever the
        // outcome, and ExecuteSynchronously lets the entry appear inside the cancel call and not
        // later on a pool thread.
        Step("engine wait", () => GameTask.Delay(100, token: engineWait.Token)).ContinueWith(_ => _journal.Add("engine wait ended"),
            TaskContinuationOptions.ExecuteSynchronously);
        Step("own wait", () => own.Task).ContinueWith(_ => _journal.Add("own wait ended"), TaskContinuationOptions.ExecuteSynchronously);
        // ...cancelled where another context is current.
        SynchronizationContext.SetSynchronizationContext(new WrappingContext(_host.Host.Context));
        try
        {
            engineWait.Cancel();
            Assert.Equal(["engine wait ended"], _journal);
            // The engine's own wait resumes inline under a plain Cancel. For a foreign task, the
            // cancel goes through GameTask.Cancel to get the same result.
            GameTask.Cancel(ownWait);
            Assert.Equal(["engine wait ended", "own wait ended"], _journal);
        }
        finally
        {
            // Restored even when an assertion fails, so the replaced context does not leak into
            // whatever runs next on this thread.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_wait_with_an_already_cancelled_token_throws_at_once()
    {
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        // The call itself does not throw: it returns a task that is already cancelled, and the
        // exception appears on await. The token is looked at before the predicate, so even a
        // condition that is true gives a cancelled task.
        Assert.True(GameTask.Delay(1, token: cts.Token).IsCanceled);
        Assert.True(GameTask.NextFrame(cts.Token).IsCanceled);
        Assert.True(GameTask.WaitUntil(() => true, cts.Token).IsCanceled);
    }

    [Fact]
    public void At_time_scale_zero_game_delays_freeze_while_unscaled_delays_and_predicates_go_on()
    {
        var flag = false;
        var scaled = GameTask.Delay(0.5f);
        var unscaled = GameTask.Delay(0.5f, unscaled: true);
        var until = GameTask.WaitUntil(() => flag);

        GameTime.TimeScale = 0;
        _host.StepSeconds(1);
        flag = true;
        // Predicates are polled by the loop, so the changed flag needs one more frame to be
        // noticed.
        _host.Step();

        Assert.False(scaled.IsCompleted);
        Assert.True(unscaled.IsCompletedSuccessfully);
        Assert.True(until.IsCompletedSuccessfully);
        Assert.Equal(0f, GameTime.Time);
        Assert.True(GameTime.UnscaledTime >= 1f);

        GameTime.TimeScale = 2;
        // At scale 2, 0.26 s of real time gives 0.52 s of game time, enough for the 0.5 s delay
        // that had stood still until now.
        _host.StepSeconds(0.26f);
        Assert.True(scaled.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_delay_completes_on_the_first_frame_that_reaches_it()
    {
        var delay = GameTask.Delay(0.1f);
        // Five frames come to about 0.083 s, just short of the 0.1 s delay.
        _host.Step(5);
        Assert.False(delay.IsCompleted);
        _host.Step(1); // 6 frames of 1/60 s
        Assert.True(delay.IsCompletedSuccessfully);
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string> Journal = null!;
        protected internal override void LateUpdate() => Journal.Add("late update");
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame_and_next_frame_before_update()
    {
        new Node("Probe").AddBehaviour<LateProbe>().Journal = _journal;
        // A first frame runs before the journal is cleared, so the probe is already active and its
        // early entry does not count.
        _host.Step();
        _journal.Clear();

        Step("next frame", () => GameTask.NextFrame()).Forget();
        Step("end of frame", () => GameTask.EndOfFrame()).Forget();
        _host.Step();
        Assert.Equal(["next frame", "late update", "end of frame"], _journal);
    }

    [Fact]
    public void WaitUntil_that_already_holds_completes_synchronously_and_a_throwing_predicate_faults()
    {
        Assert.True(GameTask.WaitUntil(() => true).IsCompletedSuccessfully);

        var calls = 0;
        // WaitUntil tests the predicate once right away, where calls is 1 and it returns false.
        // The next frame makes it 2 and throws, which must fault the task and not escape from
        // Step.
        var faulty = GameTask.WaitUntil(() => ++calls > 1 ? throw new InvalidOperationException("bad") : false);
        _host.Step();
        Assert.True(faulty.IsFaulted);
        Assert.IsType<InvalidOperationException>(faulty.Exception!.InnerException);
    }

    [Fact]
    public void WhenAll_ends_with_the_last_wait_and_Forget_logs_failures_but_not_cancellations()
    {
        var all = GameTask.WhenAll(GameTask.NextFrame(), GameTask.Delay(0.05f));
        _host.Step();
        Assert.False(all.IsCompleted);
        // The 0.05 s delay needs three frames; with the one before, four have run. After the
        // first, the next-frame wait was done but the delay was not.
        _host.Step(3);
        Assert.True(all.IsCompletedSuccessfully);

        Failing().Forget();
        using var cts = new CancellationTokenSource();
        GameTask.Delay(1, token: cts.Token).Forget();
        cts.Cancel();
        _host.Step();
        Assert.Single(_host.Errors, e => e.Contains("broken flow"));
        return;

        static async Task Failing()
        {
            await GameTask.NextFrame();
            throw new InvalidOperationException("broken flow");
        }
    }

    [Fact]
    public void Async_continuations_run_on_the_main_loop_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var work = Task.Run(() => Thread.Sleep(1));
        Flow().Forget();
        // The worker posts the continuation just after the task completes.
        Assert.True(SpinWait.SpinUntil(() => _host.Host.Context.PendingCount > 0, 5000));
        // Queued but not yet run: the continuation waits for a frame even though the awaited work
        // has ended.
        Assert.Null(resumedOn);
        _host.Step();
        Assert.Equal(mainThread, resumedOn);
        return;

        async Task Flow()
        {
            await work;
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }
}

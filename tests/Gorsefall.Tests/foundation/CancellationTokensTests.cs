/*
 * Exercises `CancellationTokens`, which turns a step task into a `Task<bool>`: true when the wait
 * was cancelled, false when the step ran to its end. A wait is bound either to a `TaskContext`,
 * ended by `CancelTasks`, or to a token the test owns. The tests settle steps by hand through
 * `TaskCompletionSource` and check results right after the cancel call, so they also pin that
 * continuations run inside it. A second class repeats the main cases with delays driven by a
 * `TestHost`. Contexts are shared between tests, which is why both classes cancel them in
 * `Dispose`.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public sealed class CancellationTokensTests : IDisposable
{
    /// <summary>
    /// xUnit builds and disposes one instance per test, so waits a test leaves bound to either
    /// context end here instead of leaking into the next test.
    /// </summary>
    public void Dispose()
    {
        CancellationTokens.CancelTasks(TaskContext.Game);
        CancellationTokens.CancelTasks(TaskContext.Meta);
    }

    [Fact]
    public void A_pending_wait_ends_with_true_inside_the_cancel_call()
    {
        var step = new TaskCompletionSource();
        var log = new List<string>();
        async Task Flow()
        {
            if (await CancellationTokens.AddCancellationToken(step.Task, TaskContext.Game))
            {
                log.Add("cancelled");
                return;
            }
            log.Add("went on");
        }

        var flow = Flow();
        Assert.Empty(log);
        // No await stands between this call and the assertions: the flow has to resume, log and
        // return before `CancelTasks` comes back.
        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.Equal(new[] { "cancelled" }, log);
        Assert.True(flow.IsCompletedSuccessfully);

        // The step's later completion is ignored.
        step.SetResult();
        Assert.Equal(new[] { "cancelled" }, log);
    }

    [Fact]
    public async Task A_wait_bound_after_the_cancel_runs_to_its_end()
    {
        // A context is usable again once its cancel has returned. A wait bound afterwards belongs
        // to the next round and gives false here.
        CancellationTokens.CancelTasks(TaskContext.Game);
        var step = new TaskCompletionSource();
        var wait = CancellationTokens.AddCancellationToken(step.Task, TaskContext.Game);
        step.SetResult();
        Assert.False(await wait);
    }

    [Fact]
    public async Task A_completed_step_yields_false_also_when_the_context_is_cancelled_later()
    {
        var step = new TaskCompletionSource();
        var wait = CancellationTokens.AddCancellationToken(step.Task, TaskContext.Game);
        step.SetResult();
        // The wait already took its result from the step, so this cancel finds nothing left to
        // end. The last assertion binds after the cancel and therefore reads false as well.
        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.False(await wait);
        Assert.False(await CancellationTokens.AddCancellationToken(Task.CompletedTask, TaskContext.Game));
    }

    [Fact]
    public async Task Cancelling_game_leaves_meta_waits_alone()
    {
        var step = new TaskCompletionSource();
        var meta = CancellationTokens.AddCancellationToken(step.Task, TaskContext.Meta);
        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.False(meta.IsCompleted);
        step.SetResult();
        Assert.False(await meta);
    }

    /// <summary>
    /// Covers a bind made while `CancelTasks` is still running. The first wait gives true, the flow
    /// resumes inside the cancel and binds `second`, and that wait must also be true. Otherwise a
    /// flow that ignores the first result could carry on past the cancel.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flow_resumed_by_the_cancel_that_binds_again_ends_at_once(bool secondAlreadyComplete)
    {
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        // With the second step already finished, the running cancel still wins over the
        // completion, so the result is true in both cases.
        if (secondAlreadyComplete) second.SetResult();
        var results = new List<bool>();
        async Task Flow()
        {
            results.Add(await CancellationTokens.AddCancellationToken(first.Task, TaskContext.Game));
            results.Add(await CancellationTokens.AddCancellationToken(second.Task, TaskContext.Game));
        }

        _ = Flow();
        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.Equal(new[] { true, true }, results);
    }

    [Fact]
    public async Task Errors_of_the_step_reach_the_caller_and_its_own_cancellation_is_true()
    {
        var failing = new TaskCompletionSource();
        var wait = CancellationTokens.AddCancellationToken(failing.Task, TaskContext.Game);
        failing.SetException(new InvalidOperationException("broken step"));
        // A real failure is rethrown with its own type and message and is not folded into the
        // bool.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => wait);
        Assert.Equal("broken step", error.Message);

        var selfCancelled = new TaskCompletionSource();
        var own = CancellationTokens.AddCancellationToken(selfCancelled.Task, TaskContext.Game);
        selfCancelled.SetCanceled();
        // `SetCanceled` on the step itself gives true although nobody cancelled the context, so
        // callers need no catch for `TaskCanceledException`.
        Assert.True(await own);

        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            CancellationTokens.AddCancellationToken(Task.FromException(new InvalidOperationException()), TaskContext.Game));
    }

    /// <summary>
    /// `Cancels` leaves the task in the Canceled state, while `FailsWithCancellation` leaves it
    /// Faulted with an `OperationCanceledException` inside. Both must read as cancelled.
    /// </summary>
    public enum StepEnd { Completes, Cancels, FailsWithCancellation }

    private static void End(TaskCompletionSource step, StepEnd end)
    {
        switch (end)
        {
            case StepEnd.Completes: step.SetResult(); break;
            case StepEnd.Cancels: step.SetCanceled(); break;
            default: step.SetException(new OperationCanceledException()); break;
        }
    }

    // Every battle wait, bound to a context or to a battle's own token, reads a step's end the same way.
    [Theory]
    [InlineData(StepEnd.Completes, false, false)]
    [InlineData(StepEnd.Cancels, false, true)]
    [InlineData(StepEnd.FailsWithCancellation, false, true)]
    [InlineData(StepEnd.Completes, true, false)]
    [InlineData(StepEnd.Cancels, true, true)]
    [InlineData(StepEnd.FailsWithCancellation, true, true)]
    public async Task A_step_that_ends_by_its_own_cancellation_reads_as_cancelled(StepEnd end, bool endedBeforeBinding, bool cancelled)
    {
        // This source is never cancelled here, so a true result can come only from how the step
        // ended.
        using var battle = new CancellationTokenSource();
        foreach (var bind in new Func<Task, Task<bool>>[]
                 {
                     t => CancellationTokens.AddCancellationToken(t, TaskContext.Game),
                     t => CancellationTokens.AddCancellationToken(t, battle.Token),
                 })
        {
            // A completion source can be settled once, so each way of binding needs its own step.
            var step = new TaskCompletionSource();
            // Exactly one of the two `End` calls runs, which covers a step finished before binding
            // and one finished while the wait is pending.
            if (endedBeforeBinding) End(step, end);
            var wait = bind(step.Task);
            if (!endedBeforeBinding) End(step, end);
            Assert.Equal(cancelled, await wait);
        }
    }

    [Fact]
    public async Task A_wait_bound_to_a_battle_token_ends_inside_that_cancel_only()
    {
        using var battle = new CancellationTokenSource();
        var step = new TaskCompletionSource();
        var wait = CancellationTokens.AddCancellationToken(step.Task, battle.Token);
        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.False(wait.IsCompleted);
        // The game cancel above left this wait pending; cancelling its own token completes it
        // before `Cancel` returns.
        battle.Cancel();
        Assert.True(wait.IsCompletedSuccessfully);
        Assert.True(await wait);
        // A cancelled token stays cancelled, so even a finished step reads true. This differs from
        // a context, which accepts new waits after its cancel.
        Assert.True(await CancellationTokens.AddCancellationToken(Task.CompletedTask, battle.Token));
    }
}

public sealed class CancellationOnTheFrameLoopTests : IDisposable
{
    /// <summary>
    /// Game delays advance as this host is stepped, so the tests decide how much time passes.
    /// </summary>
    private readonly Gorsefall.Engine.Hosting.TestHost _host = new();

    public void Dispose()
    {
        CancellationTokens.CancelTasks(TaskContext.Game);
        _host.Dispose();
    }

    [Fact]
    public void A_battle_delay_ends_quietly_inside_the_cancel_and_the_flow_does_not_go_on()
    {
        var log = new List<string>();
        async Task Attack()
        {
            log.Add("lunge");
            if (await CancellationTokens.AddCancellationToken(Gorsefall.Engine.Tasks.GameTask.Delay(0.3f), TaskContext.Game))
                return;
            log.Add("damage");
        }

        var flow = Attack();
        // Three frames must leave the 0.3 second delay pending, or the cancel would have nothing
        // to end.
        _host.Step(3);
        CancellationTokens.CancelTasks(TaskContext.Game);

        Assert.True(flow.IsCompletedSuccessfully);
        // Steps well past the 0.3 seconds: a flow still alive would add "damage" now, and an
        // unhandled cancellation could show up in `_host.Errors`.
        _host.StepSeconds(1);
        Assert.Equal(new[] { "lunge" }, log);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void An_uncancelled_battle_delay_runs_the_flow_to_its_end()
    {
        var log = new List<string>();
        async Task Attack()
        {
            if (!await CancellationTokens.AddCancellationToken(Gorsefall.Engine.Tasks.GameTask.Delay(0.3f), TaskContext.Game))
                log.Add("damage");
        }

        var flow = Attack();
        // 0.5 seconds covers the 0.3 second delay, so the wait gives false and the flow logs its
        // damage.
        _host.StepSeconds(0.5f);
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(new[] { "damage" }, log);
    }
}

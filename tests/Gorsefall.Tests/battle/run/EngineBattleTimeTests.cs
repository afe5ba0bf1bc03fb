/*
 * Checks that EngineBattleTime's waits follow the engine's stepped clock and time scale, and that
 * cancelling the Game context ends them. AddCancellationToken wraps a wait in a task that gives
 * true when it was cancelled and false when it ran to its end. The time scale and the Game context
 * are shared beyond one test, so Dispose resets both before the host goes.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;

namespace Gorsefall.Tests.Battle.Run;

public sealed class EngineBattleTimeTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly EngineBattleTime _time = new();

    public void Dispose()
    {
        CancellationTokens.CancelTasks(TaskContext.Game);
        _time.TimeScale = 1;
        _host.Dispose();
    }

    [Fact]
    public async Task Waits_run_on_the_game_clock_and_a_quit_ends_them_as_cancelled()
    {
        var delay = CancellationTokens.AddCancellationToken(_time.Delay(0.5f), _time.Token);
        var flag = false;
        var poll = CancellationTokens.AddCancellationToken(_time.WaitUntil(() => flag), _time.Token);

        _host.StepSeconds(0.6f);
        Assert.True(delay.IsCompleted);
        Assert.False(await delay);
        Assert.False(poll.IsCompleted);

        CancellationTokens.CancelTasks(TaskContext.Game);
        Assert.True(poll.IsCompleted);
        Assert.True(await poll);
        Assert.False(_time.Token.IsCancellationRequested); // a fresh context for the next battle
    }

    [Fact]
    public void The_time_scale_is_the_engines()
    {
        _time.TimeScale = 0;
        // At scale 0 the 0.5 seconds stepped add nothing to this delay, though it asks for just
        // 0.1.
        var delay = _time.Delay(0.1f);
        _host.StepSeconds(0.5f);
        Assert.False(delay.IsCompleted);

        _time.TimeScale = 1;
        _host.StepSeconds(0.2f);
        Assert.True(delay.IsCompleted);
    }
}

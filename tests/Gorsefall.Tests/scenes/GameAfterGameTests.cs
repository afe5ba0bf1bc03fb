using CustomUtility;
using Gorsefall.Engine.Hosting;
using Objective;

namespace Gorsefall.Tests.Scenes;

/// <summary>Games started one after another in one process (as the soak and the benches do) leave nothing of the ended ones reachable.</summary>
public sealed class GameAfterGameTests
{
    private static int ProgressListeners() => ObjectiveEventTracker.OnCustomEventLists.Sum(l => l?.Count ?? 0);

    [Fact]
    public void The_records_of_an_ended_game_stop_hearing_progress_reports()
    {
        var listeners = new List<int>();
        for (int game = 0; game < 3; game++)
        {
            using var host = new TestHost();
            Program.RegisterScenes();
            AppServices.Ensure();
            host.Step(2);
            listeners.Add(ProgressListeners());
        }
        Assert.True(listeners[0] > 0, "the records listen to no progress report");
        Assert.Equal([listeners[0], listeners[0], listeners[0]], listeners);
    }
}

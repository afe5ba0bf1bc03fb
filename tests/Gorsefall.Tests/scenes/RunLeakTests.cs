using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Scenes;
using ObserverSystem;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// Runs played one after another in the real battle scene, changed through the game's own loader, leave nothing
/// behind: the bus handlers stay the same, no finished run stays reachable and the heap stays flat.
/// </summary>
public sealed class RunLeakTests(ITestOutputHelper output)
{
    private static bool Started(GameSceneBuilder.Parts? parts) =>
        parts?.Run.Manager?.CurrentState is { } state && state != Gameplay.GameState.None;

    [Fact]
    public void Fifty_runs_in_the_battle_scene_keep_the_heap_and_the_bus_subscribers_flat()
    {
        using var host = new TestHost(new GameOptions { FixedDeltaTime = 1f / 20f, Seed = 9 });
        Program.RegisterScenes();
        AppServices.Ensure();
        StagePlayer.ReachStage(4);
        Savables.SaveLoadManager.GetSavable<Savables.GameData>()!.SetAutoPlay(true);
        SceneManager.LoadScene(Program.StartScene);
        Assert.True(host.RunUntil(() => Loading.LoadingManager.Instance is { IsFirstLoadCompleted: true, State: Loading.LoadingState.Idle }, 3000),
            "the start-up never finished loading");
        var handlers = new List<int>();
        var heap = new List<long>();
        var finished = new List<WeakReference>();
        for (int run = 0; run < 50; run++)
        {
            // Each run starts afresh rather than at the continue offer of the one before.
            Savables.SaveLoadManager.GetSavable<Savables.ContinueData>()!.ConsumeSave();
            var before = GameSceneBuilder.Last;
            Loading.LoadingManager.Instance.LoadScene(GameSceneBuilder.SceneName, true, null, null);
            Assert.True(host.RunUntil(() => GameSceneBuilder.Last != before && Started(GameSceneBuilder.Last), 3000), "run " + run + " did not start");
            // Into the battle: cards dealt, effects resolved, a draft or two.
            host.Step(400);
            finished.Add(new WeakReference(GameSceneBuilder.Last!.Run.Composition));
            handlers.Add(ObserverService.Instance.HandlerCount);
            heap.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        output.WriteLine("handlers: " + string.Join(" ", handlers));
        output.WriteLine("heap MB: " + string.Join(" ", heap.Select(h => (h / 1e6).ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
        // The last run is live and the loop's last look-back holds the one before it; every earlier run must be gone.
        Assert.Equal(0, finished.Take(finished.Count - 2).Count(w => w.IsAlive));
        Assert.Equal(handlers[4], handlers[^1]);
        Assert.True(heap[^1] - heap[9] < 4_000_000, $"the heap grew {(heap[^1] - heap[9]) / 1e6:F1} MB over 40 runs");
        Assert.True(host.Errors.Count == 0, string.Join("\n----\n", host.Errors.Distinct().Take(3)));
    }
}

/*
 * Checks the scene wrapper around the run manager, from creation through the loading notification
 * to the registry reset. The observer service needs its own node, because the notification travels
 * through it.
 */
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Battle.Run.Fakes;
using ObserverSystem;

namespace Gorsefall.Tests.Battle.Run;

public sealed class GameManagerSingleHostTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose()
    {
        // These registries are static, so they are emptied after the test.
        SingletonRegistry.ResetAll();
        SingletonRegistry.Resets.Clear();
        GameManager.Instance = null;
        _host.Dispose();
    }

    [Fact]
    public void The_scene_singleton_starts_the_run_loads_on_the_loading_screens_end_and_clears_on_unload()
    {
        using var harness = new RunHarness();
        var busNode = new Node("Bus");
        busNode.AddBehaviour<ObserverService>();
        var node = new Node("GameManager");
        var host = node.AddBehaviour<GameManagerSingleHost>();
        // Only the dependencies are handed over; the harness's own Manager is not the one under
        // test.
        host.Dependencies = harness.Dependencies;

        _host.Step(2);
        var manager = host.Manager;
        Assert.NotNull(manager);
        Assert.Same(manager, GameManagerSingle.Instance);
        Assert.Same(manager, GameManager.Instance);
        // The manager is registered by now but waits for the loading notification.
        Assert.Equal(GameState.None, manager.CurrentState);

        ObserverService.Instance.Notify(ObserverEvent.UI.OnLoadingComplete);
        Assert.Equal(GameState.EnemySpawn, manager.CurrentState);

        SingletonRegistry.ResetAll();
        Assert.Null(GameManagerSingle.Instance);
        Assert.Null(GameManager.Instance);
    }
}

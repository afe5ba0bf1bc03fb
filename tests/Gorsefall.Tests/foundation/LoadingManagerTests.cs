/*
 * Drives a LoadingManager through scene changes on a test host and checks the exact order of its
 * effects. The constructor registers three small scenes, subscribes logging handlers to the
 * observer bus and builds the loader with its fade image and panel. The load actions passed in by
 * the tests write to the same log, so bus events and callbacks can be compared as one sequence. A
 * test asks for a scene, steps the host until the loader is idle, then checks the log and which
 * scenes are loaded.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Loading;
using ObserverSystem;

namespace Gorsefall.Tests.Foundation;

/// <summary>The scene loader on its own: the order of what it announces, retargets, dropped requests, changes started from a load action, and an unknown scene.</summary>
public sealed class LoadingManagerTests : IDisposable
{
    private const string A = "LoaderSceneA", B = "LoaderSceneB", C = "LoaderSceneC";

    /// <summary>
    /// Created by a field initialiser, so the host exists before the constructor body makes nodes
    /// and services.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly LoadingManager _loader;
    private readonly List<string> _log = [];

    public LoadingManagerTests()
    {
        foreach (var name in new[] { A, B, C }) SceneManager.Register(name, _ => new Node("Root of " + name));
        AppServices.Ensure();
        // Subscribing here, before any LoadScene call, means the log misses no announcement of the
        // first change.
        var bus = ObserverService.Instance;
        bus.Subscribe<bool>(ObserverEvent.Input.OnToggleBlock, on => _log.Add("block " + on));
        bus.Subscribe<string>(ObserverEvent.Meta.OnSceneLoaded, scene => _log.Add("loaded " + scene));
        bus.Subscribe(ObserverEvent.Input.OnResetBlock, () => _log.Add("unblock"));
        bus.Subscribe(ObserverEvent.UI.OnLoadingComplete, () => _log.Add("complete"));
        bus.Subscribe(ObserverEvent.Meta.OnFirstLoadCompleted, () => _log.Add("first"));
        var node = new Node("Startup");
        _loader = node.AddBehaviour<LoadingManager>();
        // Keeps the loader from starting a load of its own, so the first logged change is the one
        // the test asked for.
        _loader.loadOnAwake = false;
        _loader.transitionImage = new Node("Fade", node).AddBehaviour<Image>();
        _loader.loadingPanel = new Node("Panel", node);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The entry is written only when the loader invokes the returned action, so a missing entry
    /// proves that the action was not run.
    /// </summary>
    private Action Mark(string what) => () => _log.Add(what);

    /// <summary>
    /// The limit turns a change that never ends into a failed assertion instead of an endless loop.
    /// </summary>
    private void RunToIdle()
    {
        Assert.True(_host.RunUntil(() => _loader.State == LoadingState.Idle, 2_000), "the change did not end");
    }

    /// <summary>
    /// Gives later requests a scene to unload and uses up the one-time "first" event. Callers then
    /// clear the log so that only the change under test is compared.
    /// </summary>
    private void FirstChangeTo(string scene)
    {
        _loader.LoadScene(scene, true, Mark("pre " + scene), Mark("action " + scene));
        RunToIdle();
    }

    /// <summary>
    /// The bar is 0.5 + 0.5 * progress / 0.9, with the fraction held between 0 and 1. For 0.45 that
    /// is 0.5 + 0.25 = 0.75, and from 0.9 upwards it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.45f, 0.75f)]
    [InlineData(0.89f, 0.9944f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void The_bar_shows_half_plus_half_the_load_and_full_from_0_9(float progress, float bar) =>
        Assert.Equal(bar, LoadingManager.BarFor(progress), 3);

    [Fact]
    public void A_change_blocks_input_first_and_ends_with_the_load_action_then_scene_unblock_complete_and_once_first()
    {
        FirstChangeTo(A);
        // The first change unloads nothing, so it runs no pre-unload action.
        Assert.Equal(["block True", "action " + A, "loaded " + A, "unblock", "complete", "first"], _log);
        Assert.True(_loader.IsFirstLoadCompleted);
        _log.Clear();

        _loader.LoadScene(B, true, Mark("pre " + B), Mark("action " + B));
        RunToIdle();

        Assert.Equal(["block True", "pre " + B, "action " + B, "loaded " + B, "unblock", "complete"], _log);
        Assert.False(SceneManager.IsLoaded(A));
        Assert.True(SceneManager.IsLoaded(B));
        Assert.Equal(B, _loader.CurrentScene);
    }

    /// <summary>
    /// The state is asserted after five steps because retargeting applies only during unloading.
    /// The single block entry shows that the second request joins the running change, and B's
    /// pre-unload action had not yet run when it was replaced.
    /// </summary>
    [Fact]
    public void A_request_while_unloading_retargets_the_change_and_only_its_actions_run()
    {
        FirstChangeTo(A);
        _log.Clear();
        _loader.LoadScene(B, true, Mark("pre " + B), Mark("action " + B));
        _host.Step(5);
        Assert.Equal(LoadingState.Unloading, _loader.State);

        _loader.LoadScene(C, true, Mark("pre " + C), Mark("action " + C));
        RunToIdle();

        Assert.Equal(["block True", "pre " + C, "action " + C, "loaded " + C, "unblock", "complete"], _log);
        Assert.False(SceneManager.IsLoaded(B));
        Assert.True(SceneManager.IsLoaded(C));
    }

    [Fact]
    public void A_request_while_loading_is_dropped_with_its_action()
    {
        FirstChangeTo(A);
        _log.Clear();
        _loader.LoadScene(B, true, null, Mark("action " + B));
        Assert.True(_host.RunUntil(() => _loader.State == LoadingState.Loading, 2_000));

        _loader.LoadScene(C, false, Mark("pre " + C), Mark("action " + C));
        RunToIdle();
        // The extra steps would expose a request that had been queued for later instead of
        // dropped.
        _host.Step(60);

        Assert.DoesNotContain("action " + C, _log);
        Assert.DoesNotContain("pre " + C, _log);
        Assert.True(SceneManager.IsLoaded(B));
        Assert.False(SceneManager.IsLoaded(C));
        Assert.Equal(LoadingState.Idle, _loader.State);
    }

    [Fact]
    public void A_change_asked_for_by_the_load_action_starts_at_once()
    {
        _loader.LoadScene(A, false, null, () => _loader.LoadScene(B, false, null, Mark("action " + B)));
        // Waiting for B's action ties the wait to the second change; RunToIdle then lets its
        // closing announcements through.
        _host.RunUntil(() => _log.Contains("action " + B), 2_000);
        RunToIdle();

        // The second change has begun (its block raised) before the first one announces its end.
        Assert.Equal(["block True", "block True", "loaded " + A, "unblock", "complete", "first", "action " + B, "loaded " + B, "unblock", "complete"],
            _log);
        Assert.False(SceneManager.IsLoaded(A));
        Assert.True(SceneManager.IsLoaded(B));
    }

    /// <summary>
    /// A failed load reports an error naming the scene, skips the load action and still lifts the
    /// input block last. The loader must be back in Idle afterwards, or the request for B would be
    /// dropped.
    /// </summary>
    [Fact]
    public void An_unknown_scene_ends_the_change_unblocked_and_the_next_request_loads_its_scene()
    {
        FirstChangeTo(A);
        _log.Clear();

        _loader.LoadScene("NoSuchScene", true, null, Mark("action unknown"));
        RunToIdle();

        Assert.Equal("unblock", _log[^1]);
        Assert.DoesNotContain("action unknown", _log);
        Assert.Contains(_host.Errors, e => e.Contains("NoSuchScene", StringComparison.Ordinal));
        _log.Clear();

        _loader.LoadScene(B, true, null, Mark("action " + B));
        RunToIdle();

        Assert.Equal(["block True", "action " + B, "loaded " + B, "unblock", "complete"], _log);
        Assert.True(SceneManager.IsLoaded(B));
    }
}

/*
 * Checks how SceneManager loads, replaces and unloads scenes built by registered builders. The
 * constructor registers two scenes, each with one root that carries a Recorder, and asynchronous
 * operations move forward only when the host steps. The tests then read the operation's progress,
 * the list of loaded scenes and the state of the nodes. Registrations are static, so Dispose
 * clears them after each test.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    public SceneManagerTests()
    {
        // The builders set no Journal, so their recorders write to Default, which has to be this
        // test's list before a scene is loaded.
        Recorder.Default = _journal;
        SceneManager.Register("Start", _ => new Node("Loader").AddBehaviour<Recorder>());
        SceneManager.Register("Menu", _ => new Node("MenuRoot").AddBehaviour<Recorder>());
    }

    public void Dispose()
    {
        _host.Dispose();
        SceneManager.ClearRegistrations();
    }

    [Fact]
    public void An_additive_load_with_held_activation_stops_at_90_percent_until_allowed()
    {
        var start = SceneManager.LoadScene("Start");
        var op = SceneManager.LoadSceneAsync("Menu", additive: true);
        // Has to be set before the first step, because a load that is not held completes within
        // one step.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        _host.Step(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(SceneManager.IsLoaded("Menu"));

        op.AllowSceneActivation = true;
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(op.Completion.IsCompletedSuccessfully);
        Assert.Equal(["Start", "Menu"], SceneManager.LoadedScenes.Select(s => s.Name));
        // An additive load leaves the active scene as it was.
        Assert.Same(start, SceneManager.ActiveScene);
        Assert.NotNull(op.Scene!.FindRoot("MenuRoot"));
    }

    [Fact]
    public void Unloading_destroys_the_scene_nodes_and_completes()
    {
        SceneManager.LoadScene("Start");
        SceneManager.LoadSceneAsync("Menu", additive: true);
        _host.Step();
        // Takes the node while the scene is still loaded; after the unload it can no longer be
        // looked up by scene name.
        var menuRoot = SceneManager.GetSceneByName("Menu")!.FindRoot("MenuRoot")!;

        var unload = SceneManager.UnloadSceneAsync("Menu");
        // The call only queues the unload, and the work is done in the next step.
        Assert.False(unload.IsDone);
        _host.Step();

        Assert.True(unload.IsDone);
        Assert.True(menuRoot.IsDestroyed);
        Assert.Contains("MenuRoot.OnDestroy", _journal);
        Assert.False(SceneManager.IsLoaded("Menu"));
        Assert.True(SceneManager.IsLoaded("Start"));
    }

    [Fact]
    public void A_node_kept_across_scenes_survives_a_single_load_that_replaces_the_others()
    {
        SceneManager.LoadScene("Start");
        var loader = SceneManager.ActiveScene.FindRoot("Loader")!;
        // Goes into the active scene and is not kept, so it shows that the load really clears the
        // old scene.
        var stray = new Node("Stray");
        loader.KeepAcrossScenes();

        SceneManager.LoadSceneAsync("Menu");
        _host.Step();

        Assert.False(loader.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // Keeping a node moves it into the persistent scene, which a single load does not clear.
        Assert.Same(SceneManager.PersistentScene, loader.Scene);
    }

    [Fact]
    public void Loading_an_unregistered_scene_is_refused()
    {
        // The refusal comes from the call itself, before any step.
        var e = Assert.Throws<InvalidOperationException>(() => SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Nodes_created_by_a_builder_go_to_the_scene_being_built()
    {
        SceneManager.LoadScene("Start");
        SceneManager.LoadSceneAsync("Menu", additive: true);
        _host.Step();
        Assert.Equal("Menu", SceneManager.GetSceneByName("Menu")!.RootNodes.Single().Scene.Name);
        // Once the build is over, new nodes go to the active scene again, which is still Start.
        Assert.Equal("Start", new Node("Later").Scene.Name);
    }
}

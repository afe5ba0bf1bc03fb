/*
 * Exercises the life cycle of `Singleton` behaviours and the static `SingletonRegistry` that
 * resets them. `Spawn` adds a behaviour to a tracked node, which wakes it at once and either makes
 * it the instance or destroys its node as a duplicate. `ResetAll` then runs the registered actions
 * and empties the list. Instances and the registry are static, so `Reset` runs before and after
 * each test to keep one test from seeing another's singletons.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Tests.Foundation;

public sealed class SingletonTests : IDisposable
{
    public SingletonTests() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        // The list is emptied without running its actions, since a test may have left one that
        // throws.
        SingletonRegistry.Resets.Clear();
        TestNodes.DestroyAll();
        SceneManagerOnly.Instance = null!;
        KeptManager.Instance = null!;
    }

    private sealed class SceneManagerOnly : Singleton<SceneManagerOnly>
    {
        public int Awakes;
        public int Resets;

        protected override void OnAwake() => Awakes++;

        protected override void OnReset()
        {
            Resets++;
            // The override counts the call and must still pass it on, because clearing the
            // instance is left to the base class.
            base.OnReset();
        }
    }

    private sealed class KeptManager : Singleton<KeptManager>
    {
        /// <summary>
        /// Set in the constructor so that the flag already holds when the behaviour wakes.
        /// </summary>
        public KeptManager() => dontDestroyOnLoad = true;
    }

    private static T Spawn<T>(string name) where T : Behaviour, new() => TestNodes.Track(new Node(name)).AddBehaviour<T>();

    [Fact]
    public void The_first_instance_wins_and_a_duplicate_destroys_its_node_without_waking()
    {
        var first = Spawn<SceneManagerOnly>("first");
        var second = Spawn<SceneManagerOnly>("second");

        Assert.Same(first, SceneManagerOnly.Instance);
        Assert.Equal(1, first.Awakes);
        Assert.Equal(0, second.Awakes);
        Assert.True(second.Node.IsDestroyed);
        // The duplicate registers a reset action as well, so there are two entries although one
        // instance is in use.
        Assert.Equal(2, SingletonRegistry.Resets.Count);

        // The duplicate's action does nothing; the first one's clears the instance.
        SingletonRegistry.ResetAll();
        Assert.Null(SceneManagerOnly.Instance);
        Assert.Equal(1, first.Resets);
        Assert.Equal(0, second.Resets);
        Assert.Empty(SingletonRegistry.Resets);
    }

    [Fact]
    public void After_a_reset_the_next_instance_to_wake_becomes_the_instance()
    {
        Spawn<SceneManagerOnly>("old");
        SingletonRegistry.ResetAll();
        var fresh = Spawn<SceneManagerOnly>("new");
        Assert.Same(fresh, SceneManagerOnly.Instance);
        Assert.False(fresh.Node.IsDestroyed);
    }

    [Fact]
    public void An_instance_whose_node_was_destroyed_counts_as_absent()
    {
        var old = Spawn<SceneManagerOnly>("old");
        // No reset runs here, so the static field may still refer to the old object; the new one
        // must win because the old node is destroyed.
        Node.Destroy(old.Node);
        var fresh = Spawn<SceneManagerOnly>("new");
        Assert.Same(fresh, SceneManagerOnly.Instance);
        Assert.Equal(1, fresh.Awakes);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent()
    {
        var old = Spawn<SceneManagerOnly>("old");
        Node.Destroy(old.Node);
        Assert.Null(SceneManagerOnly.Instance);
    }

    [Fact]
    public void A_kept_singleton_survives_the_reset_and_leaves_the_list()
    {
        var kept = Spawn<KeptManager>("kept");
        Spawn<SceneManagerOnly>("scene");

        SingletonRegistry.ResetAll();

        Assert.Same(kept, KeptManager.Instance);
        Assert.Null(SceneManagerOnly.Instance);
        Assert.Empty(SingletonRegistry.Resets);
        // Surviving also means the node has moved to the persistent scene.
        Assert.Equal(SceneManager.PersistentSceneName, kept.Node.Scene.Name);
    }

    [Fact]
    public void Registering_the_same_action_twice_lists_it_once_and_an_empty_reset_does_nothing()
    {
        SingletonRegistry.ResetAll();
        var calls = 0;
        // Both registrations below wrap the same local function over the same captured `calls`, so
        // the two delegates compare equal and are listed once.
        void Reset() => calls++;
        SingletonRegistry.Register(Reset);
        SingletonRegistry.Register(Reset);
        Assert.Single(SingletonRegistry.Resets);
        SingletonRegistry.ResetAll();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_reset_action_stops_the_pass_and_keeps_the_list()
    {
        var later = 0;
        SingletonRegistry.Register(() => throw new InvalidOperationException("reset failed"));
        SingletonRegistry.Register(() => later++);
        // The exception leaves `ResetAll` before the second action runs and before the list is
        // emptied, so both entries remain.
        Assert.Throws<InvalidOperationException>(SingletonRegistry.ResetAll);
        Assert.Equal(0, later);
        Assert.Equal(2, SingletonRegistry.Resets.Count);
    }
}

/*
 * Checks when behaviour callbacks run and how nodes are destroyed, at once, after a delay or from
 * inside an update. Recorder behaviours write their callbacks to _journal, TestHost.Step moves the
 * engine on by frames, and each test compares the journal or the IsDestroyed flags with what it
 * expects. Nodes made through Build stay asleep until the builder returns, while behaviours added
 * directly to an active node wake inside AddBehaviour. Recorder.Default is static, so the
 * constructor must point it at this test's journal before a recorder wakes.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Outside a build a recorder wakes before Recorder.On can set its Journal and Label, so its
    /// first entries go to Default under the node's name. Using one list for both keeps the entries
    /// in order, and tests that add recorders this way give node and label the same name.
    /// </summary>
    public LifecycleTests() => Recorder.Default = _journal;

    public void Dispose() => _host.Dispose();

    private void Build(Action<Scene> builder)
    {
        // Loading is synchronous: when LoadScene returns, the builder has run and its active nodes
        // have woken, so callers can check the journal straight away.
        SceneManager.Register("Test", builder);
        SceneManager.LoadScene("Test");
    }

    [Fact]
    public void Scene_objects_all_wake_with_their_fields_set_then_start_before_the_first_update()
    {
        string? seenInAwake = null;
        Build(_ =>
        {
            var a = Recorder.On(new Node("A"), _journal, "A");
            var b = Recorder.On(new Node("B", a.Node), _journal, "B");
            // A builder sets fields after adding: the wake must not have happened yet.
            b.Label = "B";
            a.OnUpdate = _ => seenInAwake ??= "updated";
            Assert.Empty(_journal);
        });
        // Awake and OnEnable run as a pair for one behaviour before the next one wakes, parent A
        // ahead of child B.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], _journal);

        _journal.Clear();
        _host.Step();
        // Each phase finishes for both recorders before the next phase begins, so B has started by
        // the time A first updates.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], _journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_reactivating_enables_without_a_second_wake()
    {
        Node parent = null!, child = null!;
        Build(_ =>
        {
            parent = new Node("Parent");
            child = new Node("Child", parent);
            Recorder.On(child, _journal, "C");
        });
        _host.Step();
        _journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own active flag; only its effective state follows the parent. That
        // is why reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["C.OnDisable"], _journal);

        _host.Step();
        Assert.Equal(["C.OnDisable"], _journal);

        parent.SetActive(true);
        _host.Step();
        // Neither Awake nor Start appears again, since both already ran before the journal was
        // cleared.
        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.Update", "C.LateUpdate"], _journal);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_node_wakes_only_when_the_node_is_first_activated()
    {
        Node node = null!;
        Build(_ =>
        {
            node = new Node("Hidden");
            // The node must be inactive before the builder returns, or the recorder would wake at
            // the end of the load.
            node.SetActive(false);
            Recorder.On(node, _journal, "H");
        });
        _host.Step(3);
        Assert.Empty(_journal);

        node.SetActive(true);
        // Waking happens inside SetActive, but Start waits for the next step.
        Assert.Equal(["H.Awake", "H.OnEnable"], _journal);
        _host.Step();
        Assert.Equal(["H.Awake", "H.OnEnable", "H.Start", "H.Update", "H.LateUpdate"], _journal);
    }

    [Fact]
    public void A_disabled_behaviour_neither_starts_nor_updates_until_enabled()
    {
        var node = new Node("R");
        var r = Recorder.On(node, _journal, "R");
        // The recorder has already woken here, so disabling it adds OnDisable. Start is then held
        // back through both steps and comes only after Enabled is set again.
        r.Enabled = false;
        _host.Step(2);
        Assert.Equal(["R.Awake", "R.OnEnable", "R.OnDisable"], _journal);

        r.Enabled = true;
        _host.Step();
        Assert.Equal(["R.Awake", "R.OnEnable", "R.OnDisable", "R.OnEnable", "R.Start", "R.Update", "R.LateUpdate"], _journal);
    }

    [Fact]
    public void Destroying_a_later_node_during_the_update_pass_stops_it_at_once()
    {
        Recorder first = null!, second = null!;
        Build(_ =>
        {
            first = Recorder.On(new Node("First"), _journal, "1");
            second = Recorder.On(new Node("Second"), _journal, "2");
        });
        _host.Step();
        _journal.Clear();

        // Second comes later in the same update pass, so the destroy has to take effect inside the
        // call. If it waited for the end of the pass, "2.Update" would show up in the journal.
        first.OnUpdate = _ => Node.Destroy(second.Node);
        _host.Step();

        Assert.Equal(["1.Update", "2.OnDisable", "2.OnDestroy", "1.LateUpdate"], _journal);
        Assert.True(second.Node.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.DoesNotContain(second.Node, SceneManager.ActiveScene.RootNodes);
    }

    [Fact]
    public void A_behaviour_that_destroys_its_own_node_in_update_gets_no_late_update()
    {
        var r = Recorder.On(new Node("S"), _journal, "S");
        r.OnUpdate = self => Node.Destroy(self.Node);
        _host.Step();
        // The extra step proves that nothing more is called on the destroyed behaviour.
        _host.Step();
        Assert.Equal(["S.Awake", "S.OnEnable", "S.Start", "S.Update", "S.OnDisable", "S.OnDestroy"], _journal);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_subtree_and_raises_destroyed_for_each_node()
    {
        var parent = new Node("P");
        var a = new Node("A", parent);
        var b = new Node("B", parent);
        var grandChild = new Node("G", a);
        var raised = new List<string>();
        foreach (var n in new[] { parent, a, b, grandChild })
        {
            // Takes the name before anything is destroyed, so the handler does not have to read it
            // from a node that is going away.
            var name = n.Name;
            n.Destroyed += () => raised.Add(name);
        }

        // Enumerating the children while destroying them must be safe.
        foreach (var child in parent.Children) Node.Destroy(child);
        Assert.Equal(0, parent.ChildCount);
        Node.Destroy(parent);
        Node.Destroy(parent);

        // Children are raised before their parent: destroying A gives G then A, then B follows,
        // and P comes last. P appears once, so the second Destroy(parent) does nothing.
        Assert.Equal(["G", "A", "B", "P"], raised);
        Assert.All(new[] { parent, a, b, grandChild }, n => Assert.True(n.IsDestroyed));
        Assert.Throws<InvalidOperationException>(() => parent.AddBehaviour<Recorder>());
    }

    [Fact]
    public void A_delayed_destroy_counts_game_time_and_waits_while_time_is_paused()
    {
        var node = new Node("Later");
        // The delay runs on scaled time: 0.25 s passes, the paused second adds nothing, and 0.3 s
        // more makes 0.55 s, which is past 0.5 s.
        Node.Destroy(node, 0.5f);
        _host.StepSeconds(0.25f);
        Assert.False(node.IsDestroyed);

        GameTime.TimeScale = 0;
        _host.StepSeconds(1f);
        Assert.False(node.IsDestroyed);

        GameTime.TimeScale = 1;
        _host.StepSeconds(0.3f);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroys_fall_due_one_by_one_and_the_pending_ones_keep_waiting()
    {
        float[] delays = [0.2f, 0.6f, 0.4f, 0.4f, 1.0f];
        var nodes = delays.Select((d, i) => new Node("N" + i)).ToArray();
        for (var i = 0; i < nodes.Length; i++) Node.Destroy(nodes[i], delays[i]);
        // This node still has a delayed destroy pending at 0.4 s. Destroying it now must neither
        // fail when that moment comes nor disturb the other waiting nodes.
        Node.Destroy(nodes[3]);
        (float Step, bool[] Destroyed)[] steps =
        [
            (0.3f, [true, false, false, true, false]),
            (0.2f, [true, false, true, true, false]),
            (0.2f, [true, true, true, true, false]),
            (0.5f, [true, true, true, true, true]),
        ];
        // The steps add up to 0.3, 0.5, 0.7 and 1.2 s, so N0 (0.2), N2 (0.4), N1 (0.6) and N4
        // (1.0) go in turn. The delays are not in ascending order, so the due order differs from
        // the order of the calls.
        foreach (var (step, destroyed) in steps)
        {
            _host.StepSeconds(step);
            Assert.Equal(destroyed, nodes.Select(n => n.IsDestroyed));
        }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_pass_goes_on()
    {
        // Bad is created first, so its exception comes before Good's turn in the pass.
        var bad = Recorder.On(new Node("Bad"), _journal, "Bad");
        Recorder.On(new Node("Good"), _journal, "Good");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("Good.Update", _journal);
        Assert.Contains(_host.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void A_throwing_destroyed_handler_is_logged_and_the_rest_of_the_subtree_is_still_destroyed()
    {
        var parent = new Node("P");
        var child = new Node("C", parent);
        Recorder.On(child, _journal, "C");
        var later = false;
        parent.Destroyed += () => throw new InvalidOperationException("handler fault");
        // The second handler sits on the same event as the throwing one. A plain multicast invoke
        // would stop at the first exception and leave this flag false, so handlers have to be
        // isolated from one another.
        parent.Destroyed += () => later = true;

        Node.Destroy(parent);

        Assert.True(child.IsDestroyed);
        Assert.Contains("C.OnDestroy", _journal);
        Assert.True(later);
        Assert.Contains(_host.Errors, e => e.Contains("handler fault"));
    }

    [Fact]
    public void Adding_a_behaviour_outside_a_build_wakes_it_at_once_and_starts_it_next_frame()
    {
        var node = new Node("L");
        _host.Step();
        // Added without Recorder.On, so Journal and Label stay null and the entries go to Default
        // under the node's name, "L".
        var r = node.AddBehaviour<Recorder>();
        Assert.Equal(["L.Awake", "L.OnEnable"], _journal);
        _host.Step();
        Assert.Equal(["L.Awake", "L.OnEnable", "L.Start", "L.Update", "L.LateUpdate"], _journal);
        Assert.True(r.IsActiveAndEnabled);
    }
}

/*
 * Checks the node tree: sibling order, reparenting, the rectangles worked out from anchors,
 * lookups by type and by path, and copies built by a factory. Most tests build a small tree by
 * hand and read the results back from the nodes without stepping the host. TestHost supplies the
 * engine that nodes need and is disposed after each test. Where rotation or scale is involved,
 * positions are compared through AssertNear.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Scenes;

public sealed class NodeTreeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins the child names into one string, so a sibling order reads as a word such as "acdbe".
    /// </summary>
    private static string Order(Node parent) => string.Concat(parent.Children.Select(c => c.Name));

    [Theory]
    [InlineData(1, 3, "acdbe")]   // removed first, so index 3 counts without the moved node
    [InlineData(3, 0, "dabce")]
    [InlineData(0, 4, "bcdea")]
    [InlineData(2, 99, "abdec")]  // past the end clamps to last
    [InlineData(4, -5, "eabcd")]  // before the start clamps to first
    [InlineData(2, 2, "abcde")]
    public void SetSiblingIndex_removes_then_inserts(int from, int to, string expected)
    {
        var parent = new Node("P");
        foreach (var name in "abcde") new Node(name.ToString(), parent);
        // Children are added in letter order, so the index picks the letter. For 1 to 3, taking b
        // out of "abcde" leaves "acde", and inserting it at index 3 gives "acdbe".
        parent.GetChild(from).SetSiblingIndex(to);
        Assert.Equal(expected, Order(parent));
        // Finds the moved node by its letter and expects the clamped index, so 99 becomes 4 and -5
        // becomes 0.
        Assert.Equal(Math.Clamp(to, 0, 4), parent.Children.First(c => c.Name == "abcde"[from].ToString()).GetSiblingIndex());
    }

    [Fact]
    public void Set_as_last_and_first_sibling_also_order_scene_roots()
    {
        var parent = new Node("P");
        var a = new Node("a", parent);
        new Node("b", parent);
        var c = new Node("c", parent);
        a.SetAsLastSibling();
        c.SetAsFirstSibling();
        // Moving a to the end gives "bca", then moving c to the front gives "cba".
        Assert.Equal("cba", Order(parent));

        var r1 = new Node("r1");
        var r2 = new Node("r2");
        r2.SetAsFirstSibling();
        // Compares the two roots with each other rather than with fixed indexes, because the scene
        // has other roots, P among them.
        Assert.True(r2.GetSiblingIndex() < r1.GetSiblingIndex());
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_values_as_asked()
    {
        var from = new Node("From") { LocalPosition = new Vector2(100, 50) };
        var to = new Node("To") { LocalPosition = new Vector2(-20, 10), LocalScale = new Vector2(2, 2), LocalRotation = 90 };
        var kept = new Node("Kept", from) { LocalPosition = new Vector2(10, 0) };
        var local = new Node("Local", from) { LocalPosition = new Vector2(10, 0) };

        kept.SetParent(to, worldPositionStays: true);
        local.SetParent(to, worldPositionStays: false);

        // To stay put under a parent at (-20, 10) that is scaled by 2 and turned by 90 degrees,
        // the node's local values must become position (20, -65), rotation -90 and scale 0.5.
        // World rotation and scale are therefore checked along with the position.
        AssertNear(new Vector2(110, 50), kept.Position);
        Assert.Equal(0f, kept.Rotation, 3);
        AssertNear(Vector2.One, kept.LossyScale);
        Assert.Equal(new Vector2(10, 0), local.LocalPosition);
        AssertNear(new Vector2(-20, 30), local.Position); // 10 along x, scaled by 2, turned 90 degrees
        Assert.Same(to, kept.Parent);
        Assert.Equal(["Kept", "Local"], to.Children.Select(c => c.Name));
        Assert.Empty(from.Children);
    }

    [Fact]
    public void SetParent_refuses_a_cycle_and_moving_under_an_inactive_parent_disables()
    {
        var root = new Node("Root");
        var child = new Node("Child", root);
        // Accepting this would make Root its own ancestor.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));

        var hidden = new Node("Hidden");
        hidden.SetActive(false);
        child.SetParent(hidden);
        Assert.False(child.ActiveInHierarchy);
        // A null parent makes the node a scene root again, so it no longer depends on the inactive
        // one.
        child.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Contains(child, SceneManager.ActiveScene.RootNodes);
    }

    [Fact]
    public void Rect_follows_anchors_pivot_and_size_delta()
    {
        // With its pivot at zero and no position set, the canvas has its lower left corner at the
        // world origin, so the offsets below can be read as world coordinates.
        var canvas = new Node("Canvas") { Pivot = Vector2.Zero, SizeDelta = new Vector2(1080, 1920) };
        var panel = new Node("Panel", canvas);
        // The offsets are measured from the canvas corners: the panel runs from (40, 100) to (1080
        // - 60, 1920 - 20) = (1020, 1900), which gives the size (980, 1800).
        panel.Stretch(offsetMin: new Vector2(40, 100), offsetMax: new Vector2(-60, -20));
        var badge = new Node("Badge", panel)
        {
            AnchorMin = new Vector2(1, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(1, 0),
            SizeDelta = new Vector2(80, 40), AnchoredPosition = new Vector2(-10, 10),
        };

        Assert.Equal(new Vector2(980, 1800), panel.Size);
        Assert.Equal(new Rect(40, 100, 980, 1800), panel.WorldRect);
        // The anchor is the panel's lower right corner, (1020, 100). The offset (-10, 10) puts the
        // badge's own lower right corner at (1010, 110), so its left edge is at 1010 - 80 = 930.
        Assert.Equal(new Rect(40 + 980 - 10 - 80, 110, 80, 40), badge.WorldRect);

        // Reading the offsets back must give the values passed to Stretch.
        Assert.Equal((new Vector2(40, 100), new Vector2(-60, -20)), (panel.OffsetMin, panel.OffsetMax));

        // Moving by world position writes the anchored position back.
        badge.Position += new Vector2(-5, 0);
        Assert.Equal(new Vector2(-15, 10), badge.AnchoredPosition);

        // Moving a corner resizes without moving the other corner.
        badge.OffsetMin -= new Vector2(20, 0);
        // The right edge stays at 1020 - 15 = 1005 while the left edge moves 20 further out, so
        // the width grows from 80 to 100.
        Assert.Equal(new Rect(40 + 980 - 15 - 100, 110, 100, 40), badge.WorldRect);
    }

    [Fact]
    public void World_nodes_use_local_position_as_anchored_position()
    {
        var world = new Node("World");
        var unit = new Node("Unit", world) { LocalPosition = new Vector2(2.25f, -1) };
        Assert.Equal(unit.LocalPosition, unit.AnchoredPosition);
        Assert.Equal(new Vector2(2.25f, -1), unit.Position);
    }

    [Fact]
    public void Behaviour_lookup_in_children_skips_inactive_nodes_unless_asked()
    {
        var root = new Node("Root");
        var hidden = new Node("Hidden", root);
        hidden.SetActive(false);
        var deep = new Node("Deep", hidden);
        var found = deep.AddBehaviour<Recorder>();
        var visible = new Node("Visible", root).AddBehaviour<Recorder>();

        Assert.Same(visible, root.GetBehaviourInChildren<Recorder>());
        Assert.Same(found, root.GetBehaviourInChildren<Recorder>(includeInactive: true));
        // The search goes depth first in sibling order, so the deeper recorder under Hidden comes
        // before the one on Visible.
        Assert.Equal([found, visible], root.GetBehavioursInChildren<Recorder>(includeInactive: true));
        Assert.Equal([visible], root.GetBehavioursInChildren<Recorder>());
        // A lookup by base type finds derived behaviours, and a lookup on the node itself works
        // although that node is inactive.
        Assert.Same(found, deep.GetBehaviour<Behaviour>());
        // GetBehaviour looks at the node alone, so the recorders further down do not count.
        Assert.Null(root.GetBehaviour<Recorder>());
    }

    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Icon", "Icon")]
    [InlineData("Icon", null)]          // a grandchild is not a child
    [InlineData("Panel/Missing", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        var root = new Node("Root");
        var panel = new Node("Panel", root);
        new Node("Icon", panel);
        Assert.Equal(expected, root.Find(path)?.Name);
        // Unlike Find, this searches below the direct children, so the bare name is enough to
        // reach the grandchild.
        Assert.Same(panel.Children[0], root.FindInDescendants("Icon"));
    }

    /// <summary>
    /// Factory for the Instantiate test. It sets no parent, which is left to Instantiate, and no
    /// Journal, so the recorder writes to Recorder.Default.
    /// </summary>
    private static Node Card()
    {
        var card = new Node("Card") { LocalPosition = new Vector2(5, 5) };
        var frame = new Node("Frame", card);
        var r = frame.AddBehaviour<Recorder>();
        r.Label = "Frame";
        return card;
    }

    [Fact]
    public void Instantiate_builds_fresh_copies_that_wake_after_the_factory_returns()
    {
        var journal = new List<string>();
        // Must be set before the factory runs, as the cards' recorders have no journal of their
        // own.
        Recorder.Default = journal;
        var hand = new Node("Hand") { LocalPosition = new Vector2(100, 0) };

        var first = Node.Instantiate(Card, hand);
        var second = Node.Instantiate(Card, new Vector2(0, 300), hand);

        Assert.NotSame(first, second);
        Assert.Equal(["Frame.Awake", "Frame.OnEnable", "Frame.Awake", "Frame.OnEnable"], journal);
        Assert.Same(hand, first.Parent);
        Assert.Equal(new Vector2(105, 5), first.Position);
        // The position passed in is a world position. Taken as local to Hand, it would have ended
        // at (100, 300).
        Assert.Equal(new Vector2(0, 300), second.Position);
        Assert.NotSame(first.GetBehaviourInChildren<Recorder>(), second.GetBehaviourInChildren<Recorder>());
    }

    /// <summary>
    /// Rotation and scaling leave small float errors, so points less than 0.001 apart count as
    /// equal.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

/*
 * Checks Node.Instantiate when it is given an existing node: the copy gets the same tree,
 * behaviours and field values, and references to nodes or behaviours inside the source are
 * redirected to their counterparts in the copy. Panel supplies one field for each kind of
 * reference, directly and in a list and an array, and notes in Awake whether its references were
 * already there. The other tests cover placement under a new parent and the refusal of a destroyed
 * source.
 */
using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.Tests.Scenes;

public sealed class NodeCopyTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// Static, so it counts wakes across all panels, the source's included, and has to be reset
        /// before the copy is made.
        /// </summary>
        public static int Wakes;
        public Node? Icon;
        public Panel? Partner;
        public Node? Outside;
        public List<Node> Slots = [];
        public Node[] Pair = [];
        public int Count;
        public string Text = "";
        public bool SawIconInAwake;

        protected internal override void Awake()
        {
            Wakes++;
            // Would be false if the copy woke before its references were filled in.
            SawIconInAwake = Icon is not null;
        }
    }

    [Fact]
    public void A_copy_has_the_same_tree_and_field_values_with_inner_references_pointing_into_the_copy()
    {
        var outside = new Node("Outside");
        var source = new Node("Popup") { LocalPosition = new Vector2(3, 4), SizeDelta = new Vector2(200, 100) };
        var icon = new Node("Icon", source);
        var hidden = new Node("Hidden", source);
        hidden.SetActive(false);
        var panel = source.AddBehaviour<Panel>();
        var partner = hidden.AddBehaviour<Panel>();
        panel.Icon = icon;
        panel.Partner = partner;
        panel.Outside = outside;
        panel.Slots = [icon, outside];
        panel.Pair = [hidden, icon];
        panel.Count = 5;
        panel.Text = "Hello";
        // Being disabled does not hold back the wake: the copy carries Enabled = false and still
        // counts one Awake below.
        panel.Enabled = false;
        // The source panel woke when it was added to its active node, so the count is cleared
        // here. The partner sits on an inactive node and has not woken.
        Panel.Wakes = 0;

        var parent = new Node("Parent");
        var copy = Node.Instantiate(source, parent);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(["Icon", "Hidden"], copy.Children.Select(c => c.Name));
        Assert.False(copy.GetChild(1).ActiveSelf);
        Assert.Equal((new Vector2(3, 4), new Vector2(200, 100)), (copy.LocalPosition, copy.SizeDelta));

        var copied = copy.GetBehaviour<Panel>()!;
        Assert.NotSame(panel, copied);
        Assert.Same(copy, copied.Node);
        Assert.Same(copy.GetChild(0), copied.Icon);
        Assert.Same(copy.GetChild(1).GetBehaviour<Panel>(), copied.Partner);
        // A target outside the copied tree has no counterpart, so the copy keeps pointing at the
        // same node.
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copy.GetChild(0), outside], copied.Slots);
        Assert.Equal([copy.GetChild(1), copy.GetChild(0)], copied.Pair);
        // Fails if both panels shared one list, because redirecting the copy's entries would then
        // change the source as well.
        Assert.Same(icon, panel.Slots[0]);
        Assert.Equal((5, "Hello", false), (copied.Count, copied.Text, copied.Enabled));

        // Only the copy on the active node woke, after its references were in place.
        Assert.Equal(1, Panel.Wakes);
        Assert.True(copied.SawIconInAwake);
    }

    [Fact]
    public void A_copy_can_keep_the_source_world_placement()
    {
        var holder = new Node("Holder") { LocalPosition = new Vector2(100, 100) };
        var source = new Node("Card", holder) { LocalPosition = new Vector2(10, 0) };
        var other = new Node("Other") { LocalPosition = new Vector2(-50, 0) };

        var kept = Node.Instantiate(source, other, worldPositionStays: true);
        var local = Node.Instantiate(source, other);

        // The source stands at (100 + 10, 100 + 0) in the world and stays there. Without the flag
        // its local (10, 0) is applied under Other, giving -50 + 10 = -40.
        Assert.Equal(new Vector2(110, 100), kept.Position);
        Assert.Equal(new Vector2(-40, 0), local.Position);
    }

    [Fact]
    public void A_destroyed_node_cannot_be_copied()
    {
        var gone = new Node("Gone");
        Node.Destroy(gone);
        Assert.Throws<InvalidOperationException>(() => Node.Instantiate(gone));
    }
}

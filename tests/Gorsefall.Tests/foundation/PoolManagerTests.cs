/*
 * Exercises PoolManager, which hands out nodes or behaviours built from a template function and
 * takes them back for reuse. The constructor resets the static singleton state, then creates the
 * manager and a parent node on a fresh test host. Tests call Get and Release and tell reuse from
 * building by object identity and by a counter inside the template. Delayed releases need the host
 * to be stepped before they take effect.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;

namespace Gorsefall.Tests.Foundation;

public sealed class PoolManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly PoolManager _pools;
    private readonly Node _parent;
    private int _built;

    public PoolManagerTests()
    {
        // Static state may remain from an earlier test, so it is cleared before AddBehaviour
        // creates the manager for this one.
        SingletonRegistry.Resets.Clear();
        PoolManager.Instance = null!;
        _pools = new Node("Pools").AddBehaviour<PoolManager>();
        _parent = new Node("Board");
    }

    public void Dispose()
    {
        SingletonRegistry.Resets.Clear();
        PoolManager.Instance = null!;
        _host.Dispose();
    }

    public sealed class CardView : Behaviour;

    public sealed class Marker : Behaviour;

    /// <summary>
    /// Counts the objects really built, since a reused one does not pass through here. It carries
    /// two behaviours so that one template can be requested as different types.
    /// </summary>
    private Node CardTemplate()
    {
        _built++;
        var node = new Node("Card");
        node.AddBehaviour<CardView>();
        node.AddBehaviour<Marker>();
        return node;
    }

    /// <summary>
    /// Parked objects come back last in, first out: second was released last and is returned first.
    /// Reuse must also set position and active state again, as the final assertions check.
    /// </summary>
    [Fact]
    public void Two_gets_from_an_empty_pool_build_two_copies_named_as_the_template_and_the_last_released_comes_back_first()
    {
        var first = _pools.Get<CardView>(CardTemplate, new Vector2(1, 2), 30, _parent, true);
        var second = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);

        Assert.Equal(2, _built);
        Assert.NotSame(first, second);
        Assert.Equal("Card", first.Node.Name);
        Assert.Equal("Card", second.Node.Name);
        Assert.Same(_parent, first.Node.Parent);
        Assert.Equal(new Vector2(1, 2), first.Node.Position);
        Assert.Equal(30, first.Node.Rotation, 3);

        _pools.Release(first, 0);
        _pools.Release(second, 0);
        var again = _pools.Get<CardView>(CardTemplate, new Vector2(5, 5), 0, _parent, true);

        Assert.Same(second, again);
        Assert.Equal(2, _built);
        Assert.True(again.Node.ActiveSelf);
        Assert.Equal(new Vector2(5, 5), again.Node.Position);
    }

    [Fact]
    public void A_release_without_delay_deactivates_and_parks_the_object_at_once()
    {
        var card = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        _pools.Release(card, 0);
        Assert.False(card.Node.ActiveSelf);
        Assert.Same(_pools.Node, card.Node.Parent);
    }

    /// <summary>
    /// The requested type is part of what identifies a pool. The card is already parked when Marker
    /// is asked for, yet a new one is built, and the Node request makes a third. Passing false as
    /// the last argument leaves the object inactive.
    /// </summary>
    [Fact]
    public void The_same_template_asked_as_two_types_makes_two_pools()
    {
        var view = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        _pools.Release(view, 0);
        var marker = _pools.Get<Marker>(CardTemplate, Vector2.Zero, 0, _parent, true);
        Assert.NotSame(view.Node, marker.Node);

        var node = _pools.Get<Node>(CardTemplate, Vector2.Zero, 0, _parent, false);
        Assert.False(node.ActiveSelf);
        Assert.Equal(3, _built);
    }

    /// <summary>
    /// An object finds its way back by its node's name. After a rename no pool matches, so it stays
    /// active under its parent.
    /// </summary>
    [Fact]
    public void A_renamed_copy_is_not_taken_back()
    {
        var card = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        card.Node.Name = "Renamed";
        _pools.Release(card, 0);
        Assert.True(card.Node.ActiveSelf);
        Assert.Same(_parent, card.Node.Parent);
    }

    [Fact]
    public void A_delayed_release_waits_real_time_also_at_double_speed()
    {
        var card = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        GameTime.TimeScale = 2;
        _pools.Release(card, 2);

        // At double speed 1.5 real seconds are 3 game seconds, which would already exceed the
        // delay of 2. Only the further 0.6, making 2.1 real seconds, completes it.
        _host.StepSeconds(1.5f);
        Assert.True(card.Node.ActiveSelf);
        _host.StepSeconds(0.6f);
        Assert.False(card.Node.ActiveSelf);
        Assert.Same(card, _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true));
    }

    /// <summary>
    /// The host is stepped past the delay so that the pending release comes due on the destroyed
    /// node. It must not be parked, so the next Get builds a second card.
    /// </summary>
    [Fact]
    public void An_object_destroyed_during_its_delay_never_returns()
    {
        var card = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        _pools.Release(card, 1);
        Node.Destroy(card.Node);
        _host.StepSeconds(1.5f);

        var next = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        Assert.NotSame(card, next);
        Assert.Equal(2, _built);
    }

    [Fact]
    public void Destroying_a_pool_destroys_its_parked_objects_and_leaves_those_in_use()
    {
        var parked = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        var inUse = _pools.Get<CardView>(CardTemplate, Vector2.Zero, 0, _parent, true);
        _pools.Release(parked, 0);

        // Any object of the pool serves to name it, here the one still in use. Once the pool is
        // gone, releasing that object has no effect and it stays active.
        _pools.DestroyPool(inUse);

        Assert.True(parked.Node.IsDestroyed);
        Assert.False(inUse.Node.IsDestroyed);
        _pools.Release(inUse, 0);
        Assert.True(inUse.Node.ActiveSelf);
    }
}

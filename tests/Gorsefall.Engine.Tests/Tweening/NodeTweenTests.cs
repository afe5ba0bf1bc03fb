/*
 * Runs the node tween helpers through a real host, so a step here passes through the same frame
 * loop that advances GameTime. Tests build nodes, start helpers or sequences, step the host, and
 * then change the node (disable, destroy, kill) to see how linked tweens react. Callbacks made by
 * Mark write to _log, which shows whether a tween completed or was merely dropped.
 */
using System.Numerics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;

namespace Gorsefall.Engine.Tests.Tweening;

/// <summary>Node helpers and links, stepped by the host's own frame loop.</summary>
public sealed class NodeTweenTests : IDisposable
{
    readonly TestHost _host = new();
    readonly List<string> _log = new();

    public void Dispose()
    {
        // TimeScale is static and one test sets it to zero, so it is put back before the host goes
        // away.
        GameTime.TimeScale = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// Returns a callback that appends the name when it is invoked, not when Mark is called.
    /// </summary>
    Action Mark(string s) => () => _log.Add(s);

    [Fact]
    public void The_host_steps_tweens_and_time_scale_zero_freezes_only_game_time_ones()
    {
        var game = new Node("game");
        var popup = new Node("popup");
        game.LocalMoveTo(new Vector2(100f, 0f), 0.5f);
        popup.ScaleTo(2f, 0.5f).SetUpdate(true);
        GameTime.TimeScale = 0f;
        // 0.6 s would finish both 0.5 s tweens. The popup does finish, because SetUpdate(true)
        // puts it on unscaled time, while the game node has not moved at all.
        _host.StepSeconds(0.6f);
        Assert.Equal(Vector2.Zero, game.LocalPosition);
        Assert.Equal(new Vector2(2f, 2f), popup.LocalScale);
        GameTime.TimeScale = 1f;
        _host.StepSeconds(0.6f);
        Assert.Equal(new Vector2(100f, 0f), game.LocalPosition);
    }

    [Fact]
    public void Linked_tweens_die_with_their_node_without_completing()
    {
        var view = new Node("view");
        var seq = Tweens.Sequence().Append(view.ScaleTo(1.35f, 0.3f)).AppendCallback(Mark("merged")).OnComplete(Mark("done"))
            .SetLink(view);
        // Three frames leave the sequence partway through its 0.3 s step, so both callbacks are
        // still pending when the node is destroyed. The full second that follows would expose a
        // late call.
        _host.Step(3);
        Node.Destroy(view);
        _host.StepSeconds(1f);
        Assert.Empty(_log);
        Assert.False(seq.IsActive);
    }

    [Theory]
    [InlineData(LinkBehaviour.CompleteAndKillOnDisable, true)]
    [InlineData(LinkBehaviour.KillOnDisable, false)]
    public void Disabling_an_ancestor_completes_or_kills_the_linked_tween(LinkBehaviour behaviour, bool completes)
    {
        var parent = new Node("strip");
        var child = new Node("node", parent);
        // The move is relative, so completing it lands on 0 + 100 = 100, whereas a plain kill
        // leaves the node wherever the two frames had brought it.
        var t = child.AnchorMoveYTo(100f, 1f).SetRelative().OnComplete(Mark("done")).SetLink(child, behaviour);
        // Linked without a behaviour argument: disabling the node does not end this tween,
        // although destroying the node does end one linked this way.
        var keepsRunning = child.RotateTo(90f, 1f).SetLink(child);
        _host.Step(2);
        // The parent is disabled, not the linked child, so the link has to look at the effective
        // state through the hierarchy.
        parent.SetActive(false);
        _host.Step();
        Assert.False(t.IsActive);
        Assert.Equal(completes ? ["done"] : [], _log);
        if (completes) Assert.Equal(100f, child.AnchoredPosition.Y);
        else Assert.InRange(child.AnchoredPosition.Y, 0.1f, 99f);
        Assert.True(keepsRunning.IsActive);
    }

    [Fact]
    public void Rotation_goes_beyond_360_and_kill_by_node_stops_its_helpers()
    {
        var spinner = new Node("spinner");
        spinner.RotateTo(720f, 0.5f);
        _host.StepSeconds(0.6f);
        // The angle is stored as given: 720 is neither wrapped to 0 nor shortened to the nearest
        // turn.
        Assert.Equal(720f, spinner.LocalRotation);

        var card = new Node("card");
        card.MoveTo(new Vector2(5f, 5f), 1f);
        card.PunchScale(0.2f, 1f);
        Tweens.Sequence().Append(card.ScaleTo(3f, 1f));
        _host.Step();
        // Three tweens act on the card but two are counted, since the scale step belongs to its
        // sequence and is not killed or reported on its own.
        Assert.Equal(2, Tweens.Kill(card));
        Assert.False(Tweens.IsTweening(card));
    }

    [Fact]
    public void A_card_sent_to_the_deck_follows_its_path_and_ends_at_the_deck()
    {
        var card = new Node("card") { LocalPosition = new Vector2(1f, 1f) };
        var deck = new Vector2(-3f, -6f);
        // The midpoint is pushed slightly sideways so that the path bends instead of running
        // straight to the deck.
        var mid = (card.Position + deck) / 2f + new Vector2(0.3f, 0.05f);
        Tweens.Sequence()
            .Append(card.PathTo([card.Position, mid, deck], 0.5f).SetEase(Ease.InBack))
            .Join(card.ScaleTo(0f, 0.5f).SetEase(Ease.InBack));
        _host.StepSeconds(0.6f);
        Assert.Equal(deck, card.Position);
        Assert.Equal(Vector2.Zero, card.LocalScale);
    }

    [Fact]
    public void A_shake_on_a_disabled_strip_is_completed_at_its_rest_position()
    {
        var node = new Node("node") { AnchoredPosition = new Vector2(0f, 110f) };
        var shake = node.ShakeAnchorPos(0.2f, new Vector2(20f, 20f), 50, 90f).SetLink(node, LinkBehaviour.CompleteAndKillOnDisable);
        // Three frames stop inside the 0.2 s shake, when the node may be off its rest position.
        // Completion must bring it back exactly, or repeated shakes would let the strip drift.
        _host.Step(3);
        node.SetActive(false);
        _host.Step();
        Assert.False(shake.IsActive);
        Assert.Equal(new Vector2(0f, 110f), node.AnchoredPosition);
    }

    [Theory]
    [InlineData(LinkBehaviour.CompleteAndKillOnDisable, 1)]
    [InlineData(LinkBehaviour.KillOnDisable, 1)]
    [InlineData(LinkBehaviour.CompleteAndKillOnDisable, 2)]
    [InlineData(LinkBehaviour.KillOnDisable, 2)]
    public void A_link_on_a_tween_nested_in_a_sequence_acts_at_any_depth(LinkBehaviour behaviour, int depth)
    {
        var toast = new Node("toast");
        var linked = toast.AnchorMoveYTo(100f, 1f).SetRelative().OnComplete(Mark("done")).SetLink(toast, behaviour);
        Tween inner = linked;
        // Depth 1 gives sequence(linked) and depth 2 gives sequence(sequence(linked)). Depth must
        // be at least 1, or inner would still be the move itself and the cast below would fail.
        for (var i = 0; i < depth; i++) inner = Tweens.Sequence().Append(inner);
        var outer = (Sequence)inner;
        var sibling = new Node("sibling");
        // Joined beside the step holding the linked tween, so it runs from 0 to 1 s and keeps the
        // outer sequence busy after that tween has ended.
        outer.Join(sibling.RotateTo(90f, 1f));
        _host.Step(2);

        toast.SetActive(false);
        _host.Step();

        Assert.False(linked.IsActive);
        var completes = behaviour == LinkBehaviour.CompleteAndKillOnDisable;
        Assert.Equal(completes ? ["done"] : [], _log);
        if (completes) Assert.Equal(100f, toast.AnchoredPosition.Y);
        else Assert.InRange(toast.AnchoredPosition.Y, 0.1f, 99f);
        // The rest of the sequence plays on.
        Assert.True(outer.IsActive);
        _host.StepSeconds(1.1f);
        Assert.Equal(90f, sibling.LocalRotation);
    }
}

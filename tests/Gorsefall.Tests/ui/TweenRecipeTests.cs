/*
 * Tests the tween helpers in CustomTweens: the chain that plays sequences in turn, the Flow flight
 * of a cloned node, and Appear and Float. Each test starts a tween, steps the fixture's clock and
 * reads a log, a counter or the node. Disposing the fixture kills the tweens still running, which
 * the endless Float needs.
 */
using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Time;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Tests.Interface;

public sealed class TweenRecipeTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Queues three sequences of 0.2 s each, 0.6 s in all. The log takes their start and end
    /// callbacks and the chain's own completion in the order they run.
    /// </summary>
    private (CustomTweens.TweenChain chain, List<string> log, Node link) Chain()
    {
        var log = new List<string>();
        var link = new Node("Link");
        var chain = new CustomTweens.TweenChain(() => log.Add("done"));
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass, since callbacks that run after the loop would otherwise share
            // its variable and log the last value, 3.
            var n = i;
            var seq = Tweens.Sequence().AppendCallback(() => log.Add("start" + n)).AppendInterval(0.2f)
                .AppendCallback(() => log.Add("end" + n));
            chain.AddAndPlay(seq, link);
        }
        return (chain, log, link);
    }

    [Fact]
    public void A_chain_plays_its_sequences_one_after_another_even_while_paused_and_completes_once()
    {
        var (chain, log, _) = Chain();
        GameTime.TimeScale = 0;
        try
        {
            _f.Seconds(0.1f);
            Assert.Equal(["start0"], log);
            // This makes 0.8 s in total, more than the 0.6 s needed, though the battle clock
            // stands still.
            _f.Seconds(0.7f);
        }
        finally
        {
            GameTime.TimeScale = 1;
        }
        Assert.Equal(["start0", "end0", "start1", "end1", "start2", "end2", "done"], log);
        Assert.False(chain.IsRunning());
    }

    [Fact]
    public void Completing_a_chain_finishes_every_sequence_at_once_and_killing_it_runs_no_completion()
    {
        var (chain, log, _) = Chain();
        _f.Seconds(0.05f);
        // Only the first sequence has started, so the rest must run their callbacks within this
        // call, in order.
        chain.Complete();
        Assert.Equal(["start0", "end0", "start1", "end1", "start2", "end2", "done"], log);
        _f.Seconds(1);
        Assert.Single(log, "done");

        var (other, otherLog, _) = Chain();
        _f.Seconds(0.05f);
        other.Kill();
        _f.Seconds(1);
        Assert.False(other.IsRunning());
        Assert.DoesNotContain("done", otherLog);
    }

    private (Node parent, Node source) FlowSetup()
    {
        var parent = UiKit.Rect(_f.Ui.ToastCanvas, "FlowLayer", Vector2.Zero, Vector2.Zero, new Vector2(1080, 1920));
        var source = UiKit.Rect(parent, "Coin", Vector2.Zero, new Vector2(100, 100), new Vector2(64, 64));
        source.AddBehaviour<Image>();
        return (parent, source);
    }

    [Fact]
    public void A_flight_from_a_point_to_itself_scatters_and_still_lands()
    {
        var (parent, source) = FlowSetup();
        // A fixed seed makes the scatter repeatable. Start and target are equal, so the path has
        // no direction of its own and only the scatter can move the clone.
        CustomTweens.Random = new Random(3);
        var landed = 0;
        var start = new Vector2(500, 900);
        var seq = CustomTweens.Flow(source, new Vector2(0.5f, 0.5f), start, start, parent, () => landed++);
        // Flow puts a clone with the source's name under the parent right away, so it can be found
        // before a frame passes.
        var clone = parent.Children.ToArray().First(c => c != source && c.Name == "Coin");
        _f.Seconds(0.1f);
        Assert.True(clone.ActiveSelf);
        Assert.NotEqual(start, clone.Position);
        _f.Seconds(0.8f);
        Assert.Equal(1, landed);
        Assert.True(clone.IsDestroyed);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Disabling_the_flights_parent_completes_it_at_once()
    {
        var (parent, source) = FlowSetup();
        var landed = 0;
        CustomTweens.Flow(source, Vector2.One, new Vector2(100, 100), new Vector2(900, 1500), parent, () => landed++);
        var clone = parent.Children.ToArray().First(c => c != source && c.Name == "Coin");
        _f.Seconds(0.1f);
        // The flight is cut short well before landing; its callback must still run, once, and the
        // clone must go.
        parent.SetActive(false);
        _f.Host.Step();
        Assert.Equal(1, landed);
        Assert.True(clone.IsDestroyed);
    }

    [Fact]
    public void Appear_pops_a_node_in_from_its_scale_and_float_bobs_for_ever()
    {
        var n = UiKit.Rect(_f.Ui.ToastCanvas, "Tile", Vector2.Zero, new Vector2(300, 300), new Vector2(100, 100));
        n.SetActive(false);
        CustomTweens.Appear(n, 0.2f, 1.35f);
        _f.Host.Step();
        Assert.True(n.ActiveSelf);
        _f.Seconds(0.3f);
        Assert.Equal(Vector2.One, n.LocalScale);

        // Read after the pop has settled, as Float moves from the present place: 20 up after 0.5
        // s, and still tweening after 3 s.
        var y = n.Position.Y;
        CustomTweens.Float(n, 20, 0, 0.5f);
        _f.Seconds(0.5f);
        Assert.Equal(y - 20, n.Position.Y, 1);
        _f.Seconds(2.5f);
        Assert.True(Tweens.IsTweening(n));
    }
}

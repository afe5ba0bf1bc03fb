/*
 * Runs held-back currency through FlowManager and checks what lands, in what order, and when a
 * batch reports completion. MenuHost supplies the running menu and its shared bus, and the
 * constructor logs landings for three flow ids into _landed. A flow begins either as a Reward that
 * leaves an unflowed balance or through a direct CreateAndAttractFlow call. StartFlow then runs
 * the batch, and the menu has to be advanced with Step or Seconds before its completion can
 * arrive. Checks placed straight after StartFlow therefore see the state before the first frame.
 */
using CustomUtility;
using System.Numerics;
using Gorsefall.Engine.Tasks;
using Meta;
using ObserverSystem;
using Savables;
using UI.Meta;

namespace Gorsefall.Tests.Menus;

/// <summary>Held-back currency flying into the top-bar counters, one sequence at a time, with one completion per batch.</summary>
public sealed class CurrencyFlowTests : IDisposable
{
    private readonly MenuHost _menu = new();
    private readonly List<string> _landed = new();

    public CurrencyFlowTests()
    {
        // The event key is a prefix joined to the flow id, so a landing reaches only the handler
        // with the same id. The amount is dropped here because these tests check order and number.
        foreach (var id in new[] { "Gold", "Gem", "HeroXp" })
            MenuHost.Bus.Subscribe<long>(ObserverEvent.Flow.OnComplete + id, _ => _landed.Add(id));
    }

    public void Dispose() => _menu.Dispose();

    private static FlowManager Flow => MenuHost.Parts.Flow;

    /// <summary>
    /// Counts and amounts both round up: 100 units at 1 each is capped at 15 particles, and 100 /
    /// 15 = 6.67 becomes 7 apiece. The particles may thus carry more than was gained (15 x 7 =
    /// 105), and 1.5 needs 2 particles. At 30 with 10 per particle the cap is not reached, giving
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(10, 1, 10, 1)]
    [InlineData(100, 1, 15, 7)]
    [InlineData(1.5, 1, 2, 1)]
    [InlineData(30, 10, 3, 10)]
    [InlineData(0, 1, 0, 0)]
    public void A_counter_flies_one_particle_per_unit_up_to_fifteen(double unflowed, int amountEachFlow, int count, long per) =>
        Assert.Equal((count, per), CurrencyItem.Particles(unflowed, amountEachFlow));

    [Theory]
    [InlineData(100)]
    [InlineData(10)]
    [InlineData(1.5)]
    public void Gold_gained_out_of_view_is_held_back_then_flown_in_until_the_counter_shows_the_true_balance(double gained)
    {
        // The gain leaves the gold unflowed, which is why the counter still reads 0 after a
        // refresh.
        new Reward(BalanceType.Gold, gained, false).Gain(false, false);
        var gold = MenuHost.Parts.Gold;
        gold.UpdateText();
        Assert.Equal("0", gold.amountTmp!.Text);

        var done = 0;
        Flow.StartFlow(() => done++);
        _menu.Seconds(2);

        Assert.Equal(1, done);
        // The text has to end on the gained amount itself, not on the sum of the rounded-up
        // particles.
        Assert.Equal(Language.FormatNumber(gained, 2, true), gold.amountTmp.Text);
        Assert.Equal(0, MenuHost.Record<BalanceData>().GetUnflowedBalance(BalanceType.Gold));
    }

    /// <summary>
    /// Attracts three flows without calling StartFlow: the first begins flying at once and the
    /// other two are stacked. Three particles each gives nine landings in all.
    /// </summary>
    private void ThreeFlows()
    {
        var icon = MenuHost.Parts.Gold.icon!.Node;
        foreach (var id in new[] { "Gold", "Gem", "HeroXp" })
            Flow.CreateAndAttractFlow(icon, Vector2.One, Vector2.Zero, id, 3, 1, null);
    }

    [Fact]
    public void In_one_batch_the_first_flow_plays_at_once_with_the_burst_and_the_rest_last_attracted_first()
    {
        ThreeFlows();
        Assert.Equal(2, Flow.StackedCount);
        _menu.Seconds(3);

        // Gem was stacked before HeroXp, and the stack gives back the newest first, so HeroXp
        // flies second and Gem last.
        Assert.Equal(["Gold", "Gold", "Gold", "HeroXp", "HeroXp", "HeroXp", "Gem", "Gem", "Gem"], _landed);
        // The burst sounds once for the whole batch, while the landing sound plays for each of the
        // nine particles.
        Assert.Equal(1, _menu.Count(FlowManager.ParticleSound));
        Assert.Equal(9, _menu.Count(FlowManager.LandSound));
        Assert.False(Flow.IsFlowing);
    }

    [Fact]
    public void A_batch_with_nothing_to_fly_completes_after_one_frame()
    {
        var done = 0;
        Flow.StartFlow(() => done++);
        // The callback must not run inside StartFlow, even with nothing to fly. That one-frame
        // delay is what lets a late subscriber still add a flow.
        Assert.Equal(0, done);
        _menu.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_batch_completion_runs_once_and_not_again_at_the_end_of_a_later_batch()
    {
        var done = 0;
        new Reward(BalanceType.Gold, 5, false).Gain(false, false);
        Flow.StartFlow(() => done++);
        _menu.Seconds(2);
        Assert.Equal(1, done);

        // Another publisher starts a batch of its own (a talent's gold bonus).
        new Reward(BalanceType.Gold, 5, false).Gain(false, false);
        // This batch is started by the event alone and brings no callback, so a completion kept
        // from the first batch would show up as a second count.
        MenuHost.Bus.Notify(ObserverEvent.Flow.OnFlow);
        _menu.Seconds(2);
        Assert.NotEmpty(_landed);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_completion_waits_for_flows_attracted_while_the_batch_plays()
    {
        var done = 0;
        ThreeFlows();
        Flow.StartFlow(() => done++);
        _menu.Seconds(0.5f);
        Assert.Equal(0, done);
        _menu.Seconds(3);
        Assert.Equal(1, done);
        Assert.Equal(9, _landed.Count);
    }

    [Fact]
    public void A_subscriber_that_attracts_a_frame_late_still_joins_the_batch_before_its_completion()
    {
        var done = 0;
        var icon = MenuHost.Parts.Gem.icon!.Node;
        // Handlers on OnFlow take no arguments and return nothing, hence async void. A named local
        // function lets the same handler be unsubscribed afterwards.
        async void Late()
        {
            await GameTask.NextFrame();
            Flow.CreateAndAttractFlow(icon, Vector2.One, Vector2.Zero, "Gem", 2, 1, null);
        }
        MenuHost.Bus.Subscribe(ObserverEvent.Flow.OnFlow, Late);
        try
        {
            Flow.StartFlow(() => done++);
            // An empty batch would complete in this very frame, so the flow attracted now has to
            // be noticed before the completion is decided.
            _menu.Step();
            Assert.Equal(0, done);
            Assert.True(Flow.IsFlowing);
            _menu.Seconds(2);
            Assert.Equal(1, done);
            Assert.Equal(["Gem", "Gem"], _landed);
        }
        finally
        {
            // Runs even when an assertion fails, so the handler cannot attract a stray flow in a
            // later batch on this bus.
            MenuHost.Bus.Unsubscribe(ObserverEvent.Flow.OnFlow, Late);
        }
    }

    [Fact]
    public void Attracting_a_flow_never_created_does_nothing()
    {
        var landed = 0;
        // The landing callback is dropped along with the request: it is not called early to stand
        // for an empty flight.
        Flow.AttractFlow("Gold", Vector2.Zero, () => landed++);
        _menu.Seconds(1);
        Assert.Equal(0, landed);
        Assert.False(Flow.IsFlowing);
        Assert.Empty(_landed);
    }

    [Fact]
    public void A_flow_asked_for_more_than_fifteen_particles_flies_fifteen_carrying_the_whole_amount()
    {
        long carried = 0;
        var particles = 0;
        MenuHost.Bus.Subscribe<long>(ObserverEvent.Flow.OnComplete + "Gem", a => { carried += a; particles++; });
        Flow.CreateAndAttractFlow(MenuHost.Parts.Gem.icon!.Node, Vector2.One, Vector2.Zero, "Gem", 40, 2, null);
        _menu.Seconds(2);
        Assert.Equal(FlowManager.MaxParticles, particles);
        // 40 particles of 2 make 80. Spread over 15 that is 5.33 each, so rounding up to 6 would
        // carry 90, and the check accepts any total from 80 upward.
        Assert.True(carried >= 80, $"carried {carried}");
    }
}

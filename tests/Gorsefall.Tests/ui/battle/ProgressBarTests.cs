/*
 * Checks that the encounter strip keeps its index, sliding container and node labels in step with
 * the encounter manager. The constructor builds a strip under the popup canvas and wires its
 * ManagerIndex to the _managerIndex field, which stands for the manager's progress. A test usually
 * calls Initialize with a generated run, raises _managerIndex to mark an encounter as completed,
 * calls Move, then advances the fixture's clock so the slide can finish before positions are read.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Interface;
using UI;

namespace Gorsefall.Tests.Ui.Battle;

/// <summary>The encounter strip: it follows the encounter manager's index, never past it, and counts the enemies down.</summary>
public sealed class ProgressBarTests : IDisposable
{
    private readonly UiFixture _f = new();
    private readonly ProgressBar _strip;
    private int _managerIndex;

    public ProgressBarTests()
    {
        var root = new Node("Screen", _f.Ui.PopupCanvas);
        _strip = BattleHudTemplates.ProgressStrip(root, System.Numerics.Vector2.Zero);
        // The delegate reads the field on each call, so a test moves the manager on just by
        // assigning _managerIndex.
        _strip.ManagerIndex = () => _managerIndex;
        _f.Host.Step();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The last encounter is a Boss whatever type is asked for, so Run(3) gives Minion, Minion,
    /// Boss.
    /// </summary>
    private static List<Encounter> Run(int count, EncounterType type = EncounterType.Minion) =>
        Enumerable.Range(0, count).Select(i => new Encounter(i == count - 1 ? EncounterType.Boss : type, i, (uint)i)).ToList();

    [Theory]
    [InlineData(12, 7, 7, 7)]
    [InlineData(12, 7, 3, 3)]
    [InlineData(12, 2, 9, 2)]
    [InlineData(3, 5, 5, 2)]
    public void Initialize_advances_to_the_asked_index_but_stops_at_the_managers(int encounters, int managerIndex, int asked, int shown)
    {
        // A manager cannot stand past the end of its run, so the row with 3 encounters and index 5
        // becomes index 2. The expected index is then the lower of the asked and the manager's
        // index: 3 for (7, 3) and 2 for (2, 9).
        _managerIndex = Math.Min(managerIndex, encounters - 1);

        _strip.Initialize(Run(encounters), asked);

        Assert.Equal(Math.Min(shown, _managerIndex), _strip.CurrentIndex);
    }

    [Fact]
    public void Move_without_a_completed_encounter_changes_nothing()
    {
        _strip.Initialize(Run(10), 0);

        // The manager is still at 0, so Move has nowhere to go and returns a sequence of zero
        // length.
        var seq = _strip.Move();

        Assert.Equal(0, _strip.CurrentIndex);
        Assert.Equal(0, seq.Duration);
    }

    [Fact]
    public void Each_completed_encounter_slides_the_window_one_step()
    {
        _strip.Initialize(Run(10), 0);
        for (int i = 1; i <= 4; i++)
        {
            _managerIndex = i;
            _strip.Move();
            _f.Seconds(1.1f);
            Assert.Equal(i, _strip.CurrentIndex);
            // The container moves left by one step width per completed encounter, so after three
            // moves it stands at -3 * StepWidth.
            Assert.Equal(-i * ProgressBar.StepWidth, _strip.nodeContainerRt!.AnchoredPosition.X, 1);
        }
    }

    [Fact]
    public void A_run_of_exactly_the_window_brings_the_final_node_in_and_hides_the_dots()
    {
        var n = _strip.nodes.Length;
        _strip.Initialize(Run(n), 0);
        Assert.True(_strip.dotsGo!.ActiveSelf);

        _managerIndex = 1;
        _strip.Move();
        _f.Seconds(0.4f);
        Assert.False(_strip.dotsGo.ActiveSelf);
        Assert.Same(_strip.nodeContainerRt, _strip.finalNode!.Node.Parent);
        // The final node now sits in the sliding container in place of the window's last ordinary
        // node, which must be hidden or the same wave would show twice.
        Assert.False(_strip.nodes[n - 1].Node.ActiveSelf);
    }

    [Fact]
    public void A_run_shorter_than_the_window_has_no_dots_or_final_node_and_a_short_track()
    {
        _strip.Initialize(Run(3), 0);

        Assert.False(_strip.dotsGo!.ActiveSelf);
        Assert.False(_strip.finalNode!.Node.ActiveSelf);
        // Three nodes have two gaps between them, hence two step widths of track.
        Assert.Equal(2 * ProgressBar.StepWidth, _strip.rt!.SizeDelta.X);
        Assert.False(_strip.nodes[3].Node.ActiveSelf);
    }

    [Fact]
    public void Moving_at_the_last_encounter_only_advances_the_index()
    {
        _managerIndex = 2;
        _strip.Initialize(Run(3), 2);
        _f.Seconds(1.1f);
        var x = _strip.nodeContainerRt!.AnchoredPosition.X;
        // Index 3 lies past the last of three encounters. The strip's index follows the manager
        // there, but there is no further node to slide to, so the container stays put.
        _managerIndex = 3;

        _strip.Move();
        _f.Seconds(1.1f);

        Assert.Equal(3, _strip.CurrentIndex);
        Assert.Equal(x, _strip.nodeContainerRt.AnchoredPosition.X);
    }

    [Theory]
    [InlineData(EncounterType.Minion, "3/3", "2/3")]
    [InlineData(EncounterType.Elite, "2/2", "1/2")]
    public void The_current_node_shows_its_enemies_half_a_second_in_and_counts_kills(EncounterType type, string before, string after)
    {
        _strip.Initialize(Run(8, type), 0);
        // The enemy count appears half a second after the node becomes current, so reading the
        // label earlier would miss it.
        _f.Seconds(0.6f);
        Assert.Equal(before, _strip.CurrentNode.Label);

        EnemyEvents.RaiseEnemyDeath();

        Assert.Equal(after, _strip.CurrentNode.Label);
    }

    [Fact]
    public void An_event_node_shows_its_wave_number_only()
    {
        _strip.Initialize(Run(8, EncounterType.Event), 0);
        _f.Seconds(1.1f);

        Assert.Equal("1", _strip.CurrentNode.Label);
        Assert.Equal(1, _strip.CurrentNode.GetEnemyCount());
    }

    [Theory]
    [InlineData(14)]
    [InlineData(9)]
    public void Every_node_in_the_window_shows_the_wave_at_its_place_with_that_waves_type_as_the_run_goes_on(int count)
    {
        EncounterType[] pattern = [EncounterType.Minion, EncounterType.Elite, EncounterType.Event];
        // The types repeat in threes and the last is a Boss, so a node that shows the wrong wave
        // will usually show the wrong type as well.
        var run = Enumerable.Range(0, count)
            .Select(i => new Encounter(i == count - 1 ? EncounterType.Boss : pattern[i % pattern.Length], i, (uint)i)).ToList();
        _strip.Initialize(run, 0);
        _f.Seconds(1.1f);
        for (var step = 0; step < count; step++)
        {
            var waves = new List<int>();
            foreach (var node in _strip.nodes.Append(_strip.finalNode!))
            {
                // The current node is skipped because its label can be a count such as "3/3",
                // which int.Parse rejects. The final node is skipped until it has joined the
                // sliding container, since before that it is not at a wave's place.
                if (!node.Node.ActiveInHierarchy || node == _strip.CurrentNode || node.Node.Parent != _strip.nodeContainerRt) continue;
                var wave = int.Parse(node.Label, System.Globalization.CultureInfo.InvariantCulture);
                waves.Add(wave);
                // Labels count from 1 and the run from 0, so wave 3 is run[2] and stands at 2 *
                // StepWidth.
                Assert.Equal(run[wave - 1].Type, node.EncounterType);
                if (node != _strip.finalNode)
                    Assert.Equal((wave - 1) * ProgressBar.StepWidth, node.Node.AnchoredPosition.X, 1);
            }
            // The waves ahead, in order, none twice, none behind the current one.
            Assert.Equal(waves.Distinct().Count(), waves.Count);
            // At step 0 the current wave is 1, so the others must be 2 or more.
            Assert.All(waves, w => Assert.True(w > step + 1, $"wave {w} shown at step {step}"));
            _managerIndex = step + 1;
            _strip.Move();
            _f.Seconds(1.1f);
        }
    }
}

/*
 * Measures the drawn strip to check that wave numbers clear the rings and stay on the plate. It
 * builds a ten-encounter strip, lets its opening animation settle, then compares on-screen frames,
 * where Y grows downwards. The theory varies only the first encounter, because a fight's current
 * node shows an enemy count while an event's shows its wave number.
 */
using Gameplay;
using Gorsefall.Engine.Scenes;
using Gorsefall.Tests.Interface;
using Gorsefall.Tests.Scenes;
using UI;

namespace Gorsefall.Tests.Ui.Battle;

/// <summary>The encounter strip's nodes: the wave number and the current node's count stay clear of the ring and inside the plate.</summary>
public sealed class ProgressStripLayoutTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(EncounterType.Minion)]
    [InlineData(EncounterType.Event)]
    public void Each_node_s_number_sits_under_its_ring_and_inside_the_plate(EncounterType first)
    {
        var root = new Node("Screen", _f.Ui.PopupCanvas);
        var strip = BattleHudTemplates.ProgressStrip(root, System.Numerics.Vector2.Zero);
        strip.ManagerIndex = () => 0;
        _f.Host.Step();
        var run = Enumerable.Range(0, 10)
            .Select(i => new Encounter(i == 9 ? EncounterType.Boss : i == 0 ? first : EncounterType.Minion, i, (uint)i)).ToList();
        strip.Initialize(run, 0);
        _f.Seconds(1.5f);

        var plate = DrawnFrame.OnScreen(root.FindInDescendants("ProgressPlate")!);
        // The plate is 1020 units wide in the layout, so this converts layout units to screen
        // ones: drawn 510 wide, the scale is 0.5 and a font size of 20 reaches 3.6 either side of
        // the middle.
        var scale = plate.Width / 1020f;
        var active = 0;
        foreach (var node in strip.nodes.Append(strip.finalNode!).Where(n => n.Node.ActiveInHierarchy))
        {
            var ring = DrawnFrame.OnScreen(node.activeBgImage!.Node);
            var wave = DrawnFrame.OnScreen(node.waveTmp!.Node);
            // Digits stand about 0.36 of the font size either side of the label's middle.
            var digitsTop = wave.Center.Y - 0.36f * node.waveTmp.FontSize * scale;
            var digitsBottom = wave.Center.Y + 0.36f * node.waveTmp.FontSize * scale;
            // A ring that is mostly transparent cannot visibly touch the number, so only a lit one
            // is checked.
            if (node.activeBgImage.Alpha > 0.5f)
            {
                active++;
                Assert.True(ring.YMax <= digitsTop, $"{node.Node.Name} '{node.Label}': the ring {ring} runs into the number at {digitsTop}");
            }
            Assert.True(digitsBottom <= plate.YMax, $"{node.Node.Name} '{node.Label}': the number leaves the plate {plate}");
        }
        // Without this count the ring check could pass by never running.
        Assert.Equal(1, active);
    }
}

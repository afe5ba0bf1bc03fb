using Gorsefall.Tests.Scenes;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Gorsefall.Tests.Interface;
using UI;

namespace Gorsefall.Tests.Ui.Battle;

/// <summary>The encounter strip's nodes: the wave number stays clear of the current node's ring and inside the plate.</summary>
public sealed class ProgressStripLayoutTests : IDisposable
{
    private readonly UiFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Each_node_s_wave_number_sits_under_its_ring_and_inside_the_plate()
    {
        var root = new Node("Screen", _f.Ui.PopupCanvas);
        var strip = BattleHudTemplates.ProgressStrip(root, System.Numerics.Vector2.Zero);
        _f.Host.Step();
        var plate = DrawnFrame.OnScreen(root.FindInDescendants("ProgressPlate")!);
        Assert.NotEmpty(strip.nodes);
        foreach (var node in strip.nodes.Append(strip.finalNode!))
        {
            var ring = DrawnFrame.OnScreen(node.activeBgImage!.Node);
            var wave = DrawnFrame.OnScreen(node.waveTmp!.Node);
            var icon = DrawnFrame.OnScreen(node.iconRt!);
            Assert.True(ring.YMax <= wave.Y, $"{node.Node.Name}: the ring {ring} runs into the wave number {wave}");
            Assert.True(wave.YMax <= plate.YMax && icon.Y >= plate.Y, $"{node.Node.Name}: the node leaves the plate {plate}");
        }
    }
}

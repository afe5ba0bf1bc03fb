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

    private static Rect Bounds(Node n) => UISystem.ScreenBounds(n.Rect, UISystem.NodeToScreen(n));

    [Fact]
    public void Each_node_s_wave_number_sits_under_its_ring_and_inside_the_plate()
    {
        var root = new Node("Screen", _f.Ui.PopupCanvas);
        var strip = BattleHudTemplates.ProgressStrip(root, System.Numerics.Vector2.Zero);
        _f.Host.Step();
        var plate = Bounds(root.FindInDescendants("ProgressPlate")!);
        Assert.NotEmpty(strip.nodes);
        foreach (var node in strip.nodes.Append(strip.finalNode!))
        {
            var ring = Bounds(node.activeBgImage!.Node);
            var wave = Bounds(node.waveTmp!.Node);
            var icon = Bounds(node.iconRt!);
            Assert.True(ring.YMax <= wave.Y, $"{node.Node.Name}: the ring {ring} runs into the wave number {wave}");
            Assert.True(wave.YMax <= plate.YMax && icon.Y >= plate.Y, $"{node.Node.Name}: the node leaves the plate {plate}");
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;

namespace Gorsefall.Bench;

/// <summary>
/// One headless frame of a busy screen: 500 widgets (panels, labels with rich text, icons, buttons, in a
/// masked scroll list laid out by a vertical group) and 200 running tweens. "Frame" is the host's update
/// (input dispatch, behaviours, tweens, layout); "FrameAndDraw" adds the draw pass's traversal, text
/// layout look-ups and quad emission (counted, not sent, with no window).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    TestHost _host = null!;

    [Params(200)]
    public int Tweens;

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost();
        var canvas = new Node("Canvas");
        canvas.AddBehaviour<Canvas>();
        var list = UiKit.ScrollList(canvas, "List", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(1000, 1700));
        int widgets = 3; // list viewport, content, and the canvas's own node
        var tweened = new List<Node>();
        for (int i = 0; widgets < 500; i++)
        {
            var row = UiKit.Panel(list.Content!, "Row" + i, Vector2.Zero, Vector2.Zero, new Vector2(0, 110), PanelStyle.Panel with { Shadow = false });
            var icon = UiKit.Rect(row.Node, "Icon", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(86, 86), new Vector2(0, 0.5f)).AddBehaviour<Image>();
            icon.Sprite = Sprites.Circle();
            var label = UiKit.Text(row.Node, "Text", $"Card {i}: deal <color=#FF6161FF>{i % 9 + 1}</color> damage", 34, Palette.Text, TextAlignment.Left);
            label.Node.SizeDelta = new Vector2(-140, 0);
            var b = UiKit.Button(row.Node, "Go", "Go", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(120, 80), PanelStyle.Gold, null, 34);
            widgets += 6; // row, icon, text, button, its shadow, its caption
            tweened.Add(icon.Node);
            tweened.Add(b.Node);
        }
        for (int i = 0; i < Tweens; i++)
        {
            var n = tweened[i % tweened.Count];
            if (i % 2 == 0) n.ScaleTo(1.1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            else n.RotateTo(360, 2f).SetLoops(-1).SetEase(Ease.Linear);
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public int FrameAndDraw()
    {
        _host.Step();
        UISystem.DrawFrame();
        return Renderer.QuadCount;
    }
}

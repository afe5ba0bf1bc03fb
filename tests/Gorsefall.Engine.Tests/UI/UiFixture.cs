/*
 * Gives UI tests a running host with a root canvas, and lets them place nodes and send pointer
 * input in canvas coordinates. The base constructor creates the canvas and steps once before a
 * derived constructor runs, so the derived class can build on CanvasNode straight away. Pointer
 * helpers turn canvas points into screen points before handing them to the host. Dispose shuts the
 * host down after each test.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace Gorsefall.Engine.Tests.UI;

/// <summary>A headless host with one 1080 × 1920 canvas in a 540 × 960 window, and pointer helpers in canvas pixels.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly TestHost Host = new();
    protected readonly Canvas Canvas;

    protected UiFixture()
    {
        var root = new Node("Canvas");
        Canvas = root.AddBehaviour<Canvas>();
        Host.Step();
    }

    public virtual void Dispose() => Host.Dispose();

    protected Vector2 ToScreen(Vector2 canvas) => Canvas.CanvasToScreenPoint(canvas);

    protected void Click(float x, float y) => Host.Click(ToScreen(new Vector2(x, y)));

    /// <summary>
    /// The distance is spread over the given frames, so fewer frames make a faster drag.
    /// </summary>
    protected void Drag(Vector2 from, Vector2 to, int frames = 10) => Host.Drag(ToScreen(from), ToScreen(to), frames);

    /// <summary>A node with a fixed size under a parent, centred on a canvas point by default.</summary>
    protected static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var n = new Node(name, parent);
        // Both anchors go to the parent's top left corner, which makes AnchoredPosition a plain
        // offset from it.
        n.SetAnchors(Vector2.Zero);
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
        return n;
    }

    protected Node CanvasNode => Canvas.Node;

    protected static (Node node, Button button, List<string> log) MakeButton(Node parent, string name, float x, float y, float w, float h, List<string>? log = null)
    {
        // Pass one list to several buttons to record the order of their clicks; without one, the
        // button gets its own.
        log ??= new List<string>();
        var n = Box(parent, name, x, y, w, h);
        n.AddBehaviour<Image>().Color = Palette.Panel;
        var b = n.AddBehaviour<Button>();
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (n, b, log);
    }
}

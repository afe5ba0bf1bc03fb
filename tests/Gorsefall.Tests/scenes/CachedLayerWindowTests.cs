using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// A cached world layer in the real window: shown from its texture it looks as drawing it quad by quad does, a change
/// inside it shows at once, and a layer something else draws into the middle of is drawn as usual.
/// </summary>
public sealed class CachedLayerWindowTests : IDisposable
{
    private readonly Camera _camera = Camera.Main;

    public CachedLayerWindowTests() => Camera.Main = new Camera { Position = Vector2.Zero, Background = Color.Clear };

    public void Dispose() => Camera.Main = _camera;

    private sealed class World
    {
        public CachedLayer Layer = null!;
        public Image Sky = null!, Glow = null!, Disc = null!, Between = null!;
    }

    /// <summary>
    /// An opaque sky, and over it a layer of translucent, soft-edged and rotated shapes only: nothing in the layer covers
    /// a pixel fully, so a texture that held the wrong colour or alpha would show wherever it is laid.
    /// </summary>
    private static World Build()
    {
        var w = new World();
        var root = new Node("World");
        w.Sky = Shape(root, "Sky", Vector2.Zero, new Vector2(1080, 1920), Sprites.Gradient(Color.FromHex("#3B2B52"), Color.FromHex("#7A4A5E")), Color.White);
        var layerNode = new Node("Layer", root);
        w.Layer = layerNode.AddBehaviour<CachedLayer>();
        w.Glow = Shape(layerNode, "Glow", new Vector2(0, 2), new Vector2(1000, 500), Sprites.Shadow(160, 140), new Color(1, 0.6f, 0.2f, 0.4f));
        w.Disc = Shape(layerNode, "Disc", new Vector2(-2, -3), new Vector2(500, 500), Sprites.Circle(), new Color(0.2f, 0.8f, 1f, 0.5f));
        var tilted = Shape(layerNode, "Tilted", new Vector2(1.5f, -1), new Vector2(400, 260), Sprites.RoundedRect(40), new Color(1, 1, 1, 0.35f));
        tilted.Node.LocalRotation = 20;
        w.Between = Shape(root, "Between", new Vector2(0, -4), new Vector2(300, 300), Sprites.Circle(), new Color(1, 0.2f, 0.2f, 0.8f));
        w.Between.Node.SetActive(false);
        return w;
    }

    internal static Image Shape(Node parent, string name, Vector2 at, Vector2 size, Sprite sprite, Color color)
    {
        var image = new Node(name, parent) { LocalPosition = at, SizeDelta = size }.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>The frame as drawn with the layer drawn quad by quad, the layer left on as it was.</summary>
    private static DrawnFrame Direct(TestWindow window, World w, string name)
    {
        w.Layer.Enabled = false;
        try { return window.Shot(name); }
        finally { w.Layer.Enabled = true; }
    }

    /// <summary>How many pixels differ by more than eight-bit rounding in some channel.</summary>
    private static int Differing(DrawnFrame a, DrawnFrame b) => a.Differing(b, 3);

    [WindowFact]
    public void A_steady_layer_is_shown_from_its_texture_as_it_would_be_drawn_and_a_change_shows_at_once()
    {
        using var window = new TestWindow();
        var w = Build();
        var direct = Direct(window, w, "cached-layer-direct");

        window.Shot("cached-layer-first"); // nothing to compare with yet: drawn directly
        var cached = window.Shot("cached-layer-cached");
        Assert.True(w.Layer.DrawnFromTexture, "a layer that drew the same twice was not shown from its texture");
        Assert.Equal(1, w.Layer.Paints);
        Assert.False(w.Layer.HoldsTexture, "a layer shown from the atlas kept its render texture");
        Assert.Equal(0, Differing(direct, cached));
        window.Shot("cached-layer-again");
        Assert.Equal(1, w.Layer.Paints); // nothing changed: not painted again
        // Kept in the shared atlas, it is one more quad of the batch: no blend mode or target of its own.
        Assert.Equal(0, Renderer.StateChanges);

        // A change inside the layer is drawn in the frame it happens, then painted once it holds.
        w.Disc.Node.LocalPosition = new Vector2(2, -5);
        var moved = window.Shot("cached-layer-moved");
        Assert.False(w.Layer.DrawnFromTexture);
        Assert.NotEqual(0, Differing(cached, moved));
        Assert.Equal(0, Differing(Direct(window, w, "cached-layer-moved-direct"), moved));
        window.Shot("cached-layer-moved-first");
        var movedCached = window.Shot("cached-layer-moved-cached");
        Assert.True(w.Layer.DrawnFromTexture);
        Assert.Equal(2, w.Layer.Paints);
        Assert.False(w.Layer.HoldsTexture);
        Assert.Equal(0, Differing(moved, movedCached));
    }

    [WindowFact]
    public void Layers_that_follow_one_another_are_shown_from_one_texture()
    {
        using var window = new TestWindow();
        var w = Build();
        var second = new Node("Second", w.Layer.Node.Parent).AddBehaviour<CachedLayer>();
        Shape(second.Node, "Ring", new Vector2(1, 3), new Vector2(360, 360), Sprites.Ring(30), new Color(1, 1, 0.5f, 0.6f));
        w.Layer.Enabled = second.Enabled = false;
        var direct = window.Shot("cached-layers-direct");
        w.Layer.Enabled = second.Enabled = true;
        window.Shot("cached-layers-first");
        var shown = window.Shot("cached-layers");
        Assert.True(w.Layer.DrawnFromTexture && second.DrawnFromTexture);
        Assert.Equal((1, 0), (w.Layer.Paints, second.Paints));
        Assert.Equal(0, Differing(direct, shown));
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_panel_on_a_canvas_is_shown_from_the_atlas_as_it_would_be_drawn_unless_it_clips_inside(bool masked)
    {
        using var window = new TestWindow();
        Build();
        var canvas = new Node("Hud").AddBehaviour<Canvas>();
        var panel = UiKit.Panel(canvas.Node, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 500));
        panel.Color = new Color(1, 1, 1, 0.85f); // the sky shows through it
        var layer = panel.Node.AddBehaviour<CachedLayer>();
        var text = UiKit.Text(panel.Node, "Title", "Seven <color=#FFD700>gold</color> keys", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(640, 90), 56, Color.White);
        text.Bold = true;
        var badge = new Node("Badge", panel.Node) { SizeDelta = new Vector2(160, 160), LocalPosition = new Vector2(-200, 80) }.AddBehaviour<Image>();
        badge.Sprite = Sprites.Circle();
        badge.Color = new Color(0.9f, 0.3f, 0.2f, 0.7f);
        if (masked) panel.Node.AddBehaviour<Mask>();

        layer.Enabled = false;
        var direct = window.Shot($"cached-panel-{masked}-direct");
        layer.Enabled = true;
        window.Shot($"cached-panel-{masked}-first");
        var shown = window.Shot($"cached-panel-{masked}");
        Assert.Equal(!masked, layer.DrawnFromTexture);
        Assert.Equal(masked ? 0 : 1, layer.Paints);
        Assert.Equal(0, Differing(direct, shown));
    }

    [WindowFact]
    public void A_layer_that_something_else_draws_into_the_middle_of_is_drawn_as_usual()
    {
        using var window = new TestWindow();
        var w = Build();
        // Sorted between the glow and the shapes over it, the outside disc splits the layer's run of quads.
        w.Sky.SortingOrder = -3;
        w.Glow.SortingOrder = -2;
        w.Between.SortingOrder = -1;
        w.Between.Node.SetActive(true);
        var direct = Direct(window, w, "cached-layer-split-direct");
        window.Shot("cached-layer-split-first");
        var shown = window.Shot("cached-layer-split");
        Assert.False(w.Layer.DrawnFromTexture);
        Assert.Equal(0, w.Layer.Paints);
        Assert.Equal(0, Differing(direct, shown));
    }
}

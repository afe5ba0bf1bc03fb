using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Raylib_cs;
using Color = Gorsefall.Engine.Graphics.Color;
using Image = Gorsefall.Engine.UI.Image;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// The window frame kept from one frame to the next and redrawn only where it changed looks, pixel for pixel, as the
/// same frame drawn whole, over a sequence of changes: a move, a new text, a cached panel repainted in place, the
/// shared atlas refilled (its pages freed and made again), a popup opened and closed, a resized window.
/// </summary>
public sealed class RetainedFrameWindowTests : IDisposable
{
    private readonly Camera _camera = Camera.Main;

    public RetainedFrameWindowTests() => Camera.Main = new Camera { Position = Vector2.Zero, Background = Color.Clear };

    public void Dispose()
    {
        Camera.Main = _camera;
        Renderer.RedrawChangesOnly = true;
        Renderer.KeepFrameInWindow = true;
        Renderer.ShowThroughSharedImage = true;
    }

    private sealed class Scene
    {
        public Image Disc = null!, Badge = null!;
        public Label Score = null!;
        public CachedLayer Panel = null!;
        public Node Popup = null!, Big = null!;
    }

    private static Scene Build()
    {
        var s = new Scene();
        var world = new Node("World");
        CachedLayerWindowTests.Shape(world, "Sky", Vector2.Zero, new Vector2(1080, 1920), Sprites.Gradient(Color.FromHex("#3B2B52"), Color.FromHex("#7A4A5E")), Color.White);
        s.Disc = CachedLayerWindowTests.Shape(world, "Disc", new Vector2(-2, 3), new Vector2(200, 200), Sprites.Circle(), new Color(0.2f, 0.8f, 1f, 0.6f));
        var tilted = CachedLayerWindowTests.Shape(world, "Tilted", new Vector2(2, -2), new Vector2(300, 180), Sprites.RoundedRect(30), new Color(1, 0.9f, 0.4f, 0.5f));
        tilted.Node.LocalRotation = 15;
        // Solid pictures too big to share a page with many others: enough of them overfill the atlas.
        s.Big = new Node("Big", world);
        for (int i = 0; i < 14; i++)
            CachedLayerWindowTests.Shape(s.Big, "Big" + i, new Vector2(-3.5f + i % 7, -6 - i / 7), new Vector2(90, 90), Solid(1000, new Color(i / 14f, 1 - i / 14f, 0.5f)), Color.White);
        s.Big.SetActive(false);

        var canvas = new Node("Hud").AddBehaviour<Canvas>();
        s.Score = UiKit.Text(canvas.Node, "Score", "Score 120", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(500, 90), 54, Color.White);
        var panel = UiKit.Panel(canvas.Node, "Panel", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(600, 240));
        s.Panel = panel.Node.AddBehaviour<CachedLayer>();
        UiKit.Text(panel.Node, "Title", "Steady <color=#FFD700>panel</color>", new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(420, 80), 44, Color.White);
        s.Badge = new Node("Badge", panel.Node) { SizeDelta = new Vector2(120, 120), LocalPosition = new Vector2(-200, 0) }.AddBehaviour<Image>();
        s.Badge.Sprite = Sprites.Circle();
        s.Badge.Color = new Color(0.9f, 0.3f, 0.2f, 0.8f);

        s.Popup = new Node("Popup", canvas.Node);
        var dim = UiKit.Fill(s.Popup, "Dim").AddBehaviour<Image>();
        dim.Color = new Color(0, 0, 0, 0.6f);
        UiKit.Panel(s.Popup, "Body", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 700));
        UiKit.Text(s.Popup, "Heading", "Your deck", new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(600, 90), 60, Color.White);
        s.Popup.SetActive(false);
        return s;
    }

    private static Sprite Solid(int side, Color color)
    {
        var pixels = new PixelImage(side, side);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) pixels.Set(x, y, color);
        return new Sprite("solid-" + color.ToHexRgba(), pixels);
    }

    /// <summary>The frame drawn whole, straight to the window, with the kept frame left as it was.</summary>
    private static DrawnFrame Whole(TestWindow window, string name)
    {
        Renderer.RedrawChangesOnly = false;
        try { return window.Shot(name); }
        finally { Renderer.RedrawChangesOnly = true; }
    }

    /// <summary>
    /// The kept frame now, checked against a whole redraw of the same state; returns the share it redrew. Kept in a
    /// texture, a whole frame drawn first (leaving the texture as it was) lets a changed cached panel settle, so both
    /// frames show it from its texture, and leaves what it wrote to textures for the kept frame to find.
    /// </summary>
    private static double Check(TestWindow window, string step)
    {
        // A whole frame kept in the window would take the change into the back buffer, leaving none to find.
        if (!Renderer.KeepFrameInWindow) Whole(window, "retained-" + step + "-before");
        var kept = window.Shot("retained-" + step);
        var share = Renderer.DamageShare;
        Assert.Equal(Renderer.KeepFrameInWindow, Renderer.FrameKeptInWindow);
        var whole = Whole(window, "retained-" + step + "-whole");
        // A texture's rows run the other way from the window's, so the odd pixel whose centre lies exactly on a
        // slanted edge is rounded the other way there, by one level; anything left stale differs by far more.
        Assert.True(kept.Differing(whole, 1) == 0, $"{step}: {kept.Differing(whole, 1)} pixels differ from the frame drawn whole (redrew {share:P0})");
        Assert.InRange(kept.Differing(whole, 0), 0, 64);
        return share;
    }

    /// <summary>The window at a new size, with the frame at that size drawn once (straight to the window, which gives the back buffer that size).</summary>
    private static void Resize(TestWindow window, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 10 && Raylib.GetRenderWidth() != width; i++)
        {
            window.Step();
            window.Host.DrawFrame();
        }
        Assert.Equal((width, height), (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        window.Step();
        window.Host.DrawFrame();
    }

    /// <summary>A window keeping its frames in its back buffer or in a texture, showing the scene, its first frame drawn.</summary>
    private static TestWindow Open(bool inWindow, out Scene scene)
    {
        Renderer.KeepFrameInWindow = inWindow;
        var window = new TestWindow();
        scene = Build();
        // A new window's first frame is drawn straight to it; the kept frame starts with the next.
        window.Host.DrawFrame();
        return window;
    }

    // Kept in the window's back buffer (a software renderer under X, as here) or in a texture (elsewhere).
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_redrawn_where_it_changed_equals_the_frame_drawn_whole_over_a_sequence_of_changes(bool inWindow)
    {
        using var window = Open(inWindow, out var s);
        // A texture starts empty; the back buffer already holds the frame drawn whole just before.
        var first = Check(window, "first");
        if (!inWindow) Assert.Equal(1, first);
        Assert.Equal(0, Check(window, "steady"));

        s.Disc.Node.LocalPosition = new Vector2(1, 4);
        var moved = Check(window, "move");
        Assert.InRange(moved, 0.001, 0.5);

        s.Score.Text = "Score 4,860";
        Assert.InRange(Check(window, "text"), 0.001, 0.5);

        // A new colour inside the cached panel keeps its bounds: once steady it is painted again in its old place in
        // the atlas, so the quad that shows it is the same as before, over new texels.
        s.Badge.Color = new Color(0.2f, 0.9f, 0.3f, 0.8f);
        Assert.InRange(Check(window, "repaint"), 0.001, 0.5);
        Assert.True(s.Panel.DrawnFromTexture, "the panel was not shown from its texture");

        // More big pictures than the atlas holds: it is dropped and refilled, its pages freed and made again.
        s.Big.SetActive(true);
        Check(window, "refill");
        Check(window, "refill-again");
        s.Big.SetActive(false);
        Check(window, "refill-done");
        Check(window, "after-refill");

        s.Popup.SetActive(true);
        Check(window, "popup-open");
        Assert.Equal(0, Check(window, "popup-steady"));
        s.Disc.Node.LocalPosition = new Vector2(-1, 4);
        Check(window, "popup-move-behind");
        s.Popup.SetActive(false);
        Check(window, "popup-closed");

        Resize(window, 480, 800);
        Check(window, "resized");
        Assert.Equal(0, Check(window, "resized-steady"));
    }

    // Kept in the window and shown through an image shared with the server, or rect by rect by the driver; or kept in a texture.
    [WindowTheory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_screen_shows_each_frame_as_it_was_drawn(bool inWindow, bool shared)
    {
        Renderer.ShowThroughSharedImage = shared;
        using var window = Open(inWindow, out var s);
        // The screen is read back: the window, at its largest below, must lie on it, whatever the screen's size.
        Raylib.SetWindowPosition(0, 0);
        var sharedSteps = new List<string>();
        void Shown(string step)
        {
            var drawn = window.Shot("shown-" + step);
            Assert.Equal(inWindow, Renderer.FrameKeptInWindow);
            var screen = ScreenGrab.Window("screen-" + step);
            if (inWindow && Renderer.FrameShownThroughSharedImage) sharedSteps.Add(step);
            Assert.True(screen.Differing(drawn, 0) == 0, $"{step}: {screen.Differing(drawn, 0)} pixels on the screen differ from the frame drawn");
        }
        Shown("first");
        Shown("steady");
        s.Disc.Node.LocalPosition = new Vector2(1, 4);
        Shown("move");
        s.Score.Text = "Score 4,860";
        Shown("text");
        s.Popup.SetActive(true);
        Shown("popup-open");
        s.Popup.SetActive(false);
        Shown("popup-closed");

        // Grown and shrunk: the back buffer must follow the window before a part of it is shown.
        foreach (var (width, height) in new[] { (600, 1000), (480, 800) })
        {
            Resize(window, width, height);
            s.Disc.Node.LocalPosition += new Vector2(0.5f, 0);
            Shown($"resized-{width}x{height}");
            Shown($"resized-{width}x{height}-steady");
        }
        // The small changes fit the shared image; the frames after a resize are swapped whole.
        if (shared) Assert.Subset(sharedSteps.ToHashSet(), new HashSet<string> { "move", "text" });
        else Assert.Empty(sharedSteps);
    }
}

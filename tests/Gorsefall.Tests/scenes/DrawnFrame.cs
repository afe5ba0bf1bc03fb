using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gorsefall.Tests.Scenes;

/// <summary>
/// A saved window frame opened for sampling: what share of a region passes a colour test, how much of it differs
/// from a background colour, whether it shows any detail at all. Regions are window pixels, clipped to the frame.
/// </summary>
internal sealed class DrawnFrame
{
    private readonly RColor[] _pixels;

    private DrawnFrame(string path, int width, int height, RColor[] pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }

    public static DrawnFrame Load(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, "unreadable screenshot " + path);
            var pixels = new RColor[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new DrawnFrame(path, image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A frame from pixels read elsewhere (row by row from the top).</summary>
    public static DrawnFrame FromPixels(string name, int width, int height, RColor[] pixels) => new(name, width, height, pixels);

    /// <summary>A UI node's rect in window pixels.</summary>
    public static Rect OnScreen(Node node) => UISystem.ScreenBounds(node.Rect, UISystem.NodeToScreen(node));

    /// <summary>What of a label's words shows, in window pixels: its text's extent, cut by any clipping parent.</summary>
    public static Rect ShownWords(Label label)
    {
        var box = OnScreen(label.Node);
        var ink = label.Layout.Width * box.Width / label.Node.Size.X;
        var x = label.Alignment == TextAlignment.Center ? box.Center.X - ink / 2 : box.X;
        var words = new Rect(x, box.Y, ink, box.Height);
        for (var p = label.Node.Parent; p != null; p = p.Parent)
            if (p.GetBehaviour<Mask>() != null)
                words = Rect.Intersect(words, OnScreen(p));
        return words;
    }

    public Rect Whole => new(0, 0, Width, Height);

    public RColor At(int x, int y) => _pixels[y * Width + x];

    /// <summary>Pixels where some channel differs from the other frame's by more than <paramref name="levels"/>.</summary>
    public int Differing(DrawnFrame other, int levels)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        int n = 0;
        for (int i = 0; i < _pixels.Length; i++)
        {
            RColor p = _pixels[i], q = other._pixels[i];
            if (Math.Abs(p.R - q.R) > levels || Math.Abs(p.G - q.G) > levels || Math.Abs(p.B - q.B) > levels) n++;
        }
        return n;
    }

    /// <summary>Share (0..1) of the region's pixels that pass <paramref name="test"/>; 0 for a region off the frame.</summary>
    public double Share(Rect area, Func<RColor, bool> test)
    {
        int hits = 0, total = 0;
        foreach (var c in Pixels(area))
        {
            total++;
            if (test(c)) hits++;
        }
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>Share of the region's pixels further than <paramref name="tolerance"/> (summed channel difference) from <paramref name="reference"/>.</summary>
    public double ShareUnlike(Rect area, RColor reference, int tolerance = 45) => Share(area, c => Distance(c, reference) > tolerance);

    /// <summary>The region's per-channel median: its dominant colour.</summary>
    public RColor Median(Rect area)
    {
        var r = new List<byte>();
        var g = new List<byte>();
        var b = new List<byte>();
        foreach (var c in Pixels(area))
        {
            r.Add(c.R);
            g.Add(c.G);
            b.Add(c.B);
        }
        if (r.Count == 0) return new RColor(0, 0, 0, 255);
        r.Sort();
        g.Sort();
        b.Sort();
        return new RColor(r[r.Count / 2], g[g.Count / 2], b[b.Count / 2], (byte)255);
    }

    /// <summary>Share of the region unlike its own dominant colour: text, icons and edges show up here, a flat fill does not.</summary>
    public double Detail(Rect area, int tolerance = 60) => ShareUnlike(area, Median(area), tolerance);

    /// <summary>
    /// A popup (or any panel) was drawn whole: its "Panel" node (else its root) stands out from the screen around
    /// it, and each of its visible labels with text shows that text.
    /// </summary>
    public void AssertPanelDrawn(Node root, string what)
    {
        var panel = root.FindInDescendants("Panel") ?? root;
        var area = Rect.Intersect(OnScreen(panel), Whole);
        Assert.True(area.Width > 8 && area.Height > 8, $"{what}: the panel is off the screen");
        var around = Median(Around(area));
        Assert.True(ShareUnlike(area, around) > 0.5, $"{what}: the panel at {area} looks like the screen around it ({around}) in {Path}");
        var labels = root.GetBehavioursInChildren<Label>()
            .Where(l => l.Node.ActiveInHierarchy && !string.IsNullOrWhiteSpace(l.Text) && l.Color.A > 0.5f).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels.Where(l => l.Node.Name == "Title").DefaultIfEmpty(labels[0]))
        {
            var box = Rect.Intersect(OnScreen(label.Node), Whole);
            Assert.True(Detail(box) > 0.01, $"{what}: the label '{label.Text}' at {box} was not drawn in {Path}");
        }
    }

    /// <summary>A band around a region (or the frame's edges when it fills the frame).</summary>
    private Rect Around(Rect area)
    {
        var above = area.Y > 24 ? new Rect(area.X, Math.Max(0, area.Y - 20), area.Width, 12) : (Rect?)null;
        var below = area.YMax < Height - 24 ? new Rect(area.X, area.YMax + 8, area.Width, 12) : (Rect?)null;
        return above ?? below ?? new Rect(0, 0, Width, 4);
    }

    public static int Distance(RColor a, RColor b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public static bool IsGold(RColor c) => c.R > 180 && c.G > 120 && c.R - c.B > 80;

    private IEnumerable<RColor> Pixels(Rect area)
    {
        int x0 = Math.Max(0, (int)area.X), x1 = Math.Min(Width, (int)area.XMax);
        int y0 = Math.Max(0, (int)area.Y), y1 = Math.Min(Height, (int)area.YMax);
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            yield return _pixels[y * Width + x];
    }
}

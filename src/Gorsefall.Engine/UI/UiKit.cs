using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;

namespace Gorsefall.Engine.UI;

/// <summary>A look for panels and buttons: the body gradient, its border and the label colour on it.</summary>
public readonly record struct PanelStyle(Color Top, Color Bottom, Color Border, Color Text, int Radius = 28, int BorderWidth = 4, bool Shadow = true)
{
    public static readonly PanelStyle Panel = new(Palette.PanelLight, Palette.Panel, Palette.PanelDark, Palette.Text);
    public static readonly PanelStyle Inset = new(Palette.PanelDark, Palette.PanelDark.Shade(-0.2f), Palette.Night, Palette.Text, 20, 3, false);
    public static readonly PanelStyle Gold = new(Color.FromHex("#FFD978"), Palette.GoldDark, Color.FromHex("#5A3210"), Color.FromHex("#3A1E08"), 30, 4);
    public static readonly PanelStyle Green = new(Palette.Leaf, Palette.LeafDark, Color.FromHex("#1D4A1E"), Palette.Text, 30, 4);
    public static readonly PanelStyle Blue = new(Palette.Sky, Palette.SkyDark, Color.FromHex("#163A5E"), Palette.Text, 30, 4);
    public static readonly PanelStyle Red = new(Color.FromHex("#F06A6A"), Color.FromHex("#A3283C"), Color.FromHex("#4E1020"), Palette.Text, 30, 4);
    public static readonly PanelStyle Header = new(Palette.PanelDark, Palette.Night, Palette.Night, Palette.Text, 0, 0, true);

    public Sprite Sprite => Sprites.Panel(Radius, Top, Bottom, Border, BorderWidth);
}

/// <summary>
/// Builders for the common widgets, so screens read as layout: each makes a node under a parent, placed
/// by anchors and pivot (canvas y down), with the behaviours a widget needs, and returns the main one.
/// </summary>
public static class UiKit
{
    /// <summary>The type scale, in reference pixels: body text never goes below <see cref="SmallSize"/>.</summary>
    public const float TitleSize = 64, HeadingSize = 44, BodySize = 36, SmallSize = 30;

    /// <summary>A node placed at <paramref name="position"/> from its anchor, sized <paramref name="size"/>.</summary>
    public static Node Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var n = new Node(name, parent) { AnchorMin = anchor, AnchorMax = anchor, Pivot = pivot ?? anchor, SizeDelta = size };
        n.AnchoredPosition = position;
        return n;
    }

    /// <summary>A node covering its parent, inset by the given margins.</summary>
    public static Node Fill(Node parent, string name, float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        var n = new Node(name, parent) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0.5f) };
        n.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        n.AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        return n;
    }

    /// <summary>A soft drop shadow under a rect, as a sibling drawn before it.</summary>
    public static Image Shadow(Node parent, Node over, int radius, float spread = 18, Vector2? offset = null, float alpha = 0.55f)
    {
        int blur = (int)spread;
        var n = new Node(over.Name + "Shadow", parent)
        {
            AnchorMin = over.AnchorMin, AnchorMax = over.AnchorMax, Pivot = over.Pivot,
            SizeDelta = over.SizeDelta + new Vector2(2 * blur, 2 * blur),
        };
        n.AnchoredPosition = over.AnchoredPosition + (offset ?? new Vector2(0, 10)) + new Vector2((over.Pivot.X - 0.5f) * 2 * blur, (over.Pivot.Y - 0.5f) * 2 * blur);
        n.SetSiblingIndex(over.GetSiblingIndex());
        var img = n.AddBehaviour<Image>();
        img.Sprite = Sprites.Shadow(radius, blur);
        img.Color = new Color(0.04f, 0.01f, 0.04f, alpha);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel (with its shadow when the style has one).</summary>
    public static Image Panel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, PanelStyle? style = null, Vector2? pivot = null)
    {
        var s = style ?? PanelStyle.Panel;
        var n = Rect(parent, name, anchor, position, size, pivot);
        if (s.Shadow) Shadow(parent, n, s.Radius + 6);
        var img = n.AddBehaviour<Image>();
        img.Sprite = s.Sprite;
        return img;
    }

    public static Label Text(Node parent, string name, string text, float size = 36, Color? color = null, TextAlignment align = TextAlignment.Center)
    {
        var n = Fill(parent, name);
        var l = n.AddBehaviour<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Palette.Text;
        l.Alignment = align;
        return l;
    }

    /// <summary>A label in a rect of its own.</summary>
    public static Label Text(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 rectSize,
        float size = 36, Color? color = null, TextAlignment align = TextAlignment.Center)
    {
        var n = Rect(parent, name, anchor, position, rectSize);
        var l = n.AddBehaviour<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Palette.Text;
        l.Alignment = align;
        return l;
    }

    /// <summary>A pressable panel with a bold caption.</summary>
    public static Button Button(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        PanelStyle? style = null, Action? onClick = null, float fontSize = 42)
    {
        var s = style ?? PanelStyle.Gold;
        var img = Panel(parent, name, anchor, position, size, s);
        var b = img.Node.AddBehaviour<Button>();
        var l = Text(img.Node, "Caption", caption, fontSize, s.Text);
        l.Bold = true;
        l.Underlay = s.Text.R + s.Text.G + s.Text.B > 1.5f ? new Color(0, 0, 0, 0.45f) : new Color(1, 1, 1, 0.3f);
        l.Node.SizeDelta = new Vector2(-24, -8);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal bar: a dark rounded track and a fill image whose amount shows the value.</summary>
    public static Image Bar(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float amount = 1)
    {
        var radius = (int)Math.Min(size.Y / 2, 40);
        var track = Rect(parent, name, anchor, position, size);
        var t = track.AddBehaviour<Image>();
        t.Sprite = Sprites.Panel(radius, Palette.Night, Palette.PanelDark, Palette.Night, 3);
        var f = Fill(track, "Fill", 5, 5, 5, 5).AddBehaviour<Image>();
        f.Sprite = Sprites.Panel(Math.Max(2, radius - 5), fill.Shade(0.35f), fill.Shade(-0.2f), Color.Clear, 0);
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = amount;
        f.RaycastTarget = false;
        return f;
    }

    /// <summary>
    /// A vertical scroll view: a masked viewport with a content node pinned to its top that a
    /// vertical layout group stacks rows into and a size fitter grows. Add rows under <see cref="ScrollView.Content"/>.
    /// </summary>
    public static ScrollView ScrollList(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 16, Padding? padding = null)
    {
        var view = Rect(parent, name, anchor, position, size);
        var bg = view.AddBehaviour<Image>();
        bg.Sprite = PanelStyle.Inset.Sprite;
        view.AddBehaviour<Mask>();
        var sv = view.AddBehaviour<ScrollView>();
        var content = new Node("Content", view) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, 0) };
        var group = content.AddBehaviour<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding ?? new Padding(16, 16, 16, 16);
        group.ChildControlWidth = group.ChildForceExpandWidth = true;
        content.AddBehaviour<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        sv.Content = content;
        return sv;
    }

    /// <summary>A slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float value = 0.5f)
    {
        var f = Bar(parent, name, anchor, position, size, fill);
        f.Type = ImageType.Sliced;
        var track = f.Node.Parent!;
        var area = Fill(track, "FillArea", 5, 5, 5, 5);
        f.Node.SetParent(area, false);
        f.Node.AnchorMin = Vector2.Zero;
        f.Node.AnchorMax = Vector2.One;
        f.Node.SizeDelta = Vector2.Zero;
        f.Node.AnchoredPosition = Vector2.Zero;
        var handleArea = Fill(track, "HandleArea", size.Y / 2, 0, size.Y / 2, 0);
        var handle = new Node("Handle", handleArea) { SizeDelta = new Vector2(size.Y + 20, 0), Pivot = new Vector2(0.5f, 0.5f) };
        handle.SizeDelta = new Vector2(size.Y + 16, 16);
        var hs = handle.AddBehaviour<Image>();
        hs.Sprite = Sprites.Circle();
        hs.Color = Palette.Parchment;
        hs.PreserveAspect = true;
        var s = track.AddBehaviour<Slider>();
        s.FillRect = f.Node;
        s.HandleRect = handle;
        s.Value = value;
        return s;
    }
}

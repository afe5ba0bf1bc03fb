using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// Builders in the game's one look (the style of <see cref="UIReferences"/>): panels, buttons, texts in the four
/// sizes, popups with their header and close button. Canvas y runs down; anchors (0, 0) are the top left.
/// </summary>
public static class UiLook
{
    public static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f),
        BottomCentre = new(0.5f, 1), LeftMiddle = new(0, 0.5f), RightMiddle = new(1, 0.5f), TopRight = new(1, 0);

    public static UiStyle Style => UIReferences.Instance.style;

    public static Label Text(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float? fontSize = null, Color? color = null, TextAlignment align = TextAlignment.Center, bool bold = false)
    {
        var l = UiKit.Text(parent, name, text, anchor, position, size, fontSize ?? Style.bodySize, color ?? Style.Text, align);
        l.Node.Pivot = anchor;
        l.Bold = bold;
        return l;
    }

    /// <summary>A label filling its parent (inset by the margins).</summary>
    public static Label FillText(Node parent, string name, string text, float? fontSize = null, Color? color = null,
        TextAlignment align = TextAlignment.Center, float margin = 0)
    {
        var n = UiKit.Fill(parent, name, margin, margin, margin, margin);
        var l = n.AddBehaviour<Label>();
        l.Text = text;
        l.FontSize = fontSize ?? Style.bodySize;
        l.Color = color ?? Style.Text;
        l.Alignment = align;
        return l;
    }

    public static Image Panel(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, PanelStyle? style = null) =>
        UiKit.Panel(parent, name, anchor, position, size, style ?? Style.Panel, anchor);

    public static Image Glyph(Node parent, string name, string glyph, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = UiKit.Rect(parent, name, anchor, position, size, anchor).AddBehaviour<Image>();
        img.Sprite = Sprites.Glyph(glyph);
        img.Color = color ?? Color.White;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A press-scaling button in a panel style, with a bold caption.</summary>
    public static CustomButton Button(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        PanelStyle? style = null, Action? onClick = null, float? fontSize = null)
    {
        var s = style ?? Style.Gold;
        var holder = UiKit.Rect(parent, name, anchor, position, size, anchor);
        UiKit.Shadow(holder, UiKit.Fill(holder, "Body"), s.Radius + 6, 14, new Vector2(0, 8), 0.5f).Node.SetAsFirstSibling();
        var body = holder.Find("Body")!;
        var img = body.AddBehaviour<Image>();
        img.Sprite = s.Sprite;
        var label = FillText(body, "Caption", caption, fontSize ?? Style.headingSize, s.Text);
        label.Bold = true;
        label.Underlay = s.Text.R + s.Text.G + s.Text.B > 1.5f ? new Color(0, 0, 0, 0.45f) : new Color(1, 1, 1, 0.3f);
        label.Node.SizeDelta = new Vector2(-28, -8);
        var hit = holder.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var b = holder.AddBehaviour<CustomButton>();
        b.scaleGo = holder;
        b.mainImage = img;
        b.text = label;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Makes a whole tile pressable: a clear hit area over it and a button that scales <paramref name="scaled"/>
    /// (the tile itself unless given).
    /// </summary>
    public static CustomButton PressArea(Node node, Action onClick, Node? scaled = null)
    {
        var hit = node.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = node.AddBehaviour<CustomButton>();
        button.scaleGo = scaled ?? node;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round glyph button (close, info, stars).</summary>
    public static CustomButton RoundButton(Node parent, string name, string glyph, Vector2 anchor, Vector2 position, float size,
        Color body, Color glyphColor, Action? onClick = null)
    {
        var holder = UiKit.Rect(parent, name, anchor, position, new Vector2(size, size), anchor);
        var disc = holder.AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel((int)(size / 2) - 2, body.Shade(0.25f), body.Shade(-0.25f), body.Shade(-0.6f), 4);
        var g = Glyph(holder, "Glyph", glyph, Centre, Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f), glyphColor);
        g.Node.Pivot = Centre;
        var b = holder.AddBehaviour<CustomButton>();
        b.scaleGo = holder;
        b.mainImage = disc;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The frame of a popup: a root covering the screen with the popup behaviour, a content group (faded and scaled
    /// by the open and close animations) holding a rounded panel with a header ribbon, the title and a close button.
    /// Returns the popup; <paramref name="body"/> is the panel's inner area below the header.
    /// </summary>
    public static T Popup<T>(string name, string title, Vector2 size, out Node body, bool closeButton = true) where T : CustomPopup, new()
    {
        var root = new Node(name);
        root.Stretch();
        var popup = root.AddBehaviour<T>();
        var content = UiKit.Rect(root, "Content", Centre, Vector2.Zero, size, Centre);
        var cg = content.AddBehaviour<CanvasGroup>();
        cg.Alpha = 0;
        popup.cg = cg;
        var panel = UiKit.Panel(content, "Panel", TopLeft, Vector2.Zero, size, Style.Panel, TopLeft);
        // The panel catches presses so a tap on it never reaches the dim layer.
        panel.RaycastTarget = true;
        var header = UiKit.Panel(panel.Node, "Header", TopCentre, new Vector2(0, -34), new Vector2(size.X * 0.72f, 104), Style.Header, TopCentre);
        var titleLabel = FillText(header.Node, "Title", title, Style.titleSize, Style.Accent);
        titleLabel.Bold = true;
        titleLabel.BestFit = true;
        titleLabel.MinSize = Style.headingSize;
        titleLabel.MaxSize = Style.titleSize;
        titleLabel.Node.SizeDelta = new Vector2(-40, -10);
        titleLabel.Underlay = new Color(0, 0, 0, 0.6f);
        if (closeButton)
            popup.closeButton = RoundButton(panel.Node, "Close", "✖", TopRight, new Vector2(22, -22), 96, Style["redTop"], Style.Text, popup.Close);
        body = UiKit.Fill(panel.Node, "Body", 48, 100, 48, 44);
        return popup;
    }

    /// <summary>A popup's title label (to change it after building).</summary>
    public static Label? TitleOf(CustomPopup popup) => popup.Node.FindInDescendants("Title")?.GetBehaviour<Label>();
}

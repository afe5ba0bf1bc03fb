using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>
/// The battle popups' look: card level colours and draft card faces, relic and event glyphs, and builders for the
/// popup frame, ribbons and buttons, so every battle popup shares one language.
/// </summary>
public static class PopupLook
{
    public static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);

    /// <summary>A card level's colour, from the interface's reference table.</summary>
    public static Color LevelColor(int level) => UIReferences.Instance.GetRarityColor(Math.Max(0, level));

    /// <summary>The highlight colour of tutorial texts as eight hex digits.</summary>
    public static string HighlightHex => UIReferences.Instance.TextHighlightColor.ToHexRgba();

    public static Sprite DraftBg(int level) => UIReferences.Instance.GetDraftBg(Math.Max(0, level));

    public static Sprite DraftTitleBg(int level) => UIReferences.Instance.GetDraftTitleBg(Math.Max(0, level));

    public static Sprite DraftInnerBg(int level) => UIReferences.Instance.GetDraftInnerBg(Math.Max(0, level));

    // ----- glyphs -----

    // The relics' own icon recipes, so every screen draws the glyph and colour authored for the relic.
    static Dictionary<string, Gameplay.RelicIcon>? _relicIcons;
    static Dictionary<string, Gameplay.RelicIcon> RelicIcons => _relicIcons ??= Gameplay.RelicIcon.LoadAll();

    /// <summary>The relic's icon: its recipe's glyph (the font check covers content glyphs); an unknown key a star.</summary>
    public static Sprite RelicIcon(string? key) =>
        Sprites.Glyph(key != null && RelicIcons.TryGetValue(key, out var g) ? g.glyph : "✦");

    public static Color RelicTint(string? key) =>
        key != null && RelicIcons.TryGetValue(key, out var g) && Color.TryParseHex(g.color, out var c) ? c : Palette.Gold;

    static readonly Dictionary<string, string> EventGlyphs = new()
    {
        ["cart"] = "⚖", ["droplet"] = "❄", ["altar"] = "⛨", ["dice"] = "◆", ["anvil"] = "⚒", ["arrows"] = "➤", ["book"] = "¶",
        ["chest"] = "◈", ["staff"] = "✦", ["horns"] = "♛", ["swords"] = "⚔", ["well"] = "○", ["fangs"] = "▼", ["banner"] = "⚑",
        ["cave"] = "▲", ["card"] = "♠", ["cauldron"] = "⚜", ["flame"] = "☀", ["map"] = "⌂", ["bridge"] = "⚓", ["skull"] = "☠",
        ["potion"] = "✚", ["signpost"] = "⚐",
    };

    public static Sprite EventGlyph(string? key) =>
        Sprites.Glyph(key != null && EventGlyphs.TryGetValue(key, out var g) && HasGlyph(g) ? g : "✶");

    static bool HasGlyph(string glyph) => glyph.Length > 0 && Array.BinarySearch(Fonts.Codepoints, char.ConvertToUtf32(glyph, 0)) >= 0;

    // ----- builders -----

    /// <summary>A popup root over the whole canvas with its content group and a framed panel of <paramref name="size"/>.</summary>
    public static (Node Root, T Popup, Image Panel) Frame<T>(string name, Vector2 size, float y = 0, bool closeOnFader = false) where T : CustomPopup, new()
    {
        var root = new Node(name);
        root.Stretch();
        var popup = root.AddBehaviour<T>();
        popup.closeWhenClickedFader = closeOnFader;
        var content = UiKit.Fill(root, "Content");
        var cg = content.AddBehaviour<CanvasGroup>();
        cg.Alpha = 0;
        popup.cg = cg;
        var style = UiLook.Style.Panel with { Radius = 44, BorderWidth = 6 };
        var panel = UiKit.Panel(content, "Panel", Centre, new Vector2(0, y), size, style);
        panel.RaycastTarget = true;
        return (root, popup, panel);
    }

    /// <summary>Makes a framed panel <paramref name="change"/> taller (shorter when negative) about its centre; its drop
    /// shadow, a sibling of its own size, follows.</summary>
    public static void GrowPanel(Node panel, float change)
    {
        if (change == 0) return;
        foreach (var node in new[] { panel, panel.Parent?.Find(panel.Name + "Shadow") })
            if (node != null) node.SizeDelta += new Vector2(0, change);
    }

    /// <summary>A ribbon banner with a bold title across the top edge of a panel.</summary>
    public static Label Ribbon(Node panel, string text, Color color, float width = 640, float y = -46)
    {
        var ribbon = UiKit.Panel(panel, "Ribbon", TopCentre, new Vector2(0, y), new Vector2(width, 112),
            new PanelStyle(color.Shade(0.25f), color.Shade(-0.35f), color.Shade(-0.7f), Palette.Text, 30, 5));
        foreach (var side in new[] { -1, 1 })
        {
            var tail = UiKit.Rect(ribbon.Node.Parent!, "RibbonTail" + (side < 0 ? "L" : "R"), TopCentre, new Vector2(side * (width / 2 + 18), y + 30), new Vector2(90, 80)).AddBehaviour<Image>();
            tail.Sprite = Sprites.Panel(18, color.Shade(-0.4f), color.Shade(-0.6f), color.Shade(-0.75f), 4);
            tail.Node.SetSiblingIndex(ribbon.Node.GetSiblingIndex() - 1);
        }
        var label = UiKit.Text(ribbon.Node, "Title", text, 58, Palette.Text);
        label.Bold = true;
        label.Underlay = new Color(0.1f, 0.03f, 0.03f, 0.7f);
        label.UnderlayOffset = new Vector2(0, 5);
        return label;
    }

    /// <summary>A pressable button on the popup kit's button (press scale, input block, click sound).</summary>
    public static CustomButton Button(Node parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        PanelStyle style, Action? onClick = null, float fontSize = 44)
    {
        var img = UiKit.Panel(parent, name, anchor, position, size, style);
        var button = img.Node.AddBehaviour<CustomButton>();
        button.mainImage = img;
        button.scaleGo = img.Node;
        var label = UiKit.Text(img.Node, "Caption", caption, fontSize, style.Text);
        label.Bold = true;
        label.Underlay = style.Text.R + style.Text.G + style.Text.B > 1.5f ? new Color(0, 0, 0, 0.45f) : new Color(1, 1, 1, 0.3f);
        label.Node.SizeDelta = new Vector2(-24, -8);
        button.text = label;
        if (onClick != null) button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>A small round badge with a glyph (the ad marker, the reroll mark).</summary>
    public static Image Badge(Node parent, string name, string glyph, Vector2 anchor, Vector2 position, float size, Color fill, Color ink)
    {
        var disc = UiKit.Rect(parent, name, anchor, position, new Vector2(size, size)).AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel((int)(size / 2), fill.Shade(0.25f), fill.Shade(-0.3f), fill.Shade(-0.65f), 4);
        disc.RaycastTarget = false;
        var g = UiKit.Fill(disc.Node, "Glyph", size * 0.2f, size * 0.2f, size * 0.2f, size * 0.2f).AddBehaviour<Image>();
        g.Sprite = Sprites.Glyph(glyph);
        g.Color = ink;
        g.PreserveAspect = true;
        g.RaycastTarget = false;
        return disc;
    }
}

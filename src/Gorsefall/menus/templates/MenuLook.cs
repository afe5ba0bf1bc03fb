using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;

namespace UI.Meta;

/// <summary>
/// The menu screens' shared look on top of the battle screens' kit: panel areas, section titles, cost chips and
/// the glyphs the menus draw (each checked against the UI font by a test).
/// </summary>
public static class MenuLook
{
    public static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f),
        BottomCentre = new(0.5f, 1), LeftMiddle = new(0, 0.5f), RightMiddle = new(1, 0.5f), TopRight = new(1, 0);

    public static UiStyle Style => UiLook.Style;

    /// <summary>Navigation icons, by panel index.</summary>
    public static readonly string[] NavGlyphs = ["⌂", "♛", "⚔", "⚜", "✶"];
    public const string PowerGlyph = "⚔", LockGlyph = "✖", CheckGlyph = "✔", ArrowGlyph = "▲", SelectedGlyph = "✔", InfoGlyph = "✦";

    /// <summary>Every symbol the menus draw as text or glyph sprite.</summary>
    public static IEnumerable<string> Glyphs => NavGlyphs.Concat([PowerGlyph, LockGlyph, CheckGlyph, ArrowGlyph, SelectedGlyph, InfoGlyph, "▶", "⟳"]);

    /// <summary>A balance's glyph and tint from the reward references.</summary>
    public static (Sprite Icon, Color Tint) BalanceIcon(BalanceType type)
    {
        var entry = RewardItemReferences.Instance.GetReference(type);
        return (entry.Icon, entry.IconColor);
    }

    public static Image Image(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color? color = null, Vector2? pivot = null)
    {
        var img = UiKit.Rect(parent, name, anchor, position, size, pivot ?? anchor).AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A soft coloured glow (no hit area).</summary>
    public static Image Glow(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        Image(parent, name, anchor, position, size, Sprites.Shadow((int)(Math.Min(size.X, size.Y) / 2.4f), (int)(Math.Min(size.X, size.Y) / 3.4f)), color, Centre);

    /// <summary>A bold title with a dark underlay.</summary>
    public static Label Title(Node parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float? fontSize = null, Color? color = null)
    {
        var l = UiLook.Text(parent, name, text, anchor, position, size, fontSize ?? Style.titleSize, color ?? Style.Text, TextAlignment.Center, true);
        l.Underlay = new Color(0.05f, 0.02f, 0.04f, 0.7f);
        l.UnderlayOffset = new Vector2(0, 4);
        return l;
    }

    /// <summary>A rounded panel inside a holder of its own, so hiding the holder hides the panel's shadow with it.</summary>
    public static Image Plate(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, PanelStyle style)
    {
        var holder = UiKit.Rect(parent, name, anchor, position, size, anchor);
        return UiKit.Panel(holder, "Body", TopLeft, Vector2.Zero, size, style, TopLeft);
    }

    /// <summary>The face of a button shown disabled: the same rounded body, greyed.</summary>
    public static Sprite DisabledButton => Sprites.Panel(Style.buttonRadius, Color.FromHex("#8E8494"), Color.FromHex("#5C5264"), Color.FromHex("#3A3242"), 5);

    /// <summary>A small red notification dot.</summary>
    public static Image Dot(Node parent, string name, Vector2 anchor, Vector2 position, float size = 44)
    {
        var dot = Image(parent, name, anchor, position, new Vector2(size, size), Sprites.Panel((int)(size / 2), Style["redTop"].Shade(0.2f), Style["redBottom"], Style["redBorder"], 3));
        Image(dot.Node, "Mark", Centre, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), Sprites.Glyph("!"), Style.Text, Centre);
        return dot;
    }

    /// <summary>A currency amount chip: the balance's glyph followed by the amount.</summary>
    public static Label CostChip(Node parent, string name, BalanceType type, Vector2 anchor, Vector2 position, Vector2 size, float? fontSize = null)
    {
        var holder = UiKit.Rect(parent, name, anchor, position, size, anchor);
        var (icon, tint) = BalanceIcon(type);
        Image(holder, "Icon", LeftMiddle, new Vector2(0, 0), new Vector2(size.Y, size.Y), icon, tint, LeftMiddle).PreserveAspect = true;
        var l = UiLook.Text(holder, "Amount", "", LeftMiddle, new Vector2(size.Y + 8, 0), new Vector2(size.X - size.Y - 8, size.Y), fontSize ?? Style.headingSize, Style.Text, TextAlignment.Left, true);
        l.Node.Pivot = LeftMiddle;
        return l;
    }

    /// <summary>A centred grid of reward tiles, <paramref name="columns"/> to a row.</summary>
    public static Node RewardGrid(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int columns = 4, float rowSpacing = 20)
    {
        var grid = UiKit.Rect(parent, name, anchor, position, size, anchor);
        var g = grid.AddBehaviour<GridLayoutGroup>();
        g.CellSize = WidgetTemplates.TileSize;
        g.Spacing = new Vector2(20, rowSpacing);
        g.ChildAlignment = TextAlignment.Center;
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = columns;
        g.AlignLastRow = true;
        return grid;
    }
}

/*
 * Builds the node trees of the shared widgets in code and wires their parts into the behaviours
 * that fill them later. The reward tiles start from Tile, which makes the common children, and
 * Markers, which adds the state overlays; the card rows embed UnitIcon, whose three badges come
 * from Badge. The builders leave texts empty or neutral, and the behaviours' Initialize methods
 * supply the content. Colours and sizes come from the UIReferences instance, so it must exist
 * before a builder is called.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.UiLook;

namespace UI;

/// <summary>The templates of the shared widgets: reward tiles, the card icon, card rows and the keyword box.</summary>
public static class WidgetTemplates
{
    public const string CurrencyRewardItemName = "CurrencyRewardItem";
    public const string ChampionRewardItemName = "ChampionRewardItem";
    public const string RandomChampionRewardItemName = "RandomChampionRewardItem";

    /// <summary>Makes the tile templates nameable by the reference tables.</summary>
    public static void Register()
    {
        // Passes the builder methods themselves without calling them, so registering does not yet
        // need the style.
        Templates.Register(CurrencyRewardItemName, CurrencyRewardItem);
        Templates.Register(ChampionRewardItemName, ChampionRewardItem);
        Templates.Register(RandomChampionRewardItemName, RandomChampionRewardItem);
    }

    public static readonly Vector2 TileSize = new(200, 200);

    /// <summary>
    /// Creates the children in the order Bg, Icon, Amount, Button; ChampionRewardItem relies on
    /// those positions when it inserts a layer. The button node gets only a hit area here, because
    /// the caller must first add the item whose OnClick it will call.
    /// </summary>
    private static (Node root, Image bg, Image icon, Label amount, Node button) Tile(string name)
    {
        var root = new Node(name) { SizeDelta = TileSize };
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        var icon = UiKit.Rect(root, "Icon", Centre, new Vector2(0, -14), new Vector2(130, 130), Centre).AddBehaviour<Image>();
        icon.RaycastTarget = false;
        var amount = Text(root, "Amount", "", BottomCentre, new Vector2(0, -10), new Vector2(190, 52), Style.headingSize, Style.Text, TextAlignment.Center, true);
        amount.Underlay = new Color(0, 0, 0, 0.75f);
        amount.UnderlayOffset = new Vector2(0, 4);
        var button = UiKit.Fill(root, "Button");
        var hit = button.AddBehaviour<Image>();
        // Invisible, but it gives the button an area that can be pressed.
        hit.Color = Color.Clear;
        return (root, bg, icon, amount, button);
    }

    /// <summary>
    /// Fills the marker fields that RewardItem.ToggleFeatures switches. Call it after Tile, so the
    /// markers follow the tile's own children and lie over them.
    /// </summary>
    private static void Markers(RewardItem item, Node root)
    {
        // Negative margins push the outline outside the tile: 8 on each side makes 216 around a
        // 200 tile.
        var highlight = UiKit.Fill(root, "Highlight", -8, -8, -8, -8).AddBehaviour<Image>();
        highlight.Sprite = Sprites.Outline(34, 6);
        highlight.Color = Style.Accent;
        highlight.RaycastTarget = false;
        item.highlightGo = highlight.Node;
        var lockImg = Glyph(root, "Lock", "⚿", Centre, Vector2.Zero, new Vector2(90, 90), Style.Text);
        // Replaces the glyph given at creation, so the lock marker is drawn as ✖.
        lockImg.Sprite = Sprites.Glyph("✖");
        lockImg.Node.Pivot = Centre;
        item.lockGo = lockImg.Node;
        // Pivot and anchor are both the top right corner, so the offset moves the dot 10 right and
        // 10 up, partly outside the tile.
        var dot = UiKit.Rect(root, "Dot", TopRight, new Vector2(10, -10), new Vector2(40, 40), TopRight).AddBehaviour<Image>();
        dot.Sprite = Sprites.Circle();
        dot.Color = Style["redTop"];
        item.notificationGo = dot.Node;
        var claimed = Glyph(root, "Claimed", "✔", Centre, Vector2.Zero, new Vector2(110, 110), Style["greenTop"]);
        claimed.Node.Pivot = Centre;
        item.claimedGo = claimed.Node;
    }

    public static Node CurrencyRewardItem()
    {
        var (root, bg, icon, amount, button) = Tile("CurrencyRewardItem");
        var item = root.AddBehaviour<CurrencyRewardItem>();
        item.bg = bg;
        item.icon = icon;
        item.amountTmp = amount;
        item.buttonGo = button;
        Markers(item, root);
        // The button sits on its own child node, so RewardItem.ToggleButton can switch off
        // pressing while the tile stays visible. The scale target is the root, so the whole tile
        // reacts to a press.
        var b = button.AddBehaviour<CustomButton>();
        b.scaleGo = root;
        b.onClick.AddListener(item.OnClick);
        return root;
    }

    public static Node RandomChampionRewardItem()
    {
        // Same tree and same CurrencyRewardItem behaviour as the currency tile; only the node name
        // differs.
        var root = CurrencyRewardItem();
        root.Name = "RandomChampionRewardItem";
        return root;
    }

    public static Node ChampionRewardItem()
    {
        var (root, bg, icon, amount, button) = Tile("ChampionRewardItem");
        var item = root.AddBehaviour<ChampionRewardItem>();
        item.championBg = bg;
        var iconBg = UiKit.Rect(root, "IconBg", Centre, new Vector2(0, -14), new Vector2(150, 150), Centre).AddBehaviour<Image>();
        // Index 1 lies between Bg at 0 and Icon, which moves to 2. Left at the end, this 150
        // square would cover the 130 icon.
        iconBg.Node.SetSiblingIndex(1);
        iconBg.RaycastTarget = false;
        item.iconBg = iconBg;
        item.icon = icon;
        item.amountTmp = amount;
        item.buttonGo = button;
        Markers(item, root);
        var b = button.AddBehaviour<CustomButton>();
        b.scaleGo = root;
        b.onClick.AddListener(item.OnClick);
        return root;
    }

    /// <summary>A card icon of <paramref name="size"/> with its badges (attack, shield, cooldown).</summary>
    public static UnitIcon UnitIcon(Node parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiKit.Rect(parent, name, anchor, position, new Vector2(size, size), anchor);
        var shadow = UiKit.Shadow(root, UiKit.Fill(root, "Bg"), 30, 14, new Vector2(0, 8), 0.6f);
        // Siblings draw in order, so the shadow has to come before Bg to appear behind it.
        shadow.Node.SetAsFirstSibling();
        var icon = root.AddBehaviour<UnitIcon>();
        icon.shadowObj = shadow.Node;
        icon.bg = root.Find("Bg")!.AddBehaviour<Image>();
        // The margins take 0.36 of the size in both directions, leaving a square of 0.64, set
        // slightly high: a 220 icon gets a glyph area of about 141.
        var glyph = UiKit.Fill(root, "Icon", size * 0.18f, size * 0.16f, size * 0.18f, size * 0.2f).AddBehaviour<Image>();
        glyph.RaycastTarget = false;
        icon.icon = glyph;
        var plus = Text(root, "Plus", "+", TopRight, new Vector2(-8, 2), new Vector2(50, 50), Style.headingSize, Style.Accent, TextAlignment.Center, true);
        icon.plusGo = plus.Node;
        // One parent for the three badges: UnitIcon hides them together through it, and
        // EffectValue rebuilds its layout.
        var badges = UiKit.Fill(root, "Badges");
        var ev = badges.AddBehaviour<EffectValue>();
        ev.mainRt = badges;
        (ev.attackRt, ev.attackTmp) = Badge(badges, "Attack", "⚔", new Vector2(0, 1), Style["redTop"], size);
        (ev.shieldRt, ev.shieldTmp) = Badge(badges, "Shield", "◈", new Vector2(1, 1), Style["blueTop"], size);
        (ev.cdRt, ev.cdTmp) = Badge(badges, "Cooldown", "↻", new Vector2(1, 0), Style["goldBottom"], size);
        icon.effectValue = ev;
        return icon;
    }

    private static (Node, Label) Badge(Node parent, string name, string glyph, Vector2 corner, Color color, float size)
    {
        // Badges scale with the icon but stop at 56 so the number stays readable: size 220 gives
        // 79.2, while size 112 would give 40.3 and gets 56.
        var d = Math.Max(56, size * 0.36f);
        // The pivot equals the corner, and the offset pulls the badge inward by 0.15 of d on both
        // axes. For the bottom left corner (0, 1) and d = 79.2 that is 11.9 right and 11.9 up, as
        // y runs down.
        var n = UiKit.Rect(parent, name, corner, new Vector2((corner.X - 0.5f) * -d * 0.3f, (corner.Y - 0.5f) * -d * 0.3f), new Vector2(d * 1.5f, d), new Vector2(corner.X, corner.Y));
        var img = n.AddBehaviour<Image>();
        img.Sprite = Sprites.Panel((int)(d / 2) - 2, color.Shade(0.2f), color.Shade(-0.3f), color.Shade(-0.65f), 3);
        var l = FillText(n, "Value", "", Math.Max(UiStyle.MinimumTextSize, d * 0.56f), Style.Text);
        l.Bold = true;
        // A value stays on one line ("176K", never "176" over "K"); long ones shrink to the smallest size first.
        l.Wrap = false;
        l.BestFit = true;
        l.MinSize = UiStyle.MinimumTextSize;
        // The starting size is the upper limit, so fitting can only shrink the text.
        l.MaxSize = l.FontSize;
        l.Node.SizeDelta = new Vector2(-10, 0);
        _ = glyph;
        return (n, l);
    }

    /// <summary>The card row: icon, "LVL n  Name", rarity and the rules text.</summary>
    public static Node UnitInfoRow(float width)
    {
        var root = new Node("UnitInfo") { SizeDelta = new Vector2(width, 300) };
        var info = root.AddBehaviour<UnitInfo>();
        // The 220 icon plus a gap of 30 gives the 250 where the text column starts. The
        // description box ends at 128 + 172 = 300, the row height, so change these together.
        info.unitIcon = UnitIcon(root, "UnitIcon", TopLeft, Vector2.Zero, 220);
        info.titleTmp = Text(root, "Title", "", TopLeft, new Vector2(250, 6), new Vector2(width - 250, 64), Style.headingSize, Style.Text, TextAlignment.Left, true);
        info.rarityTmp = Text(root, "Rarity", "", TopLeft, new Vector2(250, 72), new Vector2(width - 250, 44), Style.smallSize, Style.TextDim, TextAlignment.Left);
        var desc = UiLook.Panel(root, "DescBg", TopLeft, new Vector2(250, 128), new Vector2(width - 250, 172), Style.Inset);
        info.descBg = desc;
        info.descTmp = FillText(desc.Node, "Desc", "", Style.bodySize, Style.Text, TextAlignment.Left, 18);
        info.descTmp.LineSpacing = 1.15f;
        // Has no listener yet; UnitInfoBase.Initialize adds one when it is given a click action.
        info.button = root.AddBehaviour<CustomButton>();
        info.cg = root.AddBehaviour<CanvasGroup>();
        return root;
    }

    /// <summary>The compact card row of a card toast: a plate with the icon, "LVL n  Name" and the rarity, 140 px tall.</summary>
    public static Node CardToastRow(float width)
    {
        var root = new Node("CardToast") { SizeDelta = new Vector2(width, 140) };
        root.AddBehaviour<Image>().Sprite = Style.Panel.Sprite;
        var info = root.AddBehaviour<UnitInfo>();
        // A 112 icon centred in 140 leaves 14 above and below, matching the left inset. Texts
        // start at 142, which is 14 + 112 + a gap of 16. With no description or button assigned,
        // UnitInfo skips those parts.
        info.unitIcon = UnitIcon(root, "UnitIcon", new Vector2(0, 0.5f), new Vector2(14, 0), 112);
        info.unitIcon.Node.Pivot = new Vector2(0, 0.5f);
        info.titleTmp = Text(root, "Title", "", TopLeft, new Vector2(142, 20), new Vector2(width - 160, 56), Style.headingSize, Style.Text, TextAlignment.Left, true);
        info.titleTmp.BestFit = true;
        info.titleTmp.MaxSize = Style.headingSize;
        info.rarityTmp = Text(root, "Rarity", "", TopLeft, new Vector2(142, 80), new Vector2(width - 160, 40), Style.smallSize, Style.TextDim, TextAlignment.Left);
        info.cg = root.AddBehaviour<CanvasGroup>();
        return root;
    }

    /// <summary>A keyword box: the keyword in the keyword colour over its explanation.</summary>
    public static Node ExtraInfoBox()
    {
        var root = new Node("ExtraInfoBox") { SizeDelta = new Vector2(0, 150) };
        var bg = root.AddBehaviour<Image>();
        bg.Sprite = Style.Inset.Sprite;
        var box = root.AddBehaviour<ExtraInfoBox>();
        box.titleTmp = Text(root, "Title", "", TopLeft, new Vector2(24, 12), new Vector2(700, 48), Style.bodySize, UIReferences.Instance.KeywordColor, TextAlignment.Left, true);
        // The top margin of 62 clears the title, which ends at 12 + 48 = 60.
        var desc = UiKit.Fill(root, "Description", 24, 62, 24, 12).AddBehaviour<Label>();
        desc.FontSize = Style.smallSize;
        desc.Color = Style.TextDim;
        desc.Alignment = TextAlignment.TopLeft;
        box.descriptionTmp = desc;
        // Repeats the root's height for layout groups, so change both together.
        root.AddBehaviour<LayoutElement>().PreferredHeight = 150;
        return root;
    }
}

/*
 * Builds the node trees of the battle pass track popup, its level rows and the purchase popup, and
 * stores the parts that change in fields of the behaviours on them. Level, XP and price texts
 * start empty and bars start at zero, to be written later through those fields. The track popup
 * does not build its rows or the purchase popup itself: it receives their builder methods as
 * templates. Rows belong in the scrolling content, below a head whose pieces are placed by hand
 * and left out of the list's layout.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The battle pass track popup, its level rows and the purchase popup.</summary>
public static class BattlePassTemplates
{
    /// <summary>
    /// The top edge of the first row, half a row above FirstRowY; the list's top padding uses the
    /// same value, so the first row's centre lands on FirstRowY. The types need their full names
    /// because this class has a method called BattlePassPopup, which hides the type in an
    /// expression.
    /// </summary>
    public const float Width = 864, HeaderHeight = global::UI.Meta.BattlePassPopup.FirstRowY - global::UI.Meta.BattlePassPopup.RowHeight / 2;
    public static readonly Color PassColor = Color.FromHex("#FFD24D"), XpColor = Color.FromHex("#9B7BFF");

    public static Node BattlePassPopup()
    {
        var popup = UiLook.Popup<BattlePassPopup>("BattlePassPopup", "Battle Pass", new Vector2(960, 1640), out var body);
        // The XP toward the next level, or the extra bar once the track is maxed.
        var notMaxed = UiKit.Panel(body, "Progress", TopCentre, new Vector2(0, 4), new Vector2(Width, 150), Style.Inset, TopCentre);
        popup.xpNotMaxedGo = notMaxed.Node;
        var badge = Image(notMaxed.Node, "Level", LeftMiddle, new Vector2(20, 0), new Vector2(116, 116), Sprites.Panel(58, PassColor, Style["goldBottom"], Style["goldBorder"], 4), null, LeftMiddle);
        popup.levelTmp = UiLook.FillText(badge.Node, "Text", "", Style.titleSize, Style["goldText"]);
        popup.levelTmp.Bold = true;
        UiLook.Text(notMaxed.Node, "Caption", "Next level", TopLeft, new Vector2(160, 18), new Vector2(400, 44), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.levelFill = UiKit.Bar(notMaxed.Node, "Bar", TopLeft, new Vector2(160, 70), new Vector2(660, 52), XpColor, 0);
        // The text hangs from the fill's parent, the bar itself, so it is laid out against the
        // whole bar and not against the filled part.
        popup.xpTmp = UiLook.FillText(popup.levelFill.Node.Parent!, "Xp", "", Style.bodySize, Style.Text);
        popup.xpTmp.Bold = true;
        // Same place and size as the Progress panel: the two are alternatives, and the popup
        // switches between them through xpNotMaxedGo and xpMaxedGo.
        var maxed = UiKit.Panel(body, "Maxed", TopCentre, new Vector2(0, 4), new Vector2(Width, 150), Style.Inset, TopCentre);
        popup.xpMaxedGo = maxed.Node;
        UiLook.Text(maxed.Node, "Caption", "Extra rewards", TopLeft, new Vector2(30, 18), new Vector2(400, 44), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.extraRewardFill = UiKit.Bar(maxed.Node, "Bar", TopLeft, new Vector2(30, 70), new Vector2(500, 52), PassColor, 0);
        popup.extraRewardXpTmp = UiLook.FillText(popup.extraRewardFill.Node.Parent!, "Xp", "", Style.bodySize, Style.Text);
        popup.extraRewardXpTmp.Bold = true;
        var extra = UiLook.Button(maxed.Node, "ExtraClaim", "", RightMiddle, new Vector2(-20, 0), new Vector2(260, 104), Style.Green, popup.ExtraClaim, Style.headingSize - 8);
        popup.extraClaimTmp = extra.text;
        popup.extraClaimGo = extra.Node;
        maxed.Node.SetActive(false);

        // Starts at 174, which leaves 20 below the 150 high panel placed at 4. The top padding of
        // HeaderHeight keeps the rows clear of the head.
        var list = UiKit.ScrollList(body, "Track", TopCentre, new Vector2(0, 174), new Vector2(Width, 1320), 0, new Padding(0, 0, HeaderHeight, 30));
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        var content = list.Content!;
        // Lets the list size its children by their layout elements, which is where a row states
        // its height.
        content.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        popup.scrollRect = list;
        popup.itemParent = content;

        // The track's head: the two columns and the prompt to open the paid side.
        Ignored(UiLook.Text(content, "FreeTitle", "FREE", TopLeft, new Vector2(40, HeaderHeight - 70), new Vector2(300, 56), Style.headingSize, Style.Text, TextAlignment.Center, true).Node);
        // The titles start 70 above the first row and are 56 high, so 14 remain under them. The
        // plates end 90 above that row, 20 before the titles begin.
        Ignored(UiLook.Text(content, "PassTitle", "PASS", TopRight, new Vector2(-40, HeaderHeight - 70), new Vector2(300, 56), Style.headingSize, PassColor, TextAlignment.Center, true).Node);
        var activate = HeadPlate(content, "Activate", Color.FromHex("#6A3FA0"), Color.FromHex("#2C1A4A"), "Unlock the Pass", 40);
        UiLook.Button(activate, "Open", "Unlock", BottomCentre, new Vector2(110, -40), new Vector2(300, 110), Style.Gold, popup.OpenPurchasePopup, Style.headingSize - 2);
        popup.purchasePopup = PopupTemplate.Of<BattlePassPurchasePopup>(BattlePassPurchasePopup);
        // HeadPlate returns the plate, but its parent is what gets hidden: switching off the plate
        // alone would leave its shadow behind.
        popup.activateGo = activate.Parent;
        // Once bought, the prompt's place says the pass is working.
        popup.activeGo = HeadPlate(content, "Active", Color.FromHex("#4A3A1E"), Color.FromHex("#2A1F10"), "Pass Unlocked", 110).Parent;
        popup.activeGo!.SetActive(false);

        // Begins at the first row's top edge with no height; the popup sets the length through
        // barRt.
        var bar = UiKit.Rect(content, "Bar", TopCentre, new Vector2(0, HeaderHeight), new Vector2(30, 0), TopCentre);
        Ignored(bar);
        bar.AddBehaviour<Image>().Sprite = Sprites.Panel(15, Palette.Night, Palette.PanelDark, Palette.Night, 3);
        // Inset by 4 on each side, the fill is 22 wide in a bar of 30. The corner radii of 11 and
        // 15 are half those widths, which rounds the ends fully.
        var fill = UiKit.Fill(bar, "Fill", 4, 4, 4, 4).AddBehaviour<Image>();
        fill.Sprite = Sprites.Panel(11, XpColor.Shade(0.3f), XpColor.Shade(-0.2f), Color.Clear, 0);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 1;
        popup.barRt = bar;
        popup.barFill = fill;
        // The centre pivot makes a position set through innerSeparatorRt name the line's middle.
        // Zero is just its starting value.
        var separator = UiKit.Rect(content, "Separator", TopCentre, Vector2.Zero, new Vector2(Width - 40, 8), Centre);
        Ignored(separator);
        separator.AddBehaviour<Image>().Sprite = Sprites.RoundedRect(4);
        separator.GetBehaviour<Image>()!.Color = XpColor.WithAlpha(0.8f);
        popup.innerSeparatorRt = separator;
        // Hands over the builder method without calling it; a row comes into being when the
        // template is instantiated.
        popup.battlePassItemTemplate = BattlePassItem;
        return popup.Node;
    }

    /// <summary>
    /// Takes a node out of the content's vertical layout, so it keeps its own position and adds no
    /// height. It adds a new LayoutElement, so call it once per node, on one that has none yet.
    /// </summary>
    private static void Ignored(Node node) => node.AddBehaviour<LayoutElement>().IgnoreLayout = true;

    /// <summary>A plate at the track's head with the pass badge, a title and its line; in a holder of its own, so its shadow stays out of the rows' layout.</summary>
    private static Node HeadPlate(Node content, string name, Color top, Color bottom, string title, float titleY)
    {
        var plate = Plate(content, name, TopCentre, new Vector2(0, 20), new Vector2(Width - 20, HeaderHeight - 110),
            new PanelStyle(top, bottom, Style["goldBorder"], Style.Text, 36, 5));
        // The holder is the content's direct child, so it is the node the layout has to ignore,
        // not the plate inside it.
        Ignored(plate.Node.Parent!);
        Glow(plate.Node, "Glow", LeftMiddle, new Vector2(120, 0), new Vector2(300, 300), PassColor.WithAlpha(0.4f));
        Image(plate.Node, "Icon", LeftMiddle, new Vector2(40, 0), new Vector2(160, 160), Sprites.Glyph("⚜"), PassColor, LeftMiddle).PreserveAspect = true;
        // The caller picks titleY: 40 leaves room for the Unlock button under the text, while 110
        // sits nearer the middle on the plate without a button.
        Title(plate.Node, "Title", title, TopLeft, new Vector2(230, titleY), new Vector2(560, 70), Style.titleSize - 4, PassColor).Alignment = TextAlignment.Left;
        UiLook.Text(plate.Node, "Text", "Every level pays its pass reward too.", TopLeft, new Vector2(230, titleY + 80), new Vector2(560, 50), Style.smallSize, Style.Text, TextAlignment.Left);
        return plate.Node;
    }

    public static Node BattlePassItem()
    {
        var root = new Node("BattlePassItem") { SizeDelta = new Vector2(Width, global::UI.Meta.BattlePassPopup.RowHeight) };
        // The list reads the height from here, so it must match the root's size and the RowHeight
        // that HeaderHeight is derived from.
        root.AddBehaviour<LayoutElement>().PreferredHeight = global::UI.Meta.BattlePassPopup.RowHeight;
        var item = root.AddBehaviour<BattlePassItem>();
        // On a row 864 wide, Free spans 20 to 360 and Pass 504 to 844. The gap of 144 holds the
        // 104 wide level badge with 20 on either side.
        var free = UiKit.Panel(root, "Free", LeftMiddle, new Vector2(20, 0), new Vector2(340, 224), Style.Inset, LeftMiddle);
        var pass = UiKit.Panel(root, "Pass", RightMiddle, new Vector2(-20, 0), new Vector2(340, 224),
            new PanelStyle(Color.FromHex("#5A3A1E"), Color.FromHex("#2E1C10"), Style["goldBorder"], Style.Text, 22, 3, false), RightMiddle);
        item.freeRewardItem = Tile(free.Node, WidgetTemplates.CurrencyRewardItem, item.OnClick);
        item.paidRewardItem = Tile(pass.Node, WidgetTemplates.CurrencyRewardItem, item.OnClickPaid);
        // Shares the centre of the Pass panel and the click handler with the currency tile, so the
        // row must show one of the two at a time or they overlap.
        item.paidChampionRewardItem = Tile(pass.Node, WidgetTemplates.ChampionRewardItem, item.OnClickPaid);
        var badge = Image(root, "Level", Centre, Vector2.Zero, new Vector2(104, 104), Sprites.Panel(52, XpColor.Shade(0.1f), XpColor.Shade(-0.5f), XpColor.Shade(-0.75f), 5), null, Centre);
        item.levelTmp = UiLook.FillText(badge.Node, "Text", "", Style.headingSize, Style.Text);
        item.levelTmp.Bold = true;
        var dim = UiKit.Fill(root, "Dim", 10, 14, 10, 14).AddBehaviour<Image>();
        dim.Sprite = Sprites.RoundedRect(24);
        dim.Color = new Color(0.05f, 0.03f, 0.07f, 0.45f);
        // The dimming layer covers both tiles; without this it would catch the taps meant for
        // them.
        dim.RaycastTarget = false;
        item.alpha = dim.Node;
        return root;
    }

    /// <summary>A reward tile whose tap goes to the row: the row decides between claiming and the tile's information.</summary>
    private static RewardItem Tile(Node side, Func<Node> template, Action onClick)
    {
        var tile = Node.Instantiate<RewardItem>(template, side);
        tile.Node.AnchorMin = tile.Node.AnchorMax = tile.Node.Pivot = Centre;
        tile.Node.AnchoredPosition = Vector2.Zero;
        tile.Node.LocalScale = new Vector2(0.95f, 0.95f);
        // A tile with no buttonGo, or with no CustomButton on it, is returned as it is and reports
        // no taps to the row.
        var button = tile.buttonGo?.GetBehaviour<CustomButton>();
        if (button != null)
        {
            // Clears what the template attached first; otherwise a tap would run the tile's own
            // handler as well as the row's.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(onClick);
        }
        return tile;
    }

    public static Node BattlePassPurchasePopup()
    {
        var popup = UiLook.Popup<BattlePassPurchasePopup>("BattlePassPurchasePopup", "Battle Pass", new Vector2(940, 1100), out var body);
        Glow(body, "Glow", TopCentre, new Vector2(0, 110), new Vector2(600, 360), PassColor.WithAlpha(0.35f));
        Image(body, "Icon", TopCentre, new Vector2(0, 10), new Vector2(180, 180), Sprites.Glyph("⚜"), PassColor, TopCentre).PreserveAspect = true;
        UiLook.Text(body, "Text", "Unlock the pass rewards of every level, the ones already reached included.", TopCentre, new Vector2(0, 200), new Vector2(820, 100), Style.bodySize, Style.Text);
        // The grid starts empty; the popup adds its reward tiles under rewardItemParent.
        popup.rewardItemParent = RewardGrid(body, "Rewards", TopCentre, new Vector2(0, 320), new Vector2(840, 440));
        var buy = UiLook.Button(body, "Buy", "", BottomCentre, new Vector2(0, -10), new Vector2(420, 130), Style.Green, popup.OnClick);
        // The button's own caption doubles as the price label, which is why it is created empty.
        popup.priceTmp = buy.text;
        return popup.Node;
    }
}

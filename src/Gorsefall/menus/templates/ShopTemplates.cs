/*
 * Builds the shop's scrolling page and the full-screen popup that plays a chest opening. ShopPanel
 * stacks the sections from top to bottom, calling the card builders, which create the nodes, add
 * the behaviour that owns the card and give it the labels and nodes it later fills, shows or
 * hides. Prices, amounts and descriptions are therefore left blank here. ChestColors and ChestArt
 * are shared, so a chest looks the same on its card and in its popup. The popup is built in its
 * state before the opening starts, with the later stages hidden, and is driven from there by the
 * ChestPopup behaviour. Y grows downwards throughout.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Meta.Chests;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The shop panel (chests, gem packs, gold packs, the no-ads deal) and the chest opening popup.</summary>
public static class ShopTemplates
{
    /// <summary>
    /// Width is the 1080 canvas less the 30 padding on either side of the scroll list. The pack
    /// grids depend on it too: three cards of 324 and two gaps of 24 add up to exactly 1020.
    /// </summary>
    public const float Width = 1020, ChestCardHeight = 440, PackHeight = 400;
    /// <summary>
    /// The pack counts go with the row counts ShopPanel passes to Grid: six gem packs fill two rows
    /// of three, three gold packs fill one. Change them together. SummaryTiles matches the ×10
    /// opening, with one tile for each chest.
    /// </summary>
    public const int GemPacks = 6, GoldPacks = 3, SummaryTiles = 10;

    /// <summary>
    /// Indexed by the numeric value of ChestType, so the order must follow that enum, and a new
    /// type needs a name here or ChestCard throws.
    /// </summary>
    public static readonly string[] ChestNames = ["Silver Chest", "Gold Chest", "S-Grade Chest"];

    /// <summary>Body, lid and trim colours of each chest type.</summary>
    public static (Color Body, Color Trim) ChestColors(ChestType type) => type switch
    {
        ChestType.Silver => (Color.FromHex("#8C97B0"), Color.FromHex("#DCE3F0")),
        ChestType.Gold => (Color.FromHex("#C9822E"), Color.FromHex("#FFD66B")),
        _ => (Color.FromHex("#7A3FA8"), Color.FromHex("#FF8AD8")),
    };

    /// <summary>
    /// ShopPanel runs this first, so the gradient's name is known before a label is created.
    /// </summary>
    public static void Register() => TextGradients.Register("GemPackGradient", Color.FromHex("#C9F6FF"), Color.FromHex("#3FB7F5"));

    /// <summary>
    /// The order of the calls is the order on screen, because the content is a vertical layout.
    /// Card behaviours are collected into arrays on the ShopPanel behaviour, which can then reach
    /// them without searching the tree.
    /// </summary>
    public static Node ShopPanel()
    {
        Register();
        var root = new Node("ShopPanel");
        root.Stretch();
        var panel = root.AddBehaviour<ShopPanel>();
        panel.rt = root;
        var list = UiKit.ScrollList(root, "Scroll", TopLeft, Vector2.Zero, Vector2.Zero, 22, new Padding(30, 30, 24, 60));
        // The list is created with zero size, then stretched: anchors at opposite corners with no
        // size delta make it fill the panel at whatever size that has.
        list.Node.AnchorMin = Vector2.Zero;
        list.Node.AnchorMax = Vector2.One;
        list.Node.SizeDelta = Vector2.Zero;
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        var content = list.Content!;
        // The layout now sets the heights of its children, which is why section rows, chest cards
        // and the deal carry a LayoutElement with a preferred height. A new kind of row needs one
        // as well.
        content.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        panel.scrollRect = list;

        // The dictionary holds the header row of a category, not its cards, so a lookup leads to
        // the top of that section.
        panel.categoryTransformDict[ShopCategory.Chest] = Section(content, "ChestSection", "Chests", Sprites.Glyph("◈"));
        var chests = new List<Chest>();
        foreach (var type in new[] { ChestType.Silver, ChestType.Gold, ChestType.SGrade }) chests.Add(ChestCard(content, type));
        panel.chests = chests.ToArray();
        // Relies on Silver being first in the loop above; reordering the types there would put
        // another chest in this field.
        panel.silverChest = chests[0];

        panel.categoryTransformDict[ShopCategory.Gem] = Section(content, "GemSection", "Gems", BalanceIcon(BalanceType.Gem).Icon);
        // Made between the gem header and the gem grid, so the deal appears inside the gem
        // section, above the packs.
        var deal = NoAdsDeal(content, out var ribbon, out var noAds);
        panel.dealGo = deal;
        panel.dealRibbon = ribbon;
        panel.noAds = noAds;
        var gemGrid = Grid(content, "GemPacks", 2);
        var gems = new GemPack[GemPacks];
        // Packs are numbered from 1, so gems[0] holds pack 1. The gold packs below follow the same
        // rule.
        for (var i = 0; i < GemPacks; i++) gems[i] = GemPack(gemGrid, i + 1);
        panel.gemPacks = gems;

        panel.categoryTransformDict[ShopCategory.Gold] = Section(content, "GoldSection", "Gold", BalanceIcon(BalanceType.Gold).Icon);
        var goldGrid = Grid(content, "GoldPacks", 1);
        var golds = new GoldPack[GoldPacks];
        for (var i = 0; i < GoldPacks; i++) golds[i] = GoldPack(goldGrid, i + 1);
        panel.goldPacks = golds;
        return root;
    }

    /// <summary>
    /// Makes a header row and returns it. The plate is created after the bar and covers its middle,
    /// leaving 300 of the line visible on either side: (1020 - 420) / 2.
    /// </summary>
    private static Node Section(Node parent, string name, string text, Sprite glyph)
    {
        var row = UiKit.Rect(parent, name, TopLeft, Vector2.Zero, new Vector2(Width, 86));
        row.AddBehaviour<LayoutElement>().PreferredHeight = 86;
        var bar = Image(row, "Bar", LeftMiddle, new Vector2(0, 6), new Vector2(Width, 6), Sprites.RoundedRect(3), Style.Accent.WithAlpha(0.35f), LeftMiddle);
        bar.Node.AnchoredPosition = new Vector2(0, 20);
        var plate = UiKit.Panel(row, "Plate", Centre, new Vector2(0, 0), new Vector2(420, 80), Style.Header, Centre);
        var icon = Image(plate.Node, "Icon", LeftMiddle, new Vector2(28, 0), new Vector2(48, 48), glyph, Style.Accent, LeftMiddle);
        icon.PreserveAspect = true;
        var l = UiLook.FillText(plate.Node, "Title", text, Style.headingSize, Style.Accent);
        l.Bold = true;
        return row;
    }

    /// <summary>
    /// Makes an empty grid three columns wide. Cells have a fixed size, so a card added to it needs
    /// no LayoutElement of its own.
    /// </summary>
    private static Node Grid(Node parent, string name, int rows)
    {
        var grid = UiKit.Rect(parent, name, TopLeft, Vector2.Zero, new Vector2(Width, PackHeight * rows));
        var g = grid.AddBehaviour<GridLayoutGroup>();
        g.CellSize = new Vector2(324, PackHeight);
        g.Spacing = new Vector2(24, 24);
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = 3;
        return grid;
    }

    /// <summary>A drawn chest: box, lid, straps and lock; <paramref name="open"/> lifts the lid over a lit inside.</summary>
    public static Node ChestArt(Node parent, string name, ChestType type, Vector2 size, bool open)
    {
        // Parts are placed as fractions of the given size, so the same drawing serves the 240 card
        // and the 360 popup. Corner radii and borders are fixed and do not scale. Creation order
        // is drawing order, from back to front.
        var (body, trim) = ChestColors(type);
        var art = UiKit.Rect(parent, name, Centre, Vector2.Zero, size, Centre);
        float w = size.X, h = size.Y;
        var dark = body.Shade(-0.45f);
        if (open)
        {
            Glow(art, "Light", Centre, new Vector2(0, -h * 0.12f), new Vector2(w * 1.1f, h * 0.9f), Palette.Parchment.WithAlpha(0.9f));
            // Made before the box so that the box's front edge covers its lower end. At height 360
            // it runs from 122 to 180 below the top, and the box begins at 173.
            Image(art, "Inside", TopCentre, new Vector2(0, h * 0.34f), new Vector2(w * 0.84f, h * 0.16f), Sprites.RoundedRect(12), Color.FromHex("#FFF1B0"), TopCentre);
        }
        Image(art, "Box", BottomCentre, Vector2.Zero, new Vector2(w * 0.9f, h * 0.52f), Sprites.Panel(18, body, body.Shade(-0.3f), dark, 5), null, BottomCentre);
        Image(art, "Band", BottomCentre, new Vector2(0, -h * 0.3f), new Vector2(w * 0.9f, h * 0.07f), Sprites.White, trim.Shade(-0.15f), BottomCentre);
        foreach (var side in new[] { -1f, 1f })
            Image(art, "Strap" + (side < 0 ? "L" : "R"), BottomCentre, new Vector2(side * w * 0.28f, 0), new Vector2(w * 0.09f, h * 0.52f), Sprites.White, trim, BottomCentre);
        // The height of the lid's lower edge above the chest's base. Closed, 0.5 sits just under
        // the box's top at 0.52, so no gap shows. Open, 0.86 plus the lid's own 0.3 reaches 1.16,
        // so the lid rises above the art's rectangle and the caller must leave room there.
        var lidY = open ? -h * 0.86f : -h * 0.5f;
        var lid = Image(art, "Lid", BottomCentre, new Vector2(0, lidY), new Vector2(w * 0.96f, h * 0.3f), Sprites.Panel(30, body.Shade(0.2f), body, dark, 5), null, BottomCentre);
        if (open) lid.Node.LocalRotation = -8;
        // These straps are children of the lid, so they lift and tilt with it. They use the same
        // 0.28 offset as the box straps and line up with them when the chest is closed.
        foreach (var side in new[] { -1f, 1f })
            Image(lid.Node, "LidStrap" + (side < 0 ? "L" : "R"), BottomCentre, new Vector2(side * w * 0.28f, 0), new Vector2(w * 0.09f, h * 0.3f), Sprites.White, trim, BottomCentre);
        if (!open)
        {
            // Drawn for a closed chest only. Both sides derive from the width, which keeps the
            // plate's proportions if the art is not square, and its centre falls on the band that
            // runs from 0.3 to 0.37 of the height.
            var lockPlate = Image(art, "Lock", BottomCentre, new Vector2(0, -h * 0.34f), new Vector2(w * 0.2f, w * 0.22f),
                Sprites.Panel(10, Color.FromHex("#FFE38A"), Color.FromHex("#C98A1E"), Color.FromHex("#5A3210"), 4), null, Centre);
            Image(lockPlate.Node, "Keyhole", Centre, new Vector2(0, 2), new Vector2(w * 0.06f, w * 0.09f), Sprites.RoundedRect(6), Color.FromHex("#3A1E08"), Centre);
        }
        return art;
    }

    /// <summary>
    /// Lays out one chest's card: the art stage on the left, texts and buttons in a column on the
    /// right. The column starts at 374 and is 620 wide, so it ends at 994 and leaves the same 26
    /// margin as the stage has on the left. The Chest behaviour is added early because the buttons
    /// bind to its methods.
    /// </summary>
    public static Chest ChestCard(Node parent, ChestType type)
    {
        var (bodyColor, trim) = ChestColors(type);
        var card = UiKit.Rect(parent, type + "Chest", TopLeft, Vector2.Zero, new Vector2(Width, ChestCardHeight));
        card.AddBehaviour<LayoutElement>().PreferredHeight = ChestCardHeight;
        // The shadow is created after the background it belongs to, so it has to be moved to the
        // front of the sibling list to draw behind it. The background is fetched again by name on
        // the next line, so the two names must agree.
        UiKit.Shadow(card, UiKit.Fill(card, "Bg"), 40, 16, new Vector2(0, 10), 0.5f).Node.SetAsFirstSibling();
        var bg = card.Find("Bg")!.AddBehaviour<Image>();
        bg.Sprite = Style.Panel.Sprite;
        var chest = card.AddBehaviour<Chest>();
        chest.type = type;

        var stage = Image(card, "Stage", TopLeft, new Vector2(26, 26), new Vector2(320, 388),
            Sprites.Gradient(bodyColor.Shade(-0.35f), bodyColor.Shade(-0.75f), 30), null, TopLeft);
        Glow(stage.Node, "Glow", Centre, new Vector2(0, -10), new Vector2(330, 330), trim.WithAlpha(0.55f));
        var art = ChestArt(stage.Node, "Art", type, new Vector2(240, 240), false);
        art.AnchoredPosition = new Vector2(0, 10);

        var name = Title(card, "Name", ChestNames[(int)type], TopLeft, new Vector2(374, 24), new Vector2(620, 70), Style.titleSize, trim);
        name.Alignment = TextAlignment.Left;
        chest.descTmp = UiLook.Text(card, "Desc", "", TopLeft, new Vector2(374, 96), new Vector2(620, 80), Style.smallSize, Style.Text, TextAlignment.TopLeft);
        var guarantee = UiKit.Panel(card, "Guarantee", TopLeft, new Vector2(374, 164), new Vector2(620, 82), Style.Inset, TopLeft);
        // The box is handed over separately from its text, so the frame can be hidden along with
        // the lines inside it.
        chest.guaranteeHolder = guarantee.Node;
        // Thin top and bottom margins: two pity lines fit the box at the readable size.
        chest.guaranteeTmp = UiLook.FillText(guarantee.Node, "Text", "", Style.smallSize, Style.Text, TextAlignment.Left, 14);
        // The label is stretched over its box, so a negative delta is a margin: the text area is
        // 592 by 74, with 14 free at the sides and 4 above and below.
        chest.guaranteeTmp.Node.SizeDelta = new Vector2(-28, -8);
        chest.guaranteeTmp.LineSpacing = 0.95f;
        chest.guaranteeTmp.BestFit = true;
        // Lets this text shrink to 6 below the usual minimum size before it runs out of room.
        chest.guaranteeTmp.MinSize = UiStyle.MinimumTextSize - 6;
        chest.guaranteeTmp.MaxSize = Style.smallSize;

        // The buttons row, right to left: ten chests, one chest (key or gems), an ad.
        const float buttonY = -26, buttonW = 196, buttonH = 118;
        // Three buttons of 196 at offsets -212, 0 and 212 leave gaps of 16 and span exactly 620.
        // The row ends at 262 + 152 = 414, level with the bottom of the stage.
        var row = UiKit.Rect(card, "Buttons", TopLeft, new Vector2(374, 262), new Vector2(620, 152), TopLeft);
        var multiple = UiLook.Button(row, "MultipleGem", "", BottomCentre, new Vector2(212, buttonY), new Vector2(buttonW, buttonH), Style.Blue, chest.OnClickMultipleGem);
        chest.multipleGemTmp = CostChip(multiple.Node, "Cost", BalanceType.Gem, Centre, new Vector2(0, 0), new Vector2(160, 56), Style.headingSize - 4);
        // CostChip returns the label inside the chip, so the chip itself is the label's parent.
        // Its pivot is moved to the centre to make the zero offset centre it on the button.
        chest.multipleGemTmp.Node.Parent!.Pivot = Centre;
        chest.multipleGemGo = multiple.Node;

        // The gem and key buttons fill this one holder and lie on top of each other. Chest
        // receives both nodes so that it can show the one that applies; both are active as built.
        var single = UiKit.Rect(row, "Single", BottomCentre, new Vector2(0, buttonY), new Vector2(buttonW, buttonH), BottomCentre);
        var gem = UiLook.Button(single, "SingleGem", "", TopLeft, Vector2.Zero, new Vector2(buttonW, buttonH), Style.Blue, chest.OnClickGem);
        chest.singleGemTmp = CostChip(gem.Node, "Cost", BalanceType.Gem, Centre, Vector2.Zero, new Vector2(150, 56), Style.headingSize - 4);
        chest.singleGemTmp.Node.Parent!.Pivot = Centre;
        chest.singleGemGo = gem.Node;
        var key = UiLook.Button(single, "Key", "", TopLeft, Vector2.Zero, new Vector2(buttonW, buttonH), Style.Green, chest.OnClickKey);
        // The key's icon comes from the chest type through KeyOf, so the chip shows the currency
        // that belongs to this chest.
        chest.keyTmp = CostChip(key.Node, "Keys", Chest.KeyOf(type), Centre, Vector2.Zero, new Vector2(150, 56), Style.headingSize - 4);
        chest.keyTmp.Node.Parent!.Pivot = Centre;
        chest.keyGo = key.Node;
        chest.keyButton = key;

        var ad = UiLook.Button(row, "Ad", "", BottomCentre, new Vector2(-212, buttonY), new Vector2(buttonW, buttonH), Style.Gold, chest.OnClickAd);
        // The mark and the text hang on the button's Body child, which UiLook.Button must provide
        // under that name.
        PopupLook.Badge(ad.Node.Find("Body")!, "AdMark", "▶", LeftMiddle, new Vector2(16, 0), 64, Style["redTop"], Style.Text).Node.Pivot = LeftMiddle;
        UiLook.Text(ad.Node.Find("Body")!, "Free", "Free", LeftMiddle, new Vector2(88, 0), new Vector2(100, 56), Style.headingSize - 6, Style["goldText"], TextAlignment.Left, true);
        chest.adGo = ad.Node;

        // This pill belongs to the holder and is made last, so it draws over both the gem and key
        // buttons and stays when either is hidden. The ×10 pill is a child of its button and
        // disappears with it.
        chest.singleAmountHolder = Amount(single, "SingleAmount", "×1");
        chest.multipleAmountHolder = Amount(multiple.Node, "MultipleAmount", "×10");
        return chest;
    }

    /// <summary>A small pill on the top edge of a button: how many chests it opens.</summary>
    private static Node Amount(Node button, string name, string text)
    {
        // Radius 19 is half the height, giving round ends. The pill rises 20 above the button,
        // which puts its top at 250 on the card, 4 below the guarantee box; moving either needs
        // that gap checked.
        var pill = UiKit.Panel(button, name, TopCentre, new Vector2(0, -20), new Vector2(96, 38), Style.Header with { Radius = 19 }, TopCentre);
        UiLook.FillText(pill.Node, "Text", text, UiStyle.MinimumTextSize - 4, Style.Accent).Bold = true;
        return pill.Node;
    }

    /// <summary>
    /// The part gem and gold packs have in common. It returns the card and hands out two empty
    /// labels, and the caller adds the behaviour and the buy buttons.
    /// </summary>
    private static Node PackCard(Node parent, string name, Color tint, string glyph, out Label title, out Label amount)
    {
        var card = UiKit.Rect(parent, name, TopLeft, Vector2.Zero, new Vector2(324, PackHeight));
        UiKit.Shadow(card, UiKit.Fill(card, "Bg"), 36, 14, new Vector2(0, 8), 0.5f).Node.SetAsFirstSibling();
        card.Find("Bg")!.AddBehaviour<Image>().Sprite = Style.Panel.Sprite;
        title = UiLook.Text(card, "Title", "", TopCentre, new Vector2(0, 16), new Vector2(300, 48), Style.bodySize, Style.Text, TextAlignment.Center, true);
        var disc = Image(card, "IconBg", TopCentre, new Vector2(0, 70), new Vector2(190, 150), Sprites.Gradient(tint.Shade(-0.3f).WithAlpha(0.7f), tint.Shade(-0.7f).WithAlpha(0.2f), 30));
        Glow(disc.Node, "Glow", Centre, Vector2.Zero, new Vector2(200, 180), tint.WithAlpha(0.45f));
        // The glyph is provisional: GemPack and GoldPack both look up IconBg and then Icon and
        // replace the sprite with the currency's own, keeping this tint. Renaming either node
        // breaks those lookups.
        Image(disc.Node, "Icon", Centre, Vector2.Zero, new Vector2(118, 118), Sprites.Glyph(glyph), tint.Shade(0.15f), Centre).PreserveAspect = true;
        amount = UiLook.Text(card, "Amount", "", TopCentre, new Vector2(0, 226), new Vector2(300, 60), Style.headingSize, tint.Shade(0.35f), TextAlignment.Center, true);
        amount.BestFit = true;
        amount.MinSize = Style.bodySize;
        amount.MaxSize = Style.headingSize;
        return card;
    }

    /// <summary>
    /// Adds the purchase side to a PackCard. The button's own label serves as the price, where a
    /// gold pack uses a CostChip with a gem icon.
    /// </summary>
    public static GemPack GemPack(Node parent, int index)
    {
        var (icon, tint) = BalanceIcon(BalanceType.Gem);
        var card = PackCard(parent, "GemPack" + index, tint, "◆", out var title, out var amount);
        card.Find("IconBg")!.Find("Icon")!.GetBehaviour<Image>()!.Sprite = icon;
        var pack = card.AddBehaviour<GemPack>();
        pack.index = index;
        pack.titleTmp = title;
        pack.amountTmp = amount;
        var buy = UiLook.Button(card, "Buy", "", BottomCentre, new Vector2(0, -20), new Vector2(270, 90), Style.Green, pack.OnClick, Style.headingSize - 4);
        pack.costTmp = buy.text;
        // Plate returns an inner part whose parent is the whole tag. The tilt and firstTopUpGo
        // both go to that parent, so frame and text turn together and are hidden together. The x
        // of 8 lets the tag stick out past the card's right edge.
        var bonus = Plate(card, "FirstTopUp", TopRight, new Vector2(8, 150), new Vector2(164, 84),
            new PanelStyle(Style["redTop"], Style["redBottom"], Style["redBorder"], Style.Text, 22, 3));
        bonus.Node.Parent!.LocalRotation = 6;
        pack.firstTopUpTmp = UiLook.FillText(bonus.Node, "Text", "", UiStyle.MinimumTextSize - 6, Style.Text, TextAlignment.Center, 6);
        pack.firstTopUpTmp.Bold = true;
        pack.firstTopUpTmp.LineSpacing = 0.95f;
        pack.firstTopUpGo = bonus.Node.Parent;
        return pack;
    }

    /// <summary>
    /// Has two buttons in the same place, one paying with gems and one watching an ad. The pack
    /// holds both nodes and can swap them.
    /// </summary>
    public static GoldPack GoldPack(Node parent, int position)
    {
        var (icon, tint) = BalanceIcon(BalanceType.Gold);
        var card = PackCard(parent, "GoldPack" + position, tint, "●", out var title, out var amount);
        card.Find("IconBg")!.Find("Icon")!.GetBehaviour<Image>()!.Sprite = icon;
        var pack = card.AddBehaviour<GoldPack>();
        pack.position = position;
        // Only the first pack has a rewarded placement.
        pack.adId = position == 1 ? "goldPack1" : "goldPack" + position;
        pack.titleTmp = title;
        pack.amountTmp = amount;
        var gem = UiLook.Button(card, "Gem", "", BottomCentre, new Vector2(0, -20), new Vector2(270, 90), Style.Blue, pack.OnClick);
        pack.costTmp = CostChip(gem.Node, "Cost", BalanceType.Gem, Centre, Vector2.Zero, new Vector2(180, 56), Style.headingSize - 4);
        pack.costTmp.Node.Parent!.Pivot = Centre;
        pack.gemGo = gem.Node;
        var ad = UiLook.Button(card, "Ad", "", BottomCentre, new Vector2(0, -20), new Vector2(270, 90), Style.Gold, pack.OnClickAd);
        PopupLook.Badge(ad.Node.Find("Body")!, "AdMark", "▶", LeftMiddle, new Vector2(26, 0), 60, Style["redTop"], Style.Text).Node.Pivot = LeftMiddle;
        UiLook.Text(ad.Node.Find("Body")!, "Free", "Free", LeftMiddle, new Vector2(100, 0), new Vector2(140, 56), Style.headingSize - 4, Style["goldText"], TextAlignment.Left, true);
        pack.adGo = ad.Node;
        // Starts with the gem button showing, since the ad button lies directly over it and would
        // cover it.
        ad.Node.SetActive(false);
        return pack;
    }

    /// <summary>
    /// Builds the wide offer card and hands out its ribbon and behaviour besides the card node,
    /// because ShopPanel stores the three separately. The behaviour is added before the buy button,
    /// which binds to its OnClick.
    /// </summary>
    private static Node NoAdsDeal(Node parent, out Node ribbon, out NoAds noAds)
    {
        var card = UiKit.Rect(parent, "NoAds", TopLeft, Vector2.Zero, new Vector2(Width, 250));
        card.AddBehaviour<LayoutElement>().PreferredHeight = 250;
        UiKit.Shadow(card, UiKit.Fill(card, "Bg"), 40, 16, new Vector2(0, 10), 0.5f).Node.SetAsFirstSibling();
        card.Find("Bg")!.AddBehaviour<Image>().Sprite = Sprites.Panel(36, Color.FromHex("#5B3A8C"), Color.FromHex("#2C1A4A"), Style["goldBorder"], 5);
        noAds = card.AddBehaviour<NoAds>();
        var badge = Image(card, "Badge", LeftMiddle, new Vector2(40, 10), new Vector2(170, 170), Sprites.Panel(85, Style["redTop"], Style["redBottom"], Style["redBorder"], 5), null, LeftMiddle);
        UiLook.FillText(badge.Node, "Ad", "AD", Style.titleSize, Style.Text).Bold = true;
        // At 190 the bar is longer than the 170 badge, so it sticks out 10 at both ends. It is
        // created after the text and therefore strikes through it.
        var slash = Image(badge.Node, "Slash", Centre, Vector2.Zero, new Vector2(190, 18), Sprites.RoundedRect(9), Style.Text, Centre);
        slash.Node.LocalRotation = -40;
        var title = Title(card, "Title", "No Ads", TopLeft, new Vector2(246, 40), new Vector2(440, 70), Style.titleSize, Style.Accent);
        title.Alignment = TextAlignment.Left;
        UiLook.Text(card, "Text", "Every reward without watching an ad. Forever.", TopLeft, new Vector2(246, 116), new Vector2(460, 100), Style.smallSize, Style.Text, TextAlignment.TopLeft);
        var buy = UiLook.Button(card, "Buy", "", RightMiddle, new Vector2(-36, 10), new Vector2(250, 110), Style.Green, noAds.OnClick);
        noAds.priceTmp = buy.text;
        var tag = Plate(card, "Ribbon", TopRight, new Vector2(-24, -22), new Vector2(230, 60), Style.Gold);
        UiLook.FillText(tag.Node, "Text", "BEST DEAL", Style.smallSize, Style["goldText"]).Bold = true;
        // The whole plate, not the inner part Tag text sits on, so hiding the ribbon leaves no
        // empty frame.
        ribbon = tag.Node.Parent!;
        return card;
    }

    // ----- the chest opening popup -----

    public static Func<Node> ChestPopup(ChestType type) => () => BuildChestPopup(type);

    /// <summary>
    /// Builds the popup for one chest type and returns its root, which carries the ChestPopup
    /// behaviour. The content has two stages, ChestAnimation for the opening itself and
    /// FinalRewards for the summary, each under one holder that can be switched as a whole.
    /// Positions set here are the starting pose the behaviour moves things from.
    /// </summary>
    private static Node BuildChestPopup(ChestType type)
    {
        var (bodyColor, trim) = ChestColors(type);
        var root = new Node(type + "ChestPopup");
        root.Stretch();
        var popup = root.AddBehaviour<ChestPopup>();
        // A tap here advances the opening, so it must not also dismiss the popup.
        popup.closeWhenClickedFader = false;
        var content = UiKit.Fill(root, "Content");
        var cg = content.AddBehaviour<CanvasGroup>();
        // The content starts fully transparent and stays invisible until the group's alpha is
        // raised.
        cg.Alpha = 0;
        popup.cg = cg;
        var backdrop = UiKit.Fill(content, "Backdrop").AddBehaviour<Image>();
        backdrop.Sprite = Sprites.Gradient(bodyColor.Shade(-0.6f).WithAlpha(0.96f), Palette.Night.WithAlpha(0.98f));
        // The whole screen is the tap that moves the opening on.
        backdrop.RaycastTarget = true;
        var tap = backdrop.Node.AddBehaviour<CustomButton>();
        tap.hasScaleAnimation = false;
        tap.playSound = false;
        tap.onClick.AddListener(popup.OnClick);
        Glow(content, "Aura", Centre, new Vector2(0, 120), new Vector2(1000, 1000), trim.WithAlpha(0.22f));

        var holder = UiKit.Fill(content, "ChestAnimation");
        popup.chestAnimationHolder = holder;
        var ribbonHolder = UiKit.Rect(holder, "Ribbon", TopCentre, new Vector2(0, 300), new Vector2(800, 112), TopCentre);
        popup.titleTmp = PopupLook.Ribbon(ribbonHolder, "", trim.Shade(-0.35f), 720, 0);
        popup.titleTmp.BestFit = true;
        popup.titleTmp.MinSize = Style.bodySize;
        popup.titleTmp.MaxSize = 58;

        var reward = UiKit.Rect(holder, "Reward", Centre, new Vector2(0, -330), new Vector2(300, 300), Centre);
        popup.rewardCg = reward.AddBehaviour<CanvasGroup>();
        Glow(reward, "RewardGlow", Centre, Vector2.Zero, new Vector2(520, 520), Palette.Parchment.WithAlpha(0.5f));
        var tile = Node.Instantiate<RewardItem>(WidgetTemplates.ChampionRewardItem, reward);
        // Anchors and pivot are centred before the position is cleared; the template's own anchors
        // would otherwise decide where zero lies.
        tile.Node.AnchorMin = tile.Node.AnchorMax = tile.Node.Pivot = Centre;
        tile.Node.AnchoredPosition = Vector2.Zero;
        var tileScale = UiKit.Rect(reward, "Scale", Centre, Vector2.Zero, new Vector2(200, 200), Centre);
        tileScale.LocalScale = new Vector2(1.4f, 1.4f);
        // Moved without keeping its world placement, so the tile stays centred and takes on the
        // parent's scale of 1.4.
        tile.Node.SetParent(tileScale, false);
        popup.rewardItem = tile;

        // Everything that travels with the chest hangs on this node: shadow, glow and both
        // drawings. Its position must equal chestStartPos, or the chest would jump when the
        // movement begins. From 900 below the centre to 260 is a rise of 640.
        var scaler = UiKit.Rect(holder, "Scaler", Centre, new Vector2(0, 900), new Vector2(420, 420), Centre);
        popup.scalerTransform = scaler;
        popup.chestStartPos = new Vector2(0, 900);
        popup.chestEndPos = new Vector2(0, 260);
        var shadow = Image(scaler, "Shadow", Centre, new Vector2(0, 200), new Vector2(420, 70), Sprites.Circle(), new Color(0, 0, 0, 0.45f), Centre);
        popup.shadow = shadow.Node;
        var glow = Glow(scaler, "Glow", Centre, new Vector2(0, -40), new Vector2(700, 700), Palette.Parchment.WithAlpha(0.6f));
        popup.glow = glow.Node;
        // The pivot is at the base, so scaling the chest squashes or stretches it from the ground
        // up. The base lies at 190, 10 above the centre of the shadow.
        var chest = UiKit.Rect(scaler, "Chest", Centre, new Vector2(0, 190), new Vector2(360, 360), BottomCentre);
        popup.chestTransform = chest;
        var closed = ChestArt(chest, "Closed", type, new Vector2(360, 360), false);
        var opened = ChestArt(chest, "Open", type, new Vector2(360, 360), true);
        // Here closeGo is the drawing of the closed chest, not a close control. Both drawings
        // share one rectangle, and swapping which is active opens the chest without moving it.
        popup.closeGo = closed;
        popup.openGo = opened;

        var final = UiKit.Fill(content, "FinalRewards");
        popup.finalRewardsHolder = final;
        var finalRibbon = UiKit.Rect(final, "Ribbon", TopCentre, new Vector2(0, 340), new Vector2(800, 112), TopCentre);
        PopupLook.Ribbon(finalRibbon, "You got", trim.Shade(-0.35f), 640, 0);
        // The grid is enlarged by 1.2 on the next line, so its height is divided by the same
        // factor to end up at 700. The width is not: 860 becomes 1032, which still fits the 1080
        // canvas.
        var grid = RewardGrid(final, "Grid", Centre, new Vector2(0, -60), new Vector2(860, 700 / 1.2f), 4, 28);
        grid.LocalScale = new Vector2(1.2f, 1.2f);
        var tiles = new RewardItem[SummaryTiles];
        // The tiles are made up front and hidden, so showing a result means filling and activating
        // as many as it needs. There is no tile for an eleventh reward.
        for (var i = 0; i < SummaryTiles; i++)
        {
            tiles[i] = Node.Instantiate<RewardItem>(WidgetTemplates.ChampionRewardItem, grid);
            tiles[i].Node.SetActive(false);
        }
        popup.finalRewards = tiles;
        // The summary covers the same area as the chest stage, so it stays off until the opening
        // is over.
        final.SetActive(false);

        popup.tapToContinue = UiLook.Text(content, "TapToContinue", "Tap to continue", BottomCentre, new Vector2(0, -300), new Vector2(800, 70), Style.headingSize, Style.Text, TextAlignment.Center, true);
        popup.tapToContinue.Node.SetActive(false);
        var skip = UiLook.Button(content, "Skip", "Skip ▶▶", BottomCentre, new Vector2(330, -120), new Vector2(300, 110), Style.Blue, popup.OnSkip, Style.headingSize - 4);
        popup.skipGo = skip.Node;
        // Like the hint above, the skip button begins hidden and the popup holds its node to bring
        // it up. It is made after the backdrop, so it lies above the full-screen tap area.
        skip.Node.SetActive(false);
        return root;
    }
}

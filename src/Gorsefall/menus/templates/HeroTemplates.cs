/*
 * Builds the node trees of the hero screens in code and connects them to the behaviours that run
 * them. A builder creates the nodes, adds the behaviour, stores in its fields the labels and nodes
 * it will drive, and hooks presses to its methods; labels created with empty text are left for the
 * behaviour to fill. Screens are chained by passing builder methods instead of finished nodes: the
 * panel holds HeroCard, the card holds HeroPopup, and that popup holds HeroBuyPopup and two
 * builders from LevelPopupTemplates. The card tile stands apart and is reached through the name
 * Register files it under. Offsets are measured from the anchor with y growing downwards, so a
 * negative y lifts a part off a bottom anchor.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The heroes panel, its cards, the hero and buy popups and the menus' card tile.</summary>
public static class HeroTemplates
{
    /// <summary>
    /// Register files the tile's builder under this string, so changing it breaks references that
    /// spell the name out, and a lookup by it depends on Register having run first.
    /// </summary>
    public const string UnitInfoMetaName = "UnitInfoMeta";
    /// <summary>
    /// Shared by the card's root and the grid cells that hold it, so both change together. A wider
    /// card must still fit the grid: three cards and two gaps take 3 × 316 + 2 × 18 = 984 of its
    /// 1000 units.
    /// </summary>
    public static readonly Vector2 CardSize = new(316, 420);

    /// <summary>Makes the card tile nameable by the interface references.</summary>
    public static void Register() => Templates.Register(UnitInfoMetaName, UnitInfoMeta);

    /// <summary>
    /// Creation order is screen order inside the list: the owned grid, the separator, then the grid
    /// of heroes not owned. The behaviour receives both grids as parents and HeroCard as the method
    /// that makes what goes into them.
    /// </summary>
    public static Node HeroPanel()
    {
        var root = new Node("HeroPanel");
        root.Stretch();
        var panel = root.AddBehaviour<HeroPanel>();
        Title(root, "Title", "Heroes", TopCentre, new Vector2(0, 28), new Vector2(600, 84));
        var count = UiKit.Panel(root, "Collection", TopRight, new Vector2(-40, 36), new Vector2(190, 72), Style.Inset, TopRight);
        panel.collectionTmp = UiLook.FillText(count.Node, "Count", "", Style.headingSize, Style.Accent);
        panel.collectionTmp.Bold = true;

        var list = UiKit.ScrollList(root, "List", TopCentre, new Vector2(0, 130), new Vector2(1040, 1360), 18, new Padding(12, 12, 12, 40));
        // Alpha 0 hides the list's own backing while the Image stays in place. The null-forgiving
        // mark checks nothing at run time: if ScrollList stopped adding an Image, this line would
        // throw.
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        var content = list.Content!;
        // Lets the column size its children by their preferred heights. The separator states its
        // height through a LayoutElement for this reason, and the grids can grow with their rows.
        content.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        panel.ownedHeroTransform = Grid(content, "Owned");
        var separator = UiKit.Rect(content, "NotOwnedSeparator", TopLeft, Vector2.Zero, new Vector2(1000, 80));
        separator.AddBehaviour<LayoutElement>().PreferredHeight = 80;
        Image(separator, "Line", LeftMiddle, new Vector2(20, 0), new Vector2(960, 4), Sprites.White, Style.TextDim.WithAlpha(0.35f), LeftMiddle);
        var tag = UiKit.Panel(separator, "Tag", Centre, Vector2.Zero, new Vector2(340, 62), Style.Inset, Centre);
        UiLook.FillText(tag.Node, "Text", "Not owned", Style.bodySize, Style.TextDim).Bold = true;
        // The whole separator node is handed over, line and tag included, so the panel can show or
        // hide the division in one step.
        panel.notOwnedSeparator = separator;
        panel.notOwnedHeroTransform = Grid(content, "NotOwned");
        panel.heroCardTemplate = HeroCard;
        return root;
    }

    /// <summary>
    /// The height given here is that of one card row and is just a starting value. The fixed count
    /// of three columns makes a fourth card open a second row, 420 + 22 = 442 units below the
    /// first.
    /// </summary>
    private static Node Grid(Node parent, string name)
    {
        var grid = UiKit.Rect(parent, name, TopLeft, Vector2.Zero, new Vector2(1000, CardSize.Y));
        var g = grid.AddBehaviour<GridLayoutGroup>();
        g.CellSize = CardSize;
        g.Spacing = new Vector2(18, 22);
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = 3;
        g.ChildAlignment = TextAlignment.TopLeft;
        return grid;
    }

    /// <summary>
    /// The parts are layered by creation order: background, lit stage with the hero's visual, then
    /// name, level and marks on top.
    /// </summary>
    public static Node HeroCard()
    {
        var root = new Node("HeroCard") { SizeDelta = CardSize };
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        bg.Sprite = Style.Panel.Sprite;
        // The last inset keeps 96 units free at the bottom for the name, which sits 26 units up
        // and is 60 high, so it ends at 86.
        var stage = UiKit.Fill(root, "Stage", 14, 14, 14, 96).AddBehaviour<Image>();
        stage.Sprite = Sprites.Gradient(Color.FromHex("#3B2B52"), Color.FromHex("#22172A"), 24);
        stage.RaycastTarget = false;
        Glow(stage.Node, "Glow", BottomCentre, new Vector2(0, -50), new Vector2(260, 160), Style.Accent.WithAlpha(0.16f));
        var card = root.AddBehaviour<HeroCard>();
        card.visualParent = UiKit.Fill(stage.Node, "Visual", 0, 0, 0, 10);
        card.nameTmp = UiLook.Text(root, "Name", "", BottomCentre, new Vector2(0, -26), new Vector2(290, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
        // A long name shrinks to fit its box, starting from the heading size and stopping at the
        // body size.
        card.nameTmp.BestFit = true;
        card.nameTmp.MinSize = Style.bodySize;
        card.nameTmp.MaxSize = Style.headingSize;
        var level = Image(root, "Level", TopLeft, new Vector2(4, 4), new Vector2(92, 92),
            Sprites.Panel(46, Style.Accent.Shade(0.1f), Style["goldBottom"], Style["goldBorder"], 4));
        card.levelTmp = UiLook.FillText(level.Node, "Value", "", Style.headingSize, Style["goldText"]);
        card.levelTmp.Bold = true;
        card.levelTmp.Underlay = new Color(1, 1, 1, 0.3f);
        // The mark covers 8 to 92 units from the top, and the notification dot starts at 100, so
        // the two can be shown together.
        var selected = Image(root, "Selected", TopRight, new Vector2(-8, 8), new Vector2(84, 84),
            Sprites.Panel(42, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 4));
        Image(selected.Node, "Check", Centre, Vector2.Zero, new Vector2(50, 50), Sprites.Glyph(SelectedGlyph), Style.Text, Centre).PreserveAspect = true;
        card.selectedGo = selected.Node;
        card.notificationGo = Dot(root, "Notification", TopRight, new Vector2(-4, 100)).Node;
        // The button sits on the root and also scales the root, so the whole card answers a press
        // as one piece. The card behaviour has to exist by now, since its OnClick is the listener.
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        button.onClick.AddListener(card.OnClick);
        card.button = button;
        // The type argument is the behaviour class, while the value in brackets is the builder
        // method of the same name in this class. Passing the method means a card carries the
        // recipe for the popup and not a popup tree of its own.
        card.heroPopup = PopupTemplate.Of<HeroPopup>(HeroPopup);
        return root;
    }

    /// <summary>The menus' card tile: the card icon, a lock, and a press that opens the card's details.</summary>
    public static Node UnitInfoMeta()
    {
        var root = new Node("UnitInfoMeta") { SizeDelta = new Vector2(150, 150) };
        var tile = root.AddBehaviour<UnitInfoMeta>();
        tile.unitIcon = WidgetTemplates.UnitIcon(root, "UnitIcon", Centre, Vector2.Zero, 150);
        // The icon fills the tile, so a list's cell size sets how big it draws.
        tile.unitIcon.Node.AnchorMin = Vector2.Zero;
        tile.unitIcon.Node.AnchorMax = Vector2.One;
        tile.unitIcon.Node.Pivot = Centre;
        // With anchors stretched from corner to corner, SizeDelta is the difference from the
        // parent's size. Zero therefore makes the icon as large as the tile: in a 114 cell it
        // draws at 114, although it was created at 150.
        tile.unitIcon.Node.SizeDelta = Vector2.Zero;
        tile.unitIcon.Node.AnchoredPosition = Vector2.Zero;
        // Created after the icon so that it darkens it, and kept out of hit testing so that the
        // shade does not take the press meant for the tile. It is built visible; the tile gets the
        // node to switch it.
        var locked = UiKit.Fill(root, "Locked").AddBehaviour<Image>();
        locked.Sprite = Sprites.RoundedRect(24);
        locked.Color = new Color(0, 0, 0, 0.55f);
        locked.RaycastTarget = false;
        Image(locked.Node, "Lock", Centre, Vector2.Zero, new Vector2(70, 70), Sprites.Glyph(LockGlyph), Style.Text, Centre).PreserveAspect = true;
        tile.lockedGo = locked.Node;
        tile.button = UiLook.PressArea(root, tile.OpenInfoPopup);
        return root;
    }

    /// <summary>
    /// A grid seven columns wide. An eighth card would open a second row 114 + 14 = 128 units down
    /// and run into whatever stands below, so the popup's spacing allows for up to seven cards.
    /// </summary>
    private static Node CardRow(Node parent, string name, Vector2 position)
    {
        var row = UiKit.Rect(parent, name, TopCentre, position, new Vector2(880, 150), TopCentre);
        var h = row.AddBehaviour<GridLayoutGroup>();
        h.CellSize = new Vector2(114, 114);
        h.Spacing = new Vector2(14, 14);
        h.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        h.ConstraintCount = 7;
        h.ChildAlignment = TextAlignment.Top;
        return row;
    }

    /// <summary>
    /// Parts of the body are stacked by fixed offsets, not by a layout group. The stage runs from
    /// 30 to 450, the experience bar from 474 to 538 and the description from 556 to 666, so making
    /// one taller means moving everything under it.
    /// </summary>
    public static Node HeroPopup()
    {
        var popup = UiLook.Popup<HeroPopup>("HeroPopup", "", new Vector2(980, 1640), out var body);
        // The popup frame's own title label shows the hero's name, which is why the frame is
        // created with an empty title.
        popup.nameTmp = UiLook.TitleOf(popup);
        var stage = UiKit.Panel(body, "Stage", TopCentre, new Vector2(0, 30), new Vector2(884, 420), Style.Inset, TopCentre);
        var backdrop = UiKit.Fill(stage.Node, "Backdrop", 6, 6, 6, 6).AddBehaviour<Image>();
        backdrop.Sprite = Sprites.Gradient(Color.FromHex("#45325E"), Color.FromHex("#22172A"), 18);
        backdrop.RaycastTarget = false;
        Glow(stage.Node, "Glow", BottomCentre, new Vector2(0, -70), new Vector2(520, 240), Style.Accent.WithAlpha(0.22f));
        popup.visualParent = UiKit.Fill(stage.Node, "Visual", 0, 0, 0, 10);
        var level = Image(stage.Node, "Level", TopLeft, new Vector2(18, 18), new Vector2(110, 110),
            Sprites.Panel(55, Style.Accent.Shade(0.1f), Style["goldBottom"], Style["goldBorder"], 4));
        UiLook.Text(level.Node, "Caption", "LV", TopCentre, new Vector2(0, 10), new Vector2(100, 32), Style.smallSize, Style["goldText"], TextAlignment.Center, true).Underlay = null;
        popup.levelTmp = UiLook.Text(level.Node, "Value", "", TopCentre, new Vector2(0, 36), new Vector2(100, 64), Style.titleSize, Style["goldText"], TextAlignment.Center, true);
        popup.levelTmp.Underlay = new Color(1, 1, 1, 0.3f);
        // Low in the corner: the top right stays free for the tutorial hand pointing at the close control.
        var selected = Plate(stage.Node, "Selected", Vector2.One, new Vector2(-18, -18), new Vector2(230, 70), Style.Green);
        UiLook.FillText(selected.Node, "Text", "Selected", Style.bodySize, Style.Text).Bold = true;
        // Plate returns an inner part, so its parent is taken in order to switch the whole plate
        // and not just its face.
        popup.selectedGo = selected.Node.Parent;

        popup.xpSlider = UiKit.Bar(body, "Xp", TopCentre, new Vector2(0, 474), new Vector2(884, 64), Palette.Violet, 0);
        // The text goes on the parent of the bar's returned part. It is then laid out across the
        // full bar and keeps its place whatever the fill shows.
        popup.xpTmp = UiLook.FillText(popup.xpSlider.Node.Parent!, "XpText", "", Style.bodySize + 2, Style.Text);
        popup.xpTmp.Bold = true;
        popup.descTmp = UiLook.Text(body, "Description", "", TopCentre, new Vector2(0, 556), new Vector2(884, 110), Style.bodySize, Style.TextDim);

        UiLook.Text(body, "HeroCardsTitle", "Hero Cards", TopLeft, new Vector2(0, 672), new Vector2(600, 52), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        popup.heroCardsParent = CardRow(body, "HeroCards", new Vector2(0, 732));
        UiLook.Text(body, "CommonCardsTitle", "Common Cards", TopLeft, new Vector2(0, 884), new Vector2(600, 52), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        popup.commonCardsParent = CardRow(body, "CommonCards", new Vector2(0, 944));

        // Left to right in 884 units: Rewards covers 0 to 236, Select 252 to 492 and Level Up 512
        // to 884. Buy covers 264 to 884, the same ground as the last two, so the popup must show
        // either Buy or that pair.
        var bottom = UiKit.Rect(body, "Bottom", BottomCentre, Vector2.Zero, new Vector2(884, 150), BottomCentre);
        popup.bottomGo = bottom;
        var rewards = UiLook.Button(bottom, "LevelRewards", "Rewards", LeftMiddle, Vector2.Zero, new Vector2(236, 132), Style.Blue, popup.OnClickLevelRewards, Style.bodySize + 2);
        // Moves the pivot to the anchored edge, so the offset places the button's left edge. The
        // right-hand buttons do the same with their right edge.
        rewards.Node.Pivot = LeftMiddle;
        var buy = UiLook.Button(bottom, "Buy", "Unlock", RightMiddle, Vector2.Zero, new Vector2(620, 132), Style.Gold, popup.OpenBuyPopup);
        buy.Node.Pivot = RightMiddle;
        popup.buyGo = buy.Node;
        var select = UiLook.Button(bottom, "Select", "Select", LeftMiddle, new Vector2(252, 0), new Vector2(240, 132), Style.Blue, popup.OnClickSelect);
        select.Node.Pivot = LeftMiddle;
        popup.selectGo = select.Node;
        var levelUp = UiLook.Button(bottom, "LevelUp", "Level Up", RightMiddle, Vector2.Zero, new Vector2(372, 132), Style.Green, popup.OnClickLevelUp);
        levelUp.Node.Pivot = RightMiddle;
        popup.levelUpGo = levelUp.Node;
        popup.tutorialReference = TutorialReference.On(levelUp);
        // The caption and the gem cost under it are centred as one column: a free level-up shows the caption alone, in the middle.
        var stack = UiKit.Rect(levelUp.Node.Find("Body")!, "Stack", Centre, Vector2.Zero, new Vector2(344, 124));
        // The caption's 62 and the cost's 46 units make 108, which fits the column's 124. Hiding
        // the cost leaves the caption as the single child, and the group centres it.
        stack.AddBehaviour<VerticalLayoutGroup>().ChildAlignment = TextAlignment.Center;
        // The button's own label is moved into the column instead of being duplicated, so
        // levelUp.text still points at the visible caption. The move has to come before the cost
        // chip is made, because child order puts the caption on top.
        var caption = levelUp.text!.Node;
        caption.SetParent(stack, false);
        caption.AnchorMin = caption.AnchorMax = caption.Pivot = Centre;
        caption.SizeDelta = new Vector2(344, 62);
        var cost = CostChip(stack, "GemCost", BalanceType.Gem, Centre, Vector2.Zero, new Vector2(130, 46), Style.bodySize);
        popup.gemCostTmp = cost;
        // The returned label sits inside the chip, so its parent is what hides the icon and the
        // number together.
        popup.gemCostGo = cost.Node.Parent;

        popup.cardEnhancedPopup = PopupTemplate.Of<CardEnhancedPopup>(LevelPopupTemplates.CardEnhancedPopup);
        popup.levelRewardsPopup = PopupTemplate.Of<LevelRewardsPopup>(LevelPopupTemplates.LevelRewardsPopup);
        popup.heroBuyPopup = PopupTemplate.Of<HeroBuyPopup>(HeroBuyPopup);
        return popup.Node;
    }

    /// <summary>
    /// Offers the hero in two ways, through the store or for gems, with an optional deal on top.
    /// The price labels start empty and are filled by the popup behaviour, which also switches the
    /// deal's tick.
    /// </summary>
    public static Node HeroBuyPopup()
    {
        var popup = UiLook.Popup<HeroBuyPopup>("HeroBuyPopup", "New Hero", new Vector2(900, 1320), out var body);
        var stage = UiKit.Panel(body, "Stage", TopCentre, new Vector2(0, 30), new Vector2(800, 420), Style.Inset, TopCentre);
        Glow(stage.Node, "Glow", BottomCentre, new Vector2(0, -80), new Vector2(520, 260), Style.Accent.WithAlpha(0.25f));
        popup.visualParent = UiKit.Fill(stage.Node, "Visual", 0, 0, 0, 10);
        popup.nameTmp = Title(body, "Name", "", TopCentre, new Vector2(0, 466), new Vector2(800, 80));

        // The boost deal: a tick box, what it gives, and the store's price of the deal beside the hero's own.
        var deal = UiKit.Panel(body, "Deal", TopCentre, new Vector2(0, 566), new Vector2(800, 190), Style.Panel with { Radius = 30 }, TopCentre);
        // Lets the deal's plate itself receive presses, so the whole plate works as the tick box
        // through the button added to it below.
        deal.RaycastTarget = true;
        var box = Image(deal.Node, "Box", LeftMiddle, new Vector2(28, 0), new Vector2(96, 96), Sprites.Panel(20, Style["insetTop"], Style["insetBottom"], Style.Accent, 4), null, LeftMiddle);
        var tick = Image(box.Node, "Tick", Centre, Vector2.Zero, new Vector2(66, 66), Sprites.Glyph(CheckGlyph), Style["greenTop"], Centre);
        tick.PreserveAspect = true;
        popup.dealTickGo = tick.Node;
        UiLook.Text(deal.Node, "DealTitle", "Boost Deal", TopLeft, new Vector2(150, 24), new Vector2(400, 56), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        // The level is plain wording here and is not read from any deal data, so a change to the
        // deal's content needs this text changed as well.
        UiLook.Text(deal.Node, "DealInfo", "Starts at level 10 with every level's rewards", TopLeft, new Vector2(150, 84), new Vector2(620, 80), Style.smallSize, Style.TextDim, TextAlignment.TopLeft);
        UiLook.Text(deal.Node, "Worth", "worth", TopRight, new Vector2(-178, 34), new Vector2(110, 40), Style.smallSize, Style.TextDim, TextAlignment.Right);
        popup.boostPrice = UiLook.Text(deal.Node, "BoostPrice", "", TopRight, new Vector2(-28, 28), new Vector2(150, 48), Style.bodySize, Style.Text, TextAlignment.Right, true);
        var dealButton = deal.Node.AddBehaviour<CustomButton>();
        dealButton.scaleGo = deal.Node;
        dealButton.onClick.AddListener(popup.OnClickDeal);

        // The caption is right-aligned and ends 10 units left of the centre, and the price is
        // left-aligned and starts at the centre. They read as one line whatever the length of the
        // price.
        UiLook.Text(body, "BaseCaption", "Hero alone:", TopCentre, new Vector2(-160, 772), new Vector2(300, 44), Style.smallSize, Style.TextDim, TextAlignment.Right);
        popup.basePrice = UiLook.Text(body, "BasePrice", "", TopCentre, new Vector2(100, 772), new Vector2(200, 44), Style.smallSize, Style.Text, TextAlignment.Left, true);
        var iap = UiLook.Button(body, "BuyStore", "", BottomCentre, new Vector2(0, -180), new Vector2(560, 132), Style.Green, popup.OnClickIap);
        popup.buttonPrice = iap.text;
        var gem = UiLook.Button(body, "BuyGem", "", BottomCentre, new Vector2(0, -20), new Vector2(560, 132), Style.Blue, popup.OnClickGem);
        // The button's own caption is empty; this strip inside its body takes its place. A price
        // box of 300 and an icon of 74 fit side by side in the 380 units.
        var chip = UiKit.Rect(gem.Node.Find("Body")!, "Price", Centre, Vector2.Zero, new Vector2(380, 80), Centre);
        var (icon, tint) = BalanceIcon(BalanceType.Gem);
        Image(chip, "Icon", RightMiddle, Vector2.Zero, new Vector2(74, 74), icon, tint.Shade(0.3f), RightMiddle).PreserveAspect = true;
        popup.gemPrice = UiLook.Text(chip, "Text", "", LeftMiddle, Vector2.Zero, new Vector2(300, 80), Style.headingSize + 4, Style.Text, TextAlignment.Center, true);
        // Gives the button a face for its disabled state, and the popup keeps the button itself,
        // not just the label, so that it can change that state.
        gem.disabledSprite = DisabledButton;
        popup.gemButton = gem;
        return popup.Node;
    }
}

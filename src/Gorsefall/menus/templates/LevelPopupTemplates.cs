/*
 * Builds the popups for an upgraded card, the list of level rewards with its rows, and the
 * unlocking of a hero. The builders lay out the nodes and hand them to the behaviours, mostly
 * wrapped in canvas groups, so that a behaviour can fade or move a whole part at once.
 * LevelRewardsPopup passes LevelRewardItem on as its row builder, and the two depend on each
 * other's sizes to draw one unbroken progress bar. The hero unlock starts with its animated parts
 * at alpha 0, so it shows nothing until its behaviour raises them.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The popups of what a hero gains: the enhanced card, the level rewards list and the hero unlock.</summary>
public static class LevelPopupTemplates
{
    public static Node CardEnhancedPopup()
    {
        var (root, popup, panel) = PopupLook.Frame<CardEnhancedPopup>("CardEnhancedPopup", new Vector2(960, 1120), 0, closeOnFader: true);
        // The ribbon gets a holder with its own canvas group, so it can be moved and faded with
        // its caption as a single piece.
        var ribbonHolder = UiKit.Rect(panel.Node, "RibbonHolder", TopCentre, new Vector2(0, 0), new Vector2(700, 120), TopCentre);
        popup.ribbon = ribbonHolder;
        popup.ribbonCg = ribbonHolder.AddBehaviour<CanvasGroup>();
        PopupLook.Ribbon(ribbonHolder, "Card Enhanced!", Style["greenTop"], 640, -46);

        (CanvasGroup Cg, UnitIcon Icon, Label Title, Label Desc) Card(string name, float x)
        {
            // The two cards are 380 wide and centred 230 units either side of the middle, so they
            // cover -420 to -40 and 40 to 420. The arrow stands over the gap between them.
            var holder = UiKit.Rect(panel.Node, name, TopCentre, new Vector2(x, 150), new Vector2(380, 580), TopCentre);
            var cg = holder.AddBehaviour<CanvasGroup>();
            var icon = WidgetTemplates.UnitIcon(holder, "Icon", TopCentre, new Vector2(0, 150), 120);
            // A centred pivot makes the icon grow and shrink around its middle, and makes the
            // offset of 150 its centre: it covers 90 to 210 in the card, clear of the title at
            // 300.
            icon.Node.Pivot = Centre;
            var title = UiLook.Text(holder, "Title", "", TopCentre, new Vector2(0, 300), new Vector2(380, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
            title.BestFit = true;
            title.MinSize = Style.bodySize;
            title.MaxSize = Style.headingSize;
            // Starts at 370 and is 210 high, so it ends exactly at the card's 580.
            var descBg = UiKit.Panel(holder, "DescBg", TopCentre, new Vector2(0, 370), new Vector2(380, 210), Style.Inset, TopCentre);
            var desc = UiLook.FillText(descBg.Node, "Desc", "", Style.smallSize, Style.Text, TextAlignment.Center, 14);
            return (cg, icon, title, desc);
        }
        (popup.baseCardCg, popup.baseIcon, popup.baseTitle, popup.baseDesc) = Card("BaseCard", -230);
        (popup.upgradedCardCg, popup.upgradedIcon, popup.upgradedTitle, popup.upgradedDesc) = Card("UpgradedCard", 230);
        var arrow = Image(panel.Node, "Arrow", TopCentre, new Vector2(0, 270), new Vector2(90, 90), Sprites.Glyph("▶"), Style["greenTop"], Centre);
        arrow.PreserveAspect = true;
        popup.arrow = arrow.Node;
        popup.arrowCg = arrow.Node.AddBehaviour<CanvasGroup>();
        // Stands below the cards, which end at 150 + 580 = 730.
        var info = UiKit.Rect(panel.Node, "Info", TopCentre, new Vector2(0, 770), new Vector2(860, 130), TopCentre);
        popup.infoCg = info.AddBehaviour<CanvasGroup>();
        popup.infoTmp = UiLook.FillText(info, "Text", "", Style.headingSize - 4, Style.Text);
        // The hint and the button are separate nodes with separate fields, so the popup can show
        // them independently. The button covers 40 to 156 units from the bottom and the hint
        // starts at 170.
        popup.tapToCloseGo = UiLook.Text(panel.Node, "TapToClose", "Tap to close", BottomCentre, new Vector2(0, -170), new Vector2(600, 50), Style.bodySize, Style.TextDim).Node;
        var close = UiLook.Button(panel.Node, "Close", "Great!", BottomCentre, new Vector2(0, -40), new Vector2(400, 116), Style.Green, popup.Close);
        popup.closeGo = close.Node;
        popup.tutorialReference = TutorialReference.On(close);
        return root;
    }

    public static Node LevelRewardsPopup()
    {
        var popup = UiLook.Popup<LevelRewardsPopup>("LevelRewardsPopup", "Level Rewards", new Vector2(960, 1600), out var body);
        // Spacing and padding are zero on purpose: each row draws its own piece of the progress
        // bar over its full height, and any gap between rows would cut the bar.
        var list = UiKit.ScrollList(body, "List", TopCentre, new Vector2(0, 20), new Vector2(864, 1420), 0, new Padding(0, 0, 0, 0));
        var content = list.Content!;
        // Makes the column size the rows by their preferred height, which LevelRewardItem sets to
        // 250.
        content.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        popup.levelRewardParent = content;
        popup.levelRewardItemTemplate = LevelRewardItem;
        popup.barDefaultSprite = Sprites.Circle();
        popup.barFilledSprite = Sprites.Circle();
        // The two end caps have no size and a clear colour, so they draw nothing as built, yet the
        // behaviour's barTop and barBot fields are set. IgnoreLayout keeps them from taking a
        // place among the rows.
        var top = Image(content, "BarTop", TopLeft, new Vector2(0, 0), new Vector2(0, 0), Sprites.Circle(), Color.Clear);
        top.Node.AddBehaviour<LayoutElement>().IgnoreLayout = true;
        var bot = Image(content, "BarBot", TopLeft, new Vector2(0, 0), new Vector2(0, 0), Sprites.Circle(), Color.Clear);
        bot.Node.AddBehaviour<LayoutElement>().IgnoreLayout = true;
        popup.barTop = top;
        popup.barBot = bot;
        return popup.Node;
    }

    public static Node LevelRewardItem()
    {
        var root = new Node("LevelRewardItem") { SizeDelta = new Vector2(840, 250) };
        // Must equal the height of the track and fill below. If the row were taller than 250, the
        // bar would show breaks between levels.
        root.AddBehaviour<LayoutElement>().PreferredHeight = 250;
        var row = root.AddBehaviour<LevelRewardItem>();
        // Centred on x = 62, which is also the middle of the level badge: that starts at 12 and is
        // 100 wide. Moving one means moving the other.
        var track = Image(root, "Track", LeftMiddle, new Vector2(62, 0), new Vector2(20, 250), Sprites.White, Palette.Night, Centre);
        var fill = Image(track.Node, "Fill", TopLeft, Vector2.Zero, new Vector2(20, 250), Sprites.White, Palette.Violet, TopLeft);
        // The fill is as large as the track and is revealed along its height by its fill amount,
        // so progress is set on this image without resizing it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillOrigin = 1;
        row.slider = fill;
        var badge = Image(root, "LevelBadge", LeftMiddle, new Vector2(12, 0), new Vector2(100, 100),
            Sprites.Panel(50, Style.Accent.Shade(0.1f), Style["goldBottom"], Style["goldBorder"], 4), null, LeftMiddle);
        row.levelTmp = UiLook.FillText(badge.Node, "Level", "", Style.headingSize, Style["goldText"]);
        row.levelTmp.Bold = true;
        row.levelTmp.Underlay = new Color(1, 1, 1, 0.3f);
        // Starts at 140 and is 700 wide, which reaches the row's right edge at 840. Being 20 units
        // lower than the row, it leaves a gap between the plates while the track runs on.
        var plate = UiKit.Panel(root, "Plate", LeftMiddle, new Vector2(140, 0), new Vector2(700, 230), Style.Inset, LeftMiddle);
        var rewards = UiKit.Fill(plate.Node, "Rewards", 16, 10, 16, 10);
        // With a 200 cell and a scale of 0.75, the spacing comes to 14 - 200 × 0.25 = -36. Tiles
        // then start 164 units apart and draw 150 wide, which leaves the intended 14 between them.
        var h = rewards.AddBehaviour<HorizontalLayoutGroup>();
        // Tiles keep a 200 cell and draw at 0.75 of it: the spacing takes back what the scale leaves empty.
        h.Spacing = 14 - WidgetTemplates.TileSize.X * (1 - row.tileScale);
        h.ChildAlignment = TextAlignment.Left;
        row.rewardParent = rewards;
        // Kept as a node so that a row's dividing line can be switched on its own.
        row.topSeparator = Image(root, "TopSeparator", TopLeft, new Vector2(140, 0), new Vector2(700, 4), Sprites.White, Style.TextDim.WithAlpha(0.3f)).Node;
        return root;
    }

    public static Node HeroUnlockPopup()
    {
        var root = new Node("HeroUnlockPopup");
        root.Stretch();
        var popup = root.AddBehaviour<HeroUnlockPopup>();
        popup.closeWhenClickedFader = true;
        var content = UiKit.Fill(root, "Content");
        var cg = content.AddBehaviour<CanvasGroup>();
        // The whole content starts invisible. The main parts inside also start at 0 and are raised
        // separately, so a new part left at full alpha would appear as soon as this group does.
        cg.Alpha = 0;
        popup.cg = cg;
        // Its own dark backdrop: the celebration must read over whatever popup lies under it.
        var backdrop = UiKit.Fill(content, "Backdrop").AddBehaviour<Image>();
        backdrop.Color = Palette.Night.WithAlpha(0.9f);
        // The lights fade to full alpha; their group keeps them a soft wash behind the hero.
        var lightsNode = UiKit.Fill(content, "Lights");
        // Group alpha multiplies that of its children, so a light at full alpha is drawn at 0.3.
        lightsNode.AddBehaviour<CanvasGroup>().Alpha = 0.3f;
        var glowColors = new[] { Style.Accent, Palette.Ember, Palette.Parchment, Style.Accent };
        // Has to match the number of colours above, as the loop reads both by the same index.
        var glows = new Image[4];
        for (var i = 0; i < 4; i++)
        {
            // The first three are soft glows that narrow by 150 each time, 800, 650 and 500 wide;
            // the last is a star glyph.
            var g = i == 3
                ? Image(lightsNode, "Glow3", Centre, new Vector2(0, -120), new Vector2(760, 760), Sprites.Glyph("✶"), glowColors[i], Centre)
                : Glow(lightsNode, "Glow" + i, Centre, new Vector2(0, -120), new Vector2(800 - 150 * i, 800), glowColors[i]);
            g.Alpha = 0;
            glows[i] = g;
        }
        popup.glows = glows;
        var light0 = Glow(lightsNode, "Light0", Centre, new Vector2(0, -120), new Vector2(1000, 1000), Style.Accent);
        light0.Alpha = 0;
        var light1 = Glow(lightsNode, "Light1", Centre, new Vector2(0, -120), new Vector2(1200, 600), Palette.Parchment);
        light1.Alpha = 0;
        popup.lights = [light0, light1];
        // The pivot is at the bottom centre, so the offset places the feet 40 units below the
        // middle of the screen and the box rises 700 from there. Both fields point at this one
        // node, so moving one moves the other.
        var character = UiKit.Rect(content, "Character", Centre, new Vector2(0, 40), new Vector2(600, 700), BottomCentre);
        popup.characterRt = character;
        popup.characterParent = character;
        var ribbonHolder = UiKit.Rect(content, "Ribbon", Centre, new Vector2(0, -620), new Vector2(720, 130), Centre);
        popup.ribbonCg = ribbonHolder.AddBehaviour<CanvasGroup>();
        popup.ribbonCg.Alpha = 0;
        // Ribbon returns its label, which the behaviour fills with the hero's name.
        var label = PopupLook.Ribbon(ribbonHolder, "", Style.Accent.Shade(-0.15f), 680, 0);
        popup.nameTmp = label;
        popup.heroUnlockedTmp = Title(content, "HeroUnlocked", "New Hero Unlocked!", Centre, new Vector2(0, -760), new Vector2(900, 90), Style.titleSize, Style.Accent);
        popup.heroUnlockedTmp.Alpha = 0;
        var rewards = UiKit.Rect(content, "Rewards", Centre, new Vector2(0, 300), new Vector2(940, 240), Centre);
        popup.rewardsCg = rewards.AddBehaviour<CanvasGroup>();
        popup.rewardsCg.Alpha = 0;
        var tiles = UiKit.Fill(rewards, "Tiles");
        var h = tiles.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAlignment.Center;
        popup.rewardItemParent = tiles;
        popup.tapToContinueTmp = UiLook.Text(content, "TapToContinue", "Tap to continue", Centre, new Vector2(0, 560), new Vector2(700, 60), Style.headingSize, Style.Text);
        popup.tapToContinueTmp.Node.Pivot = Centre;
        popup.tapToContinueTmp.Alpha = 0;
        // Created last, so it lies over everything else and a press anywhere closes the popup. The
        // clear image draws nothing but gives the button an area to be hit, and closeGo lets the
        // behaviour switch it.
        var close = UiKit.Fill(content, "Close");
        var hit = close.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        close.AddBehaviour<CustomButton>().onClick.AddListener(popup.Close);
        popup.closeGo = close;
        return root;
    }
}

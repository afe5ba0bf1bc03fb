/*
 * Builds the battle screen's widgets in code: progress strip, battle button with its AUTO toggle,
 * deck icon, speed control, character plates, floating text, banner and the popups for speed and
 * deck. Each builder makes its nodes, stores them in the public fields of the behaviour that
 * drives them, and binds the clicks, so the behaviours find their parts ready. Several parts start
 * hidden or at alpha 0, and the behaviours rely on that first state. Siblings draw in the order
 * they are made, which is why some steps come in a fixed order or move a node to the front or
 * back.
 */
using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;

namespace UI;

/// <summary>The battle screen's widgets in the game's look, each built under a parent and returned wired.</summary>
public static class BattleHudTemplates
{
    /// <summary>
    /// Anchors run from 0 at the top to 1 at the bottom, so a positive y offset moves a node down
    /// and a negative one moves it up.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);

    /// <summary>
    /// Read from UiLook on each use, so a widget takes the style in force when it is built.
    /// </summary>
    private static UiStyle Style => UiLook.Style;

    public static readonly Color BattleTop = Color.FromHex("#FFB347"), BattleBottom = Color.FromHex("#D9541E"), BattleBorder = Color.FromHex("#5A1F0C");

    // ---- progress strip ----

    public static ProgressBar ProgressStrip(Node parent, Vector2 position, int nodeCount = 5)
    {
        var plate = UiKit.Panel(parent, "ProgressPlate", TopCentre, position, new Vector2(1020, 200), Style.Inset with { Radius = 44 }, TopCentre);
        plate.Color = new Color(1, 1, 1, 0.92f);
        var strip = UiKit.Rect(plate.Node, "Strip", new Vector2(0, 0.5f), new Vector2(110, 34), new Vector2(10, 10), new Vector2(0, 0.5f));
        var bar = strip.AddBehaviour<ProgressBar>();
        bar.cg = strip.AddBehaviour<CanvasGroup>();
        // The strip starts invisible, while the plate behind it lies outside this group and shows
        // from the start.
        bar.cg.Alpha = 0;
        var track = UiKit.Rect(strip, "Track", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(416, 12), new Vector2(0, 0.5f));
        var trackImg = track.AddBehaviour<Image>();
        trackImg.Sprite = Sprites.RoundedRect(6);
        trackImg.Color = Palette.Gold.WithAlpha(0.45f);
        bar.rt = track;
        var container = UiKit.Rect(strip, "Nodes", new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0, 0.5f));
        bar.nodeContainerRt = container;
        bar.nodes = new ProgressNode[nodeCount];
        // The nodes stand one StepWidth apart, counted from the container's origin, so moving the
        // container shifts the whole row together.
        for (int i = 0; i < nodeCount; i++) bar.nodes[i] = Node(container, "Node" + i, new Vector2(i * ProgressBar.StepWidth, 0));
        // The dots sit half a step before the last position: with five nodes that is 3.5 steps,
        // midway between places 3 and 4.
        var dots = UiKit.Rect(strip, "Dots", new Vector2(0, 0.5f), new Vector2((nodeCount - 1.5f) * ProgressBar.StepWidth, 0), new Vector2(90, 30), Centre);
        var h = dots.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 12;
        h.ChildAlignment = TextAlignment.Center;
        for (int i = 0; i < 3; i++)
        {
            var d = new Node("Dot" + i, dots) { SizeDelta = new Vector2(16, 16) }.AddBehaviour<Image>();
            d.Sprite = Sprites.Circle();
            d.Color = Palette.Parchment.WithAlpha(0.7f);
        }
        bar.dotsGo = dots;
        // Placed at the last position, 4 steps for five nodes, but under the strip and not in the
        // Nodes container, so it stays put when the row moves.
        bar.finalNode = Node(strip, "FinalNode", new Vector2((nodeCount - 1) * ProgressBar.StepWidth, 0));
        return bar;
    }

    private static ProgressNode Node(Node parent, string name, Vector2 position)
    {
        var root = UiKit.Rect(parent, name, new Vector2(0, 0.5f), position, new Vector2(150, 150), Centre);
        var node = root.AddBehaviour<ProgressNode>();
        node.rt = root;
        // The disc sits high enough that the current node's count, raised under it, clears its ring.
        var bg = UiKit.Rect(root, "Bg", Centre, new Vector2(0, -45), new Vector2(96, 96), Centre);
        node.bgRt = bg;
        node.bgImage = bg.AddBehaviour<Image>();
        node.bgImage.Sprite = Sprites.Panel(48, Palette.PanelLight, Palette.PanelDark, Palette.Night, 4);
        // Negative margins carry the ring 6 beyond the disc on each side, 108 across against 96.
        // It starts at alpha 0, so a new node does not look like the current one.
        var active = UiKit.Fill(bg, "Active", -6, -6, -6, -6).AddBehaviour<Image>();
        active.Sprite = Sprites.Ring(8);
        active.Color = Palette.Gold;
        active.Alpha = 0;
        node.activeBgImage = active;
        // The icon is a sibling of the disc and not its child, so moving or scaling bgRt leaves it
        // alone. Its centre lies 32 above the disc's.
        var icon = UiKit.Rect(root, "Icon", Centre, new Vector2(0, -77), new Vector2(64, 64), Centre);
        node.iconRt = icon;
        node.iconImage = icon.AddBehaviour<Image>();
        node.iconImage.PreserveAspect = true;
        node.iconImage.RaycastTarget = false;
        // Only its place in the array tells an icon apart, and two places share the skull. Putting
        // one in the middle shifts all that follow.
        node.typeIcons = [Sprites.Glyph("⚔"), Sprites.Glyph("♛"), Sprites.Glyph("☠"), Sprites.Glyph("☠"), Sprites.Glyph("?")];
        // The icon rides above the disc; the wave number sits under it.
        icon.SetParent(root, false);
        // The text box spans 25 to 69 below the node's centre. The disc ends at 3 and its ring at
        // 9, so the number stays clear of both.
        var wave = UiKit.Text(root, "Wave", "", Centre, new Vector2(0, 47), new Vector2(150, 44), 40, Palette.Text);
        wave.Bold = true;
        wave.Wrap = false;
        node.waveTmp = wave;
        return node;
    }

    // ---- battle button ----

    public static BattleButton BattleButton(Node parent, Vector2 position, out AutoBattleButton auto)
    {
        // The root is 800 wide, the body's full width in the Dual layout, while the body inside it
        // rests at 448.
        var root = UiKit.Rect(parent, "BattleButton", BottomCentre, position, new Vector2(800, 230), Centre);
        var bb = root.AddBehaviour<BattleButton>();

        var content = UiKit.Rect(root, "Content", Centre, Vector2.Zero, new Vector2(448, 187), Centre);
        bb.contentRt = content;
        var battle = UiKit.Fill(content, "BattleVisual");
        var shadow = UiKit.Shadow(battle, UiKit.Fill(battle, "Body"), 48, 18, new Vector2(0, 10), 0.6f);
        // Shadow takes the body as an argument, so the body is made first and the shadow would
        // draw over it. Moving the shadow to the front of the list puts it behind.
        shadow.Node.SetAsFirstSibling();
        // The body was created inside the Shadow call above, so this lookup finds it.
        var body = battle.Find("Body")!.AddBehaviour<Image>();
        body.Sprite = Sprites.Panel(46, BattleTop, BattleBottom, BattleBorder, 6);
        var gloss = UiKit.Fill(battle, "Gloss", 14, 10, 14, 100).AddBehaviour<Image>();
        gloss.Sprite = Sprites.RoundedRect(32);
        gloss.Color = new Color(1, 1, 1, 0.16f);
        gloss.RaycastTarget = false;
        bb.battleRt = battle;
        var main = battle.AddBehaviour<CustomButton>();
        // The button works on the whole content node, so the battle text, which is not a child of
        // the battle visual, moves along with the body.
        main.scaleGo = content;
        main.mainImage = body;
        bb.button = main;

        var single = UiKit.Fill(content, "SingleVisual");
        var singleBody = single.AddBehaviour<Image>();
        singleBody.Sprite = Sprites.Panel(46, Color.FromHex("#7FD36A"), Color.FromHex("#2F8A3A"), Color.FromHex("#153F19"), 6);
        bb.singleRt = single;
        bb.singleEncounterButton = Choice(single, "SingleChoice");
        var singlePress = single.AddBehaviour<CustomButton>();
        singlePress.scaleGo = content;
        // The choice is looked up through bb at each press, so a later change of
        // singleEncounterButton takes effect without binding again.
        singlePress.onClick.AddListener(() => bb.singleEncounterButton?.InvokeAction());
        // Hidden to match the Battle mode in which BattleButton starts.
        single.SetActive(false);

        // The text hangs on the content node, so switching battleRt off does not hide it. ToDual
        // fades it out instead, and the single body is drawn over it.
        var text = UiKit.Text(content, "BattleText", "Battle\n", Centre, new Vector2(0, 8), new Vector2(400, 170), 78, Palette.Text);
        text.Bold = true;
        text.BestFit = true;
        text.MinSize = 40;
        // Only a starting value: BattleButton.UpdateText replaces the upper bound with each text,
        // while the lower bound of 40 stays.
        text.MaxSize = 100;
        text.LineSpacing = 0.8f;
        text.Underlay = new Color(0.35f, 0.08f, 0, 0.7f);
        text.UnderlayOffset = new Vector2(0, 5);
        bb.battleTextTmp = text;
        bb.battleTextRt = text.Node;
        // The final choice's body covers the state text.
        single.SetAsLastSibling();

        // The two choices fit between the AUTO toggle on the left and the deck icon on the right.
        (bb.leftRt, bb.leftContentCg, bb.leftButton, bb.leftEncounterButton) = Half(root, "Left", -ChoiceX, Style.Blue);
        (bb.rightRt, bb.rightContentCg, bb.rightButton, bb.rightEncounterButton) = Half(root, "Right", ChoiceX, Style.Red);
        // Half has filled both buttons by now. The handlers read bb's encounter buttons at the
        // time of the press.
        bb.leftButton.onClick.AddListener(bb.OnLeftButtonPressed);
        bb.rightButton.onClick.AddListener(bb.OnRightButtonPressed);

        var hint = UiLook.Glyph(root, "Hint", "☝", Centre, new Vector2(150, 90), new Vector2(110, 110), Palette.Parchment);
        hint.Node.Pivot = Centre;
        bb.softTutorial = hint.Node;
        // Stays hidden until BattleButton.Activate finds that the hint applies.
        hint.Node.SetActive(false);

        // The toggle goes under the button's parent, so its height counts from that parent's
        // bottom edge, as HiddenAutoY needs. It is 150 high around its centre, so at 85 its top
        // lies 10 below the edge.
        auto = AutoToggle(parent, position + new Vector2(-345, 10));
        auto.button!.onClick.AddListener(bb.OnAutoPlayPressed);
        bb.autoBattleButton = auto;
        return bb;
    }

    /// <summary>Each event choice's button; two sit side by side where the battle button stands.</summary>
    public static readonly Vector2 ChoiceSize = new(UI.BattleButton.HalfWidthCap, 190);
    /// <summary>
    /// With halves 250 wide the inner edges lie 132 - 125 = 7 from the middle, a gap of 14, and the
    /// outer edges lie 257 out. A larger HalfWidthCap needs a larger ChoiceX, or the halves meet.
    /// </summary>
    public const float ChoiceX = 132;
    private const float IconSize = 40;

    private static (Node, CanvasGroup, CustomButton, EncounterButton) Half(Node parent, string name, float x, PanelStyle style)
    {
        var half = UiKit.Rect(parent, name, Centre, new Vector2(x, 0), ChoiceSize, Centre);
        var img = half.AddBehaviour<Image>();
        img.Sprite = style.Sprite;
        var cg = half.AddBehaviour<CanvasGroup>();
        // Starts transparent because ToDual fades the half in from here; at alpha 1 the first
        // opening would show it at once.
        cg.Alpha = 0;
        var button = half.AddBehaviour<CustomButton>();
        // Each half scales on its own, unlike the battle and single buttons, which take the shared
        // content node.
        button.scaleGo = half;
        button.mainImage = img;
        var choice = Choice(half, name + "Choice");
        // The half is what a player presses: a choice that cannot act greys it out.
        choice.button = button;
        // ToDual switches the half on part-way through the opening, and FromDual switches it off
        // again.
        half.SetActive(false);
        return (half, cg, button, choice);
    }

    private static EncounterButton Choice(Node parent, string name)
    {
        var root = UiKit.Fill(parent, name);
        var eb = root.AddBehaviour<EncounterButton>();
        // Three bands, top to bottom: the title, what it does, the outcome icons; none overlaps another.
        var title = UiKit.Text(root, "Title", "", TopCentre, new Vector2(0, 10), new Vector2(-20, 60), 38, Palette.Text);
        // With anchors at both sides the width of -20 is measured against the parent: 230 in a
        // half 250 wide. The title therefore follows the half when FollowBodyWidth resizes it.
        title.Node.AnchorMin = new Vector2(0, 0);
        title.Node.AnchorMax = new Vector2(1, 0);
        title.Bold = true;
        title.BestFit = true;
        title.MinSize = 26;
        title.MaxSize = 38;
        eb.titleTmp = title;
        // In a half 190 high the title takes 10 to 70, this text 72 to 130 and the icons 142 to
        // 182. Raising one band's height means moving the others.
        var description = UiKit.Text(root, "Chance", "", TopCentre, new Vector2(0, 72), new Vector2(-20, 58), 26, Palette.Parchment);
        description.Node.AnchorMin = new Vector2(0, 0);
        description.Node.AnchorMax = new Vector2(1, 0);
        description.BestFit = true;
        description.MinSize = 20;
        description.MaxSize = 26;
        description.LineSpacing = 0.9f;
        eb.descriptionTmp = description;
        // The row has room for four icons, 4 x 40 + 3 x 8 = 184 of 220; five would need 232.
        var icons = UiKit.Rect(root, "Icons", BottomCentre, new Vector2(0, -8), new Vector2(220, IconSize), new Vector2(0.5f, 1));
        var h = icons.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildAlignment = TextAlignment.Center;
        foreach (var type in Enum.GetValues<EventOutcomeType>())
        {
            // One icon is made for each outcome type and stored under it, so EncounterButton can
            // look icons up by type. A new enum member gets one without a change here, in the
            // fallback glyph and colour.
            var icon = new Node(type.ToString(), icons) { SizeDelta = new Vector2(IconSize, IconSize) }.AddBehaviour<Image>();
            icon.Sprite = Sprites.Glyph(OutcomeGlyph(type));
            icon.Color = OutcomeColor(type);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            eb.outcomeIcons[type] = icon;
        }
        var none = new Node("None", icons) { SizeDelta = new Vector2(IconSize, IconSize) }.AddBehaviour<Image>();
        // An empty ring for "nothing happens"; a dot glyph scaled to the icon's size reads as a white square.
        none.Sprite = Sprites.Glyph("○");
        none.Color = Palette.Parchment.WithAlpha(0.7f);
        none.PreserveAspect = true;
        eb.noOutcomeImage = none;
        // A separate mark that belongs to no outcome type, so it has its own field and not an
        // entry in outcomeIcons.
        var chance = new Node("Chance", icons) { SizeDelta = new Vector2(IconSize, IconSize) }.AddBehaviour<Image>();
        chance.Sprite = Sprites.Glyph("?");
        chance.PreserveAspect = true;
        eb.chancedImage = chance;
        return eb;
    }

    /// <summary>
    /// Types without an arm of their own get the box glyph, so a new outcome still shows something
    /// and does not throw.
    /// </summary>
    public static string OutcomeGlyph(EventOutcomeType type) => type switch
    {
        EventOutcomeType.Relic => "◆",
        EventOutcomeType.UpgradeCard => "▲",
        EventOutcomeType.LoseHp => "♥",
        EventOutcomeType.GainHp => "✚",
        EventOutcomeType.Encounter => "⚔",
        EventOutcomeType.Buff => "↑",
        EventOutcomeType.Debuff => "↓",
        _ => "▣",
    };

    /// <summary>
    /// Red marks what costs the player, and an encounter counts as that; green marks healing and
    /// buffs. The rest, relics and card upgrades among them, falls through to gold.
    /// </summary>
    public static Color OutcomeColor(EventOutcomeType type) => type switch
    {
        EventOutcomeType.LoseHp or EventOutcomeType.Debuff or EventOutcomeType.Encounter => Color.FromHex("#FF8080"),
        EventOutcomeType.GainHp or EventOutcomeType.Buff => Color.FromHex("#9CFF8C"),
        _ => Palette.Gold,
    };

    private static AutoBattleButton AutoToggle(Node parent, Vector2 position)
    {
        var root = UiKit.Rect(parent, "AutoBattle", BottomCentre, position, new Vector2(170, 150), Centre);
        var auto = root.AddBehaviour<AutoBattleButton>();
        auto.rt = root;
        var box = UiKit.Rect(root, "Box", TopCentre, new Vector2(0, 4), new Vector2(88, 88), TopCentre);
        var boxImg = box.AddBehaviour<Image>();
        boxImg.Sprite = Sprites.Panel(22, Palette.PanelLight, Palette.PanelDark, Palette.Night, 4);
        var check = UiLook.Glyph(box, "Check", "✔", Centre, Vector2.Zero, new Vector2(64, 64), Palette.Leaf);
        check.Node.Pivot = Centre;
        var cross = UiLook.Glyph(box, "Cross", "✖", Centre, Vector2.Zero, new Vector2(50, 50), Palette.Crimson.WithAlpha(0.8f));
        cross.Node.Pivot = Centre;
        auto.checkGo = check.Node;
        auto.crossGo = cross.Node;
        var label = UiKit.Text(root, "Label", "AUTO", TopCentre, new Vector2(0, 98), new Vector2(170, 48), 34, Palette.Text);
        label.Bold = true;
        // A clear image over the whole 170 x 150 root gives presses a surface there, so the gap
        // around the box and the label count too, not just the tick.
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        auto.button = button;
        // Must follow the setting of checkGo and crossGo: Toggle skips null nodes without a word,
        // and tick and cross would then both stay visible.
        auto.Toggle(false);
        return auto;
    }

    // ---- deck icon ----

    public static DeckIcon DeckIcon(Node parent, Vector2 position)
    {
        var root = UiKit.Rect(parent, "DeckIcon", BottomCentre, position, new Vector2(150, 160), Centre);
        var icon = root.AddBehaviour<DeckIcon>();
        icon.rt = root;
        // Counts down so that card 0 is drawn last, on top. Card 2 stands at (8, -12) turned by 7,
        // card 1 at (0, -6) upright, card 0 at (-8, 0) turned by -7, which makes the fan.
        for (int i = 2; i >= 0; i--)
        {
            var card = UiKit.Rect(root, "Card" + i, Centre, new Vector2(i * 8 - 8, -i * 6), new Vector2(104, 132), Centre);
            card.LocalRotation = (i - 1) * 7;
            var img = card.AddBehaviour<Image>();
            img.Sprite = Sprites.Panel(18, Color.FromHex("#7C5A8C"), Color.FromHex("#463050"), Color.FromHex("#20142A"), 4);
        }
        var emblem = UiLook.Glyph(root, "Emblem", "✦", Centre, new Vector2(0, -10), new Vector2(56, 56), Palette.Gold.WithAlpha(0.8f));
        emblem.Node.Pivot = Centre;
        var badge = UiKit.Rect(root, "Count", Centre, new Vector2(46, 52), new Vector2(78, 58), Centre);
        var badgeImg = badge.AddBehaviour<Image>();
        badgeImg.Sprite = Sprites.Panel(28, Palette.Gold, Palette.GoldDark, Color.FromHex("#5A3210"), 3);
        var count = UiLook.FillText(badge, "Value", "0", 36, Color.FromHex("#3A1E08"));
        count.Bold = true;
        count.Underlay = null;
        icon.unitCount = count;
        // The clear image takes presses over the full 150 x 160, so the corners that the fanned
        // cards leave open also work.
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        icon.button = button;
        return icon;
    }

    // ---- speed control and its popup ----

    public static GameSpeedUI SpeedControl(Node parent, Vector2 anchor, Vector2 position)
    {
        // The anchor serves as the pivot too, so the position is the distance between matching
        // corners. Anchored at the top right, a negative x moves the control inward.
        var root = UiKit.Rect(parent, "Speed", anchor, position, new Vector2(180, 96), anchor);
        var ui = root.AddBehaviour<GameSpeedUI>();
        var plate = UiKit.Fill(root, "Plate").AddBehaviour<Image>();
        plate.Sprite = Sprites.Panel(44, Palette.PanelLight, Palette.PanelDark, Palette.Night, 4);
        var gear = UiLook.Glyph(root, "Gear", "⚙", new Vector2(0, 0.5f), new Vector2(46, 0), new Vector2(66, 66), Palette.Parchment);
        // Centres the pivot so the gear turns on the spot, and makes the offset of 46 the place of
        // its middle.
        gear.Node.Pivot = Centre;
        ui.speedRotator = gear.Node;
        var speed = UiKit.Text(root, "Speed", "x1", new Vector2(1, 0.5f), new Vector2(-54, 0), new Vector2(100, 70), 44, Palette.Text);
        speed.Node.Pivot = Centre;
        speed.Bold = true;
        ui.speedText = speed;
        // The boost's time left sits left of the plate, in the top bar: below it the encounter strip would cover it.
        var remaining = UiKit.Rect(root, "Remaining", new Vector2(0, 0.5f), new Vector2(-12, 0), new Vector2(170, 52), new Vector2(1, 0.5f));
        var remImg = remaining.AddBehaviour<Image>();
        remImg.Sprite = Sprites.Panel(20, Palette.Night, Palette.PanelDark, Color.Clear, 0);
        ui.speedRemainingText = UiLook.FillText(remaining, "Time", "", 28, Palette.Leaf);
        // The time label has a button of its own, so a press on it reaches OnClickRemainingTime
        // and not the speed switch.
        var remButton = remaining.AddBehaviour<CustomButton>();
        remButton.onClick.AddListener(ui.OnClickRemainingTime);
        ui.remainingTimeGo = remaining;
        remaining.SetActive(false);
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        button.onClick.AddListener(ui.OnClickedSpeed);
        ui.button = button;
        // Passes the building method itself, not a finished node.
        ui.speedPopup = PopupTemplate.Of<SpeedPopup>(SpeedPopupTemplate);
        return ui;
    }

    public static Node SpeedPopupTemplate()
    {
        var popup = UiLook.Popup<SpeedPopup>("SpeedPopup", "GAME SPEED", new Vector2(900, 990), out var body);
        var intro = UiLook.FillText(UiKit.Rect(body, "Intro", TopCentre, new Vector2(0, 20), new Vector2(800, 100), TopCentre), "Text",
            "Play every battle at <color=#7CFF7A>x2</color> speed.", Style.bodySize, Style.Text);
        intro.Wrap = true;
        var ad = UiLook.Button(body, "Ad", "▶  15 MIN FREE", TopCentre, new Vector2(0, 150), new Vector2(720, 130), Style.Green,
            popup.OnClickedAd);
        popup.adAvailableGo = ad.Node;
        // Fills the same rectangle as the ad button, so SpeedPopup should show only one of the two
        // at a time.
        var wait = UiLook.Panel(body, "AdWait", TopCentre, new Vector2(0, 150), new Vector2(720, 130), Style.Inset);
        popup.adRemainingTimeGo = UiLook.FillText(wait.Node, "Time", "", Style.bodySize, Style.TextDim);
        popup.adNotAvailableGo = wait.Node;
        // Rows are 140 high and start 170 apart, at 320, 490 and 660, which leaves 30 between
        // them. The last ends at 800.
        popup.price24HrTmp = Offer(body, "24 HOURS", 320, popup.OnClicked24H);
        popup.price72HrTmp = Offer(body, "72 HOURS", 490, popup.OnClicked72H);
        popup.priceInfiniteTmp = Offer(body, "FOREVER", 660, popup.OnClickedInfinite);
        return popup.Node;
    }

    /// <summary>
    /// Makes one row for sale and returns the button's label, not the row, because SpeedPopup only
    /// has to write the price. The label is empty until then, and the title doubles as the node's
    /// name.
    /// </summary>
    private static Label Offer(Node body, string title, float y, Action onClick)
    {
        var row = UiLook.Panel(body, title, TopCentre, new Vector2(0, y), new Vector2(760, 140), Style.Panel);
        UiLook.Text(row.Node, "Title", title, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(360, 80), Style.headingSize, Style.Text,
            TextAlignment.Left, true);
        var buy = UiLook.Button(row.Node, "Buy", "", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(280, 100), Style.Gold, onClick);
        return buy.text!;
    }

    // ---- character plates ----

    public static CharacterHud Plate(Node parent, string name, Vector2 position, Color fill, bool hero)
    {
        // Anchored at the top left but with a central pivot, so the position is where the middle
        // of the plate goes.
        var root = UiKit.Rect(parent, name, TopLeft, position, new Vector2(300, 64), Centre);
        var hud = root.AddBehaviour<CharacterHud>();
        var track = UiKit.Fill(root, "Track").AddBehaviour<Image>();
        track.Sprite = Sprites.Panel(30, Palette.Night, Palette.PanelDark, Color.FromHex("#0D070C"), 4);
        // Made before the main fill and with the same margins, so it lies beneath it. It shows
        // only where the main fill is shorter.
        var hurt = UiKit.Fill(root, "Hurt", 6, 6, 6, 6).AddBehaviour<Image>();
        hurt.Sprite = Sprites.Panel(24, Color.FromHex("#FFE2A8"), Color.FromHex("#E0A050"), Color.Clear, 0);
        hurt.Type = ImageType.Filled;
        hurt.FillMethod = FillMethod.Horizontal;
        var main = UiKit.Fill(root, "Fill", 6, 6, 6, 6).AddBehaviour<Image>();
        main.Sprite = Sprites.Panel(24, fill.Shade(0.35f), fill.Shade(-0.25f), Color.Clear, 0);
        main.Type = ImageType.Filled;
        main.FillMethod = FillMethod.Horizontal;
        // EnemyBar is a kind of AnimatedBar, so both share the fields set below. The cast further
        // down holds because it runs only when hero is false.
        var bar = hero ? root.AddBehaviour<AnimatedBar>() : root.AddBehaviour<EnemyBar>();
        bar.slider = main;
        bar.hurtSlider = hurt;
        var value = UiLook.FillText(root, "Value", "", 32, Palette.Text);
        value.Bold = true;
        bar.tmp = value;
        hud.bar = bar;
        if (hero)
        {
            // Only heroes get the shield; on an enemy plate defenseTmp and defenseGo are left
            // unset.
            var shield = UiKit.Rect(root, "Defense", new Vector2(0, 0.5f), new Vector2(-20, 0), new Vector2(86, 86), Centre);
            var shieldImg = shield.AddBehaviour<Image>();
            shieldImg.Sprite = Sprites.Glyph("⛨");
            shieldImg.Color = Palette.Sky;
            shieldImg.PreserveAspect = true;
            var armor = UiLook.FillText(shield, "Value", "", 32, Palette.Text);
            armor.Bold = true;
            hud.defenseTmp = armor;
            hud.defenseGo = shield;
        }
        else
        {
            // The next attack in a chip at the bar's left end: crossed swords and "damage x hits".
            var attack = UiKit.Rect(root, "Attack", new Vector2(0, 0.5f), new Vector2(-8, 0), new Vector2(132, 60), new Vector2(1, 0.5f));
            // The chip's right edge stands 8 left of the bar, so it reaches out to 140 and covers
            // none of the fill.
            attack.AddBehaviour<Image>().Sprite = Sprites.Panel(30, Palette.Night, Palette.PanelDark, Color.FromHex("#0D070C"), 4);
            var swords = UiKit.Rect(attack, "Icon", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(38, 38), new Vector2(0, 0.5f));
            var swordsImg = swords.AddBehaviour<Image>();
            swordsImg.Sprite = Sprites.Glyph("⚔");
            swordsImg.Color = Palette.Parchment;
            swordsImg.PreserveAspect = true;
            var label = UiLook.Text(attack, "Value", "", new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(78, 56), 30, Palette.Text,
                TextAlignment.Left, true);
            // The label has 78 units on one line, so a long damage text shrinks from 30 down to 18
            // instead of wrapping.
            label.Wrap = false;
            label.BestFit = true;
            label.MinSize = 18;
            label.MaxSize = 30;
            ((EnemyBar)bar).attackTmp = label;
        }
        return hud;
    }

    // ---- small pieces ----

    public static Node FloatingTextTemplate()
    {
        // Has no parent yet. With a top-left anchor and central pivot, the position given later is
        // the text's centre, measured from the corner of its parent.
        var root = new Node("FloatingCombatText") { AnchorMin = TopLeft, AnchorMax = TopLeft, Pivot = Centre, SizeDelta = new Vector2(360, 110) };
        var fct = root.AddBehaviour<FloatingCombatText>();
        fct.rt = root;
        var label = UiLook.FillText(root, "Text", "", 72, Color.White);
        label.Bold = true;
        label.Wrap = false;
        label.Underlay = new Color(0.12f, 0, 0.05f, 0.9f);
        label.UnderlayOffset = new Vector2(0, 6);
        fct.tmp = label;
        return root;
    }

    public static IngameNotification Banner(Node parent)
    {
        // A ribbon from the screen's left edge: at x -1000 it is wholly off screen, at -500 its right half shows.
        var left = new Vector2(0, 0.5f);
        var root = UiKit.Rect(parent, "Banner", left, new Vector2(-1000, -300), new Vector2(1000, 120), left);
        var banner = root.AddBehaviour<IngameNotification>();
        banner.rt = root;
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        banner.positiveSprite = Style.Green.Sprite;
        banner.negativeSprite = Style.Red.Sprite;
        bg.Sprite = banner.positiveSprite;
        banner.bgImage = bg;
        // The text spans 530 to 970 of the ribbon's 1000. With the ribbon at -500 the part from
        // 500 on is visible, so the message fits wholly inside it.
        banner.messageTmp = UiLook.Text(root, "Message", "", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(440, 104), Style.bodySize,
            Palette.Text, TextAlignment.Right, true);
        banner.messageTmp.BestFit = true;
        banner.messageTmp.MaxSize = Style.bodySize;
        // The banner starts switched off as well as off screen, so it must be activated before it
        // can slide in.
        root.SetActive(false);
        return banner;
    }
}

/// <summary>The deck popup: every card of the battle as a row with its icon, level, name and rules text.</summary>
public static class DeckPopupTemplate
{
    public const float RowWidth = 820;

    public static Node Build()
    {
        var popup = UiLook.Popup<DeckPopup>("DeckPopup", "YOUR DECK", new Vector2(960, 1400), out var body);
        var view = UiKit.Fill(body, "Grid", 0, 10, 0, 0);
        // Cuts off rows that stick out of the view while the list scrolls.
        view.AddBehaviour<Mask>();
        var bg = view.AddBehaviour<Image>();
        bg.Sprite = UiLook.Style.Inset.Sprite;
        var grid = view.AddBehaviour<PooledGridScrollRect>();
        // Stretched across the view's width with its pivot at the top, so added height extends the
        // list downward and leaves its top in place.
        var content = new Node("Content", view) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0) };
        grid.Content = content;
        grid.columnCount = 1;
        // Each plate reaches 12 beyond its row above and below, so a spacing of 40 leaves 16
        // between neighbouring plates.
        grid.spacing = 40;
        // The grid receives the method and can call it for as many rows as it needs, so Row must
        // not depend on a particular card.
        grid.itemTemplate = Row;
        popup.gridScrollRect = grid;
        return popup.Node;
    }

    private static Node Row()
    {
        var root = WidgetTemplates.UnitInfoRow(RowWidth);
        root.Name = "DeckRow";
        // Each card on its own plate, so the rows read apart on the dark list.
        var plate = UiKit.Rect(root, "Plate", new Vector2(0.5f, 0.5f), Vector2.Zero, root.SizeDelta + new Vector2(24, 24));
        plate.AddBehaviour<Image>().Sprite = UiLook.Style.Panel.Sprite;
        // The plate is added last and would cover the row's content; as first sibling it lies
        // behind.
        plate.SetAsFirstSibling();
        var info = root.GetBehaviour<UnitInfo>()!;
        // The popup's own heading is its one "Title".
        info.titleTmp!.Node.Name = "CardTitle";
        // The delegate is read when the row asks for its unit, not when the row is built.
        // DeckPopup.GetUnitFromIndex may be set later, but must be set before that first request,
        // since a null there throws.
        info.UnitSource = i => DeckPopup.GetUnitFromIndex!(i);
        // A row holds still unless the list scrolls: shown from a texture then.
        root.AddBehaviour<CachedLayer>();
        return root;
    }
}

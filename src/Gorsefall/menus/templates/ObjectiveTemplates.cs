/*
 * Builds the node trees of the achievements and daily quests popups and wires them to their
 * behaviours. Each popup method lays out its frame, then hands the popup an empty scroll content
 * and a row builder, passed as a method, so no row exists until that builder is invoked. Both row
 * builders start from Row, which makes the shared parts, and add their own reward at the left. The
 * milestone chests reach the daily popup the same way. Changing texts are built empty, and the
 * behaviours receive the nodes they need through their fields.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The achievements and daily quests popups, their rows and the daily XP milestone chests.</summary>
public static class ObjectiveTemplates
{
    /// <summary>
    /// Both popups write the list width as 864 themselves, and the parts of a row are placed by
    /// hand inside this size, so a change here has to be carried through to those numbers.
    /// </summary>
    public const float RowWidth = 864, RowHeight = 190;

    public static readonly Color Yellow = Color.FromHex("#F2C14E"), Green = Color.FromHex("#6CCB5F");

    private static Sprite BarSprite(Color c) => Sprites.Panel(17, c.Shade(0.35f), c.Shade(-0.2f), Color.Clear, 0);

    /// <summary>The row's shared parts: the bar with its count, the description, and the three controls.</summary>
    private static T Row<T>(string name, float left, out Node root) where T : ObjectiveItem, new()
    {
        // The caller adds its reward in the space before left. With left at 200 the description
        // ends at 630 and the bar at 620, just short of the buttons, which begin at 864 - 24 - 200
        // = 640; a larger left would run the text under them.
        root = new Node(name) { SizeDelta = new Vector2(RowWidth, RowHeight) };
        // The popups turn on ChildControlHeight in their lists, so the layout group sizes a row
        // from this preferred height and not from SizeDelta alone.
        root.AddBehaviour<LayoutElement>().PreferredHeight = RowHeight;
        UiKit.Panel(root, "Bg", TopLeft, Vector2.Zero, new Vector2(RowWidth, RowHeight), Style.Inset, TopLeft);
        var item = root.AddBehaviour<T>();
        item.descTmp = UiLook.Text(root, "Desc", "", TopLeft, new Vector2(left, 20), new Vector2(430, 80), Style.bodySize, Style.Text, TextAlignment.Left, true);
        item.descTmp.BestFit = true;
        // A long description shrinks to fit its 430 by 80 box, but no further than four below the
        // usual minimum text size.
        item.descTmp.MinSize = UiStyle.MinimumTextSize - 4;
        item.descTmp.MaxSize = Style.bodySize;
        item.slider = UiKit.Bar(root, "Bar", TopLeft, new Vector2(left, 116), new Vector2(420, 48), Yellow, 0);
        // Both fields hold the same fill image, so a new amount and a swap between the yellow and
        // green sprites act on one object.
        item.sliderFill = item.slider;
        item.sliderFillYellow = BarSprite(Yellow);
        item.sliderFillGreen = BarSprite(Green);
        // The count hangs from the fill's parent, the bar itself, so it is centred on the whole
        // bar however little of it is filled.
        item.sliderTmp = UiLook.FillText(item.slider.Node.Parent!, "Count", "", Style.smallSize, Style.Text);
        item.sliderTmp.Bold = true;
        var x = -24f;
        item.claimGo = UiLook.Button(root, "Claim", "Claim", RightMiddle, new Vector2(x, 0), new Vector2(200, 100), Style.Green, item.Claim, Style.headingSize - 6).Node;
        item.claimGo.Pivot = RightMiddle;
        item.goNowGo = UiLook.Button(root, "GoNow", "Go", RightMiddle, new Vector2(x, 0), new Vector2(200, 100), Style.Blue, item.GoNow, Style.headingSize - 6).Node;
        item.goNowGo.Pivot = RightMiddle;
        // The claimed disc shares its place with the two buttons: its centre is 72 + 52 = 124 from
        // the right edge, and theirs is 24 + 100 = 124. All three are built active, so the item
        // has to leave only the fitting one visible.
        var done = Image(root, "Claimed", RightMiddle, new Vector2(-72, 0), new Vector2(104, 104), Sprites.Panel(52, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 4), null, RightMiddle);
        Image(done.Node, "Glyph", Centre, Vector2.Zero, new Vector2(64, 64), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
        item.claimedGo = done.Node;
        return item;
    }

    public static Node AchievementItem()
    {
        var item = Row<AchievementItem>("AchievementItem", 200, out var root);
        var holder = UiKit.Rect(root, "Reward", LeftMiddle, new Vector2(24, 0), new Vector2(150, 150), LeftMiddle);
        var tile = Node.Instantiate<RewardItem>(WidgetTemplates.CurrencyRewardItem, holder);
        // Anchors and pivot go to the centre before the position is zeroed, so the tile sits in
        // the middle of its holder and the 0.75 scale shrinks it evenly about that point.
        tile.Node.AnchorMin = tile.Node.AnchorMax = tile.Node.Pivot = Centre;
        tile.Node.AnchoredPosition = Vector2.Zero;
        tile.Node.LocalScale = new Vector2(0.75f, 0.75f);
        item.rewardItem = tile;
        return root;
    }

    public static Node DailyQuestItem()
    {
        var item = Row<DailyQuestItem>("DailyQuestItem", 200, out var root);
        var disc = Image(root, "RewardBg", LeftMiddle, new Vector2(28, 0), new Vector2(146, 146), Sprites.Panel(73, Color.FromHex("#7A5CC8"), Color.FromHex("#3A2878"), Color.FromHex("#1E1440"), 4), null, LeftMiddle);
        // MenuLook.Image turns raycasts off, so the disc has to turn them on again or the button
        // added below would get no presses.
        disc.RaycastTarget = true;
        var icon = Image(disc.Node, "Icon", Centre, new Vector2(0, -12), new Vector2(80, 80), Sprites.Glyph("✦"), Color.FromHex("#C9B8FF"), Centre);
        icon.PreserveAspect = true;
        item.rewardImage = icon;
        item.rewardAmountTmp = UiLook.Text(disc.Node, "Amount", "", BottomCentre, new Vector2(0, -8), new Vector2(140, 44), Style.bodySize, Style.Text, TextAlignment.Center, true);
        var b = disc.Node.AddBehaviour<CustomButton>();
        b.scaleGo = disc.Node;
        b.onClick.AddListener(item.OpenRewardInfoPopup);
        return root;
    }

    public static Node AchievementPopup()
    {
        var popup = UiLook.Popup<AchievementPopup>("AchievementPopup", "Achievements", new Vector2(960, 1500), out var body);
        var list = UiKit.ScrollList(body, "List", TopCentre, new Vector2(0, 20), new Vector2(864, 1320), 14, new Padding(0, 0, 0, 20));
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        // Lets the rows' LayoutElement heights take effect; the scroll content then stacks them 14
        // apart.
        list.Content!.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        popup.objectiveParent = list.Content;
        popup.achievementItemTemplate = AchievementItem;
        return popup.Node;
    }

    public static Node DailyQuestPopup()
    {
        var popup = UiLook.Popup<DailyQuestPopup>("DailyQuestPopup", "Daily Quests", new Vector2(960, 1560), out var body);
        // The radius is half the height of 56, which rounds the ends fully. The with expression
        // makes a changed copy, so the shared Header style stays as it is.
        var clock = UiKit.Panel(body, "Refresh", TopCentre, new Vector2(0, 4), new Vector2(420, 56), Style.Header with { Radius = 28 }, TopCentre);
        UiLook.Text(clock.Node, "Caption", "New quests in", LeftMiddle, new Vector2(24, 0), new Vector2(220, 50), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.refreshesInTmp = UiLook.Text(clock.Node, "Time", "", RightMiddle, new Vector2(-24, 0), new Vector2(150, 50), Style.bodySize, Style.Accent, TextAlignment.Right, true);

        var track = UiKit.Panel(body, "Track", TopCentre, new Vector2(0, 80), new Vector2(864, 300), Style.Inset, TopCentre);
        var xp = Image(track.Node, "XpIcon", LeftMiddle, new Vector2(16, 20), new Vector2(130, 130), Sprites.Panel(65, Color.FromHex("#7A5CC8"), Color.FromHex("#3A2878"), Color.FromHex("#1E1440"), 4), null, LeftMiddle);
        Image(xp.Node, "Glyph", Centre, new Vector2(0, -14), new Vector2(70, 70), Sprites.Glyph("✦"), Color.FromHex("#C9B8FF"), Centre).PreserveAspect = true;
        popup.totalXpTmp = UiLook.Text(xp.Node, "Total", "", BottomCentre, new Vector2(0, -6), new Vector2(130, 44), Style.bodySize, Style.Text, TextAlignment.Center, true);
        popup.dailyXpRewardIconTransform = xp.Node;
        popup.xpSlider = UiKit.Bar(track.Node, "XpBar", LeftMiddle, new Vector2(170, 70), new Vector2(610, 40), Color.FromHex("#9B7BFF"), 0);
        // Three chests of 150 whose centres sit at a third, two thirds and the end of the bar.
        var chests = UiKit.Rect(track.Node, "Chests", LeftMiddle, new Vector2(170 + 610 / 3f - 75, -40), new Vector2(610 * 2 / 3f + 150, 150), LeftMiddle);
        var h = chests.AddBehaviour<HorizontalLayoutGroup>();
        h.ChildAlignment = TextAlignment.Left;
        // Centres must lie 610 / 3 = 203.33 apart and a chest is 150 wide, which leaves a gap of
        // 53.33. Three chests and two gaps make 556.67, the width given to the holder, so the
        // chest size, bar length and holder have to change together.
        h.Spacing = 610 / 3f - 150;
        h.Padding = new Padding(0, 0, 0, 0);
        popup.chestParent = chests;
        popup.dailyQuestChestTemplate = DailyQuestChest;

        // The list starts 20 below the track, which covers 80 to 380.
        var list = UiKit.ScrollList(body, "List", TopCentre, new Vector2(0, 400), new Vector2(864, 1000), 14, new Padding(0, 0, 0, 20));
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        list.Content!.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        popup.objectiveParent = list.Content;
        popup.dailyQuestItemTemplate = DailyQuestItem;
        return popup.Node;
    }

    public static Node DailyQuestChest()
    {
        var root = new Node("DailyQuestChest") { SizeDelta = new Vector2(150, 150) };
        var chest = root.AddBehaviour<DailyQuestChest>();
        var glow = Glow(root, "Glow", Centre, new Vector2(0, -10), new Vector2(220, 220), Style.Accent.WithAlpha(0.9f));
        chest.glow = glow.Node;
        var art = ShopTemplates.ChestArt(root, "Art", global::Meta.Chests.ChestType.Gold, new Vector2(110, 110), false);
        art.AnchoredPosition = new Vector2(0, -16);
        chest.targetXpTmp = UiLook.Text(root, "Target", "", BottomCentre, new Vector2(0, 0), new Vector2(150, 40), Style.smallSize, Style.Text, TextAlignment.Center, true);
        var check = Image(root, "Check", TopRight, new Vector2(0, 0), new Vector2(60, 60), Sprites.Panel(30, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 3), null, TopRight);
        Image(check.Node, "Glyph", Centre, Vector2.Zero, new Vector2(36, 36), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
        chest.check = check.Node;
        UiLook.PressArea(root, chest.OnClick, art);

        // Above the chest: the quest list drawn after the track would cover it below.
        var tip = Plate(root, "Tooltip", BottomCentre, new Vector2(0, -150), new Vector2(420, 190), Style.Toast);
        // The plate takes presses itself, so that a tap on the open tooltip reaches the button
        // below and closes it.
        tip.RaycastTarget = true;
        var tiles = UiKit.Fill(tip.Node, "Rewards", 14, 14, 14, 14);
        var th = tiles.AddBehaviour<HorizontalLayoutGroup>();
        th.Spacing = 10;
        th.ChildAlignment = TextAlignment.Center;
        tiles.LocalScale = new Vector2(0.75f, 0.75f);
        chest.rewardItemParent = tiles;
        var close = tip.Node.AddBehaviour<CustomButton>();
        close.hasScaleAnimation = false;
        close.onClick.AddListener(chest.CloseTooltip);
        // The field gets the holder made by Plate and not the visible body, because hiding only
        // the body would leave its shadow on screen.
        chest.tooltip = tip.Node.Parent;
        tip.Node.Parent!.SetActive(false);
        return root;
    }
}

/*
 * Builds three reward popups as node trees. Each builder asks UiLook.Popup for the frame, which
 * yields the popup's behaviour and a body node, hangs the widgets on that body at fixed offsets,
 * and stores the ones that change later in the behaviour's public fields. The popup and item
 * classes then fill texts, swap sprites and show or hide nodes through those fields, so array
 * lengths and order set here matter to them. Day, Rate and RoadNode make the repeated pieces, and
 * taps are wired here to OnClaim, OnAd and OnClick.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The reward-track popups: the daily login calendar, the patrol and the glory road.</summary>
public static class TrackTemplates
{
    /// <summary>
    /// Three tiles with two gaps of 20 make a row of 3 * 268 + 40 = 844, which is also the width
    /// given to the seventh day.
    /// </summary>
    public static readonly Vector2 DayTile = new(268, 340);

    private static Sprite DaySprite(Color top, Color bottom, Color border) => Sprites.Panel(30, top, bottom, border, 5);

    // ----- daily login -----

    public static Node DailyLoginPopup()
    {
        var popup = UiLook.Popup<DailyLoginPopup>("DailyLoginPopup", "Daily Login", new Vector2(960, 1340), out var body);
        UiLook.Text(body, "Hint", "Log in every day for a new reward.", TopCentre, new Vector2(0, 10), new Vector2(860, 50), Style.bodySize, Style.TextDim, TextAlignment.Center);
        // The steps below fill indexes 0 to 6, so MaxDays has to be 7: a smaller array would throw
        // here, a larger one would hold nulls that DailyLoginPopup.Open calls into.
        var items = new DailyLoginItem[Savables.DailyLoginData.MaxDays];
        for (var i = 0; i < 6; i++)
        {
            // The remainder gives the column, shifted by one so the middle column is at 0, and
            // integer division gives the row. Index 5 lands in column 2, row 1: x = 1 * 288 = 288,
            // y = 80 + 364 = 444.
            var x = (i % 3 - 1) * (DayTile.X + 20);
            var y = 80 + i / 3 * (DayTile.Y + 24);
            items[i] = Day(body, i, new Vector2(x, y), DayTile, 1);
        }
        // The last day fills a third row alone, at y = 80 + 2 * 364 = 808, as wide as the three
        // columns and with three inner panels.
        items[6] = Day(body, 6, new Vector2(0, 80 + 2 * (DayTile.Y + 24)), new Vector2(DayTile.X * 3 + 40, DayTile.Y), 3);
        popup.items = items;
        return popup.Node;
    }

    /// <summary>
    /// The count in tiles has to agree with DailyLoginItem.MaxRewardCount, 1 for the first six days
    /// and 3 for the last, since each reward tile is laid over an inner panel.
    /// </summary>
    private static DailyLoginItem Day(Node parent, int index, Vector2 position, Vector2 size, int tiles)
    {
        var root = UiKit.Rect(parent, "Day" + (index + 1), TopCentre, position, size, TopCentre);
        var item = root.AddBehaviour<DailyLoginItem>();
        item.defaultBg = DaySprite(Style["panelTop"].Shade(0.1f), Style["panelBottom"], Style["panelBorder"]);
        item.claimableBg = DaySprite(Style["goldTop"], Style["goldBottom"], Style["goldBorder"]);
        item.claimedBg = DaySprite(Style["greenTop"].Shade(-0.35f), Style["greenBottom"].Shade(-0.45f), Style["greenBorder"]);
        item.defaultInnerBg = Sprites.Panel(22, Style["insetTop"], Style["insetBottom"], Style["insetBorder"], 3);
        item.claimableInnerBg = Sprites.Panel(22, Style["goldBottom"].Shade(-0.3f), Style["goldBottom"].Shade(-0.55f), Style["goldBorder"], 3);
        item.claimedInnerBg = Sprites.Panel(22, Style["greenBottom"].Shade(-0.4f), Style["greenBottom"].Shade(-0.6f), Style["greenBorder"], 3);
        var glow = Glow(root, "Glow", Centre, Vector2.Zero, size + new Vector2(120, 120), Style.Accent.WithAlpha(0.8f));
        item.glow = glow.Node;
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        bg.Sprite = item.defaultBg;
        bg.RaycastTarget = true;
        item.bg = bg;
        item.titleTmp = UiLook.Text(root, "Title", "", TopCentre, new Vector2(0, 14), new Vector2(size.X - 20, 56), Style.headingSize - 2, Style.Text, TextAlignment.Center, true);
        var inner = new Image[tiles];
        var tileW = 220f;
        for (var t = 0; t < tiles; t++)
        {
            // Centres the row on 0 with a step of 250: three panels get -250, 0 and 250, a single
            // one gets 0. Dividing by 2f keeps the half step an even count would need.
            var x = (t - (tiles - 1) / 2f) * (tileW + 30);
            inner[t] = Image(root, "Inner" + t, TopCentre, new Vector2(x, 80), new Vector2(tileW, 240), item.defaultInnerBg, null, TopCentre);
        }
        item.innerBgs = inner;
        var rewards = UiKit.Rect(root, "Rewards", TopCentre, new Vector2(0, 100), new Vector2(tiles * tileW + (tiles - 1) * 30, 200), TopCentre);
        var h = rewards.AddBehaviour<HorizontalLayoutGroup>();
        // Tile width plus this spacing comes to 250, the step of the inner panels, so each reward
        // tile lands centred on its own panel.
        h.Spacing = 30 + tileW - WidgetTemplates.TileSize.X;
        h.ChildAlignment = TextAlignment.Center;
        item.rewardItemParent = rewards;
        // A badge on the day's corner, clear of the "Claimed" caption.
        var claimed = Image(root, "ClaimedMark", TopRight, new Vector2(-12, 12), new Vector2(56, 56), Sprites.Panel(28, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 3), null, Centre);
        Image(claimed.Node, "Glyph", Centre, Vector2.Zero, new Vector2(36, 36), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
        item.claimedGo = claimed.Node;
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        button.onClick.AddListener(item.OnClick);
        return item;
    }

    // ----- patrol -----

    public static Node PatrolPopup()
    {
        var popup = UiLook.Popup<PatrolPopup>("PatrolPopup", "Patrol", new Vector2(960, 1240), out var body);
        var scene = UiKit.Panel(body, "Scene", TopCentre, new Vector2(0, 10), new Vector2(864, 330), Style.Inset, TopCentre);
        Glow(scene.Node, "Glow", Centre, new Vector2(0, -20), new Vector2(520, 320), Style.Accent.WithAlpha(0.35f));
        Image(scene.Node, "Banner", Centre, new Vector2(0, -40), new Vector2(150, 150), Sprites.Glyph("⚑"), Color.FromHex("#6CCB5F"), Centre).PreserveAspect = true;
        UiLook.Text(scene.Node, "Caption", "Your hero patrols while you are away", TopCentre, new Vector2(0, 14), new Vector2(820, 44), Style.smallSize, Style.TextDim);
        popup.timePassedTmp = UiLook.Text(scene.Node, "Time", "", BottomCentre, new Vector2(0, -50), new Vector2(500, 70), Style.titleSize, Style.Accent, TextAlignment.Center, true);
        popup.maxPatrolTmp = UiLook.Text(scene.Node, "Max", "", BottomCentre, new Vector2(0, -12), new Vector2(500, 40), Style.smallSize, Style.TextDim);

        var rates = UiKit.Rect(body, "Rates", TopCentre, new Vector2(0, 360), new Vector2(864, 80), TopCentre);
        popup.goldPerHourTmp = Rate(rates, "Gold", BalanceType.Gold, -220);
        popup.xpPerHourTmp = Rate(rates, "Xp", BalanceType.HeroXp, 220);

        var due = UiKit.Panel(body, "Due", TopCentre, new Vector2(0, 460), new Vector2(864, 420), Style.Inset, TopCentre);
        UiLook.Text(due.Node, "Caption", "Rewards", TopCentre, new Vector2(0, 14), new Vector2(600, 44), Style.bodySize, Style.TextDim, TextAlignment.Center, true);
        var grid = RewardGrid(due.Node, "Grid", TopCentre, new Vector2(0, 80), new Vector2(820, 320));
        grid.LocalScale = new Vector2(0.9f, 0.9f);
        popup.rewardParent = grid;
        // Lies over the reward grid in the same panel; PatrolPopup.UpdateState shows this line
        // only while the grid's tiles are hidden.
        popup.claimableInTmp = UiLook.Text(due.Node, "ClaimableIn", "", Centre, new Vector2(0, 20), new Vector2(800, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
        popup.claimableInTmp.Node.Pivot = Centre;

        popup.claimAvailableGo = UiLook.Button(body, "Claim", "Claim", TopCentre, new Vector2(-200, 920), new Vector2(360, 120), Style.Green, popup.OnClaim).Node;
        // Same place and size as the Claim button, so swapping the two leaves the layout still. It
        // is a plain panel with no handler.
        var unavailable = UiKit.Panel(body, "ClaimUnavailable", TopCentre, new Vector2(-200, 920), new Vector2(360, 120), Style.Inset with { Radius = 30 }, TopCentre);
        UiLook.FillText(unavailable.Node, "Text", "Claim", Style.headingSize, Style.TextDim).Bold = true;
        popup.claimUnavailableGo = unavailable.Node;
        var ad = UiLook.Button(body, "Ad", "", TopCentre, new Vector2(200, 920), new Vector2(360, 120), Style.Gold, popup.OnAd);
        // The button is made with an empty caption and gets its own mark and text inside its Body
        // child, so this relies on UiLook.Button naming a child Body.
        var adBody = ad.Node.Find("Body")!;
        PopupLook.Badge(adBody, "AdMark", "▶", LeftMiddle, new Vector2(20, 0), 70, Style["redTop"], Style.Text).Node.Pivot = LeftMiddle;
        UiLook.Text(adBody, "Caption", "Quick 24h", LeftMiddle, new Vector2(104, 0), new Vector2(240, 60), Style.headingSize - 6, Style["goldText"], TextAlignment.Left, true);
        popup.adGo = ad.Node;
        // Hangs on the ad button, not on the body, so it disappears together with adGo. At y 130
        // it starts 10 units under the 120 high button.
        UiLook.Text(ad.Node, "AdHint", "A day of patrol income at once", TopCentre, new Vector2(0, 130), new Vector2(420, 40), Style.smallSize, Style.TextDim);
        return popup.Node;
    }

    /// <summary>
    /// Returns only the label, for the popup to fill. At x = -220 and 220 the 400 wide chips leave
    /// 40 between them.
    /// </summary>
    private static Label Rate(Node parent, string name, BalanceType type, float x)
    {
        var chip = UiKit.Panel(parent, name, Centre, new Vector2(x, 0), new Vector2(400, 76), Style.Header with { Radius = 38 }, Centre);
        var (icon, tint) = BalanceIcon(type);
        Image(chip.Node, "Icon", LeftMiddle, new Vector2(16, 0), new Vector2(56, 56), icon, tint, LeftMiddle).PreserveAspect = true;
        var l = UiLook.Text(chip.Node, "Rate", "", LeftMiddle, new Vector2(90, 0), new Vector2(290, 60), Style.headingSize - 4, Style.Text, TextAlignment.Left, true);
        l.Node.Pivot = LeftMiddle;
        return l;
    }

    // ----- glory road -----

    public const float RoadY = 250;

    public static Node GloryRoadPopup()
    {
        var popup = UiLook.Popup<GloryRoadPopup>("GloryRoadPopup", "Glory Road", new Vector2(1000, 1160), out var body);
        UiLook.Text(body, "Hint", "Reach waves of each chapter for their rewards.", TopCentre, new Vector2(0, 10), new Vector2(880, 50), Style.bodySize, Style.TextDim);
        var road = UiKit.Rect(body, "Road", TopCentre, new Vector2(0, 80), new Vector2(904, 380), TopCentre);
        road.AddBehaviour<Image>().Sprite = Sprites.RoundedRect(30);
        road.GetBehaviour<Image>()!.Color = new Color(0, 0, 0, 0.18f);
        // Clips the nodes to the road, using the rounded image above as its shape. The road
        // reaches 452 to each side of its centre, so a node waiting at 660, scaled to 180 wide,
        // starts at 570 and is out of sight.
        road.AddBehaviour<Mask>();
        Image(road, "Path", LeftMiddle, new Vector2(0, 0), new Vector2(904, 22), Sprites.RoundedRect(11), Style.Accent.WithAlpha(0.45f), LeftMiddle);
        // Slots from left to right: last claimed, the one to claim, the one after, and a spare
        // past the right edge. GloryRoadPopup needs all four and leaves the road alone with fewer.
        var nodes = new GloryRoadItem[4];
        float[] xs = [-GloryRoadPopup_SideX, 0, GloryRoadPopup_SideX, GloryRoadPopup_SideX * 2];
        for (var i = 0; i < 4; i++)
        {
            nodes[i] = RoadNode(road, i, xs[i]);
            // Only slot 1, the centre, is full size and undimmed; Move ends with the same scale
            // and dimming per slot. The global:: path is needed because GloryRoadPopup alone means
            // the method of this class.
            var scale = i == 1 ? 1f : global::UI.Meta.GloryRoadPopup.SideScale;
            nodes[i].Node.LocalScale = new Vector2(scale, scale);
            if (i != 1 && nodes[i].alpha != null) nodes[i].alpha!.Alpha = global::UI.Meta.GloryRoadPopup.Dimmed;
        }
        popup.gloryItems = nodes;
        // One step of 330 beyond the side slots, at -660 and 660: where Move sends the old left
        // node and where the spare enters.
        popup.leftPos = new Vector2(-GloryRoadPopup_SideX * 2, 0);
        popup.rightPos = new Vector2(GloryRoadPopup_SideX * 2, 0);

        var plate = UiKit.Panel(body, "Rewards", TopCentre, new Vector2(0, 490), new Vector2(904, 300), Style.Inset, TopCentre);
        UiLook.Text(plate.Node, "Caption", "Next rewards", TopCentre, new Vector2(0, 12), new Vector2(600, 44), Style.bodySize, Style.TextDim, TextAlignment.Center, true);
        var row = UiKit.Rect(plate.Node, "Tiles", TopCentre, new Vector2(0, 70), new Vector2(860, 210), TopCentre);
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAlignment.Center;
        var tiles = new RewardItem[4];
        for (var i = 0; i < tiles.Length; i++)
        {
            tiles[i] = Node.Instantiate<RewardItem>(WidgetTemplates.CurrencyRewardItem, row);
            // Starts hidden; InitializeRewards shows as many as the point has rewards, so a fifth
            // reward would get no tile.
            tiles[i].Node.SetActive(false);
        }
        popup.rewardItems = tiles;
        popup.claimEnabled = UiLook.Button(body, "Claim", "Claim", TopCentre, new Vector2(0, 830), new Vector2(420, 124), Style.Green, popup.OnClaim).Node;
        popup.claimDisabledTmp = UiLook.Text(body, "ClaimDisabled", "", TopCentre, new Vector2(0, 856), new Vector2(860, 70), Style.headingSize, Style.TextDim, TextAlignment.Center, true);
        return popup.Node;
    }

    private const float GloryRoadPopup_SideX = global::UI.Meta.GloryRoadPopup.SideX;

    private static GloryRoadItem RoadNode(Node road, int index, float x)
    {
        var root = UiKit.Rect(road, "Node" + index, Centre, new Vector2(x, 0), new Vector2(300, 340), Centre);
        var item = root.AddBehaviour<GloryRoadItem>();
        item.rt = root;
        var disc = Image(root, "Disc", TopCentre, Vector2.Zero, new Vector2(240, 240), Sprites.Panel(120, Color.FromHex("#8A63D2"), Color.FromHex("#3E2680"), Color.FromHex("#1E1440"), 6), null, TopCentre);
        Glow(disc.Node, "Glow", Centre, Vector2.Zero, new Vector2(300, 300), Color.FromHex("#C79BFF").WithAlpha(0.4f)).Node.SetAsFirstSibling();
        Image(disc.Node, "Crown", TopCentre, new Vector2(0, 26), new Vector2(80, 80), Sprites.Glyph("♛"), Style.Accent, TopCentre).PreserveAspect = true;
        item.waveTmp = UiLook.Text(disc.Node, "Wave", "", TopCentre, new Vector2(0, 116), new Vector2(220, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
        item.chapterTmp = UiLook.Text(root, "Chapter", "", TopCentre, new Vector2(0, 254), new Vector2(300, 50), Style.bodySize, Style.Accent, TextAlignment.Center, true);
        // The dimming covers the disc only, in the panel's own colour, so a side node reads as greyed out.
        var dim = UiKit.Fill(disc.Node, "Dim").AddBehaviour<Image>();
        // Made after the crown and the wave text, so it greys them too; the chapter label hangs on
        // the root and stays bright.
        dim.Sprite = Sprites.Circle();
        dim.Color = Style["panelBottom"].Shade(-0.2f);
        dim.Alpha = 0;
        item.alpha = dim;
        return item;
    }
}

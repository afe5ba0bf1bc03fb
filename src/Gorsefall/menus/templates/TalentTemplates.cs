/*
 * Builds the talents panel as a tree of nodes and hands the parts that change later to the
 * behaviours through their public fields. TalentsPanel attaches its behaviour to the root first,
 * since the later steps fill that object's fields, then makes the progress card, the bar with two
 * markers and three buttons from TalentButton. Labels for changing values start empty. Positions
 * are offsets from an anchor with y growing downwards, so a negative y lifts a part from the
 * bottom edge.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The talents panel: the group's progress bar with its two reward markers, and the talent buttons.</summary>
public static class TalentTemplates
{
    /// <summary>
    /// Also the scale for the markers: a fraction times this width gives the offset from the left,
    /// 0.33 * 900 = 297 and 0.66 * 900 = 594, so a new width moves bar and markers together.
    /// </summary>
    public const float BarWidth = 900;

    public static Node TalentsPanel()
    {
        var root = new Node("TalentsPanel");
        root.Stretch();
        var panel = root.AddBehaviour<TalentsPanel>();
        Title(root, "Title", "Talents", TopCentre, new Vector2(0, 28), new Vector2(600, 84));

        var card = UiKit.Panel(root, "Progress", TopCentre, new Vector2(0, 140), new Vector2(1000, 520), Style.Panel with { Radius = 40 }, TopCentre);
        UiLook.Text(card.Node, "Caption", "Talents bought", TopLeft, new Vector2(40, 30), new Vector2(500, 50), Style.bodySize, Style.TextDim, TextAlignment.Left, true);
        panel.talentLevelTmp = UiLook.Text(card.Node, "Count", "", TopLeft, new Vector2(40, 78), new Vector2(300, 80), Style.titleSize + 8, Style.Accent, TextAlignment.Left, true);
        UiLook.Text(card.Node, "Hint", "Every 6th talent pays gold, every 12th gems.", TopRight, new Vector2(-40, 96), new Vector2(640, 50), Style.smallSize, Style.TextDim, TextAlignment.Right);

        var bar = UiKit.Bar(card.Node, "Bar", TopCentre, new Vector2(0, 440), new Vector2(BarWidth, 48), Style.Accent, 0.05f);
        panel.barSlider = bar;
        // The markers sit over the bar at the 6th (0.33) and 12th (0.66) purchase; each sits in a holder so it can reset to (0, 0).
        (Node Marker, Label Level, RewardItem Reward, Node Check) Marker(string name, float at, BalanceType type)
        {
            // The holder has no size and only marks a point on the bar. The marker hangs on it
            // with its bottom centre at that point, so it stands 300 units high above it while its
            // own position stays (0, 0).
            var holder = UiKit.Rect(bar.Node.Parent!, name + "Holder", LeftMiddle, new Vector2(BarWidth * at, 0), Vector2.Zero, Centre);
            var marker = UiKit.Rect(holder, name, Centre, Vector2.Zero, new Vector2(200, 300), BottomCentre);
            var tile = Node.Instantiate<RewardItem>(WidgetTemplates.CurrencyRewardItem, marker);
            tile.Node.AnchorMin = tile.Node.AnchorMax = tile.Node.Pivot = TopCentre;
            tile.Node.AnchoredPosition = new Vector2(0, 0);
            tile.Node.LocalScale = new Vector2(0.8f, 0.8f);
            tile.Initialize(new Reward(type, 1, false));
            var pin = Image(marker, "Pin", BottomCentre, new Vector2(0, -20), new Vector2(36, 36), Sprites.Glyph("▼"), Style.Text, BottomCentre);
            pin.PreserveAspect = true;
            var level = UiLook.Text(marker, "Level", "", TopCentre, new Vector2(0, 164), new Vector2(200, 50), Style.bodySize, Style.Text, TextAlignment.Center, true);
            // A child of the tile, so it takes the tile's 0.8 scale and shows 96 units wide, not
            // 120. The radius of 60 is half the side, which makes the panel round.
            var check = Image(tile.Node, "Check", Centre, Vector2.Zero, new Vector2(120, 120), Sprites.Panel(60, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 4), null, Centre);
            Image(check.Node, "Glyph", Centre, Vector2.Zero, new Vector2(70, 70), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
            // The order must match the field lists in the two calls below, which unpack this tuple
            // straight into the panel.
            return (marker, level, tile, check.Node);
        }
        (panel.tooltip1, panel.tooltip1LevelTmp, panel.goldReward, panel.reward1Check) = Marker("Tooltip1", 0.33f, BalanceType.Gold);
        (panel.tooltip2, panel.tooltip2LevelTmp, panel.chestReward, panel.reward2Check) = Marker("Tooltip2", 0.66f, BalanceType.Gem);

        var buttons = UiKit.Rect(root, "Buttons", TopCentre, new Vector2(0, 720), new Vector2(1000, 600), TopCentre);
        // Centres 314 apart with buttons 300 wide leave gaps of 14. Array position and button
        // index run alike, 0 to 2 from left to right.
        panel.talentButtons = [TalentButton(buttons, 0, -314), TalentButton(buttons, 1, 0), TalentButton(buttons, 2, 314)];
        return root;
    }

    public static TalentButton TalentButton(Node parent, int index, float x)
    {
        var node = UiKit.Rect(parent, "Talent" + index, TopCentre, new Vector2(x, -8), new Vector2(300, 560), TopCentre);
        node.AnchoredPosition = new Vector2(x, -8);
        var b = node.AddBehaviour<TalentButton>();
        b.index = index;
        b.rt = node;
        b.normalBg = Style.Panel.Sprite;
        b.completedBg = Sprites.Panel(36, Style["greenTop"].Shade(-0.35f), Style["greenBottom"].Shade(-0.45f), Style["greenBorder"], 5);
        // Fill runs first, as an argument, so the shadow is made after Bg and would lie on top of
        // it; moving it to first sibling puts it behind. Bg is then looked up by name because the
        // inline call kept no reference.
        UiKit.Shadow(node, UiKit.Fill(node, "Bg"), 40, 16, new Vector2(0, 10), 0.5f).Node.SetAsFirstSibling();
        b.bg = node.Find("Bg")!.AddBehaviour<Image>();
        b.bg.Sprite = b.normalBg;
        b.titleTmp = UiLook.Text(node, "Level", "", TopCentre, new Vector2(0, 22), new Vector2(280, 56), Style.headingSize, Style.Accent, TextAlignment.Center, true);
        var disc = Image(node, "IconBg", TopCentre, new Vector2(0, 90), new Vector2(170, 170), Sprites.Panel(85, Style["panelTop"].Shade(0.2f), Style["panelBottom"].Shade(-0.2f), Style["panelBorder"], 4));
        b.icon = Image(disc.Node, "Icon", Centre, Vector2.Zero, new Vector2(110, 110), Sprites.Glyph("✶"), Style.Text, Centre);
        b.icon.PreserveAspect = true;
        b.nameTmp = UiLook.Text(node, "Name", "", TopCentre, new Vector2(0, 276), new Vector2(280, 50), Style.bodySize + 2, Style.Text, TextAlignment.Center, true);
        b.infoTmp = UiLook.Text(node, "Info", "", TopCentre, new Vector2(0, 330), new Vector2(270, 90), Style.bodySize, Style.TextDim);
        var buy = Plate(node, "Buy", BottomCentre, new Vector2(0, -22), new Vector2(256, 100), Style.Green);
        b.costTmp = CostChip(buy.Node, "Cost", BalanceType.Gold, Centre, Vector2.Zero, new Vector2(200, 60), Style.headingSize);
        b.costTmp.Node.Parent!.Pivot = Centre;
        // Takes the parent of the plate's node, so switching costGo covers the plate as a whole
        // and not just its inner node.
        b.costGo = buy.Node.Parent;
        // Covers the same spot as the Buy plate: 30 to 126 units above the bottom edge against 22
        // to 122. Showing checkObj therefore calls for hiding costGo.
        var check = Image(node, "Check", BottomCentre, new Vector2(0, -30), new Vector2(96, 96), Sprites.Panel(48, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 4), null, BottomCentre);
        Image(check.Node, "Glyph", Centre, Vector2.Zero, new Vector2(60, 60), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
        b.checkObj = check.Node;
        b.button = UiLook.PressArea(node, b.OnClick);
        return b;
    }
}

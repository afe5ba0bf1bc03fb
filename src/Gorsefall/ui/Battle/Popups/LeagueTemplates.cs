/*
 * Builds the duel result popup and its table rows as node trees, and hands the nodes, sprites and
 * callbacks to the behaviours that drive them. LeagueEndgamePopup lays out three groups over the
 * same panel, each with its own canvas group, and passes PlayerRow on as a factory, so no row
 * exists yet when it returns. TableView supplies the scroll view with an empty content node. The
 * row's changing texts start blank, and filling them is left to the row's behaviour. Y grows
 * downwards throughout: anchor 0 is the top edge and 1 the bottom.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The duel result popup and the league table row it shows.</summary>
public static class LeagueTemplates
{
    private static readonly Vector2 PopupSize = new(960, 1600);
    /// <summary>
    /// At 840 wide, a row centred in the 880 wide table leaves 20 on either side.
    /// </summary>
    private static readonly Vector2 RowSize = new(840, 118);
    /// <summary>
    /// Distance from one row's top to the next: the row height of 118 plus a gap of 14. Change it
    /// together with RowSize, or rows overlap or drift apart.
    /// </summary>
    private const float RowStep = 132;

    public static Node LeagueEndgamePopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<LeagueEndgamePopup>("LeagueEndgamePopup", PopupSize);
        popup.rowStep = RowStep;
        popup.playerItemTemplate = PlayerRow;

        var result = Group(panel.Node, "Result", out popup.resultCg);
        // Ribbon returns the title label, not the banner, so the banner's image is reached below
        // through the label's parent.
        popup.resultTmp = Ribbon(result, "", style.Accent, 700, -56);
        // The ribbon and its tails turn red for a defeat.
        var red = style["redTop"];
        var ribbon = popup.resultTmp.Node.Parent!.GetBehaviour<Image>()!;
        // Each entry holds the image, its present sprite and its defeat sprite, in that order, so
        // the look can be swapped without rebuilding the ribbon. The shades repeat those in
        // PopupLook.Ribbon with red as the base; a change there has to be made here too.
        popup.ribbonParts.Add((ribbon, ribbon.Sprite, new PanelStyle(red.Shade(0.25f), red.Shade(-0.35f), red.Shade(-0.7f), Palette.Text, 30, 5).Sprite));
        // The tails are found by the names Ribbon gives them. A name that no longer matches is
        // dropped silently, and that tail then keeps its normal colour on a defeat.
        foreach (var tail in new[] { "RibbonTailL", "RibbonTailR" }.Select(n => result.Find(n)?.GetBehaviour<Image>()).OfType<Image>())
            popup.ribbonParts.Add((tail, tail.Sprite, Sprites.Panel(18, red.Shade(-0.4f), red.Shade(-0.6f), red.Shade(-0.75f), 4)));
        UiLook.Text(result, "League", "League Duel", TopCentre, new Vector2(0, 90), new Vector2(700, 60), style.headingSize, style.TextDim,
            TextAlignment.Center, true);

        var board = Group(panel.Node, "Leaderboard", out popup.leaderboardCg);
        // As wide as a row and centred like one, so offsets from its sides match offsets inside
        // the rows: both Wins texts sit at -24 with a width of 140. The header covers 170 to 220,
        // which leaves 10 above the table.
        var header = UiKit.Rect(board, "Columns", TopCentre, new Vector2(0, 170), new Vector2(RowSize.X, 50), TopCentre);
        UiLook.Text(header, "Place", "#", UiLook.LeftMiddle, new Vector2(30, 0), new Vector2(80, 50), style.bodySize, style.TextDim);
        UiLook.Text(header, "Player", "Player", UiLook.LeftMiddle, new Vector2(150, 0), new Vector2(300, 50), style.bodySize, style.TextDim,
            TextAlignment.Left);
        UiLook.Text(header, "Wins", "Wins", UiLook.RightMiddle, new Vector2(-24, 0), new Vector2(140, 50), style.bodySize, style.TextDim,
            TextAlignment.Right);
        // The table runs from 230 to 1370 in the 1600 tall panel, which leaves 230 below it for
        // the continue button.
        var scroll = TableView(board, 230, 1140);
        popup.content = scroll.Content;
        popup.scrollRect = scroll;

        var cont = Group(panel.Node, "Continue", out popup.continueCg);
        UiLook.Button(cont, "ContinueButton", "Continue", BottomCentre, new Vector2(0, -46), new Vector2(460, 132), style.Green, popup.OnContinue);
        return root;
    }

    /// <summary>
    /// Adds a child filling the panel, so positions inside it are still measured from the panel's
    /// edges. Its own canvas group lets one section fade without touching the others.
    /// </summary>
    private static Node Group(Node panel, string name, out CanvasGroup? group)
    {
        var node = UiKit.Fill(panel, name);
        group = node.AddBehaviour<CanvasGroup>();
        return node;
    }

    /// <summary>A league table's masked, clamped scroll view, 880 wide, whose rows go under its content.</summary>
    public static ScrollView TableView(Node parent, float top, float height)
    {
        // One node serves as frame, mask and viewport, so rows are cut at the edge of the inset
        // background.
        var view = UiKit.Rect(parent, "Table", TopCentre, new Vector2(0, top), new Vector2(880, height), TopCentre);
        var bg = view.AddBehaviour<Image>();
        bg.Sprite = UiLook.Style.Inset.Sprite;
        view.AddBehaviour<Mask>();
        var scroll = view.AddBehaviour<ScrollView>();
        // Stretched across the full width and pinned to the top with no height of its own. Whoever
        // adds the rows must also set SizeDelta.Y, since nothing here measures them.
        scroll.Content = new Node("Content", view)
        {
            AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = Vector2.Zero,
        };
        scroll.Viewport = view;
        scroll.Movement = ScrollView.MovementType.Clamped;
        return scroll;
    }

    /// <summary>One table row: medal and place, hero, name, reward chest, promotion arrow and wins.</summary>
    public static Node PlayerRow()
    {
        var style = UiLook.Style;
        // Anchor and pivot are both at the top centre, so a row is placed by its Y alone: with a
        // step of 132 the third row goes at 264.
        var root = new Node("LeaguePlayerItem")
        {
            AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = RowSize,
        };
        var item = root.AddBehaviour<LeaguePlayerItem>();
        // Offset from the table's top edge so rows do not touch the frame.
        var body = UiKit.Rect(root, "Body", TopCentre, new Vector2(0, 8), RowSize, TopCentre);
        var bg = body.AddBehaviour<Image>();
        item.bgImage = bg;
        // The three backgrounds are made once per row, so changing a row's state only swaps
        // sprites. The row starts with the plain one.
        item.bgSprite = style.Panel.Sprite;
        item.bgSelfSprite = Sprites.Panel(28, Palette.Gold.Shade(-0.35f), Palette.GoldDark.Shade(-0.45f), Palette.Gold, 5);
        item.bgRankDownSprite = Sprites.Panel(28, Palette.Crimson.Shade(-0.45f), Palette.Crimson.Shade(-0.65f), Palette.Crimson.Shade(-0.2f), 4);
        bg.Sprite = item.bgSprite;

        var medal = UiKit.Rect(body, "Medal", UiLook.LeftMiddle, new Vector2(24, 0), new Vector2(84, 84), UiLook.LeftMiddle).AddBehaviour<Image>();
        medal.Sprite = Sprites.Circle();
        medal.RaycastTarget = false;
        item.positionImage = medal;
        item.medalColors = [Palette.Gold, Color.FromHex("#C9D3DC"), Color.FromHex("#D08A4E")];
        // Uses the medal's box and is added after it, so the place number sits centred over the
        // disc.
        item.positionTmp = UiLook.Text(body, "Position", "", UiLook.LeftMiddle, new Vector2(24, 0), new Vector2(84, 84), style.headingSize,
            style.Text, TextAlignment.Center, true);
        item.positionTmp.Underlay = new Color(0, 0, 0, 0.55f);

        // The row's hero, head and shoulders in a small frame.
        var portrait = UiKit.Rect(body, "Portrait", UiLook.LeftMiddle, new Vector2(122, 0), new Vector2(96, 96), UiLook.LeftMiddle);
        var frame = portrait.AddBehaviour<Image>();
        frame.Sprite = style.Inset.Sprite;
        frame.RaycastTarget = false;
        portrait.AddBehaviour<Mask>();
        // A point without size, 44 below the portrait's bottom edge. A figure standing on it has
        // its lower part outside the frame, where the portrait's mask cuts it off.
        var stand = UiKit.Rect(portrait, "Stand", BottomCentre, new Vector2(0, 44), Vector2.Zero, BottomCentre);
        item.skeletonGraphicParent = stand;

        item.nameTmp = UiLook.Text(body, "Name", "", UiLook.LeftMiddle, new Vector2(234, -16), new Vector2(244, 52), style.bodySize + 4,
            style.Text, TextAlignment.Left, true);
        // The name shrinks from bodySize + 4 down to smallSize to fit on one line, as wrapping is
        // off.
        item.nameTmp.BestFit = true;
        item.nameTmp.MinSize = style.smallSize;
        item.nameTmp.MaxSize = style.bodySize + 4;
        item.nameTmp.Wrap = false;
        // A name too long for its box even at the smallest size (a long name after the player's own mark) is cut
        // at the box's end instead of running under the row's marks.
        ClipToBox(item.nameTmp.Node);
        item.heroTmp = UiLook.Text(body, "Hero", "", UiLook.LeftMiddle, new Vector2(234, 26), new Vector2(244, 40), style.smallSize,
            style.TextDim, TextAlignment.Left);

        var chest = UiLook.Glyph(body, "Chest", "✦", UiLook.RightMiddle, new Vector2(-300, 0), new Vector2(56, 56), Palette.Gold);
        item.chestGo = chest.Node;
        // The badge of the league the row moves to, with the arrow of the move.
        item.rankImage = UiLook.Glyph(body, "RankLeague", "⚜", UiLook.RightMiddle, new Vector2(-236, 0), new Vector2(56, 56), Palette.Gold);
        // Both arrows take the same spot, so at most one may be shown at a time. Nothing here
        // hides either; the row's item receives their nodes for that.
        var up = UiLook.Glyph(body, "RankUp", "▲", UiLook.RightMiddle, new Vector2(-186, 0), new Vector2(46, 46), Palette.Leaf);
        item.rankUpGo = up.Node;
        var down = UiLook.Glyph(body, "RankDown", "▼", UiLook.RightMiddle, new Vector2(-186, 0), new Vector2(46, 46), Palette.Crimson);
        item.rankDownGo = down.Node;
        item.winsTmp = UiLook.Text(body, "Wins", "", UiLook.RightMiddle, new Vector2(-24, 0), new Vector2(140, 70), style.headingSize,
            Palette.Gold, TextAlignment.Right, true);
        return root;
    }

    /// <summary>
    /// Puts a masking node in the label's place and makes the label fill it. Call it once the
    /// label's anchors, size and position are final, because they are copied here. References to
    /// the label stay valid, but from then on the box is moved through the clip node: for the name,
    /// that is the node at (234, -16) sized 244 by 52.
    /// </summary>
    private static void ClipToBox(Node label)
    {
        var clip = new Node(label.Name + "Clip", label.Parent)
        {
            AnchorMin = label.AnchorMin, AnchorMax = label.AnchorMax, Pivot = label.Pivot, SizeDelta = label.SizeDelta,
        };
        clip.AnchoredPosition = label.AnchoredPosition;
        // Takes over the label's index while the label is still a sibling, so the drawing order in
        // the row stays the same.
        clip.SetSiblingIndex(label.GetSiblingIndex());
        clip.AddBehaviour<Mask>().ShowMaskGraphic = false;
        // The layout copied to the clip is cleared from the label in the lines below; otherwise
        // the offset would count twice.
        label.SetParent(clip, false);
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        label.AnchoredPosition = Vector2.Zero;
    }
}

/*
 * Builds the league popups, the cover shown while waiting for an opponent and the versus screen,
 * and connects their labels, images and presses to the behaviours that run them. Control passes
 * from popup to popup through templates: the cooldown popup holds those of the active league and
 * the name change. A reward popup supplied by the caller travels through Cooldown and Active until
 * it reaches the active league's behaviour. Waiting covers and the versus screen are built
 * inactive, and other code switches them on. The layouts use fixed offsets with y growing
 * downwards, so parts that stand under each other must be moved together.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The league popups: between leagues (join), the running league's table, and the name change.</summary>
public static class LeagueScreenTemplates
{
    /// <summary>
    /// Outer sizes of the three popups. The offsets and widths inside the builders are written for
    /// these sizes and do not follow from them, so a change here calls for a check of the matching
    /// builder.
    /// </summary>
    public static readonly Vector2 CooldownSize = new(960, 1240), ActiveSize = new(1000, 1700), NameSize = new(900, 640);

    public static PopupTemplate ChangeName => PopupTemplate.Of<ChangeNamePopup>(ChangeNamePopup);

    /// <summary>
    /// The builder needs an argument while a template takes a builder without one, so the lambda
    /// captures the reward popup. Null is accepted and ends up as a null leagueRewardPopup on the
    /// behaviour.
    /// </summary>
    public static PopupTemplate Active(PopupTemplate? rewardPopup) => PopupTemplate.Of<LeagueActivePopup>(() => LeagueActivePopup(rewardPopup));

    /// <summary>
    /// The reward popup is not used by the cooldown screen itself; the builder passes it on to the
    /// active league's template.
    /// </summary>
    public static PopupTemplate Cooldown(PopupTemplate? rewardPopup) => PopupTemplate.Of<LeagueCooldownPopup>(() => LeagueCooldownPopup(rewardPopup));

    // ----- between leagues -----

    public static Node LeagueCooldownPopup(PopupTemplate? rewardPopup)
    {
        var popup = UiLook.Popup<LeagueCooldownPopup>("LeagueCooldownPopup", "League", CooldownSize, out var body);
        // Gives the behaviour the template of the running league's popup, built with the same
        // reward popup this one received.
        popup.leagueActivePopup = Active(rewardPopup);
        popup.changeNamePopup = ChangeName;

        // The player on a lit stage: hero, name with its change button.
        var stage = UiKit.Panel(body, "Stage", TopCentre, new Vector2(0, 10), new Vector2(864, 470), Style.Inset, TopCentre);
        Glow(stage.Node, "Glow", BottomCentre, new Vector2(0, -120), new Vector2(560, 300), Style.Accent.WithAlpha(0.3f));
        // The bottom inset of 110 keeps the hero above the name plate, which is lifted 18 units
        // and is 84 high, so it ends at 102.
        popup.skeletonGraphicParent = UiKit.Fill(stage.Node, "Visual", 0, 0, 0, 110);
        var plate = UiKit.Panel(stage.Node, "NamePlate", BottomCentre, new Vector2(0, -18), new Vector2(620, 84), Style.Header with { Radius = 42 }, BottomCentre);
        // On the 620 plate the name covers 40 to 460 and the edit button 478 to 608, so neither
        // can widen much without meeting the other.
        popup.userNameTmp = UiLook.Text(plate.Node, "UserName", "", LeftMiddle, new Vector2(40, 0), new Vector2(420, 70), Style.headingSize, Style.Text, TextAlignment.Center, true);
        popup.userNameTmp.BestFit = true;
        popup.userNameTmp.MinSize = Style.smallSize;
        popup.userNameTmp.MaxSize = Style.headingSize;
        // With wrapping off and best fit on, a long name stays on one line and shrinks, down to
        // the small size.
        popup.userNameTmp.Wrap = false;
        // A name is typed by a player, so markup in it is shown as plain characters: a name such
        // as <b>Al</b> appears exactly like that.
        popup.userNameTmp.RichText = false;
        UiLook.Button(plate.Node, "ChangeName", "Edit", RightMiddle, new Vector2(-12, 0), new Vector2(130, 64), Style.Blue with { Radius = 32 }, popup.OnChangeName, Style.smallSize)
            .Node.Pivot = RightMiddle;

        // The league the player plays in.
        var badge = UiKit.Panel(body, "League", TopCentre, new Vector2(0, 510), new Vector2(864, 200), Style.Panel with { Radius = 36 }, TopCentre);
        UiLook.Text(badge.Node, "Caption", "Your league", TopLeft, new Vector2(210, 36), new Vector2(600, 44), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.leagueImage = Image(badge.Node, "Icon", LeftMiddle, new Vector2(50, 0), new Vector2(130, 130), Sprites.Glyph("⚜"), Palette.Gold, LeftMiddle);
        popup.leagueImage.PreserveAspect = true;
        popup.leagueTmp = Title(badge.Node, "Name", "", TopLeft, new Vector2(210, 82), new Vector2(600, 80), Style.titleSize, Style.Accent);
        popup.leagueTmp.Alignment = TextAlignment.Left;

        UiLook.Text(body, "Rules", "Ten players, three days. The top three move up a league.", TopCentre, new Vector2(0, 738), new Vector2(840, 50),
            Style.bodySize, Style.TextDim, TextAlignment.Center);
        popup.remainingTimeTmp = UiLook.Text(body, "Remaining", "", TopCentre, new Vector2(0, 800), new Vector2(864, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
        popup.remainingTimeTmp.Underlay = new Color(0, 0, 0, 0.55f);

        // The live button and its disabled look share one anchor, offset and size, so swapping
        // them moves nothing. Both are built visible, and the behaviour holds both nodes to show
        // one at a time.
        popup.joinEnabledGo = UiLook.Button(body, "Join", "Join League", BottomCentre, new Vector2(0, -20), new Vector2(520, 140), Style.Green, popup.OnJoinClicked).Node;
        // Made of an image and a caption with no button behaviour, so it has no press of its own
        // to handle.
        var disabled = UiKit.Rect(body, "JoinDisabled", BottomCentre, new Vector2(0, -20), new Vector2(520, 140), BottomCentre);
        Image(disabled, "Body", TopLeft, Vector2.Zero, new Vector2(520, 140), DisabledButton, null, TopLeft);
        UiLook.FillText(disabled, "Caption", "Join League", Style.headingSize, Style.TextDim).Bold = true;
        popup.joinDisabledGo = disabled;

        // Attached to the frame's Content node instead of the body, and created last, so that it
        // lies over the parts built before it. Null leaves out the cancel button.
        popup.connectingGo = Connecting(popup.Node.Find("Content")!, "Connecting...", null);
        return popup.Node;
    }

    // ----- the running league -----

    public const float TableTop = 250, TableHeight = 900;

    /// <summary>
    /// From top to bottom: the league head from 10 to 160, the column titles from 186 to 236, the
    /// table from 250 to 1150, and the player's own row from 1194. The last two follow TableTop and
    /// TableHeight, while the head and titles are fixed, so raising the table means moving those by
    /// hand.
    /// </summary>
    public static Node LeagueActivePopup(PopupTemplate? rewardPopup)
    {
        var popup = UiLook.Popup<LeagueActivePopup>("LeagueActivePopup", "League", ActiveSize, out var body);
        popup.leagueRewardPopup = rewardPopup;
        // The same row builder serves the table's entries and the player's own row below it, so a
        // change to the row shows in both places.
        popup.leaguePlayerItemTemplate = LeagueTemplates.PlayerRow;

        var head = UiKit.Panel(body, "LeagueHead", TopCentre, new Vector2(0, 10), new Vector2(904, 150), Style.Panel with { Radius = 36 }, TopCentre);
        popup.leagueImage = Image(head.Node, "Icon", LeftMiddle, new Vector2(30, 0), new Vector2(110, 110), Sprites.Glyph("⚜"), Palette.Gold, LeftMiddle);
        popup.leagueImage.PreserveAspect = true;
        popup.leagueTmp = Title(head.Node, "Name", "", TopLeft, new Vector2(170, 18), new Vector2(700, 70), Style.titleSize, Style.Accent);
        popup.leagueTmp.Alignment = TextAlignment.Left;
        popup.remainingTimeTmp = UiLook.Text(head.Node, "Remaining", "", TopLeft, new Vector2(170, 92), new Vector2(700, 44), Style.bodySize, Style.Text, TextAlignment.Left, true);

        // The titles are placed by hand and not read from the row's layout, so moving a column in
        // LeagueTemplates.PlayerRow means moving its title here.
        var header = UiKit.Rect(body, "Columns", TopCentre, new Vector2(0, 186), new Vector2(840, 50), TopCentre);
        UiLook.Text(header, "Place", "#", LeftMiddle, new Vector2(30, 0), new Vector2(80, 50), Style.bodySize, Style.TextDim);
        UiLook.Text(header, "Player", "Player", LeftMiddle, new Vector2(150, 0), new Vector2(300, 50), Style.bodySize, Style.TextDim, TextAlignment.Left);
        UiLook.Text(header, "Wins", "Wins", RightMiddle, new Vector2(-24, 0), new Vector2(140, 50), Style.bodySize, Style.TextDim, TextAlignment.Right);

        // The behaviour gets the table's content node, the parent for the rows, and not the view
        // around it.
        popup.contentTransform = LeagueTemplates.TableView(body, TableTop, TableHeight).Content;

        // The player's own row, always in view below the table.
        UiLook.Text(body, "YouCaption", "Your place", TopCentre, new Vector2(0, TableTop + TableHeight + 14), new Vector2(840, 40), Style.smallSize, Style.TextDim);
        var self = Node.Instantiate(LeagueTemplates.PlayerRow, body);
        // Anchor and pivot are both top centre, so the offset set below is the distance from the
        // top of the body to the top edge of the row.
        self.AnchorMin = self.AnchorMax = TopCentre;
        self.Pivot = TopCentre;
        self.AnchoredPosition = new Vector2(0, TableTop + TableHeight + 44);
        popup.selfItem = self.GetBehaviour<LeaguePlayerItem>();
        // Swaps the row's background for the one that marks the player. The row has to carry a
        // LeaguePlayerItem with its bgImage set, because the null-forgiving marks check nothing
        // and a missing one throws here.
        popup.selfItem!.bgImage!.Sprite = popup.selfItem.bgSelfSprite;

        UiLook.Button(body, "Enter", "BATTLE", BottomCentre, new Vector2(0, -10), new Vector2(520, 140), Style.Gold, popup.OnClickEnter, Style.titleSize);
        // This wait can be left: passing OnClickQuit is what makes the cover include a cancel
        // button.
        popup.connectingGo = Connecting(popup.Node.Find("Content")!, "Finding an opponent...", popup.OnClickQuit);
        return popup.Node;
    }

    /// <summary>The matchmaking cover over a popup's panel: a spinner, its line and, where the wait can be left, a cancel button.</summary>
    private static Node Connecting(Node content, string text, Action? cancel)
    {
        // Fills the whole panel, so it hides the popup's controls without changing their state.
        var cover = UiKit.Fill(content, "Connecting");
        var dim = cover.AddBehaviour<Image>();
        dim.Sprite = Sprites.RoundedRect(Style.panelRadius);
        dim.Color = new Color(0.04f, 0.02f, 0.05f, 0.86f);
        // The cover takes the presses itself, so the buttons under it cannot be used while it is
        // shown.
        dim.RaycastTarget = true;
        Glow(cover, "Glow", Centre, new Vector2(0, -90), new Vector2(420, 420), Style.Accent.WithAlpha(0.3f));
        var spinner = Image(cover, "Spinner", Centre, new Vector2(0, -90), new Vector2(170, 170), Sprites.Ring(18), Style.Accent, Centre);
        // A ring filled to 0.3 of a full turn draws an arc of 108 degrees. A complete ring would
        // look the same at every angle, so the gap is what makes the turning visible.
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.3f;
        spinner.Node.AddBehaviour<Spin>();
        Image(cover, "Swords", Centre, new Vector2(0, -90), new Vector2(80, 80), Sprites.Glyph(PowerGlyph), Style.Text, Centre).PreserveAspect = true;
        Title(cover, "Text", text, Centre, new Vector2(0, 90), new Vector2(800, 80), Style.headingSize).Node.Pivot = Centre;
        if (cancel != null)
            UiLook.Button(cover, "Cancel", "Cancel", Centre, new Vector2(0, 240), new Vector2(360, 120), Style.Red, cancel).Node.Pivot = Centre;
        // Starts hidden; the popup shows it through connectingGo.
        cover.SetActive(false);
        return cover;
    }

    // ----- the versus screen -----

    /// <summary>The versus screen shown while a duel loads, inactive until the loader shows it.</summary>
    public static LeagueLoadingPanel VersusPanel(string sortingLayer)
    {
        // The screen has its own canvas, so it is not a part of a popup. The caller chooses the
        // sorting layer, and order 10 places it among the canvases of that layer.
        var root = new Node("VersusCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingLayer = sortingLayer;
        canvas.SortOrder = 10;
        var panel = root.AddBehaviour<LeagueLoadingPanel>();
        var bg = UiKit.Fill(root, "Backdrop").AddBehaviour<Image>();
        bg.Sprite = Sprites.Gradient(Color.FromHex("#3B2B52"), Palette.Night);
        // The backdrop takes presses, so they do not pass through to what lies under the screen.
        bg.RaycastTarget = true;
        (panel.playerName, panel.playerLeague, panel.playerSkeletonParent) = Side(root, "Player", -1, Palette.Leaf);
        (panel.opponentName, panel.opponentLeague, panel.opponentSkeletonParent) = Side(root, "Opponent", 1, Palette.Crimson);
        Title(root, "Caption", "League Duel", TopCentre, new Vector2(0, 260), new Vector2(900, 90), Style.titleSize, Style.Accent);
        Glow(root, "VsGlow", TopCentre, new Vector2(0, 900), new Vector2(420, 420), Style.Accent.WithAlpha(0.45f));
        var vs = Title(root, "Versus", "VS", TopCentre, new Vector2(0, 840), new Vector2(300, 130), Style.titleSize + 40, Palette.Gold);
        vs.Node.Pivot = TopCentre;
        UiLook.Text(root, "Hint", "Entering the arena...", BottomCentre, new Vector2(0, -220), new Vector2(900, 50), Style.bodySize, Style.TextDim);
        // Switched off once everything is built. The method returns the behaviour and not the
        // node, so the caller already holds the object whose name, league and figure fields it has
        // to fill.
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one player's half and returns the three parts the panel fills. The side is -1 for
    /// left and 1 for right.
    /// </summary>
    private static (Label Name, Image League, Node Stand) Side(Node root, string name, int side, Color tint)
    {
        // Moves the half 270 units off centre. At 500 wide, the left one covers -520 to -20 and
        // the right one 20 to 520, which leaves a 40 unit gap between them.
        var x = side * 270f;
        var half = UiKit.Rect(root, name + "Side", TopCentre, new Vector2(x, 420), new Vector2(500, 1060), TopCentre);
        var plate = half.AddBehaviour<Image>();
        plate.Sprite = Sprites.Panel(48, tint.Shade(-0.45f).WithAlpha(0.9f), tint.Shade(-0.75f).WithAlpha(0.9f), tint.Shade(-0.2f), 5);
        plate.RaycastTarget = false;
        var league = Image(half, "League", TopCentre, new Vector2(0, 50), new Vector2(150, 150), Sprites.Glyph("⚜"), Palette.Gold, TopCentre);
        league.PreserveAspect = true;
        Glow(half, "Glow", BottomCentre, new Vector2(0, -300), new Vector2(440, 260), tint.WithAlpha(0.35f));
        Image(half, "Shadow", BottomCentre, new Vector2(0, -230), new Vector2(260, 44), Sprites.Circle(), new Color(0, 0, 0, 0.45f), Centre);
        // A node without size that marks a point: where the figure stands. It shares its offset
        // with the shadow above, so the two must be moved together.
        var stand = UiKit.Rect(half, "Stand", BottomCentre, new Vector2(0, -230), Vector2.Zero, BottomCentre);
        var nameplate = UiKit.Panel(half, "NamePlate", BottomCentre, new Vector2(0, -70), new Vector2(440, 96), Style.Header with { Radius = 48 }, BottomCentre);
        var label = UiLook.FillText(nameplate.Node, "Name", "", Style.headingSize, Style.Text);
        label.Bold = true;
        label.BestFit = true;
        label.MinSize = Style.smallSize;
        label.MaxSize = Style.headingSize;
        label.Wrap = false;
        label.RichText = false;
        // The label is stretched over the plate, so a negative width delta narrows it: 440 - 40 =
        // 400 units, which keeps a long name off the rounded ends.
        label.Node.SizeDelta = new Vector2(-40, 0);
        return (label, league, stand);
    }

    // ----- the name change -----

    public static Node ChangeNamePopup()
    {
        var popup = UiLook.Popup<ChangeNamePopup>("ChangeNamePopup", "Change Name", NameSize, out var body);
        UiLook.Text(body, "Hint", "Your name as your rivals see it.", TopCentre, new Vector2(0, 20), new Vector2(780, 50), Style.bodySize, Style.TextDim);
        var field = UiKit.Panel(body, "Field", TopCentre, new Vector2(0, 110), new Vector2(720, 120), Style.Inset with { Radius = 30 }, TopCentre);
        // Lets the field's plate receive the press that selects the input.
        field.RaycastTarget = true;
        var input = field.Node.AddBehaviour<TextInput>();
        // Caps the typed name at 16 characters.
        input.CharacterLimit = 16;
        input.TextLabel = UiLook.FillText(field.Node, "Text", "", Style.headingSize, Style.Text, TextAlignment.Center, 16);
        input.TextLabel.RichText = false;
        // Uses the same size, alignment and inset as the typed text, so the hint stands exactly
        // where the name will appear.
        input.Placeholder = UiLook.FillText(field.Node, "Placeholder", "Type a name", Style.headingSize, Style.TextDim.WithAlpha(0.6f), TextAlignment.Center, 16);
        popup.inputField = input;
        // This is wording and sets nothing: the entered name goes to OnSetName when Confirm is
        // pressed, so a new minimum has to be changed there too.
        UiLook.Text(body, "Rule", "At least 3 characters", TopCentre, new Vector2(0, 240), new Vector2(720, 44), Style.smallSize, Style.TextDim);
        UiLook.Button(body, "Confirm", "Confirm", BottomCentre, new Vector2(0, -20), new Vector2(420, 124), Style.Green, popup.OnSetName);
        return popup.Node;
    }
}

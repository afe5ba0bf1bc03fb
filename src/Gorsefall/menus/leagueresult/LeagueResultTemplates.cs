/*
 * Builds the node trees of two popups in code and hands each popup the nodes it later fills and
 * animates. LeagueRewardPopup lays out four blocks over the same body, each with its own
 * CanvasGroup, and stores the promotion popup as a template to be opened later. LeagueUpPopup
 * arranges its light, badge, arrow, banner and name around the centre. Labels left blank here get
 * their text from the popup classes when they show.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The league's end: the result popup and the promotion celebration it opens.</summary>
public static class LeagueResultTemplates
{
    public const float PopupWidth = 960;
    public const string LeagueGlyph = "⚜", RewardsTitle = "Rewards", ResultTitle = "League Results", PromotionTitle = "League Up!";

    /// <summary>The place banners: crimson under the gold medal, blue under the silver, green under the bronze, then violet.</summary>
    private static Sprite[] Flags() =>
    [
        Sprites.Panel(30, Color.FromHex("#C8404E"), Color.FromHex("#6E1A2A"), Palette.Gold, 6),
        Sprites.Panel(30, Color.FromHex("#3F78C8"), Color.FromHex("#1C3A6E"), Color.FromHex("#C9D3DC"), 6),
        Sprites.Panel(30, Color.FromHex("#3E9A5A"), Color.FromHex("#1C5030"), Color.FromHex("#D08A4E"), 6),
        Sprites.Panel(30, Color.FromHex("#7A5290"), Color.FromHex("#3A2846"), Color.FromHex("#A08AB0"), 6),
    ];

    public static Node LeagueRewardPopup()
    {
        // This method has the same name as the popup class and hides it in expressions, so the
        // class constants need the qualified name.
        var size = new Vector2(PopupWidth, global::UI.Meta.LeagueRewardPopup.HeightWithRewards);
        var popup = UiLook.Popup<LeagueRewardPopup>("LeagueRewardPopup", ResultTitle, size, out var body, closeButton: false);
        // The panel follows the content's height, so one size change keeps the popup centred.
        var content = popup.cg!.Node;
        var panel = content.Find("Panel")!;
        // Anchors on both corners with a zero size delta leave the panel no size of its own, so it
        // takes that of the content: 1525 high with rewards, 1215 without.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        popup.panel = content;
        // Indexed by the zero-based place and clamped to the last entry, so place index 5 takes
        // flags[3], the violet one.
        popup.flags = Flags();
        popup.leagueUpPopup = PopupTemplate.Of<LeagueUpPopup>(LeagueUpPopup);

        var place = Group(body, "PlaceBlock", popup, 0);
        Glow(place, "Glow", TopCentre, new Vector2(0, 180), new Vector2(560, 440), Style.Accent.WithAlpha(0.3f));
        var flag = Image(place, "Flag", TopCentre, new Vector2(0, 24), new Vector2(250, 290), popup.flags[0]);
        popup.positionFlag = flag;
        // The medal hangs under the flag and the number for later places is its sibling, so hiding
        // the medal from the fourth place on leaves that number visible.
        var medal = Image(flag.Node, "Medal", TopCentre, new Vector2(0, 44), new Vector2(170, 170), Sprites.Circle(), Color.White);
        popup.positionImage = medal;
        popup.medalTmp = Title(medal.Node, "MedalNumber", "", Centre, Vector2.Zero, new Vector2(170, 170), 96, Palette.Night);
        popup.medalTmp.Underlay = new Color(1, 1, 1, 0.35f);
        popup.positionTmp = Title(flag.Node, "Position", "", TopCentre, new Vector2(0, 50), new Vector2(230, 160), 110, Style.Text);
        popup.positionTmp2 = Title(place, "PlaceText", "", TopCentre, new Vector2(0, 350), new Vector2(760, 80), Style.titleSize, Palette.Gold);

        // Where the league did not move, the place block names the league kept in the same spot.
        var kept = LeaguePlate(place, "LeagueKept");
        // The promotion plate has the same position and size, so the two must not show together;
        // the popup activates one and hides the other by whether the rank changed.
        popup.leagueKeptGo = kept.Plate;
        kept.Text.Text = global::UI.Meta.LeagueRewardPopup.KeptText;
        kept.Text.Color = Style.TextDim;
        popup.leagueKeptIcon = kept.Icon;
        popup.leagueKeptName = kept.Name;

        var promotion = Group(body, "PromotionBlock", popup, 1);
        popup.promotedGo = promotion;
        var moved = LeaguePlate(promotion, "Plate");
        popup.promotedTmp = moved.Text;
        popup.promotedLeagueIcon = moved.Icon;
        popup.promotedLeagueName = moved.Name;

        var rewards = Group(body, "RewardsBlock", popup, 2);
        popup.rewardsGo = rewards;
        Title(rewards, "RewardsTitle", RewardsTitle, TopCentre, new Vector2(0, 800), new Vector2(760, 64), Style.headingSize, Style.TextDim);
        popup.rewardsParent = RewardGrid(rewards, "Rewards", TopCentre, new Vector2(0, 880), new Vector2(864, 220));

        var buttonBlock = Group(body, "ButtonBlock", popup, 3);
        var button = UiLook.Button(buttonBlock, "ClaimButton", global::UI.Meta.LeagueRewardPopup.ClaimText, BottomCentre, new Vector2(0, -10),
            new Vector2(440, 128), Style.Gold, popup.OnClick);
        popup.buttonTmp = button.text;
        return popup.Node;
    }

    /// <summary>A league's plate under the place: a line of text, the league's badge and its name.</summary>
    private static (Node Plate, Label Text, Image Icon, Label Name) LeaguePlate(Node parent, string name)
    {
        var plate = Plate(parent, name, TopCentre, new Vector2(0, 456), new Vector2(760, 300), Style.Inset);
        var text = Title(plate.Node, "PromotedText", "", TopCentre, new Vector2(0, 20), new Vector2(700, 64), Style.headingSize);
        Glow(plate.Node, "IconGlow", TopCentre, new Vector2(0, 160), new Vector2(260, 260), Style.Accent.WithAlpha(0.3f));
        var icon = UiLook.Glyph(plate.Node, "LeagueIcon", LeagueGlyph, TopCentre, new Vector2(0, 96), new Vector2(130, 130), Palette.Gold);
        var league = Title(plate.Node, "LeagueName", "", TopCentre, new Vector2(0, 232), new Vector2(700, 56), Style.headingSize, Style.Text);
        // The parent of the plate's node is handed out as the thing to show or hide, so the plate
        // goes together with its text, icon and name.
        return (plate.Node.Parent!, text, icon, league);
    }

    /// <summary>
    /// The index is the fade order: LeagueRewardPopup fades 0 and 1 first, then 2 and 3. Its array
    /// has four slots, so a fifth block would need a longer array as well as its own fade step.
    /// </summary>
    private static Node Group(Node body, string name, LeagueRewardPopup popup, int index)
    {
        var node = UiKit.Fill(body, name);
        popup.cgs[index] = node.AddBehaviour<CanvasGroup>();
        return node;
    }

    /// <summary>The celebration over the result: light rays, the league badge, the banner with its arrow, the league's name.</summary>
    public static Node LeagueUpPopup()
    {
        var root = new Node("LeagueUpPopup");
        root.Stretch();
        var popup = root.AddBehaviour<LeagueUpPopup>();
        var content = UiKit.Fill(root, "Content");
        var cg = content.AddBehaviour<CanvasGroup>();
        cg.Alpha = 0;
        popup.cg = cg;

        // Halo and rays are children of this node, so the popup can spin, scale and fade them as
        // one unit.
        var light = UiKit.Rect(content, "Light", Centre, new Vector2(0, -20), new Vector2(1000, 1000), Centre);
        popup.lightRt = light;
        popup.lightCg = light.AddBehaviour<CanvasGroup>();
        Glow(light, "Halo", Centre, Vector2.Zero, new Vector2(760, 760), Palette.Gold.WithAlpha(0.55f));
        // Rays from the centre outward, bright at the badge and fading at their tips.
        const int rays = 20;
        var raySprite = Sprites.Gradient(Palette.Gold.WithAlpha(0), Palette.Gold.WithAlpha(0.75f), 24);
        for (var i = 0; i < rays; i++)
        {
            var ray = Image(light, "Ray" + i, Centre, Vector2.Zero, new Vector2(56, 500), raySprite, Color.White, BottomCentre);
            // Twenty rays share the circle, 18 degrees apart, so ray 5 stands at 90. The float
            // factor keeps the division from being cut to whole degrees.
            ray.Node.LocalRotation = i * 360f / rays;
        }

        var badge = UiKit.Rect(content, "Badge", Centre, new Vector2(0, -20), new Vector2(380, 380), Centre);
        popup.leagueIconTransform = badge;
        Image(badge, "Disc", Centre, Vector2.Zero, new Vector2(340, 340), Sprites.Panel(170, Palette.PanelLight, Palette.PanelDark, Palette.Gold, 8), null, Centre);
        var icon = UiLook.Glyph(badge, "LeagueIcon", LeagueGlyph, Centre, Vector2.Zero, new Vector2(230, 230), Palette.Gold);
        icon.Node.Pivot = Centre;
        popup.leagueIcon = icon;

        // The holder carries the place on screen, so the arrow itself can be reset to zero and
        // bounced from there.
        var arrowHolder = UiKit.Rect(content, "ArrowHolder", Centre, new Vector2(0, -300), new Vector2(150, 150), Centre);
        var arrow = UiLook.Glyph(arrowHolder, "UpArrow", ArrowGlyph, Centre, Vector2.Zero, new Vector2(140, 140), Palette.Leaf);
        arrow.Node.Pivot = Centre;
        popup.upArrow = arrow.Node;
        arrow.Node.SetActive(false);

        // This is the resting place: the popup reads it on opening, starts the drop 120 higher at
        // -680 and ends it back at -560.
        var banner = UiKit.Rect(content, "Banner", Centre, new Vector2(0, -560), new Vector2(700, 120), Centre);
        popup.banner = banner;
        popup.bannerCg = banner.AddBehaviour<CanvasGroup>();
        PopupLook.Ribbon(banner, PromotionTitle, Style["greenTop"], 620, 4);
        // Switched off so that it does not show before InitAndPlay activates it with its alpha at
        // zero.
        banner.SetActive(false);

        popup.leagueName = Title(content, "LeagueName", "", Centre, new Vector2(0, 250), new Vector2(860, 90), Style.titleSize + 8, Palette.Gold);
        return root;
    }
}

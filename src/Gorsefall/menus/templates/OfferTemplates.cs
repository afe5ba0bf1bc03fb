/*
 * Builds the offer buttons and offer popups and registers their builders by name, so that a table
 * of offers can refer to them as text. Both buttons come from one private OfferButton overload
 * that differs by glyph, tint and optional caption. Both popups start from Frame, which wires the
 * countdown, price and purchase button through OfferPopupBase, and then add their own reward rows.
 * Register has to run before a template is looked up by name.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The offer button of the battle panel and the two offer popups: the mystery offer and the three-day starter offers.</summary>
public static class OfferTemplates
{
    public const string ButtonName = "OfferButton", MysteryButtonName = "MysteryOfferButton", BasicPopupName = "MysteryOfferPopup", MultiDayPopupName = "StarterOfferPopup";
    public static readonly Color OfferColor = Color.FromHex("#E8627A"), MysteryColor = Color.FromHex("#9B6BE0");

    /// <summary>Makes the templates nameable by the offer reference table.</summary>
    public static void Register()
    {
        // The methods are passed, not called. The parameterless overload of OfferButton is the one
        // registered, since the private one needs arguments.
        Templates.Register(ButtonName, OfferButton);
        Templates.Register(MysteryButtonName, MysteryOfferButton);
        Templates.Register(BasicPopupName, MysteryOfferPopup);
        Templates.Register(MultiDayPopupName, StarterOfferPopup);
    }

    /// <summary>A timed offer's button: its disc over the countdown pill.</summary>
    public static Node OfferButton() => OfferButton("❁", OfferColor, null);

    /// <summary>The mystery offer's button, never timed: a "?" disc of its own colour, named under it as the panel's entries are.</summary>
    public static Node MysteryOfferButton() => OfferButton("?", MysteryColor, "Mystery");

    /// <summary>
    /// A null caption means a timed offer, which is named by its countdown alone; otherwise the
    /// caption is drawn under the disc.
    /// </summary>
    private static Node OfferButton(string glyph, Color tint, string? caption)
    {
        var root = new Node("OfferButton") { SizeDelta = new Vector2(EntryTemplates.Size + 40, EntryTemplates.Step) };
        root.AddBehaviour<LayoutElement>().PreferredHeight = EntryTemplates.Step;
        var button = root.AddBehaviour<OfferButton>();
        var disc = Image(root, "Disc", TopCentre, Vector2.Zero, new Vector2(EntryTemplates.Size, EntryTemplates.Size),
            Sprites.Panel((int)(EntryTemplates.Size / 2), tint.Shade(0.1f), tint.Shade(-0.5f), tint.Shade(-0.75f), 5), null, TopCentre);
        disc.RaycastTarget = true;
        Image(disc.Node, "Glyph", Centre, Vector2.Zero, new Vector2(74, 74), Sprites.Glyph(glyph), Style.Text, Centre).PreserveAspect = true;
        if (caption != null)
        {
            var label = UiLook.Text(root, "Caption", caption, TopCentre, new Vector2(0, EntryTemplates.Size - 12), new Vector2(EntryTemplates.Size + 40, 44),
                Style.smallSize, Style.Text, TextAlignment.Center, true);
            label.Underlay = new Color(0.05f, 0.02f, 0.04f, 0.85f);
        }
        // The pill is built for the captioned button too, and the two overlap: the pill starts at
        // Size - 24 and the caption at Size - 12, both 44 high. The button behaviour gets the
        // pill's node so that it can be hidden when there is no countdown.
        var time = UiKit.Panel(root, "Time", TopCentre, new Vector2(0, EntryTemplates.Size - 24), new Vector2(EntryTemplates.Size + 30, 44), Style.Header with { Radius = 22 }, TopCentre);
        button.timeRemainingTmp = UiLook.FillText(time.Node, "Text", "", Style.smallSize - 2, Style.Accent);
        button.timeRemainingTmp.Bold = true;
        button.timeRemainingGo = time.Node;
        var dot = Dot(disc.Node, "Notification", TopRight, new Vector2(6, -6), 40).Node;
        dot.SetActive(false);
        button.notificationGo = dot;
        var b = disc.Node.AddBehaviour<CustomButton>();
        // The press animation scales the disc, which carries the glyph and the notification dot
        // with it, while the caption and pill hang from the root and keep their size.
        b.scaleGo = disc.Node;
        b.onClick.AddListener(button.OnClick);
        return root;
    }

    /// <summary>The frame every offer popup shares: the title, a glow, the countdown and the purchase button.</summary>
    private static T Frame<T>(string name, string title, string text, Vector2 size, float buyY, out Node body) where T : OfferPopupBase, new()
    {
        // The body comes back through out, so the caller can add its rewards below the shared
        // texts. Those end at 150, and both callers start their rewards at 170.
        var popup = UiLook.Popup<T>(name, title, size, out body);
        Glow(body, "Glow", TopCentre, new Vector2(0, 120), new Vector2(760, 360), OfferColor.WithAlpha(0.35f));
        UiLook.Text(body, "Text", text, TopCentre, new Vector2(0, 10), new Vector2(820, 90), Style.bodySize, Style.Text);
        popup.remainingTimeTmp = UiLook.Text(body, "TimeLeft", "", TopCentre, new Vector2(0, 100), new Vector2(600, 50), Style.bodySize, Style.Accent, TextAlignment.Center, true);
        var buy = UiLook.Button(body, "Buy", "", TopCentre, new Vector2(0, buyY), new Vector2(420, 130), Style.Green, popup.OnClickPurchase);
        // The button is created without text because its own label serves as the price label,
        // which the popup fills in.
        popup.priceTmp = buy.text;
        popup.iapGo = buy.Node;
        return popup;
    }

    public static Node MysteryOfferPopup()
    {
        var popup = Frame<OfferPopupBasic>("MysteryOfferPopup", "Mystery Offer", "Champions of every rarity, drawn when you open them.", new Vector2(940, 800), 450, out var body);
        var row = UiKit.Rect(body, "Rewards", TopCentre, new Vector2(0, 170), new Vector2(840, 220), TopCentre);
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAlignment.Center;
        popup.rewardParent = row;
        return popup.Node;
    }

    public static Node StarterOfferPopup()
    {
        var popup = Frame<MultiDayOfferPopup>("StarterOfferPopup", "Starter Offer", "Buy today, and come back for two more days of rewards.", new Vector2(960, 1420), 1120, out var body);
        // Index 0 is the day of purchase and 1 and 2 the days after it. The reward rows, claimed
        // marks and captions share this index, so all three arrays and the loop must keep the same
        // length.
        var parents = new Node[3];
        var marks = new Node[3];
        string[] captions = ["Today", "Day 2", "Day 3"];
        for (var i = 0; i < 3; i++)
        {
            // Plates are 280 high and placed every 300, so they start at 170, 470 and 770. The
            // last ends at 1050, above the buttons at 1120.
            var plate = UiKit.Panel(body, "Day" + (i + 1), TopCentre, new Vector2(0, 170 + i * 300), new Vector2(864, 280), i == 0 ? Style.Inset with { Top = OfferColor.Shade(-0.55f) } : Style.Inset, TopCentre);
            UiLook.Text(plate.Node, "Caption", captions[i], TopLeft, new Vector2(24, 16), new Vector2(300, 50), Style.headingSize - 4, i == 0 ? Style.Accent : Style.Text, TextAlignment.Left, true);
            var row = UiKit.Rect(plate.Node, "Rewards", LeftMiddle, new Vector2(24, 24), new Vector2(560, 200), LeftMiddle);
            var h = row.AddBehaviour<HorizontalLayoutGroup>();
            h.Spacing = 20;
            h.ChildAlignment = TextAlignment.Left;
            parents[i] = row;
            var mark = Image(plate.Node, "Claimed", RightMiddle, new Vector2(-50, 0), new Vector2(120, 120), Sprites.Panel(60, Style["greenTop"], Style["greenBottom"], Style["greenBorder"], 4), null, RightMiddle);
            Image(mark.Node, "Glyph", Centre, Vector2.Zero, new Vector2(72, 72), Sprites.Glyph(CheckGlyph), Style.Text, Centre).PreserveAspect = true;
            marks[i] = mark.Node;
            // Only the later days get a waiting time. It shares the right side of the plate with
            // the claimed mark, so the two are not meant to be seen together.
            if (i == 1) popup.day2RemainingTimeTmp = DayTime(plate.Node);
            if (i == 2) popup.day3RemainingTimeTmp = DayTime(plate.Node);
        }
        popup.rewardParents = parents;
        popup.claimedGo = marks;
        // The claim button has the same place and size as the purchase button from Frame. The
        // popup holds both nodes, as iapGo and claimGo, and has to show one at a time.
        var claim = UiLook.Button(body, "Claim", "Claim", TopCentre, new Vector2(0, 1120), new Vector2(420, 130), Style.Green, popup.TryClaim);
        claim.disabledSprite = Style.Inset.Sprite;
        popup.claimButton = claim;
        popup.claimGo = claim.Node;
        return popup.Node;
    }

    private static Label DayTime(Node plate)
    {
        // The label reaches 40 + 240 = 280 in from the right edge, to 584 on a plate of 864,
        // exactly where the reward row ends (24 + 560). Widening either makes them overlap.
        var l = UiLook.Text(plate, "Time", "", RightMiddle, new Vector2(-40, 0), new Vector2(240, 60), Style.headingSize - 4, Style.Text, TextAlignment.Right, true);
        return l;
    }
}

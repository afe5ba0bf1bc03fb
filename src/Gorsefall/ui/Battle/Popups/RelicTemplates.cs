/*
 * Builds the node trees for the relic popups, the relic offer, the relic icon and the strip, and
 * wires each to its behaviour. RelicDraftItem is shared: the draft popup builds its pressable
 * views at once, while the gained popup keeps a factory and makes plain views as relics are drawn.
 * Both use RerollButton, and both hand over their panel and the measures by which they resize it.
 * The strip likewise receives factories for its icons and for the info popup.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The relic draft, relic-gained and relic info popups, the relic view, the relic icon and the relic strip.</summary>
public static class RelicTemplates
{
    /// <summary>
    /// Sets how many views are built, and through the length of choices also how many relics the
    /// draft asks for.
    /// </summary>
    public const int DraftViews = 3;
    public static readonly Vector2 ItemSize = new(900, 230);
    // The reroll button (124 tall) and its 48 px bottom margin.
    const float RerollRow = 124 + 48;

    public static Node RelicDraftPopup()
    {
        var style = UiLook.Style;
        // The height includes the reroll row. The choices end at 156 + 730 = 886, and 62 of space
        // plus the row of 172 make 1120; with the reroll hidden, the same 62 remains below the
        // choices.
        var (root, popup, panel) = Frame<RelicDraftPopup>("RelicDraftPopup", new Vector2(1000, 1120));
        Ribbon(panel.Node, "Choose a Relic", style["blueTop"]);
        UiLook.Text(panel.Node, "Hint", "Relics last for the whole run", TopCentre, new Vector2(0, 84), new Vector2(900, 50), style.bodySize, style.TextDim).Italic = true;
        // Three items of 230 and two gaps of 20 make 730. The 2 is the number of gaps and the 20
        // the spacing set below, so both must follow a change to DraftViews or Spacing.
        var list = UiKit.Rect(panel.Node, "Choices", TopCentre, new Vector2(0, 156), new Vector2(ItemSize.X, DraftViews * ItemSize.Y + 2 * 20), TopCentre);
        var v = list.AddBehaviour<VerticalLayoutGroup>();
        v.Spacing = 20;
        v.ChildAlignment = TextAlignment.Top;
        var views = new List<RelicDraftItem>();
        for (var i = 0; i < DraftViews; i++)
        {
            var item = Node.Instantiate(() => RelicDraftItem(true), list);
            item.Name = "Choice" + i;
            views.Add(item.GetBehaviour<RelicDraftItem>()!);
        }
        popup.choices = views.ToArray();
        popup.rerollGo = RerollButton(panel.Node, popup.OnReroll).Node;
        popup.panelRt = panel.Node;
        // The popup takes this off the panel's height while the reroll is hidden.
        popup.rerollRowHeight = RerollRow;
        return root;
    }

    public static Node RelicGainedPopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<RelicGainedPopup>("RelicGainedPopup", new Vector2(1000, 1000));
        Ribbon(panel.Node, "Relic Found!", style.Accent.Shade(-0.1f));
        // The height of 560 is only a start; the popup sets it from the active rows after each
        // draw.
        var holder = UiKit.Rect(panel.Node, "Relics", TopCentre, new Vector2(0, 110), new Vector2(ItemSize.X, 560), TopCentre);
        var v = holder.AddBehaviour<VerticalLayoutGroup>();
        v.Spacing = 20;
        v.ChildAlignment = TextAlignment.Center;
        // The holder's first child is its heading; relic views go in as its second child.
        UiLook.Text(holder, "Heading", "You receive", TopCentre, Vector2.Zero, new Vector2(900, 56), style.bodySize, style.TextDim).Italic = true;
        popup.relicDraftItemHolder = holder;
        // These relics are granted on continue, so their views are built without a button.
        popup.relicDraftItemTemplate = () => RelicDraftItem(false);
        // Reroll on the left, continue on the right; the row re-centres continue whenever the reroll is hidden.
        var buttons = UiKit.Rect(panel.Node, "Buttons", BottomCentre, new Vector2(0, -48), new Vector2(900, 124));
        var row = buttons.AddBehaviour<HorizontalLayoutGroup>();
        row.Spacing = 40;
        row.ChildAlignment = TextAlignment.Center;
        popup.rerollGo = RerollButton(buttons, popup.OnReroll).Node;
        UiLook.Button(buttons, "Continue", "Continue", BottomCentre, Vector2.Zero, new Vector2(400, 124), style.Green, popup.OnContinue);
        // Above the relics the ribbon (110), below them a 60 px gap and the buttons' row.
        popup.panelRt = panel.Node;
        // Comes to 342, everything in the panel's height except the holder. The 110 must equal the
        // holder's top offset above, or the gap over the buttons changes.
        popup.panelChrome = 110 + 60 + RerollRow;
        return root;
    }

    private static CustomButton RerollButton(Node panel, Action onReroll)
    {
        var style = UiLook.Style;
        var b = UiLook.Button(panel, "Reroll", "Reroll", BottomCentre, new Vector2(0, -48), new Vector2(400, 124), style.Blue, onReroll);
        // Makes room for the ad badge. On a width of 400 the caption becomes 280 wide and, moved
        // 40 to the right, runs from 100 to 380, while the badge takes 24 to 100.
        b.text!.Node.SizeDelta = new Vector2(-120, -8);
        b.text.Node.AnchoredPosition = new Vector2(40, 0);
        var ad = Badge(b.Node.Find("Body")!, "AdIcon", "▶", UiLook.LeftMiddle, new Vector2(24, 0), 76, style["greenTop"], Color.White);
        // Badge takes an anchor but no pivot; with this one the offset of 24 is measured to the
        // badge's left edge.
        ad.Node.Pivot = UiLook.LeftMiddle;
        return b;
    }

    /// <summary>A relic offer: the icon on a disc, the title and the rule; pressable when <paramref name="pressable"/>.</summary>
    public static Node RelicDraftItem(bool pressable)
    {
        var style = UiLook.Style;
        var root = new Node("RelicDraftItem") { SizeDelta = ItemSize };
        var item = root.AddBehaviour<RelicDraftItem>();
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        bg.Sprite = Sprites.Panel(34, style["insetTop"].Shade(0.15f), style["insetBottom"], style["panelBorder"].Shade(0.2f), 4);
        // The corner radius of 89 is half of 178, which makes the panel sprite a circle. The disc
        // ends at 204, and the texts start at 236.
        var disc = UiKit.Rect(root, "Disc", UiLook.LeftMiddle, new Vector2(26, 0), new Vector2(178, 178), UiLook.LeftMiddle).AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel(89, style["panelTop"].Shade(0.2f), style["panelBottom"].Shade(-0.3f), style.Accent.Shade(-0.3f), 5);
        disc.RaycastTarget = false;
        var icon = UiKit.Fill(disc.Node, "Icon", 30, 30, 30, 30).AddBehaviour<Image>();
        icon.RaycastTarget = false;
        item.icon = icon;
        var title = UiLook.Text(root, "Title", "", UiLook.TopLeft, new Vector2(236, 22), new Vector2(630, 60), style.headingSize, style.Accent, TextAlignment.Left, true);
        title.Underlay = new Color(0, 0, 0, 0.6f);
        item.title = title;
        var desc = UiLook.Text(root, "Description", "", UiLook.TopLeft, new Vector2(236, 88), new Vector2(630, 124), style.bodySize, style.Text, TextAlignment.TopLeft);
        // A long rule shrinks from bodySize to smallSize to stay within its box of 630 by 124.
        desc.BestFit = true;
        desc.MinSize = style.smallSize;
        desc.MaxSize = style.bodySize;
        item.description = desc;
        if (pressable)
        {
            // No listener is added here: the item's Initialize clears the button and adds the
            // handler for the relic shown. A plain item leaves the button null, which Initialize
            // allows for.
            var b = root.AddBehaviour<CustomButton>();
            b.scaleGo = root;
            b.mainImage = bg;
            item.button = b;
            var pick = UiLook.Text(root, "Pick", "Tap to take", new Vector2(1, 1), new Vector2(-22, -14), new Vector2(260, 40), style.smallSize, style.TextDim, TextAlignment.Right);
            pick.Italic = true;
        }
        return root;
    }

    public static Node RelicInfoPopup()
    {
        var style = UiLook.Style;
        // This popup can also be closed by a click on the fader, as it asks for no decision.
        var (root, popup, panel) = Frame<RelicInfoPopup>("RelicInfoPopup", new Vector2(860, 620), 0, closeOnFader: true);
        // The disc spans -80 to 140, so it rises above the panel's top edge and ends 20 before the
        // title.
        var disc = UiKit.Rect(panel.Node, "Disc", TopCentre, new Vector2(0, -80), new Vector2(220, 220), TopCentre).AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel(110, style["panelTop"].Shade(0.2f), style["panelBottom"].Shade(-0.3f), style.Accent.Shade(-0.2f), 6);
        var icon = UiKit.Fill(disc.Node, "Icon", 38, 38, 38, 38).AddBehaviour<Image>();
        icon.RaycastTarget = false;
        popup.icon = icon;
        popup.title = UiLook.Text(panel.Node, "Title", "", TopCentre, new Vector2(0, 160), new Vector2(760, 70), style.titleSize, style.Accent, TextAlignment.Center, true);
        var desc = UiLook.Text(panel.Node, "Description", "", TopCentre, new Vector2(0, 250), new Vector2(720, 180), style.bodySize + 2, style.Text, TextAlignment.Top);
        popup.description = desc;
        UiLook.Button(panel.Node, "Close", "OK", BottomCentre, new Vector2(0, -44), new Vector2(320, 116), style.Gold, popup.Close);
        return root;
    }

    /// <summary>A relic icon of the strip or of an event description, pressable.</summary>
    public static Node RelicVisual()
    {
        var style = UiLook.Style;
        var root = new Node("RelicVisual") { SizeDelta = new Vector2(96, 96) };
        var visual = root.AddBehaviour<RelicVisual>();
        // Negative insets let the disc reach 8 beyond the root on each side: 112 across, with a
        // radius of 56 for a full circle.
        var disc = UiKit.Fill(root, "Disc", -8, -8, -8, -8).AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel(56, style["panelTop"], style["panelBottom"].Shade(-0.3f), style.Accent.Shade(-0.4f), 4);
        var icon = UiKit.Rect(root, "Icon", Centre, Vector2.Zero, new Vector2(96, 96), Centre).AddBehaviour<Image>();
        icon.RaycastTarget = false;
        visual.icon = icon;
        var b = root.AddBehaviour<CustomButton>();
        b.scaleGo = root;
        // The handler is bound to the behaviour, not to a relic, so one listener serves whichever
        // relic the icon shows.
        b.onClick.AddListener(visual.OnClick);
        return root;
    }

    /// <summary>The relic strip: a row of relic icons from the top left of <paramref name="parent"/>.</summary>
    public static RelicsParent RelicStrip(Node parent, Vector2 anchor, Vector2 position)
    {
        // The anchor doubles as the pivot, so the position is the offset between matching corners
        // of the strip and its parent.
        var strip = UiKit.Rect(parent, "RelicStrip", anchor, position, new Vector2(1000, 110), anchor);
        var relics = strip.AddBehaviour<RelicsParent>();
        // The icons get a row of their own, so the layout group arranges only that node's children
        // and not those of the strip itself.
        var row = UiKit.Rect(strip, "Row", UiLook.TopLeft, Vector2.Zero, new Vector2(1000, 110), UiLook.TopLeft);
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 14;
        h.ChildAlignment = TextAlignment.Left;
        relics.containerRt = row;
        // Both are passed as methods, not as built nodes, so nothing is created until the strip
        // calls them.
        relics.relicVisualTemplate = RelicVisual;
        relics.relicInfoPopup = RelicInfoPopup;
        return relics;
    }
}

/*
 * Builds the draft's node trees in code and hands their nodes to the fields that DraftPopup and
 * DraftItem work with. DraftPopup() lays out the frame, offer list, skip button and deck holder,
 * and instantiates the DraftItem() template once per view into popup.choices. No offer is known
 * here, so texts start empty and the room values are only stored. DraftPopup.Initialize later
 * fills the views, hides those without an offer and passes the resulting change of size to the
 * panel.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The card draft popup and its offer view.</summary>
public static class DraftTemplates
{
    /// <summary>
    /// Initialize walks the views rather than the offers, so an offer past the fourth would have no
    /// view to show it. The list's height in DraftPopup() spells out 4 items and 3 gaps, so it has
    /// to change together with this.
    /// </summary>
    public const int ViewCount = 4;
    /// <summary>
    /// One marker for each level from 0 to 8.
    /// </summary>
    public const int LevelMarkers = 9;
    public static readonly Vector2 ItemSize = new(940, 262);

    public static Node DraftPopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<DraftPopup>("DraftPopup", new Vector2(1000, 1390), -20);
        // Pick switches this group's input off and hands it, with the root, to the card's fly
        // animation. The root is the parent for that animation, so the flying card is not bound to
        // the list's layout.
        popup.canvasGroup = popup.cg;
        popup.animationParent = root;
        Ribbon(panel.Node, "Choose a Card", style.Accent.Shade(-0.1f));
        var sub = UiLook.Text(panel.Node, "Hint", "Pick one card for your deck", TopCentre, new Vector2(0, 84), new Vector2(900, 50), style.bodySize, style.TextDim);
        sub.Italic = true;

        // Four offers need 4 * 262 + 3 * 18 = 1102; three use 822 of it, and hidden views leave
        // their space at the bottom.
        var list = UiKit.Rect(panel.Node, "Choices", TopCentre, new Vector2(0, 150), new Vector2(ItemSize.X, 4 * ItemSize.Y + 3 * 18), TopCentre);
        var v = list.AddBehaviour<VerticalLayoutGroup>();
        v.Spacing = 18;
        // From the top: the tutorial's second offer then sits just above the tutorial text.
        v.ChildAlignment = TextAlignment.Top;
        for (var i = 0; i < ViewCount; i++)
        {
            // As an argument DraftItem means the template method below; as a type argument it
            // means the behaviour.
            var item = Node.Instantiate(DraftItem, list);
            item.Name = "Choice" + i;
            // Order matters: the draft tutorial puts its card in the second view and later clones
            // choices[1], so the views are added from top to bottom.
            popup.choices.Add(item.GetBehaviour<DraftItem>()!);
        }

        // Open() shows or hides this node by stage, and Initialize reads whether it is active to
        // size the panel, so Open() has to run first.
        var skip = UiLook.Button(panel.Node, "Skip", "Skip", BottomCentre, new Vector2(0, -42), new Vector2(360, 120), style.Blue, popup.Skip);
        popup.skipGo = skip.Node;
        // A child of the skip button, so it disappears with it; Initialize shows it for the Rogue
        // only.
        var stealth = UiLook.Text(skip.Node, "StealthHint", "Skipping grants <color=#9FE6FFFF>Stealth</color>", TopCentre, new Vector2(0, -56), new Vector2(700, 48), style.smallSize, style.TextDim);
        stealth.Italic = true;
        popup.stealthGo = stealth.Node;
        // Where the deck icon waits while the popup is open: beside the skip button.
        popup.skipHolder = UiKit.Rect(panel.Node, "DeckHolder", BottomCentre, new Vector2(0, -100), new Vector2(10, 10), BottomCentre);
        // Three offers leave 200 above the hint, of which the panel gives back 160 when the skip shows; a fourth
        // offer then needs 252 to end 12 above the hint. The hint and its gap take 56 above the skip.
        popup.panelRt = panel.Node;
        // Initialize adds these to the 1390 frame as a change of height. With skip and hint, three
        // offers give -160 and four give 252 - 160 = +92; without the hint, each is 56 less.
        // Without the skip the change never falls below 0, so three offers keep 1390.
        popup.extraOfferRoom = 252;
        popup.threeOfferSlack = 160;
        popup.hintRoom = 56;
        return root;
    }

    public static Node DraftItem()
    {
        var style = UiLook.Style;
        var root = new Node("DraftItem") { SizeDelta = ItemSize };
        var item = root.AddBehaviour<DraftItem>();

        // The negative insets let the outline stand 12 out from the card on each side, and as the
        // first child it lies behind the card's background.
        var ad = UiKit.Fill(root, "AdGlow", -12, -12, -12, -12).AddBehaviour<Image>();
        ad.Sprite = Sprites.Outline(44, 8);
        ad.Color = style.Accent;
        ad.RaycastTarget = false;
        item.adBgGo = ad.Node;

        var bg = UiKit.Fill(root, "CardBg").AddBehaviour<Image>();
        item.cardBg = bg;
        // The button sits on the root, so the whole card can be clicked. The glow, title bar,
        // inner panel and ad tag turn their raycast target off to leave the pointer to the card.
        var button = root.AddBehaviour<CustomButton>();
        button.scaleGo = root;
        button.mainImage = bg;
        item.button = button;

        item.unitIcon = WidgetTemplates.UnitIcon(root, "UnitIcon", UiLook.LeftMiddle, new Vector2(26, 0), 206);

        // The text column starts at 252, which is the icon's 26 + 206 plus a gap of 20, and ends
        // at 916, 24 short of the card's right edge. The inner panel below shares the same left
        // edge and width.
        var title = UiKit.Rect(root, "TitleBg", UiLook.TopLeft, new Vector2(252, 18), new Vector2(664, 66), UiLook.TopLeft).AddBehaviour<Image>();
        title.RaycastTarget = false;
        // The level's title sprite, darkened so the level-coloured "LVL" reads on it.
        title.Color = new Color(0.42f, 0.42f, 0.46f, 1);
        item.titleBg = title;
        var titleText = UiLook.Text(title.Node, "Title", "", UiLook.LeftMiddle, new Vector2(20, 0), new Vector2(470, 60), style.headingSize, style.Text, TextAlignment.Left, true);
        // A long title shrinks on its single line, down to 30, because the 66 high bar has no room
        // for a second one.
        titleText.BestFit = true;
        titleText.MinSize = 30;
        titleText.MaxSize = style.headingSize;
        titleText.Wrap = false;
        item.titleTmp = titleText;
        var rarity = UiLook.Text(title.Node, "Rarity", "", UiLook.RightMiddle, new Vector2(-20, 0), new Vector2(200, 50), style.smallSize, style.Text, TextAlignment.Right, true);
        rarity.Underlay = new Color(0, 0, 0, 0.7f);
        item.rarityTmp = rarity;

        var inner = UiKit.Rect(root, "InnerBg", UiLook.TopLeft, new Vector2(252, 94), new Vector2(664, 146), UiLook.TopLeft).AddBehaviour<Image>();
        inner.RaycastTarget = false;
        item.innerBg = inner;
        var desc = UiLook.FillText(inner.Node, "Desc", "", style.bodySize, style.Text, TextAlignment.TopLeft, 16);
        // The text box stretches with its parent, so a negative size is a margin: 664 - 32 = 632
        // wide and 146 - 60 = 86 high. Moved up by 14 it leaves 16 above and 44 below, towards the
        // marker row.
        desc.Node.SizeDelta = new Vector2(-32, -60);
        desc.Node.AnchoredPosition = new Vector2(0, -14);
        desc.BestFit = true;
        desc.MinSize = style.smallSize;
        desc.MaxSize = style.bodySize;
        item.descTmp = desc;

        // "In deck" markers: one pill per level, coloured like the level.
        var markers = UiKit.Rect(inner.Node, "DeckCopies", new Vector2(1, 1), new Vector2(-12, -8), new Vector2(640, 42), new Vector2(1, 1));
        // Nine pills of 64 with eight gaps of 8 fill the row's 640 exactly. With fewer shown, they
        // close up against the right edge.
        var h = markers.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 8;
        h.ChildAlignment = TextAlignment.Right;
        h.ReverseArrangement = false;
        for (var level = 0; level < LevelMarkers; level++)
        {
            var c = PopupLook.LevelColor(level);
            var pill = new Node("Level" + level, markers) { SizeDelta = new Vector2(64, 40) };
            var img = pill.AddBehaviour<Image>();
            img.Sprite = Sprites.Panel(18, c.Shade(0.1f), c.Shade(-0.35f), c.Shade(-0.65f), 3);
            img.RaycastTarget = false;
            var count = UiLook.FillText(pill, "Count", "0", style.smallSize, Color.White);
            count.Bold = true;
            count.Underlay = new Color(0, 0, 0, 0.6f);
            if (level == 0)
            {
                // The caption rides on the first marker, which shows whenever any copy is in the deck.
                var inDeck = UiLook.Text(pill, "InDeck", "In deck", UiLook.LeftMiddle, new Vector2(-10, 0), new Vector2(140, 40), style.smallSize, style.TextDim, TextAlignment.Right);
                // The pivot on its right edge puts the caption wholly to the left of the pill,
                // ending 10 before it.
                inDeck.Node.Pivot = UiLook.RightMiddle;
                inDeck.Italic = true;
            }
            // Both lists grow in step, so index n is the pill and the count of level n.
            item.deckRarityGos.Add(pill);
            item.deckRarityTexts.Add(count);
        }

        // The ad offer's tag: a green pill over the card icon's top edge.
        var adIcon = UiKit.Rect(root, "AdIcon", UiLook.TopLeft, new Vector2(48, -16), new Vector2(160, 58), UiLook.TopLeft).AddBehaviour<Image>();
        // The corner radius of 29 is half the height of 58, which rounds the ends fully.
        adIcon.Sprite = Sprites.Panel(29, style["greenTop"].Shade(0.15f), style["greenBottom"], style["greenBorder"], 4);
        adIcon.RaycastTarget = false;
        var play = UiLook.Glyph(adIcon.Node, "Play", "▶", UiLook.LeftMiddle, new Vector2(16, 0), new Vector2(34, 34), Color.White);
        play.Node.Pivot = UiLook.LeftMiddle;
        var adLabel = UiLook.Text(adIcon.Node, "Ad", "FREE", UiLook.LeftMiddle, new Vector2(56, 0), new Vector2(96, 50), style.smallSize, Color.White, TextAlignment.Left, true);
        adLabel.Underlay = new Color(0, 0, 0, 0.5f);
        item.adIconGo = adIcon.Node;
        return root;
    }
}

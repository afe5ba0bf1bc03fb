/*
 * Builds the event encounter popup, the description item for each story step and the card shown
 * inside a step, and wires their nodes into the behaviours that animate them.
 * EventEncounterPopup() is built once per popup and stores HeroPortrait and DescriptionItem as
 * templates, which the popup calls later. DescriptionItem() in turn stores CardRow and the relic
 * template for its own sections. Several start states set here, such as the zero alphas, are what
 * the popup's slot sequence animates away from.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The event encounter popup, its description item and the card row the items show.</summary>
public static class EventTemplates
{
    public static readonly Vector2 PictureWindow = new(940, 560);
    public const float PanelHeight = 1300;
    /// <summary>
    /// Where the story starts, measured from the panel's top; the banner above it ends at 540 + 110
    /// = 650.
    /// </summary>
    const float DescriptionTop = 680;
    /// <summary>The panel's bottom edge over the canvas bottom: just above the choices' tops.</summary>
    public const float PanelBottom = 245;

    public static Node EventEncounterPopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<EventEncounterPopup>("EventEncounterPopup", new Vector2(1000, PanelHeight));
        // The panel stands on the choices (the battle button's halves at the bottom) so story and choices read as one.
        panel.Node.AnchorMin = panel.Node.AnchorMax = panel.Node.Pivot = BottomCentre;
        panel.Node.AnchoredPosition = new Vector2(0, -PanelBottom);
        // The slot sequence fades the content in through mainContainerCg, which starts at alpha 0
        // below and stays invisible until Initialize starts that sequence.
        popup.fade = false;
        var content = popup.cg!;
        popup.mainContainerCg = content.Node.AddBehaviour<CanvasGroup>();
        popup.mainContainerCg.Alpha = 0;

        // The slot machine: a masked window; the strip holds the shown picture and the next one above it.
        var window = UiKit.Rect(panel.Node, "SlotWindow", TopCentre, new Vector2(0, 30), PictureWindow, TopCentre);
        var frame = window.AddBehaviour<Image>();
        frame.Sprite = Sprites.Panel(30, Palette.Night, Palette.Night, style["panelBorder"], 4);
        // Cuts off the strip outside the window, so the waiting picture is seen only while it
        // slides in.
        window.AddBehaviour<Mask>();
        var strip = UiKit.Rect(window, "Strip", Centre, Vector2.Zero, PictureWindow, Centre);
        popup.slotContainer = strip;
        for (var i = 0; i < 2; i++)
        {
            // The constant needs its full name because EventEncounterPopup alone means the method
            // here. The pictures are as tall as SlotHeight, so slot 1 sits directly on top of slot
            // 0 without a gap. The window shows 560 of the 728, cutting 84 from the top and the
            // bottom.
            var pic = UiKit.Rect(strip, "Slot" + i, Centre, new Vector2(0, -i * global::UI.EventEncounterPopup.SlotHeight), new Vector2(PictureWindow.X, 728), Centre).AddBehaviour<Image>();
            pic.Sprite = Sprites.Gradient(new Color(1, 1, 1, 1), new Color(0.6f, 0.6f, 0.65f, 1), 0);
            pic.Color = Palette.Night;
            pic.RaycastTarget = false;
            var vignette = UiKit.Fill(pic.Node, "Vignette", -40, -40, -40, -40).AddBehaviour<Image>();
            vignette.Sprite = Sprites.Shadow(200, 160);
            vignette.Color = new Color(1, 1, 1, 0.12f);
            // The popup's Show finds this node by the name "Glyph", so the two must stay the same.
            // It stands 120 left of centre, with its halo, to leave the right side to the hero.
            var glyph = UiKit.Rect(pic.Node, "Glyph", Centre, new Vector2(-120, 0), new Vector2(320, 320), Centre).AddBehaviour<Image>();
            glyph.PreserveAspect = true;
            glyph.RaycastTarget = false;
            glyph.Node.SetAsFirstSibling();
            var halo = UiKit.Rect(pic.Node, "Halo", Centre, new Vector2(-120, 0), new Vector2(520, 520), Centre).AddBehaviour<Image>();
            halo.Sprite = Sprites.Shadow(220, 150);
            halo.Color = new Color(1, 0.92f, 0.75f, 0.3f);
            halo.RaycastTarget = false;
            // Each call moves its node to the front of the child list, so the later one wins: the
            // halo is drawn first, then the glyph, then the vignette.
            halo.Node.SetAsFirstSibling();
            // The popup addresses these by index, so the picture in the window must be added
            // before the one above it.
            popup.slotImages.Add(pic);
        }

        // The hero's portrait slides in from below onto the picture's right side.
        var figure = UiKit.Rect(panel.Node, "Character", TopCentre, new Vector2(400, 900), new Vector2(10, 10), TopCentre);
        // Container and parent are the same node here: moving the container carries along the
        // portrait built under it.
        popup.characterContainerRt = figure;
        popup.characterParent = figure;
        // Passed as a method, not called here, so the hero is looked up when the popup is
        // initialized.
        popup.heroFigureTemplate = HeroPortrait;

        var banner = UiKit.Rect(panel.Node, "TitleBanner", TopCentre, new Vector2(0, 540), new Vector2(760, 110), TopCentre);
        popup.titleBannerRt = banner;
        // Initialize sets this group's alpha to 0, but it does not touch the description's, which
        // is why that one is cleared below.
        popup.titleCanvasGroup = banner.AddBehaviour<CanvasGroup>();
        var bannerImg = UiKit.Panel(banner, "Banner", TopLeft, Vector2.Zero, new Vector2(760, 110),
            new PanelStyle(style.Accent.Shade(0.1f), style.Accent.Shade(-0.45f), style.Accent.Shade(-0.75f), style.Text, 30, 5));
        bannerImg.RaycastTarget = false;
        var title = UiLook.FillText(bannerImg.Node, "Title", "", style.titleSize - 6, style.Text);
        title.Bold = true;
        title.BestFit = true;
        title.MinSize = style.headingSize;
        title.MaxSize = style.titleSize;
        title.Underlay = new Color(0.15f, 0.05f, 0, 0.75f);
        title.Node.SizeDelta = new Vector2(-40, -10);
        popup.titleTmp = title;

        // The height is 1300 - 680 - 30 = 590, which leaves 30 free at the panel's bottom; a
        // longer story scrolls.
        var descSize = new Vector2(940, PanelHeight - DescriptionTop - 30);
        var desc = UiKit.Rect(panel.Node, "Description", TopCentre, new Vector2(0, DescriptionTop), descSize, TopCentre);
        popup.descCg = desc.AddBehaviour<CanvasGroup>();
        popup.descCg.Alpha = 0;
        var list = UiKit.ScrollList(desc, "List", TopLeft, Vector2.Zero, descSize, 12, new Padding(28, 28, 24, 24));
        list.Node.Pivot = TopLeft;
        popup.scrollRect = list;
        // A step is as tall as its text wraps to, so a long story never runs under the next step.
        list.Content!.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        popup.descriptionParent = list.Content;
        popup.descriptionItemTemplate = DescriptionItem;
        return root;
    }

    /// <summary>The selected hero as a round portrait with the hero's icon.</summary>
    public static Node HeroPortrait(Node parent)
    {
        var style = UiLook.Style;
        // Shifted left so the portrait stands inside the picture's frame.
        var disc = UiKit.Rect(parent, "HeroPortrait", Centre, new Vector2(-80, 60), new Vector2(220, 220), Centre).AddBehaviour<Image>();
        disc.Sprite = Sprites.Panel(110, style["panelTop"].Shade(0.1f), style["panelBottom"].Shade(-0.4f), style.Accent, 8);
        disc.RaycastTarget = false;
        // Without a battle host the portrait falls back to the Warrior, and a hero without an icon
        // gets the sword glyph.
        var hero = BattlePopups.Host?.HeroType ?? Gameplay.Heroes.HeroType.Warrior;
        var icon = UiKit.Fill(disc.Node, "Icon", 44, 40, 44, 48).AddBehaviour<Image>();
        icon.Sprite = UIReferences.Instance.GetHeroIcon(hero) ?? Sprites.Glyph("⚔");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return disc.Node;
    }

    /// <summary>
    /// The children are created in the order they stack: text, stats, rewards, relics, cards,
    /// separator. EventDescriptionItem only switches them on and off, so the order on screen is
    /// decided here.
    /// </summary>
    public static Node DescriptionItem()
    {
        var style = UiLook.Style;
        var root = new Node("EventDescriptionItem") { SizeDelta = new Vector2(884, 100) };
        var v = root.AddBehaviour<VerticalLayoutGroup>();
        v.Spacing = 14;
        // The group sets the children's heights from their preferred sizes, so the text can grow
        // with its lines. The rows and the separator therefore need a LayoutElement to hold their
        // height.
        v.ChildControlHeight = true;
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.Padding = new Padding(0, 0, 6, 10);
        var item = root.AddBehaviour<EventDescriptionItem>();
        item.unitInfoBaseTemplate = CardRow;
        item.relicVisualTemplate = RelicTemplates.RelicVisual;

        var text = UiLook.FillText(root, "Text", "", style.bodySize + 6, style.Text, TextAlignment.TopLeft);
        text.LineSpacing = 1.2f;
        item.tmp = text;
        // Each stat line colours its own value green or red; the words around it (a loss's "Lost") stay neutral.
        var stats = UiLook.FillText(root, "Stats", "", style.bodySize, style.Text, TextAlignment.TopLeft);
        stats.Bold = true;
        item.statsTmp = stats;
        // The heights suit what is shown at RewardItemScale: a 200 card shrinks to 150 and fits
        // into the 160 of its row.
        item.rewardsParent = Row(root, "Rewards", 160);
        item.relicsParent = Row(root, "Relics", 110);
        item.unitsParent = Row(root, "Cards", 160);
        // The width of 0 is only a start value, as the vertical group stretches the line to the
        // item's width.
        var sep = new Node("Separator", root) { SizeDelta = new Vector2(0, 6) };
        sep.AddBehaviour<LayoutElement>().PreferredHeight = 6;
        var line = sep.AddBehaviour<Image>();
        line.Sprite = Sprites.RoundedRect(3);
        line.Color = style.Accent.WithAlpha(0.35f);
        item.separator = sep;
        return root;
    }

    /// <summary>
    /// The fixed preferred height keeps a row equally tall whatever it holds; a row that is
    /// switched off takes no space.
    /// </summary>
    private static Node Row(Node parent, string name, float height)
    {
        var row = new Node(name, parent) { SizeDelta = new Vector2(0, height) };
        row.AddBehaviour<LayoutElement>().PreferredHeight = height;
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 16;
        h.ChildAlignment = TextAlignment.Left;
        return row;
    }

    /// <summary>A card shown by an event step: its icon as a card row.</summary>
    public static Node CardRow()
    {
        // Full size here; EventDescriptionItem scales each copy down after filling it.
        var root = new Node("CardRow") { SizeDelta = new Vector2(200, 200) };
        var row = root.AddBehaviour<UnitInfoBase>();
        row.unitIcon = WidgetTemplates.UnitIcon(root, "UnitIcon", Centre, Vector2.Zero, 200);
        // The card shows just an icon, yet the group and the button are wired as well, since
        // UnitInfoBase has fields for them.
        row.cg = root.AddBehaviour<CanvasGroup>();
        row.button = root.AddBehaviour<CustomButton>();
        return root;
    }
}

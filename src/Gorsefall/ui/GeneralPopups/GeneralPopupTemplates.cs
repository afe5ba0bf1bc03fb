/*
 * Builds the node trees of the shared popups in code. Each factory creates a frame through Popup,
 * fills its body, stores the nodes the popup will need in its public fields, wires the clicks and
 * returns the root node. Texts that depend on the case start blank and are written by the popup's
 * Initialize, which runs after PopupManager has opened the template. Both settings popups go
 * through BuildSettings and so share one layout.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using SFX;
using static UI.UiLook;

namespace UI;

/// <summary>The templates of the shared popups: settings (menu and battle), rate-us, currency and card information,
/// the gem shortage notice and the local consent window.</summary>
public static class GeneralPopupTemplates
{
    private const float Width = 920;

    public static Node Settings() => BuildSettings<SettingsPopup>("SettingsPopup");

    public static Node SettingsIngame() => BuildSettings<SettingsPopupIngame>("SettingsPopupIngame");

    /// <summary>
    /// T only decides which behaviour drives the popup; the in-game type adds pausing to the same
    /// rows and buttons.
    /// </summary>
    private static Node BuildSettings<T>(string name) where T : SettingsPopup, new()
    {
        var popup = Popup<T>(name, "Settings", new Vector2(Width, 1020), out var body);
        // Running top offset of the rows: 40 for music, 190 for effects, 340 for haptics, 510 for
        // consent and 660 for the community button. A new row must advance it as well.
        var y = 40f;
        VolumeRow(body, "Music", "♫", SoundType.Music, y);
        y += 150;
        VolumeRow(body, "Effects", "♪", SoundType.Effect, y);
        y += 150;
        HapticRow(body, y);
        y += 170;
        // Consent and privacy share a centred row, so the consent button stands alone in the middle while privacy is hidden.
        var row = UiKit.Rect(body, "ConsentRow", TopCentre, new Vector2(0, y), new Vector2(Width - 96, 116), TopCentre);
        var h = row.AddBehaviour<HorizontalLayoutGroup>();
        // Two buttons of 394 and this gap make 820, which fits the 824-wide row and equals the
        // width of the community button below.
        h.Spacing = 32;
        h.ChildAlignment = TextAlignment.Center;
        var consent = Button(row, "Consent", "Consent", TopLeft, Vector2.Zero, new Vector2(394, 116), Style.Blue, null, Style.bodySize + 6);
        consent.onClick.AddListener(popup.OnConsentSettings);
        var privacy = Button(row, "Privacy", "Privacy", TopLeft, Vector2.Zero, new Vector2(394, 116), Style.Blue, null, Style.bodySize + 6);
        privacy.onClick.AddListener(popup.OnPrivacySettings);
        // SettingsPopup.Open switches this node on or off at each opening, depending on whether
        // the consent window has been answered.
        popup.privacyPolicyGo = privacy.Node;
        y += 150;
        var community = Button(body, "Community", "Join the Community", TopCentre, new Vector2(0, y), new Vector2(820, 116), Style.Green, null, Style.bodySize + 6);
        community.onClick.AddListener(popup.OnDiscord);
        Text(body, "Version", "Gorsefall", BottomCentre, new Vector2(0, 0), new Vector2(800, 40), Style.smallSize, Style.TextDim);
        return popup.Node;
    }

    private static void VolumeRow(Node body, string title, string glyph, SoundType type, float y)
    {
        var row = UiKit.Rect(body, title + "Row", TopLeft, new Vector2(0, y), new Vector2(Width - 96, 120), TopLeft);
        var bg = row.AddBehaviour<Image>();
        bg.Sprite = Style.Inset.Sprite;
        var icon = Glyph(row, "Icon", glyph, LeftMiddle, new Vector2(24, 0), new Vector2(72, 72), Style.Accent);
        Text(row, "Title", title, LeftMiddle, new Vector2(112, 0), new Vector2(200, 60), Style.headingSize, Style.Text, TextAlignment.Left, true);
        var slider = UiKit.Slider(row, "Slider", LeftMiddle, new Vector2(320, 0), new Vector2(340, 40), Style.Accent, 1);
        // Pivoting on the left edge makes x 320 the slider's left end, so it runs to 660 in the
        // 824-wide row and leaves the right side to the percentage.
        slider.Node.Pivot = LeftMiddle;
        var value = Text(row, "Value", "100%", RightMiddle, new Vector2(-24, 0), new Vector2(120, 56), Style.bodySize, Style.Text, TextAlignment.Right, true);
        // The row itself knows nothing of volume: VolumeSlider receives the sound type and the
        // nodes built above, so a part left unassigned here would be unknown to it.
        var vs = row.AddBehaviour<VolumeSlider>();
        vs.soundType = type;
        vs.slider = slider;
        vs.icon = icon;
        vs.onSprite = Sprites.Glyph(glyph);
        vs.offSprite = Sprites.Glyph("✖");
        vs.valueText = value;
    }

    private static void HapticRow(Node body, float y)
    {
        var row = UiKit.Rect(body, "HapticsRow", TopLeft, new Vector2(0, y), new Vector2(Width - 96, 120), TopLeft);
        var bg = row.AddBehaviour<Image>();
        bg.Sprite = Style.Inset.Sprite;
        var icon = Glyph(row, "Icon", "⚡", LeftMiddle, new Vector2(24, 0), new Vector2(72, 72), Style.Accent);
        Text(row, "Title", "Haptics", LeftMiddle, new Vector2(112, 0), new Vector2(260, 60), Style.headingSize, Style.Text, TextAlignment.Left, true);
        var toggle = UiKit.Rect(row, "Switch", RightMiddle, new Vector2(-24, 0), new Vector2(200, 84), RightMiddle);
        // A clear image spans the whole switch as its click area, whichever face is showing.
        var hit = toggle.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var on = UiKit.Fill(toggle, "On").AddBehaviour<Image>();
        on.Sprite = Style.Green.Sprite;
        FillText(on.Node, "Label", "ON", Style.bodySize, Style.Text).Bold = true;
        // The On and Off faces fill the same rectangle, one over the other, and HapticSwitch gets
        // both so that it can choose between them.
        var off = UiKit.Fill(toggle, "Off").AddBehaviour<Image>();
        off.Sprite = Sprites.Panel(30, Style["insetTop"].Shade(0.15f), Style["insetBottom"], Style["insetBorder"], 4);
        FillText(off.Node, "Label", "OFF", Style.bodySize, Style.TextDim).Bold = true;
        var sw = row.AddBehaviour<HapticSwitch>();
        sw.onImage = on;
        sw.offImage = off;
        sw.icon = icon;
        sw.onSprite = Sprites.Glyph("⚡");
        sw.offSprite = Sprites.Glyph("✖");
        var b = toggle.AddBehaviour<CustomButton>();
        b.scaleGo = toggle;
        b.onClick.AddListener(sw.OnClicked);
    }

    public static Node RateUs()
    {
        var popup = Popup<RateUsPopup>("RateUsPopup", "Rate Us", new Vector2(Width, 760), out var body);
        var content = UiKit.Fill(body, "Content");
        popup.content = content;
        Text(content, "Question", "Enjoying Gorsefall?", TopCentre, new Vector2(0, 40),
            new Vector2(800, 110), Style.headingSize, Style.Text, TextAlignment.Center, true);
        var stars = new List<Node>();
        for (int i = 0; i < 5; i++)
        {
            // A fresh copy for each pass, because the click handler runs later: capturing i itself
            // would hand every star the loop's final value, 5.
            var count = i + 1;
            // Slots are 140 wide at a step of 160, so they start at 20, 180, 340, 500 and 660, and
            // the last ends at 800.
            var slot = UiKit.Rect(content, "Star" + count, TopLeft, new Vector2(20 + i * 160, 200), new Vector2(140, 140), TopLeft);
            var empty = Glyph(slot, "Empty", "★", Centre, Vector2.Zero, new Vector2(140, 140), Style["insetTop"].Shade(0.3f));
            empty.Node.Pivot = Centre;
            var full = Glyph(slot, "Full", "★", Centre, Vector2.Zero, new Vector2(140, 140), Style.Accent);
            full.Node.Pivot = Centre;
            // The lit star lies over the dim one and starts hidden. OnStarPressed shows those
            // whose index is below the count, so pressing the third lights 0, 1 and 2.
            full.Node.SetActive(false);
            stars.Add(full.Node);
            var hit = slot.AddBehaviour<Image>();
            hit.Color = Color.Clear;
            var b = slot.AddBehaviour<CustomButton>();
            b.scaleGo = slot;
            b.onClick.AddListener(() => popup.OnStarPressed(count));
        }
        // The array must stay in left-to-right order, since OnStarPressed compares its index with
        // the pressed count.
        popup.stars = [.. stars];
        var rate = Button(content, "Rate", "Rate", BottomCentre, new Vector2(0, -10), new Vector2(420, 124), Style.Gold);
        rate.onClick.AddListener(popup.OnRatePressed);
        // The button and the hint stand in the same place, so only one may show: the hint until a
        // star is pressed, then the button.
        rate.Node.SetActive(false);
        popup.buttonGo = rate.Node;
        popup.hintGo = Text(content, "Hint", "Tap a star to tell us how we're doing!", BottomCentre, new Vector2(0, -10),
            new Vector2(800, 124), Style.bodySize + 2, Style.TextDim).Node;
        var thanks = UiKit.Fill(body, "ThankYou");
        Glyph(thanks, "Heart", "♥", TopCentre, new Vector2(0, 30), new Vector2(200, 200), Style["redTop"]).Node.Pivot = TopCentre;
        Text(thanks, "Thanks", "Thank you for your rating!", TopCentre, new Vector2(0, 260), new Vector2(800, 80), Style.headingSize, Style.Text, TextAlignment.Center, true);
        Text(thanks, "More", "Your support keeps the gorse burning.", TopCentre, new Vector2(0, 350), new Vector2(800, 60), Style.bodySize, Style.TextDim);
        // This view fills the same body as the content and stays hidden until OnRatePressed swaps
        // the two.
        thanks.SetActive(false);
        popup.thankYouContent = thanks;
        return popup.Node;
    }

    public static Node CurrencyInfo()
    {
        var popup = Popup<CurrencyInfoPopup>("CurrencyInfoPopup", "", new Vector2(Width, 760), out var body);
        // The frame is built with an empty title, and its label is kept here so that Initialize
        // can write the currency's name into it.
        popup.titleTmp = TitleOf(popup);
        var tile = Node.Instantiate(WidgetTemplates.CurrencyRewardItem, body);
        // Anchors and pivot move together, so the position counts from the body's top centre. The
        // 1.25 scale then grows the tile down and to the sides, while its top edge stays at 20.
        tile.AnchorMin = tile.AnchorMax = tile.Pivot = TopCentre;
        tile.AnchoredPosition = new Vector2(0, 20);
        tile.LocalScale = new Vector2(1.25f, 1.25f);
        var item = tile.GetBehaviour<CurrencyRewardItem>()!;
        item.buttonGo?.SetActive(false);
        popup.rewardItem = item;
        popup.descTmp = Text(body, "Description", "", TopCentre, new Vector2(0, 300), new Vector2(800, 150), Style.bodySize, Style.Text);
        var owned = UiLook.Panel(body, "OwnedBg", TopCentre, new Vector2(0, 480), new Vector2(520, 96), Style.Inset);
        popup.ownedTmp = FillText(owned.Node, "Owned", "", Style.headingSize, Style.Text);
        popup.ownedTmp.Bold = true;
        return popup.Node;
    }

    public static Node UnitInfo()
    {
        var popup = Popup<UnitInfoPopup>("UnitInfoPopup", "Card Info", new Vector2(Width + 60, 1180), out var body);
        // The frame is 60 wider than Width, so a row of Width - 36 = 884 keeps the same 96
        // difference from the frame (980) as the rows of the settings popup.
        var row = Node.Instantiate(() => WidgetTemplates.UnitInfoRow(Width - 36), body);
        row.AnchorMin = row.AnchorMax = row.Pivot = TopLeft;
        row.AnchoredPosition = new Vector2(0, 20);
        popup.unitInfo = row.GetBehaviour<UnitInfo>();
        popup.infoGo = row;
        Text(body, "KeywordsTitle", "Keywords", TopLeft, new Vector2(4, 350), new Vector2(600, 56), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        var list = UiKit.Rect(body, "Keywords", TopLeft, new Vector2(0, 420), new Vector2(Width - 36, 600), TopLeft);
        var v = list.AddBehaviour<VerticalLayoutGroup>();
        v.Spacing = 16;
        // The list sets the width and height of its boxes, so a box need not be sized when
        // UnitInfoPopup adds it.
        v.ChildControlWidth = v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        popup.extraInfoRt = list;
        // The factory itself is handed over, not a node, because Initialize makes one box for each
        // keyword it finds.
        popup.extraInfoBoxTemplate = WidgetTemplates.ExtraInfoBox;
        // Looked up by name, so this string must match the one given to the title text above.
        popup.keywordsTitle = body.Find("KeywordsTitle");
        popup.fitContent = popup.cg!.Node;
        // Together with boxHeight this sets the content height in Initialize: two keywords give
        // 520 + 2 * 166 = 852, and none gives 520 - 90 = 430, as the title is then hidden. The
        // 1180 above is only the starting size.
        popup.baseHeight = 520;
        popup.boxHeight = 166;
        return popup.Node;
    }

    /// <summary>The notice shown when gems do not suffice (a plain popup without its own logic).</summary>
    public static Node Gem()
    {
        var popup = Popup<CustomPopup>("GemPopup", "Not enough Gems", new Vector2(Width, 640), out var body);
        Glyph(body, "Gem", "♦", TopCentre, new Vector2(0, 20), new Vector2(180, 180), Style["blueTop"]).Node.Pivot = TopCentre;
        Text(body, "Body", "You need more gems for this. Visit the shop to get more!", TopCentre, new Vector2(0, 220),
            new Vector2(800, 120), Style.bodySize, Style.Text);
        // No behaviour of its own is needed, so the button calls the base Close directly.
        Button(body, "Ok", "OK", BottomCentre, new Vector2(0, -10), new Vector2(360, 120), Style.Gold, popup.Close);
        return popup.Node;
    }

    public static Node ConsentDialog()
    {
        var popup = Popup<ConsentDialogPopup>("ConsentDialogPopup", "Your Privacy", new Vector2(Width, 700), out var body);
        // A tap beside the window must not dismiss it, since the task from Initialize stays
        // pending until the popup has closed.
        popup.closeWhenClickedFader = false;
        popup.bodyTmp = Text(body, "Body", "", TopCentre, new Vector2(0, 20), new Vector2(800, 220), Style.bodySize + 2, Style.Text);
        popup.stateTmp = Text(body, "State", "", TopCentre, new Vector2(0, 270), new Vector2(800, 60), Style.bodySize, Style.TextDim);
        // Canvas y points down, so (0, 1) is the bottom left corner, (1, 1) the bottom right, and
        // an offset of -10 lifts the button. Both buttons end in OnAnswer, which saves the choice
        // before closing.
        var no = Button(body, "Decline", "No thanks", new Vector2(0, 1), new Vector2(0, -10), new Vector2(380, 120), Style.Red, null, Style.bodySize + 4);
        no.onClick.AddListener(() => popup.OnAnswer(false));
        var yes = Button(body, "Accept", "Accept", new Vector2(1, 1), new Vector2(0, -10), new Vector2(380, 120), Style.Green, null, Style.bodySize + 4);
        yes.onClick.AddListener(() => popup.OnAnswer(true));
        return popup.Node;
    }
}

/*
 * Builds the champions panel, the champion tile and the champion details popup, and stores the
 * parts that change in fields of their behaviours. The tile builder serves three uses: it is
 * instantiated in the equip slots and in the swap prompt, and handed to the panel as the template
 * for the two collection grids. The details popup is likewise passed on as a template and not
 * built with the panel. Alternative states, such as found and not found or equip and unequip, are
 * built side by side, and the behaviours choose which one shows.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The champions panel with its equip slots, the champion tile and the champion details popup.</summary>
public static class ChampionTemplates
{
    /// <summary>
    /// Both the size of a tile's root and the cell size of the grids, so the two cannot drift
    /// apart. The equip slots do not follow it: they have their own size and scale the tile down.
    /// </summary>
    public static readonly Vector2 TileSize = new(232, 318);
    /// <summary>
    /// Sets the length of the slot arrays and the number of slots built. The spacing in the loop is
    /// worked out for four, so a different count needs new positions too.
    /// </summary>
    public const int Slots = 4;

    public static Node ChampionsPanel()
    {
        var root = new Node("ChampionsPanel");
        root.Stretch();
        var panel = root.AddBehaviour<ChampionsPanel>();
        Title(root, "Title", "Champions", TopCentre, new Vector2(0, 28), new Vector2(600, 84));
        var found = UiKit.Panel(root, "Found", TopRight, new Vector2(-40, 36), new Vector2(190, 72), Style.Inset, TopRight);
        panel.foundTmp = UiLook.FillText(found.Node, "Count", "", Style.headingSize, Style.Accent);
        panel.foundTmp.Bold = true;

        var slots = UiKit.Panel(root, "Slots", TopCentre, new Vector2(0, 130), new Vector2(1020, 380), Style.Panel with { Radius = 40 }, TopCentre);
        UiLook.Text(slots.Node, "Caption", "Equipped", TopLeft, new Vector2(34, 18), new Vector2(400, 44), Style.bodySize, Style.TextDim, TextAlignment.Left, true);
        // Four parallel arrays: index s means the same slot in each of them, and the panel
        // receives them once the loop has filled them.
        var equipped = new ChampionItem[Slots];
        var bgs = new Image[Slots];
        var locks = new Node[Slots];
        var lockTexts = new Label[Slots];
        // Two looks for a slot's background. Slots start with the default; the panel keeps both
        // sprites so it can switch to the red one and back.
        panel.defaultEquippedBg = Sprites.Panel(28, Style["insetTop"], Style["insetBottom"], Style["insetBorder"], 3);
        panel.replaceEquippedBg = Sprites.Panel(28, Style["redTop"].Shade(-0.3f), Style["redBottom"].Shade(-0.4f), Style["redTop"], 5);
        for (var s = 0; s < Slots; s++)
        {
            // Centres the four slots in the panel: x runs -370, -123.3, 123.4, 370.1. Slots are
            // 232 wide, so 14.7 is left between neighbours, and the outer edges at about 486 stay
            // inside the panel's half width of 510.
            var x = -370 + s * 246.7f;
            var slot = UiKit.Rect(slots.Node, "Slot" + s, TopCentre, new Vector2(x, 66), new Vector2(232, 292), TopCentre);
            var bg = UiKit.Fill(slot, "Bg").AddBehaviour<Image>();
            bg.Sprite = panel.defaultEquippedBg;
            bg.RaycastTarget = false;
            bgs[s] = bg;
            // Created before the tile, so a shown tile is drawn over this glyph and it needs no
            // switching of its own.
            Image(slot, "Empty", Centre, Vector2.Zero, new Vector2(90, 90), Sprites.Glyph(NavGlyphs[NavBar.Champions]), Style.TextDim.WithAlpha(0.3f), Centre).PreserveAspect = true;
            var tile = Node.Instantiate<ChampionItem>(ChampionItem, slot);
            tile.Node.AnchorMin = tile.Node.AnchorMax = tile.Node.Pivot = Centre;
            tile.Node.AnchoredPosition = Vector2.Zero;
            // At 0.9 a tile of 232 by 318 becomes about 209 by 286, which fits the slot of 232 by
            // 292.
            tile.Node.LocalScale = new Vector2(0.9f, 0.9f);
            // A slot starts without a champion, whereas its lock below starts shown; the panel
            // settles both.
            tile.Node.SetActive(false);
            equipped[s] = tile;
            var locked = UiKit.Fill(slot, "Lock").AddBehaviour<Image>();
            locked.Sprite = Sprites.RoundedRect(28);
            locked.Color = new Color(0.05f, 0.02f, 0.05f, 0.72f);
            Image(locked.Node, "Glyph", Centre, new Vector2(0, -30), new Vector2(80, 80), Sprites.Glyph(LockGlyph), Style.TextDim, Centre).PreserveAspect = true;
            lockTexts[s] = UiLook.Text(locked.Node, "Count", "", Centre, new Vector2(0, 50), new Vector2(200, 50), Style.bodySize, Style.Text, TextAlignment.Center, true);
            // The text was created without a pivot argument, so it is set here to centre the
            // label's box on its position under the lock glyph.
            lockTexts[s].Node.Pivot = Centre;
            locks[s] = locked.Node;
        }
        panel.equippedChampions = equipped;
        panel.equippedBgs = bgs;
        panel.slotLockObjs = locks;
        panel.slotLockTmps = lockTexts;

        // The slots panel ends at 130 + 380 = 510, so the list starts 20 below it.
        var list = UiKit.ScrollList(root, "List", TopCentre, new Vector2(0, 530), new Vector2(1040, 970), 18, new Padding(12, 12, 12, 40));
        list.Node.GetBehaviour<Image>()!.Color = new Color(1, 1, 1, 0);
        var content = list.Content!;
        // Needed so that a heading gets its preferred height and a grid can grow with the number
        // of tiles in it.
        content.GetBehaviour<VerticalLayoutGroup>()!.ChildControlHeight = true;
        Section(content, "OwnedTitle", "Collection");
        panel.ownedChampionItemParent = Grid(content, "Owned");
        Section(content, "UnownedTitle", "Not found yet");
        panel.unownedChampionItemParent = Grid(content, "Unowned");
        panel.scrollView = list.Node;
        // Passes the builder method itself; tiles for the two grids are made from it on demand.
        panel.championItemTemplate = ChampionItem;
        panel.championInfoPopupTemplate = PopupTemplate.Of<ChampionInfoPopup>(ChampionInfoPopup);

        // Covers the same rectangle as the list, so the prompt can take the list's place while the
        // equipped slots above it stay in view to be tapped.
        var fader = UiKit.Rect(root, "ReplaceFader", TopCentre, new Vector2(0, 530), new Vector2(1040, 970), TopCentre);
        var fcg = fader.AddBehaviour<CanvasGroup>();
        panel.championReplaceFader = fcg;
        UiLook.Text(fader, "Hint", "Tap an equipped champion to swap it for", TopCentre, new Vector2(0, 40), new Vector2(980, 60), Style.headingSize, Style.Text, TextAlignment.Center, true);
        var waiting = Node.Instantiate<ChampionItem>(ChampionItem, fader);
        // With a top pivot, 140 is the tile's upper edge. It ends at 140 + 318 = 458, which leaves
        // 62 before the Cancel button at 520.
        waiting.Node.AnchorMin = waiting.Node.AnchorMax = waiting.Node.Pivot = TopCentre;
        waiting.Node.AnchoredPosition = new Vector2(0, 140);
        panel.replaceChampionItem = waiting;
        UiLook.Button(fader, "Cancel", "Cancel", TopCentre, new Vector2(0, 520), new Vector2(360, 116), Style.Red, panel.CancelReplace);
        fader.SetActive(false);
        return root;
    }

    private static void Section(Node parent, string name, string text)
    {
        var l = UiLook.Text(parent, name, text, TopLeft, Vector2.Zero, new Vector2(1000, 60), Style.headingSize, Style.Accent, TextAlignment.Left, true);
        // The list controls its children's heights, so the heading must state its 60 here as well
        // as in its rectangle.
        l.Node.AddBehaviour<LayoutElement>().PreferredHeight = 60;
    }

    private static Node Grid(Node parent, string name)
    {
        var grid = UiKit.Rect(parent, name, TopLeft, Vector2.Zero, new Vector2(1000, TileSize.Y));
        var g = grid.AddBehaviour<GridLayoutGroup>();
        g.CellSize = TileSize;
        g.Spacing = new Vector2(20, 20);
        // Four columns need 4 * 232 + 3 * 20 = 988, which fits the width of 1000. A wider tile or
        // gap has to keep that sum within the width.
        g.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        g.ConstraintCount = 4;
        return grid;
    }

    /// <summary>
    /// Builds one tile with two faces, Found and NotFound, over a shared background, name and
    /// badges. Neither face is hidden here: the item picks one through foundGo and notFoundGo.
    /// </summary>
    public static Node ChampionItem()
    {
        var root = new Node("ChampionItem") { SizeDelta = TileSize };
        var item = root.AddBehaviour<ChampionItem>();
        var bg = UiKit.Fill(root, "Bg").AddBehaviour<Image>();
        item.bg = bg;
        var mask = UiKit.Fill(root, "ShineMask", 6, 6, 6, 6);
        mask.AddBehaviour<Image>().Sprite = Sprites.RoundedRect(26);
        // The rounded rectangle only gives the mask its shape and is not drawn. It clips the
        // moving shine to the tile, 6 inside its edge.
        mask.AddBehaviour<Mask>().ShowMaskGraphic = false;
        var pivot = UiKit.Rect(mask, "ShinePivot", Centre, Vector2.Zero, new Vector2(10, 10), Centre);
        // The strip starts from -270 to -210, outside the tile's half width of 116. It hangs from
        // a pivot node, so moving or turning that node carries the strip along.
        var shine = Image(pivot, "Shine", Centre, new Vector2(-240, 0), new Vector2(60, 600), Sprites.White, Color.White.WithAlpha(0.28f), Centre);
        item.shineImage = shine;
        item.shinePivotRt = pivot;
        pivot.SetActive(false);

        var found = UiKit.Fill(root, "Found");
        item.foundGo = found;
        item.iconBg = Image(found, "IconBg", TopCentre, new Vector2(0, 16), new Vector2(170, 170), Sprites.RoundedRect(30));
        item.icon = Image(item.iconBg.Node, "Icon", Centre, Vector2.Zero, new Vector2(120, 120), Sprites.Circle(), null, Centre);
        item.icon.PreserveAspect = true;
        item.levelTmp = UiLook.Text(found, "Level", "", TopCentre, new Vector2(0, 190), new Vector2(220, 40), Style.smallSize, Style.Text, TextAlignment.Center, true);
        item.slider = UiKit.Bar(found, "Copies", BottomCentre, new Vector2(0, -16), new Vector2(200, 44), Style["greenTop"], 0);
        item.amountTmp = UiLook.FillText(item.slider.Node.Parent!, "Amount", "", Style.smallSize, Style.Text);
        item.amountTmp.Bold = true;
        // Attached to the root and not to Found, so the name remains when the tile shows its not
        // found face.
        item.nameTmp = UiLook.Text(root, "Name", "", TopCentre, new Vector2(0, 226), new Vector2(220, 44), Style.smallSize + 2, Style.Text, TextAlignment.Center, true);
        // Shrinks a long name to fit its box, down to the minimum text size, before it would have
        // to be cut or spill over.
        item.nameTmp.BestFit = true;
        item.nameTmp.MinSize = UiStyle.MinimumTextSize;
        item.nameTmp.MaxSize = Style.smallSize + 2;

        var notFound = UiKit.Fill(root, "NotFound");
        item.notFoundGo = notFound;
        item.notFoundIconBg = Image(notFound, "IconBg", TopCentre, new Vector2(0, 16), new Vector2(170, 170), Sprites.RoundedRect(30), new Color(0.35f, 0.32f, 0.38f, 1));
        // The almost black tint turns whatever sprite is set here into a silhouette. Position and
        // size match the icon of the found face.
        item.notFoundIcon = Image(item.notFoundIconBg.Node, "Icon", Centre, Vector2.Zero, new Vector2(120, 120), Sprites.Circle(), new Color(0.05f, 0.03f, 0.06f, 0.85f), Centre);
        item.notFoundIcon.PreserveAspect = true;
        var veil = UiKit.Fill(root, "Veil").AddBehaviour<Image>();
        veil.Sprite = Sprites.RoundedRect(30);
        veil.Color = new Color(0.05f, 0.02f, 0.05f, 0.35f);
        veil.RaycastTarget = false;
        // Built against the root, then moved under NotFound, which fills the same area, so it
        // shows and hides with that face. It is also drawn after the name and dims it too.
        veil.Node.SetParent(notFound, false);

        var equipped = Plate(root, "Equipped", TopLeft, new Vector2(-6, -6), new Vector2(150, 48), Style.Green);
        UiLook.FillText(equipped.Node, "Text", "Equipped", Style.smallSize, Style.Text).Bold = true;
        // The badge's parent is its holder; hiding that takes the plate's shadow away as well.
        item.equippedGo = equipped.Node.Parent;
        item.equippedGo!.SetActive(false);
        item.notificationGo = Dot(root, "Notification", TopRight, new Vector2(6, -6)).Node;
        var arrow = Image(root, "UpgradeArrow", TopRight, new Vector2(-8, 40), new Vector2(56, 56), Sprites.Glyph(ArrowGlyph), Style["greenTop"], TopRight);
        arrow.PreserveAspect = true;
        item.upgradeArrowGo = arrow.Node;

        item.button = UiLook.PressArea(root, item.OnClick);
        return root;
    }

    public static Node ChampionInfoPopup()
    {
        var root = new Node("ChampionInfoPopup");
        root.Stretch();
        var popup = root.AddBehaviour<ChampionInfoPopup>();
        popup.closeWhenClickedFader = true;
        var content = UiKit.Fill(root, "Content");
        var cg = content.AddBehaviour<CanvasGroup>();
        // The content starts invisible; the popup has to raise this alpha to show it.
        cg.Alpha = 0;
        popup.cg = cg;
        // The body grows from its top: 575 for a champion not owned, 840 with the upgrade part.
        var body = UiKit.Rect(content, "Body", Centre, new Vector2(0, -560), new Vector2(960, UI.Meta.ChampionInfoPopup.OwnedHeight), TopCentre);
        // The top edge sits 560 above the screen's centre, so the full 840 reaches 280 below it.
        // Changing the height moves the lower edge and leaves the contents, which hang from the
        // top, where they are.
        popup.rt = body;
        var bg = UiKit.Fill(body, "Bg").AddBehaviour<Image>();
        // Makes the body take taps that land on it, so they do not fall through to the fader
        // behind, where a click closes the popup.
        bg.RaycastTarget = true;
        popup.championBg = bg;
        UiLook.RoundButton(body, "Close", "✖", TopRight, new Vector2(22, -22), 90, Style["redTop"], Style.Text, popup.Close);

        popup.iconBg = Image(body, "IconBg", TopLeft, new Vector2(40, 40), new Vector2(230, 230), Sprites.RoundedRect(36));
        popup.icon = Image(popup.iconBg.Node, "Icon", Centre, Vector2.Zero, new Vector2(160, 160), Sprites.Circle(), null, Centre);
        popup.icon.PreserveAspect = true;
        popup.titleTmp = UiLook.Text(body, "Title", "", TopLeft, new Vector2(300, 40), new Vector2(600, 70), Style.titleSize, Style.Text, TextAlignment.Left, true);
        // A long title shrinks from the title size to the heading size at the smallest.
        popup.titleTmp.BestFit = true;
        popup.titleTmp.MinSize = Style.headingSize;
        popup.titleTmp.MaxSize = Style.titleSize;
        popup.rarityBg = Image(body, "RarityBg", TopLeft, new Vector2(300, 120), new Vector2(200, 56), Sprites.RoundedRect(22));
        popup.rarityTmp = UiLook.FillText(popup.rarityBg.Node, "Rarity", "", Style.bodySize, Style.Text);
        popup.rarityTmp.Bold = true;
        popup.levelTmp = UiLook.Text(body, "Level", "", TopLeft, new Vector2(520, 124), new Vector2(300, 50), Style.bodySize, Style.Text, TextAlignment.Left, true);
        UiLook.Text(body, "EquippedCaption", "When equipped", TopLeft, new Vector2(300, 196), new Vector2(300, 40), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.equippedTmp = UiLook.Text(body, "EquippedBonus", "", TopLeft, new Vector2(300, 230), new Vector2(320, 44), Style.bodySize, Style.Accent, TextAlignment.Left, true);
        popup.pvpBonusMaxHpTmp = UiLook.Text(body, "PvpBonus", "", TopLeft, new Vector2(620, 230), new Vector2(300, 44), Style.bodySize, Style.Text, TextAlignment.Left);
        var desc = UiKit.Panel(body, "Desc", TopCentre, new Vector2(0, 296), new Vector2(880, 160), Style.Inset, TopCentre);
        popup.descTitleTmp = UiLook.Text(desc.Node, "DescTitle", "", TopLeft, new Vector2(22, 10), new Vector2(600, 40), Style.smallSize, Style.Accent, TextAlignment.Left, true);
        popup.descTmp = UiLook.Text(desc.Node, "DescText", "", TopLeft, new Vector2(22, 50), new Vector2(836, 100), Style.smallSize, Style.Text, TextAlignment.TopLeft);

        var equip = UiLook.Button(body, "Equip", "Equip", TopCentre, new Vector2(0, 476), new Vector2(420, 112), Style.Green, popup.OnEquipPressed);
        popup.equipButton = equip.Node;
        popup.tutorialReference = TutorialReference.On(equip);
        popup.equipNotificationGo = Dot(equip.Node, "Notification", TopRight, new Vector2(10, -10)).Node;
        // Lies exactly where Equip does, so the popup must show one of the two at a time.
        var unequip = UiLook.Button(body, "Unequip", "Unequip", TopCentre, new Vector2(0, 476), new Vector2(420, 112), Style.Red, popup.OnUnequipPressed);
        popup.unequipButton = unequip.Node;

        // Starts at 600, below the 575 of a champion not owned, and ends at 820, inside the 840 of
        // an owned one. The popup switches the whole part through foundGo.
        var found = UiKit.Rect(body, "Upgrade", TopCentre, new Vector2(0, 600), new Vector2(880, 220), TopCentre);
        popup.foundGo = found;
        var plate = UiKit.Panel(found, "Plate", TopCentre, Vector2.Zero, new Vector2(880, 210), Style.Inset, TopCentre);
        var shineMask = UiKit.Fill(plate.Node, "ShineMask", 4, 4, 4, 4);
        shineMask.AddBehaviour<Image>().Sprite = Sprites.RoundedRect(20);
        shineMask.AddBehaviour<Mask>().ShowMaskGraphic = false;
        // Waits 820 left of the plate's edge, where the mask hides it until the popup moves it
        // across.
        popup.shineRt = Image(shineMask, "Shine", LeftMiddle, new Vector2(-820, 0), new Vector2(90, 260), Sprites.White, Color.White.WithAlpha(0.2f), Centre).Node;
        UiLook.Text(plate.Node, "OwnedCaption", "Owned bonus", TopLeft, new Vector2(24, 16), new Vector2(300, 40), Style.smallSize, Style.TextDim, TextAlignment.Left);
        popup.ownedTmp = UiLook.Text(plate.Node, "OwnedBonus", "", TopLeft, new Vector2(24, 52), new Vector2(320, 44), Style.bodySize, Style.Accent, TextAlignment.Left, true);
        popup.amountSlider = UiKit.Bar(plate.Node, "Copies", TopLeft, new Vector2(24, 124), new Vector2(400, 56), Style["greenTop"], 0);
        popup.amountTmp = UiLook.FillText(popup.amountSlider.Node.Parent!, "Amount", "", Style.bodySize, Style.Text);
        popup.amountTmp.Bold = true;
        // The built-in caption stays empty because the title, the level step and the gold cost are
        // placed separately on the button.
        var upgrade = PopupLook.Button(plate.Node, "UpgradeButton", "", TopRight, new Vector2(-20, 20), new Vector2(400, 170), Style.Green, popup.OnUpgradePressed);
        upgrade.disabledSprite = DisabledButton;
        popup.upgradeButton = upgrade;
        popup.upgradeTitleTmp = UiLook.Text(upgrade.Node, "Caption2", "Upgrade", TopCentre, new Vector2(0, 14), new Vector2(380, 56), Style.headingSize, Style.Text, TextAlignment.Center, true);
        popup.upgradeTmp = UiLook.Text(upgrade.Node, "Step", "", TopRight, new Vector2(-18, 20), new Vector2(120, 44), Style.smallSize, Style.Text, TextAlignment.Right, true);
        popup.goldAmountTmp = CostChip(upgrade.Node, "Gold", BalanceType.Gold, TopCentre, new Vector2(-20, 88), new Vector2(220, 60), Style.headingSize);
        // The label's parent is the chip. A top pivot makes 88 its upper edge, so it ends at 148
        // on a button 170 high.
        popup.goldAmountTmp.Node.Parent!.Pivot = TopCentre;
        popup.upgradeNotificationGo = Dot(upgrade.Node, "Notification", TopRight, new Vector2(10, -10)).Node;
        var arrow = Image(upgrade.Node, "Arrow", TopLeft, new Vector2(16, 18), new Vector2(50, 50), Sprites.Glyph(ArrowGlyph), Style.Text, TopLeft);
        arrow.PreserveAspect = true;
        popup.upgradeArrowGo = arrow.Node;
        return root;
    }
}

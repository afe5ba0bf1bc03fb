/*
 * Builds the parts of the menu that frame its panels, entirely from code and without saved
 * layouts. A builder creates nodes under the parent it is given, adds the behaviours that run
 * them, fills in their fields and click handlers, and returns the label, behaviour or root node
 * the caller needs to keep. TopBar is assembled from PowerChip and two Counter calls, NavBar asks
 * FeatureOf which tabs take part in unlock flows, and Processing hangs Spin on its spinner.
 * Behaviours are added before the buttons that call them, because the click handlers are bound to
 * the instance. Y grows downwards, so a negative y on a bottom anchor moves a node up.
 */
using System.Numerics;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta;
using Meta.Unlockables;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The menu's frame: the top bar with power and currency counters, the navigation bar, the rewards popup and the purchase overlay.</summary>
public static class ShellTemplates
{
    /// <summary>
    /// Canvas units, on a canvas laid out 1080 wide. NavBar sizes its slots and focus plate from
    /// NavBarHeight, so they follow a change to it, but the icon sizes and offsets are fixed
    /// numbers and do not.
    /// </summary>
    public const float TopBarHeight = 176, NavBarHeight = 236;

    /// <summary>
    /// Returns just the number label, not the chip. The label starts empty, so the caller has to
    /// write the power value into it.
    /// </summary>
    public static Label PowerChip(Node bar)
    {
        var chip = UiKit.Panel(bar, "Power", LeftMiddle, new Vector2(28, 6), new Vector2(300, 104), Style.Inset, LeftMiddle);
        // A radius of 58 on a 116 square makes a full circle. It is taller than the 104 chip and
        // starts 14 left of it, so it overhangs the chip's edge.
        var badge = Image(chip.Node, "Badge", LeftMiddle, new Vector2(-14, 0), new Vector2(116, 116),
            Sprites.Panel(58, Style["redTop"].Shade(0.1f), Style["redBottom"], Style["redBorder"], 4), null, LeftMiddle);
        Image(badge.Node, "Glyph", Centre, Vector2.Zero, new Vector2(66, 66), Sprites.Glyph(PowerGlyph), Style.Text, Centre).PreserveAspect = true;
        UiLook.Text(chip.Node, "Caption", "POWER", TopLeft, new Vector2(112, 8), new Vector2(180, 36), Style.smallSize, Style.TextDim, TextAlignment.Left, true);
        var ap = UiLook.Text(chip.Node, "Ap", "", TopLeft, new Vector2(112, 38), new Vector2(180, 60), Style.headingSize + 4, Style.Accent, TextAlignment.Left, true);
        // A long number shrinks to stay inside the 180 wide box, but not below the body size.
        ap.BestFit = true;
        ap.MinSize = Style.bodySize;
        ap.MaxSize = Style.headingSize + 4;
        return ap;
    }

    /// <summary>
    /// The CurrencyItem sits on the chip node itself and receives the icon, amount label and
    /// balance type it works with. The type also names the node, so two counters of one type under
    /// the same bar would share a name.
    /// </summary>
    public static CurrencyItem Counter(Node bar, BalanceType type, Vector2 position)
    {
        var chip = UiKit.Panel(bar, type + "Counter", RightMiddle, position, new Vector2(300, 92), Style.Inset, RightMiddle);
        var (sprite, tint) = BalanceIcon(type);
        // The radius is half of 112, so this is a disc. It hangs 22 past the chip's left edge,
        // which the spacing between counters in TopBar has to allow for.
        var disc = Image(chip.Node, "IconBg", LeftMiddle, new Vector2(-22, 0), new Vector2(112, 112),
            Sprites.Panel(56, tint.Shade(-0.25f), tint.Shade(-0.6f), tint.Shade(-0.75f), 4), null, LeftMiddle);
        var icon = Image(disc.Node, "Icon", Centre, Vector2.Zero, new Vector2(76, 76), sprite, tint.Shade(0.2f), Centre);
        icon.PreserveAspect = true;
        var amount = UiLook.Text(chip.Node, "Amount", "0", LeftMiddle, new Vector2(100, 0), new Vector2(184, 80), Style.headingSize + 2, Style.Text, TextAlignment.Center, true);
        // With the pivot at the left middle, y 0 centres the label on the chip's height.
        amount.Node.Pivot = LeftMiddle;
        amount.BestFit = true;
        amount.MinSize = Style.bodySize;
        amount.MaxSize = Style.headingSize + 2;
        var item = chip.Node.AddBehaviour<CurrencyItem>();
        item.icon = icon;
        item.amountTmp = amount;
        item.balanceType = type;
        // The button lives on the chip's node, so the panel must accept pointer hits for a tap
        // anywhere on the chip to count.
        chip.RaycastTarget = true;
        var button = chip.Node.AddBehaviour<CustomButton>();
        button.scaleGo = chip.Node;
        button.onClick.AddListener(item.OnClick);
        return item;
    }

    /// <summary>The top bar: power on the left, gold and gems on the right (built gold first: flows play in that order).</summary>
    public static (Label Ap, CurrencyItem Gold, CurrencyItem Gem) TopBar(Node canvas)
    {
        var bar = UiKit.Rect(canvas, "TopBar", TopCentre, Vector2.Zero, new Vector2(1080, TopBarHeight), TopCentre);
        var bg = bar.AddBehaviour<Image>();
        // The gradient fades to nothing at its lower edge, and with raycasts off the empty areas
        // of the bar do not swallow taps meant for what lies behind.
        bg.Sprite = Sprites.Gradient(Style["headerTop"], Style["headerBottom"].WithAlpha(0.0f));
        bg.RaycastTarget = false;
        var ap = PowerChip(bar);
        // Positions are measured from the right edge. Gem covers 28 to 328 and gold 362 to 662, a
        // gap of 34, of which the gem disc's overhang takes 22 and leaves 12 clear.
        var gold = Counter(bar, BalanceType.Gold, new Vector2(-362, 6));
        var gem = Counter(bar, BalanceType.Gem, new Vector2(-28, 6));
        return (ap, gold, gem);
    }

    /// <summary>
    /// The position in panels is the tab's identity: it picks the glyph from NavGlyphs, the feature
    /// from FeatureOf and the slot on the bar, so the order must match the index constants of the
    /// NavBar behaviour. The factories are stored on the items and not called here.
    /// </summary>
    public static NavBar NavBar(Node canvas, Node panelParent, Func<Node>[] panels)
    {
        var bar = UiKit.Rect(canvas, "NavBar", BottomCentre, Vector2.Zero, new Vector2(1080, NavBarHeight), BottomCentre);
        UiKit.Shadow(canvas, bar, 10, 28, new Vector2(0, -16), 0.7f);
        var bg = bar.AddBehaviour<Image>();
        bg.Sprite = Sprites.Panel(0, Style["panelTop"], Style["headerBottom"], Style["panelBorder"], 0);
        var lip = Image(bar, "Lip", TopCentre, Vector2.Zero, new Vector2(1080, 6), Sprites.White, Style["panelBorder"].Shade(0.2f), TopCentre);
        lip.RaycastTarget = false;
        var nav = bar.AddBehaviour<NavBar>();
        nav.panelParent = panelParent;

        // Always a fifth of the bar, 216, whatever the length of panels. A sixth entry would be
        // placed at x 1188, beyond the right edge.
        const float itemWidth = 1080f / 5;
        // The x is the centre of the starting tab, since the pivot is at the top centre: index 2
        // would give 216 * 2.5 = 540. The plate is made before the slots so that their icons draw
        // over it.
        var focus = UiKit.Rect(bar, "Focus", TopLeft, new Vector2(itemWidth * (UI.Meta.NavBar.StartingIndex + 0.5f), 14), new Vector2(itemWidth - 12, NavBarHeight - 26), TopCentre);
        var focusBg = focus.AddBehaviour<Image>();
        focusBg.Sprite = Sprites.Panel(34, Style.Accent.Shade(-0.1f).WithAlpha(0.9f), Style["goldBottom"].Shade(-0.35f), Style["goldBorder"], 4);
        focusBg.RaycastTarget = false;
        var title = UiLook.Text(focus, "Title", "", BottomCentre, new Vector2(0, -16), new Vector2(itemWidth, 48), Style.smallSize + 4, Style.Text, TextAlignment.Center, true);
        title.Underlay = new Color(0.2f, 0.08f, 0f, 0.8f);
        nav.focusRt = focus;
        nav.focusTmp = title;

        var items = new NavBarItem[panels.Length];
        for (var i = 0; i < panels.Length; i++)
        {
            var slot = UiKit.Rect(bar, "Item" + i, TopLeft, new Vector2(itemWidth * (i + 0.5f), 0), new Vector2(itemWidth, NavBarHeight), TopCentre);
            var hit = slot.AddBehaviour<Image>();
            // An invisible image gives the button a hit area covering the whole slot, not just the
            // icon.
            hit.Color = Color.Clear;
            var iconHolder = UiKit.Rect(slot, "IconHolder", Centre, new Vector2(0, 22), new Vector2(150, 150), Centre);
            var icon = Image(iconHolder, "Icon", Centre, Vector2.Zero, new Vector2(130, 130), Sprites.Panel(40, Style["panelTop"].Shade(0.15f), Style["panelBottom"], Style["panelBorder"], 4), null, Centre);
            Image(icon.Node, "Glyph", Centre, Vector2.Zero, new Vector2(82, 82), Sprites.Glyph(NavGlyphs[i]), Style.Text, Centre).PreserveAspect = true;
            // A tab that FeatureOf maps to null, such as battle, gets no attractor.
            if (FeatureOf(i) is { } feature)
            {
                // A newly unlocked feature's icon flies into its tab.
                var attractor = slot.AddBehaviour<DefaultFlowAttractor>();
                attractor.rt = iconHolder;
                attractor.unlockableType = feature;
            }
            var item = slot.AddBehaviour<NavBarItem>();
            item.rt = slot;
            item.icon = icon;
            item.panelTemplate = panels[i];
            var button = slot.AddBehaviour<CustomButton>();
            button.hasScaleAnimation = false;
            button.playSound = false;
            button.onClick.AddListener(item.OnClick);
            items[i] = item;
        }
        // Handed over once complete, in the same order as panels, so an index means the same tab
        // in both.
        nav.navBarItems = items;
        return nav;
    }

    /// <summary>The feature a navigation tab belongs to; the battle tab is always open.</summary>
    public static UnlockableType? FeatureOf(int index) => index switch
    {
        UI.Meta.NavBar.Shop => UnlockableType.Shop,
        UI.Meta.NavBar.Heroes => UnlockableType.Heroes,
        UI.Meta.NavBar.Champions => UnlockableType.Champion,
        UI.Meta.NavBar.Talents => UnlockableType.Talent,
        _ => null,
    };

    /// <summary>
    /// The reward grid is left empty; tiles are expected under rewardItemParent. Both the claim
    /// button and a tap on the fader close the popup.
    /// </summary>
    public static Node RewardsPopup()
    {
        var (root, popup, panel) = PopupLook.Frame<RewardsPopup>("RewardsPopup", new Vector2(940, 860), 0, closeOnFader: true);
        PopupLook.Ribbon(panel.Node, "Rewards", Style.Accent.Shade(-0.15f));
        Glow(panel.Node, "Glow", TopCentre, new Vector2(0, 360), new Vector2(900, 520), Style.Accent.WithAlpha(0.18f));
        var grid = UiKit.Rect(panel.Node, "Rewards", TopCentre, new Vector2(0, 130), new Vector2(860, 480), TopCentre);
        var layout = grid.AddBehaviour<GridLayoutGroup>();
        layout.CellSize = WidgetTemplates.TileSize;
        layout.Spacing = new Vector2(26, 26);
        layout.ChildAlignment = TextAlignment.Center;
        layout.Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount;
        // Three tiles to a row: five rewards make one row of three and one of two.
        layout.ConstraintCount = 3;
        layout.AlignLastRow = true;
        popup.rewardItemParent = grid;
        PopupLook.Button(panel.Node, "Claim", "Claim", BottomCentre, new Vector2(0, -54), new Vector2(440, 128), Style.Green, popup.Close);
        return root;
    }

    /// <summary>The purchase overlay: a dimmed screen with a spinner, and a late close control.</summary>
    public static ProcessingPopup Processing(Node canvas)
    {
        var root = UiKit.Fill(canvas, "ProcessingPopup");
        var dim = root.AddBehaviour<Image>();
        dim.Color = new Color(0, 0, 0, 0.82f);
        var popup = root.AddBehaviour<ProcessingPopup>();
        UiKit.Panel(root, "Card", Centre, new Vector2(0, 80), new Vector2(860, 600), Style.Panel with { Radius = 44 }, Centre).RaycastTarget = false;
        var spinner = Image(root, "Spinner", Centre, new Vector2(0, -80), new Vector2(160, 160), Sprites.Ring(18), Style.Accent, Centre);
        // A filled ring at 0.3 shows an arc of 108 degrees. A complete ring would look still while
        // Spin turns it.
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.3f;
        spinner.Node.AddBehaviour<Spin>();
        UiLook.Text(root, "Text", "Processing...", Centre, new Vector2(0, 60), new Vector2(800, 70), Style.headingSize, Style.Text, TextAlignment.Center, true).Node.Pivot = Centre;
        var closeText = UiLook.Text(root, "CloseText", "The store is taking long to answer.", Centre, new Vector2(0, 160), new Vector2(900, 60), Style.bodySize, Style.TextDim);
        closeText.Node.Pivot = Centre;
        var close = UiLook.Button(root, "Close", "Close", Centre, new Vector2(0, 290), new Vector2(360, 116), Style.Red, popup.OnClose, Style.headingSize);
        close.Node.Pivot = Centre;
        // The overlay holds the input block itself: its close control must work through it.
        close.ignoreInputBlock = true;
        popup.closeText = closeText.Node;
        popup.closeButton = close.Node;
        // Hidden last, once the popup has its references, so the overlay stays out of sight until
        // something activates its node.
        root.SetActive(false);
        return popup;
    }
}

/// <summary>Turns a node steadily, on real time.</summary>
public sealed class Spin : Behaviour
{
    /// <summary>
    /// At 220 a full turn takes about 1.6 seconds.
    /// </summary>
    public float degreesPerSecond = 220;

    /// <summary>
    /// Unscaled time keeps the turn going while game time is slowed or stopped. The remainder stops
    /// the angle growing without limit: 355 degrees plus 11, a step of 0.05 seconds, becomes 6.
    /// </summary>
    protected override void Update() =>
        Node.LocalRotation = (Node.LocalRotation + degreesPerSecond * Gorsefall.Engine.Time.GameTime.UnscaledDeltaTime) % 360;
}

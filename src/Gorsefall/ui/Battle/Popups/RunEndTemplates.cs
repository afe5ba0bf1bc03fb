/*
 * Builds the node trees of four popups in code, each from a Frame call that yields the root, the
 * popup behaviour and the panel the content is laid out on. A method then places the children,
 * fills the behaviour's fields where it needs them, binds buttons to its methods and returns the
 * root. Positions are hand-set pixels: from TopCentre a positive y goes down into the panel, from
 * BottomCentre a negative y goes up, so resizing a panel or an element means checking its
 * neighbours.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The run-end, revive, quit and continue popups.</summary>
public static class RunEndTemplates
{
    /// <summary>
    /// One tree serves victory and defeat: both crowns, ribbons, glows and tints are stored on the
    /// popup, while the images and texts that depend on the outcome or the run are left blank here.
    /// </summary>
    public static Node GameOverPopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<GameOverPopup>("GameOverPopup", new Vector2(960, 1080), 60);
        popup.victoryCrown = Sprites.Glyph("♛");
        popup.defeatCrown = Sprites.Glyph("☠");
        popup.victoryRibbon = Sprites.Panel(30, style.Accent.Shade(0.2f), style.Accent.Shade(-0.4f), style.Accent.Shade(-0.7f), 5);
        popup.defeatRibbon = Sprites.Panel(30, style["redTop"], style["redBottom"], style["redBorder"], 5);

        // The halo is added before the crown so that it lies behind it. Its top is 250 above the
        // panel's edge and its height 420, so it covers -250 to 170 and surrounds the crown at
        // -200 to 30, where the ribbon begins.
        var halo = UiKit.Rect(panel.Node, "Halo", TopCentre, new Vector2(0, -250), new Vector2(420, 420), TopCentre).AddBehaviour<Image>();
        halo.Sprite = Sprites.Shadow(200, 120);
        halo.RaycastTarget = false;
        popup.glowImage = halo;
        popup.victoryGlow = style.Accent.WithAlpha(0.35f);
        popup.defeatGlow = style["redTop"].WithAlpha(0.3f);
        var crown = UiKit.Rect(panel.Node, "Crown", TopCentre, new Vector2(0, -200), new Vector2(230, 230), TopCentre).AddBehaviour<Image>();
        crown.PreserveAspect = true;
        crown.RaycastTarget = false;
        popup.crownImage = crown;
        popup.victoryTint = style.Accent;
        popup.defeatTint = Palette.Parchment.Shade(-0.15f);
        var ribbon = UiKit.Rect(panel.Node, "Ribbon", TopCentre, new Vector2(0, 30), new Vector2(700, 124), TopCentre).AddBehaviour<Image>();
        popup.ribbonImage = ribbon;
        var ribbonText = UiLook.FillText(ribbon.Node, "RibbonText", "", style.titleSize + 8, style.Text);
        ribbonText.Bold = true;
        ribbonText.Underlay = new Color(0.1f, 0.03f, 0.03f, 0.75f);
        ribbonText.UnderlayOffset = new Vector2(0, 5);
        popup.ribbonTmp = ribbonText;

        popup.chapterTmp = UiLook.Text(panel.Node, "Chapter", "", TopCentre, new Vector2(0, 190), new Vector2(860, 70), style.titleSize, style.Text, TextAlignment.Center, true);
        var stats = UiKit.Panel(panel.Node, "Stats", TopCentre, new Vector2(0, 280), new Vector2(820, 190), style.Inset);
        popup.encounterTmp = UiLook.Text(stats.Node, "Wave", "", TopCentre, new Vector2(0, 30), new Vector2(780, 60), style.headingSize, style.Text, TextAlignment.Center, true);
        popup.timeTmp = UiLook.Text(stats.Node, "Time", "", TopCentre, new Vector2(0, 104), new Vector2(780, 56), style.bodySize + 2, style.TextDim);

        popup.rewardsTitle = UiLook.Text(panel.Node, "RewardsTitle", "Rewards", TopCentre, new Vector2(0, 500), new Vector2(600, 60), style.headingSize, style.Accent, TextAlignment.Center, true).Node;
        var rewards = UiKit.Rect(panel.Node, "Rewards", TopCentre, new Vector2(0, 570), new Vector2(860, 220), TopCentre);
        var h = rewards.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 24;
        h.ChildAlignment = TextAlignment.Center;
        popup.rewardsParent = rewards;

        UiLook.Button(panel.Node, "Continue", "Continue", BottomCentre, new Vector2(0, -50), new Vector2(460, 132), style.Green, popup.OnContinue);
        // Without rewards, Continue comes up to 60 below the stats (which end at 470): the block from there to its
        // place (898) goes.
        popup.panelRt = panel.Node;
        // Both figures follow from the layout above: the stats end at 280 + 190 = 470, and the
        // button's top is at 1080 - 50 - 132 = 898. The result is 368 and must be worked out again
        // when the panel, the stats or the button change size or place.
        popup.rewardsBlockHeight = 898 - (470 + 60);
        return root;
    }

    public static Node RevivePopup()
    {
        var style = UiLook.Style;
        // The type argument names the behaviour class, not this method of the same name. No nodes
        // are handed to the behaviour: the look is fixed, and only the two buttons reach it.
        var (root, popup, panel) = Frame<RevivePopup>("RevivePopup", new Vector2(900, 1000));
        Ribbon(panel.Node, "Second Chance", style["redTop"]);
        var glow = UiKit.Rect(panel.Node, "Glow", TopCentre, new Vector2(0, 90), new Vector2(420, 420), TopCentre).AddBehaviour<Image>();
        glow.Sprite = Sprites.Shadow(200, 120);
        glow.Color = style["redTop"].WithAlpha(0.4f);
        glow.RaycastTarget = false;
        // Heart and glow share a centre 300 below the panel's top (150 + 300 / 2 and 90 + 420 /
        // 2), so move them together.
        var heart = UiKit.Rect(panel.Node, "Heart", TopCentre, new Vector2(0, 150), new Vector2(300, 300), TopCentre).AddBehaviour<Image>();
        heart.Sprite = Sprites.Glyph("❤");
        heart.Color = style["redTop"].Shade(0.15f);
        heart.PreserveAspect = true;
        heart.RaycastTarget = false;
        UiLook.Text(panel.Node, "Title", "Your hero has fallen!", TopCentre, new Vector2(0, 480), new Vector2(820, 70), style.titleSize - 4, style.Text, TextAlignment.Center, true);
        UiLook.Text(panel.Node, "Info", "Watch an ad to rise again and keep fighting.", TopCentre, new Vector2(0, 566), new Vector2(760, 110), style.bodySize, style.TextDim);
        // Sits 190 above the bottom edge because the decline button below it takes up 50 to 154,
        // which leaves a gap of 36.
        var revive = UiLook.Button(panel.Node, "Revive", "Revive", BottomCentre, new Vector2(0, -190), new Vector2(520, 136), style.Green, popup.OnRevivePressed);
        // Makes room for the badge: the label's left edge comes in by 130 / 2 + 46 = 111 and its
        // right edge by only 19, while the badge spans 28 to 112.
        revive.text!.Node.SizeDelta = new Vector2(-130, -8);
        revive.text.Node.AnchoredPosition = new Vector2(46, 0);
        var ad = Badge(revive.Node.Find("Body")!, "AdIcon", "▶", UiLook.LeftMiddle, new Vector2(28, 0), 84, style.Accent, style["goldText"]);
        // With the pivot on the left edge, the x of 28 is the distance to the badge's left side
        // and not to its centre.
        ad.Node.Pivot = UiLook.LeftMiddle;
        UiLook.Button(panel.Node, "NoThanks", "No thanks", BottomCentre, new Vector2(0, -50), new Vector2(360, 104), style.Red, popup.OnCancelPressed, style.bodySize + 4);
        return root;
    }

    public static Node QuitPopup()
    {
        var style = UiLook.Style;
        // Closing by the fader fits here, since the Stay button does nothing but Close either.
        var (root, popup, panel) = Frame<QuitPopup>("QuitPopup", new Vector2(880, 720), 0, closeOnFader: true);
        Ribbon(panel.Node, "Leave Battle?", style["redTop"]);
        var flag = UiKit.Rect(panel.Node, "Flag", TopCentre, new Vector2(0, 100), new Vector2(170, 170), TopCentre).AddBehaviour<Image>();
        flag.Sprite = Sprites.Glyph("⚐");
        flag.Color = style.Text;
        flag.PreserveAspect = true;
        popup.infoTmp = UiLook.Text(panel.Node, "Info", "You keep the rewards of the waves you cleared, but this run ends.",
            TopCentre, new Vector2(0, 300), new Vector2(760, 150), style.bodySize + 2, style.Text);
        UiLook.Button(panel.Node, "Stay", "Stay", BottomCentre, new Vector2(-200, -50), new Vector2(340, 124), style.Blue, popup.Close);
        UiLook.Button(panel.Node, "Quit", "Quit", BottomCentre, new Vector2(200, -50), new Vector2(340, 124), style.Red, popup.OnQuit);
        return root;
    }

    public static Node ContinuePopup()
    {
        var style = UiLook.Style;
        var (root, popup, panel) = Frame<ContinuePopup>("ContinuePopup", new Vector2(880, 760));
        popup.destroyOnClose = true;
        Ribbon(panel.Node, "Run in Progress", style["blueTop"]);
        var swords = UiKit.Rect(panel.Node, "Swords", TopCentre, new Vector2(0, 100), new Vector2(180, 180), TopCentre).AddBehaviour<Image>();
        swords.Sprite = Sprites.Glyph("⚔");
        swords.Color = style.Accent;
        swords.PreserveAspect = true;
        UiLook.Text(panel.Node, "Info", "Pick up your saved run where you left it?\nAbandoning ends it and grants its rewards.",
            TopCentre, new Vector2(0, 310), new Vector2(780, 170), style.bodySize + 2, style.Text);
        // Centres 400 apart and widths of 340 leave 60 between the buttons. The run-ending button
        // is on the left here, but on the right in QuitPopup.
        UiLook.Button(panel.Node, "Abandon", "Abandon", BottomCentre, new Vector2(-200, -50), new Vector2(340, 124), style.Red, popup.OnAbandon);
        UiLook.Button(panel.Node, "Continue", "Continue", BottomCentre, new Vector2(200, -50), new Vector2(340, 124), style.Green, popup.OnContinue);
        return root;
    }
}

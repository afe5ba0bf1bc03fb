using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.PopupLook;

namespace UI;

/// <summary>The battle tutorial overlay's canvas: above the popups, so a handed-over draft offer shows over its popup.</summary>
public static class TutorialOverlayTemplate
{
    /// <summary>Between the popups (100) and the toasts (200).</summary>
    public const int SortOrder = 150;

    public static Node Build(CanvasGroup? mainCanvas)
    {
        var style = UiLook.Style;
        var root = new Node("TutorialOverlay");
        root.AddBehaviour<Canvas>().SortOrder = SortOrder;
        var manager = root.AddBehaviour<GameTutorialManager>();
        manager.mainCanvasCg = mainCanvas;

        // Text layer.
        var canvas = UiKit.Fill(root, "TextLayer");
        manager.tutorialCanvas = canvas;
        var fader = UiKit.Fill(canvas, "Fader").AddBehaviour<Image>();
        fader.Color = new Color(0, 0, 0, 0);
        manager.tutorialFader = fader;

        var block = UiKit.Rect(root, "Text", TopCentre, new Vector2(0, 939), new Vector2(960, 260), TopCentre);
        manager.tutorialTextGo = block;
        manager.tutorialTextRt = block;
        manager.tutorialTextCg = block.AddBehaviour<CanvasGroup>();
        var bubble = UiKit.Panel(block, "Bubble", TopLeft, Vector2.Zero, new Vector2(960, 220), style.Panel with { Radius = 40, BorderWidth = 5 });
        bubble.RaycastTarget = false;
        var accent = UiKit.Rect(bubble.Node, "Accent", TopCentre, new Vector2(0, 14), new Vector2(120, 8), TopCentre).AddBehaviour<Image>();
        accent.Sprite = Sprites.RoundedRect(4);
        accent.Color = style.Accent;
        var text = UiLook.FillText(bubble.Node, "Message", "", style.headingSize, style.Text, TextAlignment.Center, 36);
        text.Bold = true;
        text.BestFit = true;
        text.MinSize = style.bodySize;
        text.MaxSize = style.headingSize;
        text.Underlay = new Color(0, 0, 0, 0.6f);
        manager.tutorialText = text;
        var prompt = UiKit.Rect(block, "Continue", TopCentre, new Vector2(0, 232), new Vector2(600, 50), TopCentre);
        manager.tutorialContinueCg = prompt.AddBehaviour<CanvasGroup>();
        var tap = UiLook.FillText(prompt, "Tap", "Tap to continue ▶", style.bodySize, style.Accent);
        tap.Italic = true;

        // One tap anywhere confirms the text; it answers even while the battle holds the input block.
        var tapTarget = UiKit.Fill(root, "TapTarget").AddBehaviour<Image>();
        tapTarget.Color = Color.Clear;
        var button = tapTarget.Node.AddBehaviour<CustomButton>();
        button.hasScaleAnimation = false;
        button.ignoreInputBlock = true;
        manager.tutorialButton = button;

        // Hand-over layer: backdrop, then the control's copy (placed as the second child), then the hand.
        var content = UiKit.Fill(root, "HandOver");
        manager.content = content;
        var bg = UiKit.Fill(content, "Backdrop").AddBehaviour<Image>();
        bg.Color = new Color(0, 0, 0, 0);
        manager.bg = bg;
        // The hand draws above the lesson's text so it never hides behind the bubble.
        // Pivoted near the arrow's tip, so the tip touches the control and the arrow trails below it.
        var hand = UiKit.Rect(root, "Hand", Centre, Vector2.Zero, new Vector2(110, 110), new Vector2(0.85f, 0.5f)).AddBehaviour<Image>();
        hand.Sprite = Sprites.Glyph("➤");
        hand.PreserveAspect = true;
        hand.Color = new Color(1, 1, 1, 0);
        hand.RaycastTarget = false;
        hand.Node.LocalRotation = -90;
        manager.tutorialHand = hand;

        block.SetAsLastSibling();
        hand.Node.SetAsLastSibling();
        tapTarget.Node.SetAsLastSibling();
        canvas.SetActive(false);
        block.SetActive(false);
        content.SetActive(false);
        tapTarget.Node.SetActive(false);
        return root;
    }
}

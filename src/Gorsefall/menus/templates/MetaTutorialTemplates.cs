using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The menu tutorial's layer: above the popups, so a copied popup control shows over its popup.</summary>
public static class MetaTutorialTemplates
{
    /// <summary>Between the popups (100) and the flow particles (150).</summary>
    public const int SortOrder = 140;
    public const string HandGlyph = "➤";

    public static MetaTutorialManager Build()
    {
        var root = new Node("MetaTutorialCanvas");
        root.AddBehaviour<Canvas>().SortOrder = SortOrder;
        root.AddBehaviour<CustomCanvasScaler>();
        var manager = root.AddBehaviour<MetaTutorialManager>();
        // The dark layer, then the step's copy (placed as its second child), then the hand.
        var content = UiKit.Fill(root, "Content");
        manager.content = content;
        var bg = UiKit.Fill(content, "Background").AddBehaviour<Image>();
        bg.Color = new Color(0, 0, 0, 0);
        // It swallows presses, so only the copy answers.
        bg.RaycastTarget = true;
        manager.bg = bg;
        // The pivot is the arrow's tip, so the hand turns about the point that touches the control.
        var hand = UiKit.Rect(content, "Hand", TopLeft, Vector2.Zero, new Vector2(130, 130), new Vector2(1, 0.5f)).AddBehaviour<Image>();
        hand.Sprite = Sprites.Glyph(HandGlyph);
        hand.PreserveAspect = true;
        hand.Color = new Color(1, 1, 1, 0);
        hand.RaycastTarget = false;
        hand.Node.LocalRotation = -90;
        manager.tutorialHand = hand;
        manager.tutorialSteps = MetaTutorialSteps.Load();
        content.SetActive(false);
        return manager;
    }
}

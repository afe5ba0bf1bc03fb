using System.Numerics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The popups the menu's entry queue opens of its own.</summary>
public static class QueueTemplates
{
    public static Node UnlockablePopup()
    {
        var popup = UiLook.Popup<UnlockablePopup>("UnlockablePopup", global::UI.Meta.UnlockablePopup.Title, new Vector2(900, 1000), out var body);
        popup.titleTmp = UiLook.TitleOf(popup);
        // Shown while the queue holds its input block: its close must answer regardless.
        if (popup.closeButton != null) popup.closeButton.ignoreInputBlock = true;
        Glow(body, "Glow", TopCentre, new Vector2(0, 200), new Vector2(520, 520), Style.Accent.WithAlpha(0.35f));
        var icon = UiLook.Glyph(body, "Icon", LockGlyph, TopCentre, new Vector2(0, 200), new Vector2(180, 180), Style.Accent);
        icon.Node.Pivot = Centre;
        icon.Node.SetActive(false);
        popup.icon = icon;
        popup.infoTmp = Title(body, "Info", "", TopCentre, new Vector2(0, 360), new Vector2(760, 90), Style.titleSize, Style.Text);
        var rewards = UiKit.Rect(body, "Rewards", TopCentre, new Vector2(0, 480), new Vector2(760, 200), TopCentre);
        var h = rewards.AddBehaviour<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAlignment.Center;
        popup.rewardItemParent = rewards;
        popup.rewardRowSpace = 220;
        popup.frames = [popup.Node.Find("Content")!, popup.Node.Find("Content/Panel")!];
        // The claim button sits under the reward row with a gap, never over a tile's amount.
        var ok = UiLook.Button(body, "Claim", "Claim", BottomCentre, new Vector2(0, -10), new Vector2(420, 124), Style.Gold);
        ok.ignoreInputBlock = true;
        ok.onClick.AddListener(popup.Close);
        return popup.Node;
    }
}

/*
 * Builds the two columns of round entries on the battle panel and fills a BattlePanelEntries
 * behaviour with their notification dots. Disc makes the common look; Entry adds a button that
 * opens a popup template, and LeagueEntry one that calls the battle panel instead. Popups are
 * passed as builder methods wrapped in templates, so the entries hold no finished popup. The pass
 * entry then gets a level badge and an XP bar, and the left column an empty holder for offer
 * buttons.
 */
using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Meta.Unlockables;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The battle panel's round entries to the objective and reward-track popups, each with its notification dot.</summary>
public static class EntryTemplates
{
    /// <summary>
    /// Size is a disc's diameter and Step the height of a plain entry. The caption ends at 120 + 44
    /// = 164, which leaves 22 before the next entry.
    /// </summary>
    public const float Size = 132, Step = 186;

    public static BattlePanelEntries Entries(Node panel, BattlePanel battle)
    {
        var entries = panel.AddBehaviour<BattlePanelEntries>();
        // Each column stacks its shown entries from the top: an entry still locked leaves no gap.
        var left = Column(panel, "LeftEntries", TopLeft, new Vector2(26, 250), 6);
        var right = Column(panel, "RightEntries", TopRight, new Vector2(-26, 250), 4);
        entries.dailyQuestNotification = Entry(left, 0, "Quests", "✔", Color.FromHex("#5FA8E8"), PopupTemplate.Of<DailyQuestPopup>(ObjectiveTemplates.DailyQuestPopup), UnlockableType.DailyQuest).Dot;
        entries.achievementNotification = Entry(left, 1, "Feats", "✪", Color.FromHex("#E8B35A"), PopupTemplate.Of<AchievementPopup>(ObjectiveTemplates.AchievementPopup), UnlockableType.Achievement).Dot;
        entries.dailyLoginNotification = Entry(left, 2, "Login", "☀", Color.FromHex("#F0805A"), PopupTemplate.Of<DailyLoginPopup>(TrackTemplates.DailyLoginPopup), UnlockableType.DailyLogin).Dot;
        entries.patrolNotification = Entry(right, 0, "Patrol", "⚑", Color.FromHex("#6CCB5F"), PopupTemplate.Of<PatrolPopup>(TrackTemplates.PatrolPopup), UnlockableType.Patrol).Dot;
        entries.gloryRoadNotification = Entry(right, 1, "Glory", "♛", Color.FromHex("#C79BFF"), PopupTemplate.Of<GloryRoadPopup>(TrackTemplates.GloryRoadPopup), UnlockableType.GloryRoad).Dot;
        // Passes no feature, so this entry gets no unlock fade; its root is handed over as
        // battlePassGo to be shown or hidden from there.
        var pass = Entry(right, 2, "Pass", "⚜", Color.FromHex("#FFD24D"), PopupTemplate.Of<BattlePassPopup>(BattlePassTemplates.BattlePassPopup));
        entries.battlePassNotification = pass.Dot;
        entries.battlePassGo = pass.Root;
        PassBadge(pass.Root);
        entries.leagueNotification = LeagueEntry(right, 3, battle);
        // The offer buttons stack under the left column's entries.
        var offers = UiKit.Rect(left, "LeftButtons", TopLeft, new Vector2(0, Step * 3), new Vector2(Size + 40, Step * 3), TopLeft);
        var v = offers.AddBehaviour<VerticalLayoutGroup>();
        // Offer buttons keep the size they come with; the group just stacks them.
        v.ChildControlHeight = false;
        v.ChildControlWidth = false;
        entries.leftButtons = offers;
        return entries;
    }

    private static Node Column(Node panel, string name, Vector2 anchor, Vector2 position, int rows)
    {
        // The anchor serves as pivot too, so the right column is measured inward from the panel's
        // right edge just as the left one is from the left.
        var column = UiKit.Rect(panel, name, anchor, position, new Vector2(Size + 40, Step * rows), anchor);
        column.AddBehaviour<VerticalLayoutGroup>();
        return column;
    }

    /// <summary>The pass entry's level badge and XP bar, under its disc.</summary>
    private static void PassBadge(Node entry)
    {
        var badge = entry.AddBehaviour<BattlePassMainMenu>();
        var level = Image(entry, "Level", TopLeft, new Vector2(0, 0), new Vector2(56, 56), Sprites.Panel(28, Color.FromHex("#9B7BFF"), Color.FromHex("#4A2F9A"), Color.FromHex("#1E1440"), 3), null, TopLeft);
        badge.levelTmp = UiLook.FillText(level.Node, "Text", "", Style.smallSize, Style.Text);
        badge.levelTmp.Bold = true;
        badge.slider = UiKit.Bar(entry, "Xp", TopCentre, new Vector2(0, Size + 30), new Vector2(Size, 22), Color.FromHex("#9B7BFF"), 0);
        badge.xpTmp = UiLook.Text(entry, "XpText", "", TopCentre, new Vector2(0, Size + 50), new Vector2(Size + 40, 36), UiStyle.MinimumTextSize - 6, Style.TextDim, TextAlignment.Center, true);
        // Finds the caption by the name Disc gives it, so the two must agree. It moves up by 6 to
        // end at 158, just clear of the bar at 162.
        entry.Find("Caption")!.AnchoredPosition = new Vector2(0, Size - 18);
        // The bar and its count sit under the caption: the row is taller by them, so the entry below starts clear.
        entry.SizeDelta = new Vector2(entry.SizeDelta.X, Size + 50 + 36 + 22);
    }

    /// <summary>The league entry: it opens the popup of the league's state through the panel.</summary>
    private static Node LeagueEntry(Node column, int row, BattlePanel battle)
    {
        // Uses the disc directly, without Entry, because a tap has to reach OnClickLeague and not
        // open one fixed popup.
        var (_, dot, disc) = Disc(column, row, "League", PowerGlyph, Color.FromHex("#E85A5A"));
        var button = disc.AddBehaviour<CustomButton>();
        button.scaleGo = disc;
        button.onClick.AddListener(battle.OnClickLeague);
        // Read once, here, and passed to both league templates, so the battle panel's
        // leagueRewardPopup must be set before the entries are built.
        var rewards = battle.leagueRewardPopup;
        battle.leagueCooldownPopup = LeagueScreenTemplates.Cooldown(rewards);
        battle.leagueActivePopup = LeagueScreenTemplates.Active(rewards);
        return dot;
    }

    private static (Node Root, Node Dot) Entry(Node column, int row, string caption, string glyph, Color tint, PopupTemplate popup,
        UnlockableType? feature = null)
    {
        var (root, dot, disc) = Disc(column, row, caption, glyph, tint);
        var button = disc.AddBehaviour<PopupButton>();
        button.scaleGo = disc;
        button.popupToOpen = popup;
        // A feature's entry stays hidden until its feature is unlocked, then fades in as the unlock's icon flies to it.
        if (feature is { } type)
        {
            var attractor = root.AddBehaviour<FadeFlowAttractor>();
            attractor.unlockableType = type;
            // The icon flies to the disc, while the group on the root fades disc, caption and dot
            // together.
            attractor.rt = disc;
            attractor.cg = root.AddBehaviour<CanvasGroup>();
        }
        return (root, dot);
    }

    private static (Node Root, Node Dot, Node Disc) Disc(Node column, int row, string caption, string glyph, Color tint)
    {
        // The row sets just the starting offset; the column's layout group then packs the shown
        // entries, using the order in which they were added.
        var root = UiKit.Rect(column, caption + "Entry", TopCentre, new Vector2(0, row * Step), new Vector2(Size + 40, Step), TopCentre);
        // A corner radius of half the size, 66 for 132, turns the square panel into a circle.
        var disc = Image(root, "Disc", TopCentre, Vector2.Zero, new Vector2(Size, Size), Sprites.Panel((int)(Size / 2), tint.Shade(0.1f), tint.Shade(-0.5f), tint.Shade(-0.75f), 5), null, TopCentre);
        // The buttons are put on the disc's node, so its image has to receive the taps.
        disc.RaycastTarget = true;
        Image(disc.Node, "Glyph", Centre, Vector2.Zero, new Vector2(Size * 0.55f, Size * 0.55f), Sprites.Glyph(glyph), Style.Text, Centre).PreserveAspect = true;
        var label = UiLook.Text(root, "Caption", caption, TopCentre, new Vector2(0, Size - 12), new Vector2(Size + 40, 44), Style.smallSize, Style.Text, TextAlignment.Center, true);
        label.Underlay = new Color(0.05f, 0.02f, 0.04f, 0.85f);
        var dot = Dot(disc.Node, "Notification", TopRight, new Vector2(6, -6), 40).Node;
        // The dot stays hidden until BattlePanelEntries, which receives it, has something to
        // report.
        dot.SetActive(false);
        return (root, dot, disc.Node);
    }
}

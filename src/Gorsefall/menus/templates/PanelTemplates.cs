using System.Numerics;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using static UI.Meta.MenuLook;

namespace UI.Meta;

/// <summary>The battle panel and the panel of a screen still to come.</summary>
public static class PanelTemplates
{
    public static Node BattlePanel()
    {
        var root = new Node("BattlePanel");
        root.Stretch();
        var panel = root.AddBehaviour<BattlePanel>();

        var plate = UiKit.Panel(root, "StagePlate", TopCentre, new Vector2(0, 56), new Vector2(820, 150), Style.Panel with { Radius = 40 }, TopCentre);
        UiLook.Text(plate.Node, "Caption", "FINAL BOSS", TopCentre, new Vector2(0, 14), new Vector2(760, 40), Style.smallSize, Style.TextDim, TextAlignment.Center, true);
        var stage = Title(plate.Node, "Stage", "", TopCentre, new Vector2(0, 54), new Vector2(760, 80), Style.titleSize, Style.Accent);
        stage.BestFit = true;
        stage.MinSize = Style.headingSize;
        stage.MaxSize = Style.titleSize;
        panel.stageText = stage;

        var play = UiKit.Rect(root, "Play", BottomCentre, new Vector2(0, -120), new Vector2(560, 190), BottomCentre);
        var glow = Glow(play, "Highlight", Centre, Vector2.Zero, new Vector2(760, 380), Style.Accent.WithAlpha(0.8f));
        glow.Color = Style.Accent.WithAlpha(0);
        panel.playHighlight = glow;
        var button = UiLook.Button(play, "PlayButton", "BATTLE", Centre, Vector2.Zero, new Vector2(560, 190), Style.Gold, panel.OnPlayPressed, Style.titleSize + 12);
        button.Node.Pivot = Centre;
        panel.playButton = play;
        panel.playTutorialReference = TutorialReference.On(button);
        panel.leagueRewardPopup = PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup);
        EntryTemplates.Entries(root, panel);
        return root;
    }

    /// <summary>A panel whose screen opens in a later version: its title and a short line, nothing else.</summary>
    public static Func<Node> Coming(string title, string glyph) => () =>
    {
        var root = new Node(title + "Panel");
        root.Stretch();
        root.AddBehaviour<ComingPanel>();
        var card = UiKit.Panel(root, "Card", Centre, new Vector2(0, -40), new Vector2(760, 560), Style.Panel with { Radius = 44 }, Centre);
        Glow(card.Node, "Glow", TopCentre, new Vector2(0, 200), new Vector2(420, 420), Style.Accent.WithAlpha(0.25f));
        Image(card.Node, "Icon", TopCentre, new Vector2(0, 70), new Vector2(200, 200), Sprites.Glyph(glyph), Style.Accent, TopCentre).PreserveAspect = true;
        Title(card.Node, "Title", title, TopCentre, new Vector2(0, 300), new Vector2(700, 80));
        UiLook.Text(card.Node, "Text", "Coming soon", TopCentre, new Vector2(0, 400), new Vector2(700, 60), Style.headingSize, Style.TextDim, TextAlignment.Center, true);
        return root;
    };
}

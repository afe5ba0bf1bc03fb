/*
 * Builds the battle panel, with its stage plate, play button, side entries and corner buttons, and
 * a plain placeholder for screens that are not open yet. BattlePanel creates the behaviour first,
 * because the buttons bind to its methods and the parts are stored in its fields as they are made.
 * Coming builds nothing when called: it returns a builder that makes a new panel on each run.
 */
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
        // The stage name may shrink from title size to heading size to fit its 760 width.
        stage.MinSize = Style.headingSize;
        stage.MaxSize = Style.titleSize;
        panel.stageText = stage;

        var play = UiKit.Rect(root, "Play", BottomCentre, new Vector2(0, -120), new Vector2(560, 190), BottomCentre);
        var glow = Glow(play, "Highlight", Centre, Vector2.Zero, new Vector2(760, 380), Style.Accent.WithAlpha(0.8f));
        // The glow starts fully transparent, and the panel gets the image so it can bring the
        // highlight up. Being created before the button, it is drawn behind it.
        glow.Color = Style.Accent.WithAlpha(0);
        panel.playHighlight = glow;
        var button = UiLook.Button(play, "PlayButton", "BATTLE", Centre, Vector2.Zero, new Vector2(560, 190), Style.Gold, panel.OnPlayPressed, Style.titleSize + 12);
        button.Node.Pivot = Centre;
        // The field holds the parent node, so moving or hiding it takes the button and its glow
        // along.
        panel.playButton = play;
        panel.playTutorialReference = TutorialReference.On(button);
        panel.leagueRewardPopup = PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup);
        EntryTemplates.Entries(root, panel);

        // Beside the stage plate: the no-ads shortcut on the left, the settings on the right.
        var noAds = UiLook.RoundButton(root, "NoAds", "", TopLeft, new Vector2(18, 70), 104, Style["redTop"], Style.Text, panel.OnClickNoAd);
        UiLook.FillText(noAds.Node, "Ad", "AD", Style.headingSize, Style.Text).Bold = true;
        Image(noAds.Node, "Slash", Centre, Vector2.Zero, new Vector2(112, 12), Sprites.RoundedRect(6), Style.Text, Centre).Node.LocalRotation = -40;
        // Hidden from the start; the panel has to activate it through noAdsGo when the shortcut
        // applies.
        noAds.Node.SetActive(false);
        panel.noAdsGo = noAds.Node;
        // The template is made once and captured by the press handler, while the popup manager is
        // looked up at each press, so a press does nothing if there is no manager.
        var settings = PopupTemplate.Of<SettingsPopup>(GeneralPopupTemplates.Settings);
        UiLook.RoundButton(root, "Settings", "⚙", TopRight, new Vector2(-18, 70), 104, Style["panelTop"], Style.Text,
            () => PopupManager.Instance?.OpenPopup(settings));
        return root;
    }

    /// <summary>A panel whose screen opens in a later version: its title and a short line, nothing else.</summary>
    public static Func<Node> Coming(string title, string glyph) => () =>
    {
        // The title also names the node: "Shop" would give "ShopPanel".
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

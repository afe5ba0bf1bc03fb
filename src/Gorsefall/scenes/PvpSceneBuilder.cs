using System.Numerics;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The duel scene: the shared battle backdrop with the two heroes on the battle line and their two boards side by
/// side below, the duel's screen over it (the two plates, the versus header, the deck icons, no battle button,
/// progress strip or enemy bar), the duel result popup and the duel behind them.
/// </summary>
public static class PvpSceneBuilder
{
    public const string SceneName = "PvpScene";

    public static readonly Vector2 CameraPosition = new(0, -2f);

    /// <summary>The heroes' feet.</summary>
    public const float BattleLineY = -3f;

    /// <summary>Both boards are drawn at this scale so they fit side by side.</summary>
    public const float BoardScale = 0.6f;

    /// <summary>The centres of the user's (left) and the bot's (right) boards.</summary>
    public static readonly Vector2 Board1Centre = new(-2.68f, -6.05f), Board2Centre = new(2.68f, -6.05f);

    private static readonly Vector2 TopCentre = BattleSceneLayout.TopCentre, BottomCentre = BattleSceneLayout.BottomCentre;

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>The parts a test or the window run reaches after the build.</summary>
    public sealed record Parts(GameUIManagerPvp Hud, PvpSceneRun Run, CharacterHud Plate1, CharacterHud Plate2);

    public static Parts? Last { get; private set; }

    /// <summary>Cell (0, 0) of a board centred on <paramref name="centre"/>.</summary>
    public static Vector2 BoardOrigin(Vector2 centre) => centre - new Vector2(2, 2) * BoardGeometry.Size * BoardScale;

    public static void Build(Scene scene)
    {
        BattleSceneLayout.Prepare(CameraPosition);
        var world = BattleSceneLayout.Backdrop(BattleLineY);
        BattleSceneLayout.FighterShadow(world, "Hero1Shadow", GameManagerPvp.Player1Position.X, BattleLineY, 190);
        BattleSceneLayout.FighterShadow(world, "Hero2Shadow", GameManagerPvp.Player2Position.X, BattleLineY, 190);
        var board1 = new Node("Board1", world).AddBehaviour<BoardView>();
        var board2 = new Node("Board2", world).AddBehaviour<BoardView>();
        var hero1 = new Node("Hero1", world) { LocalPosition = GameManagerPvp.Player1Position }.AddBehaviour<HeroBodyView>();
        var hero2 = new Node("Hero2", world) { LocalPosition = GameManagerPvp.Player2Position }.AddBehaviour<HeroBodyView>();
        var cards = new Node("Cards", world).AddBehaviour<CardViewPool>();
        cards.CardScale = BoardScale;

        var (hud, root, _) = BattleSceneLayout.BattleCanvas<GameUIManagerPvp>();
        hud.IsDuel = () => true;
        hud.IsTutorialStage = () => false;
        BattleSceneLayout.TopBar(root, hud);
        hud.leagueEndgamePopup = PopupTemplate.Of<LeagueEndgamePopup>(LeagueTemplates.LeagueEndgamePopup);
        var versus = Versus(root);
        // The fighters' plates over their heads (the heroes stand at canvas y 1060).
        var plate1 = BattleHudTemplates.Plate(root, "Hero1Plate", new Vector2(315, 800), Palette.Leaf, true);
        var plate2 = BattleHudTemplates.Plate(root, "Hero2Plate", new Vector2(765, 800), Palette.Crimson, true);
        // The user's deck under the user's board, the bot's pile under the bot's.
        BattleSceneLayout.BottomRow(root, hud, new Vector2(-335, -88));
        hud.opponentSpawnRt = OpponentPile(hud.buttonsContainer!, new Vector2(335, -88));
        BattleSceneLayout.Overlays(root, hud);

        var run = PvpSceneRun.Wire(world, hud, (hero1, hero2), (board1, board2), (plate1, plate2), versus);
        Last = new Parts(hud, run, plate1, plate2);
    }

    /// <summary>The header naming both duellists and their leagues.</summary>
    private static (Label User, Label Opponent) Versus(Node root)
    {
        var style = UiLook.Style;
        var panel = UiLook.Panel(root, "Versus", TopCentre, new Vector2(0, 150), new Vector2(980, 170), style.Panel);
        var user = UiLook.Text(panel.Node, "User", "", UiLook.LeftMiddle, new Vector2(40, 0), new Vector2(380, 130), style.headingSize,
            Palette.Leaf.Shade(0.3f), TextAlignment.Left, true);
        var opponent = UiLook.Text(panel.Node, "Opponent", "", UiLook.RightMiddle, new Vector2(-40, 0), new Vector2(380, 130), style.headingSize,
            Palette.Crimson.Shade(0.3f), TextAlignment.Right, true);
        var vs = UiLook.Glyph(panel.Node, "Swords", "⚔", UiLook.Centre, Vector2.Zero, new Vector2(96, 96), style.Accent);
        vs.Node.Pivot = UiLook.Centre;
        return (user, opponent);
    }

    /// <summary>Where the bot's cards come from and go back to: a face-down pile.</summary>
    private static Node OpponentPile(Node parent, Vector2 position)
    {
        var root = UiKit.Rect(parent, "OpponentPile", BottomCentre, position, new Vector2(150, 160), UiLook.Centre);
        for (var i = 2; i >= 0; i--)
        {
            var card = UiKit.Rect(root, "Card" + i, UiLook.Centre, new Vector2(i * 8 - 8, -i * 6), new Vector2(104, 132), UiLook.Centre);
            card.LocalRotation = (1 - i) * 7;
            var img = card.AddBehaviour<Image>();
            img.Sprite = Sprites.Panel(18, Color.FromHex("#8C4A56"), Color.FromHex("#502430"), Color.FromHex("#2A1018"), 4);
            img.RaycastTarget = false;
        }
        var emblem = UiLook.Glyph(root, "Emblem", "☠", UiLook.Centre, new Vector2(0, -10), new Vector2(56, 56), Palette.Parchment.WithAlpha(0.7f));
        emblem.Node.Pivot = UiLook.Centre;
        return root;
    }
}

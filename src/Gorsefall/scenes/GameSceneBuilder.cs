using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The battle scene: the world (sky, battle line, the 5 × 5 board, the hero and the enemy), the battle screen
/// over it, the battle popups and the single-player run behind them.
/// </summary>
public static class GameSceneBuilder
{
    public const string SceneName = "GameScene";

    /// <summary>The camera sits below the battle line so the board fits under the fighters.</summary>
    public static readonly Vector2 CameraPosition = new(0, -1.2f);

    /// <summary>Centre of cell (0, 0): the board centred across the screen, under the battle line.</summary>
    public static readonly Vector2 BoardOrigin = new(-2f * BoardGeometry.Size, -7.19f);

    public const string PopupLayer = BattleSceneLayout.PopupLayer, LiftedCardLayer = BattleSceneLayout.LiftedCardLayer;

    /// <summary>The fighters' feet.</summary>
    public const float BattleLineY = 0.7f;

    private static readonly Vector2 TopCentre = BattleSceneLayout.TopCentre, TopRight = BattleSceneLayout.TopRight;

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>The parts a test or the window run reaches after the build.</summary>
    public sealed record Parts(GameUIManagerSingle Hud, BattleButton BattleButton, ProgressBar Strip, DeckIcon Deck, GameSpeedUI Speed,
        GameSceneRun Run, CanvasGroup MainCanvas);

    public static Parts? Last { get; private set; }

    /// <summary>A host that ends takes its scene with it: the parts of its last build are not the next host's.</summary>
    internal static void Forget() => Last = null;

    public static void Build(Scene scene)
    {
        BattleSceneLayout.Prepare(CameraPosition);
        var world = BuildWorld(out var heroBody, out var enemyBody, out var board);
        var (hud, hudNode, mainCg) = BattleSceneLayout.BattleCanvas<GameUIManagerSingle>();
        var parts = BuildHud(hudNode, hud, mainCg);

        var overlay = TutorialOverlayTemplate.Build(mainCg);
        BattleSceneLayout.SetLayer(overlay, PopupLayer);

        var run = GameSceneRun.Wire(world, hud, parts.BattleButton, parts.Strip, parts.Speed, heroBody, enemyBody, board,
            overlay.GetBehaviour<GameTutorialManager>()!);
        Last = parts with { Run = run };
    }

    // ---- world ----

    private static Node BuildWorld(out HeroBodyView hero, out EnemyBodyView enemy, out BoardView boardView)
    {
        // Sky, far hills and the battle line at the fighters' feet (world y 0.67).
        var world = BattleSceneLayout.Backdrop(BattleLineY);
        BattleSceneLayout.FighterShadow(world, "HeroShadow", GameManagerSingle.HeroSpawnPosition.X, BattleLineY, 190);
        BattleSceneLayout.FighterShadow(world, "EnemyShadow", EnemyManager.EnemyPosition.X, BattleLineY, 210);

        boardView = new Node("Board", world).AddBehaviour<BoardView>();
        var heroNode = new Node("Hero", world) { LocalPosition = GameManagerSingle.HeroSpawnPosition };
        hero = heroNode.AddBehaviour<HeroBodyView>();
        var enemyNode = new Node("Enemy", world) { LocalPosition = EnemyManager.EnemyPosition };
        enemy = enemyNode.AddBehaviour<EnemyBodyView>();
        new Node("Cards", world).AddBehaviour<CardViewPool>();
        return world;
    }

    // ---- battle screen ----

    private static Parts BuildHud(Node root, GameUIManagerSingle hud, CanvasGroup mainCg)
    {
        BattleSceneLayout.TopBar(root, hud);
        hud.relicDraftPopup = PopupTemplate.Of<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        hud.relicGainedPopup = PopupTemplate.Of<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        hud.gameOverPopup = PopupTemplate.Of<GameOverPopup>(RunEndTemplates.GameOverPopup);
        hud.revivePopup = PopupTemplate.Of<RevivePopup>(RunEndTemplates.RevivePopup);

        // Game speed at the top right, across from the settings.
        var speed = BattleHudTemplates.SpeedControl(root, TopRight, new Vector2(-26, 30));
        hud.speedGo = speed.Node;

        var strip = BattleHudTemplates.ProgressStrip(root, new Vector2(0, 150));
        hud.relicsParent = RelicTemplates.RelicStrip(root, TopCentre, new Vector2(0, 364));

        // The fighters' plates over their heads (hero and enemy stand at canvas y 773).
        var heroPlate = BattleHudTemplates.Plate(root, "HeroPlate", new Vector2(315, 520), Palette.Leaf, true);
        var enemyPlate = BattleHudTemplates.Plate(root, "EnemyPlate", new Vector2(765, 520), Palette.Crimson, false);
        enemyPlate.Node.SetActive(false);

        var deck = BattleSceneLayout.BottomRow(root, hud, BattleSceneLayout.DeckIconPosition);
        var battleButton = BattleHudTemplates.BattleButton(hud.buttonsContainer!, new Vector2(0, -130), out _);
        hud.battleButton = battleButton;
        BattleSceneLayout.Overlays(root, hud);
        // The HUD's panels change only when their numbers or the run move on: each is shown from a texture while it holds.
        BattleSceneLayout.HoldStill(strip.Node.Parent!, hud.buttonsContainer!, hud.settingsButton!, speed.Node, heroPlate.Node, enemyPlate.Node, hud.relicsParent!.Node);

        Plates = (heroPlate, enemyPlate);
        return new Parts(hud, battleButton, strip, deck, speed, null!, mainCg);
    }

    /// <summary>The fighters' plates of the last build, bound to the bodies by the run wiring.</summary>
    internal static (CharacterHud Hero, CharacterHud Enemy) Plates;
}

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

    public const string PopupLayer = "Popups", LiftedCardLayer = UnitVisual.LiftedCanvasLayer;

    private static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), BottomCentre = new(0.5f, 1), TopRight = new(1, 0);

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>The parts a test or the window run reaches after the build.</summary>
    public sealed record Parts(GameUIManagerSingle Hud, BattleButton BattleButton, ProgressBar Strip, DeckIcon Deck, GameSpeedUI Speed,
        GameSceneRun Run, CanvasGroup MainCanvas);

    public static Parts? Last { get; private set; }

    /// <summary>A host that ends takes its scene with it: the parts of its last build are not the next host's.</summary>
    internal static void Forget() => Last = null;

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        EnsureLayers();
        Camera.Main.Position = CameraPosition;
        // The sky and the ground cover the whole viewport: nothing is filled under them.
        Camera.Main.Background = Color.FromHex("#1B1424").WithAlpha(0);

        var ui = UIRoot.Build();
        SetLayer(ui.PopupCanvas, PopupLayer);
        SetLayer(ui.ToastCanvas, PopupLayer);

        var world = BuildWorld(out var heroBody, out var enemyBody, out var board);
        var canvasNode = new Node("BattleCanvas");
        var canvas = canvasNode.AddBehaviour<Canvas>();
        canvas.SortOrder = -100;
        // No aspect matching here: the battle's HUD lines up with the world (health bars over the fighters, cards
        // flying to the deck icon), so it keeps the world camera's letterbox.
        var mainCg = canvasNode.AddBehaviour<CanvasGroup>();
        var hudNode = new Node("Hud", canvasNode);
        hudNode.Stretch();
        var hud = hudNode.AddBehaviour<GameUIManagerSingle>();
        var parts = BuildHud(hudNode, hud, mainCg);

        var overlay = TutorialOverlayTemplate.Build(mainCg);
        SetLayer(overlay, PopupLayer);

        var run = GameSceneRun.Wire(world, hud, parts.BattleButton, parts.Strip, parts.Speed, heroBody, enemyBody, board,
            overlay.GetBehaviour<GameTutorialManager>()!);
        Last = parts with { Run = run };
    }

    private static void EnsureLayers()
    {
        // Both go under the loading screen's layer, so a scene fade covers popups and lifted cards too.
        var layers = Canvas.SortingLayers;
        foreach (var layer in new[] { PopupLayer, LiftedCardLayer })
        {
            if (layers.Contains(layer)) continue;
            var loading = layers.IndexOf(StartupWiring.OverlayLayer);
            if (loading < 0) layers.Add(layer);
            else layers.Insert(loading, layer);
        }
    }

    private static void SetLayer(Node node, string layer)
    {
        if (node.GetBehaviour<Canvas>() is { } c) c.SortingLayer = layer;
    }

    // ---- world ----

    private static Node BuildWorld(out HeroBodyView hero, out EnemyBodyView enemy, out BoardView boardView)
    {
        var world = new Node("World");
        // Sky, far hills and the battle line at the fighters' feet (world y 0.67).
        Shape(world, "Sky", new Vector2(0, 5.2f), new Vector2(1200, 1100), Sprites.Gradient(Color.FromHex("#3B2B52"), Color.FromHex("#7A4A5E")), Color.White);
        Shape(world, "Glow", new Vector2(0, 2.4f), new Vector2(1300, 520), Sprites.Shadow(160, 140), Palette.Ember.WithAlpha(0.22f));
        Shape(world, "Moon", new Vector2(3.2f, 6.6f), new Vector2(120, 120), Sprites.Circle(), Palette.Parchment.WithAlpha(0.9f));
        var random = new Random(11);
        for (int i = 0; i < 16; i++)
        {
            var at = new Vector2(-5.2f + 10.4f * (float)random.NextDouble(), 4.2f + 4.2f * (float)random.NextDouble());
            float size = 5 + 7 * (float)random.NextDouble();
            Shape(world, "Star" + i, at, new Vector2(size, size), Sprites.Circle(), Palette.Parchment.WithAlpha(0.3f + 0.4f * (float)random.NextDouble()));
        }
        Shape(world, "HillFar", new Vector2(-3.8f, -2.2f), new Vector2(900, 900), Sprites.Circle(), Color.FromHex("#3A2740"));
        Shape(world, "HillFar2", new Vector2(4.0f, -2.8f), new Vector2(1000, 1000), Sprites.Circle(), Color.FromHex("#33223A"));
        Shape(world, "Ground", new Vector2(0, -5.6f), new Vector2(1200, 1280), Sprites.Gradient(Color.FromHex("#3A2A2E"), Color.FromHex("#1B1218")), Color.White);
        Shape(world, "GroundLip", new Vector2(0, 0.7f), new Vector2(1200, 26), Sprites.RoundedRect(12), Color.FromHex("#5A4030"));
        Shape(world, "HeroShadow", new Vector2(GameManagerSingle.HeroSpawnPosition.X, 0.7f), new Vector2(190, 36), Sprites.Circle(), new Color(0, 0, 0, 0.35f));
        Shape(world, "EnemyShadow", new Vector2(EnemyManager.EnemyPosition.X, 0.7f), new Vector2(210, 40), Sprites.Circle(), new Color(0, 0, 0, 0.35f));

        boardView = new Node("Board", world).AddBehaviour<BoardView>();
        var heroNode = new Node("Hero", world) { LocalPosition = GameManagerSingle.HeroSpawnPosition };
        hero = heroNode.AddBehaviour<HeroBodyView>();
        var enemyNode = new Node("Enemy", world) { LocalPosition = EnemyManager.EnemyPosition };
        enemy = enemyNode.AddBehaviour<EnemyBodyView>();
        new Node("Cards", world).AddBehaviour<CardViewPool>();
        return world;
    }

    private static Image Shape(Node parent, string name, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var n = new Node(name, parent) { LocalPosition = position, SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    // ---- battle screen ----

    private static Parts BuildHud(Node root, GameUIManagerSingle hud, CanvasGroup mainCg)
    {
        var style = UiLook.Style;
        hud.draftPopup = PopupTemplate.Of<DraftPopup>(DraftTemplates.DraftPopup);
        hud.relicDraftPopup = PopupTemplate.Of<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        hud.relicGainedPopup = PopupTemplate.Of<RelicGainedPopup>(RelicTemplates.RelicGainedPopup);
        hud.gameOverPopup = PopupTemplate.Of<GameOverPopup>(RunEndTemplates.GameOverPopup);
        hud.revivePopup = PopupTemplate.Of<RevivePopup>(RunEndTemplates.RevivePopup);

        // Top bar: settings on the left, game speed on the right.
        var settings = UiLook.RoundButton(root, "Settings", "⚙", TopLeft, new Vector2(26, 26), 104, style["panelTop"], Palette.Parchment);
        var quitTemplate = PopupTemplate.Of<QuitPopup>(RunEndTemplates.QuitPopup);
        var settingsTemplate = PopupTemplate.Of<SettingsPopupIngame>(() => SettingsWithQuit(quitTemplate));
        settings.onClick.AddListener(() => PopupManager.Instance?.OpenPopup(settingsTemplate));
        hud.settingsButton = settings.Node;
        var speed = BattleHudTemplates.SpeedControl(root, TopRight, new Vector2(-26, 30));
        hud.speedGo = speed.Node;

        var strip = BattleHudTemplates.ProgressStrip(root, new Vector2(0, 150));
        hud.relicsParent = RelicTemplates.RelicStrip(root, TopCentre, new Vector2(0, 364));

        // The fighters' plates over their heads (hero and enemy stand at canvas y 773).
        var heroPlate = BattleHudTemplates.Plate(root, "HeroPlate", new Vector2(315, 520), Palette.Leaf, true);
        var enemyPlate = BattleHudTemplates.Plate(root, "EnemyPlate", new Vector2(765, 520), Palette.Crimson, false);
        enemyPlate.Node.SetActive(false);

        var buttons = UiKit.Rect(root, "Buttons", BottomCentre, Vector2.Zero, new Vector2(1080, 260), BottomCentre);
        hud.buttonsContainer = buttons;
        var battleButton = BattleHudTemplates.BattleButton(buttons, new Vector2(0, -130), out _);
        hud.battleButton = battleButton;
        var deck = BattleHudTemplates.DeckIcon(buttons, new Vector2(335, -88));
        hud.deckIcon = deck;
        var deckPopup = PopupTemplate.Of<DeckPopup>(DeckPopupTemplate.Build);
        deck.button!.onClick.AddListener(() => PopupManager.Instance?.OpenPopup(deckPopup));

        var fct = UiKit.Fill(root, "CombatTexts");
        hud.fctParent = fct;
        hud.fctTemplate = BattleHudTemplates.FloatingTextTemplate;
        var toasts = UiKit.Rect(root, "CardToasts", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 0));
        hud.cardToastContainer = toasts;
        hud.unitInfoBaseTemplate = () => WidgetTemplates.CardToastRow(620);
        hud.ingameNotification = BattleHudTemplates.Banner(root);

        Plates = (heroPlate, enemyPlate);
        return new Parts(hud, battleButton, strip, deck, speed, null!, mainCg);
    }

    /// <summary>The battle's settings popup, grown by a row for the control that leaves the battle through the quit popup.</summary>
    private static Node SettingsWithQuit(PopupTemplate quitTemplate)
    {
        const float extra = 150;
        var root = GeneralPopupTemplates.SettingsIngame();
        var content = root.Find("Content")!;
        var panel = content.Find("Panel")!;
        content.SizeDelta += new Vector2(0, extra);
        panel.SizeDelta += new Vector2(0, extra);
        var style = UiLook.Style;
        UiLook.Button(panel.Find("Body")!, "Quit", "Leave Battle", BottomCentre, new Vector2(0, -60), new Vector2(820, 116), style.Red,
            () => PopupManager.Instance?.OpenPopup(quitTemplate), style.bodySize + 6);
        return root;
    }

    /// <summary>The fighters' plates of the last build, bound to the bodies by the run wiring.</summary>
    internal static (CharacterHud Hero, CharacterHud Enemy) Plates;
}

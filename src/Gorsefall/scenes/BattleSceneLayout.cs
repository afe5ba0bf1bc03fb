using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The layout both battle scenes share: the sorting layers and popup canvases, the night sky and the ground up
/// to the battle line, the battle canvas with its HUD root, the top bar (settings and the way out through the quit
/// popup), the bottom row with the deck icon, and the combat numbers, card toasts and banner.
/// </summary>
public static class BattleSceneLayout
{
    public const string PopupLayer = "Popups", LiftedCardLayer = UnitVisual.LiftedCanvasLayer;

    public static readonly Vector2 TopLeft = Vector2.Zero, TopCentre = new(0.5f, 0), BottomCentre = new(0.5f, 1), TopRight = new(1, 0);

    /// <summary>Where the deck icon sits in the bottom row in the single run (x from the screen's centre).</summary>
    public static readonly Vector2 DeckIconPosition = new(335, -88);

    /// <summary>The services, the layers and the popup canvases; the camera placed for the scene.</summary>
    public static void Prepare(Vector2 cameraPosition)
    {
        AppServices.Ensure();
        EnsureLayers();
        Camera.Main.Position = cameraPosition;
        // The sky and the ground cover the whole viewport: nothing is filled under them.
        Camera.Main.Background = Color.FromHex("#1B1424").WithAlpha(0);
        var ui = UIRoot.Build();
        SetLayer(ui.PopupCanvas, PopupLayer);
        SetLayer(ui.ToastCanvas, PopupLayer);
    }

    private static void EnsureLayers()
    {
        // Both go under the loading screen's layer, so a scene fade covers popups and lifted cards too.
        var layers = Gorsefall.Engine.UI.Canvas.SortingLayers;
        foreach (var layer in new[] { PopupLayer, LiftedCardLayer })
        {
            if (layers.Contains(layer)) continue;
            var loading = layers.IndexOf(StartupWiring.OverlayLayer);
            if (loading < 0) layers.Add(layer);
            else layers.Insert(loading, layer);
        }
    }

    public static void SetLayer(Node node, string layer)
    {
        if (node.GetBehaviour<Gorsefall.Engine.UI.Canvas>() is { } c) c.SortingLayer = layer;
    }

    /// <summary>The sky, its glow, moon and stars, the far hills and the ground whose lip is the battle line at <paramref name="lineY"/>.</summary>
    public static Node Backdrop(float lineY)
    {
        var world = new Node("World");
        // It never moves: shown from a texture painted once, not as its many overlapping layers each frame.
        var backdrop = new Node("Backdrop", world);
        backdrop.AddBehaviour<CachedLayer>();
        // Authored for a battle line at 0.7; a lower line stretches the sky up to the top of the screen.
        var d = lineY - 0.7f;
        var stretch = Math.Max(0, -d) * 200;
        Shape(backdrop, "Sky", new Vector2(0, 5.2f + d / 2), new Vector2(1200, 1100 + stretch), Sprites.Gradient(Color.FromHex("#3B2B52"), Color.FromHex("#7A4A5E")), Color.White);
        Shape(backdrop, "Glow", new Vector2(0, 2.4f + d), new Vector2(1300, 520), Sprites.Shadow(160, 140), Palette.Ember.WithAlpha(0.22f));
        Shape(backdrop, "Moon", new Vector2(3.2f, 6.6f), new Vector2(120, 120), Sprites.Circle(), Palette.Parchment.WithAlpha(0.9f));
        var random = new Random(11);
        for (int i = 0; i < 16; i++)
        {
            var at = new Vector2(-5.2f + 10.4f * (float)random.NextDouble(), 4.2f + 4.2f * (float)random.NextDouble());
            float size = 5 + 7 * (float)random.NextDouble();
            Shape(backdrop, "Star" + i, at, new Vector2(size, size), Sprites.Circle(), Palette.Parchment.WithAlpha(0.3f + 0.4f * (float)random.NextDouble()));
        }
        Shape(backdrop, "HillFar", new Vector2(-3.8f, -2.2f + d), new Vector2(900, 900), Sprites.Circle(), Color.FromHex("#3A2740"));
        Shape(backdrop, "HillFar2", new Vector2(4.0f, -2.8f + d), new Vector2(1000, 1000), Sprites.Circle(), Color.FromHex("#33223A"));
        Shape(backdrop, "Ground", new Vector2(0, -5.6f + d), new Vector2(1200, 1280), Sprites.Gradient(Color.FromHex("#3A2A2E"), Color.FromHex("#1B1218")), Color.White);
        Shape(backdrop, "GroundLip", new Vector2(0, lineY), new Vector2(1200, 26), Sprites.RoundedRect(12), Color.FromHex("#5A4030"));
        return world;
    }

    /// <summary>Marks parts that seldom change to be shown from a texture while they draw the same (see <see cref="CachedLayer"/>).</summary>
    public static void HoldStill(params Node[] parts)
    {
        foreach (var part in parts)
            if (part.GetBehaviour<CachedLayer>() == null) part.AddBehaviour<CachedLayer>();
    }

    /// <summary>A fighter's shadow on the battle line; it stays where it is, so it goes with the backdrop.</summary>
    public static void FighterShadow(Node world, string name, float x, float lineY, float width) =>
        Shape(world.Find("Backdrop") ?? world, name, new Vector2(x, lineY), new Vector2(width, width * 0.19f), Sprites.Circle(), new Color(0, 0, 0, 0.35f));

    public static Image Shape(Node parent, string name, Vector2 position, Vector2 size, Sprite sprite, Color color)
    {
        var n = new Node(name, parent) { LocalPosition = position, SizeDelta = size };
        var img = n.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The battle canvas under the popups, and its HUD root carrying the scene's screen manager.</summary>
    public static (T Hud, Node Root, CanvasGroup MainCg) BattleCanvas<T>() where T : GameUIManager, new()
    {
        var canvasNode = new Node("BattleCanvas");
        var canvas = canvasNode.AddBehaviour<Gorsefall.Engine.UI.Canvas>();
        canvas.SortOrder = -100;
        // No aspect matching here: the battle's HUD lines up with the world (health bars over the fighters, cards
        // flying to the deck icon), so it keeps the world camera's letterbox.
        var mainCg = canvasNode.AddBehaviour<CanvasGroup>();
        var hudNode = new Node("Hud", canvasNode);
        hudNode.Stretch();
        return (hudNode.AddBehaviour<T>(), hudNode, mainCg);
    }

    /// <summary>The draft popup and the settings button at the top left, whose popup leaves the battle through the quit popup.</summary>
    public static void TopBar(Node root, GameUIManager hud)
    {
        var style = UiLook.Style;
        hud.draftPopup = PopupTemplate.Of<DraftPopup>(DraftTemplates.DraftPopup);
        // A pause mark, since the popup pauses the battle; the gear is the speed control's spinning icon.
        var settings = UiLook.RoundButton(root, "Settings", "‖", TopLeft, new Vector2(26, 26), 104, style["panelTop"], Palette.Parchment);
        var quitTemplate = PopupTemplate.Of<QuitPopup>(RunEndTemplates.QuitPopup);
        var settingsTemplate = PopupTemplate.Of<SettingsPopupIngame>(() => SettingsWithQuit(quitTemplate));
        settings.onClick.AddListener(() => PopupManager.Instance?.OpenPopup(settingsTemplate));
        hud.settingsButton = settings.Node;
    }

    /// <summary>The bottom row and the deck icon in it, whose press shows the deck.</summary>
    public static DeckIcon BottomRow(Node root, GameUIManager hud, Vector2 deckPosition)
    {
        var buttons = UiKit.Rect(root, "Buttons", BottomCentre, Vector2.Zero, new Vector2(1080, 260), BottomCentre);
        hud.buttonsContainer = buttons;
        hud.deckIconHome = deckPosition;
        var deck = BattleHudTemplates.DeckIcon(buttons, deckPosition);
        hud.deckIcon = deck;
        var deckPopup = PopupTemplate.Of<DeckPopup>(DeckPopupTemplate.Build);
        deck.button!.onClick.AddListener(() => PopupManager.Instance?.OpenPopup(deckPopup));
        return deck;
    }

    /// <summary>The layers over the battle: rising combat numbers, card toasts and the banner.</summary>
    public static void Overlays(Node root, GameUIManager hud)
    {
        hud.fctParent = UiKit.Fill(root, "CombatTexts");
        hud.fctTemplate = BattleHudTemplates.FloatingTextTemplate;
        hud.cardToastContainer = UiKit.Rect(root, "CardToasts", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 0));
        hud.unitInfoBaseTemplate = () => WidgetTemplates.CardToastRow(620);
        hud.ingameNotification = BattleHudTemplates.Banner(root);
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
}

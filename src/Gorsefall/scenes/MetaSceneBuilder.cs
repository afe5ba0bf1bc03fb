/*
 * Assembles the menu as a node tree and wires its managers to the nodes and popup templates they
 * use. Register gives Build to the SceneManager under the scene's name. Build sets up services,
 * camera and UI root, then makes three canvases, for the menu, the flying particles and the
 * purchase overlay, and finally stores the main parts in Last. Within a canvas, creation order is
 * also drawing order, so moving a step can change what covers what.
 */
using System.Numerics;
using CustomUtility;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.UI;
using Savables;
using UI;
using UI.Meta;
using static UI.Meta.MenuLook;

namespace Gorsefall.Scenes;

/// <summary>
/// The menu scene: the backdrop with the stage's boss standing in it, the top bar with power and currency
/// counters, the panel area, the navigation bar, the flow layer the particles fly in, the popups and the purchase overlay.
/// </summary>
public static class MetaSceneBuilder
{
    public const string SceneName = "MetaScene";
    /// <summary>
    /// The purchase overlay sorts above the particles, and the particles above the menu.
    /// </summary>
    public const int MainSortOrder = 0, FlowSortOrder = 150, ProcessingSortOrder = 180;

    public static void Register() => SceneManager.Register(SceneName, Build);

    /// <summary>The parts a test or the bench reaches after the build.</summary>
    public sealed record Parts(MetaUIManager Meta, NavBar NavBar, FlowManager Flow, ProcessingPopup Processing,
        CurrencyItem Gold, CurrencyItem Gem, Node PanelParent, Node StartPoint, MenuQueueManager Queue, MetaTutorialManager Tutorial);

    /// <summary>
    /// Null until a first Build completes; set as its last step, so a build that throws leaves the
    /// earlier value in place.
    /// </summary>
    public static Parts? Last { get; private set; }

    /// <summary>The panels by navigation index.</summary>
    public static Func<Node>[] PanelTemplates() =>
    [
        ShopTemplates.ShopPanel,
        HeroTemplates.HeroPanel,
        UI.Meta.PanelTemplates.BattlePanel,
        ChampionTemplates.ChampionsPanel,
        TalentTemplates.TalentsPanel,
    ];

    public static void Build(Scene scene)
    {
        AppServices.Ensure();
        Camera.Main.Position = Vector2.Zero;
        Camera.Main.Background = Palette.Night;
        // Card texts in the menus describe themselves for the hero of an open hero popup.
        ModelBridge.MenuHeroSource = () => PopupManager.Instance?.GetPopup<HeroPopup>()?.GetHeroId();

        var ui = UIRoot.Build();
        HeroTemplates.Register();
        OfferTemplates.Register();
        ui.Input.championInfoPopup = ChampionTemplates.ChampionInfoPopup;

        var canvasNode = new Node("MainCanvas");
        canvasNode.AddBehaviour<Canvas>().SortOrder = MainSortOrder;
        canvasNode.AddBehaviour<CustomCanvasScaler>();
        canvasNode.AddBehaviour<MainCanvas>();
        Backdrop(canvasNode);

        // Has no size: it marks the point where the boss stands, and MetaUIManager receives it
        // below as renderTransform.
        var render = UiKit.Rect(canvasNode, "Render", TopCentre, new Vector2(0, 1130), Vector2.Zero, Centre);
        // Glow and shadow are created after Render, then moved to its index, which pushes Render
        // up by one each time. With Render at 1, the glow takes 1, then the shadow takes 2, and
        // Render ends at 3, in front of both.
        Glow(canvasNode, "BossGlow", TopCentre, new Vector2(0, 1000), new Vector2(900, 700), Style.Accent.WithAlpha(0.14f)).Node.SetSiblingIndex(render.GetSiblingIndex());
        Image(canvasNode, "BossShadow", TopCentre, new Vector2(0, 1134), new Vector2(420, 70), Sprites.Circle(), new Color(0, 0, 0, 0.4f), Centre)
            .Node.SetSiblingIndex(render.GetSiblingIndex());

        // Inset by the heights of the two bars so panels stay between them; made before the bars,
        // which therefore draw over it.
        var panelParent = UiKit.Fill(canvasNode, "Panels", 0, ShellTemplates.TopBarHeight, 0, ShellTemplates.NavBarHeight);
        var (ap, gold, gem) = ShellTemplates.TopBar(canvasNode);
        // The bar gets functions that make panels, not finished panels. Their array order is the
        // navigation index, so the battle panel is 2.
        var nav = ShellTemplates.NavBar(canvasNode, panelParent, PanelTemplates());

        var meta = canvasNode.AddBehaviour<MetaUIManager>();
        meta.apTmp = ap;
        meta.renderTransform = render;
        meta.rewardsPopup = PopupTemplate.Of<RewardsPopup>(ShellTemplates.RewardsPopup);
        meta.heroUnlockPopup = PopupTemplate.Of<HeroUnlockPopup>(LevelPopupTemplates.HeroUnlockPopup);
        // Each chest type gets its own template under its own key; a new type that needs a popup
        // must be added to this list.
        foreach (var chestType in new[] { Meta.Chests.ChestType.Silver, Meta.Chests.ChestType.Gold, Meta.Chests.ChestType.SGrade })
            meta.chestPopups[chestType] = PopupTemplate.Of<ChestPopup>(ShopTemplates.ChestPopup(chestType));

        var flowCanvas = new Node("FlowCanvas");
        flowCanvas.AddBehaviour<Canvas>().SortOrder = FlowSortOrder;
        flowCanvas.AddBehaviour<CustomCanvasScaler>();
        // The point the flow starts from, shared by the manager and the burst, which is made its
        // child so that both stay together.
        var start = UiKit.Rect(flowCanvas, "FlowStart", Centre, new Vector2(0, 60), new Vector2(10, 10), Centre);
        var clones = UiKit.Fill(flowCanvas, "Particles");
        var flow = flowCanvas.AddBehaviour<FlowManager>();
        flow.cloneParent = clones;
        flow.startTransform = start;
        flow.particleSystems = [Burst(start)];

        var processingCanvas = new Node("ProcessingCanvas");
        processingCanvas.AddBehaviour<Canvas>().SortOrder = ProcessingSortOrder;
        processingCanvas.AddBehaviour<CustomCanvasScaler>();
        var processing = ShellTemplates.Processing(processingCanvas);
        // The input side was created with the UI root, but can only be given the overlay now that
        // it exists.
        ui.Input.processingPopup = processing;

        var queue = canvasNode.AddBehaviour<MenuQueueManager>();
        queue.leagueRewardPopup = PopupTemplate.Of<LeagueRewardPopup>(LeagueResultTemplates.LeagueRewardPopup);
        queue.unlockablePopup = PopupTemplate.Of<UnlockablePopup>(QueueTemplates.UnlockablePopup);
        queue.continuePopup = PopupTemplate.Of<ContinuePopup>(RunEndTemplates.ContinuePopup);
        queue.rateUsPopup = PopupTemplate.Of<RateUsPopup>(GeneralPopupTemplates.RateUs);
        var tutorial = MetaTutorialTemplates.Build();

        Last = new Parts(meta, nav, flow, processing, gold, gem, panelParent, start, queue, tutorial);
    }

    /// <summary>
    /// Paints from far to near: sky, moon, stars, hills, ground. Build calls this before adding
    /// anything else to the canvas, which keeps the scenery behind the menu.
    /// </summary>
    private static void Backdrop(Node canvas)
    {
        var bg = UiKit.Fill(canvas, "Backdrop").AddBehaviour<Image>();
        bg.Sprite = Sprites.Gradient(Color.FromHex("#3B2B52"), Palette.Night);
        // The image fills the canvas, so it must not catch pointer input.
        bg.RaycastTarget = false;
        Glow(canvas, "Moon", TopRight, new Vector2(-200, 380), new Vector2(360, 360), Palette.Parchment.WithAlpha(0.22f));
        Image(canvas, "MoonDisc", TopRight, new Vector2(-200, 380), new Vector2(120, 120), Sprites.Circle(), Palette.Parchment.WithAlpha(0.85f), Centre);
        // The fixed seed gives the same sky on each build. Each star draws size, x, y and alpha in
        // that order, so an extra draw in the loop would rearrange the stars.
        var random = new Random(17);
        for (var i = 0; i < 18; i++)
        {
            // Sizes run from 5 to just under 12; below, x spans 40 to 1040, y 200 to 760 and alpha
            // 0.25 to 0.65.
            var size = 5 + 7 * (float)random.NextDouble();
            Image(canvas, "Star" + i, TopLeft, new Vector2(40 + 1000 * (float)random.NextDouble(), 200 + 560 * (float)random.NextDouble()),
                new Vector2(size, size), Sprites.Circle(), Palette.Parchment.WithAlpha(0.25f + 0.4f * (float)random.NextDouble()), Centre);
        }
        // The hills are circles stretched into ellipses and placed by their centres: this one tops
        // out at 1420 - 450 = 970, the next at 1000. The ground, drawn later, covers their lower
        // parts.
        Image(canvas, "HillFar", TopLeft, new Vector2(160, 1420), new Vector2(1100, 900), Sprites.Circle(), Color.FromHex("#3A2740"), Centre);
        Image(canvas, "HillFar2", TopLeft, new Vector2(980, 1500), new Vector2(1200, 1000), Sprites.Circle(), Color.FromHex("#33223A"), Centre);
        var ground = UiKit.Rect(canvas, "Ground", BottomCentre, Vector2.Zero, new Vector2(1080, 800), BottomCentre).AddBehaviour<Image>();
        ground.Sprite = Sprites.Gradient(Color.FromHex("#3A2A2E"), Color.FromHex("#1B1218"));
        ground.RaycastTarget = false;
        // With its pivot at the bottom, the lip spans 776 to 800 above the canvas edge, flush with
        // the top of the 800-high ground.
        Image(canvas, "GroundLip", BottomCentre, new Vector2(0, -776), new Vector2(1080, 24), Sprites.RoundedRect(12), Color.FromHex("#5A4030"), BottomCentre);
    }

    private static Gorsefall.Engine.Animation.ParticleBurst Burst(Node at)
    {
        var burst = new Node("Burst", at).AddBehaviour<Gorsefall.Engine.Animation.ParticleBurst>();
        burst.Count = 18;
        burst.Speed = new Vector2(260, 620);
        burst.Gravity = 500;
        burst.StartSize = new Vector2(14, 26);
        burst.StartColor = Palette.Gold;
        // The same ember at zero alpha, so particles fade out while they change from gold.
        burst.EndColor = Palette.Ember.WithAlpha(0);
        burst.Lifetime = new Vector2(0.35f, 0.7f);
        // Keeps the burst running at normal speed when game time is slowed or stopped.
        burst.UnscaledTime = true;
        return burst;
    }
}

/*
 * Shows the battle popups one after another over a mock battle in a real window, saves a picture
 * of each and checks the drawn pixels. Build creates the scene and returns a Sample, through which
 * the single test reaches the hero, host and popup manager. For each popup the test opens it,
 * calls Shot to run frames and capture, then Clear to close it. Relics, deck and host values carry
 * over from one popup to the next, so moving a section can change later pictures. Dispose resets
 * the statics that the scene and the test set.
 */
using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using Gorsefall.Tests.Battle.Run.Fakes;
using Gorsefall.Tests.Scenes;
using Meta;
using ObserverSystem;
using Savables;
using Tutorial;
using UI;
using Color = Gorsefall.Engine.Graphics.Color;

namespace Gorsefall.Tests.Interface.Battle.Popups;

/// <summary>Opens each battle popup over a sample battle screen in the real window and saves artifacts/popup-*.png.</summary>
public sealed class PopupWindowTests : IDisposable
{
    private const string SceneName = "PopupSample";

    /// <summary>
    /// These values are static and would otherwise reach the next test, as would tweens still
    /// running when the window closes.
    /// </summary>
    public void Dispose()
    {
        BattlePopups.Host = null;
        GameManager.Instance = null;
        SpeedOffers.Current = null;
        EventEncounterPopup.Pictures = () => EventPicture.LoadAll();
        Tweens.KillAll();
    }


    /// <summary>
    /// Holds what both the scene builder and the test need. The fields are null until Build has
    /// run, so the test must load the scene before touching them.
    /// </summary>
    private sealed class Sample
    {
        public FakePopupHost Host = null!;
        public Deck Deck = null!;
        public Drafter Drafter = null!;
        public FakePlayer Hero = null!;
        public PopupManager Popups = null!;
        public GameTutorialManager Tutorial = null!;
        public List<UnitSetting> Cards = null!;
    }

    private static Sample Build()
    {
        var s = new Sample();
        new Node("Bus").AddBehaviour<ObserverService>();
        SaveLoadManager.LoadSavable<SettingsData>(true);
        SaveLoadManager.LoadSavable<UserData>(true);
        SaveLoadManager.LoadSavable<BalanceData>(true);
        var catalogue = UnitCatalogue.Load();
        // Champions are left out. Sorting by id gives each index the same card on every run, which
        // the board, the deck and the toasts below rely on.
        s.Cards = catalogue.Units.Values.Where(u => u is not ChampionSetting).OrderBy(u => u.GetId()).ToList();
        // One seeded generator serves the deck, the drafter and the grid, so an extra draw in one
        // of them changes what the others produce.
        var random = new XorShiftRandom(11);
        s.Deck = new Deck(random);
        s.Deck.Initialize(0, s.Cards, [], s.Cards.Take(6), null);
        s.Drafter = new Drafter(new DrafterContext { Random = random, ExpectedDraftCount = _ => 2, EncounterIndex = () => 9 });
        s.Drafter.Initialize(s.Deck, 0, new DraftSaveData { NextDraftWithRewarded = 0 });
        s.Hero = new FakePlayer(new ManualTime(), s.Deck, s.Drafter);
        s.Hero.Initialize(0, new Grid(new FakeGridServices(new ManualTime(), random)), false, false);
        // Unlike the headless fixture this sets no cap, so every relic of exactly this type can be
        // offered.
        s.Hero.GetRelics().Initialize(0, false, HeroType.Warrior, RelicCatalogue.Assets.Where(r => r.GetType() == typeof(BaseRelic)), null);
        // Stage 1 and encounter 11 count from zero and agree with "Chapter 2 · Wave 12" in the top
        // bar; 754 seconds is 12 minutes 34.
        s.Host = new FakePopupHost { Player = s.Hero, CurrentStage = 1, CurrentEncounterIndex = 11, LevelSeconds = 754, DeckIconPosition = new Vector2(880, 1830) };
        BattlePopups.Host = s.Host;
        GameManager.Instance = new PauseCountingManager(s.Hero);

        // Built before the overlay, because the tutorial template takes this screen's canvas
        // group.
        var screen = BuildBattleScreen(s);
        var ui = UIRoot.Build();
        s.Popups = ui.Popups;
        s.Tutorial = Node.Instantiate<GameTutorialManager>(() => TutorialOverlayTemplate.Build(screen));
        return s;
    }

    /// <summary>A battle as the player sees it behind a popup: the sky and the two fighters, the strip, the board, the bottom bar.</summary>
    private static CanvasGroup BuildBattleScreen(Sample s)
    {
        var style = UiLook.Style;
        Camera.Main.Position = Vector2.Zero;
        Camera.Main.Background = Palette.Backdrop;
        World("Sky", new Vector2(0, 6.5f), new Vector2(1200, 700), Sprites.Gradient(Color.FromHex("#3B2540"), Palette.Backdrop), Color.White);
        World("Glow", new Vector2(0, 5.2f), new Vector2(1000, 420), Sprites.Shadow(140, 120), Palette.Ember.WithAlpha(0.16f));
        World("Hill", new Vector2(-3.4f, 0.5f), new Vector2(900, 900), Sprites.Circle(), Palette.Panel.Shade(-0.35f));
        World("Hill2", new Vector2(3.6f, 0.2f), new Vector2(900, 900), Sprites.Circle(), Palette.Panel.Shade(-0.42f));
        World("Ground", new Vector2(0, 3.4f), new Vector2(1200, 150), Sprites.Panel(40, Palette.PanelDark, Palette.Night, Color.Clear, 0), Color.White);
        var hero = new Node("Hero") { LocalPosition = new Vector2(-2.25f, 4.0f) };
        hero.AddBehaviour<Puppet>().BuildHumanoid(Color.FromHex("#B8443F"), Color.FromHex("#F2C79A"), Color.FromHex("#E8EEF5"), "⚔", "◈", 1.1f).SetAnimation(0, "idle", true);
        var enemy = new Node("Enemy") { LocalPosition = new Vector2(2.25f, 4.0f) };
        var monster = enemy.AddBehaviour<Puppet>().BuildMonster(Color.FromHex("#5E8F3E"), Color.FromHex("#FFE38A"), null, 1.0f);
        // Mirrored, as it stands at x 2.25 opposite the hero at -2.25.
        monster.FlipX = true;
        monster.SetAnimation(0, "idle", true);

        var canvas = new Node("BattleCanvas");
        canvas.AddBehaviour<Canvas>().SortOrder = 0;
        var main = canvas.AddBehaviour<CanvasGroup>();
        var top = UiKit.Panel(canvas, "TopBar", UiLook.TopCentre, Vector2.Zero, new Vector2(1080, 140), style.Header);
        UiLook.Text(top.Node, "Stage", "Chapter 2 · Wave 12", UiLook.LeftMiddle, new Vector2(40, 0), new Vector2(600, 70), style.headingSize, style.Accent, TextAlignment.Left, true);
        var strip = RelicTemplates.RelicStrip(canvas, UiLook.TopLeft, new Vector2(30, 160));
        strip.Initialize();
        // These also serve the relic-info picture later, which needs the hero to own at least one
        // relic.
        foreach (var relic in s.Hero.GetRelics().GetRandomRelics(4)) s.Hero.GetRelics().AddRelic(relic!, false);
        Plate(canvas, "Warrior", new Vector2(300, 300), style["greenTop"], 0.72f);
        Plate(canvas, "Gloomcap", new Vector2(780, 300), style["redTop"], 0.4f);

        var board = UiKit.Panel(canvas, "Board", UiLook.TopCentre, new Vector2(0, 820), new Vector2(1010, 900), style.Inset);
        var grid = UiKit.Fill(board.Node, "Cells", 20, 20, 20, 20);
        var g = grid.AddBehaviour<GridLayoutGroup>();
        // Five columns take 5 × 178 + 4 × 15 = 950 of the 970 units inside the padding, and a
        // sixth would need 1143. Five rows take 5 × 160 + 4 × 12 = 848 of 860. Changing the cell
        // size, spacing or padding can break the five by five board.
        g.CellSize = new Vector2(178, 160);
        g.Spacing = new Vector2(15, 12);
        for (var i = 0; i < 25; i++)
        {
            var cell = new Node("Cell" + i, grid);
            // With five cells to a row, these indices are the four corners.
            var corner = i is 0 or 4 or 20 or 24;
            var bg = cell.AddBehaviour<Image>();
            bg.Sprite = Sprites.Panel(20, Palette.PanelDark.Shade(0.1f), Palette.Night, corner ? style.Accent.Shade(-0.4f) : Palette.PanelDark.Shade(0.25f), 3);
            // Corners and every index with remainder 1 stay empty, which leaves 14 of the 25 cells
            // for cards.
            if (i % 3 == 1 || corner) continue;
            // The index wraps round when there are fewer cards than cells. A card whose unit is
            // not a Unit leaves its cell empty.
            var unit = s.Cards[i % s.Cards.Count].GetUnit() as Unit;
            if (unit == null) continue;
            // Levels cycle from 0 to 3, so cell 6 shows level 2. The units exist for their icons
            // and are not placed on the hero's grid.
            unit.SetLevel(i % 4);
            var icon = WidgetTemplates.UnitIcon(cell, "Card", UiLook.Centre, Vector2.Zero, 150);
            icon.Initialize(unit, true, true);
        }
        var bar = UiKit.Panel(canvas, "BottomBar", UiLook.BottomCentre, Vector2.Zero, new Vector2(1080, 170), style.Header);
        UiLook.Button(bar.Node, "Battle", "Battle", UiLook.Centre, Vector2.Zero, new Vector2(420, 124), style.Gold);
        return main;
    }

    /// <summary>
    /// Position and size use different scales: the sky sits at y 6.5 but is 1200 by 700. Raycasts
    /// are off so that the backdrop takes no taps.
    /// </summary>
    private static void World(string name, Vector2 at, Vector2 size, Sprite sprite, Color color)
    {
        var img = new Node(name) { LocalPosition = at, SizeDelta = size }.AddBehaviour<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = false;
    }

    private static void Plate(Node canvas, string title, Vector2 at, Color fill, float amount)
    {
        var holder = UiKit.Rect(canvas, title + "Plate", UiLook.TopLeft, at, new Vector2(300, 110), UiLook.Centre);
        UiLook.Text(holder, "Name", title, UiLook.TopCentre, Vector2.Zero, new Vector2(300, 50), 36, null, TextAlignment.Center, true);
        // The pivot goes on the parent of the returned bar's node. If UiKit.Bar stopped wrapping
        // that node, this would move the holder's pivot instead.
        UiKit.Bar(holder, "Health", UiLook.TopCentre, new Vector2(0, 56), new Vector2(260, 34), fill, amount).Node.Parent!.Pivot = UiLook.TopCentre;
    }

    /// <summary>
    /// One long run through the popups, sharing a single window and scene. A failed assertion ends
    /// it, so the pictures after that point are not saved.
    /// </summary>
    [WindowFact]
    public void Every_battle_popup_draws_over_the_battle_screen()
    {
        using var window = new TestWindow();
        var host = window.Host;
        Sample s = null!;
        // The sample is assigned when the scene is built, so s stays null until LoadScene has done
        // its work and the frames below have run.
        SceneManager.Register(SceneName, _ => s = Build());
        SceneManager.LoadScene(SceneName);
        for (var i = 0; i < 5; i++) host.RunFrame();

        // Each popup is looked at once its opening has played: its panel and title must be on the frame.
        DrawnFrame Shot(string name, int frames = 45, bool popup = true)
        {
            // Frames run before the capture so that opening animations can play out. Callers ask
            // for more than 45 when spins, typing or a delayed fade come first.
            for (var i = 0; i < frames; i++) host.RunFrame();
            var frame = window.Shot("popup-" + name);
            // With no popup open, as for the banner, the picture is taken without these checks.
            if (popup && s.Popups.AnyPopupOpen())
            {
                // The last entry of OpenPopups is the one checked.
                frame.AssertPanelDrawn(s.Popups.OpenPopups[^1].Node, name);
                // The dim layer at 0.98 leaves the battle behind it all but black.
                var edge = new Rect(0, frame.Height - 6, frame.Width, 6);
                // Looks at the bottom six rows of pixels, of which over 90% must be almost black.
                // A pixel of 9, 9, 9 sums to 27 and counts as dark; 10, 10, 10 sums to 30 and does
                // not.
                if (s.Popups.IsFaded)
                    Assert.True(frame.Share(edge, c => c.R + c.G + c.B < 30) > 0.9, $"{name}: the screen behind the popup is not dimmed");
            }
            return frame;
        }

        void Clear()
        {
            s.Popups.CloseAllPopups();
            // Twenty frames let the closing popup leave the screen before the next picture.
            for (var i = 0; i < 20; i++) host.RunFrame();
        }

        // Set before the draft opens and left as Rogue for the rest of the run, although the
        // relics were set up for a Warrior.
        s.Host.HeroType = HeroType.Rogue;
        s.Popups.OpenPopup<DraftPopup>(DraftTemplates.DraftPopup).Initialize(-1);
        Shot("draft");
        Clear();

        // The monocle's fourth offer: the panel grows so the offers, the stealth hint and the skip stay apart.
        s.Hero.AddRelic(RelicId.MerchantsMonocle, 1);
        // Opened only after the relic was added, so that the offers are drawn up with it owned.
        var four = s.Popups.OpenPopup<DraftPopup>(DraftTemplates.DraftPopup);
        four.Initialize(-1);
        var fourShot = Shot("draft-four");
        // The last offer is the one to measure, as it would be the first to be lost if the panel
        // did not grow.
        var last = DrawnFrame.OnScreen(four.ShownChoices.Last().Node);
        Assert.Equal(4, four.ShownChoices.Count());
        Assert.True(fourShot.Detail(last) > 0.05, "the fourth offer was not drawn");
        Assert.True(fourShot.Detail(DrawnFrame.OnScreen(four.stealthGo!)) > 0.01, "the stealth hint was not drawn");
        Clear();

        s.Popups.OpenPopup<RelicDraftPopup>(RelicTemplates.RelicDraftPopup);
        Shot("relic-draft");
        Clear();

        s.Popups.OpenPopup<RelicGainedPopup>(RelicTemplates.RelicGainedPopup).Initialize(2);
        Shot("relic-gained");
        Clear();

        // The id comes from the hero's own relics, so the lookup below finds it and the
        // null-forgiving use of ownedRelic holds.
        var owned = s.Hero.GetRelics().GetOwnedRelicIds()[0];
        s.Hero.GetRelics().TryGetRelic(owned, out var ownedRelic);
        s.Popups.OpenPopup<RelicInfoPopup>(RelicTemplates.RelicInfoPopup).Initialize(ownedRelic!);
        Shot("relic-info");
        Clear();

        var eventPopup = s.Popups.OpenPopup<EventEncounterPopup>(EventTemplates.EventEncounterPopup);
        var pictures = EventPicture.LoadAll();
        // Set before Initialize so that the callback is in place when the slots stop. Both items
        // are then added together, the second with rewards and a stat line.
        eventPopup.onSlotsSettled = () =>
        {
            eventPopup.CreateDescriptionItem("A hooded figure rattles three bone dice and leans across the table. \"A small wager,\" he whispers. <Highlight,Double> your gold, or lose it all?", null, null, null, null);
            eventPopup.CreateDescriptionItem("The dice land on sixes. The figure grins and pays up.",
                [new Reward(BalanceType.Gold, 250, false), new Reward(BalanceType.Gem, 5, false)], null, ["+10 Max HP"], null);
        };
        // Needs at least four pictures to be loaded, or the index throws.
        eventPopup.Initialize(pictures[3].id, "Gambler's Den");
        // Allows time for the spins to end and for both texts to type out.
        Shot("event", 150);
        Clear();

        s.Popups.OpenPopup<RevivePopup>(RunEndTemplates.RevivePopup);
        Shot("revive");
        Clear();

        s.Popups.OpenPopup<QuitPopup>(RunEndTemplates.QuitPopup);
        Shot("quit");
        Clear();

        s.Popups.OpenPopup<GameOverPopup>(RunEndTemplates.GameOverPopup)
            .Initialize(true, [new Reward(BalanceType.Gold, 1500, false), new Reward(BalanceType.Gem, 12, false), new Reward(BalanceType.HeroXp, 40, false)]);
        Shot("victory");
        Clear();

        // Lowered from 11 for the two defeat pictures and not raised again afterwards.
        s.Host.CurrentEncounterIndex = 6;
        s.Popups.OpenPopup<GameOverPopup>(RunEndTemplates.GameOverPopup).Initialize(false, [new Reward(BalanceType.Gold, 320, false)]);
        Shot("defeat");
        Clear();

        // A quit before any wave: no rewards, so no heading and the panel closes up over Continue.
        s.Popups.OpenPopup<GameOverPopup>(RunEndTemplates.GameOverPopup).Initialize(false, [new Reward(BalanceType.Gold, 0, false)]);
        // The list is not empty but holds 0 gold, so this picture depends on a zero amount being
        // treated as no reward.
        Shot("defeat-no-rewards");
        Clear();

        // The prices come from the store, as in the battle scene.
        var store = new Node("Store").AddBehaviour<IAP.IAPManager>();
        // Set before the popup opens, and cleared again once its picture is done.
        SpeedOffers.Current = new Gorsefall.Scenes.LocalSpeedOffers();
        s.Popups.OpenPopup<SpeedPopup>(BattleHudTemplates.SpeedPopupTemplate);
        Shot("speed");
        Clear();
        SpeedOffers.Current = null;
        // The store goes only after Clear has closed the popup, so nothing on screen still needs
        // its prices.
        Node.Destroy(store.Node);

        s.Popups.OpenPopup<ContinuePopup>(RunEndTemplates.ContinuePopup);
        Shot("continue");
        Clear();

        // Levels run 0, 1, 2 and repeat: cards 0, 3, 6 and 9 get level 0. Each level is set before
        // the unit joins the deck.
        foreach (var (card, level) in s.Cards.Take(10).Select((c, i) => (c, i % 3)))
        {
            var unit = card.GetUnit();
            unit.SetLevel(level);
            s.Deck.AddUnit(unit, false);
        }
        s.Popups.OpenPopup<DeckPopup>(DeckPopupTemplate.Build);
        Shot("deck");
        Clear();

        // The banner and two card toasts over the battle, as the shop and the card-copying relic show them.
        var hudCanvas = new Node("Hud");
        // Sorts above the battle canvas, which has order 0.
        hudCanvas.AddBehaviour<Canvas>().SortOrder = 5;
        var hud = hudCanvas.AddBehaviour<GameUIManager>();
        // The HUD's references are wired by hand here and must be in place before the notification
        // and toast calls use them.
        hud.deckIcon = BattleHudTemplates.DeckIcon(hudCanvas, new Vector2(335, -88));
        hud.cardToastContainer = UiKit.Rect(hudCanvas, "CardToasts", new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(900, 0));
        hud.unitInfoBaseTemplate = () => WidgetTemplates.CardToastRow(620);
        hud.ingameNotification = BattleHudTemplates.Banner(hudCanvas);
        // Gives the new HUD a frame before it is asked to show anything.
        host.RunFrame();
        hud.ShowNotification("Purchase pending: we will deliver it shortly", false);
        hud.CardToast(s.Cards[0].GetUnit());
        hud.CardToast(s.Cards[3].GetUnit());
        var toasts = Shot("banner-toasts", 50);
        toasts.AssertPanelDrawn(hud.ingameNotification.Node, "the banner");
        // Measured one by one, so a blank toast fails even when its neighbour is drawn.
        foreach (var toast in hud.cardToastContainer.Children)
            Assert.True(toasts.Detail(DrawnFrame.OnScreen(toast)) > 0.05, "a card toast was not drawn");
        // Removed so that the banner and toasts do not appear in the lesson pictures.
        Node.Destroy(hudCanvas);

        s.Tutorial.ShowTriggerTutorial("When three cards of the same type and rarity are placed adjacently, they <color=#FFD34DFF>MERGE</color>!", () => { });
        // The lesson text appears only after a fade and a wait, hence the longer run before the
        // capture.
        var lesson = Shot("tutorial-text", 100);
        Assert.True(lesson.Detail(DrawnFrame.OnScreen(s.Tutorial.tutorialText!.Node)) > 0.01, "the lesson text was not drawn");
        // An instant close, so the draft lesson starts without this one on screen.
        s.Tutorial.CloseTutorialCanvas(true, null);

        // The tutorial state must be set before the draft opens, since the popup starts its lesson
        // from the host's values.
        s.Host.CurrentTutorial = GameTutorialType.PickUnit;
        s.Host.IsTutorialRun = s.Host.IsTutorialStage = true;
        // First throws if the catalogue has no such card, which stops the test before a misleading
        // picture is taken.
        s.Host.TutorialUnit = s.Cards.First(c => c.GetId() == "Whetstone").GetUnit();
        s.Popups.OpenPopup<DraftPopup>(DraftTemplates.DraftPopup).Initialize(-1);
        // The lesson dims the popup: its text and the lifted card are what must show.
        var draftLesson = Shot("tutorial-draft", 60, popup: false);
        // The panel and dim checks were skipped for this shot, so the detail in the lesson text is
        // what proves the overlay was drawn.
        Assert.True(draftLesson.Detail(DrawnFrame.OnScreen(s.Tutorial.tutorialText!.Node)) > 0.01, "the draft lesson's text was not drawn");
    }
}

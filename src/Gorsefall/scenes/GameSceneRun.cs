using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using ObserverSystem;
using Savables;
using SFX;
using Tutorial;
using UI;

namespace Gorsefall.Scenes;

/// <summary>
/// The single-player run behind the battle screen: the board, deck, drafter, encounters, enemies, events,
/// onboarding, speed and continue record, wired to the real records and to the screen's widgets.
/// </summary>
public sealed class GameSceneRun
{
    public required GameManagerSingleHost Host { get; init; }
    public required Grid Grid { get; init; }
    public required Deck Deck { get; init; }
    public required EncounterManager Encounters { get; init; }
    public required EnemyManager Enemies { get; init; }
    public required RunOnboarding Onboarding { get; init; }
    public required SpeedManager Speed { get; init; }
    public required RunProgress Progress { get; init; }
    public Player? Hero { get; private set; }

    public GameManagerSingle? Manager => Host.Manager;

    public static GameSceneRun Wire(Node world, GameUIManagerSingle hud, BattleButton battleButton, ProgressBar strip, GameSpeedUI speedUi,
        HeroBodyView heroBody, EnemyBodyView enemyBody, BoardView boardView, GameTutorialManager overlay)
    {
        AppServices.Resetting -= ResetStatics;
        AppServices.Resetting += ResetStatics;
        ContinueRecord.Get = SavedContinue;
        var settings = GameSettings.Instance;
        var progress = new RunProgress();
        var stage = progress.CurrentStage;
        var stageSettings = settings.GetCurrentStageSettings(stage, progress.IsSpeedLessonComplete);
        var tutorials = SaveLoadManager.GetSavable<TutorialData>();
        var time = new EngineBattleTime();
        var random = SharedRunRandom.Instance;
        var catalogue = ModelBridge.Catalogue;
        GameSceneRun? run = null;
        GameManagerSingle? Manager() => run?.Host.Manager;

        var encounters = new EncounterManager
        {
            GenerationSettings = () => EncounterGenerationCatalogue.Get(stage == 0 ? "tutorial" : EncounterGenerationCatalogue.DefaultName),
            progressBar = strip,
        };
        // A pinned seed ("--seed N") repeats the whole run: its encounter list and the unseeded draws
        // (deal shuffles, random neighbours, onboarding fills) as well as the seeded ones.
        if (Engine.Hosting.GameHost.Current?.Options.Seed is { } seed)
        {
            encounters.GenerationRandom = new Random(seed);
            CustomUtility.GlobalRandom.Pin(seed);
        }
        EncounterManager.Instance = encounters;
        strip.ManagerIndex = () => encounters.CurrentEncounterIndex;
        EncounterEnvironment.Current = new StageEncounterEnvironment(settings, stageSettings, stage, random);

        var enemies = new EnemyManager();
        EnemyManager.Instance = enemies;
        enemies.enemy.View = enemyBody;
        enemies.OnEnemyDeath += EnemyEvents.RaiseEnemyDeath;

        var onboarding = new RunOnboarding(stage, stageSettings, overlay, t => tutorials?.IsTutorialComplete(t) ?? false,
            progress.CompleteTutorialStep, random);
        var gridServices = new RunGridServices(time, random, hud, catalogue, stage < StageData.TutorialStageCount ? onboarding : null,
            () => ContinueRecord.Get()?.ChampionsSaveData);
        var grid = new Grid(gridServices) { Origin = GameSceneBuilder.BoardOrigin };
        boardView.Build(grid);
        var deck = new Deck(random, hud.UpdateDeckCount, new RecordsDeckSource(catalogue, settings));
        var drafter = new Drafter(new DrafterContext
        {
            Random = random,
            ExpectedDraftCount = settings.GetExpectedDraftCount,
            EncounterIndex = () => encounters.CurrentEncounterIndex,
            TutorialRun = stage < StageData.TutorialStageCount,
            Save = () => ContinueRecord.Get()?.DraftSaveData,
        });
        var speed = new SpeedManager(new GameSceneSpeedRecords(), new GameSceneSpeedBattle(Manager));
        SpeedManager.Instance = speed;
        SpeedOffers.Current = new LocalSpeedOffers();
        speedUi.IsTutorialRun = () => Manager()?.IsTutorialRun() ?? false;
        onboarding.Speed = speed;
        onboarding.ShowSpeedControl = hud.ToggleSpeedGo;

        var cont = new RunContinue(() => ContinueRecord.Get());
        var events = new LateEvents();
        GameSceneAds.Attach(encounters, Manager);
        var platform = new RunPlatform
        {
            CanShowRewardedHook = GameSceneAds.CanShowRewarded,
            TryShowInterstitialHook = GameSceneAds.TryShowInterstitial,
            TryStartInterstitialTimersHook = GameSceneAds.TryStartInterstitialTimers,
            PlaySoundHook = (id, source) => SfxManager.Instance?.OnPlaySound(id, source),
            ChangeMusicHook = id => SfxManager.Instance?.ChangeMusic(id),
        };

        var hostNode = new Node("GameManager", world);
        var host = hostNode.AddBehaviour<GameManagerSingleHost>();
        host.Dependencies = new RunDependencies
        {
            Time = time,
            Random = random,
            Screen = hud,
            Enemies = enemies,
            Encounters = encounters,
            Events = events,
            Onboarding = onboarding,
            Progress = progress,
            Platform = platform,
            Continue = cont,
            Speed = speed,
            Settings = settings,
            PlayerGrid = grid,
            EffectEnemies = enemies,
            EffectTutorial = onboarding,
        };
        run = new GameSceneRun
        {
            Host = host, Grid = grid, Deck = deck, Encounters = encounters, Enemies = enemies, Onboarding = onboarding, Speed = speed,
            Progress = progress,
        };
        var ticker = hostNode.AddBehaviour<GameSceneTicker>();
        ticker.Speed = speed;

        hud.HeroSpawner = position =>
        {
            var hero = CreateHero(heroBody.Node, SaveLoadManager.GetSavable<HeroData>()?.GetHeroType() ?? HeroType.Warrior, grid, deck, catalogue);
            heroBody.Node.Position = position;
            heroBody.Build(hero.HeroType, false);
            hero.View = heroBody;
            hero.RunDeck = deck;
            hero.RunDrafter = drafter;
            hero.EffectBoard = grid;
            hero.EffectDeck = deck;
            // Defence cards fly into the shield badge on the hero's plate.
            hero.DefensePosition = Engine.Graphics.Camera.Main.CanvasToWorld(new Vector2(315 - 170, 520));
            hero.InitializeDeckAndDrafter = (p, canContinue) =>
            {
                deck.Initialize(canContinue, p.HeroType, p.Index);
                drafter.Initialize(canContinue, p.Index);
            };
            hero.Records = new PlayerRecords(settings);
            var manager = Manager()!;
            hero.BattleEvents = new ManagerHeroEvents(manager);
            enemies.Hero = () => hero;
            run.Hero = hero;
            cont.Source = new RunContinueSource(manager, hero, encounters);
            RelicBattle.Current = new RunRelicBattle(manager, () => hero, enemies, hud);
            var view = new EventEncounterView(PopupTemplate.Of<EventEncounterPopup>(EventTemplates.EventEncounterPopup), battleButton);
            events.Target = view.Manager = new EventEncounterManager(new RunEventHost(manager, () => hero, encounters, hud, time), view);
            BattlePopups.Host = new BattlePopupHost(manager, () => hero, onboarding, hud, progress, GameSceneAds.TryShowRewarded);
            return hero;
        };
        HeroClock.Delay = s => time.Delay(s);
        Player.Publish = id => ObserverService.Instance?.Notify(id);

        var (heroPlate, enemyPlate) = GameSceneBuilder.Plates;
        heroPlate.Bind(heroBody);
        heroPlate.Anchor = () => heroBody.Node.Position + new Vector2(0, 2.3f);
        enemyPlate.Bind(enemyBody);
        enemyPlate.Anchor = () => enemyBody.Node.Position + new Vector2(0, 2.3f);

        battleButton.Run = new RunButtonState(() => Manager(), progress, onboarding, tutorials);
        battleButton.button!.onClick.AddListener(() => Manager()?.OnClickBattle());
        onboarding.PressBattleButton = () => Manager()?.OnClickBattle();
        onboarding.PressAutoBattleButton = battleButton.OnAutoPlayPressed;
        onboarding.Hero = () => run.Hero!;
        overlay.ButtonSource = b => b switch
        {
            TutorialButton.Battle => battleButton.Button,
            TutorialButton.AutoBattle => battleButton.AutoBattleButton?.GetButton(),
            _ => speedUi.GetButton(),
        };

        // Started on its own (a test, or "--scene GameScene"), no loader announces the end of the load.
        if (Loading.LoadingManager.Instance == null)
            hostNode.AddBehaviour<LoadCompleteAnnouncer>();
        // A saved run is offered first; the run starts once the player has chosen.
        if (SavedRunSettlement.HasSavedRun) ContinueGate.Hold(world, hostNode);
        return run;
    }

    /// <summary>Drops every hook the battle installed outside its scene.</summary>
    public static void ResetStatics()
    {
        EncounterManager.Instance = null;
        EnemyManager.Instance = null;
        SpeedManager.Instance = null;
        SpeedOffers.Current = null;
        EncounterEnvironment.Current = null;
        RelicBattle.Current = null;
        BattlePopups.Host = null;
        GameManager.Instance = null;
        EffectBattle.Current = null;
        Gameplay.Units.UnitViews.Create = null;
        UnitVisual.ReleaseToPool = null;
        HeroClock.Delay = _ => Task.CompletedTask;
        Player.Publish = _ => { };
        ContinueRecord.Get = SavedContinue;
        GameSceneAds.Detach();
    }

    private static ContinueData? SavedContinue() => SaveLoadManager.GetSavable<ContinueData>();

    private static Player CreateHero(Node node, HeroType type, Grid grid, Deck deck, UnitCatalogue catalogue)
    {
        Player hero = type switch
        {
            HeroType.Rogue => node.AddBehaviour<Rogue>(),
            HeroType.Wizard => node.AddBehaviour<Wizard>(),
            HeroType.Berserker => node.AddBehaviour<Berserker>(),
            HeroType.Necro => node.AddBehaviour<Necro>(),
            HeroType.Soldier => node.AddBehaviour<Soldier>(),
            _ => node.AddBehaviour<Warrior>(),
        };
        if (hero is Soldier soldier) soldier.SoldierBoard = new GridSoldierBoard(grid);
        if (hero is Necro necro && catalogue.Units.Values.FirstOrDefault(u => u.GetId() == "Abomination") is { } abomination)
            necro.NecroDeck = new DeckNecroDeck(deck, abomination);
        return hero;
    }

    /// <summary>The event manager is made with the hero; the run reaches it through this.</summary>
    private sealed class LateEvents : IRunEvents
    {
        public EventEncounterManager? Target;

        public void Initialize(string eventId, Action onComplete)
        {
            if (Target != null) Target.Initialize(eventId, onComplete);
            else
            {
                Log.Error("An event started before the hero was spawned: " + eventId);
                onComplete();
            }
        }
    }
}

/// <summary>What the battle button reads of the running battle.</summary>
public sealed class RunButtonState(Func<GameManagerSingle?> manager, IRunProgress progress, RunOnboarding onboarding, TutorialData? tutorials)
    : IBattleButtonRun
{
    public bool AutoPlay => progress.AutoPlay;
    public void SetAutoPlay(bool on) => progress.SetAutoPlay(on);
    public bool IsStartTurnState => manager()?.IsStartTurnState() ?? false;
    public bool IsBattleTutorialComplete => tutorials?.IsTutorialComplete(GameTutorialType.Battle) ?? true;
    public bool IsAutoBattleTutorialComplete => tutorials?.IsTutorialComplete(GameTutorialType.AutoBattle) ?? true;
    public bool IsAutoBattleStep => onboarding.GetCurrentTutorial() == GameTutorialType.AutoBattle;
    public int StageIndex => progress.CurrentStage;
    public int TutorialIndex => onboarding.GetTutorialIndex();
}

/// <summary>Publishes the end of the load one frame after the scene started, as the loader would.</summary>
public sealed class LoadCompleteAnnouncer : Behaviour
{
    private int _frames;

    protected override void Update()
    {
        if (++_frames < 2) return;
        Enabled = false;
        ObserverService.Instance?.Notify(ObserverEvent.Input.OnResetBlock);
        ObserverService.Instance?.Notify(ObserverEvent.Meta.OnSceneLoaded, GameSceneBuilder.SceneName);
        ObserverService.Instance?.Notify(ObserverEvent.UI.OnLoadingComplete);
    }
}

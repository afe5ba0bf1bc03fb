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
/// The single-player run behind the battle screen, composed by <see cref="RunComposition"/> (as the tests and the
/// bench compose it) and joined here to the screen's widgets, bodies, popups and sounds.
/// </summary>
public sealed class GameSceneRun
{
    public required RunComposition Composition { get; init; }
    public required GameManagerSingleHost Host { get; init; }

    public Grid Grid => Composition.Grid;
    public Deck Deck => Composition.Deck;
    public EncounterManager Encounters => Composition.Encounters;
    public EnemyManager Enemies => Composition.Enemies;
    public RunOnboarding Onboarding => Composition.Onboarding;
    public SpeedManager Speed => Composition.Speed!;
    public IRunProgress Progress => Composition.Progress;

    /// <summary>The hero, once the run has spawned it on the battle line.</summary>
    public Player? Hero { get; private set; }

    public GameManagerSingle? Manager => Host.Manager;

    /// <summary>Where hit numbers start, from a figure's feet (world units): mid-body, a rise below the plate above it.</summary>
    public static readonly Vector2 CombatTextOffset = new(0, 0.5f);

    public static GameSceneRun Wire(Node world, GameUIManagerSingle hud, BattleButton battleButton, ProgressBar strip, GameSpeedUI speedUi,
        HeroBodyView heroBody, EnemyBodyView enemyBody, BoardView boardView, GameTutorialManager overlay)
    {
        AppServices.Resetting -= ResetStatics;
        AppServices.Resetting += ResetStatics;
        ContinueRecord.Get = SavedContinue;
        var tutorials = SaveLoadManager.GetSavable<TutorialData>();
        // A pinned seed ("--seed N") repeats the whole run: its encounter list and the unseeded draws
        // (deal shuffles, random neighbours, onboarding fills) as well as the seeded ones.
        var seed = Engine.Hosting.GameHost.Current?.Options.Seed;
        if (seed is { } pinned)
        {
            CustomUtility.GlobalRandom.Pin(pinned);
            // The shared seeded generator starts unseeded, as in a fresh process, not where the last run left it.
            SeededRandom.State = 0;
        }

        var composition = new RunComposition(new RunCompositionOptions
        {
            Progress = new RunProgress(),
            GenerationRandom = seed is { } s ? new Random(s) : null,
            HeroMaker = new NodeHeroMaker(heroBody.Node),
            HeroView = heroBody,
            SoldierView = boardView,
            Platform = new RunPlatform
            {
                CanShowRewardedHook = GameSceneAds.CanShowRewarded,
                TryShowInterstitialHook = GameSceneAds.TryShowInterstitial,
                TryStartInterstitialTimersHook = GameSceneAds.TryStartInterstitialTimers,
                PlaySoundHook = (id, source) => SfxManager.Instance?.OnPlaySound(id, source),
                ChangeMusicHook = id => SfxManager.Instance?.ChangeMusic(id),
            },
        });
        var eventView = new EventEncounterView(PopupTemplate.Of<EventEncounterPopup>(EventTemplates.EventEncounterPopup), battleButton);
        var manager = composition.Compose(hud, eventView, overlay);
        eventView.Manager = composition.Events;
        var grid = composition.Grid;
        grid.Origin = GameSceneBuilder.BoardOrigin;
        boardView.Build(grid);

        var encounters = composition.Encounters;
        encounters.progressBar = strip;
        strip.ManagerIndex = () => encounters.CurrentEncounterIndex;
        composition.Enemies.enemy.View = enemyBody;
        composition.Enemies.OnEnemyDeath += EnemyEvents.RaiseEnemyDeath;

        SpeedOffers.Current = new LocalSpeedOffers();
        speedUi.IsTutorialRun = manager.IsTutorialRun;
        var onboarding = composition.Onboarding;
        onboarding.ShowSpeedControl = hud.ToggleSpeedGo;

        var hostNode = new Node("GameManager", world);
        var host = hostNode.AddBehaviour<GameManagerSingleHost>();
        host.Run = composition;
        var run = new GameSceneRun { Composition = composition, Host = host };
        GameSceneAds.Attach(encounters, () => run.Manager);

        var hero = composition.Hero;
        hud.HeroSpawner = position =>
        {
            heroBody.Node.Position = position;
            heroBody.Build(hero.HeroType, false);
            // Defence cards fly into the shield badge on the hero's plate.
            hero.DefensePosition = Engine.Graphics.Camera.Main.CanvasToWorld(new Vector2(315 - 170, 520));
            run.Hero = hero;
            BattlePopups.Host = new BattlePopupHost(manager, () => hero, onboarding, hud, composition.Progress, GameSceneAds.TryShowRewarded);
            return hero;
        };
        Player.Publish = id => ObserverService.Instance?.Notify(id);

        var (heroPlate, enemyPlate) = GameSceneBuilder.Plates;
        heroPlate.Bind(heroBody);
        // Hit numbers pop over the figure and rise towards its plate, never over the health bar.
        heroPlate.Anchor = () => heroBody.Node.Position + CombatTextOffset;
        enemyPlate.Bind(enemyBody);
        enemyPlate.Anchor = () => enemyBody.Node.Position + CombatTextOffset;

        battleButton.Run = new RunButtonState(() => run.Manager, composition.Progress, onboarding, tutorials);
        battleButton.button!.onClick.AddListener(() => run.Manager?.OnClickBattle());
        onboarding.PressAutoBattleButton = battleButton.OnAutoPlayPressed;
        overlay.ButtonSource = b => b switch
        {
            TutorialButton.Battle => battleButton.Button,
            TutorialButton.AutoBattle => battleButton.AutoBattleButton?.GetButton(),
            _ => speedUi.GetButton(),
        };

        // Started on its own (a test, or "--scene GameScene"), no loader announces the end of the load.
        if (Loading.LoadingManager.Instance == null)
            hostNode.AddBehaviour<LoadCompleteAnnouncer>();
        return run;
    }

    /// <summary>Drops the hooks the battle screen installed outside its scene (the run's own go with its composition).</summary>
    public static void ResetStatics()
    {
        RunComposition.ResetStatics();
        GameSceneBuilder.Forget();
        SpeedOffers.Current = null;
        BattlePopups.Host = null;
        Gameplay.Units.UnitViews.Create = null;
        UnitVisual.ReleaseToPool = null;
        Player.Publish = _ => { };
        ContinueRecord.Get = SavedContinue;
        GameSceneAds.Detach();
        // A pinned seed belongs to the run of the engine that was started with it.
        CustomUtility.GlobalRandom.Reset();
    }

    private static ContinueData? SavedContinue() => SaveLoadManager.GetSavable<ContinueData>();

    /// <summary>The hero as a behaviour of the hero's body node, so it updates with the scene.</summary>
    public sealed class NodeHeroMaker(Node node) : IHeroMaker
    {
        public Player Make<T>() where T : Player, new() => node.AddBehaviour<T>();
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

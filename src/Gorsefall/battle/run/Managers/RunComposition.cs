using CustomUtility;
using Gameplay.Heroes;
using Savables;
using Tutorial;

namespace Gameplay;

/// <summary>What the battle scene (or a headless run) supplies to compose a single-player run.</summary>
public sealed class RunCompositionOptions
{
    /// <summary>The hero to play; the selected hero of the records by default.</summary>
    public HeroType? Hero { get; init; }

    public IBattleTime? Time { get; init; }
    public IRunRandom? Random { get; init; }
    public IRunProgress? Progress { get; init; }
    public IRunPlatform? Platform { get; init; }
    public GameSettings? Settings { get; init; }
    public UnitCatalogue? Catalogue { get; init; }

    /// <summary>The continue record; the loaded one by default.</summary>
    public Func<ContinueData?>? Record { get; init; }

    /// <summary>Seeds the encounter list's generation; time-seeded by default.</summary>
    public Random? GenerationRandom { get; init; }

    /// <summary>Makes the hero (a scene adds it to the hero's node); a plain instance by default.</summary>
    public IHeroMaker? HeroMaker { get; init; }

    /// <summary>The board's drawn Soldier marks (lanes, headshot); none headless.</summary>
    public ISoldierBoardView? SoldierView { get; init; }

    /// <summary>The hero's drawn body; none headless.</summary>
    public IHeroView? HeroView { get; init; }

    /// <summary>Where the deck takes its cards from; the player's records and the catalogue by default.</summary>
    public IDeckSource? DeckSource { get; init; }

    /// <summary>Finds a card by id (the Necro's Abomination, the tutorial pool); the catalogue's by default.</summary>
    public Func<string, IUnitDefinition?>? FindCard { get; init; }

    /// <summary>A tutorial stage's draft pool; the stage's <c>initialUnits</c> from the catalogue by default.</summary>
    public IReadOnlyList<IUnitDefinition>? TutorialPool { get; init; }

    /// <summary>The board's services over the run's onboarding (given on tutorial stages only); the real ones by default.</summary>
    public Func<IRunOnboarding?, IGridServices>? GridServices { get; init; }

    /// <summary>A finished in-battle tutorial step; the tutorial record by default.</summary>
    public Func<GameTutorialType, bool>? IsTutorialComplete { get; init; }
}

/// <summary>
/// The single-player run's object graph built from the real parts: the hero and its relics, its board, deck and
/// drafter filled from the player's records and the card catalogue, the enemy and encounter managers over the
/// stage's settings, the onboarding, the events and the continue record, joined in one <see cref="RunDependencies"/>.
/// Built in two steps: <see cref="RunComposition(RunCompositionOptions)"/> makes the side (the screen spawns
/// <see cref="Hero"/>), then <see cref="Compose"/> takes the screen and its popups and makes the manager.
/// What a battle needs it passes down (the clock, the stage's enemy numbers, the relics' battle); it registers the
/// run's managers as the game's singletons until <see cref="Dispose"/>.
/// </summary>
public sealed class RunComposition : IDisposable
{
    private readonly RunCompositionOptions _options;
    private readonly Func<ContinueData?> _record;
    private IRunScreen? _screen;

    public RunComposition(RunCompositionOptions options)
    {
        _options = options;
        _record = options.Record ?? (() => ContinueRecord.Get());
        Time = options.Time ?? new EngineBattleTime();
        Random = options.Random ?? SharedRunRandom.Instance;
        Progress = options.Progress ?? new RunProgress();
        Platform = options.Platform ?? new RunPlatform();
        Settings = options.Settings ?? GameSettings.Instance;
        Catalogue = options.Catalogue ?? ModelBridge.Catalogue;
        Stage = Progress.CurrentStage;
        StageSettings = Settings.GetCurrentStageSettings(Stage, Progress.IsSpeedLessonComplete);

        var heroType = options.Hero ?? SaveLoadManager.GetSavable<HeroData>()?.GetHeroType() ?? HeroType.Warrior;
        Hero = CreateHero(heroType, options.HeroMaker);
        Hero.View = options.HeroView ?? NullHeroView.Instance;
        Hero.Records = new PlayerRecords(Settings);
        Hero.ContinueSource = _record;

        // The deck counter is the screen's, which the run only gets in Compose.
        Deck = new Deck(Random, count => _screen?.UpdateDeckCount(count), options.DeckSource ?? new RecordsDeckSource(Catalogue, Settings));
        Drafter = new Drafter(new DrafterContext
        {
            Random = Random,
            ExpectedDraftCount = Settings.GetExpectedDraftCount,
            EncounterIndex = () => Encounters.CurrentEncounterIndex,
            TutorialRun = Progress.IsTutorialStage,
            TutorialPool = !Progress.IsTutorialStage ? null
                : options.TutorialPool?.ToList()
                  ?? (StageSettings.initialUnits.Count > 0 ? StageSettings.initialUnits.Select(FindCard).ToList() : null),
            Save = () => _record()?.DraftSaveData,
        });
        JoinSide(Hero, Deck, Drafter, () => _record()?.DraftSaveData);

        Enemies.Hero = () => Hero;
        Enemies.Time = Time;
        Encounters.GenerationSettings = () => EncounterGenerationCatalogue.Get(StageSettings.GetEncounterGenerationSettings());
        Encounters.GenerationRandom = options.GenerationRandom ?? new Random();
        Encounters.Environment = new StageEncounterEnvironment(Settings, StageSettings, Stage, Random);
        Continue = new RunContinue(_record);
    }

    public int Stage { get; }
    public StageSettings StageSettings { get; }
    public IBattleTime Time { get; }
    public IRunRandom Random { get; }
    public IRunProgress Progress { get; }
    public IRunPlatform Platform { get; }
    public GameSettings Settings { get; }
    public UnitCatalogue Catalogue { get; }

    public Player Hero { get; }
    public Deck Deck { get; }
    public Drafter Drafter { get; }
    public EnemyManager Enemies { get; } = new();
    public EncounterManager Encounters { get; } = new();
    public RunContinue Continue { get; }

    // Made by Compose.
    public Grid Grid { get; private set; } = null!;
    public RunOnboarding Onboarding { get; private set; } = null!;
    public EventEncounterManager Events { get; private set; } = null!;
    public GameManagerSingle Manager { get; private set; } = null!;
    public RunDependencies Dependencies { get; private set; } = null!;

    /// <summary>The run as its relics see it: given to the hero's relics and the champions' own.</summary>
    public IRelicBattle? RelicBattle { get; private set; }

    /// <summary>The hero of a type; a record naming no hero plays the Warrior, the first hero every player owns.</summary>
    public static Player CreateHero(HeroType type, IHeroMaker? maker = null)
    {
        maker ??= PlainHeroMaker.Instance;
        return type switch
        {
            HeroType.Rogue => maker.Make<Rogue>(),
            HeroType.Wizard => maker.Make<Wizard>(),
            HeroType.Berserker => maker.Make<Berserker>(),
            HeroType.Necro => maker.Make<Necro>(),
            HeroType.Soldier => maker.Make<Soldier>(),
            _ => maker.Make<Warrior>(),
        };
    }

    private sealed class PlainHeroMaker : IHeroMaker
    {
        public static readonly PlainHeroMaker Instance = new();
        public Player Make<T>() where T : Player, new() => new T();
    }

    /// <summary>The game speed over the player's records (made by <see cref="Compose"/> unless a source was given).</summary>
    public SpeedManager? Speed { get; private set; }

    /// <summary>
    /// Joins the screen, the event popup and the tutorial overlay to the run and makes the manager; the game speed
    /// is a <see cref="SpeedManager"/> over the records unless <paramref name="speed"/> is given. The scene then
    /// hands <see cref="Dependencies"/> to its manager host (or calls the manager's Start and OnLoadingComplete
    /// itself), starts <see cref="Speed"/> and ticks its Update each frame.
    /// </summary>
    public GameManagerSingle Compose(IRunScreen screen, IEventEncounterView eventView, ITutorialOverlay overlay, ISpeedSource? speed = null)
    {
        if (Manager != null) throw new InvalidOperationException("The run is already composed.");
        _screen = screen;
        if (speed == null)
        {
            Speed = new SpeedManager(new RunSpeedRecords(), new RunSpeedBattle(() => Manager, Time, Progress));
            speed = Speed;
        }
        var isComplete = _options.IsTutorialComplete
                         ?? (t => SaveLoadManager.GetSavable<TutorialData>()?.IsTutorialComplete(t) ?? false);
        Onboarding = new RunOnboarding(Stage, StageSettings, overlay, isComplete, Progress.CompleteTutorialStep, Random)
        {
            Hero = () => Hero,
        };
        var tutorialSpawns = Stage < StageData.TutorialStageCount ? Onboarding : null;
        Grid = new Grid(_options.GridServices?.Invoke(tutorialSpawns)
                        ?? new RunGridServices(Time, Random, screen, Catalogue, tutorialSpawns, () => _record()?.ChampionsSaveData,
                            championRelic: id => CreateChampionRelic(id, RelicBattle)));
        JoinBoard(Hero, Grid, Deck, FindCard, _options.SoldierView, Time);

        EventEncounterManager? events = null;
        Dependencies = new RunDependencies
        {
            Time = Time,
            Random = Random,
            Screen = screen,
            Enemies = Enemies,
            Encounters = Encounters,
            Events = new LateEvents(() => events!),
            Onboarding = Onboarding,
            Progress = Progress,
            Platform = Platform,
            Continue = Continue,
            Speed = speed,
            Settings = Settings,
            PlayerGrid = Grid,
        };
        Manager = new GameManagerSingle(Dependencies);
        RelicBattle = new RunRelicBattle(Manager, () => Hero, Enemies, screen);
        Hero.GetRelics().Battle = RelicBattle;
        Events = events = new EventEncounterManager(new RunEventHost(Manager, () => Hero, Encounters, screen, Time), eventView);
        Continue.Source = new RunContinueSource(Manager, Hero, Encounters);
        Onboarding.PressBattleButton = Manager.OnClickBattle;
        Onboarding.Speed = Speed;
        Hero.BattleEvents = new ManagerHeroEvents(Manager);
        RegisterSingletons();
        return Manager;
    }

    private void RegisterSingletons()
    {
        EnemyManager.Instance = Enemies;
        if (Speed != null) SpeedManager.Instance = Speed;
        EncounterManager.Instance = Encounters;
        // The card views are the model's and ease their attack motion by the settings' curves.
        UnitVisual.AttackStartCurve = Settings.AttackStartEase();
        UnitVisual.AttackEndCurve = Settings.AttackEndEase();
    }

    /// <summary>
    /// Gives a side's hero its deck and drafter, filled for the hero's class and seat when the hero is initialised
    /// (from the saved draft state when continuing). Every battle side, the run's and each duellist's, is joined here.
    /// </summary>
    public static void JoinSide(Player hero, Deck deck, Drafter drafter, Func<DraftSaveData?> draftSave)
    {
        hero.RunDeck = deck;
        hero.RunDrafter = drafter;
        hero.EffectDeck = deck;
        hero.InitializeDeckAndDrafter = (p, canContinue) =>
        {
            deck.Initialize(canContinue, p.HeroType, p.Index);
            drafter.Initialize(deck, p.Index, canContinue ? draftSave() : null);
        };
    }

    /// <summary>Gives a side's hero its board, and the class seams that reach into board and deck.</summary>
    public static void JoinBoard(Player hero, Grid grid, Deck deck, Func<string, IUnitDefinition> findCard,
        ISoldierBoardView? soldierView, IBattleTime time)
    {
        hero.EffectBoard = grid;
        if (hero is Soldier soldier)
        {
            soldier.SoldierBoard = new GridSoldierBoard(grid, soldierView, time);
            soldier.Time = time;
        }
        if (hero is Necro necro) necro.NecroDeck = new DeckNecroDeck(deck, findCard(Necro.AbominationId));
    }

    /// <summary>A champion's own copy of the relic it names (by relic id), acting in <paramref name="battle"/>.</summary>
    public static IEffectRelic? CreateChampionRelic(string relicId, IRelicBattle? battle)
    {
        if (!Enum.TryParse<RelicId>(relicId, out var id) || RelicCatalogue.Assets.FirstOrDefault(r => r.id == id) is not { } asset)
            return null;
        var relic = asset.Clone();
        relic.RunBattle = battle;
        return relic;
    }

    private IUnitDefinition FindCard(string id) =>
        (_options.FindCard != null ? _options.FindCard(id) : Catalogue.Units.Values.FirstOrDefault(u => u.GetId() == id))
        ?? throw new InvalidOperationException("No card found with id " + id);

    /// <summary>Ends the run and drops the singletons it registered.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The board's trigger handler sits on the process-wide bus: it ends with the run.
        Grid?.OnDisable();
        Manager?.End();
        // A run left mid-phase (its scene unloaded) stops its waits, as a quit does.
        if (Manager != null && Time is EngineBattleTime) CancellationTokens.CancelTasks(TaskContext.Game);
        Manager?.OnReset();
        if (ReferenceEquals(EnemyManager.Instance, Enemies)) EnemyManager.Instance = null;
        if (Speed != null && ReferenceEquals(SpeedManager.Instance, Speed)) SpeedManager.Instance = null;
        if (ReferenceEquals(EncounterManager.Instance, Encounters)) EncounterManager.Instance = null;
    }

    private bool _disposed;

    /// <summary>Drops every battle singleton a run registers, whichever run did (a host starting or ending).</summary>
    public static void ResetStatics()
    {
        EncounterManager.Instance = null;
        EnemyManager.Instance = null;
        SpeedManager.Instance = null;
        GameManager.Instance = null;
        EffectBattle.Current = null;
    }

    private sealed class LateEvents(Func<EventEncounterManager> events) : IRunEvents
    {
        public void Initialize(string eventId, Action onComplete) => events().Initialize(eventId, onComplete);
    }
}

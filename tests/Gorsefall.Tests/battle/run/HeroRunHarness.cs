using System.Numerics;
using Gameplay;
using Gameplay.Heroes;
using Gorsefall.Tests.Battle.Run.Fakes;
using Meta;
using Savables;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>
/// A whole single-player run in auto battle with the real hero, relics, enemies, encounter list and events,
/// and the run's own board, deck, drafter and manager, composed by <see cref="RunComposition"/> as the game composes
/// it. The cards are a small test set; popups choose at once.
/// </summary>
internal sealed class HeroRunHarness : IDisposable
{
    public readonly List<string> Journal = [];
    public readonly ManualTime Time = new();
    public readonly SharedSeededRandom Random;
    public readonly FakeGridServices GridServices;
    public readonly RunComposition Run;
    public readonly HeroRunScreen Screen;
    public readonly FakeProgress Progress = new();
    public readonly FakePlatform Platform = new();
    public readonly GameSettings Settings = GameSettings.Instance;
    public readonly List<string> Errors = [];
    public readonly InstantTutorialOverlay Overlay = new();
    /// <summary>
    /// Null unless the hero is a Soldier.
    /// </summary>
    public readonly GridSoldierBoard? SoldierBoard;
    public readonly List<string> Granted = [];
    public readonly ContinueData Record;

    /// <summary>
    /// Logging, continue record and random sources are static, so they are set before anything is
    /// composed, and only one harness may be live at a time. Passing the record of an earlier run
    /// lets this one continue from it; null starts with an empty record.
    /// </summary>
    public HeroRunHarness(HeroType hero, int stage, int seed, ContinueData? record = null)
    {
        // With no synchronization context, awaits inside the run are not posted back to the test
        // runner's context.
        SynchronizationContext.SetSynchronizationContext(null);
        // The run reads no saved player: records an earlier test left loaded would change its hero.
        SaveLoadManager.Savables.Clear();
        RunLog.ErrorSink = Errors.Add;
        SeededRandom.Init((uint)seed);
        // The unseeded draws (deal shuffles) repeat too, so the seed names one run.
        CustomUtility.GlobalRandom.Pin(seed);
        Record = record ?? new ContinueData();
        ContinueRecord.Get = () => Record;
        // Grid services and run draw from this one generator, so a draw by either moves the
        // sequence on for both. GenerationRandom gets a generator of its own, started from the
        // same seed.
        Random = new SharedSeededRandom(new Random(seed));
        GridServices = new FakeGridServices(Time, Random);
        // The cards must exist before the composition that creates the hero, so they hold a
        // function reading this variable. It is null until the composition returns, and no card
        // effect may resolve before then.
        Player? spawned = null;
        var cards = HeroCards.Create(Time, () => spawned!);
        Progress.CurrentStage = stage;
        Progress.AutoPlay = true;
        Progress.IsSpeedLessonComplete = true;
        Run = new RunComposition(new RunCompositionOptions
        {
            Hero = hero,
            Time = Time,
            Random = Random,
            Progress = Progress,
            Platform = Platform,
            Settings = Settings,
            Record = () => Record,
            GenerationRandom = new Random(seed),
            DeckSource = new HeroCardsSource(cards, () => Record.DeckSaveData),
            FindCard = id => id == Necro.AbominationId ? cards.Abomination : null,
            TutorialPool = cards.InitialUnits.Distinct().ToList(),
            GridServices = tutorialSpawns =>
            {
                // The composition supplies the tutorial spawns only when it asks for its grid
                // services, so the fake built earlier receives them here.
                GridServices.TutorialSpawns = tutorialSpawns;
                return GridServices;
            },
            IsTutorialComplete = _ => false,
        });
        spawned = Run.Hero;
        Screen = new HeroRunScreen(Time, Journal, Run.Hero, Run.Deck, Run.Drafter);
        var eventView = new AutoEventView(Time);
        Run.Compose(Screen, eventView, Overlay, new FakeSpeed { Scale = 1 });
        // View and screen are needed by Compose while their managers come from the composition, so
        // the links back are filled in afterwards. They must be in place before OnAwake and play,
        // since the delayed callbacks dereference them.
        eventView.Manager = Run.Events;
        Screen.Manager = Run.Manager;
        SoldierBoard = (Run.Hero as Soldier)?.SoldierBoard as GridSoldierBoard;
        Run.Manager.OnAwake();
    }

    public Grid Grid => Run.Grid;
    public Deck Deck => Run.Deck;
    public Drafter Drafter => Run.Drafter;
    public Player Hero => Run.Hero;
    public EnemyManager Enemies => Run.Enemies;
    public EncounterManager Encounters => Run.Encounters;
    public EventEncounterManager Events => Run.Events;
    public RunContinue Continue => Run.Continue;
    public GameManagerSingle Manager => Run.Manager;
    public RunOnboarding Onboarding => Run.Onboarding;

    /// <summary>
    /// Start must come before OnLoadingComplete. Returning the harness lets a test construct and
    /// begin it in one using declaration.
    /// </summary>
    public HeroRunHarness Begin()
    {
        Manager.Start();
        Manager.OnLoadingComplete();
        return this;
    }

    /// <summary>Steps frames until the run is over and its end popup shows.</summary>
    public bool PlayToEnd(int maxFrames = 2_000_000)
    {
        // At 0.05 seconds a frame, the default limit of 2,000,000 frames is 100,000 seconds of
        // battle time; it turns a hung run into a false result instead of an endless loop.
        for (int i = 0; i < maxFrames; i++)
        {
            if (Screen.GameOver != null) return true;
            // The first stages start without auto battle: press the battle button as a player would.
            if (!Screen.AutoPlay && Manager.CurrentState == GameState.StartTurn) Manager.OnClickBattle();
            Time.Step(0.05f);
        }
        // The loop looks before each step, so a run that ends on the very last step is only
        // noticed here.
        return Screen.GameOver != null;
    }

    public void Dispose()
    {
        // The run goes first, while the error sink and the continue record still belong to it.
        Run.Dispose();
        CustomUtility.GlobalRandom.Reset();
        ContinueRecord.Reset();
        RunLog.ErrorSink = Gorsefall.Engine.Storage.Log.Error;
    }

    /// <summary>The test card set as the deck's source; a continued run restores the record's deck.</summary>
    private sealed class HeroCardsSource(HeroCards cards, Func<DeckSaveData?> save) : IDeckSource
    {
        /// <summary>
        /// Hero type and player index are ignored: every hero plays with the same cards.
        /// </summary>
        public IEnumerable<IUnitDefinition> GetHeroUnits(HeroType heroType, int playerIndex) => cards.HeroUnits;
        public IEnumerable<IUnitDefinition> GetCommonUnits() => cards.CommonUnits;
        public IEnumerable<IUnitDefinition> GetInitialUnits(HeroType heroType, int playerIndex) => cards.InitialUnits;
        /// <summary>
        /// The record is read at the time of the call, so the deck saved by then is what comes
        /// back.
        /// </summary>
        public DeckSaveData? GetSave() => save();
    }
}

/// <summary>Presses the first enabled choice of each step and the continue control at the end.</summary>
internal sealed class AutoEventView(IBattleTime time) : IEventEncounterView
{
    public EventEncounterManager? Manager;
    /// <summary>
    /// Indexed by button, so only indexes 0 and 1 are valid. A null entry is a button that cannot
    /// be pressed.
    /// </summary>
    private readonly Action?[] _actions = new Action?[2];
    /// <summary>
    /// Set by a Single layout and used up by the next description.
    /// </summary>
    private bool _final;
    public bool IsOpen { get; private set; }
    public int Steps { get; private set; }
    public int Choices { get; private set; }

    public void Open(string id, string title)
    {
        IsOpen = true;
        _ = After(0.2f, () => Manager!.InitializeFirstStep());
    }

    public void Close() => IsOpen = false;

    /// <summary>
    /// Acts on the layout and buttons set before this call. With actions [null, b] it runs b after
    /// 0.2 seconds; with both null, or after a Single layout, it completes the encounter instead.
    /// </summary>
    public void AddDescription(string text, List<Reward> rewards, List<object> units, List<string> stats, List<BaseRelic> relics)
    {
        Steps++;
        var choice = _final ? null : _actions[0] ?? _actions[1];
        _final = false;
        // Cleared now and not when the choice runs, because the choice may set up the next step's
        // buttons, which a later clearing would wipe.
        _actions[0] = _actions[1] = null;
        if (choice != null)
        {
            Choices++;
            _ = After(0.2f, choice);
        }
        else _ = After(0.2f, () => _ = Manager!.OnEncounterComplete());
    }

    public void SetLayout(EventButtonLayout layout)
    {
        if (layout == EventButtonLayout.Single) _final = true;
    }

    public void SetButton(int index, string mainText, string secondaryText, Action? action, HashSet<EventOutcomeType> outcomes, bool chanced) =>
        _actions[index] = action;

    private async Task After(float seconds, Action action)
    {
        await time.DelayUnscaled(seconds);
        action();
    }
}

/// <summary>The battle screen and popups: drafts take the first offer, relic popups the first relics.</summary>
internal sealed class HeroRunScreen(IBattleTime time, List<string> journal, Player hero, Deck deck, Drafter drafter) : IRunScreen
{
    public GameManagerSingle? Manager;
    public bool AutoPlay { get; private set; }
    public bool IsDraftPopupOpen { get; private set; }
    public bool IsRelicDraftPopupOpen { get; private set; }
    public bool IsRelicGainedPopupOpen { get; private set; }
    /// <summary>
    /// Null until the end popup opens; PlayToEnd polls it to know that the run is over.
    /// </summary>
    public (bool Win, IReadOnlyList<Reward> Rewards)? GameOver { get; private set; }
    public int Drafts, RelicDrafts, RelicGifts;

    /// <summary>
    /// The hero already exists by now, so the position is ignored and the composed instance is
    /// handed back.
    /// </summary>
    public IPlayer SpawnHero(Vector2 position) => hero;
    public void InitializeRelicStrip() { }
    public void InitializeBattleButton(bool autoPlay) => AutoPlay = autoPlay;
    public void UpdateBattleText(string text, float size, bool addDots) { }

    public void ActivateBattleButton()
    {
        // Without auto battle nothing is pressed here, and PlayToEnd clicks instead.
        if (AutoPlay) _ = After(0.05f, () => Manager!.OnClickBattle());
    }

    public void DeactivateBattleButton() { }
    public Vector2 GetSpawnPos(bool mainPlayer) => new(0, -5);
    /// <summary>
    /// Stays -1 until the first update, which tells "never reported" from an empty deck.
    /// </summary>
    public int DeckCount { get; private set; } = -1;
    public void UpdateDeckCount(int count) => DeckCount = count;

    /// <summary>Energy at which a Rogue skips a regular draft to turn it into a stealthed turn.</summary>
    public const double RogueSkipEnergy = 60;

    public int Skips;

    /// <summary>
    /// The draft popup's offers (its relics included); the best card is taken, except that a Rogue with energy
    /// stored and no stealth yet skips a regular draft, as its rules reward.
    /// </summary>
    public void OpenDraftPopup(int level)
    {
        Drafts++;
        IsDraftPopupOpen = true;
        // The offer is drawn on opening, so what happens during the 0.2 second delay does not
        // change it.
        var offer = drafter.GetPopupOffers(hero.GetRelics(), level);
        // Level -1 marks a regular draft, whose cards keep their own levels. A level of 0 or more
        // is forced on the whole offer: with 3, each card becomes level 3 before one is taken.
        if (level >= 0) foreach (var card in offer) card.SetLevel(level);
        // Decided on opening: energy 60 with stealth 0 skips, while energy 59 or stealth 1 takes
        // the first card.
        bool skip = level == -1 && hero is Rogue rogue && rogue.Energy >= RogueSkipEnergy && rogue.GetStat(StatType.Stealth) <= 0;
        _ = After(0.2f, () =>
        {
            if (skip)
            {
                Skips++;
                hero.OnDraftSkipped();
            }
            else if (offer.Count > 0) deck.AddUnit(offer[0], level == -1);
            // Cleared last, so whoever waits for the popup to close finds the deck already
            // changed. An empty offer closes it with nothing added.
            IsDraftPopupOpen = false;
        });
    }

    public void OpenRelicDraftPopup()
    {
        RelicDrafts++;
        IsRelicDraftPopupOpen = true;
        var offer = hero.GetRelics().GetRandomRelics(3);
        _ = After(0.2f, () =>
        {
            // The first entry may be null, in which case no relic is added but the popup still
            // closes.
            if (offer[0] is { } relic) hero.GetRelics().AddRelic(relic, false);
            IsRelicDraftPopupOpen = false;
        });
    }

    public void OpenRelicGainedPopup(int count)
    {
        RelicGifts++;
        IsRelicGainedPopupOpen = true;
        // OfType drops null entries, so fewer relics than count may be given.
        var gifts = hero.GetRelics().GetRandomRelics(count).OfType<BaseRelic>().ToList();
        _ = After(0.2f, () =>
        {
            hero.GetRelics().AddRelics(gifts, false);
            IsRelicGainedPopupOpen = false;
        });
    }

    /// <summary>
    /// The answer is a refusal that is already settled, so there is nothing to wait for.
    /// </summary>
    public IRevivePopup OpenRevivePopup() => new Declined();

    public void OpenGameOverPopup(bool win, IReadOnlyList<Reward> rewards)
    {
        journal.Add($"GameOver {win}");
        GameOver = (win, rewards);
    }

    public void CardToast(object card) => journal.Add("CardToast");

    private sealed class Declined : IRevivePopup
    {
        public bool IsPending => false;
        public bool Revived => false;
        public void Close() { }
    }

    private async Task After(float seconds, Action action)
    {
        await time.DelayUnscaled(seconds);
        action();
    }
}

/// <summary>A small card set whose numbers roughly match a starting deck.</summary>
internal sealed class HeroCards
{
    public required List<FakeDefinition> HeroUnits { get; init; }
    public required List<FakeDefinition> CommonUnits { get; init; }
    public required List<FakeDefinition> InitialUnits { get; init; }
    public required FakeDefinition Abomination { get; init; }

    public static HeroCards Create(ManualTime time, Func<Player> hero)
    {
        // Effects is a factory, so each call builds a new effect. The hero is looked up when the
        // effect resolves, not when the card is made.
        FakeDefinition Attack(string id, double damage, int weight, bool consumable = false) => new()
        {
            Id = id, Weight = weight, Consumable = consumable, Time = time,
            Effects = () => [new FakeEffect { Name = id, IsAttack = true, RepeatsItself = true, Damage = damage, Seconds = 0.05f, Time = time,
                OnResolve = _ => hero().OnAttackHit() }],
        };
        var sword = Attack("Sword", 6, 100);
        var mace = Attack("Mace", 10, 70);
        var bomb = Attack("Bomb", 20, 35, consumable: true);
        var shield = new FakeDefinition
        {
            Id = "Shield", Weight = 50, Time = time,
            Effects = () => [new FakeEffect { Name = "guard", ResolveGroupPriority = 400, Time = time,
                OnResolve = _ => hero().AddBuff(new StatBuff { StatType = StatType.Armor, CalculationType = StatCalculationType.PreFlat, Value = 5 }) }],
        };
        var potion = new FakeDefinition
        {
            Id = "Potion", Weight = 35, Consumable = true, Time = time,
            Effects = () => [new FakeEffect { Name = "heal", ResolveGroupPriority = 100, Time = time, OnResolve = _ => hero().Heal(15) }],
        };
        // The lists share the same definition objects. The starting deck has nine cards of five
        // kinds, which the harness reduces with Distinct for its tutorial pool. Abomination has
        // weight 0 and is in none of the lists, so it is reached only by id through FindCard.
        return new HeroCards
        {
            HeroUnits = [sword, mace, bomb, shield],
            CommonUnits = [potion],
            InitialUnits = [sword, sword, sword, mace, mace, shield, shield, bomb, potion],
            Abomination = Attack(Necro.AbominationId, 30, 0),
        };
    }
}

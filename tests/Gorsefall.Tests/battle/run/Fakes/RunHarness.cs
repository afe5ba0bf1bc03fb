/*
 * Builds one single-player run out of a real grid, deck, drafter and manager, with fakes for
 * everything around them, all sharing one stepped clock, one random source and one journal. A test
 * constructs the harness, calls Begin to start the scene, then calls Play, which steps the clock
 * and presses the battle button until a condition holds. The manager's events feed the journal,
 * the turn counter and the board snapshots that the test reads afterwards. Dispose must follow,
 * because the manager is also reachable through a static instance.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A whole single-player run wired to fakes: a board, a deck and drafter of test cards, stepped time.</summary>
internal sealed class RunHarness : IDisposable
{
    public readonly List<string> Journal = new();
    public readonly ManualTime Time = new();
    public readonly IRunRandom Random;
    public readonly FakeGridServices GridServices;
    public readonly Grid Grid;
    public readonly Deck Deck;
    public readonly Drafter Drafter;
    public readonly FakePlayer Hero;
    public readonly FakeEnemies Enemies;
    public readonly FakeEncounters Encounters;
    public readonly FakeScreen Screen;
    public readonly FakeOnboarding Onboarding;
    public readonly FakeProgress Progress = new();
    public readonly FakePlatform Platform = new();
    public readonly FakeContinue Continue = new();
    public readonly FakeSpeed Speed = new();
    public readonly GameSettings Settings;
    public readonly GameManagerSingle Manager;
    public readonly List<string> BoardsAtReturn = new();
    public int TurnsEnded;

    public RunHarness(List<IRunEncounter>? encounters = null, int stage = 3, bool autoPlay = false, int shuffleSeed = 7,
        Action<RunHarness>? configure = null, IRunRandom? random = null)
    {
        // With no synchronization context, awaits in the run resume inline inside Time.Step
        // instead of being posted to the test runner's context, so a step has taken its effect by
        // the time it returns.
        SynchronizationContext.SetSynchronizationContext(null);
        Random = random ?? new XorShiftRandom(shuffleSeed);
        GridServices = new FakeGridServices(Time, Random);
        Grid = new Grid(GridServices);
        // Screen is assigned further down, so the callback looks it up on each call and skips the
        // update while it is still null.
        Deck = new Deck(Random, count => Screen?.UpdateDeckCount(count));
        Settings = TestSettings.Create();
        Encounters = new FakeEncounters(encounters ?? [new FakeEnemyEncounter(11, 2), new FakeEnemyEncounter(22, 1, elite: true), new FakeEnemyEncounter(33, 1)]);
        // Settings must exist by now because its method is bound here, while EncounterIndex is a
        // lambda that reads the current index at each call. Stages 0 to 2 count as tutorial runs;
        // the default stage 3 does not.
        Drafter = new Drafter(new DrafterContext
        {
            Random = Random,
            ExpectedDraftCount = Settings.GetExpectedDraftCount,
            EncounterIndex = () => Encounters.CurrentEncounterIndex,
            TutorialRun = stage < 3,
        });
        Hero = new FakePlayer(Time, Deck, Drafter);
        Enemies = new FakeEnemies(Time, Journal) { Hero = () => Hero };
        Screen = new FakeScreen(Time, Journal) { Hero = Hero };
        Onboarding = new FakeOnboarding(Time, Journal);
        Progress.CurrentStage = stage;
        Progress.AutoPlay = autoPlay;
        Cards = TestCards.Create(Time, Journal);
        // The deck is filled before the drafter, which is initialized from that deck.
        Hero.OnInitialize = p =>
        {
            Deck.Initialize(0, Cards.HeroUnits, Cards.CommonUnits, Cards.InitialUnits, null);
            Drafter.Initialize(Deck, 0, null);
        };
        // The hook runs once the fakes are in place but before the dependencies are gathered, so
        // Dependencies and Manager are still null inside it.
        configure?.Invoke(this);

        Dependencies = new RunDependencies
        {
            Time = Time,
            Random = Random,
            Screen = Screen,
            Enemies = Enemies,
            Encounters = Encounters,
            Events = new FakeEvents(Time, Journal),
            Onboarding = Onboarding,
            Progress = Progress,
            Platform = Platform,
            Continue = Continue,
            Speed = Speed,
            Settings = Settings,
            PlayerGrid = Grid,
        };
        Manager = new GameManagerSingle(Dependencies);
        Screen.Manager = Manager;
        // Handlers are attached before OnAwake, so an event raised from there on is recorded.
        Manager.OnReturnToDeck += () =>
        {
            Journal.Add("ReturnToDeck");
            BoardsAtReturn.Add(Snapshot());
        };
        Manager.OnTurnStart += () => Journal.Add("StartTurn");
        Manager.OnTurnEnd += () =>
        {
            Journal.Add("TurnEnd");
            TurnsEnded++;
        };
        Manager.OnCombatStart += () => Journal.Add("CombatStart");
        Manager.OnAwake();
    }

    public TestCards Cards { get; }

    public RunDependencies Dependencies { get; }

    /// <summary>Scene start and the loading screen's completion.</summary>
    public RunHarness Begin()
    {
        Manager.Start();
        Manager.OnLoadingComplete();
        return this;
    }

    /// <summary>Steps frames, pressing the battle button in manual mode, until the predicate holds.</summary>
    public bool Play(Func<bool> until, int maxFrames = 200_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // The condition is tested before each frame and once more after the last, so a
            // maxFrames of 0 steps nothing and only evaluates it.
            if (until()) return true;
            if (!Screen.AutoPlay && Manager.CurrentState == GameState.StartTurn && Screen.ButtonActive) Manager.OnClickBattle();
            Time.Step();
        }
        return until();
    }

    /// <summary>The board, deck and hero in a fixed text form, byte-comparable between runs.</summary>
    public string Snapshot()
    {
        var board = string.Join(";", Grid.GetUnitDict().Select(p => $"{p.Key.x},{p.Key.y}={p.Value.ID}:{p.Value.GetRawLevel()}"));
        var deck = string.Join(";", Deck.GetUnits().Select(u => $"{u.ID}:{u.GetRawLevel()}"));
        // A generator passed in by the test may keep no draw count, and is then shown as -1.
        var draws = Random is XorShiftRandom x ? x.Draws : -1;
        return $"board[{board}] deck[{deck}] hp={Hero.Health:R} drafted={Deck.CurrentDraftValue:R} draws={draws}";
    }

    public void Dispose()
    {
        Manager.OnReset();
        // Clearing the static instance keeps the next test from finding this run's manager.
        GameManager.Instance = null;
    }
}

using CustomUtility;
using Gameplay.Heroes;
using Savables;

namespace Gameplay;

/// <summary>What the duel scene (or a headless duel) supplies to compose a duel.</summary>
public sealed class DuelCompositionOptions
{
    /// <summary>The user's hero; the selected hero of the records by default.</summary>
    public HeroType? Hero { get; init; }

    /// <summary>The bot's hero; the league's next opponent by default.</summary>
    public HeroType? OpponentHero { get; init; }

    public IBattleTime? Time { get; init; }
    public IRunRandom? Random { get; init; }
    public IRunPlatform? Platform { get; init; }
    public GameSettings? Settings { get; init; }
    public UnitCatalogue? Catalogue { get; init; }

    /// <summary>The bot's draft rules; one of the settings' entries for its hero by default.</summary>
    public BotDraftSettings? BotDraftSettings { get; init; }

    /// <summary>Makes a seat's hero (a scene adds it to that seat's node); a plain instance by default.</summary>
    public Func<int, IHeroMaker>? HeroMaker { get; init; }

    /// <summary>A seat's board drawing for the Soldier's lane marks; none headless.</summary>
    public Func<int, ISoldierBoardView?>? SoldierView { get; init; }

    /// <summary>A seat's drawn hero body; none headless.</summary>
    public Func<int, IHeroView>? HeroView { get; init; }
}

/// <summary>
/// A duel's object graph built from the real parts: per seat a hero, a board, a deck and a drafter filled from the
/// player's records (the league's opponent for seat 1) and the card catalogue, with the bot's draft rules, joined in
/// one <see cref="DuelDependencies"/>. Two steps: the constructor makes the seats, <see cref="Compose"/> takes the
/// screen and makes the manager, passing each seat's hero the duel's clock and relic battle.
/// </summary>
public sealed class DuelComposition : IDisposable
{
    private readonly DuelCompositionOptions _options;
    private IDuelScreen? _screen;
    private RunRelicBattle? _relicBattle;
    private bool _disposed;

    public DuelComposition(DuelCompositionOptions options)
    {
        _options = options;
        Time = options.Time ?? new EngineBattleTime();
        Random = options.Random ?? SharedRunRandom.Instance;
        Platform = options.Platform ?? new RunPlatform();
        Settings = options.Settings ?? GameSettings.Instance;
        Catalogue = options.Catalogue ?? ModelBridge.Catalogue;
        var league = SaveLoadManager.GetSavable<LeagueData>();
        var heroType = options.Hero ?? SaveLoadManager.GetSavable<HeroData>()?.GetHeroType() ?? HeroType.Warrior;
        OpponentHeroType = options.OpponentHero ?? league?.CurrentOpponentHeroType ?? HeroType.Warrior;
        BotDraftSettings = options.BotDraftSettings ?? Settings.GetRandomBotDraftSetting(OpponentHeroType);
        // A duel has no encounter to seed the shared generator; it takes its seed from the unseeded source, so a
        // pinned game repeats its duels too.
        Random.Init((uint)CustomUtility.GlobalRandom.Source.Range(0, int.MaxValue));
        Seats = [MakeSeat(heroType, 0), MakeSeat(OpponentHeroType, 1)];
    }

    public IBattleTime Time { get; }
    public IRunRandom Random { get; }
    public IRunPlatform Platform { get; }
    public GameSettings Settings { get; }
    public UnitCatalogue Catalogue { get; }
    public HeroType OpponentHeroType { get; }
    public BotDraftSettings BotDraftSettings { get; }

    /// <summary>The user's seat (0) and the bot's (1).</summary>
    public DuelSeat[] Seats { get; }

    public GameManagerPvp Manager { get; private set; } = null!;

    private DuelSeat MakeSeat(HeroType type, int seat)
    {
        var hero = RunComposition.CreateHero(type, _options.HeroMaker?.Invoke(seat));
        hero.View = _options.HeroView?.Invoke(seat) ?? NullHeroView.Instance;
        hero.Records = new PlayerRecords(Settings);
        // A duel carries no saved run: no continue record, none of its starting relics.
        hero.ContinueSource = () => null;
        // Only the user's deck count is shown.
        var deck = new Deck(Random, seat == 0 ? count => _screen?.UpdateDeckCount(count) : null, new RecordsDeckSource(Catalogue, Settings));
        var drafter = new Drafter(new DrafterContext { Random = Random, ExpectedDraftCount = Settings.GetExpectedDraftCount });
        RunComposition.JoinSide(hero, deck, drafter, () => null);
        return new DuelSeat(hero, deck, drafter);
    }

    /// <summary>Joins the screen to the duel and makes the manager; the scene then calls its OnAwake, Start and OnLoadingComplete.</summary>
    public GameManagerPvp Compose(IDuelScreen screen)
    {
        if (Manager != null) throw new InvalidOperationException("The duel is already composed.");
        _screen = screen;
        foreach (var seat in Seats)
        {
            seat.Grid = new Grid(new RunGridServices(Time, Random, screen, Catalogue,
                championRelic: id => RunComposition.CreateChampionRelic(id, _relicBattle)));
            RunComposition.JoinBoard(seat.Hero, seat.Grid, seat.Deck, FindCard, _options.SoldierView?.Invoke(Array.IndexOf(Seats, seat)), Time);
        }
        Manager = new GameManagerPvp(new DuelDependencies
        {
            Time = Time,
            Screen = screen,
            Platform = Platform,
            Player1 = Seats[0].Hero,
            Player2 = Seats[1].Hero,
            Player1Grid = Seats[0].Grid,
            Player2Grid = Seats[1].Grid,
            BotDraftSettings = BotDraftSettings,
        });
        foreach (var seat in Seats) seat.Hero.BattleEvents = new ManagerHeroEvents(Manager);
        _relicBattle = new RunRelicBattle(Manager, () => Seats[0].Hero, null, null);
        foreach (var seat in Seats) seat.Hero.GetRelics().Battle = _relicBattle;
        UnitVisual.AttackStartCurve = Settings.AttackStartEase();
        UnitVisual.AttackEndCurve = Settings.AttackEndEase();
        return Manager;
    }

    private IUnitDefinition FindCard(string id) =>
        Catalogue.Units.Values.FirstOrDefault(u => u.GetId() == id)
        ?? throw new InvalidOperationException("No card found with id " + id);

    /// <summary>Ends the duel's manager.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A duel left mid-phase (its scene unloaded) stops its waits, as a quit does.
        if (Manager != null && Time is EngineBattleTime) CancellationTokens.CancelTasks(TaskContext.Game);
        Manager?.OnReset();
    }
}

/// <summary>One side of a duel: its hero, board, deck and drafter.</summary>
public sealed class DuelSeat(Player hero, Deck deck, Drafter drafter)
{
    public Player Hero { get; } = hero;
    public Deck Deck { get; } = deck;
    public Drafter Drafter { get; } = drafter;
    public Grid Grid { get; internal set; } = null!;
}

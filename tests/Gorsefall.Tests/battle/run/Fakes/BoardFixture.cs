using CustomUtility;
using System.Numerics;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A battle manager that only knows its heroes, for board, deck and drafter tests.</summary>
internal sealed class FakeGameManager(params IPlayer[] players) : StubGameManager
{
    public List<double> Hits { get; } = new();
    public override IPlayer GetPlayer(int index) => players[Math.Min(index, players.Length - 1)];
    public override void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion) => Hits.Add(damage);
}

/// <summary>One side's board, deck and hero with stepped time; cards are placed by hand or dealt.</summary>
internal sealed class BoardFixture : IDisposable
{
    public readonly ManualTime Time = new();
    public readonly XorShiftRandom Random;
    public readonly FakeGridServices Services;
    public readonly Grid Grid;
    public readonly Deck Deck;
    public readonly FakePlayer Hero;
    public readonly FakeGameManager Manager;
    public readonly List<string> Log = new();
    public int DeckCountShown = -1;

    public BoardFixture(int playerIndex = 0, string?[]? champions = null, int shuffleSeed = 3)
    {
        SynchronizationContext.SetSynchronizationContext(null);
        Random = new XorShiftRandom(shuffleSeed);
        Random.Init(42);
        Services = new FakeGridServices(Time, Random);
        if (champions != null) Services.ChampionIds = champions;
        Grid = new Grid(Services);
        Deck = new Deck(Random, c => DeckCountShown = c);
        var drafter = new Drafter(new DrafterContext { Random = Random, ExpectedDraftCount = _ => 1 });
        Hero = new FakePlayer(Time, Deck, drafter);
        Manager = new FakeGameManager(Hero, Hero);
        GameManager.Instance = Manager;
        Hero.Initialize(playerIndex, Grid, false, false);
    }

    /// <summary>A card definition with no effects.</summary>
    public static FakeDefinition Card(string id, int dealPriority = 0, int[]? rows = null, int mergeCount = 3) =>
        new() { Id = id, DealPriority = dealPriority, DealableRows = rows ?? [0, 1, 2, 3, 4], MergeCount = mergeCount };

    /// <summary>Places a card on a cell at once.</summary>
    public FakeUnit Place(int x, int y, FakeDefinition definition, int level = 0)
    {
        var unit = definition.Make(level);
        var task = Grid.SpawnUnit(new Vector2Int(x, y), Vector2.Zero, unit, 0, false);
        Assert.True(task.IsCompleted);
        return unit;
    }

    /// <summary>Places cards from a picture: one row per line from y = 4 down to y = 0, '.' an empty cell.</summary>
    public Dictionary<Vector2Int, FakeUnit> Layout(string picture, Func<char, FakeDefinition> cards, Func<char, int>? level = null)
    {
        var placed = new Dictionary<Vector2Int, FakeUnit>();
        var rows = picture.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var r = 0; r < rows.Length; r++)
        for (var x = 0; x < rows[r].Length; x++)
        {
            var ch = rows[r][x];
            if (ch == '.') continue;
            var y = rows.Length - 1 - r;
            placed[new Vector2Int(x, y)] = Place(x, y, cards(ch), level?.Invoke(ch) ?? 0);
        }
        return placed;
    }

    /// <summary>Runs a board task on the stepped clock to its end.</summary>
    public void Run(Task task, int maxFrames = 6000)
    {
        Time.RunUntil(() => task.IsCompleted, maxFrames);
        Assert.True(task.IsCompleted, "the board task did not finish");
        task.GetAwaiter().GetResult();
    }

    public string Board() =>
        string.Join(" ", Grid.GetUnitDict().Select(p => $"{p.Value.ID}{p.Value.GetRawLevel()}@{p.Key.x}{p.Key.y}"));

    public void Dispose() => GameManager.Instance = null;
}

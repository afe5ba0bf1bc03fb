/*
 * Puts authored catalogue cards on a real Grid and Deck and checks merging, dealing, returning to
 * the deck and looking cards up by kind. The constructor joins grid, deck and drafter through one
 * seeded random and a small hero, then publishes that hero through the static GameManager.Instance
 * and EffectBattle.Current, which Dispose clears again. Grid operations that take time return a
 * task: a test starts one, runs the manual clock until it completes, and then looks at the grid
 * and deck.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;
using Gorsefall.Tests.Battle.Run.Fakes;

namespace Gorsefall.Tests.Battle.Run;

/// <summary>The battle model's own cards, from the authored catalogue, dealt and merged on the run's board.</summary>
public sealed class ModelCardsOnBoardTests : IDisposable
{
    /// <summary>
    /// Keeps real stat, buff and relic storage, because cards and board can read those, while
    /// health, combat and animation members do nothing or return fixed values. The hero owns
    /// neither grid nor deck; it hands out the instances it was built with.
    /// </summary>
    private sealed class Hero(Grid grid, Deck deck, Drafter drafter) : IPlayer, IEffectHero
    {
        private readonly Relics _relics = new();
        public List<StatBuff> Buffs { get; set; } = new();
        public List<StatBuff> BuffRemovalBuffer { get; } = new();
        public Dictionary<StatType, Stat> Stats { get; set; } = new();
        public Dictionary<StatType, Stat> TempStats { get; set; } = new();
        public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
        public void OnStatUpdated(StatType statType) { }
        public void OnStatGoingToUpdate(StatType statType) { }

        public int Index => 0;
        public int PlayerIndex => 0;
        public Grid Grid => grid;
        public Deck Deck => deck;
        public Drafter Drafter => drafter;
        /// <summary>
        /// Implemented explicitly because the public Grid and Deck properties have the concrete
        /// types. Both routes return the same objects, so a change made through one is seen through
        /// the other.
        /// </summary>
        IEffectBoard IEffectHero.Board => grid;
        IEffectDeck IEffectHero.Deck => deck;
        public HeroType HeroType => HeroType.Warrior;
        public double TotalDamageDoneThisTurn => 0;
        public StatType DefenseStatType => StatType.Armor;
        /// <summary>
        /// The board is required here although the parameter is nullable: the "!" quiets the
        /// compiler and a null would still throw. The isPvp flag is not passed on.
        /// </summary>
        public void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp) => playerGrid!.Initialize(playerIndex, canContinue);
        public Relics GetRelics() => _relics;
        public bool IsDead() => false;
        /// <summary>
        /// The buff arithmetic lives in default methods of IBuffable, which C# exposes through the
        /// interface and not on the class, hence the casts here and in the two methods below.
        /// </summary>
        public double GetStat(StatType type) => ((IBuffable)this).GetStatValue(type);
        public void AddBuff(StatBuff buff) => ((IBuffable)this).IAddBuff(buff, false);
        public void RemoveBuff(StatType type) => ((IBuffable)this).IRemoveBuff(type);
        public void Heal(double amount) { }
        public void ResetValues(bool ongoingEncounter) { }
        public void AddAndSortEffects() { }
        public Task ExecuteEffects(int nextPrio) => Task.CompletedTask;
        public Task ExecuteEffects() => Task.CompletedTask;
        public Task MoveToEnemy() => Task.CompletedTask;
        public Task MoveBack() => Task.CompletedTask;
        public void Revive(float healPercentage) { }
        public void OnDamageDealt(double damage, bool isCrit) { }
        public void PlayDeathAnimation() { }
        public float GetHpPercentage() => 1;
        /// <summary>
        /// Every cost counts as paid, and no stat is reduced.
        /// </summary>
        public bool TrySpendStat(StatType statType, double cost, bool oneTime) => true;
        public void OnAttackHit() { }
        public void PlayAttackAnimation(float duration) { }
        public Vector2 GetDefensePos() => Vector2.Zero;
        public Task DoDefenseAnimation() => Task.CompletedTask;
        public void SetHpBarSortingLayer(string layer) { }
        public IEffectRelic? GetRelic(RelicKind id) => null;
    }

    /// <summary>
    /// Answers for every player index with the same hero, and has no enemies or tutorial. Damage
    /// and executions aimed at an opponent have no effect, so the tests see board behaviour alone.
    /// </summary>
    private sealed class Battle(Hero hero) : IEffectBattle
    {
        public IEffectHero GetPlayer(int index) => hero;
        public bool IsPvp => false;
#pragma warning disable CS0067 // nothing raises these here
        public event Action? OnTurnStart;
        public event Action? OnEncounterCompleted;
#pragma warning restore CS0067
        public void PauseGame() { }
        public void UnpauseGame() { }
        public double GetChampionScaling() => 0;
        public double GetAttackChampionScaling() => 1;
        public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion) { }
        public bool TryExecuteOpponent(int playerIndex) => false;
        public float GetOpponentHpPercentage(int playerIndex) => 1;
        public bool IsOpponentDead(int playerIndex) => false;
        public Vector2 GetOpponentPos(int playerIndex) => Vector2.Zero;
        public IEffectEnemies? Enemies => null;
        public IEffectTutorial? Tutorial => null;
        public Vector2 GetSpawnPos(bool mainPlayer) => Vector2.Zero;
    }

    /// <summary>
    /// Loaded once for the class, whereas xUnit creates a new instance for each test and so a new
    /// clock, grid and deck.
    /// </summary>
    private static readonly UnitCatalogue Catalogue = UnitCatalogue.Load();
    private readonly ManualTime _time = new();
    private readonly FakeGridServices _services;
    private readonly Grid _grid;
    private readonly Deck _deck;

    public ModelCardsOnBoardTests()
    {
        // Without a synchronization context, awaits capture none to post back to, so continuations
        // do not wait for a test runner's context to pump them while the manual clock is being
        // run.
        SynchronizationContext.SetSynchronizationContext(null);
        // Fixed seeds make the draws repeatable. Services, deck and drafter share this one
        // instance, so an added draw in any of them shifts what the others draw next.
        var random = new XorShiftRandom(5);
        random.Init(8);
        _services = new FakeGridServices(_time, random);
        _grid = new Grid(_services);
        _deck = new Deck(random);
        var hero = new Hero(_grid, _deck, new Drafter(new DrafterContext { Random = random, ExpectedDraftCount = _ => 1 }));
        // Both statics are in place before Initialize sets up the board, so a lookup through them
        // during setup finds this hero.
        GameManager.Instance = new FakeGameManager(hero);
        EffectBattle.Current = new Battle(hero);
        hero.Initialize(0, _grid, false, false);
    }

    public void Dispose()
    {
        // The statics outlive the test instance; left set, they would hand this test's hero and
        // grid to whichever test runs next.
        GameManager.Instance = null;
        EffectBattle.Current = null;
    }

    private static Unit Card(string asset) => Catalogue.GetUnitSetting(asset).GetUnit();

    [Fact]
    public void Three_swords_in_a_row_merge_into_the_middle_one()
    {
        // Fills (1, 2), (2, 2) and (3, 2). Each spawn must be complete on return, since the clock
        // has not been run yet.
        foreach (var x in new[] { 1, 2, 3 })
            Assert.True(_grid.SpawnUnit(new Vector2Int(x, 2), Vector2.Zero, Card("Sword"), 0, false).IsCompleted);

        var merge = _grid.MergeAllAvailable();
        _time.RunUntil(() => merge.IsCompleted, 600);

        // One card is left, on the middle cell with raw level 1. The deck stays empty, so the
        // cards used up by the merge do not go back to it.
        var left = Assert.Single(_grid.GetUnits());
        Assert.Equal(new Vector2Int(2, 2), left.Coord);
        Assert.Equal(1, left.GetRawLevel());
        Assert.Empty(_deck.GetUnits());
        Assert.Empty(_services.Errors);
    }

    [Fact]
    public void Authored_cards_are_dealt_into_their_rows_and_return_to_the_deck()
    {
        _deck.Initialize(0, [Catalogue.GetUnitSetting("Sword"), Catalogue.GetUnitSetting("Shield")], [], [], null);
        // Even indexes add a Sword and odd ones a Shield, three of each, so both cards' row rules
        // are put to the test.
        for (var i = 0; i < 6; i++) _deck.AddUnit(_deck.GetNewUnit(i % 2 == 0 ? "Sword" : "Shield"), false);

        var deal = _grid.DealUnits();
        _time.RunUntil(() => deal.IsCompleted, 600);
        Assert.Equal(6, _grid.GetUnits().Count);
        // The rows come from each card's own setting, so the check follows the catalogue when
        // authored rows change.
        foreach (var unit in _grid.GetUnits().Cast<Unit>())
            Assert.Contains(unit.GetCoord().y, unit.Setting.dealableRows);

        var back = _grid.ReturnUnitsToDeck();
        _time.RunUntil(() => back.IsCompleted, 600);
        Assert.Equal(6, _deck.GetUnitCount());
        Assert.Empty(_grid.GetUnits());
    }

    [Fact]
    public void The_effect_board_picks_cards_by_their_kind()
    {
        var sword = Card("Sword");
        var shield = Card("Shield");
        // The tasks are dropped because a spawn with these arguments completes at once, as the
        // merge test asserts.
        _ = _grid.SpawnUnit(new Vector2Int(1, 1), Vector2.Zero, sword, 0, false);
        _ = _grid.SpawnUnit(new Vector2Int(2, 1), Vector2.Zero, shield, 0, false);
        IEffectBoard board = _grid;

        // The query names an empty cell, (3, 3), which must be passed over, and the Shield's cell,
        // which lacks the Attack kind. That leaves the sword.
        var attackers = board.GetUnitsWithFlags([new(1, 1), new(2, 1), new(3, 3)], UnitType.Attack);

        Assert.Equal([sword], attackers);
        Assert.Equal(2, board.GetUnits().Count);
        Assert.True(board.TryGetUnit(new Vector2Int(2, 1), out var found) && found == shield);
        Assert.Equal(1, board.GetWeaponsOnField());
    }

    // The card-kind flags alone keep a card whatever its effects are; with an effect kind beside them both must hold.
    [Theory]
    [InlineData(UnitType.Wand, new[] { "Wand" })]
    [InlineData(UnitType.OneTime, new[] { "WeaponPolish" })]
    [InlineData(UnitType.Cooldown, new[] { "Anvil" })]
    [InlineData(UnitType.Attack, new[] { "Wand", "Sword" })]
    [InlineData(UnitType.Attack | UnitType.Wand, new[] { "Wand" })]
    [InlineData(UnitType.Buff | UnitType.OneTime, new[] { "WeaponPolish" })]
    [InlineData(UnitType.Attack | UnitType.OneTime, new string[0])]
    public void Flag_queries_on_the_board_keep_the_cards_of_that_kind(UnitType flags, string[] expected)
    {
        // The index becomes the x coordinate: Wand at 0, Sword at 1, WeaponPolish at 2, Anvil at
        // 3. Attack alone finds Wand and Sword; Attack with OneTime finds nothing, since
        // WeaponPolish is one-time but no attack.
        var cards = new[] { "Wand", "Sword", "WeaponPolish", "Anvil" };
        for (int i = 0; i < cards.Length; i++)
            _ = _grid.SpawnUnit(new Vector2Int(i, 1), Vector2.Zero, Card(cards[i]), 0, false);
        var anvil = (Unit)_grid.GetUnits().Single(u => u.ID == "Anvil");
        // Makes sure the Cooldown case is tried on a card that is still cooling down, so being
        // unready does not hide it from the query.
        Assert.True(anvil.GetRemainingCooldown() > 0, "a dealt cooldown card starts cooling down");

        // Covers x from 0 to 4, one cell beyond the last card, and the expected lists are in that
        // left-to-right order.
        var found = ((IEffectBoard)_grid).GetUnitsWithFlags([.. Enumerable.Range(0, 5).Select(x => new Vector2Int(x, 1))], flags);

        Assert.Equal(expected, found.Select(u => u.ID));
    }
}

/*
 * Measures the real Grid and Deck by playing whole turns with minimal cards, players and services
 * around them. TurnBenchmarks builds one BoardBench per parameter value, and each measured call
 * runs its PlayTurn. Every Bench type answers at once with fixed values or finished tasks, so a
 * turn runs synchronously on the calling thread. GameManager.Instance is the shared state to
 * watch: BoardBench sets it, BenchUnit.Merge reaches the grid through it, and Cleanup clears it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CustomUtility;
using Gameplay;

namespace Gorsefall.Bench;

/// <summary>
/// One full turn of board work, headless: deal a deck onto the board, merge, resolve every effect group with its
/// merges, and return the cards to the deck. Card animations complete at once, so this measures the board's own
/// bookkeeping (slot-ordered maps, row lists, merge selection, group building).
/// </summary>
[MemoryDiagnoser]
public class TurnBenchmarks
{
    private BoardBench _bench = null!;

    /// <summary>
    /// The benchmark is run once for each value: with merges, 30 cards of five kinds make six
    /// copies of each; without, every card is the only one of its kind.
    /// </summary>
    [Params(false, true)]
    public bool Merges { get; set; }

    /// <summary>
    /// Runs outside the measured time. The board and the random sequence then live on through all
    /// the turns measured for this parameter value, so one turn starts from what the last left.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _bench = new BoardBench(Merges);

    /// <summary>
    /// Returning the count gives the benchmark runner a result to consume, so the work can't be
    /// optimised away as unused.
    /// </summary>
    [Benchmark]
    public int OneTurn() => _bench.PlayTurn();

    [GlobalCleanup]
    public void Cleanup() => GameManager.Instance = null;
}

/// <summary>
/// Owns the board and plays turns on it. Grid and Deck share one BenchRandom, so the order of their
/// calls decides which numbers each gets.
/// </summary>
internal sealed class BoardBench
{
    private readonly BenchDefinition[] _kinds;
    private readonly Grid _grid;
    private readonly Deck _deck;
    private readonly BenchRandom _random = new();

    public BoardBench(bool merges)
    {
        // With merges: five kinds, so neighbours often match; without: thirty distinct kinds.
        var kindCount = merges ? 5 : 30;
        // Every fourth kind goes to effect group 300, the others to 500, and deal priorities cycle
        // through 0, 1 and 2. With five kinds, K0 and K4 are in group 300 and K1 to K3 in 500.
        _kinds = Enumerable.Range(0, kindCount).Select(i => new BenchDefinition("K" + i, i % 4 == 0 ? 300 : 500, i % 3)).ToArray();
        var services = new BenchServices(_random);
        _grid = new Grid(services);
        _deck = new Deck(_random);
        var player = new BenchPlayer(_grid, _deck);
        // Has to be in place before the first merge, since BenchUnit.Merge finds its grid through
        // this instance.
        GameManager.Instance = new BenchManager(player);
        _grid.Initialize(0, false);
    }

    /// <summary>
    /// Plays one turn in the order deal, merge, resolve, return, and gives back the number of
    /// entries in all the effect groups it resolved.
    /// </summary>
    public int PlayTurn()
    {
        // A fresh deck each turn: merges use cards up, so the board work stays the same from turn to turn.
        while (_deck.GetUnitCount() > 0) _deck.RemoveUnit(_deck.GetUnits()[0]);
        // Each GetUnit call makes a new card, so levels and merge states from the last turn don't
        // come along. With five kinds, K0 is added at i = 0, 5, 10, 15, 20 and 25.
        for (var i = 0; i < 30; i++) _deck.AddUnit(_kinds[i % _kinds.Length].GetUnit(), false);

        Run(_grid.DealUnits());
        Run(_grid.MergeAllAvailable());
        // The resolve state is reset and the effects are gathered after the first merge, so the
        // groups are built from the merged cards.
        _grid.ResetResolveInfo();
        _grid.PrepareTriggerEffectDictionary();
        var resolved = 0;
        // Each pass prepares a group, counts it, resolves it and merges again, so the next group
        // is prepared on a board whose merges are done.
        while (_grid.TryPrepareNextEffectGroup())
        {
            resolved += _grid.CurrentEffectGroup.Count;
            Run(_grid.ResolveCurrentEffectGroup());
            Run(_grid.MergeAllAvailable());
        }
        Run(_grid.ReturnUnitsToDeck());
        return resolved;
    }

    /// <summary>
    /// Checks a board task instead of waiting for it. A pending, failed or cancelled task throws,
    /// because work left running would fall outside the measured time.
    /// </summary>
    private static void Run(Task task)
    {
        if (!task.IsCompletedSuccessfully) throw new InvalidOperationException("board work did not complete synchronously");
    }
}

/// <summary>
/// Random numbers from a fixed seed, so separate processes draw the same sequence and their results
/// can be compared.
/// </summary>
internal sealed class BenchRandom : IRunRandom
{
    private readonly Random _random = new(12345);
    /// <summary>
    /// Ignores the seed, so a caller can't restart the sequence.
    /// </summary>
    public void Init(uint seed) { }
    /// <summary>
    /// The upper bound is excluded: Range(0, 3) gives 0, 1 or 2.
    /// </summary>
    public int Range(int min, int max) => _random.Next(min, max);
    public float Range(float min, float max) => min + (max - min) * _random.NextSingle();
    public double NextDouble() => _random.NextDouble();

    /// <summary>
    /// Returns a shuffled copy and leaves the given list as it was. An empty or one-item list is
    /// copied without drawing a number.
    /// </summary>
    public List<T> Shuffle<T>(IReadOnlyList<T> list)
    {
        var copy = new List<T>(list);
        // Fills the list from its end. With three items, n = 3 draws k from 0 to 2 and swaps it
        // with index 2, then n = 2 draws from 0 to 1 and swaps it with index 1.
        for (var n = copy.Count; n >= 2; n--)
        {
            var k = _random.Next(n);
            (copy[n - 1], copy[k]) = (copy[k], copy[n - 1]);
        }
        return copy;
    }
}

/// <summary>
/// A clock on which every wait is already over, which lets the board's async code run straight
/// through.
/// </summary>
internal sealed class InstantTime : IBattleTime
{
    public CancellationToken Token => CancellationToken.None;
    public Task Delay(float seconds) => Task.CompletedTask;
    public Task DelayUnscaled(float seconds) => Task.CompletedTask;
    /// <summary>
    /// Finishes without calling the predicate, so code after it can't count on the condition being
    /// true.
    /// </summary>
    public Task WaitUntil(Func<bool> predicate) => Task.CompletedTask;
    public float TimeScale { get; set; } = 1;
}

/// <summary>
/// Board services for a game with no tutorial and no champions.
/// </summary>
internal sealed class BenchServices(IRunRandom random) : IGridServices
{
    public IBattleTime Time { get; } = new InstantTime();
    public IRunRandom Random { get; } = random;
    public IRunOnboarding? TutorialSpawns => null;
    public Vector2 GetSpawnPos(bool mainPlayer) => Vector2.Zero;
    /// <summary>
    /// Four empty champion slots, whichever player is asked for. CreateChampion throws, so a board
    /// that tries to make one stops the benchmark.
    /// </summary>
    public IReadOnlyList<string?> GetChampionIds(int playerIndex) => [null, null, null, null];
    public IBoardUnit CreateChampion(string id, int slot, bool canContinue) => throw new NotSupportedException();
    public double GetChampionBonusHp(int playerIndex, string championId) => 0;
    public void SubscribeTrigger(int playerIndex, Action<string> handler) { }
    public void UnsubscribeTrigger(int playerIndex, Action<string> handler) { }
    /// <summary>
    /// Turns a logged board error into an exception, so a broken turn isn't measured as a valid
    /// one.
    /// </summary>
    public void LogError(string message) => throw new InvalidOperationException(message);
}

internal sealed class BenchDefinition(string id, int group, int dealPriority) : IUnitDefinition
{
    /// <summary>
    /// One effect object serves all cards of this kind, so it must hold no state of a single card;
    /// the used flag is kept on the BenchUnit.
    /// </summary>
    public readonly BenchEffect Effect = new(group);
    public string GetId() => id;
    public int DealPriority => dealPriority;
    public IReadOnlyList<int> DealableRows { get; } = [0, 1, 2, 3, 4];
    public int GetDraftWeight() => 100;
    public IBoardUnit GetUnit() => new BenchUnit(this);
}

internal sealed class BenchEffect(int group) : IBoardEffect
{
    public int ResolveGroupPriority => group;
    public int ResolvePriority => 0;
    public bool IgnoreCooldown => false;
    /// <summary>
    /// Attack follows from the group number alone: kinds built with 500 attack, those with 300
    /// don't.
    /// </summary>
    public bool IsAttack => group == 500;
    public bool RepeatsItself => IsAttack;
    public int GetRepeat(IBoardUnit unit) => 1;

    /// <summary>
    /// Marks the card as used and does nothing else, which turns its HasRemainingEffectsThisTurn
    /// false. The unit must be a BenchUnit or the cast throws.
    /// </summary>
    public Task Resolve(IBoardUnit unit)
    {
        ((BenchUnit)unit).EffectUsedThisTurn = true;
        return Task.CompletedTask;
    }

    public Task AfterResolve(IBoardUnit unit) => Task.CompletedTask;
}

/// <summary>A card with the card model's level and merge rules and no view.</summary>
internal sealed class BenchUnit(BenchDefinition definition) : IBoardUnit
{
    private readonly IBoardEffect[] _effects = [definition.Effect];
    private List<IBoardUnit> _contributors = [];
    /// <summary>
    /// Stays between 0 and 8: SetLevel clamps to that range and LevelUp stops at the top.
    /// </summary>
    private int _level;
    /// <summary>
    /// 0 is a free card, 1 the base of a merge, 2 a contributor to one. SetAsMergeBase sets the
    /// last two; Merge frees the base, and Reset frees whichever card it is called on.
    /// </summary>
    private int _mergeState;
    /// <summary>
    /// Stored and handed back only; IsCooldownReady is true whatever its value.
    /// </summary>
    private int _cooldownCounter = 1;

    public List<StatBuff> Buffs { get; set; } = [];
    public List<StatBuff> BuffRemovalBuffer { get; } = [];
    public Dictionary<StatType, Stat> Stats { get; set; } = [];
    public Dictionary<StatType, Stat> TempStats { get; set; } = [];
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = [];
    public void OnStatUpdated(StatType statType) { }
    public void OnStatGoingToUpdate(StatType statType) { }

    public string ID => definition.GetId();
    public bool IsChampion => false;
    public bool Consumable => false;
    public int Repeat => 1;
    public bool EffectUsedThisTurn { get; set; }
    public bool HasRemainingEffectsThisTurn => !EffectUsedThisTurn;
    public bool UniqueRandomFlag { get; set; }
    public IUnitDefinition Definition => definition;
    public IReadOnlyList<IBoardEffect> BoardEffects => _effects;
    public IReadOnlyList<BoardTriggeredEffect> BoardTriggeredEffects => [];
    public Vector2Int Coord { get; private set; }
    public int GetLevel() => _level;
    public int GetRawLevel() => _level;
    public void SetLevel(int level) => _level = Math.Clamp(level, 0, 8);

    public void LevelUp()
    {
        if (_level < 8) _level++;
    }

    /// <summary>
    /// Three to the power of the level, so three merged cards keep their total: three at level 1
    /// are worth 3 each, and one at level 2 is worth 9.
    /// </summary>
    public double GetValue() => Math.Pow(3, _level);
    public int GetMergeCount() => 3;
    public bool IsMerging() => _mergeState != 0;
    public bool IsMergeBase => _mergeState == 1;
    /// <summary>
    /// Needs equal levels and a target in no merge. Level 7 may still merge, to reach 8, and level
    /// 8 may not. Only the target's merge state is tested, not this card's own.
    /// </summary>
    public bool CanMerge(IBoardUnit target) => _level <= 7 && (target.ID == ID || target.ID == "Parchment") && target.GetLevel() == _level && !target.IsMerging();
    public bool CanMergeWithJoker(IBoardUnit target) => _level <= 7 && target.GetLevel() == _level && !target.IsMerging();

    /// <summary>
    /// Reserves the contributors, so CanMerge refuses them as targets until they are reset. The
    /// list is kept by reference, so the caller must not change it before Merge runs.
    /// </summary>
    public void SetAsMergeBase(List<IBoardUnit> contributors)
    {
        _contributors = contributors;
        _mergeState = 1;
        foreach (var c in contributors) ((BenchUnit)c)._mergeState = 2;
    }

    /// <summary>
    /// Raises the base one level and takes its contributors off player 0's grid by their Coord.
    /// Only the base's state is cleared here; contributors stay at 2 until their own Reset, which
    /// Despawn calls. The used flag is untouched, so a base that has acted stays used after
    /// merging.
    /// </summary>
    public Task Merge(bool atDeck)
    {
        LevelUp();
        var grid = GameManager.Instance!.GetPlayer(0).Grid;
        foreach (var c in _contributors) _ = grid.RemoveUnit(c.Coord, false, 0);
        _contributors = [];
        _mergeState = 0;
        return Task.CompletedTask;
    }

    public bool IsCooldownReady() => true;
    public int GetRemainingCooldown() => 0;
    public int GetRawCooldownCounter() => _cooldownCounter;
    public void SetCooldownCounter(int counter) => _cooldownCounter = counter;
    public bool TrySpendCost() => true;
    public bool HasAttackEffect => definition.Effect.IsAttack;

    /// <summary>
    /// Records the cell, which Merge later needs to remove this card, and makes its effect
    /// available again. The level is kept.
    /// </summary>
    public Task Spawn(int playerIndex, Vector2Int coord, int sortingOrder, Vector2 spawnPos, Vector2 targetPos, bool canContinue)
    {
        Coord = coord;
        EffectUsedThisTurn = false;
        return Task.CompletedTask;
    }

    public void Reset(bool updateEffectValue) => _mergeState = 0;

    public Task Despawn(bool sendToDeck, int count)
    {
        Reset(false);
        return Task.CompletedTask;
    }

    public void UpdateVisualEffectValue() { }
    public void ToggleHeadshotGo(bool on) { }
    public Task ZoomEffect() => Task.CompletedTask;
    /// <summary>
    /// The cast is needed because the interface itself supplies this method, and such a method can
    /// be called only through the interface. The animation flag is ignored.
    /// </summary>
    public void AddBuff(StatBuff buff, bool playAnimation) => ((IBuffable)this).IAddBuff(buff, false);
    public BuffableSaveData GetBuffableSaveData() => ((IBuffable)this).GetSaveData();
    /// <summary>
    /// Copies the list, so buffs added later don't change the saved data.
    /// </summary>
    public void LoadBuffableSaveData(BuffableSaveData data) => Buffs = [.. data.Buffs];
}

/// <summary>
/// A living player that owns the board under test. Stats read as zero and fight calls do nothing,
/// so little besides board work is timed.
/// </summary>
internal sealed class BenchPlayer(Grid grid, Deck deck) : IPlayer
{
    private readonly Relics _relics = new();
    public int Index => 0;
    public Grid Grid => grid;
    public Deck Deck => deck;
    public Drafter Drafter => throw new NotSupportedException();
    public void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp) { }
    public Relics GetRelics() => _relics;
    public bool IsDead() => false;
    public double GetStat(StatType type) => 0;
    public void AddBuff(StatBuff buff) { }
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
}

/// <summary>
/// A manager with a single player, returned for any index, and an opponent that takes no damage and
/// never dies.
/// </summary>
internal sealed class BenchManager(IPlayer player) : IGameManager
{
    public IPlayer GetPlayer(int index) => player;
    public void PauseGame() { }
    public void UnpauseGame() { }
    public double GetChampionScaling() => 0;
    public double GetAttackChampionScaling() => 1;
    public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion) { }
    public bool TryExecuteOpponent(int playerIndex) => false;
    public double GetOpponentMaxHp(int playerIndex) => 1;
    public float GetOpponentHpPercentage(int playerIndex) => 1;
    public bool IsOpponentDead(int playerIndex) => false;
    public Vector2 GetOpponentPos(int playerIndex) => Vector2.Zero;
    public int GetTurnCount() => 0;
#pragma warning disable CS0067 // the benchmark raises no turn event
    /// <summary>
    /// The interface requires these events. Code may subscribe, but the handlers are never called.
    /// </summary>
    public event Action? OnTurnStart;
    public event Action? OnCombatStart;
    public event Action? OnCombatEnd;
    public event Func<Task>? OnEncounterStartAsync;
    public event Func<Task>? OnAfterCardsDealt;
    public event Action? OnTurnEnd;
    public event Action? OnStartEnemyEncounter;
    public event Action? OnReturnToDeck;
#pragma warning restore CS0067
    /// <summary>
    /// Completes without raising OnAfterCardsDealt, so no handler adds work after the deal.
    /// </summary>
    public Task InvokeCardsDealtAsync() => Task.CompletedTask;

    // The card model's side of the manager, which these cards never reach.
    IEffectHero IEffectBattle.GetPlayer(int index) =>
        GetPlayer(index) as IEffectHero ?? throw new NotSupportedException("This hero serves no card effects.");
    public bool IsPvp => false;
    public IEffectEnemies? Enemies => null;
    public IEffectTutorial? Tutorial => null;
    public Vector2 GetSpawnPos(bool mainPlayer) => Vector2.Zero;
#pragma warning disable CS0067
    public event Action? OnEncounterCompleted;
#pragma warning restore CS0067
}

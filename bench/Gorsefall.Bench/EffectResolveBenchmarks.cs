/*
 * Times one turn of card effects, and the building of card descriptions, on a board of 25 units.
 * Setup places the units on a BenchBattle and publishes it through the static
 * EffectBattle.Current, which must be set before effects resolve and is cleared in Cleanup.
 * ResolveFullBoard prepares the units, resolves their effects in priority order, then resets units
 * and battle so the next iteration starts a new turn. The bench classes answer the battle, hero
 * and board interfaces with fixed values, and damage is only added up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;

namespace Gorsefall.Bench;

/// <summary>
/// Resolving every effect group of a full 5 x 5 board (25 cards from the shipped catalogue) headless, without
/// views: the card rules, formulas, stat lookups and seeded rolls of one turn.
/// </summary>
[MemoryDiagnoser]
public class EffectResolveBenchmarks
{
    private BenchBattle _battle = null!;
    /// <summary>
    /// The placed units in layout order; the benchmarks walk this list, not the board's dictionary.
    /// </summary>
    private List<Unit> _cards = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalogue = UnitCatalogue.Load();
        _battle = new BenchBattle();
        EffectBattle.Current = _battle;
        string[] layout =
        [
            "Sword", "Whetstone", "Sword", "Banner", "Sword",
            "Dagger", "Sword", "Whetstone", "Sword", "Javelin",
            "Bulwark", "Mace", "WarCry", "Mace", "Shield",
            "Javelin", "Sword", "Whetstone", "Sword", "Dagger",
            "Sword", "Banner", "Sword", "Hourglass", "Sword",
        ];
        _cards = new List<Unit>();
        for (var i = 0; i < layout.Length; i++)
        {
            var unit = catalogue.GetUnitSetting(layout[i]).GetUnit();
            // Levels cycle through 0 to 3 and cells fill row by row: index 7, a Whetstone, gets
            // level 3 and cell (2, 1).
            unit.SetLevel(i % 4);
            _battle.Hero.Board.Place(unit, new Vector2Int(i % 5, i / 5));
            _cards.Add(unit);
        }
        // Seeded here and not in the benchmark, so iterations are not each restarted from the same
        // roll.
        SeededRandom.Init(1234);
    }

    [GlobalCleanup]
    public void Cleanup() => EffectBattle.Current = null;

    [Benchmark]
    public double ResolveFullBoard()
    {
        foreach (var u in _cards) u.Initialize(u.GetCoord());
        var entries = new List<(Unit Unit, Effect Effect)>();
        // A unit enters each of its effects Repeat times: 3 effects with Repeat 2 make 6 entries,
        // and Repeat 0 makes none.
        foreach (var u in _cards)
            foreach (var e in u.Effects)
                for (var r = 0; r < u.Repeat; r++) entries.Add((u, e));
        // LINQ's ordering is stable, so groups of entries are taken by rising priority and ties
        // inside a group keep the board order. The group keys are all read before the first effect
        // resolves.
        foreach (var group in entries.GroupBy(x => x.Effect.ResolveGroupPriority).OrderBy(g => g.Key))
        {
            // This sort runs when its group is reached, so ResolvePriority is read after the
            // earlier groups have resolved.
            foreach (var (unit, effect) in group.OrderBy(x => x.Effect.ResolvePriority))
            {
                // Checked before the cost, so a unit still on cooldown does not pay for an effect
                // it skips.
                if (!unit.IsCooldownReady() && !effect.IgnoreCooldown) continue;
                // Paid once per entry, not once per repetition in the loop below.
                if (!unit.TrySpendCost()) continue;
                // An effect that handles its own repeats is called once; looping over GetRepeat as
                // well would multiply them.
                var times = effect.RepeatsItself ? 1 : effect.GetRepeat(unit);
                for (var i = 0; i < times; i++)
                {
                    // Blocks until the task ends, which keeps effects strictly one after another;
                    // the bench classes return completed tasks, so their calls add no waiting.
                    effect.Resolve(unit).GetAwaiter().GetResult();
                    effect.AfterResolve(unit).GetAwaiter().GetResult();
                }
                // Cleared on all cards after each resolved entry, so the flag can last through an
                // entry's repetitions but not into the next entry.
                foreach (var u in _cards) u.UniqueRandomFlag = false;
            }
        }
        // Read before EndTurn sets it back to zero.
        var dealt = _battle.Dealt;
        foreach (var u in _cards) u.Reset(false);
        _battle.EndTurn();
        return dealt;
    }

    [Benchmark]
    public int DescribeFullBoard()
    {
        var length = 0;
        // The summed length is returned so that the descriptions count as used and the JIT cannot
        // drop the work.
        foreach (var u in _cards) length += u.GetDescription().Length;
        return length;
    }
}

/// <summary>A battle against a target dummy that never dies: enough for every effect class to run its course.</summary>
internal sealed class BenchBattle : IEffectBattle, IEffectEnemies
{
    public BenchHero Hero { get; } = new();
    /// <summary>
    /// Damage since the last EndTurn, whichever player index or crit flag it came with.
    /// </summary>
    public double Dealt;
    public bool IsPvp => false;
    /// <summary>
    /// The empty accessors keep no handler, so effects that subscribe in every iteration do not
    /// pile up; the event is never raised.
    /// </summary>
    public event Action? OnTurnStart { add { } remove { } }
    public event Action? OnEncounterCompleted { add { } remove { } }
    public IEffectHero GetPlayer(int index) => Hero;
    public IEffectEnemies? Enemies => this;
    public IEffectTutorial? Tutorial => null;
    public void PauseGame() { }
    public void UnpauseGame() { }
    public double GetChampionScaling() => 1;
    public double GetAttackChampionScaling() => 1;
    public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion) => Dealt += damage;
    public bool TryExecuteOpponent(int playerIndex) => false;
    /// <summary>
    /// Stays at full health whatever Dealt says, so the target lasts through any number of turns.
    /// </summary>
    public float GetOpponentHpPercentage(int playerIndex) => 1;
    public bool IsOpponentDead(int playerIndex) => false;
    public Vector2 GetOpponentPos(int playerIndex) => new(2.25f, 0);
    public Vector2 GetSpawnPos(bool mainPlayer) => Vector2.Zero;
    public bool IsBossLike => false;
    public void HalveEnemyDamage() { }
    public double GetEnemyMaxHp() => 1000;

    /// <summary>
    /// Closes the turn: without it the damage would run on and the one-time buffs that
    /// BenchHero.AddBuff makes would gather over the iterations.
    /// </summary>
    public void EndTurn()
    {
        Dealt = 0;
        ((IBuffable)Hero).IRemoveOneTimeBuffs();
    }
}

/// <summary>
/// The player's side of the bench battle: it keeps real buff and stat collections, while health,
/// healing and animations are fixed or do nothing.
/// </summary>
internal sealed class BenchHero : IEffectHero
{
    public BenchHero() => Board = new BenchBoard(this);
    public List<StatBuff> Buffs { get; set; } = new();
    public List<StatBuff> BuffRemovalBuffer { get; } = new();
    public Dictionary<StatType, Stat> Stats { get; set; } = new();
    public Dictionary<StatType, Stat> TempStats { get; set; } = new();
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
    public int PlayerIndex => 0;
    public HeroType HeroType => HeroType.Warrior;
    public BenchBoard Board { get; }
    IEffectBoard IEffectHero.Board => Board;
    /// <summary>
    /// An effect that reaches for the deck stops the benchmark with this exception instead of being
    /// timed wrongly.
    /// </summary>
    public IEffectDeck Deck => throw new NotSupportedException("The bench board summons nothing");
    public double TotalDamageDoneThisTurn => 0;
    public StatType DefenseStatType => StatType.Armor;
    public void OnStatUpdated(StatType statType) { }
    public void OnStatGoingToUpdate(StatType statType) { }
    public float GetHpPercentage() => 0.5f;
    /// <summary>
    /// Every price can be paid and nothing is deducted, so costs never thin out the turn.
    /// </summary>
    public bool TrySpendStat(StatType statType, double cost, bool oneTime) => true;
    // Permanent hero buffs would pile up over millions of iterations; the bench keeps each turn's alone.
    public void AddBuff(StatBuff buff) => ((IBuffable)this).IAddBuff(new StatBuff
    {
        StatType = buff.StatType, CalculationType = buff.CalculationType, Value = buff.Value, AdditiveGroupId = buff.AdditiveGroupId, OneTime = true,
    }, false);
    public void RemoveBuff(StatType type) => ((IBuffable)this).IRemoveBuff(type);
    public void Heal(double amount) { }
    public void OnAttackHit() { }
    public void PlayAttackAnimation(float duration) { }
    public Vector2 GetDefensePos() => Vector2.Zero;
    public Task DoDefenseAnimation() => Task.CompletedTask;
    public void SetHpBarSortingLayer(string layer) { }
    public IEffectRelic? GetRelic(RelicKind id) => null;
}

/// <summary>
/// A dictionary of units by cell that stays full: removing and spawning do nothing, and no free
/// cells are offered.
/// </summary>
internal sealed class BenchBoard(BenchHero hero) : IEffectBoard
{
    private readonly Dictionary<Vector2Int, Unit> _units = new();
    public event Action<Unit>? OnAttackResolveStart { add { } remove { } }
    public event Action? OnSummon { add { } remove { } }
    public event Action? OnPlayerHpChanged { add { } remove { } }
    public event Action? OnGridUpdated { add { } remove { } }

    /// <summary>
    /// Sets the owner before Initialize, so the unit already knows its player there; ReplaceUnit
    /// only swaps the dictionary entry.
    /// </summary>
    public void Place(Unit unit, Vector2Int coord)
    {
        _units[coord] = unit;
        unit.PlayerIndex = hero.PlayerIndex;
        unit.Initialize(coord);
    }

    public int AvailableCellCount => 25 - _units.Count;
    public Vector2 GetCellPosFromCoord(Vector2Int coord) => new(coord.x * 1.62f, coord.y * 1.62f);
    public bool TryGetUnit(Vector2Int coord, out Unit unit) => _units.TryGetValue(coord, out unit!);
    public List<Unit> GetUnits() => _units.Values.ToList();
    public List<Unit> GetUnitsWithId(string id) => _units.Values.Where(u => u.ID == id).ToList();

    /// <summary>
    /// Follows the order of the given cells and skips empty ones; a cell listed twice gives its
    /// unit twice. None accepts any unit, otherwise one effect sharing a single flag bit is enough.
    /// </summary>
    public List<Unit> GetUnitsWithFlags(List<Vector2Int> coords, UnitType flags)
    {
        var result = new List<Unit>();
        foreach (var c in coords)
            if (_units.TryGetValue(c, out var u) && (flags == UnitType.None || u.Effects.Exists(e => (e.GetUnitType() & flags) != 0)))
                result.Add(u);
        return result;
    }

    public Unit? GetRandomUnit(IReadOnlyCollection<Unit> excludeUnits, bool excludeChampions) => null;
    public int GetWeaponsOnField() => _units.Values.Count(u => u.HasEffect<AttackEffect>());
    public void ReplaceUnit(Vector2Int coord, Unit unit) => _units[coord] = unit;
    public Task RemoveUnit(Vector2Int coord, bool addToDeck, int count) => Task.CompletedTask;
    public Task SpawnUnit(Vector2Int coord, Vector2 spawnPos, Unit unit, int sortingOrder, bool canContinue) => Task.CompletedTask;
    /// <summary>
    /// Reports failure and leaves the caller's list as it was.
    /// </summary>
    public bool TryGetAvailableCells(int count, List<Vector2Int> coords) => false;
    public void RaiseAttackResolveStart(Unit unit) { }
    public void RaiseSummon() { }
}

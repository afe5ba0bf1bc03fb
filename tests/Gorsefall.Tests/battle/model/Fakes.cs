/*
 * Holds a whole battle in memory so that cards and effects can resolve without a scene. A
 * FakeBattle owns one FakeHero, which creates its own FakeBoard and FakeDeck; the board reads the
 * hero's player index when it places or spawns a unit. Effects reach these objects through the
 * IEffect interfaces, while tests use the concrete types to set values and to read recorded hits,
 * removals and counters. Events fire only when a Raise method is called.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gameplay.Heroes;
using Gameplay.Units;

namespace Gorsefall.Tests.Battle.Model;

/// <summary>A battle of one hero against a punching bag, enough for cards and effects to resolve against.</summary>
internal sealed class FakeBattle : IEffectBattle, IEffectEnemies
{
    public FakeBattle(FakeHero? hero = null) => Hero = hero ?? new FakeHero();

    public FakeHero Hero { get; }
    public bool IsPvp { get; set; }
    public double EnemyHp { get; set; } = 1000;
    public double EnemyMaxHp { get; set; } = 1000;
    public bool Boss { get; set; }
    public bool HasEnemies { get; set; } = true;
    public int DamageHalved;
    public List<(double Damage, bool Crit, bool Champion)> Hits { get; } = new();
    public IEffectTutorial? Tutorial { get; set; }
    public event Action? OnTurnStart;
    public event Action? OnEncounterCompleted;

    /// <summary>
    /// The index is ignored: both sides get the same hero.
    /// </summary>
    public IEffectHero GetPlayer(int index) => Hero;
    /// <summary>
    /// The battle acts as its own enemy group. HasEnemies is separate from EnemyHp, so an enemy at
    /// zero health is still returned until a test clears the flag.
    /// </summary>
    public IEffectEnemies? Enemies => HasEnemies ? this : null;
    public void RaiseTurnStart() => OnTurnStart?.Invoke();
    public void RaiseEncounterCompleted() => OnEncounterCompleted?.Invoke();
    public void PauseGame() { }
    public void UnpauseGame() { }
    public double GetChampionScaling() => 1.5;
    public double GetAttackChampionScaling() => 4;

    /// <summary>
    /// Health is not clamped here and may fall below zero; three hits of 10 take the default 1000
    /// to 970.
    /// </summary>
    public void DamageOpponent(int playerIndex, double damage, bool withAnimation, bool crit, bool isChampion)
    {
        Hits.Add((damage, crit, isChampion));
        EnemyHp -= damage;
    }

    /// <summary>
    /// A boss can't be executed and keeps its health. Otherwise health drops to 0 without an entry
    /// in Hits, so tests can tell an execution from damage.
    /// </summary>
    public bool TryExecuteOpponent(int playerIndex)
    {
        if (Boss) return false;
        EnemyHp = 0;
        return true;
    }

    /// <summary>
    /// Overkill counts as 0, not as a negative share: 250 of 1000 gives 0.25, and -20 of 1000 gives
    /// 0.
    /// </summary>
    public float GetOpponentHpPercentage(int playerIndex) => (float)(Math.Max(0, EnemyHp) / EnemyMaxHp);
    public bool IsOpponentDead(int playerIndex) => EnemyHp <= 0;
    public Vector2 GetOpponentPos(int playerIndex) => new(2.25f, 0);
    public Vector2 GetSpawnPos(bool mainPlayer) => new(0, -5);

    public bool IsBossLike => Boss;
    public void HalveEnemyDamage() => DamageHalved++;
    public double GetEnemyMaxHp() => EnemyMaxHp;
}

internal class FakeHero : IEffectHero
{
    public FakeHero(HeroType type = HeroType.Warrior)
    {
        HeroType = type;
        Board = new FakeBoard(this);
        Deck = new FakeDeck();
    }

    public List<StatBuff> Buffs { get; set; } = new();
    public List<StatBuff> BuffRemovalBuffer { get; } = new();
    public Dictionary<StatType, Stat> Stats { get; set; } = new();
    public Dictionary<StatType, Stat> TempStats { get; set; } = new();
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
    /// <summary>
    /// IAddBuff, IRemoveBuff and GetStatValue are not declared on this class, so calls go through
    /// the interface type.
    /// </summary>
    public IBuffable B => this;

    public int PlayerIndex { get; set; }
    public HeroType HeroType { get; }
    public FakeBoard Board { get; }
    /// <summary>
    /// The public property keeps the concrete type for tests, while code that holds an IEffectHero
    /// gets the interface. Deck does the same.
    /// </summary>
    IEffectBoard IEffectHero.Board => Board;
    public FakeDeck Deck { get; }
    IEffectDeck IEffectHero.Deck => Deck;
    public double TotalDamageDoneThisTurn { get; set; }
    public StatType DefenseStatType => StatType.Armor;
    public float HpPercentage { get; set; } = 1;
    public double Healed;
    public int AttackHits;
    public List<float> AttackAnimations { get; } = new();
    public Dictionary<RelicKind, FakeRelic> Relics { get; } = new();

    public void OnStatUpdated(StatType statType) { }
    public void OnStatGoingToUpdate(StatType statType) { }
    public float GetHpPercentage() => HpPercentage;

    /// <summary>
    /// Pays by adding a negative flat buff, so the stat falls through the normal buff calculation.
    /// With 5 in hand, a cost of 5 succeeds and adds -5, and a cost of 6 fails and changes nothing.
    /// A cost of 0 takes nothing but still needs a value above 0.
    /// </summary>
    public bool TrySpendStat(StatType statType, double cost, bool oneTime)
    {
        var have = B.GetStatValue(statType);
        if (cost == 0 ? have <= 0 : have < cost) return false;
        if (cost != 0)
            B.IAddBuff(new StatBuff { StatType = statType, CalculationType = StatCalculationType.PreFlat, Value = -cost, OneTime = oneTime }, false);
        return true;
    }

    public void AddBuff(StatBuff buff) => B.IAddBuff(buff, false);
    public void RemoveBuff(StatType type) => B.IRemoveBuff(type);
    public void Heal(double amount) => Healed += amount;
    public void OnAttackHit() => AttackHits++;
    public void PlayAttackAnimation(float duration) => AttackAnimations.Add(duration);
    public Vector2 GetDefensePos() => new(-2.25f, 1);
    public Task DoDefenseAnimation() => Task.CompletedTask;
    public void SetHpBarSortingLayer(string layer) { }
    public IEffectRelic? GetRelic(RelicKind id) => Relics.GetValueOrDefault(id);
}

internal sealed class FakeBerserker(int stance = 1) : FakeHero(HeroType.Berserker), IEffectBerserker
{
    public double Rage { get; private set; }
    public int Stance { get; private set; } = stance;
    public double Hurt { get; set; }
    /// <summary>
    /// Rage stays within 0 to 100: 95 plus 10 gives 100, and a negative gain stops at 0.
    /// </summary>
    public void GainRage(double value) => Rage = Math.Clamp(Rage + value, 0, 100);
    public void ChangeStance() => Stance = -Stance;
    /// <summary>
    /// Zero and negative amounts are ignored, so this can't add hurt, and recovering 8 from 5
    /// leaves 0.
    /// </summary>
    public void RecoverHurt(double value) { if (value > 0) Hurt = Math.Max(0, Hurt - value); }
}

internal sealed class FakeRelic(double value) : IEffectRelic
{
    public double Value => value;
    public int Procs;
    public int Gained;
    public void Proc() => Procs++;
    public void OnGained(int playerIndex, bool isContinue) => Gained++;
    /// <summary>
    /// The copy keeps the value but starts its counters at zero.
    /// </summary>
    public IEffectRelic Copy() => new FakeRelic(value);
}

/// <summary>A 5 x 5 board in slot order, without views.</summary>
internal sealed class FakeBoard(FakeHero hero) : IEffectBoard
{
    /// <summary>
    /// Keyed by cell. Tests may write here directly, but then the unit isn't told its position;
    /// Place and SpawnUnit do both.
    /// </summary>
    public readonly Dictionary<Vector2Int, Unit> Units = new();
    public readonly List<Unit> Removed = new();
    public int Summons;
    public event Action<Unit>? OnAttackResolveStart;
    public event Action? OnSummon;
    public event Action? OnPlayerHpChanged;
    public event Action? OnGridUpdated;

    public void RaiseHpChanged() => OnPlayerHpChanged?.Invoke();
    public void RaiseGridUpdated() => OnGridUpdated?.Invoke();

    public static bool OnBoard(Vector2Int c) => c.x is >= 0 and < 5 && c.y is >= 0 and < 5;

    /// <summary>
    /// Walks row by row from (0,0), with x changing fastest, and this order decides which cells
    /// TryGetAvailableCells hands out. Cells are tested one at a time as the caller enumerates, so
    /// units added midway affect the rest.
    /// </summary>
    public IEnumerable<Vector2Int> FreeCells()
    {
        for (var y = 0; y < 5; y++)
        for (var x = 0; x < 5; x++)
            if (!Units.ContainsKey(new Vector2Int(x, y))) yield return new Vector2Int(x, y);
    }

    /// <summary>
    /// Sets the player index before Initialize so that it is in place when the unit sets itself up.
    /// A unit already in the cell is overwritten without being recorded in Removed.
    /// </summary>
    public Unit Place(Unit unit, int x, int y)
    {
        var c = new Vector2Int(x, y);
        Units[c] = unit;
        unit.PlayerIndex = hero.PlayerIndex;
        unit.Initialize(c);
        return unit;
    }

    public int AvailableCellCount => FreeCells().Count();
    /// <summary>
    /// Cells are 1.62 apart with the centre cell at the origin: for (2,2), -3.24 + 2 × 1.62 = 0 on
    /// both axes.
    /// </summary>
    public Vector2 GetCellPosFromCoord(Vector2Int coord) => new(-3.24f + coord.x * 1.62f, -3.24f + coord.y * 1.62f);
    public bool TryGetUnit(Vector2Int coord, out Unit unit) => Units.TryGetValue(coord, out unit!);
    public List<Unit> GetUnits() => Units.Values.ToList();
    public List<Unit> GetUnitsWithId(string id) => Units.Values.Where(u => u.ID == id).ToList();

    public List<Unit> GetUnitsWithFlags(List<Vector2Int> coords, UnitType flags)
    {
        // Wand, OneTime and Cooldown narrow the result, and a unit must pass each one that is set.
        // The remaining flags name effect kinds, of which one match is enough.
        var kinds = flags & ~(UnitType.Wand | UnitType.OneTime | UnitType.Cooldown);
        var result = new List<Unit>();
        foreach (var c in coords)
        {
            if (!Units.TryGetValue(c, out var u)) continue;
            if ((flags & UnitType.Wand) != 0 && u.ID != Unit.WandId) continue;
            if ((flags & UnitType.OneTime) != 0 && !u.Consumable) continue;
            // Cooldown asks for units still waiting, so those that are ready are skipped.
            if ((flags & UnitType.Cooldown) != 0 && u.IsCooldownReady()) continue;
            // With no kind flags, a unit that passed the filters is taken as it is. An attack with
            // fixed damage doesn't count as a match, so a card with only such attacks is left out
            // when kinds are asked for. Results follow the order of coords, and a cell listed
            // twice yields its unit twice.
            if (kinds == UnitType.None || u.Effects.Any(e => (e.GetUnitType() & kinds) != 0 && e is not AttackEffect { fixedDamage: true }))
                result.Add(u);
        }
        return result;
    }

    public Unit? GetRandomUnit(IReadOnlyCollection<Unit> excludeUnits, bool excludeChampions)
    {
        var pool = Units.Values.Where(u => !excludeUnits.Contains(u) && !(excludeChampions && u.IsChampion)).ToList();
        // An empty pool gives null without using up a random number; otherwise the pick repeats
        // for the same seed and board.
        return pool.Count == 0 ? null : pool[SeededRandom.Range(0, pool.Count)];
    }

    public int GetWeaponsOnField() => Units.Values.Count(u => u.HasEffect<AttackEffect>());
    public void ReplaceUnit(Vector2Int coord, Unit unit) => Units[coord] = unit;

    public Task RemoveUnit(Vector2Int coord, bool addToDeck, int count)
    {
        if (!Units.TryGetValue(coord, out var u)) return Task.CompletedTask;
        // Champions are reset and stay in their cell, and they don't appear in Removed.
        if (u.IsChampion)
        {
            u.Reset(true);
            return Task.CompletedTask;
        }
        // The cell is freed before Despawn starts, so another unit can take it while the returned
        // task is still running.
        Units.Remove(coord);
        Removed.Add(u);
        return u.Despawn(addToDeck, count);
    }

    public Task SpawnUnit(Vector2Int coord, Vector2 spawnPos, Unit unit, int sortingOrder, bool canContinue)
    {
        // An occupied cell keeps its unit; the new one is not spawned, and the completed task
        // gives the caller no sign of it.
        if (Units.ContainsKey(coord)) return Task.CompletedTask;
        Units[coord] = unit;
        return unit.Spawn(hero.PlayerIndex, coord, sortingOrder, spawnPos, GetCellPosFromCoord(coord), null, canContinue);
    }

    /// <summary>
    /// Succeeds with fewer cells than asked for: a request for 3 with 1 free returns true and one
    /// cell. Only an empty result returns false, and whatever the list held before is cleared.
    /// </summary>
    public bool TryGetAvailableCells(int count, List<Vector2Int> coords)
    {
        coords.Clear();
        coords.AddRange(FreeCells().Take(count));
        return coords.Count > 0;
    }

    public void RaiseAttackResolveStart(Unit unit) => OnAttackResolveStart?.Invoke(unit);

    public void RaiseSummon()
    {
        // Counted before the event, so handlers already see the new total.
        Summons++;
        OnSummon?.Invoke();
    }
}

internal sealed class FakeDeck : IEffectDeck
{
    public readonly Dictionary<string, UnitSetting> Settings = new();
    public readonly List<Unit> RemovedUnits = new();
    public string? LastSpell;

    /// <summary>
    /// Throws for an id that isn't in Settings, so a test must register each card it expects to be
    /// created.
    /// </summary>
    public Unit GetNewUnit(string id) => Settings[id].GetUnit();
    public void RemoveUnit(Unit unit) => RemovedUnits.Add(unit);
    public string? GetLastSelectedSpellId() => LastSpell;
}

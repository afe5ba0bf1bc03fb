/*
 * Card doubles that let tests drive a board without real card content. A FakeDefinition is the
 * template: Make and GetUnit build a FakeUnit from it, and the unit's constructor calls the
 * definition's factories for its effects. Spawn gives the unit its seat and cell and refills its
 * set of unused effects; FakeEffect.Resolve then reports back through MarkUsed, and Reset reads
 * that mark to restart the cooldown. Spawn, Merge and Despawn change state at once and wait on the
 * definition's Time only where one is set.
 */
using CustomUtility;
using System.Numerics;
using Gameplay;

namespace Gorsefall.Tests.Battle.Run.Fakes;

/// <summary>A card definition for tests.</summary>
internal sealed class FakeDefinition : IUnitDefinition
{
    public required string Id { get; init; }
    public int DealPriority { get; init; }
    public IReadOnlyList<int> DealableRows { get; init; } = [0, 1, 2, 3, 4];
    public int Weight { get; init; } = 100;
    public int MergeCount { get; init; } = 3;
    public int Cooldown { get; init; }
    public int Repeat { get; init; } = 1;
    public bool Consumable { get; init; }
    public bool Champion { get; init; }

    /// <summary>Builds the card's effects; each card gets its own effect objects.</summary>
    public Func<List<IBoardEffect>> Effects { get; init; } = () => [];

    /// <summary>
    /// Called once in each FakeUnit constructor, so a lambda that builds new objects gives units
    /// separate state, while one that returns a captured list shares it between them.
    /// </summary>
    public Func<List<BoardTriggeredEffect>> Triggered { get; init; } = () => [];

    /// <summary>
    /// Units read this at each call, so setting it after they are built still changes their timing.
    /// Null removes the waits from Spawn, Merge and Despawn.
    /// </summary>
    public IBattleTime? Time { get; set; }

    public string GetId() => Id;

    public int GetDraftWeight() => Weight;

    public IBoardUnit GetUnit() => new FakeUnit(this);

    /// <summary>
    /// Returns the concrete type so that tests can read its counters. The level goes through
    /// SetLevel and is held to 0 to 8; GetUnit leaves it at 0.
    /// </summary>
    public FakeUnit Make(int level = 0)
    {
        var unit = new FakeUnit(this);
        unit.SetLevel(level);
        return unit;
    }
}

/// <summary>A card for tests, following the card model's rules for levels, merging and cooldowns.</summary>
internal sealed class FakeUnit : IBoardUnit
{
    /// <summary>
    /// Shared by every unit in the process, so serials tell units apart but their values depend on
    /// what was built before. The first unit gets 1.
    /// </summary>
    private static int _nextSerial;
    private readonly FakeDefinition _definition;
    private readonly List<IBoardEffect> _effects;
    private readonly List<BoardTriggeredEffect> _triggered;
    /// <summary>
    /// Only Spawn fills this, so a unit that has not been placed reports no remaining effects even
    /// if its definition has some.
    /// </summary>
    private readonly HashSet<IBoardEffect> _remaining = new();
    private List<IBoardUnit> _contributors = new();
    private int _level;
    /// <summary>
    /// Starts at 1, not 0: a card with Cooldown 0 or 1 is ready at once, and one with Cooldown 3 is
    /// ready after two resets.
    /// </summary>
    private int _cooldownCounter = 1;
    private int _mergeState; // 0 none, 1 base, 2 contributor

    public FakeUnit(FakeDefinition definition)
    {
        _definition = definition;
        _effects = definition.Effects();
        _triggered = definition.Triggered();
        Serial = ++_nextSerial;
    }

    public int Serial { get; }
    public string ID => _definition.Id;
    public bool IsChampion => _definition.Champion;
    public bool Consumable => _definition.Consumable;
    public int Repeat => _definition.Repeat;
    public int Cooldown => _definition.Cooldown;
    public bool EffectUsedThisTurn { get; set; }
    public bool HasRemainingEffectsThisTurn => _remaining.Count > 0;
    public bool UniqueRandomFlag { get; set; }
    public IUnitDefinition Definition => _definition;
    public IReadOnlyList<IBoardEffect> BoardEffects => _effects;
    public IReadOnlyList<BoardTriggeredEffect> BoardTriggeredEffects => _triggered;
    public Vector2Int Coord { get; private set; }
    public int PlayerIndex { get; private set; }
    public int BonusLevel { get; set; }
    public List<StatBuff> Buffs { get; set; } = new();
    public List<StatBuff> BuffRemovalBuffer { get; } = new();
    public Dictionary<StatType, Stat> Stats { get; set; } = new();
    public Dictionary<StatType, Stat> TempStats { get; set; } = new();
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
    public void OnStatUpdated(StatType statType) { }
    public void OnStatGoingToUpdate(StatType statType) { }

    /// <summary>The one-time damage multipliers this turn, by additive group.</summary>
    public double DamageBuff(string group) => Buffs.Where(b => b.AdditiveGroupId == group).Sum(b => b.Value);
    public int Resets { get; private set; }
    public int ResolveCount { get; set; }
    public bool CanPay { get; set; } = true;
    public int SortingOrder { get; private set; } = -1;
    /// <summary>
    /// Stays at -1 until Despawn runs, which lets a test tell "not despawned" from a despawn with
    /// count 0.
    /// </summary>
    public int DespawnCount { get; private set; } = -1;
    public bool SentToDeck { get; private set; }

    /// <summary>
    /// The bonus counts here but not in GetRawLevel or GetValue, and the sum is capped: raw level 7
    /// with a bonus of 3 gives 8.
    /// </summary>
    public int GetLevel() => Math.Min(8, _level + BonusLevel);
    public int GetRawLevel() => _level;
    public void SetLevel(int level) => _level = Math.Clamp(level, 0, 8);

    public void LevelUp()
    {
        // Level 7 still rises to 8, and 8 stays. A champion stays at its level here, though
        // SetLevel can change it.
        if (_level <= 7 && !IsChampion) _level++;
    }

    /// <summary>
    /// Triples per raw level: 1, 3, 9, 27 for levels 0 to 3.
    /// </summary>
    public double GetValue() => Math.Pow(3, _level);
    public int GetMergeCount() => _definition.MergeCount;
    public bool IsMerging() => _mergeState != 0;
    public bool IsMergeBase => _mergeState == 1;

    public bool CanMerge(IBoardUnit target)
    {
        if (IsChampion || target.IsChampion || _level > 7) return false;
        // The wildcard works in one direction: any card accepts a Parchment as target, but a
        // Parchment asking about another id gets false here and needs CanMergeWithJoker.
        if (ID != target.ID && target.ID != "Parchment") return false;
        return _level == target.GetLevel() && !target.IsMerging();
    }

    /// <summary>
    /// CanMerge without the id test; champions, cards at level 8, unequal levels and targets
    /// already in a merge are still refused.
    /// </summary>
    public bool CanMergeWithJoker(IBoardUnit target)
    {
        if (IsChampion || target.IsChampion || _level > 7) return false;
        return _level == target.GetLevel() && !target.IsMerging();
    }

    public void SetAsMergeBase(List<IBoardUnit> contributors)
    {
        // Keeps the caller's list, not a copy, so it must stay unchanged until Merge has walked
        // it. Each entry must be a FakeUnit, or the cast below throws.
        _contributors = contributors;
        _mergeState = 1;
        foreach (var c in contributors) ((FakeUnit)c)._mergeState = 2;
    }

    public IReadOnlyList<IBoardUnit> Contributors => _contributors;

    public async Task Merge(bool atDeck)
    {
        // Raised before any wait, so the new level shows as soon as Merge is called. The owner
        // lookup below needs GameManager.Instance set, and uses the seat from Spawn, which is 0
        // for a card never placed.
        LevelUp();
        var owner = GameManager.Instance!.GetPlayer(PlayerIndex);
        if (atDeck)
        {
            foreach (var c in _contributors) owner.Deck.RemoveUnit(c);
        }
        else
        {
            // The merge state is still set during this wait, so CanMerge refuses this card as a
            // target for another merge until the contributors' removal has begun.
            if (_definition.Time != null) await _definition.Time.Delay(0.25f);
            // Removals are started together and not awaited, so Merge can finish while
            // contributors are still leaving the board.
            foreach (var c in _contributors) _ = owner.Grid.RemoveUnit(c.Coord, false, 0);
        }
        _mergeState = 0;
        _contributors = new List<IBoardUnit>();
    }

    public bool IsCooldownReady() => _cooldownCounter >= Cooldown;
    /// <summary>
    /// Drops below zero once the counter passes the cooldown: Cooldown 3 with counter 1 gives 2,
    /// Cooldown 0 with counter 1 gives -1.
    /// </summary>
    public int GetRemainingCooldown() => Cooldown - _cooldownCounter;
    public int GetRawCooldownCounter() => _cooldownCounter;
    public void SetCooldownCounter(int counter) => _cooldownCounter = Math.Max(0, counter);
    public bool TrySpendCost() => CanPay;
    public bool HasAttackEffect => _effects.Any(e => e.IsAttack);

    public Task Spawn(int playerIndex, Vector2Int coord, int sortingOrder, Vector2 spawnPos, Vector2 targetPos, bool canContinue)
    {
        PlayerIndex = playerIndex;
        Coord = coord;
        SortingOrder = sortingOrder;
        EffectUsedThisTurn = false;
        _remaining.Clear();
        foreach (var e in _effects) _remaining.Add(e);
        if (IsChampion || _definition.Time == null) return Task.CompletedTask;
        // Later cards land later: sorting order 0 takes 0.4 seconds, order 4 takes 0.6. Champions
        // returned above without a wait.
        return _definition.Time.Delay(sortingOrder * 0.05f + 0.4f);
    }

    /// <summary>Called by the fake effects when they resolve.</summary>
    public void MarkUsed(IBoardEffect effect)
    {
        EffectUsedThisTurn = true;
        _remaining.Remove(effect);
    }

    public void Reset(bool updateEffectValue)
    {
        Resets++;
        _mergeState = 0;
        // The counter climbs to Cooldown and holds there until an effect was used, then restarts.
        // With Cooldown 3 it goes 1, 2, 3, stays at 3 while unused, and returns to 1 after use.
        if (_cooldownCounter < Cooldown) _cooldownCounter++;
        else if (EffectUsedThisTurn) _cooldownCounter = 1;
        ((IBuffable)this).IRemoveOneTimeBuffs();
    }

    public Task Despawn(bool sendToDeck, int count)
    {
        DespawnCount = count;
        SentToDeck = sendToDeck;
        // Runs before the wait, so merge state and one-time buffs are gone as soon as Despawn is
        // called, and a contributor sent back to the deck can merge again.
        Reset(false);
        if (_definition.Time == null) return Task.CompletedTask;
        return _definition.Time.Delay(count * 0.05f + 0.3f);
    }

    public void UpdateVisualEffectValue()
    {
    }

    /// <summary>Whether the headshot ring is shown, and how many zoom pulses played.</summary>
    public bool Headshot { get; private set; }
    public int Zooms { get; private set; }

    public void ToggleHeadshotGo(bool on) => Headshot = on;

    public Task ZoomEffect()
    {
        Zooms++;
        return Task.CompletedTask;
    }

    public void AddBuff(StatBuff buff, bool playAnimation) => ((IBuffable)this).IAddBuff(buff, false);

    public BuffableSaveData GetBuffableSaveData() => ((IBuffable)this).GetSaveData();

    /// <summary>
    /// Copies the list, so buffs added to this unit later do not appear in the save data. Only
    /// Buffs is replaced.
    /// </summary>
    public void LoadBuffableSaveData(BuffableSaveData data) => Buffs = new List<StatBuff>(data.Buffs);

    public override string ToString() => $"{ID}#{Serial} L{_level} @{Coord}";
}

/// <summary>A card effect for tests: records its resolutions and may hit the enemy or publish a trigger.</summary>
internal sealed class FakeEffect : IBoardEffect
{
    public int ResolveGroupPriority { get; init; } = 500;
    public int ResolvePriority { get; init; }
    public bool IgnoreCooldown { get; init; }
    public bool IsAttack { get; init; }
    public bool RepeatsItself { get; init; }
    public int RepeatValue { get; init; } = 1;
    public string Name { get; init; } = "";
    public double Damage { get; init; }

    /// <summary>Seconds the resolution takes on the battle clock (0: completes at once).</summary>
    public float Seconds { get; init; }

    public IBattleTime? Time { get; init; }
    public List<string>? Log { get; init; }
    public Action<IBoardUnit>? OnResolve { get; init; }

    public int GetRepeat(IBoardUnit unit) => RepeatValue;

    /// <summary>
    /// Everything up to the wait runs within the call itself, so log, use mark, hit and callback
    /// are in place even if the caller has not awaited the task.
    /// </summary>
    public async Task Resolve(IBoardUnit unit)
    {
        Log?.Add($"{Name}:{unit.ID}");
        if (unit is FakeUnit fake)
        {
            fake.ResolveCount++;
            fake.MarkUsed(this);
        }
        if (Damage > 0)
        {
            var seat = unit is FakeUnit f ? f.PlayerIndex : 0;
            // Scales with the level including bonus: Damage 10 at level 2 hits for 30. With no
            // battle manager set the hit is dropped.
            GameManager.Instance?.DamageOpponent(seat, Damage * (unit.GetLevel() + 1), true, false, unit.IsChampion);
        }
        OnResolve?.Invoke(unit);
        if (Seconds > 0 && Time != null) await Time.Delay(Seconds);
    }

    public Task AfterResolve(IBoardUnit unit) => Task.CompletedTask;
}

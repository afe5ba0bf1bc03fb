/*
 * Models one card through its life: Spawn deals it to a cell, Initialize clears its per-turn
 * state, and Despawn resets it and lets its view go. Raw level and cooldown counter are stored
 * here, while the effective numbers are computed on each read by combining them with the stats of
 * the card and often its hero. A merge starts with SetAsMergeBase and continues in Merge, which
 * levels the card before its contributors are absorbed. The view is optional, so the rules must
 * work when it is null.
 */
using System.Globalization;
using System.Numerics;
using CustomUtility;
using ObserverSystem;

namespace Gameplay.Units;

/// <summary>
/// One card of a run: in the deck between turns, on a board cell while dealt. Holds the numbers its setting
/// gave it, its own level, cooldown and merge state, and its buffs.
/// </summary>
public partial class Unit : IBuffable
{
    public const string SwordId = "Sword";
    public const string MaceId = "Mace";
    public const string ParchmentId = "Parchment";
    public const string ExplosionId = "Explosion";
    public const string AbominationId = "Abomination";
    public const string JavelinId = "Javelin";
    public const string WandId = "Wand";
    public const string ChampGamblerId = "ChampAttackEpic1";
    public const string ChampRemainingHpId = "ChampAttackEpic2";
    /// <summary>
    /// Buffs in this group last for one cooldown cycle: UpdateCooldown removes them when the
    /// counter restarts.
    /// </summary>
    public const string NonPermanentCooldownReductionGroup = "nonPermanentCooldownReduction";

    /// <summary>
    /// The same record that sits in Buffs, kept here so its value can be changed in place as the
    /// hero's health moves.
    /// </summary>
    private StatBuff? _remainingHpDamageBuff;
    private IUnitView? _visual;
    private int _level;
    private MergeType _mergeType;
    private Vector2Int _coord;
    private int _cooldownCounter;

    public string ID = "";
    public string Title = "";
    public List<Effect> Effects = new();
    public List<TriggeredEffect> TriggeredEffects = new();
    public bool Consumable;
    public int Cooldown;
    public int Repeat = 1;
    public bool HasStatCost;
    public StatType StatCostType;
    public double BaseStatCostValue;
    public bool PermanentCost;
    public string? Icon;
    public UnitSetting Setting = null!;
    public IEffectRelic? Relic;

    /// <summary>
    /// The caller's own list, not a copy; FinishMerge empties it.
    /// </summary>
    private List<Unit>? _contributors;

    public int NeighborsAttackedThisTurn { get; private set; }
    public List<StatBuff> Buffs { get; set; } = new();
    public List<StatBuff> BuffRemovalBuffer { get; } = new();
    public Dictionary<StatType, Stat> Stats { get; set; } = new();
    public Dictionary<StatType, Stat> TempStats { get; set; } = new();
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
    public int PlayerIndex { get; set; }
    public bool EffectUsedThisTurn;
    public bool CostPayedThisTurn;
    /// <summary>
    /// Refilled from Effects at each deal; the board reads from it whether the card still has
    /// something to do this turn.
    /// </summary>
    public HashSet<Effect> RemainingEffectsThisTurn = new();
    public bool UniqueRandomFlag;
    public bool IsChampion { get; private set; }

    /// <summary>
    /// Counting starts at 1, so a card with Cooldown 1 is ready on its first turn and one with
    /// Cooldown 3 after two updates.
    /// </summary>
    public Unit() => _cooldownCounter = 1;

    /// <summary>
    /// The card seen as IBuffable, the type through which buff operations such as IAddBuff are
    /// called.
    /// </summary>
    private IBuffable Holder => this;

    // --- accessors ---
    public string GetID() => ID;
    public string GetTitle() => Title;
    public Vector2Int GetCoord() => _coord;
    public MergeType GetMergeType() => _mergeType;
    public IUnitView? GetVisual() => _visual;
    public void SetVisual(IUnitView? visual) => _visual = visual;
    public UnitSetting GetUnitSetting() => Setting;
    public List<Effect> GetEffects() => Effects;
    public List<TriggeredEffect> GetTriggeredEffects() => TriggeredEffects;
    public int GetRawLevel() => _level;
    public int GetRawCooldownCounter() => _cooldownCounter;
    public int GetMergeCount() => Setting.mergeCount;
    public int MaxLevel => 8;
    public void SetChampion() => IsChampion = true;
    public bool IsMerging() => _mergeType != MergeType.None;
    public bool IsMaxLevel() => _level > 7;
    public bool CanLevelUp => _level < 8 && !IsChampion;
    /// <summary>
    /// Exposes the live list, which becomes empty when the merge finishes; copy it to keep the
    /// cards.
    /// </summary>
    public IReadOnlyList<Unit> Contributors => (IReadOnlyList<Unit>?)_contributors ?? [];

    /// <summary>The owning hero while a battle runs.</summary>
    public IEffectHero? Hero => EffectBattle.Current?.GetPlayer(PlayerIndex);

    // --- level, value and cost ---

    /// <summary>The raw level raised by BonusLevel buffs of the card and its hero, truncated, at most 8.</summary>
    public int GetLevel()
    {
        // The raw level enters as the base, so multipliers act on it too: raw 3 with a x1.5 buff
        // is 4.5 and gives 4, while raw 7 with a flat +2 is 9 and gives 8.
        var t = GetTotalStat(_level, StatType.BonusLevel);
        return (int)Math.Min(Math.Truncate(t), 8);
    }

    public void SetLevel(int level) => _level = Math.Clamp(level, 0, 8);

    public void LevelUp()
    {
        // Champions stay at their level here, though SetLevel can still set it.
        if (_level <= 7 && !IsChampion) _level++;
    }

    /// <summary>
    /// Uses the raw level, so bonus levels add no value: level 0 is 1 and level 2 is 9. Three level
    /// 2 cards, worth 27 together, equal one of level 3.
    /// </summary>
    public double GetValue() => Math.Pow(3, _level);

    /// <summary>
    /// The cost triples with each raw level, so a base of 5 is 45 at level 2; the Explosion card
    /// keeps its base cost at all levels.
    /// </summary>
    public double GetStatCostValue() =>
        ID == ExplosionId ? BaseStatCostValue : BaseStatCostValue * MathF.Pow(3, _level);

    public bool TrySpendCost()
    {
        // A card that has paid since it was dealt isn't charged again; Initialize clears the flag.
        if (!HasStatCost || CostPayedThisTurn) return true;
        var hero = Hero;
        if (hero != null && hero.TrySpendStat(StatCostType, GetStatCostValue(), !PermanentCost))
        {
            CostPayedThisTurn = true;
            return true;
        }
        // Reached when the hero can't pay and also when there is no battle, and so no hero to
        // charge.
        CantActivateAnimation();
        return false;
    }

    // --- stats and buffs ---

    public double GetTotalStat(double baseValue, StatType type)
    {
        // Card and hero groups with the same id are summed before multiplying: base 10 with 0.5 on
        // each side gives 10 x (1 + 1) = 20, not 10 x 1.5 x 1.5 = 22.5.
        return Stat.GetCombined(type, baseValue, this, Hero);
    }

    /// <summary>
    /// Leaves the hero's buffs out, unlike GetTotalStat.
    /// </summary>
    public double GetStat(double baseValue, StatType type) => Stat.GetCombined(type, baseValue, this);

    public void AddBuff(StatBuff buff, bool playAnimation)
    {
        Holder.IAddBuff(buff, false);
        if (_visual == null) return;
        // A bonus level changes the level the view shows, so it takes a different refresh from the
        // effect numbers.
        if (buff.StatType == StatType.BonusLevel) _visual.UpdateLevel();
        else _visual.UpdateEffectValue(playAnimation);
    }

    public void UpdateStatBuffValue(StatBuff buff, double value)
    {
        buff.Value = value;
        // The type must be marked before IApplyBuffs runs, as that call works from the marked
        // types. Only this card is marked, so another holder of the same shared record isn't told
        // to rebuild here.
        ModifiedStatBuffsBuffer.Add(buff.StatType);
        Holder.IApplyBuffs();
    }

    public void RemoveOneTimeBuffs() => Holder.IRemoveOneTimeBuffs();
    public void RemoveBuff(string groupId) => Holder.IRemoveBuff(groupId);
    public void RemoveBuff(StatType statType) => Holder.IRemoveBuff(statType);
    public void UpdateVisualEffectValue() => _visual?.UpdateEffectValue(false);
    public void OnStatUpdated(StatType statType) { }
    public void OnStatGoingToUpdate(StatType statType) { }

    // --- cooldown ---

    public int GetCooldownCounter()
    {
        // Reduction moves the counter forward and leaves Cooldown alone: with Cooldown 5, a
        // counter of 2, reduction 2 and Accelerate 1 give 5, which is ready. Reduction counts from
        // card and hero, Accelerate from the card alone. Halves round to the even number, so 2.5
        // becomes 2 and 3.5 becomes 4.
        var x = GetTotalStat(0, StatType.CooldownReduction) + _cooldownCounter + GetStat(0, StatType.Accelerate);
        return Math.Max(0, (int)Math.Round(x, MidpointRounding.ToEven));
    }

    public bool IsCooldownReady() => GetCooldownCounter() >= Cooldown;
    /// <summary>
    /// Goes below zero when buffs push the counter past the cooldown: Cooldown 3 with a counter of
    /// 5 gives -2.
    /// </summary>
    public int GetRemainingCooldown() => Cooldown - GetCooldownCounter();
    public void SetCooldownCounter(int cd) => _cooldownCounter = Math.Max(0, cd);

    public void UpdateCooldown()
    {
        // A card that isn't ready advances by one, and a ready card that was used starts over. A
        // ready card that wasn't used matches neither branch and stays ready for the next turn.
        if (GetCooldownCounter() < Cooldown)
        {
            _cooldownCounter++;
        }
        else if (EffectUsedThisTurn)
        {
            // Both removals come with the restart, so these reductions aren't carried into the
            // next cycle.
            RemoveBuff(NonPermanentCooldownReductionGroup);
            RemoveBuff(StatType.Accelerate);
            _cooldownCounter = 1;
            SetCooldown();
        }
    }

    public void SetCooldown()
    {
        // Grows with the effective level, 4 at level 0 and 12 at level 2. It is recomputed when
        // the card is dealt and when its counter restarts, not at the moment its level changes.
        if (ID == AbominationId) Cooldown = 4 + 4 * GetLevel();
    }

    // --- merging ---

    public bool CanMerge(Unit targetUnit)
    {
        // A Parchment target stands in for any card, whatever this card's ID is; the level and
        // state checks still apply to it.
        if (targetUnit.ID != ID && targetUnit.ID != ParchmentId) return false;
        return CanMergeWithJoker(targetUnit);
    }

    public bool CanMergeWithJoker(Unit targetUnit)
    {
        // Level 8 is the top, so such a card can't be a base; a target already taking part in a
        // merge is refused below, so two merges can't claim it.
        if (IsChampion || targetUnit.IsChampion || _level > 7) return false;
        return _level == targetUnit.GetLevel() && targetUnit._mergeType == MergeType.None;
    }

    public void SetAsMergeContributor() => _mergeType = MergeType.MergeContributor;

    public void SetAsMergeBase(List<Unit> contributors)
    {
        _contributors = contributors;
        _mergeType = MergeType.MergeBase;
        // Marking the contributors makes CanMergeWithJoker refuse them as targets from now on.
        foreach (var c in contributors) c.SetAsMergeContributor();
    }

    public Task Merge(bool atDeck)
    {
        // The level rises before any animation, so an interrupted merge still keeps it. That is
        // why its contributors must be absorbed later rather than released.
        LevelUp();
        ModelProgression.Current?.GainMergeProgress();
        // On the board, MergeAnimation absorbs the contributors, publishes the level-up and calls
        // FinishMerge; the deck path below does its work at once and publishes no level-up event.
        if (!atDeck) return MergeAnimation();
        if (_contributors != null)
        {
            var deck = Hero?.Deck;
            foreach (var c in _contributors)
            {
                ((IBuffable)c).CopyBuffsTo(this, false);
                deck?.RemoveUnit(c);
            }
        }
        // Must follow the loop, because clearing the list while it is being enumerated would
        // throw.
        FinishMerge();
        return Task.CompletedTask;
    }

    public void FinishMerge()
    {
        _mergeType = MergeType.None;
        _contributors?.Clear();
    }

    // --- effects ---

    public bool HasEffect<T>() where T : Effect
    {
        foreach (var e in Effects)
            if (e is T) return true;
        return false;
    }

    public bool TryGetEffect<T>(out T? result) where T : Effect
    {
        foreach (var e in Effects)
        {
            if (e is T t)
            {
                // The first match in Effects order wins; later effects of the same type are not
                // looked at.
                result = t;
                return true;
            }
        }
        result = null;
        return false;
    }

    // --- neighbours ---

    public double GetNeighborsTotalDamage(bool upgraded)
    {
        var board = Hero?.Board;
        // Outside a battle there is no board, so the sum is 0.
        if (board == null) return 0;
        var sum = 0.0;
        foreach (var cell in CellUtility.GetNeighborIndices(_coord, upgraded ? 2 : 1))
        {
            if (!board.TryGetUnit(cell, out var other) || other.ID == JavelinId) continue;
            // Each neighbour counts with its own damage times its repeats: 10 hitting twice and 5
            // hitting once add up to 25. Cards without an attack effect add nothing.
            if (other.TryGetEffect<AttackEffect>(out var attack) && attack != null)
                sum += attack.GetDamage(other) * attack.GetRepeat(other);
        }
        return sum;
    }

    public int GetRandomNeighborLevel(bool upgraded)
    {
        var board = Hero?.Board;
        if (board == null) return 0;
        var cells = CellUtility.GetNeighborIndices(_coord, upgraded ? 2 : 1);
        // A fresh general-purpose generator: this draw is not part of the seeded sequence.
        var rng = GlobalRandom.NewGenerator();
        // Shuffles the cells in place from the end; j may equal i, which keeps every order equally
        // likely. Taking the first suitable cell afterwards is then an even pick among the
        // neighbours that qualify.
        for (var i = cells.Count - 1; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
        foreach (var cell in cells)
            if (board.TryGetUnit(cell, out var other) && !other.IsChampion) return other.GetLevel();
        // Also the answer for a level 0 neighbour, so callers can't tell that case from having no
        // neighbour.
        return 0;
    }

    // --- text and save ---

    public string GetDescription()
    {
        var h = CardTextStyle.Highlight;
        var parts = new System.Text.StringBuilder();
        if (HasStatCost && !Setting.hideCostDescription)
            parts.Append(string.Format(CultureInfo.InvariantCulture, "{0} <color=#{1}>-{2}</color>", StatCostType, h,
                NumberText.Plain(GetStatCostValue()))).Append('\n');
        for (var i = 0; i < Effects.Count; i++)
        {
            // The separator goes between effects, as the cost line above already ends with its own
            // line break.
            if (i > 0) parts.Append('\n');
            parts.Append(Effects[i].GetFinalDescription(this));
        }
        foreach (var triggered in TriggeredEffects)
        {
            parts.Append('\n').Append(TriggerPrefix(triggered.Trigger)).Append(triggered.Effect.GetFinalDescription(this));
        }
        if (Cooldown > 0)
            parts.Append(string.Format(CultureInfo.InvariantCulture, "\n{0} <color=#{1}>{2}</color> turn(s)",
                Consumable ? "After" : "Every", h, Cooldown));
        // Repeat counts all uses, while the text names the extra ones: 2 reads "Repeat 1 time" and
        // 3 reads "Repeat 2 times".
        if (Repeat > 1)
            parts.Append(string.Format(CultureInfo.InvariantCulture, "\nRepeat <color=#{0}>{1}</color> time{2}", h,
                Repeat - 1, Repeat == 2 ? "" : "s"));
        if (Consumable) parts.Append("\n<color=#" + CardTextStyle.HighlightRed + ">Consumable</color>");
        return parts.ToString();
    }

    /// <summary>
    /// A new trigger needs its own arm here, or GetDescription throws for cards that carry it.
    /// </summary>
    private static string TriggerPrefix(string trigger) => trigger switch
    {
        TriggeredEffect.StanceChanged => "If " + CardTextStyle.Keyword("Shift") + " ",
        _ => throw new ArgumentOutOfRangeException(nameof(trigger), trigger, "Unknown trigger"),
    };

    public BuffableSaveData GetBuffableSaveData() => Holder.GetSaveData();

    public void LoadBuffableSaveData(BuffableSaveData data)
    {
        // The list is new but its buff records stay shared with the save data. The stats below are
        // cloned, because a holder's dropped stats may be recycled and wiped, which must not reach
        // the save record.
        Buffs = new List<StatBuff>(data.Buffs);
        Stats = data.Stats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
        TempStats = data.TempStats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
    }

    public UnitSaveData GetSaveData() => new(GetBuffableSaveData())
    {
        Id = ID, Level = _level, CooldownCounter = _cooldownCounter,
    };

    public void LoadSaveData(UnitSaveData data)
    {
        // The saved Id isn't applied, so the caller must load into a card already built for that
        // ID. Level and counter pass through their setters, which bring them back into range.
        LoadBuffableSaveData(data.BuffableSaveData);
        SetLevel(data.Level);
        SetCooldownCounter(data.CooldownCounter);
    }

    // --- life on the board ---

    public Task Spawn(int playerIndex, Vector2Int coord, int sortingOrder, Vector2 spawnPos, Vector2 targetPos,
        IUnitView? view, bool canContinue)
    {
        // Set before Initialize, which may look up the hero by this index for the level or a
        // champion's ability.
        PlayerIndex = playerIndex;
        _visual = view;
        Initialize(coord);
        if (_visual != null)
        {
            _visual.Position = spawnPos;
            _visual.Scale = 0;
            // The view is initialized after the card, so it reads the new cell and the cleared
            // turn state.
            _visual.Initialize(this);
            _visual.Alpha = 1;
            _visual.SetSortingLayer("Base1");
            _visual.SetSortingOrder(sortingOrder);
        }
        // The relic is gained before the spawn event goes out, on both the animated and the
        // champion path.
        Relic?.OnGained(PlayerIndex, canContinue);
        if (!IsChampion) return SpawnAnimation(sortingOrder, targetPos);
        // A champion appears in place at full size, with no spawn animation to publish the event,
        // so it is published here.
        if (_visual != null)
        {
            _visual.Position = targetPos;
            _visual.Scale = 1;
            _visual.SetSortingLayer("Base");
        }
        PublishSpawned();
        return Task.CompletedTask;
    }

    public void Initialize(Vector2Int coord)
    {
        EffectUsedThisTurn = false;
        CostPayedThisTurn = false;
        RemainingEffectsThisTurn.Clear();
        foreach (var effect in Effects) RemainingEffectsThisTurn.Add(effect);
        _coord = coord;
        SetCooldown();
        // Comes last, once the cell and cooldown are set, as a champion's ability may add buffs
        // and read the hero straight away.
        if (IsChampion) OnChampionInitialize();
    }

    public void Reset(bool updateEffectValue)
    {
        NeighborsAttackedThisTurn = 0;
        // Must come before the merge state is cleared, so contributors of an interrupted merge
        // leave the board and pass on their buffs.
        CompletePendingMerge();
        _mergeType = MergeType.None;
        // Runs while EffectUsedThisTurn still holds this turn's result, and before one-time buffs
        // go, so a one-time cooldown reduction still counts towards being ready.
        UpdateCooldown();
        RemoveOneTimeBuffs();
        if (!IsChampion) _visual?.ToggleHeadshotGo(false);
        if (updateEffectValue) _visual?.UpdateEffectValue(true);
    }

    public Task Despawn(bool sendToDeck, int count)
    {
        // Reset needs the view, which DeSpawnAnimation detaches; the effect numbers aren't
        // refreshed because the card is leaving.
        Reset(false);
        return DeSpawnAnimation(sendToDeck, count);
    }

    /// <summary>
    /// The event id includes the card ID and player index, so a listener hears one kind of card of
    /// one player.
    /// </summary>
    internal void PublishSpawned() => Bus.Notify(Bus.Id(ObserverEvent.Gameplay.OnUnitSpawn, ID, PlayerIndex));
}

/*
 * Keeps one side's hero through a battle: its health, stat buffs, relics and queued effects.
 * Initialize subscribes to the battle events, builds or restores the buffs, sets up deck, relics
 * and board, and sets health last, because maximum health depends on the buffs. Health changes
 * meet in OnHealthChanged, which updates the low-health relic, the board and the view; TakeDamage
 * leaves that call to the damage sequence played afterwards. Buff changes reach health and the
 * armor label through OnStatGoingToUpdate and OnStatUpdated. Effects are queued, sorted by
 * AddAndSortEffects, then run from the front by ExecuteEffects.
 */
using CustomUtility;
using ObserverSystem;
using Gameplay.Heroes;
using Savables;

namespace Gameplay;

/// <summary>
/// The hero of one battle side: health through a fixed damage pipeline, stats through buffs, the side's relics,
/// and a queue of the hero's own effects that run between the board's effect groups.
/// </summary>
public partial class Player : UI.Character, IBuffable, IPlayer
{
    public static string OnPlayerStatChangedPrefix => ObserverEvent.Gameplay.OnPlayerStatChanged;

    /// <summary>Publishes a bus id without payload on the event bus.</summary>
    public static Action<string> Publish { get; set; } = id => ObserverService.Instance?.Notify(id);

    public float attackAnimationSpeed = 1f;
    /// <summary>
    /// Distance handed to the view, positive for side 0 and negated for the other side.
    /// </summary>
    public float attackRange = 2.5f;

    /// <summary>
    /// Taken in OnStatGoingToUpdate and read in OnStatUpdated; valid only between those two calls
    /// of one MaxHp change.
    /// </summary>
    private float _previousHealthPercentage;
    private double _previousMaxHp;
    protected IHeroBoard? _grid;
    private readonly List<PlayerEffect> _playerEffects = [];
    /// <summary>
    /// Set by TakeDamage when health is really lost, and cleared at the next turn start, so several
    /// hits in between raise OnInjured once.
    /// </summary>
    protected bool _injured;
    private readonly Relics _relics = new();
    protected int _gotHitCount;

    public int Index { get; protected set; }
    public double TotalDamageDoneThisTurn { get; private set; }

    public List<StatBuff> Buffs { get; set; } = [];
    public List<StatBuff> BuffRemovalBuffer { get; } = [];
    public Dictionary<StatType, Stat> Stats { get; set; } = [];
    public Dictionary<StatType, Stat> TempStats { get; set; } = [];
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = [];

    public event Action? OnUpdate;
    public event Action? OnInjured;
    public event Action? OnGotHit10Times;
    public event Action? OnTotalDamageDoneIncreased;

    // Scene wiring, set before Initialize.
    public IHeroView View { get; set; } = NullHeroView.Instance;
    /// <summary>
    /// Null leaves the hero without battle events. Keep the same object until UnsubscribeFromEvents
    /// has run, or the handlers stay attached to the old one.
    /// </summary>
    public IHeroBattleEvents? BattleEvents { get; set; }
    public IHeroRecords Records { get; set; } = NoHeroRecords.Instance;
    public Func<ContinueData?> ContinueSource { get; set; } = () => ContinueRecord.Get();
    /// <summary>
    /// When set, it replaces the relic catalogue for this hero instead of adding to it.
    /// </summary>
    public IEnumerable<BaseRelic>? RelicCatalogueOverride { get; set; }

    private IBuffable Buffable => this;

    public virtual HeroType HeroType => HeroType.Warrior;
    public StatType DefenseStatType => StatType.Armor;

    public IHeroBoard? GetGrid() => _grid;
    public Relics GetRelics() => _relics;
    public Deck? GetDeck() => RunDeck;
    public Drafter? GetDrafter() => RunDrafter;

    /// <summary>
    /// The MaxHp stat is a factor, not an amount: a base of 320 with a stat of 1.1 gives 352.
    /// </summary>
    public override double GetMaxHp() => BaseMaxHealth * GetStat(StatType.MaxHp);

    protected override void Update() => OnUpdate?.Invoke();

    protected override void OnDisable() => UnsubscribeFromEvents();

    // ---- battle events ----

    protected virtual void SubscribeToEvents()
    {
        if (BattleEvents == null) return;
        BattleEvents.SubscribeTurnStart(OnTurnStart);
        BattleEvents.SubscribeEncounterStart(OnEncounterStartAsync);
        BattleEvents.SubscribeAfterCardsDealt(OnAfterCardsDealt);
        BattleEvents.SubscribeEncounterCompleted(OnEncounterCompleted);
    }

    public virtual void UnsubscribeFromEvents()
    {
        if (BattleEvents == null) return;
        BattleEvents.UnsubscribeTurnStart(OnTurnStart);
        BattleEvents.UnsubscribeEncounterStart(OnEncounterStartAsync);
        BattleEvents.UnsubscribeAfterCardsDealt(OnAfterCardsDealt);
        BattleEvents.UnsubscribeEncounterCompleted(OnEncounterCompleted);
    }

    public virtual void OnTurnStart()
    {
        // Raised before the flag is cleared, so an injury caused by a listener here is cleared
        // along with the old one.
        if (_injured) OnInjured?.Invoke();
        _injured = false;
    }

    public virtual Task OnEncounterStartAsync() => Task.CompletedTask;

    public virtual Task OnAfterCardsDealt() => _grid?.RaiseAfterCardsDealt() ?? Task.CompletedTask;

    public virtual void Initialize(int playerIndex, IHeroBoard? playerGrid, bool canContinue, bool isPvp)
    {
        _grid = playerGrid;
        Index = playerIndex;
        SubscribeToEvents();
        // Read for a new run too, since the relics receive the record either way; the hero's own
        // values use it only when continuing.
        var record = ContinueSource();
        if (!canContinue)
        {
            // Gives the MaxHp factor its starting value of 1; without it a new hero's base health
            // would be multiplied by a stat with no contribution. A continued hero gets its buffs
            // from the record instead.
            AddBuff(new StatBuff { StatType = StatType.MaxHp, CalculationType = StatCalculationType.PreFlat, Value = 1 });
            if (!isPvp)
            {
                // Talents count only outside a duel. The three buffs share the group id "Talent".
                AddBuff(TalentBuff(StatType.BonusDamageToBoss, StatCalculationType.Multiplier, "BonusBossDamage"));
                AddBuff(TalentBuff(StatType.CritChance, StatCalculationType.PreFlat, "CritChance"));
                AddBuff(TalentBuff(StatType.CritDamage, StatCalculationType.Multiplier, "CritDamage"));
            }
        }
        else
        {
            // A missing record yields empty buffs and stats rather than a failure.
            var saved = record?.PlayerSaveData?.BuffableSaveData ?? new BuffableSaveData();
            Buffs = [.. saved.Buffs];
            Stats = saved.Stats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
            TempStats = saved.TempStats.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
        }
        // Runs after the buffs are in place, so deck and drafter set-up can already read the
        // hero's stats.
        InitializeDeckAndDrafter?.Invoke(this, canContinue);
        _relics.Initialize(Index, canContinue, HeroType, RelicCatalogueOverride ?? RelicCatalogue.Assets, record);
        _grid?.Initialize(Index, canContinue);
        if (!canContinue && !isPvp)
            // A carried relic from the run-start record may already be a default one (older saves carried them).
            foreach (var relic in Records.GetStartingRelics())
                if (!_relics.TryGetRelic(relic.id, out _)) _relics.AddRelic(relic.Clone(), false);
        // A duel uses a fixed base of 3000 plus the champions' bonus and ignores the MaxHp talent;
        // a single run starts from 300, so a talent value of 20 gives 320.
        BaseMaxHealth = isPvp
            ? 3000 + (_grid?.GetTotalBonusHpFromChampions() ?? 0)
            : 300 + Records.GetTalentValue("MaxHp");
        // Needs both the buffs and BaseMaxHealth from above. Without saved player data, a
        // continued hero also starts at full health.
        CurrentHealth = canContinue && record?.PlayerSaveData != null ? record.PlayerSaveData.CurrentHealth : GetMaxHp();
        OnHealthChanged();
        UpdateDefenseTmp();
    }

    private StatBuff TalentBuff(StatType type, StatCalculationType calc, string talent) => new()
    {
        StatType = type,
        CalculationType = calc,
        Value = Records.GetTalentValue(talent),
        AdditiveGroupId = "Talent",
    };

    public virtual void OnAttackHit() { }

    public virtual double ApplyDefenseAndGetRemainingDamage(double damage) => damage;

    public virtual void ResetValues(bool ongoingEncounter)
    {
        TotalDamageDoneThisTurn = 0;
        RemoveOneTimeBuffs();
    }

    public virtual void OnHealthChanged()
    {
        // Adds or removes the crit buff as health crosses the relic's threshold. With a threshold
        // of 0.5 and 300 maximum health, 150 adds it and 151 removes it. The group id shows
        // whether it is active, so repeated calls on one side neither stack the buff nor trigger
        // the relic again.
        if (_relics.TryGetRelic(RelicId.BerserkersBandana, out var bandana))
        {
            double t = bandana.GetAdditionalValue(0);
            double f = CurrentHealth / GetMaxHp();
            bool has = HasBuffWithGroupId("berserkers_bandana");
            if (has && t < f)
            {
                bandana.Proc();
                RemoveBuff("berserkers_bandana");
            }
            else if (!has && t >= f)
            {
                bandana.Proc();
                AddBuff(new StatBuff
                {
                    StatType = StatType.CritChance,
                    CalculationType = StatCalculationType.PreFlat,
                    Value = bandana.GetValue(),
                    AdditiveGroupId = "berserkers_bandana",
                });
            }
        }
        _grid?.RaisePlayerHpChanged();
        View.UpdateHealthBar(CurrentHealth, GetMaxHp(), 0);
    }

    public virtual void PlayGotHitSound(DamageInfo info)
    {
        View.PlaySound("HitSound");
        View.PlaySound("Grunt");
    }

    public virtual void PlayTakeDamageAnimation(DamageInfo info)
    {
        View.PlayAnimation("behit", false);
        View.PlayAnimation("idle", true);
    }

    /// <summary>
    /// Health can fall below zero in TakeDamage, so the fraction is floored at 0.
    /// </summary>
    public virtual float GetHpPercentage() => (float)(Math.Max(0, CurrentHealth) / GetMaxHp());

    public virtual void OnEncounterCompleted()
    {
        // The amount still passes through Heal, so heal reduction and the maximum health limit
        // apply.
        double heal = Records.GetTalentValue("HealAfterBattle");
        if (heal > 0) Heal(heal);
    }

    public virtual bool IsDead() => CurrentHealth <= 0;

    public virtual void Revive(float healPercentage)
    {
        View.PlaySound("ReviveSound");
        // Sets health outright instead of healing, so heal reduction plays no part: 0.5 of 300
        // gives 150.
        CurrentHealth = GetMaxHp() * healPercentage;
        OnHealthChanged();
    }

    public virtual PlayerSaveData GetSaveData() => new()
    {
        CurrentHealth = CurrentHealth,
        BuffableSaveData = Buffable.GetSaveData(),
    };

    public virtual void AddEffects() { }

    /// <summary>
    /// Appends at the end; the priority takes effect only once AddAndSortEffects has run.
    /// </summary>
    public void AddEffect(int prio, Func<Task> task) => _playerEffects.Add(new PlayerEffect(prio, task));

    public virtual void OnDraftSkipped() => _grid?.RaiseSkipDraft();

    // ---- stats ----

    public double GetStat(StatType type) => Buffable.GetStatValue(type);

    public void AddBuff(StatBuff buff) => Buffable.IAddBuff(buff, false);
    public void RemoveBuff(StatType type) => Buffable.IRemoveBuff(type);
    public void RemoveBuff(string groupId) => Buffable.IRemoveBuff(groupId);
    public void RemoveBuff(StatBuff buff) => Buffable.IRemoveBuff(buff);
    public void RemoveOneTimeBuffs() => Buffable.IRemoveOneTimeBuffs();
    public bool HasBuffWithGroupId(string groupId) => Buffable.IHasBuffWithGroupId(groupId);

    public void UpdateStatBuffValue(StatBuff buff, double value)
    {
        buff.Value = value;
        // Marks the stat as modified before the buffs are reapplied, because changing the buff
        // object alone tells the buff system nothing.
        ModifiedStatBuffsBuffer.Add(buff.StatType);
        Buffable.IApplyBuffs();
    }

    public bool TrySpendStat(StatType type, double cost, bool oneTime)
    {
        double v = GetStat(type);
        // A cost of 0 succeeds only while the stat is above 0, and adds no buff. With 5 armor, a
        // cost of 6 fails and a cost of 3 goes on to add a flat buff of -3.
        if (cost == 0 || v < cost) return cost == 0 && v > 0;
        AddBuff(new StatBuff { StatType = type, CalculationType = StatCalculationType.PreFlat, Value = -cost, OneTime = oneTime });
        if (type == StatType.Armor) UpdateDefenseTmp();
        return true;
    }

    public virtual void OnStatGoingToUpdate(StatType statType)
    {
        // Only MaxHp needs a snapshot, and it must be taken before the change, while GetMaxHp
        // still returns the old value.
        if (statType != StatType.MaxHp) return;
        _previousMaxHp = GetMaxHp();
        _previousHealthPercentage = GetHpPercentage();
    }

    // The stat-changed event id of each stat for this hero's index, built at its first change: stats change
    // thousands of times a run.
    private readonly string?[] _statChangedIds = new string?[(int)StatType.None + 1];
    /// <summary>
    /// The index the cached ids were built for; -1 matches no side, so the first lookup starts with
    /// a cleared cache.
    /// </summary>
    private int _statChangedIdsIndex = -1;

    private string StatChangedId(StatType statType)
    {
        if (_statChangedIdsIndex != Index)
        {
            Array.Clear(_statChangedIds);
            _statChangedIdsIndex = Index;
        }
        var i = (int)statType;
        // The unsigned cast turns a negative value into a huge one, so this single test catches
        // both ends; such stats get an uncached id.
        if ((uint)i >= (uint)_statChangedIds.Length) return string.Format("{0}_{1}_{2}", OnPlayerStatChangedPrefix, statType, Index);
        return _statChangedIds[i] ??= string.Format("{0}_{1}_{2}", OnPlayerStatChangedPrefix, statType, Index);
    }

    public virtual void OnStatUpdated(StatType statType)
    {
        Publish(StatChangedId(statType));
        if (statType == StatType.MaxHp)
        {
            double m = GetMaxHp();
            // A lower maximum only cuts off the excess, while a higher one keeps the health
            // fraction. At 150 of 300, a drop to 240 leaves 150 and a rise to 360 gives 180. An
            // equal maximum skips the refresh.
            if (m < _previousMaxHp) CurrentHealth = Math.Min(CurrentHealth, m);
            else if (m > _previousMaxHp) CurrentHealth = m * _previousHealthPercentage;
            else return;
            OnHealthChanged();
        }
        else if (statType == StatType.Armor)
        {
            UpdateDefenseTmp();
        }
    }

    public void UpdateDefenseTmp() => View.UpdateDefense(GetStat(StatType.Armor));

    // ---- damage and health ----

    public DamageInfo TakeDamage(double damage, bool trueDamage)
    {
        var info = new DamageInfo();
        double r;
        if (!trueDamage)
        {
            // Subclasses can absorb damage by overriding this step; the base returns the damage
            // whole, so Absorbed is 0.
            r = ApplyDefenseAndGetRemainingDamage(damage);
            info.Absorbed = damage - r;
            // A fully absorbed hit ends here, before the dodge roll, the hit count and the injury
            // mark.
            if (r <= 0) return info;
            // Reduction comes before the cap. With 300 maximum health, 100 damage at 0.2 reduction
            // becomes 80, and a cap of 0.1 then limits it to 30. A stat of 0 or less switches its
            // step off.
            double reduction = GetStat(StatType.DamageReduction);
            if (reduction > 0) r *= 1 - reduction;
            double cap = GetStat(StatType.DamageTakenMaxLimit);
            if (cap > 0) r = Math.Min(r, cap * GetMaxHp());
        }
        else
        {
            // True damage skips absorption, reduction and cap, but can still be dodged below.
            if (damage <= 0) return info;
            r = damage;
        }
        if (_relics.TryGetRelic(RelicId.CloakOfSmoke, out var cloak))
        {
            float roll = SeededRandom.Range(0f, 1f);
            // The relic's value is the dodge chance: at 0.2, a roll of 0.15 dodges and 0.2 does
            // not.
            if (cloak.GetValue() > roll)
            {
                info.Dodged = true;
                cloak.Proc();
                r = 0;
            }
        }
        info.Damage = r;
        // Dodged hits count as well, since they reach this point with zero damage.
        _gotHitCount++;
        if (_gotHitCount >= 5)
        {
            _gotHitCount = 0;
            OnGotHit10Times?.Invoke();
        }
        if (r > 0)
        {
            _injured = true;
            CurrentHealth -= r;
        }
        return info;
    }

    public void PlayTakeDamageSequence(DamageInfo info)
    {
        PlayGotHitSound(info);
        PlayTakeDamageAnimation(info);
        // The view decides when to call the two refreshes, so the bar, the board notification and
        // the low-health relic follow its timing, though TakeDamage has already lowered the
        // health.
        View.PlayTakeDamageSequence(info, UpdateDefenseTmp, OnHealthChanged);
    }

    public void Heal(double amount)
    {
        double reduction = GetStat(StatType.HealReduction);
        // At 0.25 reduction a heal of 40 gives 30; at 1 or more nothing is left, and the return
        // below skips text and sound.
        if (reduction > 0) amount = Math.Max(0, (1 - reduction) * amount);
        if (amount == 0) return;
        View.ShowHeal(amount);
        View.PlaySound("Heal");
        CurrentHealth = Math.Min(GetMaxHp(), CurrentHealth + amount);
        OnHealthChanged();
    }

    public void LoseHp(double amount)
    {
        // Bypasses defence, dodge and hit count, does not mark the hero injured, and stops at 0.
        CurrentHealth = Math.Max(0, CurrentHealth - amount);
        OnHealthChanged();
    }

    public void LoseHpPercentage(float p) => LoseHp(GetMaxHp() * p);

    public void SetHp(double amount)
    {
        // Takes the amount as given, with no limit at 0 or at maximum health.
        CurrentHealth = amount;
        OnHealthChanged();
    }

    public void OnDamageDealt(double damage, bool isCrit)
    {
        if (isCrit) _grid?.RaiseCrit();
        // Adds up until ResetValues sets it back to 0.
        TotalDamageDoneThisTurn += damage;
        OnTotalDamageDoneIncreased?.Invoke();
    }

    // ---- hero effects ----

    public void AddAndSortEffects()
    {
        // Subclasses queue their effects in this call, so it must come before the sort.
        AddEffects();
        // A stable sort: effects of one priority keep the order they were queued in.
        var sorted = _playerEffects.OrderBy(e => e.GroupPrio).ToList();
        _playerEffects.Clear();
        _playerEffects.AddRange(sorted);
    }

    public int QueuedEffectCount => _playerEffects.Count;

    public async Task ExecuteEffects(int nextPrio)
    {
        // Relies on the sorted order, because it stops at the first later priority: with 1, 3 and
        // 5 queued, a limit of 3 runs two effects and leaves the last.
        while (_playerEffects.Count > 0 && _playerEffects[0].GroupPrio <= nextPrio)
        {
            // A true result stops the run and leaves the current effect queued. Otherwise it is
            // removed only after its task ends, so the running effect must stay at the front;
            // sorting the queue meanwhile could remove a different one.
            if (await CancellationTokens.AddCancellationToken(_playerEffects[0].Task(), TaskContext.Game)) return;
            _playerEffects.RemoveAt(0);
        }
    }

    public async Task ExecuteEffects()
    {
        // The highest possible limit lets every priority through, emptying the queue unless the
        // run is stopped.
        await CancellationTokens.AddCancellationToken(ExecuteEffects(int.MaxValue), TaskContext.Game);
    }

    // ---- presentation ----

    public Task MoveToEnemy() => View.MoveToEnemy(Index == 0 ? attackRange : -attackRange);
    public Task MoveBack() => View.MoveBack();
    public void PlayAttackAnimation(float duration) => View.PlayAttackAnimation(attackAnimationSpeed / duration);
    public void PlayDeathAnimation() => View.PlayDeathAnimation();
}

using CustomUtility;
namespace Gameplay;

public sealed partial class Grid
{
    public const int NoGroupLeft = int.MaxValue;

    private bool _isAttackGroup;
    private readonly List<(IBoardUnit Unit, IBoardEffect Effect)> _currentEffectGroup = new();
    private List<(IBoardUnit Unit, IBoardEffect Effect)>? _spareGroup;
    private readonly SlotSet<string> _triggeredEffectIds = new();
    private readonly SlotMap<string, List<(IBoardUnit Unit, IBoardEffect Effect)>> _triggerEffectDictionary = new();

    /// <summary>Group priority of the current group: -1 before the first group, <see cref="NoGroupLeft"/> after the last.</summary>
    public int Prio { get; set; } = -1;

    public void ResetResolveInfo()
    {
        _isAttackGroup = false;
        Prio = -1;
    }

    public bool IsAttackGroup() => _isAttackGroup;

    public bool HasAvailableEffects() => _currentEffectGroup.Count > 0;

    public IReadOnlyList<(IBoardUnit Unit, IBoardEffect Effect)> CurrentEffectGroup => _currentEffectGroup;

    /// <summary>Rebuilds the trigger map from the cards now on the board, in slot order.</summary>
    public void PrepareTriggerEffectDictionary()
    {
        _triggerEffectDictionary.Clear();
        foreach (var pair in _units)
        {
            var unit = pair.Value;
            var triggeredEffects = unit.BoardTriggeredEffects;
            for (var t = 0; t < triggeredEffects.Count; t++)
            {
                var triggered = triggeredEffects[t];
                if (!_triggerEffectDictionary.TryGetValue(triggered.Trigger, out var list))
                {
                    list = new List<(IBoardUnit, IBoardEffect)>();
                    _triggerEffectDictionary.Add(triggered.Trigger, list);
                }
                list.Add((unit, triggered.Effect));
            }
        }
    }

    /// <summary>Builds the next group: every ready effect of the lowest group priority above <see cref="Prio"/>.</summary>
    public bool TryPrepareNextEffectGroup()
    {
        _currentEffectGroup.Clear();
        var best = NoGroupLeft;
        foreach (var pair in _units)
        {
            var unit = pair.Value;
            var ready = unit.IsCooldownReady();
            var effects = unit.BoardEffects;
            for (var e = 0; e < effects.Count; e++)
            {
                var effect = effects[e];
                if (!effect.IgnoreCooldown && !ready) continue;
                var p = effect.ResolveGroupPriority;
                if (p <= Prio || p > best) continue;
                if (p < best)
                {
                    _currentEffectGroup.Clear();
                    best = p;
                }
                for (var i = 0; i < unit.Repeat; i++)
                {
                    _currentEffectGroup.Add((unit, effect));
                    _isAttackGroup = effect.IsAttack;
                }
            }
        }

        // Stable for every group size, so equal priorities always keep board order (List.Sort is not stable):
        // an insertion sort in place, as groups are a handful of pairs.
        for (var i = 1; i < _currentEffectGroup.Count; i++)
        {
            var item = _currentEffectGroup[i];
            var key = item.Effect.ResolvePriority;
            var j = i - 1;
            for (; j >= 0 && _currentEffectGroup[j].Effect.ResolvePriority > key; j--)
                _currentEffectGroup[j + 1] = _currentEffectGroup[j];
            _currentEffectGroup[j + 1] = item;
        }

        Prio = best;
        return _currentEffectGroup.Count > 0;
    }

    /// <summary>Resolves the current group pair by pair, each pair's triggered effects right after it.</summary>
    public async Task ResolveCurrentEffectGroup()
    {
        // A copy: a resolving effect may rebuild nothing here, but summons and removals change the board.
        // The copy's list is kept for the next group unless another resolve of this grid still holds it.
        var group = _spareGroup ?? new List<(IBoardUnit Unit, IBoardEffect Effect)>();
        _spareGroup = null;
        group.AddRange(_currentEffectGroup);
        try
        {
            for (var i = 0; i < group.Count; i++)
            {
                var (unit, effect) = group[i];
                if (await CancellationTokens.AddCancellationToken(ResolveEffect(effect, unit), Time.Token)) return;
                if (await CancellationTokens.AddCancellationToken(ResolveTriggeredEffects(), Time.Token)) return;
            }
        }
        finally
        {
            group.Clear();
            _spareGroup = group;
        }
        RaiseGridUpdated();
    }

    public async Task ResolveEffect(IBoardEffect effect, IBoardUnit unit)
    {
        if (!unit.TrySpendCost()) return;
        var repeat = effect.RepeatsItself ? 1 : Math.Max(1, effect.GetRepeat(unit));
        for (var i = 0; i < repeat; i++)
        {
            if (await CancellationTokens.AddCancellationToken(effect.Resolve(unit), Time.Token)) return;
            if (await CancellationTokens.AddCancellationToken(effect.AfterResolve(unit), Time.Token)) return;
        }
        ClearUniqueRandomFlags();

        if (!unit.EffectUsedThisTurn || !unit.Consumable || unit.HasRemainingEffectsThisTurn) return;
        var owner = GetOwner();
        bool keep;
        if (owner.GetRelics().TryGetRelic(RelicId.AlchemistsPouch, out var pouch) && pouch.value > Random.Range(0f, 1f))
        {
            pouch.Proc();
            keep = true;
        }
        else
        {
            keep = owner.GetStat(StatType.PersistChance) * 100 > Random.Range(0, 100);
        }
        OnUnitConsumed?.Invoke();
        if (keep) await RemoveUnit(unit.Coord, true, 0);
        else _ = RemoveUnit(unit.Coord, false, 0);
    }

    /// <summary>Runs the effects held under every trigger published since the last run; triggers do not chain.</summary>
    public async Task ResolveTriggeredEffects()
    {
        if (_triggeredEffectIds.Count == 0) return;
        UnsubscribeTrigger();
        var names = new List<string>(_triggeredEffectIds);
        foreach (var name in names)
        {
            if (!_triggerEffectDictionary.TryGetValue(name, out var list)) continue;
            foreach (var (unit, effect) in list.ToArray())
                if (await CancellationTokens.AddCancellationToken(ResolveEffect(effect, unit), Time.Token)) return;
        }
        _triggeredEffectIds.Clear();
        SubscribeTrigger();
    }

    /// <summary>The bus handler of the side's trigger-effect id.</summary>
    public void OnTriggerEffect(string effectId) => _triggeredEffectIds.Add(effectId);

    public void ClearUniqueRandomFlags()
    {
        foreach (var pair in _units) pair.Value.UniqueRandomFlag = false;
    }

    /// <summary>Every card goes back to the deck in slot order; champions are only reset but count in the stagger.</summary>
    public async Task ReturnUnitsToDeck()
    {
        _mergingUnits.Clear();
        var snapshot = new List<Vector2Int>(_units.Count);
        foreach (var pair in _units) snapshot.Add(pair.Key);
        var removals = new Task[snapshot.Count];
        for (var i = 0; i < snapshot.Count; i++) removals[i] = RemoveUnit(snapshot[i], true, i);
        await CancellationTokens.AddCancellationToken(Task.WhenAll(removals), Time.Token);
    }

    private void SubscribeTrigger()
    {
        if (_triggerSubscribed) return;
        _services.SubscribeTrigger(_playerIndex, OnTriggerEffect);
        _triggerSubscribed = true;
    }

    private void UnsubscribeTrigger()
    {
        if (!_triggerSubscribed) return;
        _services.UnsubscribeTrigger(_playerIndex, OnTriggerEffect);
        _triggerSubscribed = false;
    }
}

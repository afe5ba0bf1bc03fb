/*
 * Keeps the progress through the talent groups and the stat totals it earns. The tree is saved as
 * a group index plus the levels inside that group; loading fits the levels to the group, steps
 * past a full one and rebuilds the totals. TryBuyTalent checks the index and level, spends the
 * gold, then hands over to OnTalentBought, which raises the level, adds to the totals and opens
 * the next group once each talent is full.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Gameplay;
using Meta;
using Objective;
using ObserverSystem;

namespace Savables;

/// <summary>The talent tree: an endless row of groups bought with gold, one group at a time.</summary>
public class TalentData : Savable
{
    /// <summary>
    /// Level cap of each talent in a group of three; groups without the extra talent use the cap
    /// below.
    /// </summary>
    public const int MaxTalentPerGroup = 4;
    public const int MaxTalentPerGroupWithoutExtra = 6;
    public const double PowerPerTalent = 0.1;
    public const double MaxHpAmount = 1;
    public const double DmgAmount = 2;
    public const int ExtraTalentGroupCount = 18;
    public const double ExtraTalentValue = 0.01;

    /// <summary>
    /// Zero-based position in the old numbering, -1 when there is nothing to convert; purchases
    /// leave it unchanged.
    /// </summary>
    [JsonInclude] private int _lastBoughtTalent = -1;
    [JsonInclude] private bool _convertedFromOldSystem;
    [JsonInclude] private int _currentTalentGroupIndex;
    [JsonInclude] private List<int> _currentTalentLevels = [0, 0, 0];
    [JsonIgnore] private Dictionary<TalentType, double> _totalTalentValues = new();
    [JsonIgnore] private int _totalBoughtTalentCount;

    protected override void OnFirstLoad()
    {
        base.OnFirstLoad();
        _convertedFromOldSystem = true;
        SetDirty();
    }

    protected override void OnNonFirstLoad()
    {
        base.OnNonFirstLoad();
        if (_convertedFromOldSystem) return;
        _convertedFromOldSystem = true;
        if (_lastBoughtTalent >= 0)
        {
            FitLevelsToGroup();
            var index = 0;
            // Replays the old purchases in turn, returning to talent 0 when a group fills. With
            // _lastBoughtTalent 13, the first 12 fill group 0 at 4 levels each and the last two
            // leave group 1 at [1, 1, 0]. Replayed purchases also pay the mid-group gold.
            for (var i = 0; i <= _lastBoughtTalent; i++)
            {
                if (index >= TalentCount(_currentTalentGroupIndex)) index = 0;
                var group = _currentTalentGroupIndex;
                OnTalentBought(index);
                index = group == _currentTalentGroupIndex ? index + 1 : 0;
            }
        }
        SetDirty();
    }

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        FitLevelsToGroup();
        // One check is enough, as the group opened here starts with zero levels.
        if (IsGroupComplete()) OnTalentGroupCompleted();
        RebuildTotals();
    }

    /// <summary>
    /// Gives the level list the length its group needs, dropping surplus entries and filling gaps
    /// with 0; a null list counts as empty. The methods that index the list rely on this length.
    /// </summary>
    private void FitLevelsToGroup()
    {
        var fitted = new List<int>(new int[TalentCount(_currentTalentGroupIndex)]);
        var saved = _currentTalentLevels ?? [];
        for (var i = 0; i < fitted.Count && i < saved.Count; i++) fitted[i] = saved[i];
        _currentTalentLevels = fitted;
    }

    /// <summary>
    /// Starts from an empty table, so a repeated call counts nothing twice. Groups before the
    /// current one count as full.
    /// </summary>
    private void RebuildTotals()
    {
        _totalTalentValues = new Dictionary<TalentType, double>();
        for (var group = 0; group < _currentTalentGroupIndex; group++)
            for (var index = 0; index < TalentCount(group); index++)
                for (var level = 0; level < MaxLevel(group); level++) AddLevel(group, index);
        for (var index = 0; index < _currentTalentLevels.Count; index++)
            for (var level = 0; level < _currentTalentLevels[index]; level++) AddLevel(_currentTalentGroupIndex, index);
        // 12 holds for both group shapes, 3 talents of 4 levels and 2 of 6; changing a cap or a
        // talent count breaks it.
        _totalBoughtTalentCount = 12 * _currentTalentGroupIndex + _currentTalentLevels.Sum();
    }

    /// <summary>
    /// Each level adds Power whichever talent it belongs to. A full group 0 thus gives 12 × 0.1 =
    /// 1.2 Power, 4 MaxHp and 0.04 CritChance.
    /// </summary>
    private void AddLevel(int group, int index)
    {
        Add(TalentType.Power, PowerPerTalent);
        if (index == 1) Add(TalentType.MaxHp, MaxHpAmount);
        if (index == 2 && GetExtraTalent(group) is { } extra) Add(extra.type, extra.value);
    }

    private void Add(TalentType type, double value) =>
        _totalTalentValues[type] = _totalTalentValues.GetValueOrDefault(type) + value;

    private static int TalentCount(int group) => HasExtraTalent(group) ? 3 : 2;

    private static int MaxLevel(int group) => HasExtraTalent(group) ? MaxTalentPerGroup : MaxTalentPerGroupWithoutExtra;

    private bool IsGroupComplete() => _currentTalentLevels.All(l => l >= MaxLevel(_currentTalentGroupIndex));

    public double GetTalentValue(TalentType type) => _totalTalentValues.GetValueOrDefault(type);

    public int GetTalentLevel(int index) => _currentTalentLevels[index];

    public bool IsTalentComplete(int index) => _currentTalentLevels[index] >= MaxLevel(_currentTalentGroupIndex);

    public int GetCurrentGroupIndex() => _currentTalentGroupIndex;

    public bool HasExtraTalent() => HasExtraTalent(_currentTalentGroupIndex);

    public static bool HasExtraTalent(int groupIndex) => groupIndex is >= 0 and < ExtraTalentGroupCount;

    /// <summary>
    /// The type cycles by group: 0 gives CritChance, 1 CritDamage, 2 BonusBossDamage, 3 CritChance
    /// again. From group 18 on there is none, and the result is null.
    /// </summary>
    public static (TalentType type, double value)? GetExtraTalent(int groupIndex)
    {
        if (!HasExtraTalent(groupIndex)) return null;
        var type = (groupIndex % 3) switch
        {
            0 => TalentType.CritChance,
            1 => TalentType.CritDamage,
            _ => TalentType.BonusBossDamage,
        };
        return (type, ExtraTalentValue);
    }

    public (TalentType type, double value)? GetTalent(int index) => index switch
    {
        0 => (TalentType.Power, DmgAmount),
        1 => (TalentType.MaxHp, MaxHpAmount),
        2 => GetExtraTalent(_currentTalentGroupIndex),
        _ => null,
    };

    public double GetCost(int index)
    {
        var level = _currentTalentLevels[index];
        var group = _currentTalentGroupIndex;
        // level / 2 is an integer division, so the price rises every second level: in group 0,
        // levels 0 and 1 cost 50, levels 2 and 3 cost 150. Dividing by 10 here and truncating
        // below rounds down to tens: group 1 starts at 1.05 × 250 = 262.5, so 260.
        var raw = Math.Pow(1.05, group) * ((level / 2) * 100 + group * 200 + 50) / 10;
        if (!double.IsFinite(raw)) return 0;
        return Math.Truncate(raw) * 10;
    }

    private bool HasIndex(int index) => index >= 0 && index < _currentTalentLevels.Count;

    public bool CanBuyTalent(int index)
    {
        // HasIndex must come first, since IsTalentComplete indexes the list; it also rejects
        // talent 2 in a group of two.
        if (!HasIndex(index) || IsTalentComplete(index)) return false;
        var price = GetCost(index);
        return price == 0 || price <= SaveLoadManager.GetSavable<BalanceData>()!.GetBalance(BalanceType.Gold);
    }

    public bool CanBuyAnyTalent() => CanBuyTalent(0) || CanBuyTalent(1) || CanBuyTalent(2);

    public bool TryBuyTalent(int index)
    {
        if (!HasIndex(index) || IsTalentComplete(index)) return false;
        var price = GetCost(index);
        // Spending comes before any change to the levels, so a refused payment leaves the tree as
        // it was. A price of 0 skips the balance.
        if (price != 0 && !SaveLoadManager.GetSavable<BalanceData>()!.TrySpend(BalanceType.Gold, price)) return false;
        OnTalentBought(index);
        PowerManager.Instance?.GetTotalPower(false);
        ObjectiveEventTracker.GainProgress(ObjectiveType.BuyXTalent, 1);
        ObjectiveEventTracker.GainProgress(ObjectiveType.BuyTotalXTalent, _totalBoughtTalentCount);
        SetDirty();
        return true;
    }

    public void BuyAllAvailableTalents()
    {
        // Each purchase restarts at talent 0, so the lowest index that can be bought goes first,
        // not the cheapest.
        while (TryBuyTalent(0) || TryBuyTalent(1) || TryBuyTalent(2)) { }
    }

    public double GetGoldReward() => (_currentTalentGroupIndex * 200 + 250) * 1.5;

    public int GetTotalBoughtTalentCount() => _totalBoughtTalentCount;

    public int GetLastBoughtTalent() => _lastBoughtTalent;

    public bool IsTalentBought(int index) => _lastBoughtTalent >= index;

    private void OnTalentBought(int index)
    {
        var max = MaxLevel(_currentTalentGroupIndex);
        if (_currentTalentLevels[index] >= max)
        {
            Log.Error($"Talent level cant be more than {max}");
            return;
        }
        _currentTalentLevels[index]++;
        AddLevel(_currentTalentGroupIndex, index);
        SetDirty();
        _totalBoughtTalentCount++;
        double bonus = 0;
        // Pays halfway through a group, at totals 6, 18, 30 and so on, but not at its end. Group 0
        // pays 250 × 1.5 = 375 and group 1 pays 675.
        if (_totalBoughtTalentCount % 6 == 0 && _totalBoughtTalentCount % 12 != 0)
        {
            bonus = (float)((_currentTalentGroupIndex * 200 + 250) * 1.5f);
            SaveLoadManager.GetSavable<BalanceData>()?.Gain(new Reward(BalanceType.Gold, bonus, false), false, false);
        }
        // Sent before the group can advance, so the index still belongs to the group it was bought
        // in.
        Bus.Notify(ObserverEvent.Talent.OnTalentBought, index, bonus);
        if (IsGroupComplete()) OnTalentGroupCompleted();
    }

    private void OnTalentGroupCompleted()
    {
        _currentTalentGroupIndex++;
        _currentTalentLevels = new List<int>(new int[TalentCount(_currentTalentGroupIndex)]);
        Bus.Notify(ObserverEvent.Talent.OnTalentGroupComplete);
        SetDirty();
    }
}

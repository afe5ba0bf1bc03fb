using System.Globalization;
using System.Text.Json.Serialization;

namespace Gameplay;

/// <summary>
/// One stat's accumulator: value = preFlat x product(1 + group) x multiplier + postFlat.
/// </summary>
public class Stat
{
    [JsonInclude, JsonPropertyName("_type")] internal StatType _type;
    [JsonInclude, JsonPropertyName("_multiplier"), JsonPropertyOrder(1)] internal double _multiplier = 1;
    [JsonInclude, JsonPropertyName("_preFlat"), JsonPropertyOrder(1)] internal double _preFlat;
    [JsonInclude, JsonPropertyName("_postFlat"), JsonPropertyOrder(1)] internal double _postFlat;

    // Made at the first grouped gain: most stats never hold a group, and stats are built by the thousand.
    private Dictionary<string, double>? _additiveGroups;

    /// <summary>The additive groups as saved: an empty map when there are none (order 1 keeps it after the type).</summary>
    [JsonInclude, JsonPropertyName("_additiveGroups"), JsonPropertyOrder(1), JsonObjectCreationHandling(JsonObjectCreationHandling.Replace)]
    internal Dictionary<string, double> AdditiveGroups
    {
        get => _additiveGroups ?? new Dictionary<string, double>();
        set => _additiveGroups = value is { Count: > 0 } ? value : null;
    }

    [JsonConstructor]
    internal Stat() { }

    public Stat(StatType type) => _type = type;

    public Stat(Stat other)
    {
        _type = other._type;
        if (other._additiveGroups is { Count: > 0 } groups) _additiveGroups = new Dictionary<string, double>(groups);
        _multiplier = other._multiplier;
        _preFlat = other._preFlat;
        _postFlat = other._postFlat;
    }

    public StatType Type => _type;

    // Stats a holder rebuilt and dropped, kept for its next rebuild: buffs change thousands of times a run.
    // A dropped stat is referenced by no one (reads, copies and save records never keep the holder's own).
    [ThreadStatic] private static Stack<Stat>? _spare;
    private const int MaxSpare = 256;

    /// <summary>An empty stat of the type, as <c>new Stat(type)</c> is, from the dropped ones when there are any.</summary>
    internal static Stat Fresh(StatType type)
    {
        if (_spare is not { Count: > 0 } spare) return new Stat(type);
        var stat = spare.Pop();
        stat._type = type;
        return stat;
    }

    /// <summary>Takes back a stat its holder dropped and no one else references.</summary>
    internal static void Recycle(Stat stat)
    {
        var spare = _spare ??= new Stack<Stat>();
        if (spare.Count >= MaxSpare) return;
        stat._additiveGroups?.Clear();
        stat._multiplier = 1;
        stat._preFlat = 0;
        stat._postFlat = 0;
        spare.Push(stat);
    }

    public Stat Clone() => new(this);

    public void Gain(StatCalculationType type, double value, string? groupId)
    {
        switch (type)
        {
            case StatCalculationType.PostFlat:
                _postFlat += value;
                break;
            case StatCalculationType.Multiplier:
                if (string.IsNullOrEmpty(groupId)) _multiplier *= value;
                else AddToGroup(groupId, value);
                break;
            case StatCalculationType.PreFlat:
                _preFlat += value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    public Stat Add(Stat? other)
    {
        if (other == null) return this;
        _postFlat += other._postFlat;
        _multiplier *= other._multiplier;
        _preFlat += other._preFlat;
        if (other._additiveGroups != null)
            foreach (var (id, v) in other._additiveGroups) AddToGroup(id, v);
        return this;
    }

    public double GetValue()
    {
        var v = _preFlat;
        if (_additiveGroups != null)
            foreach (var g in _additiveGroups.Values) v *= 1 + g;
        return v * _multiplier + _postFlat;
    }

    private void AddToGroup(string id, double value)
    {
        var groups = _additiveGroups ??= new Dictionary<string, double>();
        groups[id] = groups.TryGetValue(id, out var sum) ? sum + value : value;
    }

    /// <summary>The value of one stat over several holders on a base; groups merge by id across holders.</summary>
    public static double GetCombined(StatType type, double baseValue, IReadOnlyList<IBuffable?> buffables)
    {
        var sum = new Sum(baseValue);
        for (var i = 0; i < buffables.Count; i++) sum.Holder(buffables[i], type);
        return sum.Value();
    }

    /// <summary><see cref="GetCombined(StatType, double, IReadOnlyList{IBuffable?})"/> over one or two holders.</summary>
    public static double GetCombined(StatType type, double baseValue, IBuffable? first, IBuffable? second = null)
    {
        var sum = new Sum(baseValue);
        sum.Holder(first, type);
        sum.Holder(second, type);
        return sum.Value();
    }

    /// <summary>The value of two stats added onto an empty one.</summary>
    public static double GetCombined(Stat? first, Stat? second)
    {
        var sum = new Sum(0);
        sum.Add(first);
        sum.Add(second);
        return sum.Value();
    }

    /// <summary>
    /// What adding stats into a new <see cref="Stat"/> and reading its value gives, in the same order of
    /// operations, without building one: stat reads are the battle's most frequent call.
    /// </summary>
    private ref struct Sum(double preFlat)
    {
        // Merged additive groups in first-seen order, as a fresh stat's dictionary holds them.
        [ThreadStatic] private static List<KeyValuePair<string, double>>? _groups;

        private double _preFlat = preFlat;
        private double _multiplier = 1;
        private double _postFlat;
        private List<KeyValuePair<string, double>>? _merged;

        public void Holder(IBuffable? holder, StatType type)
        {
            if (holder == null) return;
            var (b, t) = holder.GetStat(type);
            Add(b);
            Add(t);
        }

        public void Add(Stat? other)
        {
            if (other == null) return;
            _postFlat += other._postFlat;
            _multiplier *= other._multiplier;
            _preFlat += other._preFlat;
            if (other._additiveGroups is not { Count: > 0 }) return;
            if (_merged == null)
            {
                _merged = _groups ??= new List<KeyValuePair<string, double>>();
                _merged.Clear();
            }
            foreach (var (id, v) in other._additiveGroups)
            {
                var at = _merged.Count - 1;
                while (at >= 0 && _merged[at].Key != id) at--;
                if (at < 0) _merged.Add(new KeyValuePair<string, double>(id, v));
                else _merged[at] = new KeyValuePair<string, double>(id, _merged[at].Value + v);
            }
        }

        public readonly double Value()
        {
            var v = _preFlat;
            if (_merged != null)
                foreach (var g in _merged) v *= 1 + g.Value;
            return v * _multiplier + _postFlat;
        }
    }

    public static string GetStatName(StatType type) => type switch
    {
        StatType.CritChance => "Crit",
        StatType.RetainArmor => "Retain Armor",
        StatType.Armor => "Armor",
        // Nothing produces it; it shows its member name like every other obsolete stat.
        StatType.ArmorMultiplier_OBSOLETE => nameof(StatType.ArmorMultiplier_OBSOLETE),
        StatType.BonusDamageToBoss => "DMG to Bosses",
        StatType.DamageTakenMaxLimit => "DMG Taken Max Limit",
        StatType.DamageReduction => "DMG Reduction",
        StatType.ExtraRange => "Buff Radius",
        StatType.Damage => "DMG",
        StatType.CritDamage => "Crit DMG",
        StatType.BonusLevel => "LVL",
        StatType.Stealth => "Stealth",
        StatType.Energy => "Energy",
        StatType.AttackCount => "ATK",
        StatType.CooldownReduction => "Cooldown Reduction",
        StatType.PersistChance => "Persist Chance",
        StatType.ExtraSummonChance => "Extra Summon Chance",
        StatType.BonusCritDamagePerCombo => "Bonus Crit Damage Per Combo",
        StatType.Accelerate => "Accelerate",
        StatType.FingerOfDeath => "Finger of Death",
        StatType.MaxHp => "Max HP",
        StatType.HealReduction => "Heal Reduction",
        _ => type.ToString(),
    };

    public static (string Title, string Text)? GetStatExtraInfo(StatType type) => type switch
    {
        StatType.Stealth => (GetStatName(type),
            "Gain <Keyword,Stealth> whenever you Skip a draft.\nWhen <Keyword,Stealthed> gain <Highlight,2%> temporary damage per Energy"),
        StatType.Accelerate => (GetStatName(type), "Cooldown is decreased by an extra <Highlight,X> this turn."),
        _ => null,
    };

    public override string ToString()
    {
        var additive = 1.0;
        if (_additiveGroups != null)
            foreach (var g in _additiveGroups.Values) additive *= 1 + g;
        var c = CultureInfo.InvariantCulture;
        return string.Format(c, "type: {0}\n", _type) + string.Format(c, "multiplier: {0}\n", _multiplier)
            + string.Format(c, "additiveMult: {0}\n", additive) + string.Format(c, "preflat: {0}\n", _preFlat)
            + string.Format(c, "postflat: {0}\n", _postFlat);
    }
}

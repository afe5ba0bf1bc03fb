using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using CustomUtility;
using Gameplay.Units;
using Gorsefall.Engine.Tasks;

namespace Gameplay;

/// <summary>
/// A card effect: editor-set formulas and texts, the value pipeline that evaluates them for a card, the resolve
/// group and the description pipeline. Effects hold no card: every operation takes it.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(AttackEffect), nameof(AttackEffect))]
[JsonDerivedType(typeof(BuffEffect), nameof(BuffEffect))]
[JsonDerivedType(typeof(CustomEffect), nameof(CustomEffect))]
[JsonDerivedType(typeof(HeroDefenseEffect), nameof(HeroDefenseEffect))]
[JsonDerivedType(typeof(SacrificeEffect), nameof(SacrificeEffect))]
[JsonDerivedType(typeof(SummonEffect), nameof(SummonEffect))]
public abstract partial class Effect : IBoardEffect
{
    public string value = "0";
    public string? pvpMultiplier;
    public string repeat = "1";
    public bool ignoreCooldown;
    public List<CustomEffectParameter> extraParameters = new();
    public Dictionary<int, LevelModifiers> levelModifiers = new();
    public LevelModifyType levelModifyType;
    public bool hasDescriptionPrefix;
    public string? descriptionPrefix;
    public bool hasDescriptionSuffix;
    public string? descriptionSuffix;
    public bool hasDescriptionOverwrite;
    public string? descriptionOverwrite;
    public float delay;
    public bool forceScaleAnim;
    public int resolvePriority;
    public int resolveGroupPriority = -1;
    [JsonIgnore] internal double _injectedValue;
    [JsonIgnore] private BuiltValueText?[]? _valueTexts;
    [JsonIgnore] private BoundResolver? _resolver;

    [JsonIgnore] public List<CustomEffectParameter> ExtraParameters => extraParameters;
    [JsonIgnore] public int ResolvePriority => resolvePriority;
    [JsonIgnore] public bool IgnoreCooldown => ignoreCooldown;

    /// <summary>The resolve group: as set, or by class (custom, summon, buff, sacrifice, defence, attack).</summary>
    [JsonIgnore]
    public int ResolveGroupPriority => resolveGroupPriority != -1 ? resolveGroupPriority : this switch
    {
        CustomEffect => 100,
        SummonEffect => 200,
        BuffEffect => 300,
        SacrificeEffect => 350,
        HeroDefenseEffect => 400,
        AttackEffect => 500,
        _ => 0,
    };

    /// <summary>Attack and buff effects fold their repeat count into their own resolve; the board resolves them once.</summary>
    [JsonIgnore] public virtual bool RepeatsItself => false;

    public virtual Task Resolve(Unit unit)
    {
        unit.RemainingEffectsThisTurn.Remove(this);
        if (forceScaleAnim) unit.GetVisual()?.PlayScaleSequence();
        return Task.CompletedTask;
    }

    public virtual async Task AfterResolve(Unit unit)
    {
        // A zero delay is no wait at all, so boards resolved without frames (tools, simulations) never stall.
        if (delay <= 0) return;
        await CancellationTokens.AddCancellationToken(GameTask.Delay(delay), TaskContext.Game);
    }

    public virtual string GetDescription(Unit unit) => throw new InvalidOperationException("Base function called by " + unit.Title);

    public virtual UnitType GetUnitType() => UnitType.Default;

    [JsonIgnore] bool IBoardEffect.IsAttack => this is AttackEffect;
    int IBoardEffect.GetRepeat(IBoardUnit unit) => GetRepeat((Unit)unit);
    Task IBoardEffect.Resolve(IBoardUnit unit) => Resolve((Unit)unit);
    Task IBoardEffect.AfterResolve(IBoardUnit unit) => AfterResolve((Unit)unit);

    public void SetInjectedValue(double val) => _injectedValue = val;

    /// <summary>A deep copy: per-card state never leaks between cards made from one setting.</summary>
    public virtual Effect Clone()
    {
        var copy = (Effect)MemberwiseClone();
        copy._valueTexts = null;
        copy._resolver = null;
        copy.extraParameters = extraParameters.ConvertAll(p => p.Clone());
        copy.levelModifiers = levelModifiers.ToDictionary(kv => kv.Key, kv => kv.Value.Clone());
        return copy;
    }

    // --- value pipeline ---

    public double GetValue(Unit unit)
    {
        var level = unit.GetLevel();
        var pvp = EffectBattle.Current is { IsPvp: true } && !string.IsNullOrEmpty(pvpMultiplier);
        return CompiledFormula.Evaluate(ValueText(level, pvp), ResolverFor(unit));
    }

    /// <summary>The repeat count, truncated, at least 1; a non-finite result (infinity, NaN) gives 1.</summary>
    public int GetRepeat(Unit unit)
    {
        var r = CompiledFormula.Evaluate(repeat, ResolverFor(unit));
        return ToCount(r);
    }

    /// <summary>The value formula at a level, wrapped in its level modifiers and the duel multiplier.</summary>
    private string ValueText(int level, bool pvp)
    {
        // Kept per level and duel flag, and rebuilt when an input it was built from is another object now.
        var slot = Math.Clamp(level, 0, 8) * 2 + (pvp ? 1 : 0);
        var texts = _valueTexts ??= new BuiltValueText?[18];
        var built = texts[slot];
        if (built != null && built.IsFor(this, level)) return built.Text;
        var x = value;
        switch (levelModifyType)
        {
            case LevelModifyType.None:
                for (var k = 0; k <= level + 1; k++)
                    if (levelModifiers.TryGetValue(k, out var m) && m.modifyValue) x = "(" + x + ")" + m.valueModifier;
                break;
            case LevelModifyType.MultiplyByPow3:
                x = "(" + x + ")*" + NumberText.Plain(MathF.Pow(3, level));
                break;
            case LevelModifyType.MultiplyByLevelPlusOne:
                x = "(" + x + ")*" + (level + 1).ToString(CultureInfo.InvariantCulture);
                break;
            case LevelModifyType.MultiplyByPow2:
                x = "(" + x + ")*" + NumberText.Plain(MathF.Pow(2, level));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(levelModifyType), levelModifyType, null);
        }
        if (pvp) x = "(" + x + ")*" + pvpMultiplier;
        texts[slot] = new BuiltValueText(this, level, x);
        return x;
    }

    /// <summary>The [n] resolver of formulas read for the card: one per effect and card rather than one per read.</summary>
    private Func<int, int, double> ResolverFor(Unit unit)
    {
        var bound = _resolver;
        if (bound == null || !ReferenceEquals(bound.Unit, unit))
        {
            bound = new BoundResolver(this, unit);
            _resolver = bound;
        }
        return bound.Resolve;
    }

    private sealed class BoundResolver
    {
        public readonly Unit Unit;
        public readonly Func<int, int, double> Resolve;

        public BoundResolver(Effect effect, Unit unit)
        {
            Unit = unit;
            Resolve = (n, _) => effect.ParseExtraParameter(n, unit, false);
        }
    }

    /// <summary>A value text and the inputs it was built from (compared by reference: content is loaded once).</summary>
    private sealed class BuiltValueText(Effect effect, int level, string text)
    {
        private readonly string _value = effect.value;
        private readonly string? _pvpMultiplier = effect.pvpMultiplier;
        private readonly Dictionary<int, LevelModifiers> _levelModifiers = effect.levelModifiers;
        private readonly int _levelModifierCount = effect.levelModifiers.Count;
        private readonly LevelModifyType _type = effect.levelModifyType;

        public string Text { get; } = text;

        public bool IsFor(Effect e, int atLevel) =>
            atLevel == level && e.levelModifyType == _type && ReferenceEquals(e.value, _value)
            && ReferenceEquals(e.pvpMultiplier, _pvpMultiplier) && ReferenceEquals(e.levelModifiers, _levelModifiers)
            && e.levelModifiers.Count == _levelModifierCount;
    }

    /// <summary>Truncates a formula result to a count of at least 1; infinities and NaN give 1.</summary>
    internal static int ToCount(double r)
    {
        if (!double.IsFinite(r)) return 1;
        var t = Math.Truncate(r);
        if (t < 1) return 1;
        return t >= int.MaxValue ? int.MaxValue : (int)t;
    }

    public double ParseExtraParameter(int index, Unit unit, bool applyDamageBuffsAndAP)
    {
        var level = unit.GetLevel();
        var v = ParseCustomEffectParameter(unit, extraParameters[index]);
        if (applyDamageBuffsAndAP) v = AttackEffect.GetDamage(unit, v);
        string? x = null;
        for (var k = 0; k <= level + 1; k++)
        {
            if (!levelModifiers.TryGetValue(k, out var m) || !m.modifyParameters) continue;
            if (!m.parameterModifiers.TryGetValue(index, out var suffix)) continue;
            x = "(" + (x ?? NumberText.Formula(v)) + ")" + suffix;
        }
        // Without a level suffix the text would be the value itself: no need to write and read it back. With one,
        // the text holds this evaluation's value, so it is read as it stands rather than compiled and kept.
        if (x == null) return v;
        return StringParser.ParseDouble(ResolverFor(unit), x);
    }

    public double ParseCustomEffectParameter(Unit unit, CustomEffectParameter parameter)
    {
        var battle = EffectBattle.Current;
        var hero = battle?.GetPlayer(unit.PlayerIndex);
        switch (parameter.type)
        {
            case EffectParameterType.Expression:
                return Formula(unit, parameter.stringValue);
            case EffectParameterType.Stat:
                return hero?.GetStatValue(parameter.statType) ?? 0;
            case EffectParameterType.WeaponsOnField:
                return hero?.Board.GetWeaponsOnField() ?? 0;
            case EffectParameterType.Level:
                return unit.GetLevel();
            case EffectParameterType.EnemyMaxHp:
                return battle?.Enemies?.GetEnemyMaxHp() ?? 0;
            case EffectParameterType.TotalDamageDoneThisTurn:
                return (hero?.TotalDamageDoneThisTurn ?? 0) / DamageMultiplier();
            case EffectParameterType.ChampionScaling:
                return battle?.GetChampionScaling() ?? 0;
            case EffectParameterType.AttackChampionScaling:
                return battle?.GetAttackChampionScaling() ?? 1;
            case EffectParameterType.NeighborsAttackedThisTurn:
                return unit.NeighborsAttackedThisTurn;
            case EffectParameterType.NeighborsTotalDamage:
                return battle == null ? 0 : unit.GetNeighborsTotalDamage(false);
            case EffectParameterType.NeighborsTotalDamageUpgraded:
                return battle == null ? 0 : unit.GetNeighborsTotalDamage(true);
            case EffectParameterType.SelfMissingHpPercentage:
                return hero == null ? 0 : 1 - hero.GetHpPercentage();
            case EffectParameterType.Compare:
                return Compare(unit, parameter);
            case EffectParameterType.Rage:
                return hero is IEffectBerserker berserker ? berserker.Rage : 0;
            case EffectParameterType.RandomNeighborLevel:
                return battle == null ? 0 : unit.GetRandomNeighborLevel(false);
            case EffectParameterType.InjectedValue:
                return _injectedValue;
            default:
                throw new InvalidOperationException("Unknown parameter type:" + parameter.type);
        }
    }

    private double Compare(Unit unit, CustomEffectParameter parameter)
    {
        var a = Formula(unit, parameter.stringValue);
        var b = Formula(unit, parameter.stringValue2);
        var q = Math.Round((a - b) * 100, MidpointRounding.ToEven) / 100;
        return parameter.compareType switch
        {
            CompareType.Equals => q == 0 ? 1 : 0,
            CompareType.Larger => q >= 0 ? 1 : 0,
            CompareType.Smaller => q <= 0 ? 1 : 0,
            _ => throw new ArgumentOutOfRangeException(nameof(parameter.compareType), parameter.compareType, null),
        };
    }

    /// <summary>A formula of this effect evaluated for the card, [n] answered by its extra parameters.</summary>
    protected double Formula(Unit unit, string text) => CompiledFormula.Evaluate(text, ResolverFor(unit));

    internal static double DamageMultiplier() => ModelProgression.Current?.GetDamageMultiplier() ?? 1;

    // --- descriptions ---

    public string GetFinalDescription(Unit unit)
    {
        var t = hasDescriptionOverwrite ? GetParsedDescription(unit, descriptionOverwrite) : GetDescription(unit);
        if (hasDescriptionPrefix) t = GetParsedDescription(unit, descriptionPrefix) + "\n" + t;
        if (hasDescriptionSuffix) t = t + "\n" + GetParsedDescription(unit, descriptionSuffix);
        return t;
    }

    public string GetParsedDescription(Unit unit, string? description)
    {
        if (string.IsNullOrEmpty(description)) return "";
        var text = description.Replace("<newline>", "\n");
        text = Placeholder().Replace(text, m =>
            Language.FormatNumber(ParseExtraParameter(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), unit, false), 2, true));
        text = DamagePlaceholder().Replace(text, m =>
            Language.FormatNumber(ParseExtraParameter(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), unit, true), 2, true));
        return CardTextStyle.ColorParsed(text);
    }

    [GeneratedRegex(@"\[(\d+)\]")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"\[!(\d+)\]")]
    private static partial Regex DamagePlaceholder();
}

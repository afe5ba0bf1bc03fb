/*
 * Builds a stat buff from a card's formulas and hands it to cards on the board or to the hero.
 * Resolve makes one round per repeat: ChooseTargets picks the cards, MakeBuff creates the buff,
 * and the card's buff animation applies it through a callback. Rounds are started one after
 * another and awaited together at the end. ChooseTargets does more than choose: it buffs the hero
 * itself for Player targets and marks cards taken by unique picks. Random picks use SeededRandom,
 * so a change in the number of draws shifts later results.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using CustomUtility;
using Gameplay.Units;

namespace Gameplay;

/// <summary>
/// Decides which branch of ChooseTargets runs and how the card text opens; a new member needs a
/// case in both, since GetDescription throws on unknown values.
/// </summary>
public enum BuffTargetType
{
    RandomNeighbour = 0,
    AllNeighbours = 1,
    Player = 2,
    Enemy = 3,
    UniqueRandomNeighbour = 4,
    Self = 5,
    RandomCard = 6,
}

/// <summary>Gives a stat buff to cards around the card, to the card itself or to its hero (group 300).</summary>
public class BuffEffect : Effect
{
    /// <summary>
    /// The JSON names have no underscore and are set apart from the field names, so a field can be
    /// renamed without touching the data.
    /// </summary>
    [JsonPropertyName("statType")] public StatType _statType;
    [JsonPropertyName("calculationType")] public StatCalculationType _calculationType;
    [JsonPropertyName("additiveGroupId")] public string? _additiveGroupId;
    [JsonPropertyName("targetType")] public BuffTargetType _targetType;
    [JsonPropertyName("targetUnitType")] public UnitType _targetUnitType;
    [JsonPropertyName("range")] public string _range = "1";
    [JsonPropertyName("permanent")] public bool _permanent;
    [JsonPropertyName("ignorePermanencyDescription")] public bool _ignorePermanencyDescription;

    [JsonIgnore] public bool Permanent => _permanent;
    [JsonIgnore] public StatType StatType => _statType;
    [JsonIgnore] public BuffTargetType TargetType => _targetType;
    [JsonIgnore] public bool IgnorePermanencyDescription => _ignorePermanencyDescription;

    public override bool RepeatsItself => true;
    public override UnitType GetUnitType() => UnitType.Buff;

    /// <summary>
    /// RandomCard ignores the range formula and uses a fixed 10. Other targets get the formula
    /// truncated to at least 1, so "0" still reaches one cell before the ExtraRange stat is
    /// applied.
    /// </summary>
    public int GetRange(Unit unit) => _targetType == BuffTargetType.RandomCard ? 10 : ToCount(Formula(unit, _range));

    /// <summary>
    /// The value is worked out for the giving card, not the receiver. Each call makes a new object,
    /// so buffed cards do not share one.
    /// </summary>
    private StatBuff MakeBuff(Unit source) => new()
    {
        StatType = _statType, CalculationType = _calculationType, AdditiveGroupId = _additiveGroupId,
        Value = GetValue(source), OneTime = !_permanent,
    };

    public override async Task Resolve(Unit unit)
    {
        if (await CancellationTokens.AddCancellationToken(base.Resolve(unit), TaskContext.Game)) return;
        var hero = EffectBattle.Current?.GetPlayer(unit.PlayerIndex);
        if (hero == null) return;
        var tasks = new List<Task>();
        var n = GetRepeat(unit);
        for (var rep = 0; rep < n; rep++)
        {
            var targets = ChooseTargets(unit, hero, out var skip);
            // A round that finds no card is passed over without marking the card as used. An empty
            // list with skip false, as for Player, still counts as a use.
            if (skip) continue;
            tasks.Add(unit.ApplyBuffEffect(targets, target => target.AddBuff(MakeBuff(unit), true)));
            unit.EffectUsedThisTurn = true;
        }
        // Waiting only after the loop lets the rounds' animations overlap.
        await CancellationTokens.AddCancellationToken(Task.WhenAll(tasks), TaskContext.Game);
    }

    private List<Unit> ChooseTargets(Unit unit, IEffectHero hero, out bool skip)
    {
        skip = false;
        // The stat is applied to the base range, truncated and held within 0 to 64: a result of
        // 2.7 searches a radius of 2.
        var radius = (int)Math.Clamp(Math.Truncate(unit.GetTotalStat(GetRange(unit), StatType.ExtraRange)), 0, 64);
        var cells = CellUtility.GetNeighborIndices(unit.GetCoord(), radius);
        var candidates = hero.Board.GetUnitsWithFlags(cells, _targetUnitType);
        var cooldownOnly = (_targetUnitType & UnitType.Cooldown) != 0;
        // When the target types include Cooldown, only cards still cooling down stay. Otherwise
        // ready cards stay, and a permanent buff also keeps those on cooldown. Bonus levels drop
        // cards that cannot level up.
        candidates.RemoveAll(c =>
            (cooldownOnly ? c.IsCooldownReady() : !(c.IsCooldownReady() || _permanent))
            || (_statType == StatType.BonusLevel && !c.CanLevelUp));
        switch (_targetType)
        {
            case BuffTargetType.RandomNeighbour:
            case BuffTargetType.RandomCard:
                // Leaving before the draw matters: an empty range has nothing to pick, and a
                // skipped round uses up no random number.
                if (candidates.Count == 0) break;
                return [candidates[SeededRandom.Range(0, candidates.Count)]];
            case BuffTargetType.AllNeighbours:
                if (candidates.Count == 0) break;
                return candidates;
            // The hero is buffed right here, once per round, so the empty list leaves the caller's
            // callback with no card to buff again.
            case BuffTargetType.Player:
                hero.AddBuff(MakeBuff(unit));
                return [];
            case BuffTargetType.Enemy:
                return [];
            case BuffTargetType.UniqueRandomNeighbour:
                if (candidates.Count == 0) break;
                // Cards flagged by an earlier pick drop out, so repeats land on different cards.
                // With two candidates and three repeats, the third round is skipped. The flag is
                // only set here, not cleared.
                candidates.RemoveAll(c => c.UniqueRandomFlag);
                if (candidates.Count == 0) break;
                var pick = candidates[SeededRandom.Range(0, candidates.Count)];
                pick.UniqueRandomFlag = true;
                return [pick];
            // The card itself is returned whatever the filters above left, so its cooldown and
            // level cap play no part.
            case BuffTargetType.Self:
                return [unit];
            default:
                return [];
        }
        skip = true;
        return [];
    }

    public override string GetDescription(Unit unit)
    {
        var hl = CardTextStyle.Highlight;
        var v = GetValue(unit);
        // A flat damage buff is shown after the damage pipeline, while MakeBuff passes on the
        // unscaled value.
        if (_statType == StatType.Damage && _calculationType == StatCalculationType.PreFlat) v = AttackEffect.GetDamage(unit, v);
        var text = _targetType switch
        {
            BuffTargetType.RandomNeighbour or BuffTargetType.UniqueRandomNeighbour =>
                string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color> neighbor(s) ", hl, GetRepeat(unit)),
            BuffTargetType.AllNeighbours => "Neighbors ",
            BuffTargetType.Player or BuffTargetType.Enemy or BuffTargetType.Self => "",
            BuffTargetType.RandomCard => "Random card",
            _ => throw new ArgumentOutOfRangeException(nameof(_targetType), _targetType, null),
        };
        text += Stat.GetStatName(_statType);
        var closing = "</color>";
        // Multipliers and these chances are stored as fractions, so 0.25 is shown as +25%.
        if (_calculationType == StatCalculationType.Multiplier || _statType is StatType.CritChance or StatType.PersistChance)
        {
            v *= 100;
            closing = "%</color>";
        }
        text += " <color=#" + hl + ">+" + Language.FormatNumber(v, 2, true) + closing;
        if (!_ignorePermanencyDescription && _targetType is not (BuffTargetType.Player or BuffTargetType.Enemy))
            text += "<color=#" + CardTextStyle.HighlightGreen + "> " + (_permanent ? "\nPermanent Buff" : "\nTemporary Buff") + "</color>";
        return text;
    }
}

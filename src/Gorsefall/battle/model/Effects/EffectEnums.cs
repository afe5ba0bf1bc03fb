/*
 * Holds the plain data that effect formulas work from: how level changes a value, what a parameter
 * draws on and how two values compare. Nothing is evaluated here. The enum members carry explicit
 * numbers, so adding or reordering members leaves existing values alone.
 */
namespace Gameplay;

public enum LevelModifyType
{
    None = 0,
    MultiplyByPow3 = 1,
    MultiplyByLevelPlusOne = 2,
    MultiplyByPow2 = 3,
}

public enum CompareType
{
    Equals = 0,
    Larger = 1,
    Smaller = 2,
}

public enum EffectParameterType
{
    Expression = 0,
    Stat = 1,
    WeaponsOnField = 2,
    Level = 3,
    TotalManaSpentThisTurn_OBSOLETE = 4,
    EnemyMaxHp = 5,
    TotalDamageDoneThisTurn = 6,
    ChampionScaling = 7,
    AttackChampionScaling = 8,
    NeighborsAttackedThisTurn = 9,
    NeighborsTotalDamage = 10,
    NeighborsTotalDamageUpgraded = 11,
    SelfMissingHpPercentage = 12,
    Compare = 13,
    Rage = 14,
    RandomNeighborLevel = 15,
    InjectedValue = 16,
}

/// <summary>Per-level formula suffixes of an effect, keyed by level.</summary>
public class LevelModifiers
{
    public bool modifyValue;
    public string valueModifier = "";
    public bool modifyParameters;
    public Dictionary<int, string> parameterModifiers = new();

    /// <summary>
    /// Rebuilds the dictionary, since a plain member copy would leave both objects editing the same
    /// one; the strings are immutable and can be shared.
    /// </summary>
    public LevelModifiers Clone() => new()
    {
        modifyValue = modifyValue, valueModifier = valueModifier, modifyParameters = modifyParameters,
        parameterModifiers = new Dictionary<int, string>(parameterModifiers),
    };
}

/// <summary>A parameter that formulas and description texts name as [n].</summary>
public class CustomEffectParameter
{
    public EffectParameterType type;
    public CompareType compareType;
    public string stringValue = "";
    public string stringValue2 = "";
    public StatType statType;

    /// <summary>
    /// Member-wise is enough while the fields are enums and strings; a mutable reference field
    /// would end up shared between the copies.
    /// </summary>
    public CustomEffectParameter Clone() => (CustomEffectParameter)MemberwiseClone();
}

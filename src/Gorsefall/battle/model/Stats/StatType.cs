namespace Gameplay;

/// <summary>Every buffable number of a battle. Obsolete members stay because stored records may hold them.</summary>
public enum StatType
{
    AtkMultiplier_OBSOLETE = 0,
    FlatAtk_OBSOLETE = 1,
    CritChance = 2,
    BonusCritDamageMultiplier_OBSOLETE = 3,
    RetainArmor = 4,
    Armor = 5,
    ArmorMultiplier_OBSOLETE = 6,
    BonusDamageToBoss = 7,
    DamageTakenMaxLimit = 8,
    DamageReduction = 9,
    ExtraRange = 10,
    Damage = 11,
    CritDamage = 12,
    BonusLevel = 13,
    Mana_OBSOLETE = 14,
    Stealth = 15,
    Energy = 16,
    AttackCount = 17,
    CooldownReduction = 18,
    PersistChance = 19,
    DontSpendManaChance_OBSOLOTE = 20,
    SpellbookExtraChance_OBSOLETE = 21,
    MagicHatExtraChance_OBSOLETE = 22,
    ParchmentLevelUpChance_OBSOLETE = 23,
    ParchmentCopyChance_OBSOLETE = 24,
    ConsecutiveAttackDamageBuff_OBSOLETE = 25,
    ExtraSummonChance = 26,
    BonusCritDamagePerCombo = 27,
    Accelerate = 28,
    FingerOfDeath = 29,
    MaxHp = 30,
    HealReduction = 31,
    None = 32,
}

/// <summary>How a buff's value enters a stat.</summary>
public enum StatCalculationType
{
    PreFlat = 0,
    Multiplier = 1,
    PostFlat = 2,
}

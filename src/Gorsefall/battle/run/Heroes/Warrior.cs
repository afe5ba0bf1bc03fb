/*
 * Holds two heroes, one built on armour and one that only reports its type. The Warrior gains a
 * damage buff on each attack hit, spends its armour stat against incoming damage, and in
 * ResetValues drops the armour or keeps a retained share of it. Armour is reduced by adding
 * negative flat buffs, and cleared by removing its buffs.
 */
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>Armour absorbs hits; every card hit this turn adds 3% to the hero's damage.</summary>
public sealed class Warrior : Player
{
    public const string CalculatedStrikesGroup = "calculated_strikes";

    public override HeroType HeroType => HeroType.Warrior;

    public override void OnAttackHit()
    {
        base.OnAttackHit();
        // Adds a separate buff per hit in one additive group, so four hits contribute 4 * 0.03 =
        // 0.12 together instead of multiplying one another.
        AddBuff(new StatBuff
        {
            StatType = StatType.Damage,
            CalculationType = StatCalculationType.Multiplier,
            Value = 0.03f,
            AdditiveGroupId = CalculatedStrikesGroup,
            OneTime = true,
        });
    }

    /// <summary>
    /// Returns the damage that armour did not absorb. With 30 armour, 20 damage leaves 10 armour
    /// and returns 0; 45 damage removes the armour and returns 15. Equal values take the second
    /// path and also return 0.
    /// </summary>
    public override double ApplyDefenseAndGetRemainingDamage(double damage)
    {
        double a = GetStat(StatType.Armor);
        if (a <= 0) return damage;
        if (a > damage)
        {
            AddBuff(new StatBuff { StatType = StatType.Armor, CalculationType = StatCalculationType.PreFlat, Value = -damage });
            return 0;
        }
        RemoveBuff(StatType.Armor);
        return damage - a;
    }

    public override void ResetValues(bool ongoingEncounter)
    {
        base.ResetValues(ongoingEncounter);
        double a = GetStat(StatType.Armor);
        double k = GetStat(StatType.RetainArmor);
        // True only for a positive retain share during an ongoing encounter. With 40 armour and a
        // share of 0.25, a buff of -30 leaves 10; a share of 1 keeps everything.
        if (1 - k < 1 && ongoingEncounter)
            AddBuff(new StatBuff { StatType = StatType.Armor, CalculationType = StatCalculationType.PreFlat, Value = -(a * (1 - k)) });
        else
            RemoveBuff(StatType.Armor);
    }
}

/// <summary>Behaves as the plain hero: its cards carry its rule.</summary>
public sealed class Wizard : Player
{
    public override HeroType HeroType => HeroType.Wizard;
}

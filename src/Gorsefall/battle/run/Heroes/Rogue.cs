/*
 * Turns stored energy into a damage bonus that counts only while the hero has stealth. OnTurnStart
 * adds a zero damage buff and then energy; stat updates recompute that buff through
 * RefreshEnergyBuff. A skipped draft adds the stealth, and ResetValues spends both stats if
 * stealth is present.
 */
using Gameplay.Heroes;

namespace Gameplay;

/// <summary>
/// Banks 10 energy a turn; a skipped draft gives stealth for the next turn, whose damage grows by 2% per energy
/// point and whose end spends all energy.
/// </summary>
public sealed class Rogue : Player
{
    private double _energy;
    private StatBuff? _energyDmgBuff;

    public override HeroType HeroType => HeroType.Rogue;

    public double Energy => _energy;

    public override void OnTurnStart()
    {
        base.OnTurnStart();
        // Assigned before the energy is added below, so an energy update arriving from that
        // AddBuff adjusts this turn's buff rather than the previous one.
        _energyDmgBuff = new StatBuff
        {
            StatType = StatType.Damage,
            CalculationType = StatCalculationType.Multiplier,
            AdditiveGroupId = "atk_multiplier",
            Value = 0,
            OneTime = true,
        };
        AddBuff(_energyDmgBuff);
        AddBuff(new StatBuff { StatType = StatType.Energy, CalculationType = StatCalculationType.PreFlat, Value = 10 });
    }

    public override void OnStatUpdated(StatType statType)
    {
        base.OnStatUpdated(statType);
        if (statType == StatType.Stealth)
        {
            bool stealthed = GetStat(StatType.Stealth) > 0;
            if (stealthed) RefreshEnergyBuff();
            View.ShowStealth(stealthed);
        }
        else if (statType == StatType.Energy)
        {
            // A clamped copy of the stat: energy above 100 adds neither to the bar nor to the
            // damage bonus.
            _energy = Math.Clamp(GetStat(StatType.Energy), 0, 100);
            View.ShowEnergy(_energy / 100);
            RefreshEnergyBuff();
        }
    }

    private void RefreshEnergyBuff()
    {
        if (_energyDmgBuff == null) return;
        // With stealth, 50 energy gives 50 * 0.02 = 1.0 and the cap of 100 gives 2.0; without
        // stealth the buff is held at 0.
        UpdateStatBuffValue(_energyDmgBuff, GetStat(StatType.Stealth) > 0 ? _energy * 0.02 : 0);
    }

    public override void OnDraftSkipped()
    {
        base.OnDraftSkipped();
        AddBuff(new StatBuff { StatType = StatType.Stealth, CalculationType = StatCalculationType.PreFlat, Value = 1 });
    }

    public override void ResetValues(bool ongoingEncounter)
    {
        base.ResetValues(ongoingEncounter);
        // A turn without stealth leaves here with its energy kept, which is how energy builds up
        // over turns.
        if (GetStat(StatType.Stealth) <= 0) return;
        RemoveBuff(StatType.Energy);
        RemoveBuff(StatType.Stealth);
        if (_energyDmgBuff != null) RemoveBuff(_energyDmgBuff);
    }
}

namespace Gameplay;

/// <summary>A holder's buffs and computed stats as saved in the run-continue record; restored without recomputing.</summary>
public class BuffableSaveData
{
    public List<StatBuff> Buffs;
    public Dictionary<StatType, Stat> Stats;
    public Dictionary<StatType, Stat> TempStats;

    public BuffableSaveData() : this(new(), new(), new()) { }

    /// <summary>A record over collections built for it (a holder's snapshot builds each once, at its size).</summary>
    internal BuffableSaveData(List<StatBuff> buffs, Dictionary<StatType, Stat> stats, Dictionary<StatType, Stat> tempStats)
    {
        Buffs = buffs;
        Stats = stats;
        TempStats = tempStats;
    }
}

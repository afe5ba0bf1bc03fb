namespace Gameplay;

/// <summary>A holder's buffs and computed stats as saved in the run-continue record; restored without recomputing.</summary>
public class BuffableSaveData
{
    public List<StatBuff> Buffs = new();
    public Dictionary<StatType, Stat> Stats = new();
    public Dictionary<StatType, Stat> TempStats = new();
}

/*
 * Keeps buffs and stats in plain collections and records IBuffable's hook calls, so tests can run
 * the interface's own logic and then inspect Updated and ApplyCalls.
 */
using Gameplay;

namespace Gorsefall.Tests.Battle.Model;

/// <summary>A bare buff holder that records its hooks.</summary>
internal sealed class TestBuffable : IBuffable
{
    public List<StatBuff> Buffs { get; set; } = new();
    public List<StatBuff> BuffRemovalBuffer { get; } = new();
    public Dictionary<StatType, Stat> Stats { get; set; } = new();
    public Dictionary<StatType, Stat> TempStats { get; set; } = new();
    public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
    public List<StatType> Updated { get; } = new();
    public int ApplyCalls;

    /// <summary>
    /// Typed as the interface because members with bodies in IBuffable can't be called through the
    /// class type.
    /// </summary>
    public IBuffable B => this;
    public void OnStatUpdated(StatType statType) => Updated.Add(statType);
    public void OnStatGoingToUpdate(StatType statType) => ApplyCalls++;

    public static StatBuff Buff(StatType t, StatCalculationType c, double v, string? group = null, bool oneTime = false) =>
        new() { StatType = t, CalculationType = c, Value = v, AdditiveGroupId = group, OneTime = oneTime };
}

/*
 * Keeps a holder's buffs and the stats derived from them. Adding a buff marks its type in
 * ModifiedStatBuffsBuffer; removing goes through BuffRemovalBuffer, and FlushRemovalBuffer takes
 * the buffs out and marks their types. IApplyBuffs then rebuilds the marked types in TempStats
 * from the whole list and reports them. A change made to Buffs directly does not reach the stats
 * until its type is marked and applied.
 */
namespace Gameplay;

/// <summary>
/// A holder of stat buffs. The default bodies keep the buff list and rebuild the per-type stats when it changes;
/// removals are queued and flushed so the list never changes while it is being scanned.
/// </summary>
public interface IBuffable
{
    List<StatBuff> Buffs { get; set; }
    List<StatBuff> BuffRemovalBuffer { get; }
    /// <summary>
    /// The base part of each stat: read and copied by the default bodies, not rebuilt from buffs.
    /// </summary>
    Dictionary<StatType, Stat> Stats { get; set; }
    Dictionary<StatType, Stat> TempStats { get; set; }
    HashSet<StatType> ModifiedStatBuffsBuffer { get; }

    (Stat? Base, Stat? Temp) GetStat(StatType type)
    {
        Stats.TryGetValue(type, out var b);
        TempStats.TryGetValue(type, out var t);
        return (b, t);
    }

    void IRemoveOneTimeBuffs()
    {
        foreach (var buff in Buffs)
            if (buff.OneTime) BuffRemovalBuffer.Add(buff);
        FlushRemovalBuffer();
    }

    void IRemoveBuff(StatType type)
    {
        foreach (var buff in Buffs)
            if (buff.StatType == type) BuffRemovalBuffer.Add(buff);
        FlushRemovalBuffer();
    }

    /// <summary>
    /// A null group matches the buffs without a group id, so passing null removes all of those.
    /// </summary>
    void IRemoveBuff(string? additiveGroup)
    {
        foreach (var buff in Buffs)
            if (string.Equals(buff.AdditiveGroupId, additiveGroup, StringComparison.Ordinal)) BuffRemovalBuffer.Add(buff);
        FlushRemovalBuffer();
    }

    bool IHasBuffWithGroupId(string? additiveGroup)
    {
        foreach (var buff in Buffs)
            if (string.Equals(buff.AdditiveGroupId, additiveGroup, StringComparison.Ordinal)) return true;
        return false;
    }

    void IRemoveBuff(StatBuff buff)
    {
        RemoveBuff(buff);
        BuffRemovalBuffer.Add(buff);
        FlushRemovalBuffer();
    }

    /// <summary>
    /// Rebuilds whole types, not differences: a third buff on one type drops that type's stat and
    /// gains all three into a fresh one. Unmarked types keep theirs.
    /// </summary>
    void IApplyBuffs()
    {
        foreach (var type in ModifiedStatBuffsBuffer)
        {
            // Runs while the marked set is being enumerated, so a handler that marks another type
            // here would make the loop throw.
            OnStatGoingToUpdate(type);
            // The old stat is recycled, so a reference to it must not be kept across a rebuild.
            if (TempStats.Remove(type, out var old)) Stat.Recycle(old);
        }
        foreach (var buff in Buffs)
        {
            if (!ModifiedStatBuffsBuffer.Contains(buff.StatType)) continue;
            if (!TempStats.TryGetValue(buff.StatType, out var stat))
            {
                stat = Stat.Fresh(buff.StatType);
                TempStats[buff.StatType] = stat;
            }
            stat.Gain(buff.CalculationType, buff.Value, buff.AdditiveGroupId);
        }
        var count = ModifiedStatBuffsBuffer.Count;
        if (count == 0) return;
        // A copy: a stat handler may change buffs again, which refills the buffer.
        Span<StatType> updated = count <= 64 ? stackalloc StatType[count] : new StatType[count];
        var at = 0;
        foreach (var type in ModifiedStatBuffsBuffer) updated[at++] = type;
        ModifiedStatBuffsBuffer.Clear();
        foreach (var type in updated) OnStatUpdated(type);
    }

    void OnStatUpdated(StatType statType);
    void OnStatGoingToUpdate(StatType statType);

    /// <summary>
    /// With dontApplyStats the type stays marked and the stat stale until the next IApplyBuffs,
    /// which lets a caller add many buffs and rebuild once.
    /// </summary>
    void IAddBuff(StatBuff buff, bool dontApplyStats)
    {
        Buffs.Add(buff);
        // A zero buff is held but marks nothing: its type is only rebuilt by a later change.
        if (buff.Value == 0) return;
        ModifiedStatBuffsBuffer.Add(buff.StatType);
        if (!dontApplyStats) IApplyBuffs();
    }

    double GetStatValue(StatType type)
    {
        TempStats.TryGetValue(type, out var t);
        Stats.TryGetValue(type, out var b);
        return Stat.GetCombined(t, b);
    }

    /// <summary>
    /// Hands over the same buff objects, not copies. The target must be another holder, since
    /// adding to the list being scanned would throw.
    /// </summary>
    void CopyBuffsTo(IBuffable buffable, bool copyOneTimes)
    {
        if (Buffs.Count == 0) return;
        foreach (var buff in Buffs)
            if (copyOneTimes || !buff.OneTime) buffable.IAddBuff(buff, true);
        buffable.IApplyBuffs();
    }

    BuffableSaveData GetSaveData()
    {
        var data = new BuffableSaveData(new List<StatBuff>(Buffs), new Dictionary<StatType, Stat>(Stats.Count),
            new Dictionary<StatType, Stat>(TempStats.Count));
        // Cloned because a later rebuild recycles the live stats, which would otherwise change the
        // record.
        foreach (var (k, v) in Stats) data.Stats[k] = v.Clone();
        foreach (var (k, v) in TempStats) data.TempStats[k] = v.Clone();
        return data;
    }

    /// <summary>
    /// Runs IApplyBuffs even when the queue is empty, so types left marked by deferred adds are
    /// rebuilt here too.
    /// </summary>
    sealed void FlushRemovalBuffer()
    {
        foreach (var buff in BuffRemovalBuffer)
        {
            ModifiedStatBuffsBuffer.Add(buff.StatType);
            RemoveBuff(buff);
        }
        BuffRemovalBuffer.Clear();
        IApplyBuffs();
    }

    sealed void RemoveBuff(StatBuff buff) => Buffs.Remove(buff);
}

/*
 * Pins down how stats are computed from buffs and how a holder keeps them current. Adding or
 * removing a buff marks its stat type, and applying the marks rebuilds that type's entry in
 * TempStats from the buffs still held; reads then combine Stats and TempStats. Fixed cases cover
 * the formula, removal, copying, hooks, saving and display texts. Two seeded random tests compare
 * the results bit for bit with stats built from scratch, so changing the order of floating-point
 * operations can fail them.
 */
using Gameplay;
using static Gameplay.StatCalculationType;
using static Gorsefall.Tests.Battle.Model.TestBuffable;

namespace Gorsefall.Tests.Battle.Model;

public class StatEngineTests
{
    /// <summary>
    /// The value is the pre-flat sum, times one plus the sum within each group, times each
    /// group-less multiplier as it is, plus the post-flat sum. Two 0.5 in group "g" give 10 x 2 =
    /// 20, while two group-less 0.5 give 10 x 0.25 = 2.5. An empty group name counts as no group,
    /// and the order of adding does not matter: 3 x 2 + 2 = 8.
    /// </summary>
    public static TheoryData<string, (StatCalculationType, double, string?)[], double> Formulas => new()
    {
        { "grouped multipliers add", [(PreFlat, 10, null), (Multiplier, 0.5, "g"), (Multiplier, 0.5, "g")], 20 },
        { "group-less multipliers multiply", [(PreFlat, 10, null), (Multiplier, 0.5, null), (Multiplier, 0.5, null)], 2.5 },
        { "group-less 1.5 and 2", [(PreFlat, 10, null), (Multiplier, 1.5, null), (Multiplier, 2, "")], 30 },
        { "pre-flat, multiplier, post-flat", [(PreFlat, 3, null), (PostFlat, 2, null), (Multiplier, 2, null)], 8 },
        { "two groups multiply each other", [(PreFlat, 10, null), (Multiplier, 0.5, "a"), (Multiplier, 1, "b")], 30 },
        { "zero pre-flat leaves post-flat", [(Multiplier, 5, null), (Multiplier, 1, "a"), (PostFlat, 4, null)], 4 },
        { "empty stat", [], 0 },
    };

    /// <summary>
    /// The value is read twice at the end to show that reading does not alter the stat.
    /// </summary>
    [Theory, MemberData(nameof(Formulas))]
    public void StatValueFollowsTheFormula(string name, (StatCalculationType, double, string?)[] parts, double expected)
    {
        var holder = new TestBuffable();
        foreach (var p in parts) holder.B.IAddBuff(Buff(StatType.Damage, p.Item1, p.Item2, p.Item3), false);
        Assert.True(Math.Abs(expected - holder.B.GetStatValue(StatType.Damage)) < 1e-12, name);
        Assert.Equal(holder.B.GetStatValue(StatType.Damage), holder.B.GetStatValue(StatType.Damage));
    }

    /// <summary>
    /// An undefined calculation type must be refused before anything is written, so the earlier 2
    /// is still the value afterwards.
    /// </summary>
    [Fact]
    public void GainRejectsAnUnknownCalculationType()
    {
        var stat = new Stat(StatType.Damage);
        stat.Gain(PreFlat, 2, null);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => stat.Gain((StatCalculationType)7, 1, null));
        Assert.Equal("type", e.ParamName);
        Assert.Equal(2, stat.GetValue());
    }

    /// <summary>
    /// Group "G" is summed over both holders before multiplying: 10 x (1 + 0.5 + 0.5) + 1 = 21.
    /// Multiplying holder by holder would give 10 x 1.5 x 1.5 + 1 = 23.5. A null holder is skipped.
    /// </summary>
    [Fact]
    public void CombinedGroupsMergeAcrossHolders()
    {
        var card = new TestBuffable();
        var hero = new TestBuffable();
        card.B.IAddBuff(Buff(StatType.Damage, Multiplier, 0.5, "G"), false);
        hero.B.IAddBuff(Buff(StatType.Damage, Multiplier, 0.5, "G"), false);
        hero.B.IAddBuff(Buff(StatType.Damage, PostFlat, 1), false);
        Assert.Equal(21, Stat.GetCombined(StatType.Damage, 10, [card, null, hero]));
        // The query leaves the holders' stats alone.
        Assert.Equal(1.5 * 0, card.B.GetStatValue(StatType.Damage));
    }

    /// <summary>
    /// The comparison is on bits because floating-point addition depends on order: (0.1 + 0.2) +
    /// 0.3 and 0.1 + (0.2 + 0.3) differ in the last place. The fixed seed makes a failure
    /// repeatable.
    /// </summary>
    [Fact]
    public void CombinedValuesMatchAFreshStatAddedUpBitForBit()
    {
        // A stat read sums without building a stat; it must give what adding the holders' stats into a new one gives.
        var rng = new Random(77);
        string?[] groups = [null, "", "a", "b", "c"];
        StatCalculationType[] kinds = [PreFlat, Multiplier, PostFlat];
        Stat RandomStat()
        {
            // Gets zero to four parts between -1 and 3, so empty stats and negative factors occur
            // too.
            var stat = new Stat(StatType.Damage);
            for (int k = rng.Next(0, 5); k > 0; k--)
                stat.Gain(kinds[rng.Next(kinds.Length)], Math.Round(rng.NextDouble() * 4 - 1, rng.Next(1, 6)), groups[rng.Next(groups.Length)]);
            return stat;
        }
        for (int i = 0; i < 2000; i++)
        {
            var holders = new TestBuffable?[rng.Next(1, 4)];
            for (int h = 0; h < holders.Length; h++)
            {
                // About one holder in five stays null, and either dictionary may lack the stat, so
                // missing entries are covered as well.
                if (rng.Next(5) == 0) continue;
                var holder = holders[h] = new TestBuffable();
                if (rng.Next(3) > 0) holder.Stats[StatType.Damage] = RandomStat();
                if (rng.Next(3) > 0) holder.TempStats[StatType.Damage] = RandomStat();
            }
            var baseValue = Math.Round(rng.NextDouble() * 100, 3);
            // The reference order is the base value first, then for each holder its Stats followed
            // by its TempStats. GetCombined has to add in that same order.
            var expected = new Stat(StatType.Damage);
            expected.Gain(PreFlat, baseValue, null);
            foreach (var holder in holders)
                if (holder != null) expected.Add(holder.Stats.GetValueOrDefault(StatType.Damage)).Add(holder.TempStats.GetValueOrDefault(StatType.Damage));
            var bits = BitConverter.DoubleToInt64Bits(expected.GetValue());
            Assert.Equal(bits, BitConverter.DoubleToInt64Bits(Stat.GetCombined(StatType.Damage, baseValue, holders)));
            // With up to two holders, the form that takes them as separate arguments must agree as
            // well; a missing second one is passed as null.
            if (holders.Length <= 2)
                Assert.Equal(bits, BitConverter.DoubleToInt64Bits(Stat.GetCombined(StatType.Damage, baseValue, holders[0], holders.Length > 1 ? holders[1] : null)));
            if (holders[0] is { } only)
            {
                // A holder's own read goes the other way round, TempStats before Stats, so the two
                // orders must not be unified without expecting changed bits.
                var own = new Stat(StatType.Damage).Add(only.TempStats.GetValueOrDefault(StatType.Damage)).Add(only.Stats.GetValueOrDefault(StatType.Damage));
                Assert.Equal(BitConverter.DoubleToInt64Bits(own.GetValue()), BitConverter.DoubleToInt64Bits(only.B.GetStatValue(StatType.Damage)));
            }
        }
    }

    /// <summary>
    /// A buff of value 0 is stored but triggers no rebuild and no update hook. It takes effect with
    /// the next change of its type: the group-less multiplier 0 then turns the new 5 into 0.
    /// </summary>
    [Fact]
    public void ZeroBuffIsHeldWithoutRecomputationUntilTheTypeChanges()
    {
        var h = new TestBuffable();
        h.B.IAddBuff(Buff(StatType.Damage, Multiplier, 0), false);
        Assert.Single(h.Buffs);
        Assert.Empty(h.Updated);
        Assert.False(h.TempStats.ContainsKey(StatType.Damage));
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 5), false);
        Assert.Equal([StatType.Damage], h.Updated);
        Assert.Equal(0, h.B.GetStatValue(StatType.Damage));
    }

    /// <summary>
    /// The one-time 1 and 2 go and the permanent 4 stays, so the value is rebuilt to 4.
    /// </summary>
    [Fact]
    public void RemovingOneTimeBuffsRebuildsFromThePermanentOnes()
    {
        var h = new TestBuffable();
        var permanent = Buff(StatType.Damage, PreFlat, 4);
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 1, oneTime: true), false);
        h.B.IAddBuff(permanent, false);
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 2, oneTime: true), false);
        h.B.IRemoveOneTimeBuffs();
        Assert.Equal([permanent], h.Buffs);
        Assert.Equal(4, h.B.GetStatValue(StatType.Damage));
        h.B.IRemoveBuff(permanent);
        Assert.Empty(h.Buffs);
        // When the last buff of a type goes, its entry is dropped, not kept at zero, and the value
        // reads as 0.
        Assert.False(h.TempStats.ContainsKey(StatType.Damage));
        Assert.Equal(0, h.B.GetStatValue(StatType.Damage));
        // Both work buffers must be empty after a removal, or leftovers would be handled again by
        // the next one.
        Assert.Empty(h.BuffRemovalBuffer);
        Assert.Empty(h.ModifiedStatBuffsBuffer);
    }

    /// <summary>
    /// The number selects the call in the switch below. Removing "a" leaves 2 + 4 = 6, and removing
    /// the type leaves 0. The absent-group case passes null, which matches the buff without a group
    /// and leaves 1 + 2 = 3.
    /// </summary>
    public static TheoryData<string, int, double> Removals => new()
    {
        // Buffs: Damage 1 in "a", Damage 2 in "b", Armor 3 in "a", Damage 4 without group.
        { "group a", 0, 6 },
        { "type damage", 1, 0 },
        { "absent group", 2, 3 },
        { "record held twice: both go", 3, 6 },
    };

    [Theory, MemberData(nameof(Removals))]
    public void RemovalsFindBuffsByGroupTypeOrRecord(string name, int kind, double damageLeft)
    {
        var h = new TestBuffable();
        var shared = Buff(StatType.Damage, PreFlat, 1, "a");
        h.B.IAddBuff(shared, false);
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 2, "b"), false);
        h.B.IAddBuff(Buff(StatType.Armor, PreFlat, 3, "a"), false);
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 4), false);
        switch (kind)
        {
            case 0: h.B.IRemoveBuff("a"); break;
            case 1: h.B.IRemoveBuff(StatType.Damage); break;
            // The cast is needed: a bare null would fit both the group and the record overload and
            // not compile.
            case 2: h.B.IRemoveBuff((string?)null); break;
            // Adding the same record again makes Damage 8; removing it takes out both entries and
            // leaves 6.
            case 3: h.B.IAddBuff(shared, false); h.B.IRemoveBuff(shared); break;
        }
        Assert.True(damageLeft == h.B.GetStatValue(StatType.Damage), name);
        // Only case 0 clears group "a"; in the others the Armor buff still belongs to it.
        Assert.Equal(kind != 0, h.B.IHasBuffWithGroupId("a"));
    }

    /// <summary>
    /// Copying hands over the same record objects and leaves one-time buffs behind. A source
    /// without buffs must not trigger an update on the target.
    /// </summary>
    [Fact]
    public void CopyBuffsSharesRecordsAndSkipsOneTimes()
    {
        var empty = new TestBuffable();
        var target = new TestBuffable();
        empty.B.CopyBuffsTo(target, false);
        Assert.Empty(target.Updated);

        var source = new TestBuffable();
        var shared = Buff(StatType.Damage, PreFlat, 2);
        source.B.IAddBuff(shared, false);
        source.B.IAddBuff(Buff(StatType.Armor, PreFlat, 1, oneTime: true), false);
        source.B.CopyBuffsTo(target, false);
        Assert.Same(shared, Assert.Single(target.Buffs));
        // The change is made through the source's reference. The type is then marked by hand and
        // applied, and the target reads 7, which shows that it holds the very same record.
        shared.Value = 7;
        target.B.ModifiedStatBuffsBuffer.Add(StatType.Damage);
        target.B.IApplyBuffs();
        Assert.Equal(7, target.B.GetStatValue(StatType.Damage));

        var onlyOneTimes = new TestBuffable();
        onlyOneTimes.B.IAddBuff(Buff(StatType.Armor, PreFlat, 1, oneTime: true), false);
        var t2 = new TestBuffable();
        onlyOneTimes.B.CopyBuffsTo(t2, false);
        Assert.Empty(t2.Buffs);
    }

    /// <summary>
    /// Applying Energy calls the hook, which adds a Damage buff of 10 x 0.02 = 0.2 while the outer
    /// update is still running. The marked types must not be enumerated at that moment, since
    /// adding to a HashSet invalidates its enumerator. Afterwards no mark may be left.
    /// </summary>
    [Fact]
    public void HookThatAddsABuffStartsAFreshMarking()
    {
        var h = new ReactiveBuffable();
        h.B.IAddBuff(Buff(StatType.Energy, PreFlat, 10), false);
        Assert.Equal(10, h.B.GetStatValue(StatType.Energy));
        Assert.Equal(0.2, h.B.GetStatValue(StatType.Damage), 12);
        Assert.Empty(h.ModifiedStatBuffsBuffer);
    }

    /// <summary>
    /// The snapshot shares buff records but owns its stats. Removing the multiplier later brings
    /// the live value to 2, while the saved one stays 2 x 1.5 = 3.
    /// </summary>
    [Fact]
    public void SaveDataClonesStatsAndSharesBuffRecords()
    {
        var h = new TestBuffable();
        var buff = Buff(StatType.Damage, Multiplier, 0.5, "g");
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 2), false);
        h.B.IAddBuff(buff, false);
        var data = h.B.GetSaveData();
        Assert.Same(buff, data.Buffs[1]);
        Assert.NotSame(h.TempStats[StatType.Damage], data.TempStats[StatType.Damage]);
        h.B.IRemoveBuff(buff);
        Assert.Equal(3, data.TempStats[StatType.Damage].GetValue());
    }

    [Fact]
    public void RebuiltStatsMatchAFreshHolderAfterAnyBuffChurn()
    {
        // Stats a holder drops are reused for its next rebuilds: none may carry a group, multiplier or flat part
        // of its earlier life into a value, and no save snapshot may see them change.
        var rng = new Random(23);
        StatType[] types = [StatType.Damage, StatType.Armor, StatType.Energy];
        StatCalculationType[] kinds = [PreFlat, Multiplier, PostFlat];
        string?[] groups = [null, "a", "b"];
        var h = new TestBuffable();
        var snapshots = new List<(BuffableSaveData Data, double[] Values)>();
        for (var step = 0; step < 3000; step++)
        {
            // About a third of the steps remove something once buffs exist, half by record and
            // half by group. A victim without a group passes null and so takes all the group-less
            // buffs with it.
            if (h.Buffs.Count > 0 && rng.Next(3) == 0)
            {
                var victim = h.Buffs[rng.Next(h.Buffs.Count)];
                if (rng.Next(2) == 0) h.B.IRemoveBuff(victim);
                else h.B.IRemoveBuff(victim.AdditiveGroupId);
            }
            else
            {
                var kind = kinds[rng.Next(kinds.Length)];
                // Multipliers run from 0.25 to 2 in quarters, and flat values from -3 to 8, so
                // zero buffs and negative sums come up too.
                var value = kind == Multiplier ? 0.25 + rng.Next(8) * 0.25 : rng.Next(-3, 9);
                h.B.IAddBuff(Buff(types[rng.Next(types.Length)], kind, value, groups[rng.Next(groups.Length)]), false);
            }
            var fresh = new TestBuffable();
            // The fresh holder gets the buffs in the order the tested one holds them, with true as
            // the second argument, and applies them together afterwards. Another order could
            // change the last bits.
            foreach (var buff in h.Buffs) fresh.B.IAddBuff(buff, true);
            fresh.B.IApplyBuffs();
            foreach (var t in types)
                Assert.True(BitConverter.DoubleToInt64Bits(fresh.B.GetStatValue(t)) == BitConverter.DoubleToInt64Bits(h.B.GetStatValue(t)),
                    $"step {step}, {t}: {h.B.GetStatValue(t)} against a fresh holder's {fresh.B.GetStatValue(t)}");
            // Ten snapshots are taken, with the values noted at the time. They are compared only
            // after the whole run, so a saved stat that was reused in between would show a wrong
            // number.
            if (step % 300 == 0) snapshots.Add((h.B.GetSaveData(), types.Select(t => h.B.GetStatValue(t)).ToArray()));
        }
        foreach (var (data, values) in snapshots)
            for (var i = 0; i < types.Length; i++)
                Assert.Equal(values[i], Stat.GetCombined(data.TempStats.GetValueOrDefault(types[i]), data.Stats.GetValueOrDefault(types[i])));
    }

    /// <summary>
    /// The raw text is checked for field names because a rename would still pass a plain round
    /// trip, yet break saves already written.
    /// </summary>
    [Fact]
    public void SaveRecordSurvivesJsonUnderItsFieldNames()
    {
        var h = new TestBuffable();
        h.B.IAddBuff(Buff(StatType.Damage, PreFlat, 2), false);
        h.B.IAddBuff(Buff(StatType.Damage, Multiplier, 0.5, "g", oneTime: true), false);
        // System.Text.Json leaves fields out unless IncludeFields is set.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };
        var json = System.Text.Json.JsonSerializer.Serialize(h.B.GetSaveData(), options);
        Assert.Contains("\"_additiveGroups\"", json);
        Assert.Contains("\"_preFlat\"", json);
        var back = System.Text.Json.JsonSerializer.Deserialize<BuffableSaveData>(json, options)!;
        Assert.Equal(3, back.TempStats[StatType.Damage].GetValue());
        Assert.True(back.Buffs[1].OneTime);
        Assert.Equal("g", back.Buffs[1].AdditiveGroupId);
    }

    /// <summary>
    /// Pins the exact text, including the type written under two names, the neutral multiplier 1
    /// and an empty group table written as {}.
    /// </summary>
    [Theory]
    [InlineData(null, """{"Type":11,"_type":11,"_additiveGroups":{},"_multiplier":1,"_preFlat":2,"_postFlat":0}""")]
    [InlineData("g", """{"Type":11,"_type":11,"_additiveGroups":{"g":0.5},"_multiplier":1,"_preFlat":2,"_postFlat":0}""")]
    public void SavedStatKeepsItsShapeAndReadsBack(string? group, string json)
    {
        var stat = new Stat(StatType.Damage);
        stat.Gain(PreFlat, 2, null);
        if (group != null) stat.Gain(Multiplier, 0.5, group);
        // Copies the store's own options and changes only the indentation, so the output can be
        // compared with a one-line string.
        var options = new System.Text.Json.JsonSerializerOptions(Gorsefall.Engine.Storage.SaveFileStore.SerializerOptions) { WriteIndented = false };
        Assert.Equal(json, System.Text.Json.JsonSerializer.Serialize(stat, options));
        var back = System.Text.Json.JsonSerializer.Deserialize<Stat>(json, options)!;
        Assert.Equal(stat.GetValue(), back.GetValue());
        // A loaded stat must still accept a new group: 1 in "h" is a factor of 1 + 1 = 2, so the
        // value doubles.
        back.Gain(Multiplier, 1, "h");
        Assert.Equal(stat.GetValue() * 2, back.GetValue());
    }

    /// <summary>
    /// A group-less multiplier is shown by its distance from 1, so 1.25 reads 25%, while a grouped
    /// one is already a share, so 0.25 reads 25%. Flat values below 1 become percentages; from 1 on
    /// they are plain numbers.
    /// </summary>
    public static TheoryData<StatCalculationType, string?, double, string> ValueTexts => new()
    {
        { Multiplier, null, 1.25, "25%" },
        { Multiplier, "g", 0.25, "25%" },
        { PreFlat, null, 0.5, "50%" },
        { PostFlat, null, 0.05, "5%" },
        { PreFlat, null, 1, "1" },
        { PreFlat, null, 3, "3" },
    };

    [Theory, MemberData(nameof(ValueTexts))]
    public void ValueStringByCalculationType(StatCalculationType type, string? group, double value, string expected) =>
        Assert.Equal(expected, Buff(StatType.Damage, type, value, group).GetValueString(value));

    /// <summary>
    /// With 3 owned and a buff of 2, a draft shows 3 -&gt; 5, the new total and not the gain.
    /// Owning 0 drops the arrow but keeps the green. Outside a draft, or with the third argument
    /// true, only the buff's own 2 appears in the normal highlight.
    /// </summary>
    [Fact]
    public void DescriptionShowsOwnedToNewInDrafts()
    {
        var b = Buff(StatType.Damage, PreFlat, 2);
        var h = CardTextStyle.Highlight;
        var g = CardTextStyle.HighlightGreen;
        Assert.Equal($"Gain <color=#{h}>3</color> <color=#{g}>-> 5 </color> DMG", b.GetDescription(3, true, false));
        Assert.Equal($"Gain <color=#{g}>2</color> DMG", b.GetDescription(0, true, false));
        Assert.Equal($"Gain <color=#{h}>2</color> DMG", b.GetDescription(0, false, false));
        Assert.Equal($"Gain <color=#{h}>2</color> DMG", b.GetDescription(3, true, true));
    }

    /// <summary>
    /// The first two types are shown under their enum names; the other two have display words of
    /// their own.
    /// </summary>
    [Theory]
    [InlineData(StatType.None, "None")]
    [InlineData(StatType.Mana_OBSOLETE, "Mana_OBSOLETE")]
    [InlineData(StatType.ExtraRange, "Buff Radius")]
    [InlineData(StatType.DamageTakenMaxLimit, "DMG Taken Max Limit")]
    public void StatNames(StatType type, string name) => Assert.Equal(name, Stat.GetStatName(type));

    /// <summary>
    /// HealReduction counts as a debuff whatever its sign, while Damage does so only when negative.
    /// </summary>
    [Theory]
    [InlineData(StatType.HealReduction, 0.5, true)]
    [InlineData(StatType.HealReduction, -0.5, true)]
    [InlineData(StatType.Damage, -1, true)]
    [InlineData(StatType.Damage, 1, false)]
    public void Debuffs(StatType type, double value, bool debuff) =>
        Assert.Equal(debuff, Buff(type, PreFlat, value).IsDebuff());

    /// <summary>
    /// The text must contain a real line break after "draft.", and a stat without extra information
    /// returns null.
    /// </summary>
    [Fact]
    public void StealthExtraInfoKeepsItsLineBreak()
    {
        var info = Stat.GetStatExtraInfo(StatType.Stealth);
        Assert.NotNull(info);
        Assert.Contains("draft.\nWhen", info.Value.Text);
        Assert.Null(Stat.GetStatExtraInfo(StatType.Damage));
    }

    private sealed class ReactiveBuffable : IBuffable
    {
        public List<StatBuff> Buffs { get; set; } = new();
        public List<StatBuff> BuffRemovalBuffer { get; } = new();
        public Dictionary<StatType, Stat> Stats { get; set; } = new();
        public Dictionary<StatType, Stat> TempStats { get; set; } = new();
        public HashSet<StatType> ModifiedStatBuffsBuffer { get; } = new();
        /// <summary>
        /// The buff methods are implemented in the interface itself, so they can be called only
        /// through an IBuffable reference, which this provides.
        /// </summary>
        public IBuffable B => this;
        public void OnStatGoingToUpdate(StatType statType) { }

        // Like the rogue: energy drives a damage buff added from inside the hook.
        public void OnStatUpdated(StatType statType)
        {
            // Reacting to Energy alone ends the chain: the Damage update caused by the added buff
            // calls this hook again and falls through.
            if (statType == StatType.Energy)
                B.IAddBuff(Buff(StatType.Damage, PreFlat, B.GetStatValue(StatType.Energy) * 0.02), false);
        }
    }
}

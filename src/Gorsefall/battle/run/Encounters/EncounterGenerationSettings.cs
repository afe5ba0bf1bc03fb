/*
 * Draws one save record for each slot. The slots are first gathered by group object, then
 * FillGroup handles one group at a time: it places the guaranteed minimums at random slots and
 * fills the rest by weighted draws under the caps. The pool of event ids is shared by all groups
 * of one generation, and an event taken by a weighted draw leaves it. Each step consumes the same
 * Random, so changing the order of draws changes the list a pinned generator gives.
 */
using System.Text;
using Savables;

namespace Gameplay;

/// <summary>
/// The run's encounter list, slot by slot: each slot names the group it is drawn from. Slots sharing a group
/// object share its quotas. Draws use the engine's own random generator, so every new run gets a fresh list.
/// </summary>
public sealed class EncounterGenerationSettings
{
    public string Name = "";
    public EncounterGenerationGroup[] groups = new EncounterGenerationGroup[25];

    public EncounterSaveData[] GenerateAndGetEncounterList() =>
        GenerateAndGetEncounterList(EventEncounterConfig.Get(), Random.Shared);

    public EncounterSaveData[] GenerateAndGetEncounterList(EventEncounterConfig events, Random random)
    {
        var pool = new List<string>();
        var seen = new HashSet<string>();
        // Each id enters the pool once, at its first position, so a single Remove later takes it
        // out entirely.
        foreach (var e in events.EventDatas)
            if (seen.Add(e.id)) pool.Add(e.id);

        var output = new EncounterSaveData[groups.Length];
        // Reference comparison gives two groups with equal contents separate quotas. Slots A, B, A
        // become A with 0 and 2, and B with 1.
        var slotsByGroup = new Dictionary<EncounterGenerationGroup, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<EncounterGenerationGroup>();
        for (int i = 0; i < groups.Length; i++)
        {
            var g = groups[i];
            if (!slotsByGroup.TryGetValue(g, out var list))
            {
                slotsByGroup[g] = list = [];
                order.Add(g);
            }
            list.Add(i);
        }

        // Groups are filled in order of first appearance, which keeps the draws repeatable and
        // decides who sees the fuller pool.
        foreach (var group in order)
            FillGroup(group, slotsByGroup[group], output, pool, events, random);

        RunLog.Info(Listing(output, events));
        return output;
    }

    private static void FillGroup(EncounterGenerationGroup group, List<int> slots, EncounterSaveData[] output,
        List<string> pool, EventEncounterConfig events, Random random)
    {
        // Both tables live for this call only, so the settings object is not changed and can
        // generate again.
        var minTable = new OrderedTable();
        var maxTable = new OrderedTable();
        foreach (var item in group.encounters)
        {
            if (item is not MinMaxEncounterGenerationGroupItem mm) continue;
            // The first item with a key sets its quota. A later duplicate adds no quota of its
            // own, yet its weight still counts in the draws below, under the first one's cap.
            if (maxTable.Contains(item.Key))
            {
                RunLog.Error($"[EncounterGen] Duplicate config found for {KeyText(item.Key)}.");
                continue;
            }
            // A zero minimum stays out, so a non-empty table means something is still owed.
            if (mm.min != 0) minTable.Set(item.Key, mm.min);
            maxTable.Set(item.Key, mm.max);
        }

        var remaining = new List<int>(slots);
        while (remaining.Count > 0 && minTable.Count > 0)
        {
            // Each round places one of each owed key: with A owed 2, B owed 1 and two slots, the
            // result is one A and one B. The keys are copied because the loop removes entries.
            foreach (var key in minTable.Keys.ToList())
            {
                if (remaining.Count == 0) break;
                int p = random.Next(0, remaining.Count);
                int slot = remaining[p];
                remaining.RemoveAt(p);
                int left = minTable.Get(key) - 1;
                if (left <= 0) minTable.Remove(key);
                else minTable.Set(key, left);
                // Guaranteed placements use up the cap too: min 1 and max 2 leave one for the
                // weighted draws.
                maxTable.Set(key, maxTable.Get(key) - 1);
                output[slot] = NewRecord(key.Item1, key.Item2, pool, events, random);
            }
        }

        foreach (int slot in remaining)
        {
            // Reads the live table, so an item that reaches its cap drops out of the next slot's
            // total and the other weights share the whole range.
            bool Exhausted(EncounterGenerationGroupItem it) => maxTable.Contains(it.Key) && maxTable.Get(it.Key) <= 0;
            int total = 0;
            foreach (var it in group.encounters)
                if (!Exhausted(it)) total += it.weight;
            // With every item capped or weightless, the slot still gets a record, as a minion
            // fight.
            if (total <= 0)
            {
                output[slot] = NewRecord(EncounterType.Minion, null, pool, events, random);
                RunLog.Error($"[EncounterGen] Not enough encounters. Index:{slot}");
                continue;
            }
            // Weights 3, 0, 1 give a total of 4: r from 0 to 2 picks the first item, 3 picks the
            // third, and the zero weight is not picked.
            int r = random.Next(0, total);
            int sum = 0;
            EncounterGenerationGroupItem? chosen = null;
            foreach (var it in group.encounters)
            {
                if (Exhausted(it)) continue;
                sum += it.weight;
                if (sum > r) { chosen = it; break; }
            }
            chosen ??= group.encounters.Last(it => !Exhausted(it));
            var record = NewRecord(chosen.encounterType, chosen.eventTag, pool, events, random);
            output[slot] = record;
            if (!string.IsNullOrEmpty(record.EventId)) pool.Remove(record.EventId);
            if (maxTable.Contains(chosen.Key)) maxTable.Set(chosen.Key, maxTable.Get(chosen.Key) - 1);
        }
    }

    /// <summary>
    /// Initializers run in written order, so the seed is drawn before the event. The cast keeps the
    /// bits of a negative draw: -1 becomes 4294967295.
    /// </summary>
    private static EncounterSaveData NewRecord(EncounterType type, EventTagFilter? filter, List<string> pool,
        EventEncounterConfig events, Random random) => new()
    {
        Type = type,
        Seed = unchecked((uint)random.Next(int.MinValue, int.MaxValue)),
        EventId = type == EncounterType.Event ? PickEvent(filter, pool, events, random) : "",
    };

    private static string PickEvent(EventTagFilter? filter, List<string> pool, EventEncounterConfig events, Random random)
    {
        var candidates = new List<EventData>();
        foreach (var id in pool)
        {
            var e = events.GetEventData(id);
            if (filter == null || filter.Matches(e.eventTag)) candidates.Add(e);
        }
        // The empty id returned here is later recognised by EncounterManager, which plays the slot
        // as a minion fight.
        if (candidates.Count == 0)
        {
            RunLog.Error($"No events found with tag: {filter}");
            return "";
        }
        int total = candidates.Sum(c => c.weight);
        // With weights 2 and 1, r of 0 or 1 falls below zero at the first candidate and 2 at the
        // second. A total of zero skips the draw, and the last candidate is returned.
        int r = total > 0 ? random.Next(0, total) : 0;
        foreach (var c in candidates)
        {
            r -= c.weight;
            if (r < 0) return c.id;
        }
        return candidates[^1].id;
    }

    private static string KeyText((EncounterType, EventTagFilter?) key) => $"{key.Item1} {key.Item2}";

    private static string Listing(EncounterSaveData[] output, EventEncounterConfig events)
    {
        var sb = new StringBuilder("[EncounterGen] \n");
        for (int i = 0; i < output.Length; i++)
        {
            var r = output[i];
            switch (r.Type)
            {
                case EncounterType.Event:
                    // An empty or unknown id just leaves the tags blank in the log.
                    var tags = events.TryGetEventData(r.EventId ?? "", out var e) ? e.eventTag.ToString() : "";
                    sb.Append($"{i} - Event Encounter ID: {r.EventId} Tags:{tags}");
                    break;
                case EncounterType.MiniBossDeprecated:
                    break;
                default:
                    sb.Append($"{i} - {r.Type} Encounter");
                    break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>An insertion-ordered map from quota key to a remaining count.</summary>
    private sealed class OrderedTable
    {
        /// <summary>
        /// Holds the same keys as _values, each once. Updating a key keeps its place, so minimums
        /// are placed in the order the group lists them.
        /// </summary>
        private readonly List<(EncounterType, EventTagFilter?)> _keys = [];
        private readonly Dictionary<(EncounterType, EventTagFilter?), int> _values = [];
        public int Count => _keys.Count;
        public IEnumerable<(EncounterType, EventTagFilter?)> Keys => _keys;
        public bool Contains((EncounterType, EventTagFilter?) k) => _values.ContainsKey(k);
        public int Get((EncounterType, EventTagFilter?) k) => _values[k];
        public void Set((EncounterType, EventTagFilter?) k, int v)
        {
            if (!_values.ContainsKey(k)) _keys.Add(k);
            _values[k] = v;
        }
        public void Remove((EncounterType, EventTagFilter?) k)
        {
            if (_values.Remove(k)) _keys.Remove(k);
        }
    }
}

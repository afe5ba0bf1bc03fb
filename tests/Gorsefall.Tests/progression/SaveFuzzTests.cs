/*
 * Damages a fully filled save in 500 repeatable ways and checks after each that the game still
 * starts, keeps what was readable and saves what it loaded. The theory takes one good main file
 * and one good backup, and SaveCorruption.Make turns the main file into a damaged one for each
 * seed. Readable works out what each file still holds, Start loads the pair, and snapshots as JSON
 * text are compared before and after. A failure message names the seed and the kind of damage, and
 * the damage depends on just the seed and the file's bytes.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Savables;
using Xunit.Abstractions;

namespace Gorsefall.Tests.Progression;

/// <summary>
/// Seeded corruptions of a real save (truncations, byte flips, wrong types, huge numbers, deep nesting, names
/// given twice or dropped), each followed by a start and a save: nothing throws, no record the damaged file (or
/// the backup beside it) still held readably comes back as a new player's, and the save keeps what the start
/// loaded.
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Batch b covers seeds b * 100 to b * 100 + 99. Batches has to agree with the InlineData rows,
    /// since those decide what runs.
    /// </summary>
    public const int Batches = 5, PerBatch = 100;

    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Read is generic but the record types are known only at run time, so it is closed over each
    /// type by reflection.
    /// </summary>
    private static readonly MethodInfo ReadEntry = typeof(SaveFuzzTests).GetMethod(nameof(Read), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// Uses the runtime type because serialising as Savable would leave out the derived record's
    /// fields. The save file's own options make the text comparable with what is stored.
    /// </summary>
    private static string Snapshot(Savable record) => JsonSerializer.Serialize(record, record.GetType(), SaveFileStore.SerializerOptions);

    private static Dictionary<string, string> SnapshotAll() => SaveLoadManager.Savables.ToDictionary(e => e.Key, e => Snapshot(e.Value));

    private static void Start()
    {
        SaveLoadManager.Savables.Clear();
        Objective.ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();
    }

    // A record as the file holds it, read the way the game reads it; null when it cannot be read.
    private static string? Read<T>(SaveFileStore store, string key) where T : Savable, new()
    {
        // An absent key, a null value and an unreadable entry all give null, so the caller can
        // treat them as "nothing held". Exceptions other than SaveFileException pass through and
        // fail the test.
        if (!store.KeyExists(key)) return null;
        try
        {
            var value = store.Load<T>(key);
            if (value == null) return null;
            SavedFieldRepair.RefuseNulls(value, key);
            return Snapshot(value);
        }
        catch (SaveFileException)
        {
            return null;
        }
    }

    /// <summary>What each record key of a file holds readably.</summary>
    private static Dictionary<string, string?> Readable(byte[] file, string scratch)
    {
        // An empty result means the whole file is unusable, while a null under a key means that
        // one record can't be read.
        File.WriteAllBytes(scratch, file);
        var store = new SaveFileStore(scratch);
        var result = new Dictionary<string, string?>();
        try
        {
            store.LoadFileIntoCache();
        }
        catch (SaveFileException)
        {
            return result;
        }
        // The same minimum length the game uses: a short file counts as holding nothing, even if
        // it parses.
        if (file.Length < Savable.MinimumValidBytes) return result;
        foreach (var name in SaveLoadManager.LoadOrder)
        {
            var type = SaveLoadManager.FindRecordType(name)!;
            var key = SaveLoadManager.GetPrefix(type);
            result[key] = (string?)ReadEntry.MakeGenericMethod(type).Invoke(null, [store, key]);
        }
        return result;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Seeded_corruptions_of_a_real_save_lose_no_readable_record(int batch)
    {
        // A new player's records after their load hooks, and a record class's bare defaults before them.
        var fresh = SnapshotAll();
        var blank = SaveLoadManager.Savables.ToDictionary(e => e.Key, e => Snapshot((Savable)Activator.CreateInstance(e.Value.GetType())!));
        // The fill is saved first and a small change second, so that backup and main both hold
        // filled records and differ by 11 gold and 5 XP.
        RecordFiller.FillEveryRecord(_w);
        SaveLoadManager.SaveAllDirty();
        _w.Give(Meta.BalanceType.Gold, 11);
        _w.Get<HeroData>().GainHeroXp(5);
        SaveLoadManager.SaveAllDirty();
        var main = File.ReadAllBytes(Savable.MainPath);
        var backup = File.ReadAllBytes(Savable.BakPath);
        var scratch = Path.Combine(_w.DataDir, "scratch.es3");
        var fromBackup = Readable(backup, scratch);
        var stats = new Dictionary<string, int>();
        void Count(string what) => stats[what] = stats.GetValueOrDefault(what) + 1;

        for (var seed = batch * PerBatch; seed < (batch + 1) * PerBatch; seed++)
        {
            var (kind, damaged) = SaveCorruption.Make(main, seed);
            Count(kind);
            // Removes the set-aside copies of the previous seed, so they don't pile up over a
            // batch.
            foreach (var aside in Directory.GetFiles(_w.DataDir, "*.damaged*")) File.Delete(aside);
            File.WriteAllBytes(Savable.MainPath, damaged);
            // The save at the end of each round may replace the backup, so the good one is put
            // back for every seed.
            File.WriteAllBytes(Savable.BakPath, backup);
            // Must be read before Start and the later save, which can change the files.
            var inMain = Readable(damaged, scratch);
            _w.Errors.Clear();

            Start();
            var started = SnapshotAll();
            var versionChanged = _w.Get<VersionData>().VersionMismatch;
            foreach (var (key, snapshot) in started)
            {
                // The version record holds only the app version, which every load rewrites; a changed version
                // starts the continue record anew by rule.
                if (key == SaveLoadManager.GetPrefix<VersionData>()) continue;
                if (versionChanged && key == SaveLoadManager.GetPrefix<ContinueData>()) continue;
                // The damaged file takes precedence and the backup fills the gaps. The check only
                // demands that the record differs from a new player's, not that it equals what was
                // held, because single damaged fields may rightly have been refused.
                var held = inMain.GetValueOrDefault(key) ?? fromBackup.GetValueOrDefault(key);
                if (inMain.GetValueOrDefault(key) != null) Count("records the damaged file held");
                else if (fromBackup.GetValueOrDefault(key) != null) Count("records only the backup held");
                // A file entry that holds only a record's defaults held nothing to lose.
                if (held != null && held != fresh[key] && held != blank[key])
                    Assert.True(snapshot != fresh[key], $"seed {seed} ({kind}): {key} came back as a new player's; "
                                                        + string.Join(" | ", _w.Errors.Where(e => e.Contains(key, StringComparison.Ordinal))));
            }
            if (inMain.Count == 0) Count("main files unreadable whole");

            // The extra gem makes the wallet dirty, so the save has something to write. A second
            // start must then give back exactly the snapshots taken before it.
            _w.Give(Meta.BalanceType.Gem, 1);
            var beforeSave = SnapshotAll();
            SaveLoadManager.SaveAllDirty();
            Start();
            var after = SnapshotAll();
            foreach (var (key, snapshot) in beforeSave)
                Assert.True(snapshot == after[key], $"seed {seed} ({kind}): the save changed {key}");
        }
        // The totals show whether the seeds reached both paths, records read from the damaged file
        // and records only the backup held.
        output.WriteLine(string.Join(", ", stats.OrderBy(s => s.Key).Select(s => $"{s.Key}: {s.Value}")));
    }
}

/// <summary>One seeded corruption of a save file's bytes, and its kind.</summary>
internal static class SaveCorruption
{
    public static readonly string[] Kinds =
        ["truncation", "byte flips", "wrong type", "huge number", "deep nesting", "name twice", "dropped member", "type name"];

    public static (string Kind, byte[] Bytes) Make(byte[] file, int seed)
    {
        // The seed fixes both the kind and the details: seed 13 gives 13 % 8 = 5, "name twice".
        // Reordering Kinds or adding a random draw changes what existing seeds produce.
        var random = new Random(seed);
        var kind = Kinds[seed % Kinds.Length];
        switch (kind)
        {
            case "truncation":
                // The length runs from 0 to one byte short of the file, so something is always cut
                // off.
                return (kind, file[..random.Next(0, file.Length)]);
            case "byte flips":
            {
                var copy = (byte[])file.Clone();
                // The limit is drawn anew on each pass, so the loop writes between 1 and 8 bytes,
                // with short runs more likely. A write may hit the same place twice or leave the
                // byte as it was.
                for (var i = 0; i < 1 + random.Next(8); i++) copy[random.Next(copy.Length)] = (byte)random.Next(256);
                return (kind, copy);
            }
        }
        var doc = JsonNode.Parse(file)!.AsObject();
        var nodes = new List<(JsonNode Parent, object Slot, JsonNode? Node)>();
        Collect(doc, nodes);
        // The pick is even over the nested members and items, so records with many fields are hit
        // more often.
        var (parent, slot, node) = nodes[random.Next(nodes.Count)];
        switch (kind)
        {
            case "wrong type":
                // Strings become numbers; other nodes become a text, a flag, an array or null by
                // the draw. A saved 300 with draw 0 turns into "12".
                Set(parent, slot, (node?.GetValueKind(), random.Next(4)) switch
                {
                    (JsonValueKind.String, _) => JsonValue.Create(random.Next(-5, 1000)),
                    (_, 0) => JsonValue.Create("12"),
                    (_, 1) => JsonValue.Create(true),
                    (_, 2) => new JsonArray(1, 2),
                    _ => null,
                });
                break;
            case "huge number":
                var numbers = nodes.Where(n => n.Node?.GetValueKind() == JsonValueKind.Number).ToList();
                // Picks again among the numbers alone; if there are none, the first pick stays.
                if (numbers.Count > 0) (parent, slot, _) = numbers[random.Next(numbers.Count)];
                // The values cover a number beyond double, large finite doubles, one more than the
                // largest int and an integer too long for 64 bits.
                var huge = random.Next(5) switch
                {
                    0 => "1e400",
                    1 => "-1e308",
                    2 => "2147483648",
                    3 => "99999999999999999999999",
                    _ => "1.7976931348623157e308",
                };
                Set(parent, slot, JsonNode.Parse(huge));
                break;
            case "deep nesting":
                // Depth runs from 20 to 139, with arrays and objects in turn, closed in reverse
                // order. A depth of 3 gives [{"a":[]}].
                var depth = 20 + random.Next(120);
                var text = new StringBuilder();
                for (var i = 0; i < depth; i++) text.Append(i % 2 == 0 ? "[" : "{\"a\":");
                for (var i = depth - 1; i >= 0; i--) text.Append(i % 2 == 0 ? "]" : "}");
                return (kind, Splice(doc, parent, slot, text.ToString()));
            case "name twice":
                // Only object members have a name to repeat. A member "Gold": 300 becomes "Gold":
                // 0, "Gold": 1.
                var objects = nodes.Where(n => n.Parent is JsonObject && n.Slot is string).ToList();
                var (owner, name, _) = objects[random.Next(objects.Count)];
                return (kind, Splice(doc, owner, name, "0, \"" + (string)name + "\": 1"));
            case "dropped member":
                if (parent is JsonObject o) o.Remove((string)slot);
                else ((JsonArray)parent).RemoveAt((int)slot);
                break;
            case "type name":
                var types = nodes.Where(n => n.Slot is SaveFileStore.TypeMember).ToList();
                (parent, slot, _) = types[random.Next(types.Count)];
                // One choice is a real record type that may not suit the entry, the other is a
                // type that is no record at all.
                Set(parent, slot, JsonValue.Create(random.Next(2) == 0 ? "Savables.StageData" : "System.IO.FileInfo"));
                break;
        }
        return (kind, Encoding.UTF8.GetBytes(doc.ToJsonString()));
    }

    private static void Collect(JsonNode node, List<(JsonNode, object, JsonNode?)> into)
    {
        switch (node)
        {
            case JsonObject o:
                // The list is a flat walk with each parent ahead of its children. Null members are
                // listed but not entered, and the root has no entry, so it can't be picked for
                // replacement.
                foreach (var (k, v) in o.ToList())
                {
                    into.Add((o, k, v));
                    if (v != null) Collect(v, into);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    into.Add((a, i, a[i]));
                    if (a[i] != null) Collect(a[i]!, into);
                }
                break;
        }
    }

    private static void Set(JsonNode parent, object slot, JsonNode? value)
    {
        // The slot is a name for an object and an index for an array, as Collect stored them; the
        // casts rely on that.
        if (parent is JsonObject o) o[(string)slot] = value;
        else ((JsonArray)parent)[(int)slot] = value;
    }

    // Writes raw text in place of one member's value (what a node tree cannot hold: a name twice, nesting past its limit).
    private static byte[] Splice(JsonObject doc, JsonNode parent, object slot, string raw)
    {
        // The marker includes its quotes, so the raw text lands in the output unquoted. Replace
        // changes every match, so the marker must not occur in the save itself, and it must
        // consist of characters the serialiser writes unescaped.
        const string marker = "\"@@splice@@\"";
        Set(parent, slot, JsonValue.Create("@@splice@@"));
        return Encoding.UTF8.GetBytes(doc.ToJsonString().Replace(marker, raw, StringComparison.Ordinal));
    }
}

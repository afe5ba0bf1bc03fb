/*
 * Checks that what the records hold survives a save and a restart, and what happens on a first
 * launch, a new app version, a record of the wrong shape and a save with nothing to write. Records
 * are compared as JSON text made with the save file's own serializer options, so a difference in
 * any serialized member shows. FieldMutator below finds an object's saved fields by reflection and
 * builds a sample value for each, calling itself for nested objects.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class SaveRoundTripTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The runtime type is passed because serializing as the declared type Savable would leave out
    /// the members of the derived record.
    /// </summary>
    private static string Snapshot(Savable record) =>
        JsonSerializer.Serialize(record, record.GetType(), SaveFileStore.SerializerOptions);

    private static Dictionary<string, string> SnapshotAll() =>
        SaveLoadManager.Savables.ToDictionary(e => e.Key, e => Snapshot(e.Value));

    [Fact]
    public void The_twenty_four_records_load_in_their_fixed_order()
    {
        Assert.Equal(24, SaveLoadManager.LoadOrder.Length);
        Assert.All(SaveLoadManager.LoadOrder, name => Assert.NotNull(SaveLoadManager.FindRecordType(name)));
        // Both sides are compared as sequences, so the order counts as well as the names; each key
        // is the load name with "v2_" in front.
        Assert.Equal(SaveLoadManager.LoadOrder.Select(n => "v2_" + n), SaveLoadManager.Savables.Keys);
        Assert.Equal("v2_AdData", SaveLoadManager.GetPrefix<AdData>());
        Assert.Equal("v2_Meta.Offers.OffersData", SaveLoadManager.GetPrefix<Meta.Offers.OffersData>());
    }

    [Fact]
    public void A_first_launch_names_the_player_and_reports_a_version_change()
    {
        Assert.True(_w.Get<VersionData>().VersionMismatch);
        Assert.Equal("Tester", _w.Get<UserData>().GetUsername());
        Assert.Contains("Meta_OnNameChanged:Tester", _w.LoadEvents);
        Assert.Contains("Sound_OnSoundVolume:1", _w.LoadEvents);
        // Loading alone writes nothing, even though the first launch has already set a name; the
        // file appears only with the save. After the restart the stored version equals the running
        // one, so the mismatch is gone.
        Assert.False(File.Exists(Savable.MainPath));
        SaveLoadManager.SaveAllDirty();
        Assert.True(File.Exists(Savable.MainPath));
        _w.Restart();
        Assert.False(_w.Get<VersionData>().VersionMismatch);
    }

    [Fact]
    public void Every_record_changed_and_saved_comes_back_whole()
    {
        // Untouched instances serve as the baseline. Without the comparison below, a record that
        // nothing had changed would pass the round trip even if it were never stored.
        var fresh = SaveLoadManager.Savables.ToDictionary(e => e.Key, e => Snapshot((Savable)Activator.CreateInstance(e.Value.GetType())!));
        RecordFiller.FillEveryRecord(_w);
        var changed = SnapshotAll();
        foreach (var (key, json) in changed)
            Assert.True(json != fresh[key], key + " was not changed by the test");

        _w.Restart();
        var loaded = SnapshotAll();
        Assert.Equal(changed.Keys, loaded.Keys);
        foreach (var (key, json) in changed) Assert.Equal(json, loaded[key]);
        Assert.Equal("Zed \"the\" Bold", _w.Get<UserData>().GetUsername());
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void A_new_app_version_resets_only_the_continue_record()
    {
        _w.Get<ContinueData>().AddStartingRelic(Enum.GetValues<Gameplay.RelicId>().Last());
        _w.Give(BalanceType.Gem, 12);
        SaveLoadManager.SaveAllDirty();
        // The version must change before the restart, because the record compares it with the
        // stored one while loading.
        ProgressionServices.AppVersion = "2.0";
        _w.Restart();
        Assert.True(_w.Get<VersionData>().VersionMismatch);
        Assert.Empty(_w.Get<ContinueData>().GetStartingRelics());
        Assert.Equal(12, _w.Wallet.GetBalance(BalanceType.Gem));
    }

    [Fact]
    public void A_record_of_the_wrong_shape_starts_fresh_and_the_others_load()
    {
        _w.Give(BalanceType.Gold, 300);
        _w.Get<HeroData>().OnHeroBought("wizard", false);
        _w.Get<StageData>().IncreaseStage();
        SaveLoadManager.SaveAllDirty();

        var text = File.ReadAllText(Savable.MainPath);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        var heroKey = SaveLoadManager.GetPrefix<HeroData>();
        var entry = doc[heroKey]!.AsObject();
        // The entry holds its type and its value as two members; the value is found as the one
        // that is not the type. An array of numbers there still parses as JSON, so only this
        // record fails to load, not the file.
        var value = entry.First(p => p.Key != SaveFileStore.TypeMember).Key;
        entry[value] = new System.Text.Json.Nodes.JsonArray(1, 2, 3);
        File.WriteAllText(Savable.MainPath, doc.ToJsonString());

        // The restart is done by hand so the edited file is what gets loaded: empty the table and
        // the objective listeners, read the file into the cache, load the records from it, then
        // drop the cache.
        SaveLoadManager.Savables.Clear();
        Objective.ObjectiveEventTracker.Clear();
        Savable.ReadSaveFileIntoCache();
        SaveLoadManager.LoadSavables();
        Savable.DropCache();

        Assert.Equal(24, SaveLoadManager.Savables.Count);
        Assert.False(_w.Get<HeroData>().IsHeroBought("wizard"));
        // A fresh hero record owns the warrior but not the wizard, so the two checks together show
        // a usable new record, not an empty one.
        Assert.True(_w.Get<HeroData>().IsHeroBought("warrior"));
        Assert.Equal(300, _w.Wallet.GetBalance(BalanceType.Gold));
        Assert.Equal(1, _w.Get<StageData>().GetCurrentStage());
        Assert.Contains(_w.Errors, e => e.Contains(heroKey, StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_with_nothing_dirty_leaves_the_file_and_backup_alone()
    {
        SaveLoadManager.SaveAllDirty();
        // By this second call nothing is dirty. Whether a backup exists is recorded and compared,
        // not assumed, so the test only requires that the third call changes nothing.
        SaveLoadManager.SaveAllDirty();
        var stamp = File.GetLastWriteTimeUtc(Savable.MainPath);
        var backup = File.Exists(Savable.BakPath);
        SaveLoadManager.SaveAllDirty();
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Savable.MainPath));
        Assert.Equal(backup, File.Exists(Savable.BakPath));
    }
}

/// <summary>Gives every saved field of an object a value other than its default.</summary>
internal static class FieldMutator
{
    /// <summary>
    /// Fields are sampled one level deeper than the object that holds them. A null sample leaves
    /// the field at its default, so a type that Sample cannot build is skipped without an error.
    /// </summary>
    public static void Mutate(object target, int depth)
    {
        foreach (var field in SavedFields(target.GetType()))
        {
            var sample = Sample(field.FieldType, depth + 1);
            if (sample == null) continue;
            // Existing maps keep their entries (a load may have completed them) and gain one more.
            if (field.GetValue(target) is IDictionary existing && sample is IDictionary added)
                foreach (DictionaryEntry e in added) existing[e.Key] = e.Value;
            else
                field.SetValue(target, sample);
        }
    }

    private static IEnumerable<FieldInfo> SavedFields(Type type)
    {
        // Reflection does not return a base class's private fields from the derived type, so the
        // walk visits each level with DeclaredOnly, which also keeps a field from appearing twice.
        // It stops at Savable, whose own fields are not record data.
        for (var t = type; t != null && t != typeof(Savable) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields, ignored fields and the backing fields of auto-properties, whose
                // names contain '<', are left out; a private field counts only if JsonInclude
                // marks it.
                if (f.IsInitOnly || f.GetCustomAttribute<JsonIgnoreAttribute>() != null || f.Name.Contains('<')) continue;
                if (f.IsPublic || f.GetCustomAttribute<JsonIncludeAttribute>() != null) yield return f;
            }
        }
    }

    private static object? Sample(Type t, int depth)
    {
        // Ends the recursion for types that contain themselves. Starting from depth 0, a list
        // field is depth 1, its element 2, a list inside that element 3 and its element 4; that
        // last object's fields would be 5 and keep their defaults.
        if (depth > 4) return null;
        if (t == typeof(int)) return 7;
        if (t == typeof(long)) return 7L;
        if (t == typeof(double)) return 2.5;
        if (t == typeof(float)) return 1.5f;
        if (t == typeof(bool)) return true;
        // The quotes make the round trip cover JSON escaping too.
        if (t == typeof(string)) return "s \"q\"";
        if (t == typeof(DateTime)) return new DateTime(2026, 1, 2, 3, 4, 5);
        // Enum values come sorted, so the last one differs from zero whenever the enum has a
        // positive member.
        if (t.IsEnum) return Enum.GetValues(t).Cast<object>().Last();
        if (Nullable.GetUnderlyingType(t) is { } inner) return Sample(inner, depth);
        if (t.IsArray)
        {
            var array = Array.CreateInstance(t.GetElementType()!, 1);
            array.SetValue(Sample(t.GetElementType()!, depth + 1), 0);
            return array;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>) || def == typeof(HashSet<>))
            {
                var list = Activator.CreateInstance(t)!;
                t.GetMethod("Add")!.Invoke(list, [Sample(args[0], depth + 1)]);
                return list;
            }
            if (def == typeof(Dictionary<,>))
            {
                var map = (IDictionary)Activator.CreateInstance(t)!;
                // A dictionary key may not be null, so the key type has to be one that Sample can
                // build at this depth; a null value is stored as it is.
                map[Sample(args[0], depth + 1)!] = Sample(args[1], depth + 1);
                return map;
            }
            if (t.FullName!.StartsWith("System.ValueTuple", StringComparison.Ordinal)) return null;
        }
        // Structs and classes without a public parameterless constructor fall through to null,
        // which leaves the field alone.
        if (t.IsClass && t.GetConstructor(Type.EmptyTypes) != null)
        {
            var o = Activator.CreateInstance(t)!;
            Mutate(o, depth);
            return o;
        }
        return null;
    }
}

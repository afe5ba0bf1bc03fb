/*
 * Builds save files from different mixes of entries, stores them, and compares the resulting text
 * with the same document parsed and printed again. Further tests follow the CacheMatchesFile flag
 * through saves, outside edits and deletion, and check how a backup is made while storing. Record
 * is the sample type, registered under a fixed name before each test.
 */
using System.Text;
using System.Text.Json.Nodes;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Storage;

/// <summary>
/// The store writes each entry's text once and lays the file out from those texts: the file must read as the
/// same indented document whatever mix of read, saved and refused entries it holds, and the store must notice
/// a file changed on disk behind its back.
/// </summary>
public sealed class SaveFileStoreTextTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SaveFileStore _store = new("save_text.es3");

    public SaveFileStoreTextTests() => SaveFileStore.RegisterType<Record>("text test record");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Refers to itself through Children and allows null there, so that nesting, nulls and empty
    /// collections all pass through the writer.
    /// </summary>
    public sealed class Record
    {
        public string Name = "";
        public double Value;
        public List<int> Items = [];
        public Dictionary<string, Record?> Children = [];
    }

    /// <summary>
    /// The child's name holds quotes, a non-ASCII letter and angle brackets, where escaping could
    /// differ between writers. The default Record adds an empty list and an empty dictionary, whose
    /// layout is a case of its own.
    /// </summary>
    private static Record Sample(string name, double value) => new()
    {
        Name = name,
        Value = value,
        Items = [1, 2, 3],
        Children = { ["a"] = new Record { Name = "child \"quoted\" ü <b>", Value = -0.25 }, ["none"] = null, ["empty"] = new Record() },
    };

    // The layout the file always had: the whole document as one indented JSON text.
    private static string Layout(string text) => JsonNode.Parse(text)!.ToJsonString(SaveFileStore.SerializerOptions);

    private string FileText() => File.ReadAllText(_store.FilePath, Encoding.UTF8);

    /// <summary>
    /// These labels also steer the test: it picks its assertions with StartsWith and Contains on
    /// the words. "read, then one saved again", for example, runs both the "read" and the "saved"
    /// checks, so rewording a label can silently drop some.
    /// </summary>
    public static TheoryData<string> Mixes => new()
    {
        "nothing",
        "saved only",
        "read only",
        "read, then one saved again",
        "read with refused entries, then one saved",
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void The_file_is_the_same_indented_document_whatever_its_entries_came_from(string mix)
    {
        var path = _store.FilePath;
        var refused = new JsonObject { ["__type"] = "no such type", ["value"] = new JsonObject { ["x"] = 1 } };
        switch (mix)
        {
            case "saved only":
                _store.Save("one", Sample("one", 1.5));
                // NaN has no JSON number form, so this entry also covers how such a value is
                // written.
                _store.Save("two", Sample("twö", double.NaN));
                _store.Save("count", 7);
                break;
            case "read only":
            case "read, then one saved again":
            case "read with refused entries, then one saved":
                // Besides a plain int, the read entries include one with a member the store does
                // not know and one of a registered type whose value is null.
                var doc = new JsonObject
                {
                    ["one"] = new JsonObject { ["__type"] = "text test record", ["value"] = JsonNode.Parse("{\"Name\":\"x\",\"Value\":2,\"Items\":[],\"Children\":{}}"), ["extra"] = 5 },
                    ["count"] = new JsonObject { ["__type"] = "int", ["value"] = 3 },
                    ["nulled"] = new JsonObject { ["__type"] = "text test record", ["value"] = null },
                };
                if (mix.Contains("refused", StringComparison.Ordinal))
                {
                    doc["strange"] = refused.DeepClone();
                    // Neither an entry that is a bare number nor one that is null has a type name.
                    // Both are refused on load yet must be written back.
                    doc["bare"] = 12;
                    doc["gone"] = null;
                }
                // Written without indentation, so the indented layout checked later has to come
                // from the store and not from the input.
                File.WriteAllText(path, doc.ToJsonString());
                _store.LoadFileIntoCache();
                if (mix != "read only") _store.Save("one", Sample("again", 1e300));
                break;
        }
        _store.StoreCachedFile();

        var text = FileText();
        // If indentation, escaping or separators differ anywhere from the serializer's own, the
        // text no longer equals its reprint. This compares layout alone; the values are checked
        // below.
        Assert.Equal(Layout(text), text);
        var fresh = new SaveFileStore(path);
        fresh.LoadFileIntoCache();
        Assert.Equal(_store.Keys, fresh.Keys);
        if (mix == "nothing") Assert.Equal("{}", text);
        // Runs for three mixes, but in two of them "one" has been saved anew, so "read only" is
        // the case where the extra member was dropped from an entry that had been read.
        if (mix.StartsWith("read", StringComparison.Ordinal))
        {
            Assert.Equal(3, fresh.Load<int>("count"));
            // A read entry is written as its type and value only.
            Assert.Null(JsonNode.Parse(text)!["one"]!["extra"]);
            // A null value under a registered type loads as null and is not treated as an error.
            Assert.Null(fresh.Load<Record>("nulled"));
        }
        if (mix.Contains("saved", StringComparison.Ordinal) || mix.Contains("again", StringComparison.Ordinal))
        {
            var one = fresh.Load<Record>("one");
            Assert.Equal("child \"quoted\" ü <b>", one.Children["a"]!.Name);
            Assert.Null(one.Children["none"]);
        }
        if (mix.Contains("refused", StringComparison.Ordinal))
        {
            var written = JsonNode.Parse(text)!;
            Assert.True(JsonNode.DeepEquals(refused, written["strange"]));
            Assert.Equal(12, written["bare"]!.GetValue<int>());
            // The indexer gives null for an absent key too; the RefusedKeys check that follows
            // proves that "gone" is still in the file.
            Assert.Null(written["gone"]);
            Assert.Equal(["bare", "gone", "strange"], fresh.RefusedKeys.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void A_value_saved_into_the_cache_reads_back_from_the_cache()
    {
        _store.Save("one", Sample("one", 4));
        // No file has been stored at this point, so the value is rebuilt from what the cache
        // holds.
        var back = _store.Load<Record>("one");
        Assert.Equal(("one", 4.0, 3), (back.Name, back.Value, back.Items.Count));
    }

    [Fact]
    public void The_cache_knows_whether_it_still_holds_the_file_on_disk()
    {
        var path = _store.FilePath;
        _store.LoadFileIntoCache();
        Assert.True(_store.CacheMatchesFile); // no file, none read

        _store.Save("count", 1);
        _store.StoreCachedFile();
        Assert.True(_store.CacheMatchesFile);
        _store.Save("count", 2); // saved into the cache since: still the file it was stored to
        Assert.True(_store.CacheMatchesFile);

        // A trailing space leaves the JSON valid and its meaning unchanged, yet it must count as
        // an outside change. The reload then accepts the file and restores the match.
        File.AppendAllText(path, " ");
        Assert.False(_store.CacheMatchesFile);
        _store.LoadFileIntoCache();
        Assert.True(_store.CacheMatchesFile);

        File.Delete(path);
        Assert.False(_store.CacheMatchesFile);
        _store.StoreCachedFile();
        // The file is back on disk, but an emptied cache no longer stands for it, so the flag must
        // be false.
        _store.ClearCache();
        Assert.False(_store.CacheMatchesFile);
    }

    [Fact]
    public void Storing_with_a_backup_makes_the_replaced_file_the_backup()
    {
        var backup = Path.Combine(Path.GetDirectoryName(_store.FilePath)!, "save_text.bak");
        _store.Save("count", 1);
        _store.StoreCachedFile(backup);
        Assert.False(File.Exists(backup)); // nothing was replaced
        var first = FileText();

        _store.Save("count", 2);
        _store.StoreCachedFile(backup);
        // The backup is the first file's exact text, with count 1, while the store's own file has
        // moved on to 2.
        Assert.Equal(first, File.ReadAllText(backup));
        var fresh = new SaveFileStore(_store.FilePath);
        fresh.LoadFileIntoCache();
        Assert.Equal(2, fresh.Load<int>("count"));
        // Neither store may leave a temporary file beside the save.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_store.FilePath)!, "*.tmp"));
    }
}

/*
 * Covers the key-value save store, which keeps entries in a cache and moves them to and from a
 * JSON file when asked. An entry is stored as a "__type" name and a "value", and type names are
 * looked up in a static registry that the constructor fills before each test. The tests follow
 * values from Save through StoreCachedFile and LoadFileIntoCache to Load, and check what survives
 * when a type, a file or a copy is bad.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Engine.Tests.Storage;

public sealed class SaveFileStoreTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SaveFileStore _store = new("save_test.es3");

    public SaveFileStoreTests()
    {
        // The registry is static while this constructor runs once per test, so registering the
        // same type under the same name again has to be accepted. Without an explicit name, the
        // type's full name is used.
        SaveFileStore.RegisterType<Wallet>();
        SaveFileStore.RegisterType<Wallet.Premium>();
        SaveFileStore.RegisterType<List<Wallet>>("list of wallets");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Mixes the member kinds that must be stored: public fields, a property, a dictionary, and a
    /// private field opted in with JsonInclude.
    /// </summary>
    public class Wallet
    {
        public int Gold;
        public float Ratio { get; set; }
        public Dictionary<string, int> Counts = [];
        [JsonInclude] private int _secret;
        public int Secret { get => _secret; set => _secret = value; }

        public sealed class Premium : Wallet
        {
            public int Gems;
        }
    }

    /// <summary>
    /// Must stay out of the static registry, because other tests rely on the store refusing it.
    /// </summary>
    public sealed class Unregistered
    {
        public int X;
    }

    [Fact]
    public void Values_round_trip_through_the_cache_and_the_file()
    {
        _store.Save("v2_Wallet", new Wallet { Gold = 12, Ratio = 0.5f, Counts = { ["a"] = 1 }, Secret = 9 });
        _store.Save("v2_Premium", new Wallet.Premium { Gold = 1, Gems = 40 });
        _store.Save("count", 3);
        _store.Save("all", new List<Wallet> { new() { Gold = 5 } });
        _store.StoreCachedFile();

        // A second store on the same file starts with its own cache, so the values checked below
        // have been through the disk.
        var fresh = new SaveFileStore("save_test.es3");
        fresh.LoadFileIntoCache();

        var wallet = fresh.Load<Wallet>("v2_Wallet");
        Assert.Equal((12, 0.5f, 1, 9), (wallet.Gold, wallet.Ratio, wallet.Counts["a"], wallet.Secret));
        // Saved as Premium and read as Wallet, the object is still a Premium: the stored type name
        // picks the type to build, and the requested type needs only to be compatible.
        Assert.Equal(40, Assert.IsType<Wallet.Premium>(fresh.Load<Wallet>("v2_Premium")).Gems);
        Assert.Equal(3, fresh.Load<int>("count"));
        Assert.Equal(5, fresh.Load<List<Wallet>>("all")[0].Gold);
        Assert.True(fresh.KeyExists("count"));
        Assert.False(fresh.KeyExists("nope"));
        Assert.Equal(8, fresh.Load("nope", 8));
    }

    [Fact]
    public void Saving_takes_a_snapshot_of_the_value()
    {
        var wallet = new Wallet { Gold = 1 };
        _store.Save("w", wallet);
        // Changing the object after Save must not reach the cache, so Save has to capture the
        // contents and not keep the reference.
        wallet.Gold = 99;
        Assert.Equal(1, _store.Load<Wallet>("w").Gold);
    }

    [Fact]
    public void An_entry_with_an_unregistered_type_name_is_refused_and_nothing_else_is_lost()
    {
        // Written by hand in the store's own format, so that the file can hold a type name which
        // Save would not produce.
        var doc = new JsonObject
        {
            ["good"] = new JsonObject { ["__type"] = typeof(Wallet).FullName, ["value"] = new JsonObject { ["Gold"] = 7 } },
            ["evil"] = new JsonObject { ["__type"] = "System.Diagnostics.Process", ["value"] = new JsonObject { ["StartInfo"] = "x" } },
        };
        File.WriteAllText(_store.FilePath, doc.ToJsonString());

        _store.LoadFileIntoCache();

        Assert.Equal(7, _store.Load<Wallet>("good").Gold);
        // Asking for object rules out a type mismatch as the cause: the refusal comes from the
        // name missing in the registry. Loading the file did not throw, and "good" could still be
        // read.
        var e = Assert.Throws<SaveFileException>(() => _store.Load<object>("evil"));
        Assert.Contains("'evil'", e.Message);
        Assert.Contains("System.Diagnostics.Process", e.Message);
        Assert.Contains("not a registered save type", e.Message);
        Assert.Equal(["evil"], _store.RefusedKeys);
        Assert.Contains(_host.Errors, m => m.Contains("System.Diagnostics.Process"));

        // Storing again keeps the refused entry verbatim.
        _store.Save("good", new Wallet { Gold = 8 });
        _store.StoreCachedFile();
        // Parsed as plain JSON, because the store itself refuses to load the entry being checked.
        var stored = JsonNode.Parse(File.ReadAllText(_store.FilePath))!;
        Assert.Equal("System.Diagnostics.Process", (string)stored["evil"]!["__type"]!);
        Assert.Equal("x", (string)stored["evil"]!["value"]!["StartInfo"]!);
        Assert.Equal(8, (int)stored["good"]!["value"]!["Gold"]!);
    }

    [Fact]
    public void Writing_an_unregistered_type_or_reading_as_the_wrong_type_fails_clearly()
    {
        var e = Assert.Throws<SaveFileException>(() => _store.Save("u", new Unregistered()));
        Assert.Contains("not registered", e.Message);
        // A failed save leaves no entry behind under the key.
        Assert.False(_store.KeyExists("u"));

        _store.Save("w", new Wallet());
        // A plain Wallet is not a Premium, so the downcast is refused. The next line shows that a
        // missing key throws too when no default is passed.
        Assert.Throws<SaveFileException>(() => _store.Load<Wallet.Premium>("w"));
        Assert.Throws<SaveFileException>(() => _store.Load<Wallet>("missing"));
    }

    /// <summary>
    /// The cases are a file cut off midway, a key that appears twice at the top level, and a member
    /// repeated inside one entry.
    /// </summary>
    [Theory]
    [InlineData("{\"truncated\": {\"__type\": \"int\", ")]
    [InlineData("{\"a\": {\"__type\": \"int\", \"value\": 1}, \"a\": {\"__type\": \"int\", \"value\": 2}}")]
    [InlineData("{\"a\": {\"__type\": \"int\", \"value\": 1, \"value\": 2}}")]
    public void A_file_that_is_not_json_or_names_a_member_twice_is_refused_whole_and_the_cache_is_kept(string text)
    {
        _store.Save("kept", 1);
        File.WriteAllText(_store.FilePath, text);

        Assert.Throws<SaveFileException>(_store.LoadFileIntoCache);
        // The failed load must neither clear the cache nor touch the file, so both the earlier
        // value and the bad text are still there.
        Assert.Equal(1, _store.Load<int>("kept"));
        Assert.Equal(text, File.ReadAllText(_store.FilePath));
    }

    [Fact]
    public void Copying_a_file_goes_through_a_temporary_file_so_a_failed_copy_keeps_the_old_destination()
    {
        _store.Save("x", 3);
        _store.StoreCachedFile();
        File.WriteAllText(DataFolder.Combine("save_test.bak"), "older backup");
        // A directory occupying the temporary file's name makes the copy fail before it can
        // replace the destination.
        Directory.CreateDirectory(DataFolder.Combine("save_test.bak.tmp"));

        // Accepts the whole SystemException family, which covers both IOException and
        // UnauthorizedAccessException.
        Assert.ThrowsAny<SystemException>(() => SaveFileStore.CopyFile("save_test.es3", "save_test.bak"));
        Assert.Equal("older backup", File.ReadAllText(DataFolder.Combine("save_test.bak")));

        Directory.Delete(DataFolder.Combine("save_test.bak.tmp"));
        SaveFileStore.CopyFile("save_test.es3", "save_test.bak");
        Assert.Equal(File.ReadAllText(_store.FilePath), File.ReadAllText(DataFolder.Combine("save_test.bak")));
        Assert.False(File.Exists(DataFolder.Combine("save_test.bak.tmp")));
    }

    [Fact]
    public void A_missing_file_loads_as_an_empty_cache_and_copy_file_makes_a_backup()
    {
        _store.Save("x", 1);
        // Loading replaces the cache instead of merging into it: with no file on disk, the unsaved
        // "x" is gone.
        _store.LoadFileIntoCache();
        Assert.False(_store.KeyExists("x"));

        _store.Save("x", 2);
        _store.StoreCachedFile();
        SaveFileStore.CopyFile("save_test.es3", "save_test.bak");
        var backup = new SaveFileStore("save_test.bak");
        backup.LoadFileIntoCache();
        Assert.Equal(2, backup.Load<int>("x"));
    }

    [Fact]
    public void Saving_straight_to_the_file_leaves_the_cache_alone()
    {
        _store.Save("cached", 1);
        // Writes one entry to the file and bypasses the cache. The later load then finds "direct"
        // but not "cached", which had not been stored.
        _store.SaveToFile("direct", 2);
        Assert.False(_store.KeyExists("direct"));

        _store.LoadFileIntoCache();
        Assert.Equal(2, _store.Load<int>("direct"));
        Assert.False(_store.KeyExists("cached"));
    }

    [Fact]
    public void A_type_name_cannot_be_taken_by_a_second_type()
    {
        Assert.Throws<InvalidOperationException>(() => SaveFileStore.RegisterType<Unregistered>(typeof(Wallet).FullName));
        // The rejected registration must leave no trace, since the registry outlives this test.
        Assert.False(SaveFileStore.IsRegistered(typeof(Unregistered)));
    }
}

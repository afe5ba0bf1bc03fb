/*
 * Tests saving and loading of records that share one save file, from hooks and dirty marks to
 * backups and damaged files. A normal save reads the file into a static cached copy, writes
 * records into it, backs up the old file, stores the copy and checks the result; loading reads the
 * cache, builds each record by key and then runs its load hooks. SaveAll and LoadBoth wrap these
 * sequences, and SavedPair joins them to put a known state on disk. Because the cache is static,
 * it is dropped before and after each case.
 */
using System.Text.Json.Serialization;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Foundation;

public sealed class CoinRecord : Savable
{
    public int coins;
    public List<string> history = new();

    /// <summary>
    /// Kept out of the file, so the log of a loaded record holds only the hooks of that object and
    /// not those of the one that was saved.
    /// </summary>
    [JsonIgnore] public List<string> Hooks { get; } = new();

    [JsonIgnore] public bool FailWrite { get; set; }

    protected override void OnPreSave()
    {
        // Throws before the hook is logged, so a failed attempt leaves no "pre-save" entry. The
        // exception interrupts the save before the record is written.
        if (FailWrite)
            throw new IOException("disk full");
        Hooks.Add("pre-save");
    }

    protected override void OnSave() => Hooks.Add("save");

    /// <summary>
    /// Runs when the record was created new; OnNonFirstLoad runs when it came from the file.
    /// OnEveryLoad follows either one.
    /// </summary>
    protected override void OnFirstLoad() => Hooks.Add("first");

    protected override void OnNonFirstLoad() => Hooks.Add("later");

    protected override void OnEveryLoad()
    {
        base.OnEveryLoad();
        Hooks.Add("every");
    }
}

public sealed class FlagRecord : Savable
{
    public bool flag;
    public string name = "default";
}

public sealed class SavableTests : IDisposable
{
    /// <summary>
    /// Version prefix plus the full type name. Moving or renaming the class changes the name, and
    /// these keys must then change with it.
    /// </summary>
    private const string CoinKey = "v2_Gorsefall.Tests.Foundation.CoinRecord";
    private const string FlagKey = "v2_Gorsefall.Tests.Foundation.FlagRecord";

    private readonly TestHost _host = new();

    public SavableTests()
    {
        // Type names found in the file are matched against registered types only, so a record type
        // that is not registered could not be loaded. The constructor runs for every case, so the
        // call has to accept repeats.
        Savable.RegisterRecordType(typeof(CoinRecord));
        Savable.RegisterRecordType(typeof(FlagRecord));
        Savable.DropCache();
    }

    public void Dispose()
    {
        Savable.DropCache();
        _host.Dispose();
    }

    /// <summary>What the save orchestration does: write dirty records into the copy, back up, store, check.</summary>
    private static void SaveAll(params Savable[] records)
    {
        // The copy starts from the file so that records not passed in keep their stored entries
        // when the whole file is written again.
        Savable.ReadSaveFileIntoCache();
        foreach (var record in records)
            record.Save(cached: true);
        // Has to come before the store; afterwards it would copy the new file and the previous
        // state would be lost.
        Savable.BackupIfExists();
        Savable.StoreCachedFile();
        // A file below 64 bytes counts as a failed write, and the backup takes its place.
        if (!Savable.LooksValidFile(Savable.MainPath, 64))
            Savable.RestoreFromBackupIfCorrupt();
        Savable.DropCache();
    }

    private static (CoinRecord Coins, FlagRecord Flags) LoadBoth()
    {
        Savable.ReadSaveFileIntoCache();
        var coins = Savable.Load<CoinRecord>(CoinKey, forceNew: false);
        var flags = Savable.Load<FlagRecord>(FlagKey, forceNew: false);
        // Load only builds the record. The hooks run through this separate call, here after both
        // records exist.
        coins.CallLoadAction();
        flags.CallLoadAction();
        Savable.DropCache();
        return (coins, flags);
    }

    private static (CoinRecord, FlagRecord) SavedPair(int coins)
    {
        // Starts from what is stored, so repeated calls add to the history: after 1 and 2 it holds
        // "won 1" and "won 2". The returned records are the live objects, not reloaded ones.
        var (c, f) = LoadBoth();
        c.coins = coins;
        c.history.Add("won " + coins);
        f.flag = true;
        f.name = "saved " + coins;
        SaveAll(c, f);
        return (c, f);
    }

    [Fact]
    public void A_first_launch_has_no_save_and_every_record_starts_new()
    {
        Assert.False(Savable.HasSave());
        var (coins, _) = LoadBoth();
        Assert.Equal(0, coins.coins);
        Assert.Equal(new[] { "first", "every" }, coins.Hooks);
    }

    [Fact]
    public void Records_round_trip_through_the_file_with_the_later_load_hook()
    {
        SavedPair(42);
        Assert.True(Savable.HasSave());

        var (coins, flags) = LoadBoth();
        Assert.Equal(42, coins.coins);
        Assert.Equal(new[] { "won 42" }, coins.history);
        Assert.Equal("saved 42", flags.name);
        // A single pair of entries, because the reloaded record is a new object with its own empty
        // log.
        Assert.Equal(new[] { "later", "every" }, coins.Hooks);
        Assert.Equal(CoinKey, coins.Prefix);
    }

    [Fact]
    public void Force_new_ignores_the_stored_record()
    {
        SavedPair(42);
        Savable.ReadSaveFileIntoCache();
        var coins = Savable.Load<CoinRecord>(CoinKey, forceNew: true);
        coins.CallLoadAction();
        Assert.Equal(0, coins.coins);
        // The hooks also treat the record as new, although the file has an entry for it.
        Assert.Equal(new[] { "first", "every" }, coins.Hooks);
    }

    [Fact]
    public void Saving_clears_the_dirty_mark_and_runs_the_save_hooks()
    {
        var (coins, _) = LoadBoth();
        coins.SetDirty();
        Assert.True(coins.IsDirty);
        Savable.ReadSaveFileIntoCache();
        coins.Save(cached: true);
        Assert.False(coins.IsDirty);
        Assert.Equal(new[] { "first", "every", "pre-save", "save" }, coins.Hooks);
        // A cached save reaches only the copy in memory: the key is there, but no save file exists
        // until the copy is stored.
        Assert.True(Savable.Store.KeyExists(CoinKey));
        Assert.False(Savable.HasSave());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_write_keeps_the_dirty_mark_so_nothing_is_lost(bool cached)
    {
        var (coins, _) = LoadBoth();
        coins.coins = 5;
        coins.SetDirty();
        coins.FailWrite = true;

        Assert.Throws<IOException>(() => coins.Save(cached));
        // The mark may be cleared only after the write succeeds. If it were cleared first, a later
        // save of dirty records would pass over this one and its 5 coins would be lost.
        Assert.True(coins.IsDirty);

        coins.FailWrite = false;
        coins.Save(cached);
        Assert.False(coins.IsDirty);
    }

    [Fact]
    public void Saving_straight_to_the_file_writes_one_record_into_it()
    {
        SavedPair(1);
        var (coins, _) = LoadBoth();
        coins.coins = 99;
        // Bypasses the cached copy, so the file must be updated in place: the other record keeps
        // "saved 1".
        coins.Save(cached: false);

        var (again, flags) = LoadBoth();
        Assert.Equal(99, again.coins);
        Assert.Equal("saved 1", flags.name);
    }

    [Fact]
    public void The_backup_holds_the_file_as_it_was_before_the_latest_store()
    {
        SavedPair(1);
        // The first save found no main file, so there was nothing to back up. The second save
        // copies the first file before replacing it.
        Assert.False(File.Exists(Savable.BakPath));
        var firstFile = File.ReadAllText(Savable.MainPath);
        SavedPair(2);
        Assert.Equal(firstFile, File.ReadAllText(Savable.BakPath));
    }

    /// <summary>
    /// A size of -1 means no main file. The limit is exact: 63 bytes are replaced, 64 are kept.
    /// With neither file present, nothing is created.
    /// </summary>
    [Theory]
    [InlineData(63, true, true)]
    [InlineData(64, true, false)]
    [InlineData(0, true, true)]
    [InlineData(-1, true, true)]
    [InlineData(-1, false, false)]
    public void A_main_file_under_64_bytes_or_missing_is_replaced_by_the_backup(int mainBytes, bool backup, bool restored)
    {
        File.WriteAllText(Savable.BakPath, "backup contents");
        if (!backup)
            File.Delete(Savable.BakPath);
        // One ASCII character is one byte in UTF-8, so the string length is the file size. The
        // text is not JSON, which shows that this check looks at size alone.
        if (mainBytes >= 0)
            File.WriteAllText(Savable.MainPath, new string('x', mainBytes));

        Savable.RestoreFromBackupIfCorrupt();

        if (restored)
            Assert.Equal("backup contents", File.ReadAllText(Savable.MainPath));
        else if (mainBytes >= 0)
            Assert.Equal(mainBytes, new FileInfo(Savable.MainPath).Length);
        else
            Assert.False(File.Exists(Savable.MainPath));
    }

    [Fact]
    public void Backup_without_a_main_file_keeps_the_older_backup()
    {
        // With no main file to copy, the older backup is the only state left and must survive.
        File.WriteAllText(Savable.BakPath, "older");
        Savable.BackupIfExists();
        Assert.Equal("older", File.ReadAllText(Savable.BakPath));
    }

    [Fact]
    public void LooksValidFile_never_fails()
    {
        Assert.False(Savable.LooksValidFile(Path.Combine(_host.DataPath, "missing"), 1));
        // A null character is not allowed in a path. The answer must be false, not an exception,
        // since callers use it to decide on a restore.
        Assert.False(Savable.LooksValidFile("\0bad", 1));
        // A directory is not a save file, even with a minimum size of 0.
        Assert.False(Savable.LooksValidFile(_host.DataPath, 0));
    }

    [Fact]
    public void A_main_file_that_does_not_parse_is_kept_aside_and_the_backup_restored()
    {
        SavedPair(1);
        SavedPair(2);
        // Long enough to pass the size check, so the damage is found only by parsing. The main
        // file held 2 and the backup 1, which is why 1 comes back.
        File.WriteAllText(Savable.MainPath, "{ \"v2_Gorsefall.Tests.Foundation.CoinRecord\": { broken");

        var (coins, flags) = LoadBoth();

        Assert.Equal(1, coins.coins);
        Assert.Equal("saved 1", flags.name);
        var aside = Path.Combine(_host.DataPath, "gorsefall_save_v2.damaged.es3");
        Assert.StartsWith("{ \"v2_Gorsefall", File.ReadAllText(aside));

        // A second damage gets its own name; the first damaged copy is not overwritten.
        File.WriteAllText(Savable.MainPath, "garbage");
        // By now the restored backup had become the main file, so this is a new damage. The name
        // without a number is taken, and the copy goes to ".1".
        LoadBoth();
        Assert.StartsWith("{ \"v2_Gorsefall", File.ReadAllText(aside));
        Assert.Equal("garbage", File.ReadAllText(Path.Combine(_host.DataPath, "gorsefall_save_v2.damaged.1.es3")));
    }

    [Fact]
    public void A_damaged_main_file_without_a_backup_starts_fresh_and_is_kept()
    {
        File.WriteAllText(Savable.MainPath, "[1, 2");
        var (coins, _) = LoadBoth();
        Assert.Equal(0, coins.coins);
        // Starting fresh does not delete the unreadable file; it stays under the other name.
        Assert.True(File.Exists(Path.Combine(_host.DataPath, "gorsefall_save_v2.damaged.es3")));
    }

    [Fact]
    public void Type_names_in_the_file_select_only_registered_record_types()
    {
        SavedPair(3);
        var text = File.ReadAllText(Savable.MainPath)
            .Replace("\"Gorsefall.Tests.Foundation.FlagRecord\"", "\"System.IO.FileInfo\"");
        // Still valid JSON, so the file is read without complaint and the fault shows only when
        // that one record is loaded.
        File.WriteAllText(Savable.MainPath, text);

        Savable.ReadSaveFileIntoCache();
        var error = Assert.Throws<SaveFileException>(() => Savable.Load<FlagRecord>(FlagKey, forceNew: false));
        Assert.Contains("System.IO.FileInfo", error.Message);
        // The failure stays with the one entry; its neighbour loads from the same cached copy.
        Assert.Equal(3, Savable.Load<CoinRecord>(CoinKey, forceNew: false).coins);
    }

    [Fact]
    public void Random_bytes_and_truncations_never_crash_the_loader_nor_touch_the_loaded_records()
    {
        var (liveCoins, liveFlags) = SavedPair(7);
        var good = File.ReadAllBytes(Savable.MainPath);
        // A fixed seed makes the damage the same in each run, so a failing round can be repeated.
        var rng = new Random(20261227);

        for (var round = 0; round < 150; round++)
        {
            byte[] damaged;
            if (round % 3 == 0)
            {
                // Every third round cuts the file to between 0 bytes and one byte less than its
                // full length.
                damaged = good[..rng.Next(0, good.Length)];
            }
            else
            {
                damaged = (byte[])good.Clone();
                // The bound is drawn again at each check, so between one and eight writes happen,
                // with small counts more likely. Working on a clone keeps the good bytes intact
                // for the next round.
                for (var i = 0; i < 1 + rng.Next(8); i++)
                    damaged[rng.Next(damaged.Length)] = (byte)rng.Next(256);
            }
            File.WriteAllBytes(Savable.MainPath, damaged);
            // Renewed each round, so the loader has a sound file to fall back on whatever the
            // round before did.
            File.WriteAllBytes(Savable.BakPath, good);

            // Outside the try block: reading must cope with any damage by itself, and an exception
            // here fails the case.
            Savable.ReadSaveFileIntoCache();
            foreach (var load in new Func<Savable>[]
                     {
                         () => Savable.Load<CoinRecord>(CoinKey, false),
                         () => Savable.Load<FlagRecord>(FlagKey, false),
                     })
            {
                try
                {
                    load();
                }
                catch (SaveFileException e)
                {
                    // Damage that still parses may surface when a record is built, but only as a
                    // SaveFileException with a message. Another exception type is not caught and
                    // fails the case.
                    Assert.False(string.IsNullOrEmpty(e.Message));
                }
            }
            Savable.DropCache();

            // The records from before the damage are still in use; loading has to build new
            // objects and leave these as they were.
            Assert.Equal(7, liveCoins.coins);
            Assert.Equal(new[] { "won 7" }, liveCoins.history);
            Assert.Equal("saved 7", liveFlags.name);
        }
    }
}

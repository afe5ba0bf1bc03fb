/*
 * Times the formula parser, and a save of records through the store's whole cycle of cache, backup
 * and check. Setup points the data folder at a new temporary directory before it loads any record,
 * so the saves stay out of the usual folder. Cleanup lifts the override before deleting the
 * directory.
 */
using BenchmarkDotNet.Attributes;
using CustomUtility;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Bench;

/// <summary>The formula parser on a card value formula, and one save of 24 dirty records.</summary>
[MemoryDiagnoser]
public class FoundationBenchmarks
{
    // A card value after its level rule and the versus factor: ((value)*3^L)*pvp, with a parameter.
    private const string CardFormula = "(((2+[0])*3)*9)*0.5";

    /// <summary>
    /// Gives 4 for parameter 0, so the formula comes to (((2 + 4) * 3) * 9) * 0.5 = 81.
    /// </summary>
    private static readonly Func<int, int, double> Resolver = (index, _) => index == 0 ? 4 : 1;

    private string _folder = "";
    private BenchRecord[] _records = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gorsefall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataFolder.Override(_folder);
        Log.WriteToFile = false;
        Log.WriteToConsole = false;
        Savable.RegisterRecordType(typeof(BenchRecord));
        Savable.DropCache();
        _records = Enumerable.Range(0, 24)
            .Select(i =>
            {
                var record = Savable.Load<BenchRecord>("v2_Bench.Record" + i, forceNew: false);
                record.level = i;
                record.name = "record " + i;
                // Eight values per record, distinct across records: record 3 holds 30 to 37.
                for (var k = 0; k < 8; k++)
                    record.values.Add(i * 10 + k);
                return record;
            })
            .ToArray();
        SaveAllDirty();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolder.Override(null);
        // A directory that cannot be deleted is left behind rather than failing the run.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public double ParseCardFormula() => StringParser.ParseDouble(Resolver, CardFormula);

    [Benchmark]
    public void Save24Records()
    {
        foreach (var record in _records)
        {
            // Changes the content as well as the flag, so successive saves do not hold identical
            // data.
            record.gold++;
            record.SetDirty();
        }
        SaveAllDirty();
    }

    // The save orchestration's store: every dirty record into the copy, back up, store once, check.
    private void SaveAllDirty()
    {
        Savable.ReadSaveFileIntoCache();
        foreach (var record in _records)
        {
            if (record.IsDirty)
                record.Save(cached: true);
        }
        // Must come before the store: the backup then holds the previous save, which the check
        // below can fall back on.
        Savable.BackupIfExists();
        Savable.StoreCachedFile();
        if (!Savable.LooksValidFile(Savable.MainPath, Savable.MinimumValidBytes))
            Savable.RestoreFromBackupIfCorrupt();
        Savable.DropCache();
    }
}

public sealed class BenchRecord : Savable
{
    public int level;
    public long gold;
    public string name = "";
    public bool unlocked = true;
    public List<int> values = new();
}

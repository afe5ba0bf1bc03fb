/*
 * Times a chest purchase and a full save against a ProgressionWorld that Setup fills and Cleanup
 * disposes. Both benchmarks work on that same world, so what one iteration changes stays for the
 * next.
 */
using BenchmarkDotNet.Attributes;
using Gorsefall.Tests.Progression;
using Meta;
using Meta.Chests;
using Savables;

namespace Gorsefall.Bench;

/// <summary>Ten gold chests opened with keys, and one save of all 24 records with every record filled.</summary>
[MemoryDiagnoser]
public class EconomyBenchmarks
{
    private ProgressionWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Gorsefall.Engine.Storage.Log.WriteToFile = false;
        Gorsefall.Engine.Storage.Log.WriteToConsole = false;
        _world = new ProgressionWorld();
        RecordFiller.FillEveryRecord(_world);
        SaveLoadManager.SaveAllDirty();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public int OpenTenGoldChests()
    {
        // Granted in each iteration, so the opening can be paid for however often the benchmark
        // runs.
        _world.Give(BalanceType.GoldKey, 10);
        _world.Get<ShopData>().TryOpenChest(ChestType.Gold, ChestOpenType.Key, out var rewards);
        return rewards!.Count;
    }

    [Benchmark]
    public void SaveAllRecordsFilled()
    {
        // Setup and each iteration end in a save, so the records are marked dirty again first.
        foreach (var record in SaveLoadManager.Savables.Values) record.SetDirty();
        SaveLoadManager.SaveAllDirty();
    }
}

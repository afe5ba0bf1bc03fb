/*
 * Exercises the save manager both as a scene behaviour and through its static calls: waking it
 * loads the records, a pause saves the dirty ones, and a record that throws does not stop the
 * others. The world is created with nothing loaded, so each test loads what it needs itself. The
 * manager's instance and record table are static, so what a test puts there has to be taken out
 * again.
 */
using CustomUtility;
using Gorsefall.Engine.Scenes;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class SaveLoadManagerTests : IDisposable
{
    private readonly ProgressionWorld _w = new(load: false);
    private readonly List<Node> _nodes = new();

    /// <summary>
    /// Nodes are destroyed before the world they ran in, and the static instance is cleared so the
    /// next test does not find a destroyed manager.
    /// </summary>
    public void Dispose()
    {
        foreach (var node in _nodes) Node.Destroy(node);
        SaveLoadManager.Instance = null!;
        _w.Dispose();
    }

    private SaveLoadManager Wake()
    {
        var node = new Node("SaveLoad");
        _nodes.Add(node);
        return node.AddBehaviour<SaveLoadManager>();
    }

    [Fact]
    public void Waking_loads_every_record_and_a_pause_saves_the_dirty_ones()
    {
        var manager = Wake();
        Assert.True(manager.Initialized);
        Assert.Equal(24, SaveLoadManager.Savables.Count);
        _w.Give(BalanceType.Gem, 9);
        // False means the game resumes: the gem is dirty, yet no file may appear until the pause
        // with true.
        manager.OnApplicationPause(false);
        Assert.False(File.Exists(Savable.MainPath));
        manager.OnApplicationPause(true);
        Assert.True(File.Exists(Savable.MainPath));
        Assert.False(_w.Wallet.IsDirty);
        manager.OnApplicationQuit();
    }

    private sealed class FailingRecord : Savable
    {
        protected override void OnPreSave() => throw new IOException("disk says no");
    }

    [Fact]
    public void One_failing_record_is_logged_and_the_others_are_stored_after_a_fresh_backup()
    {
        SaveLoadManager.LoadSavables();
        SaveLoadManager.SaveAllDirty();
        var before = File.ReadAllText(Savable.MainPath);

        // Put into the table by hand and marked dirty, so the same save pass meets both this
        // record and the changed wallet.
        var failing = Savable.Load<FailingRecord>("v2_Failing", true);
        SaveLoadManager.Savables["v2_Failing"] = failing;
        failing.SetDirty();
        _w.Give(BalanceType.Gold, 77);
        SaveLoadManager.SaveAllDirty();

        Assert.Contains(_w.Errors, e => e.StartsWith("Save failed v2_Failing", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllText(Savable.BakPath));
        SaveLoadManager.Savables.Remove("v2_Failing");
        _w.Restart();
        Assert.Equal(77, _w.Wallet.GetBalance(BalanceType.Gold));
    }

    [Fact]
    public void Lookups_of_unloaded_records_are_null()
    {
        Assert.Null(SaveLoadManager.GetSavable<BalanceData>());
        SaveLoadManager.LoadSavable<BalanceData>(false);
        Assert.NotNull(SaveLoadManager.GetSavable<BalanceData>());
        SaveLoadManager.RemoveSavable<BalanceData>();
        Assert.Null(SaveLoadManager.GetSavable<BalanceData>());
    }
}

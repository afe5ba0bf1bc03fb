using System.Text.Json.Nodes;
using CustomUtility;
using Gorsefall.Engine.Storage;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

/// <summary>
/// A save writes the changed records into the save file the game holds in memory, without reading the file
/// again: the backup is still the file as it was before each save, and a file changed on disk since the last
/// read or save is read again first, so nothing it holds is lost.
/// </summary>
public sealed class SaveInMemoryTests : IDisposable
{
    private readonly ProgressionWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static string Main() => File.ReadAllText(Savable.MainPath);

    [Fact]
    public void Each_save_leaves_the_file_it_replaced_as_the_backup()
    {
        _w.Give(BalanceType.Gold, 10);
        SaveLoadManager.SaveAllDirty();
        for (var gold = 1; gold <= 3; gold++)
        {
            var before = Main();
            _w.Give(BalanceType.Gold, 1);
            SaveLoadManager.SaveAllDirty();
            Assert.Equal(before, File.ReadAllText(Savable.BakPath));
            Assert.NotEqual(before, Main());
        }
        ProgressionWorld.ReadSaveBack();
        Assert.Equal(13, _w.Wallet.GetBalance(BalanceType.Gold));
    }

    public static TheoryData<string> OutsideChanges => new() { "a key added", "the file deleted", "the file torn" };

    [Theory]
    [MemberData(nameof(OutsideChanges))]
    public void A_file_changed_on_disk_since_the_last_save_is_read_again_before_the_next(string change)
    {
        _w.Give(BalanceType.Gold, 10);
        _w.Get<HeroData>().GainHeroXp(7);
        SaveLoadManager.SaveAllDirty();
        switch (change)
        {
            case "a key added":
                var doc = JsonNode.Parse(Main())!.AsObject();
                doc["kept by another version"] = new JsonObject { [SaveFileStore.TypeMember] = "int", [SaveFileStore.ValueMember] = 5 };
                File.WriteAllText(Savable.MainPath, doc.ToJsonString());
                break;
            case "the file deleted":
                File.Delete(Savable.MainPath);
                break;
            case "the file torn":
                File.WriteAllText(Savable.MainPath, Main()[..100]);
                break;
        }

        _w.Give(BalanceType.Gold, 1);
        SaveLoadManager.SaveAllDirty();

        var saved = JsonNode.Parse(Main())!.AsObject();
        Assert.Equal(change == "a key added", saved.ContainsKey("kept by another version"));
        ProgressionWorld.ReadSaveBack();
        Assert.Equal(11, _w.Wallet.GetBalance(BalanceType.Gold));
        // A record that was not dirty is still whole: from the file read again, or written with every record
        // when that file could not be read.
        Assert.Equal(7, _w.Get<HeroData>().GetCurrentXp(null));
    }
}

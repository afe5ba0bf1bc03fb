/*
 * Exercises the path of a configuration document from a JSON file in the data folder, through the
 * folder source and the manager, into the live config objects and the preferences cache. The first
 * class drives the manager and the folder source separately: bad documents must be refused whole,
 * and delivery must raise one event or none. The second class runs the real start scene and then
 * initialises again from the cache. Registry, source and preferences are static, so set-up and
 * tear-down put them back around the cases.
 */
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Gorsefall.Scenes;
using RemoteSettings;
using RemoteSettings.Patrol;
using RemoteSettings.Shop;

namespace Gorsefall.Tests.Foundation;

/// <summary>Remote documents from the data folder's "remote-config" folder, and the documents refused whole.</summary>
public sealed class RemoteConfigFolderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is in place when the
    /// preferences are cleared.
    /// </summary>
    private readonly TestHost _host = new();

    public RemoteConfigFolderTests()
    {
        Preferences.DeleteAll();
        RemoteConfigManager.Initialize();
    }

    public void Dispose()
    {
        // Clearing comes before Initialize, which reads the cache; in the other order the old
        // documents would be loaded again. The host goes last because the steps before it still
        // use the storage.
        Preferences.DeleteAll();
        RemoteConfigManager.Initialize();
        _host.Dispose();
    }

    /// <summary>
    /// The file name without its extension is the document's key. Creating a folder that already
    /// exists does nothing, so repeated calls are fine.
    /// </summary>
    private static void Write(string key, string json)
    {
        Directory.CreateDirectory(FolderRemoteConfigSource.FolderPath);
        File.WriteAllText(Path.Combine(FolderRemoteConfigSource.FolderPath, key + ".json"), json);
    }

    /// <summary>
    /// Each row holds a key, a document and the fault expected in the log. List entries are added
    /// after the defaults, so the single null of the second row lands at index 14, behind 14
    /// default steps. The "NaN" row parses as a number and is caught only by the check for finite
    /// values.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "StageConfig", """{"AdditionalHpSteps": null}""", "AdditionalHpSteps is null" },
        { "StageConfig", """{"AdditionalHpSteps": [null]}""", "AdditionalHpSteps[14] is null" },
        { "StageConfig", """{"LinearDivisor": 0}""", "LinearDivisor is zero" },
        { "StageConfig", """{"FinalMultiplier": "NaN"}""", "FinalMultiplier is not a finite number" },
        { "PatrolConfig", """{"Rewards": null}""", "Rewards is null" },
        { "ChampionConfig", """{"SlotUnlockChampionCounts": null}""", "SlotUnlockChampionCounts is null" },
        { "ChampionConfig", """{"ChampionUpgradeCosts": {"Rarity1": []}}""", "ChampionUpgradeCosts[Rarity1] is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_the_rules_cannot_use_is_refused_whole_naming_document_and_field(string key, string json, string fault)
    {
        // Valid documents first, so the configs differ from their defaults and a refusal that fell
        // back to defaults would be noticed.
        RemoteConfigManager.LoadConfig("StageConfig", """{"FinalMultiplier": 3}""");
        RemoteConfigManager.LoadConfig("PatrolConfig", """{"Rewards": [{"balanceType": "Gem", "amount": 1}]}""");
        RemoteConfigManager.LoadConfig("ChampionConfig", """{"SlotUnlockChampionCounts": {"1": 3}}""");
        var before = (Stage: RemoteConfigManager.GetConfig<StageConfig>(), Patrol: RemoteConfigManager.GetConfig<PatrolConfig>(),
            Champion: RemoteConfigManager.GetConfig<ChampionConfig>());
        // Taken after the valid loads, so it is the last accepted text for this key, which a
        // refusal must not overwrite.
        var cached = Preferences.GetString(key);

        RemoteConfigManager.LoadConfig(key, json);

        // A refusal is logged and does not throw, so the log is the place to look for the key and
        // the fault.
        Assert.Contains(_host.Errors, e => e.Contains("Config " + key + " refused", StringComparison.Ordinal) && e.Contains(fault, StringComparison.Ordinal));
        // Loading a document replaces the config object, so the same reference proves that nothing
        // was swapped, not even for the two configs the document does not name.
        Assert.Same(before.Stage, RemoteConfigManager.GetConfig<StageConfig>());
        Assert.Same(before.Patrol, RemoteConfigManager.GetConfig<PatrolConfig>());
        Assert.Same(before.Champion, RemoteConfigManager.GetConfig<ChampionConfig>());
        Assert.Equal(cached, Preferences.GetString(key));
        Assert.True(float.IsFinite(new Savables.StageData().GetHpMultiplier()));
    }

    [Fact]
    public void A_refused_document_in_the_cache_leaves_the_defaults_and_the_others_load()
    {
        // Written straight to the preferences, because LoadConfig would refuse this document and
        // not cache it.
        Preferences.SetString("StageConfig", """{"LinearDivisor": 0}""");
        Preferences.SetString("PatrolConfig", """{"Rewards": [{"balanceType": "Gem", "amount": 1}]}""");
        RemoteConfigManager.Initialize();
        Assert.Equal(10, RemoteConfigManager.GetConfig<StageConfig>()!.LinearDivisor);
        // Four default rewards plus the one from the cached document.
        Assert.Equal(5, RemoteConfigManager.GetConfig<PatrolConfig>()!.Rewards.Count);
    }

    [Fact]
    public void The_folder_delivers_its_documents_registered_ones_in_registry_order()
    {
        Write("StageConfig", """{"FinalMultiplier": 5}""");
        // Written after StageConfig but expected before it, so the order does not come from the
        // order of writing.
        Write("AdConfig", "{}");
        Write("Zeta", "{}");
        File.WriteAllText(Path.Combine(FolderRemoteConfigSource.FolderPath, "notes.txt"), "ignored");
        var source = new FolderRemoteConfigSource();
        var raised = 0;
        source.RemoteConfigsUpdated += () => raised++;

        source.Deliver();

        // One event covers the whole folder, not one per document.
        Assert.Equal(1, raised);
        var documents = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(source.GetRemoteConfigsContentAsString())!;
        // The order matters to the manager, which ends an update at the first unregistered key:
        // Zeta has to come last so that it cannot hold back the documents before it.
        Assert.Equal(["AdConfig", "StageConfig", "Zeta"], documents.Keys);
        Assert.Equal("""{"FinalMultiplier": 5}""", documents["StageConfig"]);
    }

    [Fact]
    public void An_empty_or_missing_folder_delivers_nothing()
    {
        var source = new FolderRemoteConfigSource();
        var raised = 0;
        source.RemoteConfigsUpdated += () => raised++;
        // Delivered twice: first before this case creates the folder, then with the folder present
        // but empty. Neither may raise the event.
        source.Deliver();
        Directory.CreateDirectory(FolderRemoteConfigSource.FolderPath);
        source.Deliver();
        Assert.Equal(0, raised);
    }
}

/// <summary>The game's own start-up reads the folder, applies and caches its documents, and the next start keeps them.</summary>
public sealed class RemoteConfigStartupTests : IDisposable
{
    /// <summary>
    /// Created inside the case, so it can still be null when Dispose runs.
    /// </summary>
    private TestHost? _host;

    public void Dispose()
    {
        // The source is static and would otherwise outlive this host.
        RemoteConfigManager.Source = null;
        _host?.Dispose();
    }

    [Fact]
    public void A_document_in_the_folder_tunes_the_game_at_start_and_is_cached_for_the_next_start()
    {
        _host = new TestHost();
        var folder = Path.Combine(DataFolder.Path, FolderRemoteConfigSource.FolderName);
        Directory.CreateDirectory(folder);
        // Both files must exist before the start scene loads, since start-up is when the folder is
        // read.
        File.WriteAllText(Path.Combine(folder, "StageConfig.json"), """{"FinalMultiplier": 5}""");
        File.WriteAllText(Path.Combine(folder, "PatrolConfig.json"), """{"Rewards": null}""");
        Program.RegisterScenes();
        SceneManager.LoadScene(Program.StartScene);
        // The instance can be null during the first steps. The limit of 30 turns a chain that gets
        // stuck into a failed assertion, not an endless loop.
        for (var i = 0; i < 30 && !(ApplicationManager.Instance?.ChainFinished ?? false); i++) _host.Step();

        Assert.True(ApplicationManager.Instance!.ChainFinished);
        Assert.Equal(5, RemoteConfigManager.GetConfig<StageConfig>()!.FinalMultiplier);
        Assert.Equal("""{"FinalMultiplier": 5}""", Preferences.GetString("StageConfig"));
        // The refused document leaves the four default rewards and does not keep StageConfig from
        // being applied.
        Assert.Equal(4, RemoteConfigManager.GetConfig<PatrolConfig>()!.Rewards.Count);
        Assert.Contains(_host.Errors, e => e.Contains("Config PatrolConfig refused: Rewards is null", StringComparison.Ordinal));

        // The next start begins from the cache, before any document arrives.
        Directory.Delete(folder, recursive: true);
        RemoteConfigManager.Initialize();
        // The folder is gone and the registry rebuilt, so the 5 can only come from the
        // preferences.
        Assert.Equal(5, RemoteConfigManager.GetConfig<StageConfig>()!.FinalMultiplier);
    }
}

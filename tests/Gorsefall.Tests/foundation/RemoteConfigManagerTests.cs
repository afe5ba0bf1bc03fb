/*
 * Pins down how the config manager combines defaults, cached documents and remote updates, using
 * two small config classes and a fake source. Restart stands for a launch: it rebuilds the
 * registry and overlays the cache. Updates arrive either through LoadConfig for one document or
 * through the update handler, which reads the source's whole content. The cases show the
 * difference in failure: a bad cached document is skipped and the rest load, while a bad entry in
 * an update ends that update. Manager, source and preferences are static and are reset for each
 * case.
 */
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Foundation;

public sealed class RegistryAlphaConfig : RemoteConfig
{
    public int gold = 100;
    /// <summary>
    /// Has entries by default because loading adds to a list and does not replace it; an empty
    /// default would hide that.
    /// </summary>
    public List<string> offers = new() { "a", "b", "c" };
}

/// <summary>
/// Registered after the other class, so its value shows whether processing went on past a fault in
/// the first.
/// </summary>
public sealed class RegistryBetaConfig : RemoteConfig
{
    public float rate = 0.25f;
}

public sealed class RemoteConfigManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly FakeRemoteSource _source = new();

    public RemoteConfigManagerTests()
    {
        Preferences.DeleteAll();
        RemoteConfigManager.Source = _source;
        // Runs after the preferences are cleared, so each case starts from pure defaults.
        Restart();
    }

    public void Dispose()
    {
        // Detached so that later cases do not read from this fake.
        RemoteConfigManager.Source = null;
        Preferences.DeleteAll();
        _host.Dispose();
    }

    // A launch: the registry is rebuilt from defaults and overlaid by the cached documents.
    private static void Restart()
    {
        // The order is fixed. Initialize empties out earlier registrations, without which
        // AddConfig would throw for a duplicate, and the cache is read last because the two
        // classes must be registered before their documents can be laid over them.
        RemoteConfigManager.Initialize();
        RemoteConfigManager.AddConfig<RegistryAlphaConfig>();
        RemoteConfigManager.AddConfig<RegistryBetaConfig>();
        RemoteConfigManager.LoadAllFromCache();
    }

    /// <summary>
    /// Looks the config up on each use, because loading a document puts a new object in the
    /// registry and a stored reference would go stale.
    /// </summary>
    private static RegistryAlphaConfig Alpha => RemoteConfigManager.GetConfig<RegistryAlphaConfig>()!;

    private static RegistryBetaConfig Beta => RemoteConfigManager.GetConfig<RegistryBetaConfig>()!;

    [Fact]
    public void Without_cache_or_update_the_defaults_stand()
    {
        Assert.Equal(100, Alpha.gold);
        Assert.Equal(0.25f, Beta.rate);
    }

    [Fact]
    public void A_cached_document_is_laid_over_the_defaults_at_the_next_launch()
    {
        Preferences.SetString(nameof(RegistryAlphaConfig), """{"gold": 7, "offers": ["d", "e"]}""");
        Restart();
        Assert.Equal(7, Alpha.gold);
        // The two cached offers follow the three defaults, while the plain number is overwritten.
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, Alpha.offers);
    }

    [Fact]
    public void One_unreadable_cached_document_leaves_its_class_at_defaults_and_the_others_loaded()
    {
        // Valid JSON, but the text does not fit an int field, so the fault appears only when the
        // document is read into the class.
        Preferences.SetString(nameof(RegistryAlphaConfig), """{"gold": "lots"}""");
        Preferences.SetString(nameof(RegistryBetaConfig), """{"rate": 0.75}""");
        Restart();

        Assert.Equal(100, Alpha.gold);
        Assert.Equal(0.75f, Beta.rate);
        Assert.Contains(_host.Errors, e => e.Contains(nameof(RegistryAlphaConfig)));
        // The faulty entry stays until a remote document replaces it.
        Assert.Equal("""{"gold": "lots"}""", Preferences.GetString(nameof(RegistryAlphaConfig)));
    }

    [Fact]
    public void A_remote_document_is_applied_and_cached_exactly_as_received()
    {
        var held = Alpha;
        // The unusual spacing would be lost if the manager cached its own serialisation and not
        // the received text.
        const string json = """{ "gold" : 250 }""";
        RemoteConfigManager.LoadConfig(nameof(RegistryAlphaConfig), json);

        Assert.Equal(250, Alpha.gold);
        // The object fetched earlier keeps its old value: a load builds a new one and does not
        // change what callers already hold.
        Assert.Equal(100, held.gold);
        Assert.Equal(json, Preferences.GetString(nameof(RegistryAlphaConfig)));
    }

    [Fact]
    public void The_json_null_is_ignored_and_not_cached()
    {
        // Parses without error but yields no object, so there is nothing to apply, and caching it
        // would only carry it into the next launch.
        RemoteConfigManager.LoadConfig(nameof(RegistryAlphaConfig), "null");
        Assert.Equal(100, Alpha.gold);
        Assert.False(Preferences.HasKey(nameof(RegistryAlphaConfig)));
    }

    [Fact]
    public void An_unregistered_key_ends_the_update_after_applying_the_entries_before_it()
    {
        // The outer object maps each key to a document held as a string, hence the escaped quotes.
        // The unknown key sits in the middle to show both sides: the entry before it is applied
        // and cached, the one after it is neither.
        _source.Content = """{"RegistryAlphaConfig": "{\"gold\": 1}", "NoSuchConfig": "{}", "RegistryBetaConfig": "{\"rate\": 9}"}""";
        RemoteConfigManager.GameAnalyticsOnOnRemoteConfigsUpdatedEvent();

        Assert.Equal(1, Alpha.gold);
        Assert.Equal(0.25f, Beta.rate);
        Assert.True(Preferences.HasKey(nameof(RegistryAlphaConfig)));
        Assert.False(Preferences.HasKey(nameof(RegistryBetaConfig)));
        // LoadConfig throws this message when called directly; the update handler logs it.
        Assert.Contains("Config NoSuchConfig does not exist", _host.Errors);
    }

    [Fact]
    public void A_document_that_does_not_parse_keeps_that_class_and_its_cache()
    {
        RemoteConfigManager.LoadConfig(nameof(RegistryAlphaConfig), """{"gold": 5}""");
        // The first document is cut off after the colon. The intact second one is not applied
        // either, since the fault ends the update.
        _source.Content = """{"RegistryAlphaConfig": "{\"gold\": ", "RegistryBetaConfig": "{\"rate\": 9}"}""";
        RemoteConfigManager.GameAnalyticsOnOnRemoteConfigsUpdatedEvent();

        Assert.Equal(5, Alpha.gold);
        Assert.Equal("""{"gold": 5}""", Preferences.GetString(nameof(RegistryAlphaConfig)));
        Assert.Equal(0.25f, Beta.rate);
    }

    [Fact]
    public void A_later_update_replaces_the_earlier_one_for_the_keys_it_carries()
    {
        _source.Content = """{"RegistryAlphaConfig": "{\"gold\": 1}", "RegistryBetaConfig": "{\"rate\": 2}"}""";
        RemoteConfigManager.GameAnalyticsOnOnRemoteConfigsUpdatedEvent();
        _source.Content = """{"RegistryAlphaConfig": "{\"offers\": [\"z\"]}"}""";
        RemoteConfigManager.GameAnalyticsOnOnRemoteConfigsUpdatedEvent();

        // Each document is laid over fresh defaults, not over the previous update, so the earlier
        // gold of 1 is gone. The class missing from the second update keeps its 2.
        Assert.Equal(100, Alpha.gold);
        Assert.Equal(new[] { "a", "b", "c", "z" }, Alpha.offers);
        Assert.Equal(2f, Beta.rate);

        Restart();
        // The cache holds just the latest text, so a relaunch gives the same list, with "z" added
        // once.
        Assert.Equal(new[] { "a", "b", "c", "z" }, Alpha.offers);
        Assert.Equal(2f, Beta.rate);
    }

    [Fact]
    public void The_manager_listens_for_updates_only_while_enabled()
    {
        var manager = new Node("Config").AddBehaviour<RemoteConfigManager>();
        // The constructor had already registered this class and a second registration throws, so
        // adding the behaviour must have rebuilt the registry.
        RemoteConfigManager.AddConfig<RegistryAlphaConfig>();
        _source.Content = """{"RegistryAlphaConfig": "{\"gold\": 3}"}""";
        _source.Raise();
        Assert.Equal(3, Alpha.gold);

        manager.Enabled = false;
        _source.Content = """{"RegistryAlphaConfig": "{\"gold\": 4}"}""";
        // Content changes before the event is raised, because the event carries no data and a
        // listener has to fetch it. Once disabled, the manager is not listening and the 3 stays.
        _source.Raise();
        Assert.Equal(3, Alpha.gold);
        Node.Destroy(manager.Node);
    }

    [Fact]
    public void Lookups_and_registration_errors()
    {
        Assert.Null(RemoteConfigManager.GetConfig<UnregisteredConfig>());
        // Already registered by the constructor, so this is a duplicate.
        Assert.Throws<ArgumentException>(RemoteConfigManager.AddConfig<RegistryAlphaConfig>);
        Assert.Equal(typeof(RegistryBetaConfig), RemoteConfigManager.GetTypeFromTypeName(nameof(RegistryBetaConfig)));
        Assert.Equal("Type 'NoSuchType' not found.", Assert.ThrowsAny<Exception>(() => RemoteConfigManager.GetTypeFromTypeName("NoSuchType")).Message);
        Assert.Equal("Config Missing does not exist", Assert.ThrowsAny<Exception>(() => RemoteConfigManager.LoadConfig("Missing", "{}")).Message);
    }

    /// <summary>
    /// Left out of the registry on purpose, for the lookup that returns null.
    /// </summary>
    private sealed class UnregisteredConfig : RemoteConfig;

    private sealed class FakeRemoteSource : IRemoteConfigSource
    {
        public string Content { get; set; } = "{}";

        public event Action? RemoteConfigsUpdated;

        public string GetRemoteConfigsContentAsString() => Content;

        /// <summary>
        /// Does nothing while no one is subscribed.
        /// </summary>
        public void Raise() => RemoteConfigsUpdated?.Invoke();
    }
}

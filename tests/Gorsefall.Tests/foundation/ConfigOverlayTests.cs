/*
 * Pins how `ConfigJson.Read` lays a JSON document over the defaults that a config class sets for
 * itself. `SampleConfig` holds one member of each kind that matters, and the tests read small
 * documents into it and look at what changed and what stayed. Lists grow, arrays and tuples are
 * replaced, nested objects are merged, and map entries are set key by key. Documents that don't
 * fit the class must fail with a JSON error.
 */
namespace Gorsefall.Tests.Foundation;

public class ConfigOverlayTests
{
    public enum Mode { Calm, Wild }

    public sealed class Reward
    {
        public int amount = 1;
        public string kind = "Gold";
    }

    /// <summary>
    /// The defaults differ from the type's zero values, so a kept default can be told from a member
    /// that was reset: `count` would be 0, not 3.
    /// </summary>
    public sealed class SampleConfig : RemoteConfig
    {
        public int count = 3;
        public float rate = 0.5f;
        public string title = "default";
        public Mode mode = Mode.Calm;
        public bool enabled = true;
        public List<int> steps = new() { 1, 2, 3 };
        public Dictionary<string, Reward> rewards = new() { ["daily"] = new Reward { amount = 5, kind = "Gems" }, ["weekly"] = new Reward() };
        public SerializedDictionary<int, int> byLevel = new() { [1] = 10 };
        public int[] tiers = { 1, 2 };
        public Reward bonus = new() { amount = 7 };
        public (int Min, int Max) range = (1, 9);
        public DateTime start = new(2026, 1, 1);
        public List<Reward>? extra = new() { new Reward() };
    }

    /// <summary>
    /// The `!` holds because these documents are objects; the document "null" gives null and is
    /// tested with a direct call.
    /// </summary>
    private static SampleConfig Read(string json) => ConfigJson.Read<SampleConfig>(json)!;

    [Fact]
    public void An_empty_document_keeps_every_default()
    {
        var config = Read("{}");
        Assert.Equal(3, config.count);
        Assert.Equal(new[] { 1, 2, 3 }, config.steps);
        Assert.Equal(2, config.rewards.Count);
        Assert.Equal(7, config.bonus.amount);
    }

    [Fact]
    public void A_document_naming_one_member_changes_only_that_member()
    {
        var config = Read("""{"count": 8}""");
        Assert.Equal(8, config.count);
        Assert.Equal(0.5f, config.rate);
        Assert.Equal("default", config.title);
    }

    /// <summary>
    /// Each row holds a document, a function that reads one member from the result, and the
    /// expected value. Collections are joined into a string so that one comparison covers items and
    /// order. In the tuple row the second part becomes 0, not the default 9.
    /// </summary>
    public static TheoryData<string, Func<SampleConfig, object>, object> Members => new()
    {
        // Plain values, enumerations, flags and dates are replaced; letter case is ignored.
        { """{"rate": 1.25}""", c => c.rate, 1.25f },
        { """{"TITLE": "remote"}""", c => c.title, "remote" },
        { """{"mode": "Wild"}""", c => c.mode, Mode.Wild },
        { """{"mode": 1}""", c => c.mode, Mode.Wild },
        { """{"enabled": false}""", c => c.enabled, false },
        { """{"start": "2027-03-04T00:00:00"}""", c => c.start, new DateTime(2027, 3, 4) },
        { """{"count": "12"}""", c => c.count, 12 },
        // Lists get the document's items after the constructor's.
        { """{"steps": [7, 8]}""", c => string.Join(",", c.steps), "1,2,3,7,8" },
        // Arrays are replaced as a whole.
        { """{"tiers": [9]}""", c => string.Join(",", c.tiers), "9" },
        // Nested objects are overlaid in place: members the document leaves out keep their values.
        { """{"bonus": {"kind": "Keys"}}""", c => $"{c.bonus.amount} {c.bonus.kind}", "7 Keys" },
        // A tuple is a value: replaced, not overlaid.
        { """{"range": {"Item1": 4}}""", c => c.range, (4, 0) },
        // JSON null sets members that can hold it.
        { """{"title": null}""", c => c.title is null, true },
        { """{"extra": null}""", c => c.extra is null, true },
        { """{"bonus": null}""", c => c.bonus is null, true },
        // Unknown members are ignored.
        { """{"nothing": 5, "count": 4}""", c => c.count, 4 },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_member_kind_follows_the_overlay_rule(string json, Func<SampleConfig, object> read, object expected)
    {
        Assert.Equal(expected, read(Read(json)));
    }

    [Fact]
    public void Map_entries_are_set_by_key_each_made_fresh_from_the_document()
    {
        // "daily" exists and is replaced, "monthly" is new, and "weekly" is left out and must
        // survive. In `byLevel` the JSON names "1" and "2" have to become integer keys.
        var config = Read("""{"rewards": {"daily": {"amount": 9}, "monthly": {"kind": "Keys"}}, "byLevel": {"1": 11, "2": 20}}""");

        // The replaced value starts from its own defaults, not from the value it replaces.
        Assert.Equal(9, config.rewards["daily"].amount);
        Assert.Equal("Gold", config.rewards["daily"].kind);
        Assert.Equal(1, config.rewards["weekly"].amount);
        Assert.Equal("Keys", config.rewards["monthly"].kind);
        // A replaced key keeps its place and a new one goes to the end.
        Assert.Equal(new[] { "daily", "weekly", "monthly" }, config.rewards.Keys);
        Assert.Equal(new Dictionary<int, int> { [1] = 11, [2] = 20 }, config.byLevel);
    }

    [Fact]
    public void The_json_null_document_reads_as_nothing()
    {
        Assert.Null(ConfigJson.Read<SampleConfig>("null"));
    }

    /// <summary>
    /// In order: a document cut short, text that is no number (while "12" is accepted), an object
    /// where a list belongs, and an array where the config object belongs.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("""{"count": "many"}""")]
    [InlineData("""{"steps": {"a": 1}}""")]
    [InlineData("[]")]
    public void A_document_that_does_not_fit_the_class_fails(string json)
    {
        // `ThrowsAny` also accepts subclasses, which the JSON library uses for syntax errors such
        // as the lone brace.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => ConfigJson.Read<SampleConfig>(json));
    }
}

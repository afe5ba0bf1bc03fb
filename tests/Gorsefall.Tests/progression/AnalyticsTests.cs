/*
 * Checks what the analytics code reports by sending events into a sink that stores them as JSON
 * lines, then reading them back. The constructor installs the sink in the data folder of a
 * ProgressionWorld, which also supplies saved records, a movable clock and a simulated restart.
 * Tests raise events through EventManager or the records, and Lines picks out the entries of one
 * service and event. Several tests compare exact text or field order, so renaming or reordering
 * event fields breaks them.
 */
using System.Text.Json;
using Analytics;
using Meta;
using Savables;

namespace Gorsefall.Tests.Progression;

public sealed class AnalyticsTests : IDisposable
{
    private readonly ProgressionWorld _w = new();
    private readonly JsonLinesAnalyticsSink _sink;

    public AnalyticsTests()
    {
        // The world is a field initializer and therefore exists before this line asks for its data
        // folder.
        _sink = AnalyticsServices.UseJsonLines(_w.DataDir);
        _sink.Init(() => { });
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the whole log again on each call, so it sees what was written up to then. Both names
    /// are needed because different services use the same event name, as "purchase" does under
    /// "social" and "events".
    /// </summary>
    private List<JsonElement> Lines(string service, string name) =>
        _sink.ReadAll().Select(d => d.RootElement)
            .Where(e => e.GetProperty("service").GetString() == service && e.GetProperty("event").GetString() == name).ToList();

    /// <summary>
    /// Gives the final boss a name with quotes in it, to break any payload built without escaping.
    /// Rewards still come from the standard settings, so the stage record has real data to work
    /// with.
    /// </summary>
    private sealed class Bosses : IStageSettingsSource
    {
        private readonly StandardStageSettings _standard = new();
        public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) => _standard.GetProgressRewards(stage);
        public IEnumerable<Tutorial.GameTutorialType> GetTutorials(int stage) => [];
        public string GetFinalBossName(int stage) => "Gor \"the\" Vast";
    }

    [Fact]
    public void Level_start_reports_the_stage_values_as_valid_json_even_with_quotes_in_names()
    {
        // Set before the stage record is fetched and used, so the level name is built from this
        // boss.
        ProgressionServices.StageSettings = new Bosses();
        var stages = _w.Get<StageData>();
        // The player starts on stage 1, so four increases lead to stage 5, which the payload
        // carries as the text "5".
        for (var i = 0; i < 4; i++) stages.IncreaseStage();
        stages.OnLevelStart();
        var json = Lines("product", "level_start").Single().GetProperty("json").GetString()!;
        // The payload is a string inside the log line, so it needs a second parse; this fails if
        // the quotes in the name were not escaped.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(["level_number", "level_name", "level_count", "level_random", "level_type", "game_mode"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("5", root.GetProperty("level_number").GetString());
        Assert.Equal("5_Gor \"the\" Vast", root.GetProperty("level_name").GetString());
        Assert.Equal("1", root.GetProperty("level_count").GetString());
        Assert.Equal("normal", root.GetProperty("level_type").GetString());
        Assert.Single(Lines("product", "flush"));
    }

    [Fact]
    public void Level_texts_read_as_laid_out_with_a_space_around_each_colon_and_unescaped_letters()
    {
        ProgressionServices.StageSettings = new NamedBoss("Gör");
        _w.Get<StageData>().OnLevelStart();
        var start = Lines("product", "level_start").Single().GetProperty("json").GetString()!;
        // Kept apart from the braces because the finish event repeats these six members and then
        // adds four of its own.
        const string members = "\"level_number\" : \"1\",\"level_name\" : \"1_Gör\",\"level_count\" : \"1\","
                               + "\"level_random\" : \"0\",\"level_type\" : \"normal\",\"game_mode\" : \"default\"";
        Assert.Equal("{" + members + "}", start);

        EventManager.OnLevelEnd(EventManager.EndCondition.win, 100, 0);
        // The fake clock has not moved since the level started, so the time is "0".
        Assert.Equal("{" + members + ",\"result\" : \"win\",\"time\" : \"0\",\"progress\" : \"100\",\"continue\" : \"0\"}",
            Lines("product", "level_finish").Single().GetProperty("json").GetString());

        EventManager.OnIap("gem_pack_1", "EUR", "1,99 €", "consumable");
        Assert.Equal("{\"inapp_id\" : \"gem_pack_1\",\"currency\" : \"EUR\",\"price\" : \"1,99 €\",\"inapp_type\" : \"consumable\"}",
            Lines("product", "payment_succeed").Single().GetProperty("json").GetString());
        // Events turned into text by ToJson have no spaces around the colon, unlike the level and
        // purchase payloads above.
        Assert.Equal("{\"step_name\":\"Gör\"}", new NamedEvent("Gör").ToJson());
    }

    [Theory]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("line\nbreak\u0001", "\"line\\nbreak\\u0001\"")]
    [InlineData("emoji \U0001F512 ü", "\"emoji \U0001F512 ü\"")]
    public void Payload_values_are_escaped_only_as_json_requires(string value, string expected)
    {
        Assert.Equal(expected, PayloadText.Quote(value));
        // Parses the expected text back to the input, which proves that the table itself holds
        // valid JSON.
        Assert.Equal(value, JsonDocument.Parse(expected).RootElement.GetString());
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_its_escape() =>
        Assert.Equal("\"lone \\ud800 half\"", PayloadText.Quote("lone " + (char)0xD800 + " half"));

    private sealed class NamedBoss(string name) : IStageSettingsSource
    {
        private readonly StandardStageSettings _standard = new();
        public IReadOnlyDictionary<int, List<Reward>> GetProgressRewards(int stage) => _standard.GetProgressRewards(stage);
        public IEnumerable<Tutorial.GameTutorialType> GetTutorials(int stage) => [];
        public string GetFinalBossName(int stage) => name;
    }

    private sealed class NamedEvent(string name) : AppMetricaEvent("named")
    {
        /// <summary>
        /// The field's name becomes the JSON key, so its spelling is part of the expected text.
        /// </summary>
        public string step_name = name;
    }

    [Theory]
    [InlineData(EventManager.EndCondition.lose, 38, 1)]
    [InlineData(EventManager.EndCondition.quit, 12, 0)]
    public void Level_end_adds_result_time_progress_and_continue(EventManager.EndCondition end, int progress, int revive)
    {
        _w.Get<StageData>().OnLevelStart();
        // 75.6 seconds are reported as "75": the fraction is cut off, not rounded up to 76. The
        // time counts from OnLevelStart, which must come first.
        _w.Clock.Advance(TimeSpan.FromSeconds(75.6));
        EventManager.OnLevelEnd(end, progress, revive);
        var root = JsonDocument.Parse(Lines("product", "level_finish").Single().GetProperty("json").GetString()!).RootElement;
        // The enum member's own name is what gets sent, so renaming a member would change the
        // reported value.
        Assert.Equal(end.ToString(), root.GetProperty("result").GetString());
        Assert.Equal("75", root.GetProperty("time").GetString());
        Assert.Equal(progress.ToString(), root.GetProperty("progress").GetString());
        Assert.Equal(revive.ToString(), root.GetProperty("continue").GetString());
    }

    [Fact]
    public void A_purchase_escapes_prices_and_reports_attribution_in_order()
    {
        EventManager.OnIap("gem_pack_1", "EUR", "1,99 \"€\"", "consumable");
        var json = Lines("product", "payment_succeed").Single().GetProperty("json").GetString()!;
        var root = JsonDocument.Parse(json).RootElement;
        Assert.Equal("1,99 \"€\"", root.GetProperty("price").GetString());
        Assert.Equal(["inapp_id", "currency", "price", "inapp_type"], root.EnumerateObject().Select(p => p.Name));
        // One purchase is reported to two services. Here params is a nested JSON object that can
        // be read directly, while the product payload is text to be parsed.
        var af = Lines("attribution", "af_purchase").Single().GetProperty("params");
        Assert.Equal(["af_revenue", "af_currency", "af_content_id", "af_quantity", "af_content_type"], af.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_new_player_watching_an_ad_reports_new_player_values()
    {
        var e = new OnAdWatchedEvent("rewarded", "revive", "watched");
        // No level has been started in this world, so the level fields fall back to 0 and
        // "new_player". Sent with false, the event writes no flush line, as the last check shows.
        EventManager.SendEvent(e, false);
        var root = JsonDocument.Parse(Lines("product", "video_ads_watch").Single().GetProperty("json").GetString()!).RootElement;
        // The level number is a JSON number in this event, whereas level_start writes it as text.
        Assert.Equal(0, root.GetProperty("level_number").GetInt32());
        Assert.Equal("new_player", root.GetProperty("level_name").GetString());
        Assert.Equal("new_player", root.GetProperty("level_type").GetString());
        Assert.Equal(["ad_type", "placement", "result", "connection", "level_number", "level_name", "level_count", "level_random", "level_type"],
            root.EnumerateObject().Select(p => p.Name));
        Assert.Empty(Lines("product", "flush"));
    }

    [Fact]
    public void A_requested_ad_event_serialises_its_fields_in_order()
    {
        Assert.Equal("{\"ad_type\":\"rewarded\",\"placement\":\"revive\",\"result\":\"success\",\"connection\":1}",
            new AdWatchRequestedEvent("rewarded", "revive", true).ToJson());
        // The step number is padded to two digits, so 7 becomes "step_07".
        Assert.Equal("{\"step_name\":\"step_07\"}", new OnTutorialEvent(7).ToJson());
    }

    [Fact]
    public void The_fifteenth_impression_sends_one_purchase_and_a_restart_keeps_the_count()
    {
        var fb = _w.Get<FacebookEventManager>();
        for (var i = 0; i < 7; i++) EventManager.OnAdImpression(new AdImpression("unit", "REWARDED", "p", "net", 0.01));
        _w.Restart();
        // Fetched again because the restart loads the records anew; the old reference would not
        // show what was saved.
        fb = _w.Get<FacebookEventManager>();
        Assert.Equal(7, fb.PurchaseEvents.Count);
        // A banner does not count towards the fifteen, however high its revenue.
        fb.SendAdEvent(new AdImpression("unit", "BANNER", "p", "net", 5));
        Assert.Equal(7, fb.PurchaseEvents.Count);
        for (var i = 0; i < 7; i++) fb.SendAdEvent(new AdImpression("unit", "INTER", "p", "net", 0.0001));
        // The fifteenth counted impression: 7 rewarded + 7 interstitial + this one. It sends the
        // purchase and empties the list, and its negative revenue still enters the sum: 0.07 +
        // 0.0007 - 0.5 = -0.4293.
        fb.SendAdEvent(new AdImpression("unit", "INTER", "p", "net", -0.5));
        Assert.Empty(fb.PurchaseEvents);
        var purchase = Lines("social", "purchase").Single();
        Assert.Equal(15, purchase.GetProperty("params").GetProperty("fb_num_items").GetInt64());
        Assert.Equal((float)(7 * 0.01 + 7 * 0.0001 - 0.5), purchase.GetProperty("amount").GetSingle(), 5);
        // Impressions worth 0.0001 must not show up with that value, since no reported figure may
        // lie below 0.01.
        Assert.All(Lines("social", "ad_revenue_max"), l => Assert.True(l.GetProperty("value_to_sum").GetSingle() >= 0.01f));
    }

    [Fact]
    public void Negative_revenue_skips_only_the_purchase_report()
    {
        // A revenue of -1 still produces the attribution and impression entries, but neither the
        // purchase nor the social revenue entry.
        EventManager.OnAdImpression(new AdImpression("unit", "BANNER", "p", "net", -1));
        Assert.Single(Lines("attribution", "ad_revenue"));
        Assert.Single(Lines("events", "ad_impression"));
        Assert.Empty(Lines("events", "purchase"));
        Assert.Empty(Lines("social", "ad_revenue_max"));
    }

    /// <summary>
    /// A plain object is no supported parameter kind, and the call itself throws instead of sending
    /// the value as text.
    /// </summary>
    [Fact]
    public void Typed_parameters_refuse_other_kinds() =>
        Assert.Throws<InvalidCastException>(() => EventManager.SendFirebaseEvent("x", new() { ["bad"] = new object() }));
}

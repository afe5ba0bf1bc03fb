/*
 * Drives `AdManager` against a `LocalAdNetwork` whose outcome is either scripted or decided by a
 * simulated player window. Time moves when `_host` steps, so a show is requested first and its
 * callbacks, analytics events and pause changes are looked at after some steps. The constructor
 * installs the network, the analytics sink and the static hooks, then starts the ad service;
 * `Manager` adds the manager and lets it load. The hooks are static, so `Dispose` replaces them to
 * stop later code from reaching this test's fields.
 */
using System.Text.Json;
using Analytics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Services.Ads;
using Gorsefall.Engine.Time;
using Gorsefall.Tests.Progression;
using Savables;

namespace Gorsefall.Tests.Foundation.Ads;

/// <summary>The ad manager on the local network's scripted outcomes and its window player, on the stepped clock.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ProgressionWorld _w = new();
    private readonly JsonLinesAnalyticsSink _sink;
    private readonly LocalAdNetwork _net;
    /// <summary>
    /// Records the pause calls in order: true when an ad takes over, false when the game resumes.
    /// </summary>
    private readonly List<bool> _pauses = [];
    /// <summary>
    /// The hook set in the constructor reads this field on each call, so a test can move to another
    /// encounter after the manager exists.
    /// </summary>
    private int? _encounter = 0;

    public AdManagerTests()
    {
        _sink = AnalyticsServices.UseJsonLines(_w.DataDir);
        _net = PlatformServices.CreateAds();
        _net.Scripted = ScriptedAdOutcome.Watched;
        PlatformServices.Ads = _net;
        AdManager.PauseGame = _pauses.Add;
        AdBattle.EncounterIndex = () => _encounter;
        _net.Initialize(PlatformSettings.InterstitialAdUnitId, PlatformSettings.RewardedAdUnitId);
        // Gives the ad service frames in which to finish starting before a test adds its manager.
        _host.Step(2);
    }

    public void Dispose()
    {
        AdManager.PauseGame = _ => { };
        AdBattle.EncounterIndex = () => null;
        // Resets the singletons while the world and the host still exist, before either is
        // disposed.
        SingletonRegistry.ResetAll();
        _w.Dispose();
        _host.Dispose();
    }

    private AdManager Manager()
    {
        var manager = new Node("Ads").AddBehaviour<AdManager>();
        // The manager needs frames to start and request its first ads, so tests get it with those
        // loads already requested.
        _host.Step(2);
        return manager;
    }

    /// <summary>
    /// Each record holds its payload as a JSON string inside JSON, so it is parsed twice: once to
    /// match the event name and once to reach fields such as "result".
    /// </summary>
    private List<JsonElement> Events(string name) =>
        _sink.ReadAll().Select(d => d.RootElement).Where(e => e.GetProperty("event").GetString() == name)
            .Select(e => JsonDocument.Parse(e.GetProperty("json").GetString()!).RootElement).ToList();

    /// <summary>
    /// A unit that was never requested counts as 0.
    /// </summary>
    private int Loads(string unit) => _net.LoadRequests.GetValueOrDefault(unit);

    /// <summary>
    /// The wait is 2 to the power of the failures, with the power capped at 6: 3 failures give 8
    /// seconds, while 6, 7 and 40 give 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 8)]
    [InlineData(6, 64)]
    [InlineData(7, 64)]
    [InlineData(40, 64)]
    public void The_load_back_off_doubles_up_to_64_seconds(int failures, double seconds) =>
        Assert.Equal(seconds, AdManager.RetryDelaySeconds(failures));

    [Fact]
    public void Failed_loads_wait_2_4_8_16_32_64_64_seconds_and_a_load_resets_the_wait()
    {
        _net.Scripted = ScriptedAdOutcome.NotAvailable;
        Manager();
        var loadTimes = new List<double>();
        var seen = Loads(AdManager.RewardedAdUnitId);
        // The first load happened while the manager started, so the loop below sees retries alone.
        Assert.Equal(1, seen);
        var started = GameTime.UnscaledTimeAsDouble;
        // Seven waits add up to 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 seconds; the limit of 400 ends
        // the loop if the retries stop coming.
        while (loadTimes.Count < 7 && GameTime.UnscaledTimeAsDouble - started < 400)
        {
            _host.Step();
            if (Loads(AdManager.RewardedAdUnitId) == seen) continue;
            seen = Loads(AdManager.RewardedAdUnitId);
            loadTimes.Add(GameTime.UnscaledTimeAsDouble);
        }
        var gaps = loadTimes.Zip(loadTimes.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        // The gaps start at 4 because the first recorded load already comes after the 2-second
        // wait, and seven load times leave six gaps.
        Assert.Equal([4, 8, 16, 32, 64, 64], gaps);
        Assert.Equal(7, AdManager.Instance.RewardedRetryAttempt);

        _net.Scripted = ScriptedAdOutcome.Watched;
        // One second more than the longest wait, so the next retry is sure to come; it now
        // succeeds and clears the counter.
        _host.StepSeconds(65);
        Assert.Equal(0, AdManager.Instance.RewardedRetryAttempt);
        Assert.True(AdManager.Instance.IsRewardedAvailable());
    }

    /// <summary>
    /// The columns are the scripted outcome, the callback expected, whether the attempt is given
    /// back, and the watch result. Null means that no watch event is sent, as an ad that failed to
    /// display was never watched.
    /// </summary>
    public static TheoryData<ScriptedAdOutcome, string, bool, string?> Outcomes => new()
    {
        { ScriptedAdOutcome.Watched, "success", false, "watched" },
        { ScriptedAdOutcome.Cancelled, "failed", false, "cancelled" },
        { ScriptedAdOutcome.FailsToDisplay, "failed", true, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_rewarded_ad_reports_its_end_to_one_callback_and_a_display_failure_gives_the_attempt_back(
        ScriptedAdOutcome outcome, string callback, bool attemptBack, string? watchResult)
    {
        var manager = Manager();
        _net.Scripted = outcome;
        var calls = new List<string>();
        Assert.True(manager.TryShowRewarded("speed", () => calls.Add("success"), () => calls.Add("failed")));
        // Success here means that the show was accepted; the callbacks wait for later frames.
        Assert.Empty(calls);
        _host.Step(3);

        Assert.Equal([callback], calls);
        Assert.Equal(attemptBack, manager.Data!.IsRewardedReady("speed"));
        // The game is paused and resumed exactly once, even if the ad fails to display.
        Assert.Equal([true, false], _pauses);
        var started = Events("video_ads_started").Single();
        Assert.Equal(outcome == ScriptedAdOutcome.FailsToDisplay ? "cancelled" : "start", started.GetProperty("result").GetString());
        Assert.Equal(watchResult is null ? [] : [watchResult], Events("video_ads_watch").Select(e => e.GetProperty("result").GetString()));
        // Every end of a show, failed or not, loads the next ad.
        Assert.Equal(2, Loads(AdManager.RewardedAdUnitId));
    }

    [Fact]
    public void A_second_enable_registers_nothing_twice_so_one_ad_grants_one_reward()
    {
        var manager = Manager();
        manager.Enabled = false;
        // Enabling again must not add a second set of network handlers, or one ad would grant two
        // rewards and send two watch events.
        manager.Enabled = true;
        _host.Step(2);
        var rewards = 0;
        Assert.True(manager.TryShowRewarded("revive", () => rewards++, null));
        _host.Step(3);
        Assert.Equal(1, rewards);
        Assert.Single(Events("video_ads_watch"));
    }

    [Fact]
    public void A_request_while_an_ad_shows_is_refused_with_its_failure_and_the_first_keeps_its_callbacks()
    {
        var manager = Manager();
        var calls = new List<string>();
        Assert.True(manager.TryShowRewarded("revive", () => calls.Add("first ok"), () => calls.Add("first failed")));
        Assert.False(manager.TryShowRewarded("passiveReroll", () => calls.Add("second ok"), () => calls.Add("second failed")));
        Assert.False(manager.TryShowInterstitial("default"));
        _host.Step(3);
        // The refused request fails at once, inside the call, so its entry comes before the first
        // ad's success, which needs frames.
        Assert.Equal(["second failed", "first ok"], calls);
    }

    [Fact]
    public void No_ads_blocks_interstitials_only()
    {
        // The three stages and encounter 5 satisfy the pacing rules, as the accepted show further
        // down proves, so the first refusal is due to the no-ads flag alone.
        for (var i = 0; i < 3; i++) _w.Get<StageData>().IncreaseStage();
        var manager = Manager();
        _encounter = 5;
        _w.Get<UserData>().SetHasNoAds(true);
        Assert.False(manager.TryShowInterstitial("default"));
        Assert.True(manager.CanShowRewarded("revive"));

        _w.Get<UserData>().SetHasNoAds(false);
        Assert.True(manager.TryShowInterstitial("default"));
        _host.Step(3);
        Assert.Equal("watched", Events("video_ads_watch").Single().GetProperty("result").GetString());
        // The pacing counts again from the closed interstitial.
        Assert.Equal(5, manager.Data!.InterstitialAdDataDict["default"].LastShownEncounter);
        // The encounter is still 5, the one just stored as last shown, so the pacing refuses a
        // second interstitial.
        Assert.False(manager.TryShowInterstitial("default"));
    }

    [Fact]
    public void An_unloaded_rewarded_ad_is_reported_unavailable_only_when_the_rules_allow_it()
    {
        _net.Scripted = ScriptedAdOutcome.NeverLoads;
        var manager = Manager();
        Assert.False(manager.CanShowRewarded("revive"));
        Assert.False(manager.TryShowRewarded("revive", () => { }, () => { }));
        // One event, although availability was also asked through `CanShowRewarded`: the report
        // comes from the attempt to show.
        Assert.Equal("not_available", Events("video_ads_available").Single().GetProperty("result").GetString());

        // Uses up the "speed" attempt, so the next request is turned down by the rules and adds no
        // second unavailable event.
        manager.Data!.OnRewardedShown("speed");
        Assert.False(manager.TryShowRewarded("speed", () => { }, () => { }));
        Assert.Single(Events("video_ads_available"));
        Assert.Empty(_pauses);
    }

    [Fact]
    public void Before_the_ad_service_starts_nothing_shows_and_nothing_loads()
    {
        var net = new LocalAdNetwork { Scripted = ScriptedAdOutcome.Watched };
        // Replaces the started network from the constructor before the manager is made, so the
        // manager finds one that is not initialized.
        PlatformServices.Ads = net;
        var manager = Manager();
        Assert.Null(manager.Data);
        Assert.False(manager.TryShowRewarded("revive", () => { }, () => { }));
        Assert.Empty(net.LoadRequests);

        // The manager keeps waiting for the service, so starting it later is enough to fill `Data`
        // and begin loading.
        net.Initialize(PlatformSettings.InterstitialAdUnitId, PlatformSettings.RewardedAdUnitId);
        _host.Step(3);
        Assert.NotNull(manager.Data);
        Assert.True(manager.CanShowRewarded("revive"));
    }

    /// <summary>
    /// The countdown is 5 seconds for a rewarded ad and 3 for an interstitial. Closing a rewarded
    /// ad after 2.0 seconds cancels it and after 5.1 earns the reward, while an interstitial closed
    /// after 1.0 still counts as watched.
    /// </summary>
    [Theory]
    [InlineData(AdKind.Rewarded, 2.0f, "cancelled", false)]
    [InlineData(AdKind.Rewarded, 5.1f, "watched", true)]
    [InlineData(AdKind.Interstitial, 1.0f, "watched", false)]
    public void In_the_player_an_early_close_cancels_and_a_finished_countdown_earns_the_reward(AdKind kind, float seconds, string result, bool rewarded)
    {
        // Satisfies the pacing rules for the interstitial row.
        for (var i = 0; i < 3; i++) _w.Get<StageData>().IncreaseStage();
        _encounter = 4;
        var manager = Manager();
        // Without a scripted outcome and with the player on, the result depends on how long the
        // window stays open and what is pressed in it.
        _net.Scripted = null;
        _net.UsePlayer = true;
        var calls = new List<string>();
        if (kind == AdKind.Rewarded) Assert.True(manager.TryShowRewarded("revive", () => calls.Add("success"), () => calls.Add("failed")));
        else Assert.True(manager.TryShowInterstitial("default"));
        _host.Step(2);
        var player = _net.Player!;
        Assert.Equal(kind, player.Kind);
        Assert.Equal(kind == AdKind.Rewarded ? 5f : 3f, player.Remaining, 1);
        _host.StepSeconds(seconds);
        Assert.Equal(rewarded, player.RewardGiven && kind == AdKind.Rewarded);
        // The countdown running out does not resume the game; closing the window does.
        Assert.Equal([true], _pauses);

        player.Close();
        _host.Step(2);
        Assert.Null(_net.Player);
        Assert.Equal(result, Events("video_ads_watch").Single().GetProperty("result").GetString());
        if (kind == AdKind.Rewarded) Assert.Equal([rewarded ? "success" : "failed"], calls);
        Assert.Equal([true, false], _pauses);
    }

    /// <summary>Counts the back presses the screens below would see.</summary>
    private sealed class BackProbe : Behaviour
    {
        public int Seen;

        protected override void Update()
        {
            if (Input.BackPressed) Seen++;
        }
    }

    [Fact]
    public void The_back_key_belongs_to_the_ad_while_it_shows()
    {
        var manager = Manager();
        var probe = new Node("Screen").AddBehaviour<BackProbe>();
        _net.Scripted = null;
        _net.UsePlayer = true;
        Assert.True(manager.TryShowRewarded("revive", () => { }, () => { }));
        _host.Step(2);
        _host.Backend.PressBack();
        _host.Step(2);
        // The back press neither reached the screen below nor closed the ad. The count of 1 at the
        // end therefore comes from the second press.
        Assert.Equal(0, probe.Seen);
        Assert.NotNull(_net.Player);

        _net.Player!.Close();
        _host.Step(2);
        _host.Backend.PressBack();
        _host.Step(2);
        Assert.Equal(1, probe.Seen);
    }

    [Fact]
    public void A_clicked_interstitial_reports_clicked()
    {
        for (var i = 0; i < 3; i++) _w.Get<StageData>().IncreaseStage();
        _encounter = 4;
        var manager = Manager();
        _net.Scripted = null;
        _net.UsePlayer = true;
        Assert.True(manager.TryShowInterstitial("default"));
        _host.Step(2);
        // The click has to come before the close, as the result is reported when the ad ends and
        // then reads "clicked" instead of "watched".
        _net.Player!.Root!.FindInDescendants("LearnMore")!.GetBehaviour<Gorsefall.Engine.UI.Button>()!.OnClick.Invoke();
        _net.Player.Close();
        _host.Step(2);
        Assert.Equal("clicked", Events("video_ads_watch").Single().GetProperty("result").GetString());
    }
}

/*
 * Drives ApplicationManager through start-up with recording fakes for consent, identity, ads,
 * analytics and the loader. The fakes write into the one _calls list, so its order is the order of
 * the chain across services. Start wires them up, the test host's steps move the chain along, and
 * the chain holds at the ad service until ads.Answer is called or the timeout passes. Several
 * settings are static, so Dispose puts them back after each test.
 */
using Analytics;
using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;
using Varneth.Common;

namespace Gorsefall.Tests.Foundation;

/// <summary>Start-up: the log filter and frame rate on waking, the order of the chain, and a chain that never waits for ever on the ad service.</summary>
public sealed class ApplicationManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogLevel _filter = Log.Filter;
    private readonly List<string> _calls = [];

    /// <summary>
    /// The build flag, log filter, analytics services and singletons outlive a test object, so a
    /// value left behind would leak into the next test. The host goes last, after the singletons
    /// have been reset.
    /// </summary>
    public void Dispose()
    {
        ApplicationManager.DevelopmentBuild = true;
        Log.Filter = _filter;
        AnalyticsServices.Reset();
        SingletonRegistry.ResetAll();
        _host.Dispose();
    }

    /// <summary>
    /// 60000 / 1001 is about 59.94 and comes out as 60, a denominator of 0 falls back to 60 instead
    /// of dividing, and 30 is lifted to 60.
    /// </summary>
    [Theory]
    [InlineData(120, 1, 120)]
    [InlineData(90, 1, 90)]
    [InlineData(60000, 1001, 60)]
    [InlineData(144, 0, 60)]
    [InlineData(30, 1, 60)]
    public void The_frame_rate_follows_the_display_and_is_never_below_60(double numerator, double denominator, int expected) =>
        Assert.Equal(expected, ApplicationManager.TargetFrameRate(numerator, denominator));

    [Theory]
    [InlineData(false, LogLevel.Error)]
    [InlineData(true, LogLevel.Debug)]
    public void Waking_keeps_only_errors_in_a_players_build(bool development, LogLevel expected)
    {
        Log.Filter = LogLevel.Debug;
        ApplicationManager.DevelopmentBuild = development;
        // Adding the behaviour wakes it at once, without a step of the host, so the build flag has
        // to be set before this line.
        new Node("App").AddBehaviour<ApplicationManager>().Ads = new FakeAdNetwork(_calls);
        Assert.Equal(expected, Log.Filter);
    }

    [Fact]
    public void A_players_start_scene_logs_nothing_below_an_error_while_it_loads_its_content()
    {
        Log.Filter = LogLevel.Debug;
        ApplicationManager.DevelopmentBuild = false;
        var written = new List<string>();
        void Keep(LogLevel level, string line)
        {
            if (level < LogLevel.Error) written.Add(line);
        }
        // Log.Written is static: the handler is taken off again in the finally block, even when
        // loading the scene throws.
        Log.Written += Keep;
        try
        {
            Gorsefall.Scenes.LoadingSceneBuilder.Register();
            SceneManager.LoadScene(Gorsefall.Scenes.LoadingSceneBuilder.SceneName);
            _host.Step(5);
        }
        finally
        {
            Log.Written -= Keep;
        }
        Assert.Empty(written);
    }

    private sealed class Consent(List<string> calls, bool answer) : IConsentFlow
    {
        public void StartFlow(Action onFlowFinished)
        {
            // The flow finishes within the call, so consent never holds up the chain in these
            // tests.
            calls.Add("consent");
            onFlowFinished();
        }

        public bool GdprConsent
        {
            // Each read is recorded too, which lets a test check when the answer is asked for and
            // not just what it is.
            get
            {
                calls.Add("consent.read");
                return answer;
            }
        }
    }

    /// <summary>The attribution, game analytics and social services, recording their calls.</summary>
    private sealed class Services(List<string> calls) : IAttribution, IGameAnalytics, ISocialAnalytics
    {
        public void EnableTcfDataCollection(bool on) => calls.Add("attribution.tcf " + on);
        /// <summary>
        /// Records the length of the key in place of the key itself, so the expected list can prove
        /// that one was passed without spelling it out.
        /// </summary>
        public void InitSdk(string devKey, string? appId) => calls.Add($"attribution.init {devKey.Length} {appId ?? "none"}");
        public void SetConsentData(AttributionConsent consent) =>
            calls.Add($"attribution.consent {consent.IsUserSubjectToGdpr} {consent.HasConsentForDataUsage} {consent.HasConsentForAdsPersonalization}");
        public void StartSdk() => calls.Add("attribution.start");
        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) { }
        public void LogAdRevenue(string m, string n, string c, double r, IReadOnlyList<KeyValuePair<string, string>> p) { }
        public void Initialize() => calls.Add("game_analytics.start");
        public bool IsInitialized { get; private set; }
        /// <summary>
        /// IsInitialized is set before the callback, so code run by the callback already sees the
        /// service as ready.
        /// </summary>
        public void Init(Action onInitComplete)
        {
            calls.Add("social.init");
            IsInitialized = true;
            onInitComplete();
        }
        public void ActivateApp() => calls.Add("social.activate");
        public void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
        public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters) { }
    }

    /// <summary>
    /// Hands back an app whose chain has yet to be stepped, so a test can still replace a part,
    /// such as Identity, before the first step.
    /// </summary>
    private (ApplicationManager App, FakeAdNetwork Ads) Start(bool consent = true)
    {
        var services = new Services(_calls);
        AnalyticsServices.Attribution = services;
        AnalyticsServices.GameAnalytics = services;
        AnalyticsServices.Social = services;
        var ads = new FakeAdNetwork(_calls);
        var app = new Node("App").AddBehaviour<ApplicationManager>();
        app.Ads = ads;
        app.Consent = new Consent(_calls, consent);
        app.Identity = () =>
        {
            _calls.Add("identity");
            return Task.FromResult<IOperationResult<string>>(new OperationResult<string>("install-1", true, ""));
        };
        app.StartLoader = () =>
        {
            _calls.Add("loader");
            return Task.CompletedTask;
        };
        return (app, ads);
    }

    [Fact]
    public void The_chain_runs_consent_identity_ads_attribution_analytics_social_then_the_loader()
    {
        var (app, ads) = Start();
        _host.Step(3);
        // After three steps without an answer from the ad service, the loader must still be
        // waiting.
        Assert.DoesNotContain("loader", _calls);
        ads.Answer(true);
        _host.Step(3);

        // The user id reaches the ad service before the consent answer is read, and attribution
        // gets its consent data between init and start.
        Assert.Equal(
        [
            "attribution.tcf True", "consent", "identity",
            $"ads.start {PlatformSettings.InterstitialAdUnitId} {PlatformSettings.RewardedAdUnitId}", "ads.user install-1",
            "consent.read", "consent.read", "consent.read",
            "attribution.init 22 none", "attribution.consent True True True", "attribution.start",
            "game_analytics.start", "social.init", "social.activate", "loader",
        ], _calls);
        Assert.True(app.MaxInitialized);
        Assert.True(ads.HasUserConsent);
        Assert.False(ads.DoNotSell);
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    [InlineData(false, false, 1)]
    public void The_ad_ready_handler_sets_consent_only_when_the_service_has_none(bool serviceHasConsent, bool playerConsents, int sets)
    {
        var (_, ads) = Start(playerConsents);
        ads.HasUserConsent = serviceHasConsent;
        _host.Step(2);
        ads.Answer(true);
        _host.Step(2);
        Assert.Equal(sets, ads.ConsentSets);
        Assert.Equal(serviceHasConsent || playerConsents, ads.HasUserConsent);
        // DoNotSell is true exactly in the row where the service already had consent: there the
        // handler sets nothing at all.
        Assert.Equal(!serviceHasConsent, !ads.DoNotSell);
    }

    [Theory]
    [InlineData(false, ApplicationManager.AdStartTimeout)]
    [InlineData(true, 0f)]
    public void The_chain_goes_on_to_the_loader_without_an_ad_service_that_fails_or_never_answers(bool fails, float wait)
    {
        var (app, ads) = Start();
        _host.Step(2);
        Assert.Single(_calls, c => c.StartsWith("ads.start", StringComparison.Ordinal));
        if (fails) ads.Answer(false);

        if (wait > 0)
        {
            // Half a second short of the timeout the chain must still be waiting; the 0.6 s below
            // carry it past that point. A failed answer needs no wait, so its row goes straight
            // on.
            _host.StepSeconds(wait - 0.5f);
            Assert.False(app.ChainFinished);
        }
        _host.StepSeconds(0.6f);
        Assert.True(app.ChainFinished);
        Assert.False(app.MaxInitialized);
        Assert.Contains("attribution.start", _calls);
        Assert.Equal("loader", _calls[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_activation_counts_as_an_update_when_an_older_version_left_a_save(bool saved)
    {
        // The save's content does not matter here, an empty object will do: it is the file's
        // presence that marks an earlier version.
        if (saved) File.WriteAllText(Savable.MainPath, "{}");
        var config = AppMetricaActivator.Configuration();
        Assert.Equal(saved, config.FirstActivationAsUpdate);
        Assert.Equal(!saved, AppMetricaActivator.IsFirstLaunch());
        Assert.Equal((true, false, 300), (config.Logs, config.LocationTracking, config.SessionTimeoutSeconds));
    }

    [Fact]
    public void The_local_services_write_one_file_each_and_no_key_or_identifier()
    {
        AppMetricaActivator.Activate();
        var ads = new FakeAdNetwork(_calls);
        var app = new Node("App").AddBehaviour<ApplicationManager>();
        app.Ads = ads;
        app.StartLoader = () => Task.CompletedTask;
        _host.Step(2);
        ads.Answer(true);
        Assert.True(_host.RunUntil(() => app.ChainFinished, 600));
        // The log file is closed first because the loop below reads every file in the data folder,
        // the log included.
        Log.CloseFile();

        Assert.Equal(["attribution.jsonl", "game-analytics.jsonl", "product-analytics.jsonl", "social.jsonl"],
            Directory.GetFiles(_host.DataPath, "*.jsonl").Select(Path.GetFileName).Order());
        var identity = ads.UserId!;
        Assert.False(string.IsNullOrEmpty(identity));
        foreach (var file in Directory.GetFiles(_host.DataPath))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(PlatformSettings.AttributionDevKey, text);
            Assert.DoesNotContain(PlatformSettings.ProductAnalyticsApiKey, text);
            // The preferences file is exempt from the identity check, but not from the two key
            // checks above.
            if (Path.GetFileName(file) != Preferences.FileName) Assert.DoesNotContain(identity, text);
        }
    }

    [Fact]
    public void An_exception_in_the_chain_still_reaches_the_loader()
    {
        var (app, _) = Start();
        // Replaces the working identity step with one that throws. The chain must log the error
        // and still finish with the loader, so that a player is not left on the start screen.
        app.Identity = () => throw new InvalidOperationException("no identity");
        _host.Step(3);
        Assert.True(app.ChainFinished);
        Assert.Equal("loader", _calls[^1]);
        Assert.Contains(_host.Errors, e => e.Contains("no identity", StringComparison.Ordinal));
    }
}

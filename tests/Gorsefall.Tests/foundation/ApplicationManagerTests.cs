using CustomUtility;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Storage;

namespace Gorsefall.Tests.Foundation;

/// <summary>Start-up: the log filter and frame rate on waking, and a chain that never waits for ever on the ad service.</summary>
public sealed class ApplicationManagerTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LogLevel _filter = Log.Filter;

    public void Dispose()
    {
        ApplicationManager.DevelopmentBuild = true;
        Log.Filter = _filter;
        SingletonRegistry.ResetAll();
        _host.Dispose();
    }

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
        new Node("App").AddBehaviour<ApplicationManager>().Ads = new SilentAds();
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

    private sealed class SilentAds : IAdMediation
    {
        public bool Fail;
        public int Starts;
        public event Action<bool>? Started;
        public void Start(string interstitialUnit, string rewardedUnit, string userId)
        {
            Starts++;
            if (Fail) Started?.Invoke(false);
        }
        public bool HasUserConsent => true;
        public void SetUserConsent(bool consent) { }
        public void SetDoNotSell(bool doNotSell) { }
    }

    [Theory]
    [InlineData(false, ApplicationManager.AdStartTimeout)]
    [InlineData(true, 0f)]
    public void The_chain_goes_on_without_an_ad_service_that_fails_or_never_answers(bool fails, float wait)
    {
        var ads = new SilentAds { Fail = fails };
        var app = new Node("App").AddBehaviour<ApplicationManager>();
        app.Ads = ads;
        _host.Step(2);
        Assert.Equal(1, ads.Starts);

        if (wait > 0)
        {
            _host.StepSeconds(wait - 0.5f);
            Assert.False(app.ChainFinished);
        }
        _host.StepSeconds(0.6f);
        Assert.True(app.ChainFinished);
        Assert.False(app.MaxInitialized);
    }
}

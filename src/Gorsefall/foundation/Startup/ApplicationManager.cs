using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;
using Loading;

namespace CustomUtility;

/// <summary>
/// Brings the app up in the start scene: log filter and frame rate on waking, then consent, identity, the ad
/// service (waiting until it is ready), attribution and analytics, and finally the scene loader.
/// </summary>
public sealed class ApplicationManager : Singleton<ApplicationManager>
{
    /// <summary>How long the chain waits for the ad service before going on without it.</summary>
    public const float AdStartTimeout = 5f;

    public const string InterstitialUnit = "local_interstitial";
    public const string RewardedUnit = "local_rewarded";

    private bool _maxInitialized;
    private bool _adStartFailed;

    public IConsentFlow Consent { get; set; } = new LocalConsentFlow();
    public IAppIdentity Identity { get; set; } = new LocalAppIdentity();
    public IAdMediation Ads { get; set; } = new LocalAdMediation();

    /// <summary>Off for players: from start-up on only errors are logged. A developer may turn it on to keep every level.</summary>
    public static bool DevelopmentBuild { get; set; }

    public bool MaxInitialized => _maxInitialized;
    public bool ChainFinished { get; private set; }

    protected override void OnAwake()
    {
        base.OnAwake();
        ApplyLogFilter();
        if (GameHost.Current is { } host) host.TargetFrameRate = TargetFrameRate(Screen.RefreshRate, 1);
    }

    /// <summary>A player's build logs only errors and exceptions. The start scene applies it before it loads anything.</summary>
    public static void ApplyLogFilter()
    {
        if (!DevelopmentBuild) Log.Filter = LogLevel.Error;
    }

    /// <summary>The display's refresh rate as a frame-rate target, never below 60.</summary>
    public static int TargetFrameRate(double numerator, double denominator)
    {
        var rate = numerator / denominator;
        if (double.IsInfinity(rate) || double.IsNaN(rate)) return 60;
        return Math.Max(60, (int)rate);
    }

    protected override void Start() => Consent.StartFlow(() => StartChain().Forget());

    private async Task StartChain()
    {
        try
        {
            var identity = await Identity.RequestAsync();
            Ads.Started += OnAdsStarted;
            Ads.Start(InterstitialUnit, RewardedUnit, identity);
            // A failed or silent ad service must not keep the player out of the game.
            float waited = 0;
            while (!_maxInitialized && !_adStartFailed && waited < AdStartTimeout)
            {
                await GameTask.NextFrame();
                waited += GameTime.UnscaledDeltaTime;
            }
            Initialize();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Start-up chain failed; continuing to the game");
        }
        ChainFinished = true;
        if (LoadingManager.Instance is { } loader) await loader.Initialize();
    }

    private void OnAdsStarted(bool success)
    {
        if (!success)
        {
            Log.Error("[LocalAds] Ad service initialization failed");
            _adStartFailed = true;
            return;
        }
        if (!Ads.HasUserConsent)
        {
            Ads.SetUserConsent(Consent.GdprConsent);
            Ads.SetDoNotSell(false);
        }
        _maxInitialized = true;
    }

    /// <summary>Starts the analytics services, all writing to the data folder.</summary>
    public static void Initialize()
    {
        if (Analytics.AnalyticsServices.Product == null) Analytics.AnalyticsServices.Activate();
    }
}

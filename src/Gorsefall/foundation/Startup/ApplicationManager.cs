using Analytics;
using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Services.Ads;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;
using Gorsefall.Engine.Time;
using Loading;
using Varneth.Application.Identity;
using Varneth.Common;

namespace CustomUtility;

/// <summary>
/// Brings the app up in the start scene: log filter and frame rate on waking, then consent, identity, the ad
/// service (waiting until it is ready), attribution, game analytics and social, and finally the scene loader.
/// </summary>
public sealed class ApplicationManager : Singleton<ApplicationManager>
{
    /// <summary>How long the chain waits for the ad service before going on without it.</summary>
    public const float AdStartTimeout = 5f;

    public const string InterstitialUnit = PlatformSettings.InterstitialAdUnitId;
    public const string RewardedUnit = PlatformSettings.RewardedAdUnitId;

    private bool _maxInitialized;
    private bool _adStartFailed;
    private IAdNetwork? _ads;

    public IConsentFlow Consent { get; set; } = new LocalConsentFlow();

    /// <summary>The identity request of the chain.</summary>
    public Func<Task<IOperationResult<string>>> Identity { get; set; } = ApplicationIdentity.RequestAsync;

    public IAdNetwork Ads
    {
        get => _ads ??= PlatformServices.Ads;
        set => _ads = value;
    }

    /// <summary>The hand-over at the end of the chain: the scene loader.</summary>
    public Func<Task> StartLoader { get; set; } = () => LoadingManager.Instance is { } loader ? loader.Initialize() : Task.CompletedTask;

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

    protected override void Start()
    {
        AnalyticsServices.Attribution?.EnableTcfDataCollection(true);
        Consent.StartFlow(() => StartChain().Forget());
    }

    private async Task StartChain()
    {
        try
        {
            var identity = await Identity();
            Ads.Initialized += OnAdsStarted;
            Ads.VerboseLogging = DevelopmentBuild;
            Ads.Initialize(InterstitialUnit, RewardedUnit);
            Ads.CreativeDebugger = DevelopmentBuild;
            Ads.UserId = identity.Result;
            // A failed or silent ad service must not keep the player out of the game.
            float waited = 0;
            while (!_maxInitialized && !_adStartFailed && waited < AdStartTimeout)
            {
                await GameTask.NextFrame();
                waited += GameTime.UnscaledDeltaTime;
            }
            StartAttribution();
            Initialize();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Start-up chain failed; continuing to the game");
        }
        ChainFinished = true;
        await StartLoader();
    }

    private void StartAttribution()
    {
        if (AnalyticsServices.Attribution is not { } attribution) return;
        var consent = new AttributionConsent(true, Consent.GdprConsent, Consent.GdprConsent);
        attribution.InitSdk(PlatformSettings.AttributionDevKey, null);
        attribution.SetConsentData(consent);
        attribution.StartSdk();
    }

    /// <summary>The ad service's start result.</summary>
    private void OnAdsStarted(bool success)
    {
        Ads.Initialized -= OnAdsStarted;
        if (!success)
        {
            Log.Error("[" + LocalAdNetwork.NetworkName + "] Ad service initialization failed");
            _adStartFailed = true;
            return;
        }
        if (!Ads.HasUserConsent)
        {
            Ads.SetHasUserConsent(Consent.GdprConsent);
            Ads.SetDoNotSell(false);
        }
        _maxInitialized = true;
    }

    /// <summary>Starts the game analytics service and the social service. Once up, the game analytics service
    /// delivers its remote configuration documents (here: the data folder's "remote-config" folder).</summary>
    public static void Initialize()
    {
        AnalyticsServices.GameAnalytics?.Initialize();
        (RemoteConfigManager.Source as FolderRemoteConfigSource)?.Deliver();
        if (AnalyticsServices.Social is not { } social) return;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(FBInitCallback);
    }

    public static void FBInitCallback()
    {
        if (AnalyticsServices.Social is { IsInitialized: true } social) social.ActivateApp();
        else Log.Info("Failed to Initialize the Facebook SDK");
    }
}

/*
 * Runs two ad slots, one rewarded and one interstitial, from loading through showing to reloading.
 * OnEnable waits for the network to be initialized, then InitializeAdData fetches the pacing
 * record, subscribes the handlers and starts the first loads. A show call checks the rules, stores
 * the placement and the callbacks in fields, pauses the game and hands over to the network. The
 * rest arrives as network events, which carry the ad unit but no placement, so the handlers read
 * those fields. Hidden and display-failed events end the show, release the pause and load the next
 * ad.
 */
using Analytics;
using CustomUtility;
using Gorsefall.Engine.Services.Ads;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;

/// <summary>
/// The one place the game talks to the ad mediation service: keeps one rewarded and one interstitial ad loaded
/// (retrying failed loads with a growing delay), asks the pacing rules whether a placement may show an ad, shows
/// it with the game paused, tells a rewarded ad's caller whether the reward was earned, and reports each step.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    public const string RewardedAdUnitId = PlatformSettings.RewardedAdUnitId;
    public const string InterstitialAdUnitId = PlatformSettings.InterstitialAdUnitId;

    /// <summary>The exponent cap of the load back-off: 2, 4, … 64 seconds.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>
    /// Null until InitializeAdData has run; the show methods refuse while it is null.
    /// </summary>
    private AdData? _data;
    private int _rewardedRetryAttempt;
    private int _interstitialRetryAttempt;
    private Action? _onRewardedSuccessAction;
    private Action? _onRewardedFailedAction;
    /// <summary>
    /// Set by the reward event and read when the ad is hidden, which decides between the two
    /// callbacks.
    /// </summary>
    private bool _rewardedSuccessful;
    /// <summary>
    /// Kept after the show ends, because the watched event and revenue reports still need the
    /// placement name.
    /// </summary>
    private string _lastRewardedType = "";
    private string _lastInterstitialType = "";
    private bool _lastInterstitialClicked;

    /// <summary>
    /// Raised before ShowAd rather than on the displayed event, so a second request in between is
    /// refused.
    /// </summary>
    private bool _rewardedShowing;
    private bool _interstitialShowing;
    private bool _paused;
    private bool _waitingForStart;
    private bool _handlersRegistered;
    private CancellationTokenSource? _rewardedRetry;
    private CancellationTokenSource? _interstitialRetry;
    private IAdNetwork? _network;

    /// <summary>Pauses the game while an ad covers it (true) and lets it go on (false); the battle sets it.</summary>
    public static Action<bool> PauseGame { get; set; } = _ => { };

    public IAdNetwork Network
    {
        // Resolved on first use. Set another network before OnEnable: handlers are added to the
        // instance held at that time, and the setter does not move them.
        get => _network ??= PlatformServices.Ads;
        set => _network = value;
    }

    public AdData? Data => _data;
    public int RewardedRetryAttempt => _rewardedRetryAttempt;
    public int InterstitialRetryAttempt => _interstitialRetryAttempt;
    public bool IsShowingAd => _rewardedShowing || _interstitialShowing;

    /// <summary>Seconds before the next load after <paramref name="failures"/> failed loads in a row.</summary>
    public static double RetryDelaySeconds(int failures) => Math.Pow(2, Math.Min(MaxRetryExponent, failures));

    protected override void OnEnable()
    {
        base.OnEnable();
        // An object that is not the singleton instance stops here; otherwise it would subscribe
        // and load ads as well.
        if (Instance != this) return;
        if (Network.IsInitialized)
        {
            Log.Info("Initialized instant");
            InitializeAdData();
        }
        else if (!_waitingForStart)
        {
            // OnEnable can run again before the network is ready; the flag keeps the start handler
            // from being added twice.
            _waitingForStart = true;
            Network.Initialized += OnNetworkInitialized;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CancelRetry(ref _rewardedRetry);
        CancelRetry(ref _interstitialRetry);
        // Tests the field, not the property, so that teardown does not resolve the ad service
        // merely to unsubscribe from it.
        if (_network == null) return;
        _network.Initialized -= OnNetworkInitialized;
        if (_handlersRegistered) RegisterHandlers(false);
    }

    private void OnNetworkInitialized(bool success)
    {
        // A failed start leaves the record null, so shows stay refused. The subscription remains,
        // and a later successful event still initializes.
        if (!success) return;
        Log.Info("Initialized on callback");
        InitializeAdData();
    }

    private void InitializeAdData()
    {
        try
        {
            _data = ServiceRecords.Current?.GetSavable<AdData>() ?? throw new InvalidOperationException("The ad pacing record is not loaded");
            // The record's flag is not saved, so placements are rebuilt from the configuration
            // once per loaded record. Skipping it on a second enable keeps the interstitial pacing
            // already counted.
            if (!_data.Initialized) _data.Initialize();
            // A second enable must not add a second set of handlers: each would grant the reward once more.
            if (!_handlersRegistered)
            {
                RegisterHandlers(true);
                _handlersRegistered = true;
            }
            // Loading comes after the handlers are registered, so that the outcome of the first
            // loads is heard.
            LoadRewardedAd();
            LoadInterstitialAd();
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Error initializing ad data", e);
        }
    }

    /// <summary>
    /// The two branches must mirror each other: a handler added but not removed would keep this
    /// object reachable and called after its destruction. Both formats share one revenue handler,
    /// which tells them apart by unit.
    /// </summary>
    private void RegisterHandlers(bool add)
    {
        var r = Network.Rewarded;
        var i = Network.Interstitial;
        if (add)
        {
            r.Loaded += OnRewardedAdLoadedEvent;
            r.LoadFailed += OnRewardedAdLoadFailedEvent;
            r.Displayed += OnRewardedAdDisplayedEvent;
            r.Clicked += OnRewardedAdClickedEvent;
            r.RevenuePaid += OnAdRevenuePaidEvent;
            r.Hidden += OnRewardedAdHiddenEvent;
            r.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
            r.ReceivedReward += OnRewardedAdReceivedRewardEvent;
            i.Loaded += OnInterstitialLoadedEvent;
            i.LoadFailed += OnInterstitialLoadFailedEvent;
            i.Displayed += OnInterstitialDisplayedEvent;
            i.Clicked += OnInterstitialClickedEvent;
            i.Hidden += OnInterstitialHiddenEvent;
            i.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
            i.RevenuePaid += OnAdRevenuePaidEvent;
        }
        else
        {
            r.Loaded -= OnRewardedAdLoadedEvent;
            r.LoadFailed -= OnRewardedAdLoadFailedEvent;
            r.Displayed -= OnRewardedAdDisplayedEvent;
            r.Clicked -= OnRewardedAdClickedEvent;
            r.RevenuePaid -= OnAdRevenuePaidEvent;
            r.Hidden -= OnRewardedAdHiddenEvent;
            r.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
            r.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
            i.Loaded -= OnInterstitialLoadedEvent;
            i.LoadFailed -= OnInterstitialLoadFailedEvent;
            i.Displayed -= OnInterstitialDisplayedEvent;
            i.Clicked -= OnInterstitialClickedEvent;
            i.Hidden -= OnInterstitialHiddenEvent;
            i.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
            i.RevenuePaid -= OnAdRevenuePaidEvent;
        }
    }

    // ----- loading -----

    private void LoadRewardedAd()
    {
        Log.Info("Loading Rewarded Ad");
        // A load starting now replaces any waiting retry. When the retry itself calls this, its
        // delay is already over and the call just clears the field.
        CancelRetry(ref _rewardedRetry);
        if (!Network.IsAdReady(RewardedAdUnitId)) Network.LoadAd(RewardedAdUnitId);
    }

    private void LoadInterstitialAd()
    {
        Log.Info("Loading Interstitial Ad");
        CancelRetry(ref _interstitialRetry);
        if (!Network.IsAdReady(InterstitialAdUnitId)) Network.LoadAd(InterstitialAdUnitId);
    }

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded Ad Loaded");
        OnLoaded(info);
        _rewardedRetryAttempt = 0;
    }

    private void OnInterstitialLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Interstitial Ad Loaded");
        OnLoaded(info);
        _interstitialRetryAttempt = 0;
    }

    private static void OnLoaded(AdInfo info)
    {
        // Judged when the ad loads, before anyone has seen it; a revenue of exactly 1.0 does not
        // count.
        if (info.Revenue > 1.0) ServiceRecords.Current?.Profile?.SetAsPayer();
    }

    private void OnRewardedAdLoadFailedEvent(string unit, AdError error)
    {
        // Counted before the delay is computed, so the first failure waits 2 seconds, the third 8,
        // and the sixth and later ones 64. A successful load resets the count to 0.
        _rewardedRetryAttempt++;
        var delay = RetryDelaySeconds(_rewardedRetryAttempt);
        Log.Info("Could not load Rewarded Ad. Retrying in " + delay + " seconds");
        _rewardedRetry = Retry(delay, LoadRewardedAd);
    }

    private void OnInterstitialLoadFailedEvent(string unit, AdError error)
    {
        _interstitialRetryAttempt++;
        var delay = RetryDelaySeconds(_interstitialRetryAttempt);
        Log.Info("Could not load Interstitial Ad. Retrying in " + delay + " seconds");
        _interstitialRetry = Retry(delay, LoadInterstitialAd);
    }

    /// <summary>A delayed load on the real-time clock, dropped with this object; the load itself cancels a pending one.</summary>
    private CancellationTokenSource Retry(double seconds, Action load)
    {
        var source = new CancellationTokenSource();
        // Runs synchronously up to the delay and then returns here, so the caller gets the source
        // to cancel while the wait goes on. The delay is unscaled, so a game time scale of zero
        // does not hold it up.
        Run();
        return source;

        async void Run()
        {
            try
            {
                await GameTask.Delay((float)seconds, unscaled: true, source.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // The object may have been destroyed during the wait, so this is checked again before
            // loading.
            if (Node is { IsDestroyed: true }) return;
            load();
        }
    }

    private static void CancelRetry(ref CancellationTokenSource? source)
    {
        source?.Cancel();
        source = null;
    }

    // ----- rewarded -----

    public bool TryShowRewarded(string type, Action? onSuccessAction, Action? onFailedAction)
    {
        // One show at a time: the callbacks of the ad on screen stay, the new request hears at once that it failed.
        if (IsShowingAd || Network.IsShowing)
        {
            Log.Info("An ad is already showing; " + type + " refused");
            onFailedAction?.Invoke();
            return false;
        }
        // From here on a refusal only returns false and calls neither callback, so callers must
        // look at the result too.
        if (!RewardedRequirementsMet(type)) return false;
        var available = IsRewardedAvailable();
        // Sent even when no ad is loaded, with that fact in the event; requests refused by the
        // requirements are not reported.
        EventManager.SendEvent(new AdWatchRequestedEvent("rewarded", type, available), false);
        if (!available)
        {
            Log.Info("Rewarded is not loaded.");
            return false;
        }
        _lastRewardedType = type;
        _rewardedSuccessful = false;
        _onRewardedSuccessAction = onSuccessAction;
        _onRewardedFailedAction = onFailedAction;
        // The requirements check has already ruled out a null record. The attempt is spent now: a
        // failed display returns it, closing the ad early does not.
        _data!.OnRewardedShown(type);
        _rewardedShowing = true;
        SetPaused(true);
        // Comes last, so that events raised during the call find the placement, callbacks and
        // flags in place.
        Network.ShowAd(RewardedAdUnitId);
        return true;
    }

    public bool CanShowRewarded(string type) => IsRewardedAvailable() && RewardedRequirementsMet(type);

    public bool IsRewardedAvailable() => Network.IsAdReady(RewardedAdUnitId);

    public bool RewardedRequirementsMet(string type)
    {
        // A missing configuration does not match the pattern, so rewarded ads then count as
        // enabled.
        if (RemoteConfigManager.GetConfig<AdConfig>() is { RewardedEnabled: false })
        {
            Log.Info("Rewarded ads are disabled");
            return false;
        }
        if (_data == null)
        {
            Log.Info("Ad data is null");
            return false;
        }
        // May refill attempts and mark the record dirty, so it is more than a query. A placement
        // absent from the configuration throws KeyNotFoundException.
        if (_data.IsRewardedReady(type)) return true;
        Log.Info(type + " Rewarded is on cooldown.");
        return false;
    }

    /// <summary>
    /// Zero also stands for a record that is not loaded yet, so it does not prove that the
    /// placement is ready.
    /// </summary>
    public TimeSpan GetRewardedRemainingTime(string type) => _data?.GetRewardedRemainingTime(type) ?? TimeSpan.Zero;

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        _data?.TrySendFirstOpenEvent();
        EventManager.SendEvent(new OnAdShownEvent("rewarded", _lastRewardedType, true), false);
    }

    /// <summary>An ad that never showed: the caller hears it failed and the placement gets its attempt back.</summary>
    private void OnRewardedAdFailedToDisplayEvent(string unit, AdError error, AdInfo info)
    {
        EventManager.SendEvent(new OnAdShownEvent("rewarded", _lastRewardedType, false), false);
        var failed = _onRewardedFailedAction;
        // Must precede EndRewarded, which clears the flag. Without a show in progress no attempt
        // was taken, so none is returned.
        if (_rewardedShowing) _data?.OnRewardedFailedToShow(_lastRewardedType);
        EndRewarded();
        failed?.Invoke();
        LoadRewardedAd();
    }

    private void OnRewardedAdClickedEvent(string unit, AdInfo info)
    {
    }

    private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info) => _rewardedSuccessful = true;

    private void OnRewardedAdHiddenEvent(string unit, AdInfo info)
    {
        // Copied first because EndRewarded clears these fields. The callbacks run after it, with
        // the pause released, so the clean-up cannot wipe the state of a show that a callback
        // starts.
        var success = _onRewardedSuccessAction;
        var failed = _onRewardedFailedAction;
        var watched = _rewardedSuccessful;
        EndRewarded();
        if (watched) success?.Invoke();
        else failed?.Invoke();
        EventManager.SendEvent(new OnAdWatchedEvent("rewarded", _lastRewardedType, watched ? "watched" : "cancelled"), false);
        LoadRewardedAd();
    }

    private void EndRewarded()
    {
        _onRewardedSuccessAction = null;
        _onRewardedFailedAction = null;
        _rewardedSuccessful = false;
        // A stray event outside a rewarded show must not release the pause that an interstitial
        // may be holding.
        if (!_rewardedShowing) return;
        _rewardedShowing = false;
        SetPaused(false);
    }

    // ----- interstitial -----

    public bool TryShowInterstitial(string type)
    {
        // An absent profile counts as not having bought the removal. This test guards
        // interstitials only; rewarded ads do not consult it.
        if (ServiceRecords.Current?.Profile?.HasNoAds == true)
        {
            Log.Info("User purchased no ads");
            return false;
        }
        if (RemoteConfigManager.GetConfig<AdConfig>() is { InterstitialEnabled: false })
        {
            Log.Info("Interstitials are disabled");
            return false;
        }
        if (_data == null)
        {
            Log.Info("Ad data is null");
            return false;
        }
        // An unknown placement throws here once the record is initialized, as with rewarded ads.
        if (!_data.IsInterstitialReady(type)) return false;
        if (IsShowingAd || Network.IsShowing) return false;
        var available = Network.IsAdReady(InterstitialAdUnitId);
        EventManager.SendEvent(new AdWatchRequestedEvent("interstitial", type, available), false);
        if (!available)
        {
            Log.Info("Interstitial is not loaded.");
            return false;
        }
        _lastInterstitialType = type;
        _lastInterstitialClicked = false;
        _interstitialShowing = true;
        SetPaused(true);
        Network.ShowAd(InterstitialAdUnitId);
        return true;
    }

    private void OnInterstitialDisplayedEvent(string unit, AdInfo info) =>
        EventManager.SendEvent(new OnAdShownEvent("interstitial", _lastInterstitialType, true), false);

    private void OnInterstitialAdFailedToDisplayEvent(string unit, AdError error, AdInfo info)
    {
        EventManager.SendEvent(new OnAdShownEvent("interstitial", _lastInterstitialType, false), false);
        // The pacing timers are not restarted here, unlike after an ad that was shown and closed.
        EndInterstitial();
        LoadInterstitialAd();
    }

    private void OnInterstitialClickedEvent(string unit, AdInfo info) => _lastInterstitialClicked = true;

    private void OnInterstitialHiddenEvent(string unit, AdInfo info)
    {
        EndInterstitial();
        EventManager.SendEvent(new OnAdWatchedEvent("interstitial", _lastInterstitialType, _lastInterstitialClicked ? "clicked" : "watched"), false);
        LoadInterstitialAd();
        // Restarts the pacing of every interstitial placement, not just the one shown, counting
        // from the moment the ad closed.
        _data?.TryStartInterstitialTimers();
    }

    private void EndInterstitial()
    {
        if (!_interstitialShowing) return;
        _interstitialShowing = false;
        SetPaused(false);
    }

    private void OnAdRevenuePaidEvent(string unit, AdInfo info)
    {
        // Any unit other than the rewarded one is booked to the last interstitial placement.
        var placement = unit == RewardedAdUnitId ? _lastRewardedType : _lastInterstitialType;
        EventManager.OnAdImpression(new AdImpression(info.AdUnitIdentifier, info.AdFormat, placement, info.NetworkName, info.Revenue));
    }

    private void SetPaused(bool paused)
    {
        // Repeated values are dropped, so PauseGame receives strictly alternating calls, which
        // matters to a receiver that counts its pauses.
        if (_paused == paused) return;
        _paused = paused;
        try
        {
            PauseGame(paused);
        }
        catch (Exception e)
        {
            // Logged and not rethrown, so a failing pause handler cannot stop the show, the
            // caller's callback or the next load.
            Log.Exception(e, "Pausing the game for an ad");
        }
    }
}

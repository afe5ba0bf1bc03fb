using Gorsefall.Engine.Hosting;
using Gorsefall.Engine.Storage;
using Gorsefall.Engine.Tasks;

namespace Gorsefall.Engine.Services.Ads;

/// <summary>
/// The ad mediation service of this desktop build: it serves its own house ads. In the window a person watches
/// them in <see cref="LocalAdPlayer"/>, a full-screen layer with a countdown and a close button; headless, or
/// when <see cref="Scripted"/> is set, every request is answered from that outcome without waiting. Like a real
/// network it answers on a later frame, never inside the call.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string NetworkName = "LocalAds";
    public const int NoFillCode = 204, NotReadyCode = -24, NotInitializedCode = -5, UnknownUnitCode = -1;

    private readonly HashSet<string> _ready = [];
    private readonly HashSet<string> _loading = [];
    private string? _interstitialUnit, _rewardedUnit;
    private LocalAdPlayer? _player;
    private bool _starting;

    /// <summary>The outcome every request gets; null lets a person watch in the window (headless: watched).</summary>
    public ScriptedAdOutcome? Scripted { get; set; }

    /// <summary>Whether unscripted ads play in <see cref="LocalAdPlayer"/>; null plays them where a window draws.</summary>
    public bool? UsePlayer { get; set; }

    /// <summary>Seconds of the countdown per kind, read at every show.</summary>
    public Func<AdKind, float> Length { get; set; } = kind => kind == AdKind.Rewarded ? 5f : 3f;

    /// <summary>The revenue each impression reports, in dollars.</summary>
    public double Revenue { get; set; } = 0.01;

    /// <summary>The start reports a failure (a network that cannot reach its servers).</summary>
    public bool StartFails { get; set; }

    public bool IsInitialized { get; private set; }
    public event Action<bool>? Initialized;
    public string? UserId { get; set; }
    public bool VerboseLogging { get; set; }
    public bool CreativeDebugger { get; set; }
    public bool HasUserConsent { get; private set; }
    public bool DoNotSell { get; private set; }
    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Interstitial { get; } = new();
    public bool IsShowing { get; private set; }

    /// <summary>Loads asked for so far, per unit (the scripted runs and tests read the retry pattern here).</summary>
    public Dictionary<string, int> LoadRequests { get; } = [];

    /// <summary>The window's player while an ad shows there.</summary>
    public LocalAdPlayer? Player => _player is { IsOpen: true } ? _player : null;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void Initialize(string interstitialUnit, string rewardedUnit)
    {
        if (IsInitialized || _starting) return;
        _starting = true;
        _interstitialUnit = interstitialUnit;
        _rewardedUnit = rewardedUnit;
        Later(() =>
        {
            _starting = false;
            IsInitialized = !StartFails;
            Initialized?.Invoke(IsInitialized);
        });
    }

    public bool IsAdReady(string unit) => _ready.Contains(unit);

    public void LoadAd(string unit)
    {
        LoadRequests[unit] = LoadRequests.GetValueOrDefault(unit) + 1;
        if (VerboseLogging) Log.Debug("[" + NetworkName + "] load " + KindOf(unit));
        if (_ready.Contains(unit) || !_loading.Add(unit)) return;
        var kind = KindOf(unit);
        var events = EventsOf(kind);
        if (kind == null)
        {
            _loading.Remove(unit);
            Later(() => events.RaiseLoadFailed(unit, new AdError(UnknownUnitCode, "Unknown ad unit")));
            return;
        }
        if (!IsInitialized)
        {
            _loading.Remove(unit);
            Later(() => events.RaiseLoadFailed(unit, new AdError(NotInitializedCode, "The ad service is not initialized")));
            return;
        }
        var outcome = Outcome;
        if (outcome == ScriptedAdOutcome.NeverLoads) return;
        Later(() =>
        {
            _loading.Remove(unit);
            if (outcome == ScriptedAdOutcome.NotAvailable)
            {
                events.RaiseLoadFailed(unit, new AdError(NoFillCode, "No fill"));
                return;
            }
            _ready.Add(unit);
            events.RaiseLoaded(unit, Info(unit, kind.Value));
        });
    }

    public void ShowAd(string unit)
    {
        var kind = KindOf(unit);
        var events = EventsOf(kind);
        var info = Info(unit, kind ?? AdKind.Interstitial);
        if (kind == null || IsShowing || !_ready.Remove(unit))
        {
            Later(() => events.RaiseDisplayFailed(unit, new AdError(NotReadyCode, IsShowing ? "Another ad is showing" : "No ad is ready"), info));
            return;
        }
        IsShowing = true;
        var outcome = Outcome;
        Later(() =>
        {
            if (outcome == ScriptedAdOutcome.FailsToDisplay)
            {
                IsShowing = false;
                events.RaiseDisplayFailed(unit, new AdError(NotReadyCode, "The ad failed to display"), info);
                return;
            }
            events.RaiseDisplayed(unit, info);
            events.RaiseRevenuePaid(unit, info);
            if (outcome == null)
            {
                _player ??= new LocalAdPlayer();
                _player.Show(kind.Value, Length(kind.Value),
                    () => events.RaiseReceivedReward(unit, new AdReward("reward", 1), info),
                    () => events.RaiseClicked(unit, info),
                    () =>
                    {
                        IsShowing = false;
                        events.RaiseHidden(unit, info);
                    });
                return;
            }
            if (outcome == ScriptedAdOutcome.Watched && kind == AdKind.Rewarded)
                events.RaiseReceivedReward(unit, new AdReward("reward", 1), info);
            Later(() =>
            {
                IsShowing = false;
                events.RaiseHidden(unit, info);
            });
        });
    }

    /// <summary>The scripted outcome, or null when a person watches in the window.</summary>
    private ScriptedAdOutcome? Outcome =>
        Scripted ?? ((UsePlayer ?? GameHost.Current is { IsHeadless: false }) ? null : ScriptedAdOutcome.Watched);

    private AdKind? KindOf(string unit) =>
        unit == _rewardedUnit ? AdKind.Rewarded : unit == _interstitialUnit ? AdKind.Interstitial : null;

    private AdUnitEvents EventsOf(AdKind? kind) => kind == AdKind.Rewarded ? Rewarded : Interstitial;

    private AdInfo Info(string unit, AdKind kind) =>
        new(unit, kind == AdKind.Rewarded ? "REWARDED" : "INTER", NetworkName, "", Revenue);

    private static void Later(Action action) => Deliver(action);

    private static async void Deliver(Action action)
    {
        await GameTask.NextFrame();
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[" + NetworkName + "] event handler");
        }
    }
}

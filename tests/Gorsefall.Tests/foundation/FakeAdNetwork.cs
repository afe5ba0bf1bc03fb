/*
 * Stands in for an ad service whose answer the test controls. User id changes and the start
 * request go into the list passed to the constructor, so a test can check their order; the start
 * stays open until `Answer` is called.
 */
using Gorsefall.Engine.Services.Ads;

namespace Gorsefall.Tests.Foundation;

/// <summary>An ad service that records what the start-up chain asks of it and answers its start only when told.</summary>
internal sealed class FakeAdNetwork(List<string> calls) : IAdNetwork
{
    public bool IsInitialized { get; private set; }
    public event Action<bool>? Initialized;
    public string? UserId
    {
        get => _userId;
        set
        {
            // Every set is logged, even one that repeats the current value.
            _userId = value;
            calls.Add("ads.user " + value);
        }
    }
    private string? _userId;
    public bool VerboseLogging { get; set; }
    public bool CreativeDebugger { get; set; }
    public bool HasUserConsent { get; set; }
    public bool DoNotSell { get; set; } = true;
    /// <summary>
    /// Counts calls to `SetHasUserConsent`; setting the property directly doesn't raise it.
    /// </summary>
    public int ConsentSets;
    public void SetHasUserConsent(bool consent)
    {
        ConsentSets++;
        HasUserConsent = consent;
    }
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public AdUnitEvents Rewarded { get; } = new();
    public AdUnitEvents Interstitial { get; } = new();
    public bool IsShowing => false;
    public bool IsAdReady(string unit) => false;
    public void LoadAd(string unit) { }
    public void ShowAd(string unit) { }

    public void Initialize(string interstitialUnit, string rewardedUnit) => calls.Add($"ads.start {interstitialUnit} {rewardedUnit}");

    public void Answer(bool success)
    {
        // Set before the event is raised, so a handler that reads `IsInitialized` sees the new
        // state.
        IsInitialized = success;
        Initialized?.Invoke(success);
    }
}

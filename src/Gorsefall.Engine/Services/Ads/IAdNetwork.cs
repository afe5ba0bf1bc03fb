namespace Gorsefall.Engine.Services.Ads;

/// <summary>
/// The ad mediation service: started once with the two ad units, it loads one ad per unit on request and shows
/// it full screen, reporting every step through <see cref="Rewarded"/> and <see cref="Interstitial"/>.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>Raised once when the start ends, with whether it succeeded.</summary>
    event Action<bool>? Initialized;

    void Initialize(string interstitialUnit, string rewardedUnit);

    string? UserId { get; set; }
    bool VerboseLogging { get; set; }
    bool CreativeDebugger { get; set; }
    bool HasUserConsent { get; }
    void SetHasUserConsent(bool consent);
    bool DoNotSell { get; }
    void SetDoNotSell(bool doNotSell);

    AdUnitEvents Rewarded { get; }
    AdUnitEvents Interstitial { get; }

    bool IsAdReady(string unit);
    void LoadAd(string unit);
    void ShowAd(string unit);

    /// <summary>An ad covers the screen (from its display to its close).</summary>
    bool IsShowing { get; }
}

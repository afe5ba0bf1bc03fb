using Gorsefall.Engine.Storage;

namespace CustomUtility;

/// <summary>The consent questions asked before any tracking service starts.</summary>
public interface IConsentFlow
{
    /// <summary>Runs the consent steps; <paramref name="onFlowFinished"/> runs once on the main thread.</summary>
    void StartFlow(Action onFlowFinished);

    /// <summary>The stored answer: the integer preference "cons" above 0.</summary>
    bool GdprConsent { get; }
}

/// <summary>The application identity the ad service tags its user with.</summary>
public interface IAppIdentity
{
    Task<string> RequestAsync();
}

/// <summary>The ad mediation service's start; <see cref="Started"/> reports success or failure once.</summary>
public interface IAdMediation
{
    event Action<bool>? Started;
    void Start(string interstitialUnit, string rewardedUnit, string userId);
    bool HasUserConsent { get; }
    void SetUserConsent(bool consent);
    void SetDoNotSell(bool doNotSell);
}

/// <summary>
/// Local consent: nothing is shown on this platform; the stored answer is read from the preferences.
/// </summary>
public sealed class LocalConsentFlow : IConsentFlow
{
    public const string ConsentKey = "cons";

    public void StartFlow(Action onFlowFinished)
    {
        Log.Debug("Consent flow finished");
        onFlowFinished();
    }

    public bool GdprConsent => Preferences.GetInt(ConsentKey, 0) > 0;
}

/// <summary>The identity is a per-install id kept in the preferences, made on first request.</summary>
public sealed class LocalAppIdentity : IAppIdentity
{
    public const string Key = "app_identity";

    public Task<string> RequestAsync()
    {
        var id = Preferences.GetString(Key, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("N");
            Preferences.SetString(Key, id);
            Preferences.Save();
        }
        return Task.FromResult(id);
    }
}

/// <summary>Local mediation: starts at once, successfully.</summary>
public sealed class LocalAdMediation : IAdMediation
{
    public event Action<bool>? Started;
    public bool HasUserConsent { get; private set; }
    public bool DoNotSell { get; private set; }
    public string? UserId { get; private set; }

    public void Start(string interstitialUnit, string rewardedUnit, string userId)
    {
        UserId = userId;
        Started?.Invoke(true);
    }

    public void SetUserConsent(bool consent) => HasUserConsent = consent;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
}

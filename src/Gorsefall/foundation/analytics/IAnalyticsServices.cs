namespace Analytics;

/// <summary>The product analytics service: activated once before the first scene, then named events with a JSON parameter text.</summary>
public interface IProductAnalytics
{
    void Activate(ProductAnalyticsConfig config);
    void ReportEvent(string name, string json);
    void SendEventsBuffer();
}

/// <summary>The product analytics activation settings.</summary>
public sealed record ProductAnalyticsConfig(string ApiKey, bool Logs, bool LocationTracking, int SessionTimeoutSeconds, bool FirstActivationAsUpdate);

/// <summary>The second event analytics service: named events with typed parameters (long, double or text).</summary>
public interface IEventAnalytics
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    void LogEvent(string name);
}

/// <summary>The attribution service: started with the player's consent, then purchases and ad revenue.</summary>
public interface IAttribution
{
    void EnableTcfDataCollection(bool on);
    void InitSdk(string devKey, string? appId);
    void SetConsentData(AttributionConsent consent);
    void StartSdk();
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values);
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> parameters);
}

/// <summary>The attribution consent of a player under the GDPR.</summary>
public sealed record AttributionConsent(bool IsUserSubjectToGdpr, bool HasConsentForDataUsage, bool HasConsentForAdsPersonalization);

/// <summary>The game analytics service: started by the start-up chain.</summary>
public interface IGameAnalytics
{
    void Initialize();
}

/// <summary>The social service: initialised once, then app activations, app events with a value to sum, and batched purchases.</summary>
public interface ISocialAnalytics
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete);
    void ActivateApp();
    void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters);
}

/// <summary>The ad mediation service's revenue record of one shown ad.</summary>
public sealed record AdImpression(string AdUnitIdentifier, string AdFormat, string Placement, string NetworkName, double Revenue);

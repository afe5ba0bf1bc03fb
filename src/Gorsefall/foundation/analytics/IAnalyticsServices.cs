namespace Analytics;

/// <summary>The product analytics service: named events with a JSON parameter text.</summary>
public interface IProductAnalytics
{
    void ReportEvent(string name, string json);
    void SendEventsBuffer();
}

/// <summary>The second event analytics service: named events with typed parameters (long, double or text).</summary>
public interface IEventAnalytics
{
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    void LogEvent(string name);
}

/// <summary>The attribution service: purchases and ad revenue.</summary>
public interface IAttribution
{
    void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values);
    void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> parameters);
}

/// <summary>The social service: app events with a value to sum, and batched purchases.</summary>
public interface ISocialAnalytics
{
    bool IsInitialized { get; }
    void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters);
    void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters);
}

/// <summary>The ad mediation service's revenue record of one shown ad.</summary>
public sealed record AdImpression(string AdUnitIdentifier, string AdFormat, string Placement, string NetworkName, double Revenue);

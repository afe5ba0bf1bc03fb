namespace Analytics;

/// <summary>Where the reporting layer sends its events. Start-up points all four at the data folder's
/// JSON-lines file; until then reports are dropped.</summary>
public static class AnalyticsServices
{
    public const string FileName = "analytics.jsonl";

    public static IProductAnalytics? Product { get; set; }
    public static IEventAnalytics? Events { get; set; }
    public static IAttribution? Attribution { get; set; }
    public static ISocialAnalytics? Social { get; set; }

    /// <summary>The fixed platform name of the ad mediation service, sent as "ad_platform".</summary>
    public static string AdPlatformName { get; set; } = "LocalAds";

    /// <summary>The attribution service's identifier for the ad mediation service.</summary>
    public static string MediationNetworkId { get; set; } = "local_mediation";

    /// <summary>One JSON-lines sink in the given folder serves all four services.</summary>
    public static JsonLinesAnalyticsSink UseJsonLines(string folder)
    {
        var sink = new JsonLinesAnalyticsSink(System.IO.Path.Combine(folder, FileName));
        Product = sink;
        Events = sink;
        Attribution = sink;
        Social = sink;
        return sink;
    }

    /// <summary>The start-up step before the first scene: all four services write to the data folder.</summary>
    public static JsonLinesAnalyticsSink Activate() => UseJsonLines(Gorsefall.Engine.Storage.DataFolder.Path);

    public static void Reset()
    {
        Product = null;
        Events = null;
        Attribution = null;
        Social = null;
    }
}

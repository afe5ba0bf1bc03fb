namespace Analytics;

/// <summary>Where the reporting layer sends its events. Start-up points every service at its JSON-lines file
/// in the data folder; until then reports are dropped.</summary>
public static class AnalyticsServices
{
    public static IProductAnalytics? Product { get; set; }
    public static IEventAnalytics? Events { get; set; }
    public static IAttribution? Attribution { get; set; }
    public static IGameAnalytics? GameAnalytics { get; set; }
    public static ISocialAnalytics? Social { get; set; }

    /// <summary>The fixed platform name of the ad mediation service, sent as "ad_platform".</summary>
    public static string AdPlatformName { get; set; } = Gorsefall.Engine.Services.Ads.LocalAdNetwork.NetworkName;

    /// <summary>The attribution service's identifier for the ad mediation service.</summary>
    public static string MediationNetworkId { get; set; } = "local_mediation";

    /// <summary>One file per service in the given folder.</summary>
    public static JsonLinesAnalyticsSink UseJsonLines(string folder)
    {
        var sink = new JsonLinesAnalyticsSink(folder);
        Product = sink;
        Events = sink;
        Attribution = sink;
        GameAnalytics = sink;
        Social = sink;
        return sink;
    }

    public static void Reset()
    {
        Product = null;
        Events = null;
        Attribution = null;
        GameAnalytics = null;
        Social = null;
    }
}

namespace CustomUtility;

/// <summary>
/// The build's account settings for the outside services: keys and ad unit ids. They identify the publisher's
/// accounts, so nothing writes them to the log or to a report.
/// </summary>
public static class PlatformSettings
{
    /// <summary>The attribution service's developer key (22 letters and digits).</summary>
    public const string AttributionDevKey = "LocalDevKey0000000000A";

    /// <summary>The product analytics API key (a UUID in its 36-character form).</summary>
    public const string ProductAnalyticsApiKey = "00000000-0000-4000-8000-00000000local";

    public const string InterstitialAdUnitId = "local-interstitial-unit";
    public const string RewardedAdUnitId = "local-rewarded-unit";
}

/*
 * Gathers level, purchase and ad data and hands it to the services held in AnalyticsServices.
 * Those are looked up at each call, and a null one simply drops its report. Product events take
 * two routes: SendEvent serialises an event object with typed values, while the level and purchase
 * methods build their text with PayloadText, where every value is a string. Level data comes from
 * ServiceRecords.Current at the time of the call, with fallbacks when no records are loaded.
 * OnAdImpression fans one impression out to several services. The cached country code is the state
 * kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Analytics;
using Gorsefall.Engine.Storage;
using CustomUtility;
using Savables;

/// <summary>The reporting layer between the game and the outside analytics services. Reports are
/// fire-and-forget: nothing waits for a service and nothing is retried.</summary>
public static class EventManager
{
    /// <summary>
    /// GetLevelEndJson sends the member name itself as "result", so renaming a member changes the
    /// payload.
    /// </summary>
    public enum EndCondition
    {
        win = 0,
        lose = 1,
        quit = 2,
        game_closed = 3,
    }

    public readonly record struct LevelStartValues(int level_number, string level_name, int level_count, int level_random,
        string level_type, string game_mode);

    /// <summary>
    /// Null means not read yet; an empty string counts as read.
    /// </summary>
    private static string? _countryCode;

    /// <summary>The device's country code as the ad mediation service reports it; read once, on first use.</summary>
    public static Func<string> CountryCodeSource { get; set; } = () => "";

    /// <summary>Whether the device reports any internet reachability.</summary>
    public static Func<bool> IsReachable { get; set; } = DefaultNamespace.ServerTime.IsOnline;

    public static string CountryCode
    {
        get
        {
            if (_countryCode == null)
            {
                // A null answer is stored as "", so the source is not asked again. Replacing
                // CountryCodeSource after this has no effect until ResetForTests clears the cache.
                _countryCode = CountryCodeSource() ?? "";
                Log.Info("[EventManager] Cached country code: " + _countryCode);
            }
            return _countryCode;
        }
    }

    /// <summary>
    /// Clears the cached code alone; CountryCodeSource and IsReachable keep whatever was assigned
    /// to them.
    /// </summary>
    public static void ResetForTests() => _countryCode = null;

    /// <summary>
    /// Serialises and logs the event even when no product service is set. With sendEventsBuffer
    /// true, the service is asked to send its buffer straight after the report.
    /// </summary>
    public static void SendEvent<T>(T appMetricaEvent, bool sendEventsBuffer) where T : AppMetricaEvent
    {
        var json = appMetricaEvent.ToJson();
        Log.Info(appMetricaEvent.Id + ": " + json);
        AnalyticsServices.Product?.ReportEvent(appMetricaEvent.Id, json);
        if (sendEventsBuffer) AnalyticsServices.Product?.SendEventsBuffer();
    }

    /// <summary>
    /// The stored stage counts from 0 and the reported number from 1: stage 4 with boss "Gör" gives
    /// number 5 and name "5_Gör". Without records the result is number 1, name "1_" and count 0,
    /// and OnAdWatchedEvent relies on that zero count to recognise a new player.
    /// </summary>
    public static LevelStartValues GetLevelStartValues()
    {
        var records = ServiceRecords.Current;
        var stages = records?.Stages;
        var stage = stages?.GetCurrentStage() ?? 0;
        var number = stage + 1;
        var boss = records?.GetFinalBossName(stage) ?? "";
        return new LevelStartValues(number, string.Format(CultureInfo.InvariantCulture, "{0}_{1}", number, boss),
            stages?.GetCumulativeAttempts() ?? 0, 0, "normal", "default");
    }

    /// <summary>The level members, every value as a JSON string, in their fixed order, without braces.</summary>
    public static string GetLevelStartJson() => PayloadText.Members(LevelStartMembers());

    /// <summary>
    /// Numbers are formatted with the invariant culture so that the device language cannot alter
    /// the text. The array order is the order in the payload.
    /// </summary>
    private static (string, string?)[] LevelStartMembers()
    {
        var v = GetLevelStartValues();
        return
        [
            ("level_number", v.level_number.ToString(CultureInfo.InvariantCulture)),
            ("level_name", v.level_name),
            ("level_count", v.level_count.ToString(CultureInfo.InvariantCulture)),
            ("level_random", v.level_random.ToString(CultureInfo.InvariantCulture)),
            ("level_type", v.level_type),
            ("game_mode", v.game_mode),
        ];
    }

    /// <summary>
    /// Joins the brace-free level members and the result members into one object. Elapsed seconds
    /// fall back to 0 without records. The level is read again here, so a stage change made before
    /// this call shows up in the end report.
    /// </summary>
    public static string GetLevelEndJson(EndCondition endCondition, int progress, int reviveCount)
    {
        var seconds = ServiceRecords.Current?.Stages?.GetLevelSeconds() ?? 0;
        return "{" + GetLevelStartJson() + "," + PayloadText.Members(
            ("result", endCondition.ToString()),
            ("time", seconds.ToString(CultureInfo.InvariantCulture)),
            ("progress", progress.ToString(CultureInfo.InvariantCulture)),
            ("continue", reviveCount.ToString(CultureInfo.InvariantCulture))) + "}";
    }

    public static void OnLevelStart()
    {
        var json = "{" + GetLevelStartJson() + "}";
        Log.Info("level_start: " + json);
        AnalyticsServices.Product?.ReportEvent("level_start", json);
        AnalyticsServices.Product?.SendEventsBuffer();
    }

    /// <summary>
    /// Reports the end of a run and at once asks for the buffer to be sent, as OnLevelStart does,
    /// so the report does not wait for a later event.
    /// </summary>
    public static void OnLevelEnd(EndCondition endCondition, int progress, int reviveCount)
    {
        var json = GetLevelEndJson(endCondition, progress, reviveCount);
        Log.Info("level_finish: " + json);
        AnalyticsServices.Product?.ReportEvent("level_finish", json);
        AnalyticsServices.Product?.SendEventsBuffer();
    }

    /// <summary>
    /// Reports one purchase twice: to the product service as JSON and to the attribution service as
    /// key and value pairs. The price text is passed on unchanged and the quantity is fixed at 1.
    /// </summary>
    public static void OnIap(string iapId, string currency, string price, string iapType)
    {
        var json = PayloadText.Object(("inapp_id", iapId), ("currency", currency), ("price", price), ("inapp_type", iapType));
        AnalyticsServices.Product?.ReportEvent("payment_succeed", json);
        AnalyticsServices.Product?.SendEventsBuffer();
        AnalyticsServices.Attribution?.SendEvent("af_purchase",
        [
            new("af_revenue", price),
            new("af_currency", currency),
            new("af_content_id", iapId),
            new("af_quantity", "1"),
            new("af_content_type", iapType),
        ]);
    }

    /// <summary>
    /// Sends one impression to the attribution service, then as "ad_impression", then as
    /// "purchase", and last to the saved FacebookEventManager if records are loaded. A negative
    /// revenue stops just the "purchase" step; the others still run.
    /// </summary>
    public static void OnAdImpression(AdImpression impression)
    {
        AnalyticsServices.Attribution?.LogAdRevenue(impression.NetworkName, AnalyticsServices.MediationNetworkId, "USD",
            impression.Revenue,
            [
                new("ad_unit", impression.AdUnitIdentifier),
                new("ad_type", impression.AdFormat),
                new("placement", impression.Placement),
                new("location", CountryCode),
            ]);
        SendFirebaseEvent("ad_impression", new Dictionary<string, object?>
        {
            ["ad_platform"] = AnalyticsServices.AdPlatformName,
            ["ad_source"] = impression.NetworkName,
            ["ad_unit_name"] = impression.AdUnitIdentifier,
            ["ad_format"] = impression.AdFormat,
            ["value"] = impression.Revenue,
            ["currency"] = "USD",
        });
        SendImpressionDataReceive(impression);
        ServiceRecords.Current?.GetSavable<FacebookEventManager>()?.SendAdEvent(impression);
    }

    public static void SendImpressionDataReceive(AdImpression impression)
    {
        // Zero revenue passes this check and is reported as a purchase of 0.
        if (impression.Revenue < 0)
        {
            Log.Info("[AdvertisingEvents] impression data ignored because of negative revenue");
            return;
        }
        SendFirebaseEvent("purchase", new Dictionary<string, object?>
        {
            ["adUnitIdentifier"] = impression.AdUnitIdentifier,
            ["currency"] = "USD",
            ["networkName"] = impression.NetworkName,
            ["value"] = impression.Revenue,
            ["location"] = CountryCode,
        });
    }

    /// <summary>
    /// Null or empty parameters use the overload that takes a name alone. Otherwise the values are
    /// converted to the types IEventAnalytics accepts, keeping the dictionary's enumeration order.
    /// </summary>
    public static void SendFirebaseEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (parameters == null || parameters.Count == 0)
        {
            Log.Info("[Firebase] " + eventName);
            AnalyticsServices.Events?.LogEvent(eventName);
            return;
        }
        var typed = new List<KeyValuePair<string, object?>>();
        foreach (var (key, value) in parameters)
        {
            // Widens int to long and float to double. Any other type, bool included, throws before
            // the event is logged or sent, even when no service is set.
            object? converted = value switch
            {
                int i => (long)i,
                long l => l,
                float f => (double)f,
                double d => d,
                string or null => value,
                _ => throw new InvalidCastException($"Parameter {key} of event {eventName} has the unsupported type {value.GetType().Name}"),
            };
            typed.Add(new(key, converted));
        }
        Log.Info("[Firebase] " + eventName + " " + string.Join(", ", typed.Select(p => p.Key + "=" + p.Value)));
        AnalyticsServices.Events?.LogEvent(eventName, typed);
    }
}

/*
 * Records analytics calls as JSON lines, with one object standing in for five services. Each
 * interface method passes its file, a service name, an event name and a callback to Write, which
 * puts the two names first and lets the callback add the rest. AnalyticsServices.UseJsonLines
 * creates the sink and assigns it to every service property. The methods enforce no order of
 * calls: IsInitialized is a flag that callers such as FacebookEventManager check for themselves.
 */
using System.Globalization;
using System.Text.Json;
using Gorsefall.Engine.Services;

namespace Analytics;

/// <summary>
/// The local stand-in for the outside reporting services: each writes what it receives into a JSON-lines file
/// of its own in the given folder. Account keys are never written, only whether one was given.
/// </summary>
public sealed class JsonLinesAnalyticsSink(string folder) : IProductAnalytics, IEventAnalytics, IAttribution, IGameAnalytics, ISocialAnalytics
{
    public const string ProductFile = "product-analytics.jsonl";
    public const string EventsFile = "event-analytics.jsonl";
    public const string AttributionFile = "attribution.jsonl";
    public const string GameAnalyticsFile = "game-analytics.jsonl";
    public const string SocialFile = "social.jsonl";

    private readonly JsonLinesFile _product = new(Path.Combine(folder, ProductFile));
    private readonly JsonLinesFile _events = new(Path.Combine(folder, EventsFile));
    private readonly JsonLinesFile _attribution = new(Path.Combine(folder, AttributionFile));
    private readonly JsonLinesFile _gameAnalytics = new(Path.Combine(folder, GameAnalyticsFile));
    private readonly JsonLinesFile _social = new(Path.Combine(folder, SocialFile));

    public string Folder { get; } = folder;

    /// <summary>
    /// Turned on by Init. While it is false, FacebookEventManager.SendAdEvent returns without
    /// sending or buffering.
    /// </summary>
    public bool IsInitialized { get; set; }

    /// <summary>
    /// Writes the settings as given, but reduces the key to a flag that is false for null or empty.
    /// </summary>
    public void Activate(ProductAnalyticsConfig config) => Write(_product, "product", "activate", w =>
    {
        w.WriteBoolean("api_key_set", !string.IsNullOrEmpty(config.ApiKey));
        w.WriteBoolean("logs", config.Logs);
        w.WriteBoolean("location_tracking", config.LocationTracking);
        w.WriteNumber("session_timeout", config.SessionTimeoutSeconds);
        w.WriteBoolean("first_activation_as_update", config.FirstActivationAsUpdate);
    });

    /// <summary>
    /// The payload is stored as a JSON string, not as a nested object, so its quotation marks are
    /// escaped and a reader has to parse it a second time.
    /// </summary>
    public void ReportEvent(string name, string json) => Write(_product, "product", name, w => w.WriteString("json", json));

    /// <summary>
    /// Nothing is held back in this class, so the call just leaves a "flush" line showing when
    /// sending was requested.
    /// </summary>
    public void SendEventsBuffer() => Write(_product, "product", "flush", _ => { });

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write(_events, "events", name, w => WriteParameters(w, parameters));

    public void LogEvent(string name) => Write(_events, "events", name, _ => { });

    public void EnableTcfDataCollection(bool on) => Write(_attribution, "attribution", "tcf_data_collection", w => w.WriteBoolean("on", on));

    /// <summary>
    /// An absent app id is written as an explicit null, so the "app_id" member is present in either
    /// case.
    /// </summary>
    public void InitSdk(string devKey, string? appId) => Write(_attribution, "attribution", "init", w =>
    {
        w.WriteBoolean("dev_key_set", !string.IsNullOrEmpty(devKey));
        if (appId == null) w.WriteNull("app_id");
        else w.WriteString("app_id", appId);
    });

    public void SetConsentData(AttributionConsent consent) => Write(_attribution, "attribution", "consent", w =>
    {
        w.WriteBoolean("gdpr", consent.IsUserSubjectToGdpr);
        w.WriteBoolean("data_usage", consent.HasConsentForDataUsage);
        w.WriteBoolean("ads_personalization", consent.HasConsentForAdsPersonalization);
    });

    public void StartSdk() => Write(_attribution, "attribution", "start", _ => { });

    /// <summary>
    /// The caller's event name becomes the line's "event", and the values go into a nested "params"
    /// object, which keeps their keys apart from "service" and "event".
    /// </summary>
    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) => Write(_attribution, "attribution", name, w =>
    {
        w.WriteStartObject("params");
        foreach (var (key, value) in values) w.WriteString(key, value);
        w.WriteEndObject();
    });

    /// <summary>
    /// The event name is fixed here; the caller's extra pairs go under "params", beside the revenue
    /// members.
    /// </summary>
    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> parameters) => Write(_attribution, "attribution", "ad_revenue", w =>
    {
        w.WriteString("monetization_network", monetizationNetwork);
        w.WriteString("mediation_network", mediationNetwork);
        w.WriteString("currency", currency);
        w.WriteNumber("revenue", revenue);
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters) w.WriteString(key, value);
        w.WriteEndObject();
    });

    /// <summary>
    /// Implemented explicitly, so it can be called through IGameAnalytics but not on a variable of
    /// the sink's own type. That keeps it distinct from the social service's Init.
    /// </summary>
    void IGameAnalytics.Initialize() => Write(_gameAnalytics, "game_analytics", "initialize", _ => { });

    /// <summary>
    /// Runs the callback before returning. The flag is set first, so code in the callback already
    /// sees the service as initialised.
    /// </summary>
    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        Write(_social, "social", "init", _ => { });
        onInitComplete();
    }

    public void ActivateApp() => Write(_social, "social", "activate_app", _ => { });

    public void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write(_social, "social", name, w =>
        {
            // Written as a float, so 0.1f appears as 0.1, whereas a float inside the parameters is
            // widened to double first.
            w.WriteNumber("value_to_sum", valueToSum);
            WriteParameters(w, parameters);
        });

    public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write(_social, "social", "purchase", w =>
        {
            w.WriteNumber("amount", amount);
            w.WriteString("currency", currency);
            WriteParameters(w, parameters);
        });

    /// <summary>
    /// Writes the pairs in list order as a "params" object, choosing the JSON form from each
    /// value's runtime type.
    /// </summary>
    private static void WriteParameters(Utf8JsonWriter w, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case null: w.WriteNull(key); break;
                case string s: w.WriteString(key, s); break;
                // Both integer types take the same path, so 15 reads the same whether it came as
                // int or long.
                case int or long: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                // Widening exposes float rounding: 0.1f is written as 0.10000000149011612. The
                // JSON writer throws on NaN and infinity.
                case float or double: w.WriteNumber(key, Convert.ToDouble(value, CultureInfo.InvariantCulture)); break;
                // Other types become invariant text, so a bool is written as the string "True" or
                // "False".
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The body writes into the same object as the two leading members, so it must add named
    /// members and close whatever it opens.
    /// </summary>
    private static void Write(JsonLinesFile file, string service, string name, Action<Utf8JsonWriter> body) => file.Append(w =>
    {
        w.WriteString("service", service);
        w.WriteString("event", name);
        body(w);
    });

    /// <summary>Every line of every service's file (for tests and tools), service by service.</summary>
    public List<JsonDocument> ReadAll() =>
        [.. _product.ReadAll(), .. _events.ReadAll(), .. _attribution.ReadAll(), .. _gameAnalytics.ReadAll(), .. _social.ReadAll()];
}

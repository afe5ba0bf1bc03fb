using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Analytics;

/// <summary>The local stand-in for all four outside services: one JSON object per line, appended to a file.
/// Every value goes through the JSON writer, so names and prices with quotes or line breaks stay valid JSON.</summary>
public sealed class JsonLinesAnalyticsSink(string path) : IProductAnalytics, IEventAnalytics, IAttribution, ISocialAnalytics
{
    public string Path { get; } = path;

    public bool IsInitialized { get; set; } = true;

    public void ReportEvent(string name, string json) => Write("product", name, w =>
    {
        w.WriteString("json", json);
    });

    public void SendEventsBuffer() => Write("product", "flush", _ => { });

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write("events", name, w => WriteParameters(w, parameters));

    public void LogEvent(string name) => Write("events", name, _ => { });

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, string>> values) => Write("attribution", name, w =>
    {
        w.WriteStartObject("params");
        foreach (var (key, value) in values) w.WriteString(key, value);
        w.WriteEndObject();
    });

    public void LogAdRevenue(string monetizationNetwork, string mediationNetwork, string currency, double revenue,
        IReadOnlyList<KeyValuePair<string, string>> parameters) => Write("attribution", "ad_revenue", w =>
    {
        w.WriteString("monetization_network", monetizationNetwork);
        w.WriteString("mediation_network", mediationNetwork);
        w.WriteString("currency", currency);
        w.WriteNumber("revenue", revenue);
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters) w.WriteString(key, value);
        w.WriteEndObject();
    });

    public void LogAppEvent(string name, float valueToSum, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write("social", name, w =>
        {
            w.WriteNumber("value_to_sum", valueToSum);
            WriteParameters(w, parameters);
        });

    public void LogPurchase(float amount, string currency, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Write("social", "purchase", w =>
        {
            w.WriteNumber("amount", amount);
            w.WriteString("currency", currency);
            WriteParameters(w, parameters);
        });

    private static void WriteParameters(Utf8JsonWriter w, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters)
        {
            switch (value)
            {
                case null: w.WriteNull(key); break;
                case string s: w.WriteString(key, s); break;
                case int or long: w.WriteNumber(key, Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
                case float or double: w.WriteNumber(key, Convert.ToDouble(value, CultureInfo.InvariantCulture)); break;
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();
    }

    private void Write(string service, string name, Action<Utf8JsonWriter> body)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("event", name);
                body(w);
                w.WriteEndObject();
            }
            buffer.WriteByte((byte)'\n');
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (IOException)
        {
            // Reports are fire-and-forget: a full disk must not stop the game.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads the file back (for tests and tools).</summary>
    public List<JsonDocument> ReadAll()
    {
        if (!File.Exists(Path)) return [];
        return File.ReadAllLines(Path, Encoding.UTF8).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l)).ToList();
    }
}

/*
 * Turns a product event object into the JSON text that EventManager.SendEvent passes on. A
 * subclass gives the base its event name and fills public fields in its constructor; ToJson then
 * finds those fields by reflection. Field names and their order of declaration are therefore the
 * payload format: renaming, reordering or adding a public field changes what is sent. Connection
 * and level values are read during construction, so an event describes the moment it was created,
 * not the moment it is sent.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

/// <summary>Base of the product-analytics event records: the public fields, in declaration order, are the
/// event's parameters; <see cref="Id"/> is its name and is left out of the parameter text.</summary>
public class AppMetricaEvent
{
    /// <summary>
    /// ToJson leaves this out by comparing the field name, so a subclass field also called Id would
    /// be dropped too.
    /// </summary>
    [NonSerialized] public string Id;

    public AppMetricaEvent(string id) => Id = id;

    /// <summary>The compact JSON object of the parameters.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // Escaped only as JSON requires: letters of any script stay as they are.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Reflection promises no field order, so the sort fixes it: base class fields first,
            // then by metadata token within a class. Constants such as defaultString are static
            // and never match the Instance flag.
            var fields = GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.Name != nameof(Id) && !f.IsLiteral)
                .OrderBy(f => DeclarationDepth(f.DeclaringType!))
                .ThenBy(f => f.MetadataToken);
            foreach (var field in fields)
            {
                // The runtime type picks the JSON form. Types without a case of their own, such as
                // float or an enum, become strings through ToString.
                switch (field.GetValue(this))
                {
                    case null: w.WriteNull(field.Name); break;
                    case string s: w.WriteString(field.Name, s); break;
                    case int i: w.WriteNumber(field.Name, i); break;
                    case long l: w.WriteNumber(field.Name, l); break;
                    case double d: w.WriteNumber(field.Name, d); break;
                    case bool b: w.WriteBoolean(field.Name, b); break;
                    case var other: w.WriteString(field.Name, other.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        // The writer was disposed at the end of the inner block, which flushed it; reading the
        // buffer earlier could miss bytes.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Counts the base types above a type: AppMetricaEvent gives 1 (object), a direct subclass
    /// gives 2, so inherited fields sort first.
    /// </summary>
    private static int DeclarationDepth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType) depth++;
        return depth;
    }
}

public class AdWatchRequestedEvent : AppMetricaEvent
{
    public string ad_type;
    public string placement;
    public string result;
    public int connection;

    public AdWatchRequestedEvent(string adType, string placement, bool result) : base("video_ads_available")
    {
        ad_type = adType;
        this.placement = placement;
        this.result = result ? "success" : "not_available";
        connection = EventManager.IsReachable() ? 1 : 0;
    }
}

public class OnAdShownEvent : AppMetricaEvent
{
    public string ad_type;
    public string placement;
    public string result;
    public int connection;

    public OnAdShownEvent(string adType, string placement, bool result) : base("video_ads_started")
    {
        ad_type = adType;
        this.placement = placement;
        this.result = result ? "start" : "cancelled";
        connection = EventManager.IsReachable() ? 1 : 0;
    }
}

public class OnAdWatchedEvent : AppMetricaEvent
{
    public const string defaultString = "new_player";

    public string ad_type;
    public string placement;
    public string result;
    public int connection;
    public int level_number;
    public string level_name;
    public int level_count;
    public int level_random;
    public string level_type;

    public OnAdWatchedEvent(string adType, string placement, string result) : base("video_ads_watch")
    {
        ad_type = adType;
        this.placement = placement;
        this.result = result;
        connection = EventManager.IsReachable() ? 1 : 0;
        var values = EventManager.GetLevelStartValues();
        level_count = values.level_count;
        // With no attempts counted, or no records loaded, GetLevelStartValues still yields level
        // 1; this branch reports level 0 and "new_player" instead.
        if (level_count == 0)
        {
            level_number = 0;
            level_name = defaultString;
            level_random = 0;
            level_type = defaultString;
        }
        else
        {
            level_number = values.level_number;
            level_name = values.level_name;
            level_random = values.level_random;
            level_type = values.level_type;
        }
    }
}

public class OnTutorialEvent : AppMetricaEvent
{
    public string step_name;

    /// <summary>
    /// Pads to at least two digits: 3 gives "step_03", 12 gives "step_12".
    /// </summary>
    public OnTutorialEvent(int stepIndex) : base("tutorial") =>
        step_name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "step_{0:00}", stepIndex);
}

public class OnFirstOpenFeature : AppMetricaEvent
{
    public string place_name;

    public OnFirstOpenFeature(string placeName) : base("first_open_feature") => place_name = placeName;
}

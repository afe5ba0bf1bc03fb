using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

/// <summary>
/// How a configuration document becomes an object: constructor defaults first, then the document laid
/// over them. Lists get the document's items appended, maps get its entries set (each value made fresh
/// from the entry alone), nested objects are overlaid in place, arrays and plain values are replaced,
/// and a JSON null sets a member to null. Members are matched exactly, then ignoring letter case.
/// </summary>
public static class ConfigJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The document read as <paramref name="type"/> by the overlay rule; null for the JSON null.</summary>
    public static object? Read(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    public static T? Read<T>(string json) => (T?)Read(json, typeof(T));

    public static string Write(object value, bool indented = false) =>
        JsonSerializer.Serialize(value, value.GetType(), indented ? IndentedOptions : Options);

    private static readonly JsonSerializerOptions IndentedOptions = new(Options) { WriteIndented = true };

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
            NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { ReplaceValueTypes } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        return options;
    }

    // A value-type member (a tuple, a date, a struct) is replaced as a whole, never overlaid member by member.
    private static void ReplaceValueTypes(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var property in typeInfo.Properties)
        {
            if (property.PropertyType.IsValueType)
                property.ObjectCreationHandling = JsonObjectCreationHandling.Replace;
        }
    }
}

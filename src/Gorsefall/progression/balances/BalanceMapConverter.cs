using System.Text.Json;
using System.Text.Json.Serialization;
using Gorsefall.Engine.Storage;
using Meta;

namespace Savables;

/// <summary>
/// Reads the saved wallet entry by entry: an entry that is no finite number of a known balance (a text,
/// NaN, an infinity, a number too large for a double, a removed balance type) is refused with one error
/// line, and the other balances are kept.
/// </summary>
public sealed class BalanceMapConverter : JsonConverter<Dictionary<BalanceType, double>>
{
    public override Dictionary<BalanceType, double> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the wallet is not a JSON object");
        var map = new Dictionary<BalanceType, double>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            var refusal = ReadEntry(ref reader, name, out var type, out var amount);
            if (refusal != null)
            {
                Log.Error($"Saved balance '{name}' refused: {refusal}");
                reader.Skip();
                continue;
            }
            map[type] = amount;
        }
        return map;
    }

    private static string? ReadEntry(ref Utf8JsonReader reader, string name, out BalanceType type, out double amount)
    {
        amount = 0;
        if (!Enum.TryParse(name, ignoreCase: false, out type) || !Enum.IsDefined(type) || char.IsAsciiDigit(name[0]))
            return "no such balance type";
        if (reader.TokenType != JsonTokenType.Number)
            return "it holds " + reader.TokenType.ToString().ToLowerInvariant() + ", not a number";
        if (!reader.TryGetDouble(out amount) || !double.IsFinite(amount))
            return "it is not a finite number";
        return null;
    }

    public override void Write(Utf8JsonWriter writer, Dictionary<BalanceType, double> value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (type, amount) in value)
        {
            writer.WritePropertyName(type.ToString());
            writer.WriteNumberValue(amount);
        }
        writer.WriteEndObject();
    }
}

using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Utilities;

/// <summary>
/// The general-serialiser form {"Mantissa": double, "Exponent": integer}. Member names are read in any letter case, so
/// the plain-record form reads as well; a bare number or a numeric text is read as that value.
/// </summary>
public sealed class HugeNumberNewtonsoftConverter : JsonConverter<HugeNumber>
{
    public override HugeNumber ReadJson(JsonReader reader, Type objectType, HugeNumber existingValue, bool hasExistingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return HugeNumber.Zero;
            case JsonToken.Integer:
            case JsonToken.Float:
                return new HugeNumber(Convert.ToDouble(reader.Value, System.Globalization.CultureInfo.InvariantCulture));
            case JsonToken.String:
                return HugeNumber.Parse((string)reader.Value!);
            case JsonToken.StartObject:
                break;
            default:
                throw new JsonSerializationException($"A huge number cannot start with {reader.TokenType}.");
        }

        var item = JObject.Load(reader);
        var mantissa = item.GetValue("Mantissa", StringComparison.OrdinalIgnoreCase);
        var exponent = item.GetValue("Exponent", StringComparison.OrdinalIgnoreCase);
        return new HugeNumber(mantissa?.Value<double>() ?? 0, exponent?.Value<long>() ?? 0);
    }

    public override void WriteJson(JsonWriter writer, HugeNumber value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("Mantissa");
        writer.WriteValue(value.Mantissa);
        writer.WritePropertyName("Exponent");
        writer.WriteValue(value.Exponent);
        writer.WriteEndObject();
    }
}

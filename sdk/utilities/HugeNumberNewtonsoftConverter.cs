using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Quillmoor.Utilities;

/// <summary>
/// The general-serialiser form {"Mantissa": double, "Exponent": integer}. Member names are read in any letter case, so
/// the plain-record form reads as well; a bare number or a numeric text is read as that value. A null reads as no
/// value where the member may hold none, else as zero.
/// </summary>
public sealed class HugeNumberNewtonsoftConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => objectType == typeof(HugeNumber) || objectType == typeof(HugeNumber?);

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.Null:
                return objectType == typeof(HugeNumber?) ? null : HugeNumber.Zero;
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

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is not HugeNumber number)
        {
            writer.WriteNull();
            return;
        }

        writer.WriteStartObject();
        writer.WritePropertyName("Mantissa");
        writer.WriteValue(number.Mantissa);
        writer.WritePropertyName("Exponent");
        writer.WriteValue(number.Exponent);
        writer.WriteEndObject();
    }
}

/*
 * Carries a HugeNumber through System.Text.Json as a mantissa and a power of ten. Read settles
 * null, number and text tokens at once and walks an object member by member; Write emits only the
 * object form.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoor.Utilities;

/// <summary>
/// The plain-record form {"mantissa": double, "exponent": integer}. Member names are read in any letter case, and a bare
/// number or a numeric text is read as that value.
/// </summary>
public sealed class HugeNumberJsonConverter : JsonConverter<HugeNumber>
{
    public override HugeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            // Reached for a non-nullable member; for HugeNumber? the serializer yields null
            // itself.
            case JsonTokenType.Null:
                return HugeNumber.Zero;
            case JsonTokenType.Number:
                return new HugeNumber(reader.GetDouble());
            case JsonTokenType.String:
                return HugeNumber.Parse(reader.GetString()!);
            case JsonTokenType.StartObject:
                break;
            default:
                throw new JsonException($"A huge number cannot start with {reader.TokenType}.");
        }

        double mantissa = 0;
        long exponent = 0;
        // Each pass starts on a member name and the loop stops on the closing brace, where the
        // serializer expects the reader. Absent members stay 0; a repeated one takes its last
        // value.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            if (string.Equals(name, "mantissa", StringComparison.OrdinalIgnoreCase))
            {
                mantissa = reader.GetDouble();
            }
            else if (string.Equals(name, "exponent", StringComparison.OrdinalIgnoreCase))
            {
                // 1e3 is no plain integer, so it goes through double to 1000; 2.7 truncates to 2,
                // and an exponent beyond long throws OverflowException.
                exponent = reader.TryGetInt64(out var whole) ? whole : checked((long)reader.GetDouble());
            }
            else
            {
                // Passes over a nested value whole, so its closing brace cannot end the loop
                // early.
                reader.Skip();
            }
        }

        return new HugeNumber(mantissa, exponent);
    }

    public override void Write(Utf8JsonWriter writer, HugeNumber value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("mantissa", value.Mantissa);
        writer.WriteNumber("exponent", value.Exponent);
        writer.WriteEndObject();
    }
}

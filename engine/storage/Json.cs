using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Newtonsoft.Json;

namespace Engine.Storage;

/// <summary>
/// The plain-record serialiser: public fields and properties in declaration order; a member absent from the text
/// keeps its default (absent stays absent); 64-bit integers such as ticks are read and written as integers, never
/// through a double. Used for the player record and small stored records.
/// </summary>
public static class JsonRecord
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string ToJson<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, Options);

    /// <summary>Reads <paramref name="json"/>; throws <see cref="System.Text.Json.JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string json) => System.Text.Json.JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Reads <paramref name="json"/>, or gives null for empty, "null" or malformed text.</summary>
    public static T? TryFromJson<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return FromJson<T>(json); }
        catch (System.Text.Json.JsonException) { return null; }
        catch (NotSupportedException) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}

/// <summary>
/// The general serialiser: nulls are written, names are read in any case, lists read from text replace their
/// defaults instead of growing them, decimals keep their scale and date-like text stays text.
/// </summary>
public static class JsonGeneral
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        NullValueHandling = NullValueHandling.Include,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        DateParseHandling = DateParseHandling.None,
        FloatParseHandling = FloatParseHandling.Double,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        Culture = System.Globalization.CultureInfo.InvariantCulture,
    };

    public static string ToJson(object? value) => JsonConvert.SerializeObject(value, Settings);

    public static T? FromJson<T>(string json) => JsonConvert.DeserializeObject<T>(json, Settings);

    public static void Populate(string json, object target) => JsonConvert.PopulateObject(json, target, Settings);

    /// <summary>Reads <paramref name="json"/>, or gives the default for empty, "null" or malformed text.</summary>
    public static T? TryFromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        try { return FromJson<T>(json); }
        catch (Newtonsoft.Json.JsonException) { return default; }
    }
}

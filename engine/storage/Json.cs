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

    // One serializer for every call (it is safe to share while its settings stay as they are), text built in a kept
    // builder and the readers' and writers' buffers taken from a pool: stored boards and answers are written and read
    // on every few moves, and a serializer made per call costs more than the text it writes.
    static readonly Newtonsoft.Json.JsonSerializer serializer = CreateSerializer();
    // One for each thread that writes, in the runtime's thread-local slots: plain thread-static fields of an engine
    // unloaded while its threads live on (the test rig unloads its copy after every game) came back corrupt in the
    // copy loaded next.
    static readonly ThreadLocal<System.Text.StringBuilder?> keptText = new();

    static Newtonsoft.Json.JsonSerializer CreateSerializer()
    {
        var s = Newtonsoft.Json.JsonSerializer.CreateDefault(Settings);
        // As a text read on its own: anything but comments after the value is an error.
        s.CheckAdditionalContent = true;
        return s;
    }

    public static string ToJson(object? value)
    {
        // A value whose converter writes JSON of its own gets a builder of its own.
        var text = keptText.Value ?? new System.Text.StringBuilder(1024);
        keptText.Value = null;
        try
        {
            using (var writer = new JsonTextWriter(new StringWriter(text, System.Globalization.CultureInfo.InvariantCulture)))
            {
                writer.ArrayPool = CharPool.Instance;
                writer.Formatting = serializer.Formatting;
                serializer.Serialize(writer, value);
            }
            return text.ToString();
        }
        finally
        {
            text.Clear();
            keptText.Value = text;
        }
    }

    public static T? FromJson<T>(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { ArrayPool = CharPool.Instance };
        return (T?)serializer.Deserialize(reader, typeof(T));
    }

    sealed class CharPool : IArrayPool<char>
    {
        public static readonly CharPool Instance = new();

        public char[] Rent(int minimumLength) => System.Buffers.ArrayPool<char>.Shared.Rent(minimumLength);

        public void Return(char[]? array)
        {
            if (array != null) System.Buffers.ArrayPool<char>.Shared.Return(array);
        }
    }

    public static void Populate(string json, object target) => JsonConvert.PopulateObject(json, target, Settings);

    /// <summary>Reads <paramref name="json"/>, or gives the default for empty, "null" or malformed text.</summary>
    public static T? TryFromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        try { return FromJson<T>(json); }
        catch (Newtonsoft.Json.JsonException) { return default; }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glintrow.Server.Http;

/// <summary>Reads request bodies and their members, refusing anything malformed with a 400.</summary>
internal static class JsonBody
{
    private static readonly JsonDocumentOptions DocumentOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    public static async Task<JsonObject> ReadObjectAsync(this HttpRequest request)
    {
        // Read whole before it is parsed (the server caps its size), so that a failure to parse is the text's alone.
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body, request.HttpContext.RequestAborted);
        body.Position = 0;
        JsonNode? node;
        try
        {
            node = Parse(body, DocumentOptions);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The body is not valid JSON.");
        }
        return node as JsonObject ?? throw ApiException.BadRequest("The body must be a JSON object.");
    }

    /// <summary>JSON text that came inside a body, such as a credential passed on as a string, read as strictly as a body.</summary>
    public static JsonNode? ParseText(string text) => ParseText(text, DocumentOptions);

    /// <summary>JSON text read through to its last string, as a body is, with the parser's <paramref name="options"/>.</summary>
    public static JsonNode? ParseText(string text, JsonDocumentOptions options) => Parse(new MemoryStream(Encoding.UTF8.GetBytes(text)), options);

    /// <summary>
    /// Parses UTF-8 JSON through to its last string. The parser keeps strings and member names as raw bytes until they
    /// are asked for, and only then refuses a lone surrogate escape or bytes that are not UTF-8 (as an invalid
    /// operation, also while it compares member names for duplicates). Asking for every one of them here makes any
    /// text that cannot be read a <see cref="JsonException"/>, rather than a fault in whichever handler reads it first.
    /// </summary>
    private static JsonNode? Parse(Stream utf8, JsonDocumentOptions options)
    {
        try
        {
            var node = JsonNode.Parse(utf8, documentOptions: options);
            ReadEveryString(node);
            return node;
        }
        catch (InvalidOperationException unreadable)
        {
            throw new JsonException(unreadable.Message, unreadable);
        }
    }

    private static void ReadEveryString(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                foreach (var (_, value) in members)
                    ReadEveryString(value);
                break;
            case JsonArray items:
                foreach (var item in items)
                    ReadEveryString(item);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
    }

    public static string RequiredString(this JsonObject body, string name, int maxLength)
    {
        var text = body.OptionalString(name, maxLength);
        return string.IsNullOrEmpty(text) ? throw ApiException.BadRequest($"\"{name}\" is required.") : text;
    }

    public static string? OptionalString(this JsonObject body, string name, int maxLength)
    {
        var text = OptionalText(body, name, maxLength);
        if (text is not null && text.Any(char.IsControl))
            throw ApiException.BadRequest($"\"{name}\" holds control characters.");
        return text;
    }

    /// <summary>A string that may run over several lines, such as JSON text the client passes on.</summary>
    public static string? OptionalText(this JsonObject body, string name, int maxLength)
    {
        var node = body[name];
        if (node is null)
            return null;
        if (node.GetValueKind() != JsonValueKind.String)
            throw ApiException.BadRequest($"\"{name}\" must be a string.");
        var text = node.GetValue<string>();
        if (text.Length > maxLength)
            throw ApiException.BadRequest($"\"{name}\" is longer than {maxLength} characters.");
        return text;
    }

    public static bool OptionalBool(this JsonObject body, string name, bool fallback)
    {
        var node = body[name];
        return node?.GetValueKind() switch
        {
            null => fallback,
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw ApiException.BadRequest($"\"{name}\" must be true or false."),
        };
    }

    /// <summary>A whole number, or null when the member is absent.</summary>
    public static long? OptionalWholeNumber(this JsonObject body, string name)
    {
        var node = body[name];
        if (node is null)
            return null;
        if (node.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out long whole))
            return whole;
        if (node.GetValueKind() == JsonValueKind.String
            && long.TryParse(node.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole))
            return whole;
        throw ApiException.BadRequest($"\"{name}\" must be a whole number.");
    }

    public static JsonObject? OptionalObject(this JsonObject body, string name)
    {
        var node = body[name];
        return node switch
        {
            null => null,
            JsonObject value => value,
            _ => throw ApiException.BadRequest($"\"{name}\" must be a JSON object."),
        };
    }
}

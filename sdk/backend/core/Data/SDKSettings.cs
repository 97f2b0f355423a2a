using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>
/// The "SDKSettings" asset: how this game is known to the backend. It ships inside the client as a JSON file and is
/// looked up by name on every read; <see cref="Source"/> replaces where the text comes from (a missing asset is a
/// source that gives null). Read-only at run time.
/// </summary>
public sealed class SDKSettings
{
    public const string AssetName = "SDKSettings";

    public string appID = "";
    public string sdkToken = "";
    public bool deepLinkEnabled;
    public string deepLinkScheme = "";
    public string paymentDeeplinkRoot = "";
    public int requestTimeout = Constants.DefaultTimeout;
    public string apiUrl = "";
    public string regionDomain = "";
    public string demoAppID = "";
    public string demoSdkToken = "";
    public string anonymousWebLoginToken = "";

    // The fields are the asset; these read them.
    [JsonIgnore] public string AppID => appID;
    [JsonIgnore] public string SdkToken => sdkToken;
    [JsonIgnore] public bool DeepLinkEnabled => deepLinkEnabled;
    [JsonIgnore] public string PaymentDeeplinkRoot => paymentDeeplinkRoot;
    [JsonIgnore] public int RequestTimeout => requestTimeout;

    static readonly Lazy<string?> shipped = new(ReadShipped);
    static string? parsedFrom;
    static SDKSettings? parsed;

    /// <summary>The asset's text by name, or null when there is no such asset.</summary>
    public static Func<string?> Source { get; set; } = () => shipped.Value;

    /// <summary>The asset that ships with the client, whatever <see cref="Source"/> says (the demo pair lives there).</summary>
    public static SDKSettings Shipped { get; } = Parse(shipped.Value) ?? new SDKSettings();

    /// <summary>The current asset, or null when it is missing or unreadable.</summary>
    public static SDKSettings? Load()
    {
        var text = Source();
        if (text == null) return null;
        if (!ReferenceEquals(text, parsedFrom))
        {
            parsed = Parse(text);
            parsedFrom = text;
        }
        return parsed;
    }

    // Read by the serialiser made for it at build time: it is the first text the client reads at start, and the
    // general serialiser's first use, with all its reflection, would hold up the window's first frame.
    static SDKSettings? Parse(string? text)
    {
        if (text == null) return null;
        try { return JsonSerializer.Deserialize(text, SdkSettingsJson.Default.SDKSettings); }
        catch (JsonException e)
        {
            KelpLog.Error("SDKSettings could not be read: " + e.Message);
            return null;
        }
    }

    static string? ReadShipped()
    {
        using var s = typeof(SDKSettings).Assembly.GetManifestResourceStream(AssetName + ".json");
        if (s == null) return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}

/// <summary>The asset's reader: fields by name in any letter case, numbers also written as text, comments and trailing commas allowed.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.AllowReadingFromString,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SDKSettings))]
internal sealed partial class SdkSettingsJson : JsonSerializerContext;

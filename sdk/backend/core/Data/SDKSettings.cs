using System.Reflection;
using Engine.Storage;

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

    public string AppID => appID;
    public string SdkToken => sdkToken;
    public bool DeepLinkEnabled => deepLinkEnabled;
    public string PaymentDeeplinkRoot => paymentDeeplinkRoot;
    public int RequestTimeout => requestTimeout;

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

    static SDKSettings? Parse(string? text)
    {
        if (text == null) return null;
        try { return JsonGeneral.FromJson<SDKSettings>(text); }
        catch (Newtonsoft.Json.JsonException e)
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

namespace Quillmoor.Kelp.Core.Data;

public static class Constants
{
    public const int DefaultTimeout = 6;

    public enum Region { WW = 0, IR = 1 }

    public sealed record RegionSettings(Region Region, string ApiUrl);

    public enum DataScopes { KelpPublicUserInfo = 0 }

    static string? serverOverride;

    /// <summary>
    /// The server of a run that has no backend: this machine, on the one port no server can listen on. Every request
    /// then fails at once, as without a network, and nothing is looked up or sent anywhere.
    /// </summary>
    public const string NoServer = "http://127.0.0.1:0";

    /// <summary>
    /// Points both base addresses at one server (scheme and host, optionally a port), or back at the settings
    /// with null. The one place where the backend's addresses can be changed at run time.
    /// </summary>
    public static void UseServer(string? root) => serverOverride = root?.TrimEnd('/');

    internal static bool HasServerOverride => serverOverride != null;

    /// <summary>True while the backend is a server on this machine, which needs no network.</summary>
    internal static bool PointsAtLoopback =>
        Uri.TryCreate(serverOverride, UriKind.Absolute, out var root) && Engine.Network.WebRequest.IsLoopback(root);

    public static string ApiUrl => DataUtils.FindApiUrl();

    /// <summary>The worldwide API base, "https://" host "/api", from the settings.</summary>
    public static string FallBackApiUrl =>
        serverOverride != null ? serverOverride + "/api" : (SDKSettings.Load()?.apiUrl is { Length: > 0 } u ? u : SDKSettings.Shipped.apiUrl).TrimEnd('/');

    /// <summary>The region domain (scheme and host) from the settings.</summary>
    internal static string RegionDomainSetting =>
        serverOverride ?? (SDKSettings.Load()?.regionDomain is { Length: > 0 } d ? d : SDKSettings.Shipped.regionDomain).TrimEnd('/');

    public static string IRApiUrl() => DataUtils.GetRegionDomain() + "/api";

    public static string DemoAppID => SDKSettings.Shipped.demoAppID;
    public static string DemoAppSDKToken => SDKSettings.Shipped.demoSdkToken;
}

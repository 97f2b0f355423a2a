using System.Globalization;
using Engine.Storage;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User;

/// <summary>
/// The backend client's identity in the preferences: app id and SDK token, time-out and deep-link switch (from
/// "SDKSettings"), the token pair, the player record with its shared in-memory copy, the reserved properties last
/// accepted by the backend and the device clock offset. Every other store of the client keys its entries under
/// <see cref="GetKeysPrefix"/>.
/// </summary>
public static class UserPlayerPrefs
{
    public const string AppIDKey = "QM_kelp_app_id";
    public const string SDKTokenKey = "QM_kelp_sdk_token";
    public const string DeviceTimeOffsetKey = "QM_device_offset";

    static UserInfo? cached;

    public static string AppID =>
        SDKSettings.Load()?.appID is { Length: > 0 } id ? id
        : Prefs.GetString(AppIDKey) is { Length: > 0 } stored ? stored
        : Data.Constants.DemoAppID;

    public static string SDKToken =>
        SDKSettings.Load()?.sdkToken is { Length: > 0 } token ? token
        : Prefs.GetString(SDKTokenKey) is { Length: > 0 } stored ? stored
        : Data.Constants.DemoAppSDKToken;

    public static int RequestTimeout => SDKSettings.Load()?.requestTimeout ?? Data.Constants.DefaultTimeout;

    public static bool DeepLinkActivated => SDKSettings.Load()?.deepLinkEnabled ?? false;

    public static string GetKeysPrefix() => "QM_kelp_" + AppID + "_";

    public static string TokenDataKey => GetKeysPrefix() + "token_data";
    public static string UserInfoKey => GetKeysPrefix() + "player_info";
    static string InternalPropertiesKey => GetKeysPrefix() + "internal_properties";

    /// <summary>The stored player record, one shared object; an empty record (empty uuid) when none is stored.</summary>
    public static UserInfo UserInfo
    {
        get
        {
            if (cached != null) return cached;
            cached = ReadRecord<UserInfo>(UserInfoKey, "player record") ?? new UserInfo();
            return cached;
        }
        set
        {
            Prefs.SetString(UserInfoKey, JsonGeneral.ToJson(value));
            cached = value;
        }
    }

    public static UserInfo UserInfoInstance => UserInfo;

    public static void ResetSetInMemoryCache() => cached = null;

    /// <summary>
    /// The stored token pair, read afresh on every call; null when none (or none readable) is stored. With a data
    /// folder in use the pair is sealed at rest (the sealer is installed on first use when nobody installed one).
    /// </summary>
    public static TokenData? TokenData
    {
        get
        {
            EnsureSealer();
            var tokens = ReadRecord<TokenData>(TokenDataKey, "token record");
            // A pair stored before sealing was switched on is sealed now that it has been read.
            if (tokens != null && Prefs.Sealer is { } sealer && sealer.Seals(TokenDataKey) && Prefs.Raw(TokenDataKey) == Prefs.GetString(TokenDataKey))
                Prefs.SetString(TokenDataKey, Prefs.GetString(TokenDataKey));
            return tokens;
        }
        set
        {
            EnsureSealer();
            Prefs.SetString(TokenDataKey, JsonGeneral.ToJson(value));
        }
    }

    static void EnsureSealer()
    {
        if (Prefs.Sealer == null && DataFolder.Path is { } folder) Security.DataProtectionSealer.Install(folder);
    }

    public static Dictionary<string, object?> InternalProperties
    {
        get => ReadRecord<Dictionary<string, object?>>(InternalPropertiesKey, "internal properties") ?? new Dictionary<string, object?>(StringComparer.Ordinal);
        set => Prefs.SetString(InternalPropertiesKey, JsonGeneral.ToJson(value));
    }

    public static long DeviceTimeOffset
    {
        get => long.TryParse(Prefs.GetString(DeviceTimeOffsetKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        set => Prefs.SetString(DeviceTimeOffsetKey, value.ToString(CultureInfo.InvariantCulture));
    }

    // Unreadable text counts as absent; the warning never quotes it, since it may hold tokens.
    static T? ReadRecord<T>(string key, string what) where T : class
    {
        var text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonGeneral.FromJson<T>(text); }
        catch (Newtonsoft.Json.JsonException)
        {
            KelpLog.Warning($"Kelp-Core: The stored {what} is unreadable and is treated as absent.");
            return null;
        }
    }
}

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

    public static string GetKeysPrefix() => KeysOf(AppID).Prefix;

    public static string TokenDataKey => KeysOf(AppID).TokenData;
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
    /// The stored token pair, a copy of its own for each call; null when none (or none readable) is stored. With a
    /// data folder in use the pair is sealed at rest (the sealer is installed on first use when nobody installed one).
    /// </summary>
    public static TokenData? TokenData
    {
        get => StoredTokenData is { } tokens ? new TokenData { Access = tokens.Access, Refresh = tokens.Refresh } : null;
        set
        {
            EnsureSealer();
            Prefs.SetString(TokenDataKey, JsonGeneral.ToJson(value));
        }
    }

    /// <summary>
    /// The stored token pair as last read, shared: for reading only. It is read and unsealed again only when the
    /// stored text changes, so that the frequent validity checks cost nothing.
    /// </summary>
    internal static TokenData? StoredTokenData
    {
        get
        {
            EnsureSealer();
            var key = TokenDataKey;
            var raw = Prefs.Raw(key);
            if (raw == null) return null;
            if (lastTokens is { } last && ReferenceEquals(last.Raw, raw)) return last.Tokens;
            var tokens = ReadRecord<TokenData>(key, "token record");
            // A pair stored before sealing was switched on is sealed now that it has been read.
            if (tokens != null && Prefs.Sealer is { } sealer && sealer.Seals(key) && raw == Prefs.GetString(key))
                Prefs.SetString(key, raw);
            lastTokens = tokens == null ? null : new StoredTokens(Prefs.Raw(key)!, tokens);
            return tokens;
        }
    }

    sealed record StoredTokens(string Raw, TokenData Tokens);

    static StoredTokens? lastTokens;

    /// <summary>The store's key names for one app id, made once while the id stays the same.</summary>
    sealed record AppKeys(string AppId, string Prefix, string TokenData);

    static AppKeys? keys;

    static AppKeys KeysOf(string appId)
    {
        if (keys is { } k && k.AppId == appId) return k;
        var prefix = "QM_kelp_" + appId + "_";
        return keys = new AppKeys(appId, prefix, prefix + "token_data");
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

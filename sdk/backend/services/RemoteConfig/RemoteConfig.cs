/*
 * Fetches the configuration, caches it and serves its sections from the cache. FetchConfig starts
 * Fetch, which wraps FetchRemoteConfig, turns any failure into a false outcome and then raises the
 * events. On success the answer is cached first, A/B testing may patch it, and TakeRegion reads
 * the player record from it. The section properties read through RemoteConfigPlayerPrefs on each
 * access, so they show patches at once and still give the last stored answer after a failed fetch.
 */
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.RemoteConfig.ABTesting;

namespace Quillmoor.Kelp.RemoteConfig;

public static class Constants
{
    public const string UserDefinedParentKey = "remote_configs";
    public const string ExchangeRateParentKey = "exchange_rates";
    public const string UserInfoKey = "user_info";
    public const string PurchasingSettingsKey = "purchasing_settings";
}

/// <summary>
/// Fetches the player's remote configuration: one POST with the player's properties, answered with one object
/// whose sections hold the game's keys, exchange rates, the player record as the backend sees it and the web
/// payment settings. The last good answer is kept; every started fetch ends with exactly one
/// <see cref="OnServerAnswer"/>.
/// </summary>
public static class RemoteConfig
{
    /// <summary>
    /// Keeps the previous outcome while a new fetch runs, and falls back to false when a later
    /// fetch fails.
    /// </summary>
    static bool _fetchSuccessState;
    static Dictionary<string, object?> _sessionExtraProperties = [];
    static bool _fetching;

    public static event Action? OnSuccessfulFetch;
    public static event Action<bool>? OnServerAnswer;

    public static UserInfo? RemoteConfigUserInfo { get; private set; }

    public static string FetchUrl => Core.Data.Constants.ApiUrl + "/remoteconfig/";

    /// <summary>
    /// Null when the section is missing or is not a JSON object; the same holds for the three
    /// below.
    /// </summary>
    public static JObject? UserDefinedConfigs => RemoteConfigPlayerPrefs.CachedRemoteConfigData[Constants.UserDefinedParentKey] as JObject;
    public static JObject? ExchangeRates => RemoteConfigPlayerPrefs.CachedRemoteConfigData[Constants.ExchangeRateParentKey] as JObject;
    internal static JObject? UserInfo => RemoteConfigPlayerPrefs.CachedRemoteConfigData[Constants.UserInfoKey] as JObject;
    internal static JObject? PurchasingSettings => RemoteConfigPlayerPrefs.CachedRemoteConfigData[Constants.PurchasingSettingsKey] as JObject;

    public static bool IsFetchedAndReady => _fetchSuccessState && RemoteConfigPlayerPrefs.CachedRemoteConfigData != null;
    public static bool IsFetching => _fetching;

    /// <summary>Starts a fetch (unless one runs) and returns; the outcome comes through the events.</summary>
    public static void FetchConfig(Dictionary<string, object?>? extraProperties)
    {
        // A call made during a running fetch is dropped along with its extra properties; the
        // running one still raises its events.
        if (_fetching) return;
        _ = Fetch(extraProperties);
    }

    // Never faults: every failure ends in the false answer.
    static async Task Fetch(Dictionary<string, object?>? extraProperties)
    {
        _fetching = true;
        _sessionExtraProperties = extraProperties ?? [];
        try
        {
            await FetchRemoteConfig();
        }
        catch (Exception)
        {
            _fetchSuccessState = false;
            try
            {
                // With a cached section, A/B testing still starts after a failed fetch, so a
                // returning player keeps the arm. Without one it is left alone.
                if (UserDefinedConfigs is { } cached) ABTestHandler.InitializeAbTesting(cached);
            }
            catch (Exception e) { KelpLog.Warning("Failed to initialize AB Testing with cached data: " + e.Message); }
        }
        finally
        {
            // Cleared before the events are raised, so a listener can start the next fetch.
            _fetching = false;
        }
        try
        {
            // The general event comes before the success event. An exception from a listener ends
            // the notifications and is logged, not passed on.
            OnServerAnswer?.Invoke(_fetchSuccessState);
            if (_fetchSuccessState) OnSuccessfulFetch?.Invoke();
        }
        catch (Exception e) { KelpLog.Error("RemoteConfig: an answer listener failed: " + e.Message); }
    }

    static async Task FetchRemoteConfig()
    {
        if (!KelpServices.Ready) throw ServiceRequest.NotReady("Kelp services are not ready");
        var timeout = 2 * UserPlayerPrefs.RequestTimeout;
        using var request = ServiceRequest.Create("POST", FetchUrl, new Dictionary<string, object?> { ["properties"] = GetPlayerProperties() }, timeout);
        await ServiceRequest.Send(request, timeout, "Unexpected error while fetching remote config: ");
        ServiceRequest.ThrowIfNotSuccess(request);
        var text = request.Text;
        try
        {
            var answer = JObject.Parse(text);
            // Has to come before A/B testing, which patches the cached answer; stored afterwards,
            // the plain answer would overwrite the patch.
            RemoteConfigPlayerPrefs.CachedRemoteConfigData = answer;
            ABTestHandler.InitializeAbTesting(UserDefinedConfigs);
        }
        catch (Exception e)
        {
            // An exception from A/B initialisation ends up here as well, not just unreadable JSON.
            throw new KelpException($"Failed to parse remote config data. Response: {text} - {e}", KelpExceptionErrorCode.InvalidResponse);
        }
        // Catches its own errors, so a bad player record does not turn the fetch into a failure.
        TakeRegion(text);
        _fetchSuccessState = true;
    }

    static void TakeRegion(string replyText)
    {
        try
        {
            // Reset first, so that a failed read leaves no record from an earlier fetch and the
            // fallback below can apply.
            RemoteConfigUserInfo = null;
            var cached = RemoteConfigPlayerPrefs.CachedRemoteConfigData;
            if (cached.TryGetValue(Constants.UserInfoKey, out var value))
            {
                if (value.Type != JTokenType.Null) RemoteConfigUserInfo = value.ToObject<UserInfo>();
                else KelpLog.Warning("RemoteConfig: UserInfo key found but value is null");
            }
            else KelpLog.Warning("RemoteConfig: No user_info key found in remote config response");
            RemoteConfigUserInfo ??= KelpServices.UserInfo;
            UserApiHandler.ReplaceRegionInfo(RemoteConfigUserInfo);
        }
        catch (Exception e)
        {
            string payload;
            try
            {
                payload = RemoteConfigPlayerPrefs.CachedRemoteConfigData.TryGetValue(Constants.UserInfoKey, out var v)
                    ? (v.Type == JTokenType.Null ? "" : v.ToString(Newtonsoft.Json.Formatting.None))
                    : "<UserInfoKey not present>";
            }
            catch (Exception) { payload = "<Error accessing user info payload>"; }
            var context = $"KelpServices.UserInfo null: {KelpServices.UserInfo == null}, UserPlayerPrefs.UserInfo null: {UserPlayerPrefs.UserInfo == null}, RemoteConfigUserInfo null: {RemoteConfigUserInfo == null}";
            KelpLog.Exception(e, "Failed to parse remote config user info. Exception: " + e.GetType().Name + ": " + e.Message + "\nContext: " + context
                + "\nStackTrace: " + e.StackTrace + "\nUserInfo Payload: " + payload + "\nFull Response: " + replyText);
        }
    }

    /// <summary>Device properties, then the player's custom properties, then this run's extra ones; nulls and empty keys are left out.</summary>
    internal static Dictionary<string, object?> GetPlayerProperties()
    {
        // Later sources win, but a null does not erase: a "level" of 1 from the device, 2 from the
        // custom properties and null from the extras is sent as 2.
        var merged = new Dictionary<string, object?>(StringComparer.Ordinal);
        void Add(IEnumerable<KeyValuePair<string, object?>> source)
        {
            foreach (var (k, v) in source)
                if (!string.IsNullOrEmpty(k) && v != null) merged[k] = v;
        }
        // A failure here is logged and the other two sources still go in.
        try { Add(Core.User.UserInfo.Properties.GeneratePropertiesDynamicPlayerProperties()); }
        catch (Exception e) { KelpLog.Warning("Failed to add system properties: " + e.Message); }
        if (KelpServices.UserInfo.custom_properties is { } custom) Add(custom);
        Add(_sessionExtraProperties);
        return merged;
    }
}

/// <summary>The last good answer, re-serialised (the A/B patches are written into it); the memory copy follows the app id.</summary>
public static class RemoteConfigPlayerPrefs
{
    static JObject? received;
    /// <summary>
    /// The key that the memory copy belongs to; when the current key differs, the getter reads the
    /// preferences again.
    /// </summary>
    static string? receivedKey;

    public static string PrefsPrefix => UserPlayerPrefs.GetKeysPrefix() + "remoteconfig_";
    public static string CacheKey => PrefsPrefix + "latest_remote_config_data";

    /// <summary>
    /// Does not load anything, so it is null until the cache has been read or written once.
    /// </summary>
    public static JObject? ReceivedRemoteConfigData => received;

    /// <summary>The cached answer; an empty object when nothing (or nothing readable) is stored.</summary>
    public static JObject CachedRemoteConfigData
    {
        get
        {
            // Hands out the live object, not a copy: a caller's edits show up in later reads but
            // reach the preferences only through the setter.
            if (received != null && receivedKey == CacheKey) return received;
            receivedKey = CacheKey;
            try { received = JObject.Parse(Prefs.GetString(CacheKey, "{}")); }
            catch (Newtonsoft.Json.JsonException)
            {
                KelpLog.Warning("RemoteConfig: the cached answer is unreadable and is read as empty");
                // Kept as the memory copy, so later reads under this key neither parse nor warn
                // again; the stored text stays until the next write.
                received = [];
            }
            return received;
        }
        set
        {
            received = value;
            receivedKey = CacheKey;
            Prefs.SetString(CacheKey, value.ToString(Newtonsoft.Json.Formatting.None));
        }
    }
}

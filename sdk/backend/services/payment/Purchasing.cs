/*
 * Starts up web payment and keeps the catalogue and the payment API address. Initialize waits for
 * the core services, then InitializeInternal connects the listeners, gives remote configuration a
 * limited time to answer and queries the items. The first successful query completes start-up; a
 * failed one reaches InitFailed through OnItemsFailed. A configuration answer that comes after the
 * wait is still applied and can cause another query. The purchase calls in the other half of the
 * class depend on Ready, Send, AuthorizationOrNull and the verification task kept here.
 */
using System.Net.Http;
using Engine;
using Engine.Device;
using Engine.Network;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Purchasing.Models;
using Quillmoor.Kelp.Purchasing.Models.Responses;
using RemoteConfigClient = Quillmoor.Kelp.RemoteConfig.RemoteConfig;
using RemoteConfigPrefs = Quillmoor.Kelp.RemoteConfig.RemoteConfigPlayerPrefs;

namespace Quillmoor.Kelp.Purchasing;

/// <summary>
/// The backend's web payment. Start-up waits for the backend and (briefly) for remote configuration, then reads
/// the catalogue. A purchase is created on the server, its payment page opens in the browser and its id is kept as
/// unverified; a later verification announces each paid purchase once and forgets it.
/// </summary>
public static partial class Purchasing
{
    /// <summary>
    /// True from Initialize until the first catalogue arrives, start-up fails or DeInitialize runs;
    /// meanwhile further Initialize calls are ignored.
    /// </summary>
    static bool _isInitializing;
    /// <summary>
    /// Stays true when the core services stop being ready, which is why Ready tests both and
    /// Initialize clears it in that case.
    /// </summary>
    static bool _initialized;
    /// <summary>
    /// The address of the latest items query, null before the first one. It is the baseline for
    /// deciding whether a configuration change calls for another query.
    /// </summary>
    static string? _apiAtItemsFetch;
    static string? _lastItemsQueryApi;
    /// <summary>
    /// Set once a catalogue has been stored; before that, an address change starts no further
    /// query.
    /// </summary>
    static bool _itemsQueried;

    public static event Action<Item?>? OnPurchaseStart;
    public static event Action<Purchase>? OnPurchaseSuccessful;
    public static event Action<KelpException>? OnItemsFailed;
    public static event Action<List<Item>>? OnItemsReceived;
    public static event Action? OnPurchasingInitialized;
    public static event Action<KelpException>? OnInitializationFailed;
    public static event Action<Dictionary<string, string>>? OnDeeplinkActivated;

    /// <summary>
    /// The verification run in progress, or null. A second run is refused while this one is
    /// incomplete.
    /// </summary>
    static Task? _verifyTask;
    static bool _verifyOnInitialize;
    /// <summary>
    /// Lets the configuration event end the wait in EnsureRemoteConfigReady. After a time-out it
    /// stays set until the late answer or DeInitialize clears it.
    /// </summary>
    static TaskCompletionSource<bool>? _remoteConfigCompletionSource;

    public static bool Ready => _initialized && KelpServices.Ready;

    /// <summary>
    /// Worked out on every read, so a newly saved address takes effect in all the addresses below
    /// from their next use. It must not end in a slash, because the paths added to it start with
    /// one.
    /// </summary>
    public static string PurchasingAPIUrl => PurchasingPlayerPrefs.SavedSettings.api ?? Constants.ApiUrl;
    public static string ItemsUrl => PurchasingAPIUrl + "/items/";
    public static string PurchaseBaseUrl => PurchasingAPIUrl + "/purchase";
    public static string CreatePurchaseUrl => PurchaseBaseUrl + "/";
    public static string VerifyPurchaseUrl => PurchaseBaseUrl + "/verify/";
    public static string BatchVerifyPurchaseUrl => PurchaseBaseUrl + "/batchverify/";
    /// <summary>
    /// The braces are literal text, not interpolation; OpenInvoice replaces them with the escaped
    /// purchase id.
    /// </summary>
    public static string PurchaseInvoiceUrl => PurchaseBaseUrl + "/{purchase_id}/invoice/";

    /// <summary>The cached catalogue's enabled items, as a new list on every read.</summary>
    public static List<Item> AvailableItems => PurchasingPlayerPrefs.CachedItems.Where(i => i.enabled).ToList();

    public static void Initialize(bool verifyOnInitialize)
    {
        // The core services went away after an earlier start-up, so that start-up no longer counts
        // and has to run again.
        if (_initialized && !KelpServices.Ready) _initialized = false;
        if (Ready || _isInitializing) return;
        _isInitializing = true;
        // Kept in a field because the readiness callback takes no arguments.
        _verifyOnInitialize = verifyOnInitialize;
        KelpServices.WhenReady(InitializeInternal, InitFailed);
    }

    static void InitializeInternal()
    {
        // Withdraws both callbacks, so that this wait cannot start or fail the start-up a second
        // time.
        UnsubscribeFromCore();
        DeeplinkHandler.EnsureSetUp();
        // Start-up can run more than once per process; removing before adding keeps each handler
        // subscribed once, here and below.
        DeeplinkHandler.OnPaymentDeeplinkActivated -= OpenInvoice;
        DeeplinkHandler.OnPaymentDeeplinkActivated += OpenInvoice;
        // Verification has to wait for this event, because the verify calls return without doing
        // anything until Ready is true.
        if (_verifyOnInitialize)
        {
            OnPurchasingInitialized -= SafeVerifyAllPurchases;
            OnPurchasingInitialized += SafeVerifyAllPurchases;
        }

        OnItemsFailed -= OnPurchasingInitializeFailed;
        // QueryItems reports its failures through this event rather than to its caller, so this
        // subscription is what ends a failed start-up.
        OnItemsFailed += OnPurchasingInitializeFailed;
        _ = EnsureRemoteConfigAndProceed();
    }

    static void OnPurchasingInitializeFailed(KelpException e) => InitFailed(e);

    static void InitFailed(KelpException e)
    {
        // Cleared before the event is raised, so that a listener may call Initialize again at
        // once.
        _isInitializing = false;
        KelpLog.Info("Quillmoor ====> Purchasing initialization failed: " + e.Message);
        UnsubscribeFromCore();
        OnInitializationFailed?.Invoke(e);
    }

    static void UnsubscribeFromCore() => KelpServices.StopWaiting(InitializeInternal, InitFailed);

    /// <summary>
    /// Remote configuration is optional: whether it is ready, late or failing, the items query
    /// follows, using the saved or default address.
    /// </summary>
    static async Task EnsureRemoteConfigAndProceed()
    {
        try
        {
            if (RemoteConfigClient.IsFetchedAndReady)
            {
                SetSettingsFromRemoteConfig();
                KelpLog.Verbose("[Purchasing] Remote config already ready, applying settings and proceeding with QueryItems");
            }
            else
            {
                await EnsureRemoteConfigReady();
                KelpLog.Verbose("[Purchasing] Remote config fetch completed, proceeding with QueryItems");
            }
        }
        catch (Exception e)
        {
            KelpLog.Info("[Purchasing] Failed to ensure remote config: " + e.Message + ", proceeding with defaults");
        }

        _ = QueryItems();
    }

    static async Task EnsureRemoteConfigReady()
    {
        if (RemoteConfigClient.IsFetchedAndReady)
        {
            KelpLog.Verbose("[Purchasing] Remote config already available (Scenario 1: already ready)");
            return;
        }

        if (RemoteConfigClient.IsFetching) KelpLog.Verbose("[Purchasing] Remote config fetch in progress elsewhere, subscribing (Scenario: parallel fetch)");
        else
        {
            KelpLog.Verbose("[Purchasing] Remote config not ready, initiating fetch (Scenario: cold start)");
            RemoteConfigClient.FetchConfig(null);
        }

        // A source left from a wait that timed out is used again, and the handlers are removed
        // first so that one answer is not handled twice.
        _remoteConfigCompletionSource ??= new TaskCompletionSource<bool>();
        UnsubscribeFromRemoteConfig();
        RemoteConfigClient.OnServerAnswer += OnRemoteConfigAnswer;
        RemoteConfigClient.OnSuccessfulFetch += OnRemoteConfigSuccess;
        try
        {
            var started = DateTime.UtcNow;
            var limit = TimeSpan.FromSeconds(UserPlayerPrefs.RequestTimeout);
            // The loop also ends when the field becomes null, since the pattern does not match
            // null; both OnRemoteConfigAnswer and DeInitialize clear the field. The limit is
            // measured by the clock, not by counting the 0.1 delays.
            while (DateTime.UtcNow - started < limit && _remoteConfigCompletionSource is { Task.IsCompleted: false })
                await DataUtils.GameTimeDelay(0.1, CancellationToken.None);
            // After a time-out the handlers stay subscribed on purpose, so a late answer still
            // reaches OnRemoteConfigAnswer.
            if (_remoteConfigCompletionSource is { Task.IsCompleted: false })
                KelpLog.Info("[Purchasing] Remote config fetch timed out, continuing with defaults while awaiting late response");
            else KelpLog.Verbose("[Purchasing] Remote config wait completed (event fired before timeout)");
        }
        catch (Exception e)
        {
            KelpLog.Info("[Purchasing] Error waiting for remote config: " + e.Message + "; proceeding with defaults");
        }
    }

    /// <summary>
    /// Handles one answer and then unsubscribes. The waiting start-up is released first; a failed
    /// fetch leaves the saved settings as they are.
    /// </summary>
    static void OnRemoteConfigAnswer(bool success)
    {
        KelpLog.Verbose($"[Purchasing] Remote config fetch completed with success: {success}");
        _remoteConfigCompletionSource?.TrySetResult(success);
        _remoteConfigCompletionSource = null;
        if (success) ApplyPurchasingSettingsFromRemoteConfigAndMaybeRequery("OnServerAnswer-success");
        UnsubscribeFromRemoteConfig();
    }

    static void OnRemoteConfigSuccess() => KelpLog.Verbose("[Purchasing] Remote config successfully fetched and applied");

    static void UnsubscribeFromRemoteConfig()
    {
        RemoteConfigClient.OnServerAnswer -= OnRemoteConfigAnswer;
        RemoteConfigClient.OnSuccessfulFetch -= OnRemoteConfigSuccess;
    }

    /// <summary>
    /// Exceptions end here, so that OnRemoteConfigAnswer still reaches its unsubscribe step.
    /// </summary>
    static void ApplyPurchasingSettingsFromRemoteConfigAndMaybeRequery(string source)
    {
        try
        {
            SetSettingsFromRemoteConfig();
            var current = PurchasingAPIUrl;
            var baseline = _lastItemsQueryApi ?? _apiAtItemsFetch;
            // Another query needs a stored catalogue, a known baseline and a different address.
            // With baseline A and current address B the items are read again; with A and A, or
            // before any catalogue, nothing is sent.
            if (_itemsQueried && !string.IsNullOrEmpty(baseline) && !string.Equals(baseline, current, StringComparison.Ordinal))
            {
                KelpLog.Verbose("[Purchasing] Purchasing API changed from " + baseline + " to " + current + " after remote config (" + source + "), re-querying items");
                _apiAtItemsFetch = _lastItemsQueryApi = current;
                _ = QueryItems();
            }
            else KelpLog.Verbose($"[Purchasing] Remote config applied ({source}); no re-query needed (baseline={baseline}, current={current}, itemsQueried={_itemsQueried})");
        }
        catch (Exception e)
        {
            KelpLog.Warning("[Purchasing] Exception while applying remote config purchasing settings: " + e.Message);
        }
    }

    static void SetSettingsFromRemoteConfig()
    {
        // Stays null when the key is missing or cannot be parsed, and SetAlternateSettings takes
        // null as "keep what is saved".
        PurchasingSettings? settings = null;
        try
        {
            if (RemoteConfigPrefs.CachedRemoteConfigData["purchasing_settings"] is { } token)
                settings = token.ToObject<PurchasingSettings>();
        }
        catch (Exception e)
        {
            KelpLog.Error("Failed to parse remote config purchasing settings. Exception: " + e.GetType().Name + ": " + e.Message);
        }

        _ = SetAlternateSettings(settings);
    }

    /// <summary>Saves another payment API address once it passed validation and its health check.</summary>
    public static async Task SetAlternateSettings(PurchasingSettings? alternateSettings)
    {
        if (alternateSettings == null)
        {
            KelpLog.Verbose("Kelp ====> No alternate settings provided, keeping existing settings.");
            return;
        }

        // Compared before validation, so an unchanged address costs no health check.
        if (SameAddress(PurchasingPlayerPrefs.SavedSettings.api, alternateSettings.api))
        {
            KelpLog.Verbose("Kelp ====> Alternate purchasing settings are the same as saved settings. No need to update.");
            return;
        }

        try
        {
            // Validate throws on the first failed rule, so the old address stays in use unless
            // every rule passes. It also trims the address in this same object, so the trimmed
            // form is what gets saved.
            await Validate(alternateSettings);
            PurchasingPlayerPrefs.SavedSettings = alternateSettings;
            KelpLog.Info("Kelp ====> Alternate purchasing settings updated successfully. new ApiUrl: " + alternateSettings.api);
        }
        catch (Exception e)
        {
            KelpLog.Info("Kelp ====> Invalid alternate purchasing settings. Error: " + e.Message);
        }
    }

    /// <summary>
    /// Two absolute addresses are compared in their normalized form without regard to case;
    /// anything else must match exactly. Null counts as empty, so null and "" are the same.
    /// </summary>
    static bool SameAddress(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        if (Uri.TryCreate(a, UriKind.Absolute, out var ua) && Uri.TryCreate(b, UriKind.Absolute, out var ub))
            return string.Equals(ua.AbsoluteUri, ub.AbsoluteUri, StringComparison.OrdinalIgnoreCase);
        return a == b;
    }

    /// <summary>
    /// Signals a refusal by exception, and runs the cheap text checks before the network check. It
    /// changes its argument: trailing slashes are removed from api.
    /// </summary>
    public static async Task Validate(PurchasingSettings? settingsToValidate)
    {
        ArgumentNullException.ThrowIfNull(settingsToValidate, "settingsToValidate");
        if (string.IsNullOrWhiteSpace(settingsToValidate.api))
            throw new ArgumentException("API URL in incoming purchasing settings cannot be null or empty.", "api");
        if (!Uri.IsWellFormedUriString(settingsToValidate.api, UriKind.Absolute))
            throw new ArgumentException("API URL in incoming purchasing settings is not a valid absolute URL.", "api");
        Uri uri;
        try { uri = new Uri(settingsToValidate.api); }
        catch (UriFormatException e) { throw new ArgumentException("API URL in incoming purchasing settings is not a valid URI.", "api", e); }
        if (uri.Scheme != "https") throw new ArgumentException("API URL in incoming purchasing settings must use HTTPS.", "api");
        // Must precede the health check, which adds "/health/": an address ending in "/iap/"
        // becomes "/iap" and is checked at "/iap/health/".
        settingsToValidate.api = settingsToValidate.api.TrimEnd('/');
        if (!await HealthCheck(settingsToValidate.api))
            throw new ArgumentException("API URL in incoming purchasing settings is not reachable. Health check failed.", "api");
    }

    /// <summary>
    /// Any 2xx status passes and the body is not read. Failures while sending give false; an
    /// exception from building the token or the request goes to the caller.
    /// </summary>
    internal static async Task<bool> HealthCheck(string apiUrl)
    {
        // The token is made from the app's id and SDK token, not from the player's authorization
        // header, so the check does not depend on a sign-in.
        var token = JwtUtils.GenerateJwt(new Dictionary<string, string> { ["iss"] = UserPlayerPrefs.AppID }, UserPlayerPrefs.SDKToken);
        using var request = KelpRequest.Create("GET", apiUrl + "/health/", null, "Bearer " + token, UserPlayerPrefs.RequestTimeout);
        try
        {
            await DataUtils.ExecuteWebRequestWithTimeout(request, UserPlayerPrefs.RequestTimeout);
            if (request.ResponseCode is >= 200 and <= 299) return true;
            KelpLog.Warning($"Purchasing Health Check - Server returned error {DataUtils.StatusName(request.ResponseCode)} for URL: {apiUrl}");
            return false;
        }
        catch (KelpException e) when (e.ErrorCode == KelpExceptionErrorCode.Timeout)
        {
            KelpLog.Warning("Purchasing Health Check - Request timed out for URL: " + apiUrl + " - " + e.Message);
            return false;
        }
        catch (Exception e)
        {
            KelpLog.Warning("Purchasing Health Check - Unexpected error for URL: " + apiUrl + " - " + e.Message);
            return false;
        }
    }

    static async Task QueryItems()
    {
        var api = PurchasingAPIUrl;
        // Recorded before sending, so the baseline names the address that was tried even if the
        // query fails.
        _apiAtItemsFetch = _lastItemsQueryApi = api;
        try
        {
            var timeout = 2 * UserPlayerPrefs.RequestTimeout;
            using var request = KelpRequest.Create("GET", api + "/items/", null, AuthorizationOrNull(), timeout);
            await Send(request, timeout, "Unexpected error while querying items: ");
            if (request.ResponseCode is < 200 or > 299)
                throw new KelpException($"Server returned error {DataUtils.StatusName(request.ResponseCode)}: {request.Text ?? ""}", KelpExceptionErrorCode.TransportError);
            var text = request.Text ?? "";
            ItemsResponse? reply;
            try { reply = JsonGeneral.FromJson<ItemsResponse>(text); }
            catch (Exception) { throw new KelpException("Failed to deserialize items. Response: " + text, KelpExceptionErrorCode.InvalidResponse); }
            // A reply without items replaces the cached catalogue with an empty one and still
            // counts as success.
            PurchasingPlayerPrefs.CachedItems = reply?.items ?? [];
            // The catalogue must be stored first: this call can start verification, which drops
            // pending purchases whose item is not in the cache.
            CompleteInitialization();
            _itemsQueried = true;
            OnItemsReceived?.Invoke(AvailableItems);
        }
        catch (KelpException e)
        {
            KelpLog.Info("Quillmoor ====> Failed to query items: " + e.Message);
            OnItemsFailed?.Invoke(e);
        }
        catch (Exception e)
        {
            KelpLog.Warning("Quillmoor ====> Unexpected error while querying items: " + e.Message);
            // Listeners receive a KelpException in every case; errors of other types are wrapped
            // as TransportError, while a KelpException keeps its own code above.
            OnItemsFailed?.Invoke(new KelpException("Unexpected error while querying items: " + e.Message, KelpExceptionErrorCode.TransportError));
        }
    }

    static void CompleteInitialization()
    {
        // Later queries return here, so the event is raised once per start-up.
        if (_initialized) return;
        _isInitializing = false;
        // Both flags change before the event, because listeners such as the verification test
        // Ready.
        _initialized = true;
        OnPurchasingInitialized?.Invoke();
    }

    public static void DeInitialize()
    {
        UnsubscribeFromCore();
        UnsubscribeFromRemoteConfig();
        _isInitializing = _initialized = false;
        // Only forgets the task; a verification already under way is not cancelled.
        _verifyTask = null;
        _verifyOnInitialize = false;
        // Completed before it is dropped, so that a start-up still waiting for configuration is
        // released.
        _remoteConfigCompletionSource?.TrySetResult(false);
        _remoteConfigCompletionSource = null;
        // Removes every listener of the payment link, not just OpenInvoice; the next start-up
        // subscribes OpenInvoice again.
        DeeplinkHandler.ClearPaymentListeners();
        OnPurchaseStart = null;
        OnPurchaseSuccessful = null;
        OnItemsFailed = null;
        OnItemsReceived = null;
        OnPurchasingInitialized = null;
        OnInitializationFailed = null;
    }

    static string? AuthorizationOrNull()
    {
        var header = Authenticate.GetAuthorizationHeaderString();
        // A header with nothing after "Bearer " carries no token and becomes null; "Bearer abc" is
        // returned unchanged.
        return header == "Bearer " ? null : header;
    }

    /// <summary>
    /// A KelpException, such as a time-out, passes through with its own code; other errors become
    /// TransportError with the given prefix. The HTTP status is left to the caller, because
    /// verification accepts a 404 that the items query treats as an error.
    /// </summary>
    static async Task Send(WebRequest request, int timeoutSeconds, string unexpectedPrefix)
    {
        try { await DataUtils.ExecuteWebRequestWithTimeout(request, timeoutSeconds); }
        catch (KelpException) { throw; }
        catch (Exception e) { throw new KelpException(unexpectedPrefix + e.Message, KelpExceptionErrorCode.TransportError); }
    }
}

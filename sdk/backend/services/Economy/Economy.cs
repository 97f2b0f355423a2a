/*
 * Keeps the player's balances in step with the backend. Initialize waits for KelpServices, then
 * GetSummary fetches both lists and EconomyPlayerPrefs replaces its stored ones; after that the
 * Set, Increase and Decrease methods may be used. They go through ChangeCurrency or ChangeItem,
 * which send one number and store the balance found in the reply. ExecuteRequest carries the
 * traffic and turns failures into exceptions, so a local write happens only after a usable answer.
 * The two static flags record the progress of initialisation, and its outcome is announced through
 * the two callbacks.
 */
using Engine.Network;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Economy.Models;
using Quillmoor.Kelp.Economy.Models.Responses;

namespace Quillmoor.Kelp.Economy;

/// <summary>
/// The backend's virtual economy: the player's currency and item balances, loaded once at initialisation and
/// changed by setting, raising or lowering one balance. Every good answer updates the local copy.
/// <para>States: not initialised, waiting for the core, loading the summary, initialised. A failure returns to
/// not initialised, from where <see cref="Initialize"/> starts afresh.</para>
/// </summary>
public static class Economy
{
    /// <summary>
    /// True from Initialize until either outcome, which stops a second call from starting a
    /// parallel load.
    /// </summary>
    static bool _isInitializing;
    static bool _initialized;

    /// <summary>
    /// Initialize returns before the load is finished, so listeners should be attached before
    /// calling it. A call that finds the service ready or already loading raises neither callback.
    /// </summary>
    public static Action? OnEconomyInitialized;
    public static Action<KelpException>? OnEconomyInitializationFailed;

    static string EconomyBaseUrl => Core.Data.Constants.ApiUrl + "/economy/";
    public static string SummaryUrl => EconomyBaseUrl + "summary/";
    public static string VirtualCurrencyBaseUrl => EconomyBaseUrl + "currencies/";
    public static string VirtualCurrencyIncreaseUrl => VirtualCurrencyBaseUrl + "increase/";
    public static string VirtualCurrencyDecreaseUrl => VirtualCurrencyBaseUrl + "decrease/";
    public static string InventoryBaseUrl => EconomyBaseUrl + "inventory/";
    public static string InventoryIncreaseUrl => InventoryBaseUrl + "increase/";
    public static string InventoryDecreaseUrl => InventoryBaseUrl + "decrease/";

    const string CurrencyGate = "Economy service is not initialized. Initialize before modifying virtual currency balances.";
    const string InventoryGate = "Economy service is not initialized. Initialize before modifying inventory item balances.";

    /// <summary>
    /// Needs both parts: if the core stops being ready, this turns false even though _initialized
    /// is still true, and Initialize can then run again.
    /// </summary>
    public static bool Ready => KelpServices.Ready && _initialized;

    public static void Initialize()
    {
        if (Ready || _isInitializing) return;
        _isInitializing = true;
        // May still be true from an earlier run when the core has since stopped being ready;
        // clearing it keeps Ready false until the new summary has arrived.
        _initialized = false;
        KelpServices.WhenReady(KelpInitSuccess, KelpInitFailed);
    }

    /// <summary>
    /// Names the same two methods that Initialize registered. Delegates made from the same static
    /// method compare equal, so no reference to the registered ones has to be kept.
    /// </summary>
    static void UnlistenCore() => KelpServices.StopWaiting(KelpInitSuccess, KelpInitFailed);

    static void KelpInitSuccess()
    {
        UnlistenCore();
        // The task is not awaited, so an exception leaving it would go unseen; EconomyInitSuccess
        // therefore catches failures itself and reports them through the callback.
        _ = EconomyInitSuccess();
    }

    static void KelpInitFailed(KelpException exception)
    {
        UnlistenCore();
        // Cleared before the callback, so a listener may call Initialize again from inside it.
        _isInitializing = false;
        OnEconomyInitializationFailed?.Invoke(exception);
    }

    // Any failure of the summary step ends the initialisation with the failure callback, so that a later
    // Initialize() can start over.
    static async Task EconomyInitSuccess()
    {
        try
        {
            await GetSummary();
            // Both flags are set before the callback, so a listener can change balances at once;
            // the change methods refuse to run unless Ready is true.
            _isInitializing = false;
            _initialized = true;
            OnEconomyInitialized?.Invoke();
        }
        catch (Exception e)
        {
            _isInitializing = false;
            _initialized = false;
            // A KelpException, EconomyException included, is passed on unchanged with its code;
            // other exceptions are wrapped as InvalidResponse.
            OnEconomyInitializationFailed?.Invoke(e as KelpException ?? new KelpException(e.Message, KelpExceptionErrorCode.InvalidResponse));
        }
    }

    /// <summary>
    /// Checks only the core and not Ready, because initialisation calls it while _initialized is
    /// still false. It can also be called later to refresh the balances.
    /// </summary>
    public static async Task<EconomySummarySuccess> GetSummary()
    {
        if (!KelpServices.Ready) throw ServiceRequest.NotReady("KelpServices is not initialized. Cannot get economy summary.");
        var summary = await ExecuteRequest<EconomySummarySuccess>(SummaryUrl, "GET", null);
        // A list missing from the answer counts as empty. As the stored lists are replaced and not
        // merged, a balance absent from the summary disappears from the local copy too.
        summary.virtual_currencies ??= [];
        summary.inventory_items ??= [];
        EconomyPlayerPrefs.SetVirtualCurrencies(summary.virtual_currencies);
        EconomyPlayerPrefs.SetInventoryItems(summary.inventory_items);
        return summary;
    }

    /// <summary>
    /// Sends an absolute "balance", while the Increase and Decrease methods send a relative
    /// "amount". From 50, setting 20 asks for 20, and increasing by 20 asks for 70. The number goes
    /// out unchecked and the sum is left to the backend.
    /// </summary>
    public static Task<UserVirtualCurrency> SetVirtualCurrency(string currencyID, int newBalance) =>
        ChangeCurrency(VirtualCurrencyBaseUrl, currencyID, "balance", newBalance);

    public static Task<UserVirtualCurrency> IncreaseVirtualCurrency(string currencyID, int amountToAdd) =>
        ChangeCurrency(VirtualCurrencyIncreaseUrl, currencyID, "amount", amountToAdd);

    public static Task<UserVirtualCurrency> DecreaseVirtualCurrency(string currencyID, int amountToSubtract) =>
        ChangeCurrency(VirtualCurrencyDecreaseUrl, currencyID, "amount", amountToSubtract);

    public static Task<UserInventoryItem> SetInventoryItem(string itemID, int newBalance) =>
        ChangeItem(InventoryBaseUrl, itemID, "balance", newBalance);

    public static Task<UserInventoryItem> IncreaseInventoryItem(string itemID, int amountToAdd) =>
        ChangeItem(InventoryIncreaseUrl, itemID, "amount", amountToAdd);

    public static Task<UserInventoryItem> DecreaseInventoryItem(string itemID, int amountToSubtract) =>
        ChangeItem(InventoryDecreaseUrl, itemID, "amount", amountToSubtract);

    /// <summary>
    /// The field name decides how the number is read, so it must fit the URL: "balance" for the
    /// base URL, "amount" for the increase and decrease URLs. The reply is stored as the new
    /// balance; nothing is computed locally.
    /// </summary>
    static async Task<UserVirtualCurrency> ChangeCurrency(string url, string id, string field, int number)
    {
        if (!Ready) throw ServiceRequest.NotReady(CurrencyGate);
        var reply = await ExecuteRequest<UserVirtualCurrency>(url, "POST", new Dictionary<string, object?> { ["identifier"] = id, [field] = number });
        EconomyPlayerPrefs.SetVirtualCurrency(reply);
        return reply;
    }

    static async Task<UserInventoryItem> ChangeItem(string url, string id, string field, int number)
    {
        if (!Ready) throw ServiceRequest.NotReady(InventoryGate);
        var reply = await ExecuteRequest<UserInventoryItem>(url, "POST", new Dictionary<string, object?> { ["identifier"] = id, [field] = number });
        EconomyPlayerPrefs.SetInventoryItem(reply);
        return reply;
    }

    /// <summary>
    /// Judges an answer in order: transport failure, then status, then body. A refused change with
    /// a JSON object as its body becomes an EconomyException; the other failures found here become
    /// a plain KelpException.
    /// </summary>
    static async Task<T> ExecuteRequest<T>(string url, string method, Dictionary<string, object?>? payload) where T : class
    {
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = ServiceRequest.Create(method, url, payload, timeout);
        await ServiceRequest.Send(request, timeout, "Unexpected error during economy request: ");
        // Only these two results stop here. An answer with an error status goes on, so that its
        // body can be read for the reasons.
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError)
            throw new KelpException("Request failed: " + request.Error, KelpExceptionErrorCode.TransportError);
        var text = request.Text;
        if (request.ResponseCode is < 200 or >= 300)
        {
            var error = ReadError(text);
            if (error != null)
            {
                // Known statuses map to the enum member with the same number, others to
                // InternalError: 422 gives InsufficientBalanceOrOutOfRange, 503 gives
                // InternalError. The cast to int is needed because Enum.IsDefined throws if the
                // number's type differs from the enum's underlying type.
                var code = Enum.IsDefined(typeof(EconomyErrorCode), (int)request.ResponseCode) ? (EconomyErrorCode)(int)request.ResponseCode : EconomyErrorCode.InternalError;
                throw new EconomyException(error.GetFullErrorMessage(), KelpExceptionErrorCode.InvalidResponse, error, code);
            }
            throw new KelpException($"Server returned error {DataUtils.StatusName(request.ResponseCode)}: {text}", KelpExceptionErrorCode.TransportError);
        }
        // An empty or null answer carries no model: that is an unusable answer, not a success.
        try { return JsonGeneral.FromJson<T>(text) ?? throw new Newtonsoft.Json.JsonException("no model"); }
        catch (Newtonsoft.Json.JsonException)
        {
            throw new KelpException("Invalid response format. Response: " + text, KelpExceptionErrorCode.InvalidResponse);
        }
    }

    /// <summary>
    /// Returns null when the body is empty, is not JSON or is not a JSON object, such as an HTML
    /// error page; the caller then reports the raw text. An empty object "{}" still counts as an
    /// error model, with no reasons in it.
    /// </summary>
    static EconomyError? ReadError(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JToken.Parse(text) is JObject o ? o.ToObject<EconomyError>() : null; }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }
}

/// <summary>The local copy of the player's balances; within one list the identifier is the key.</summary>
public static class EconomyPlayerPrefs
{
    /// <summary>
    /// Computed on each access, so reads and writes follow the prefix in force at that moment.
    /// </summary>
    public static string VirtualCurrenciesKey => UserPlayerPrefs.GetKeysPrefix() + "economy_virtual_currencies";
    public static string InventoryItemsKey => UserPlayerPrefs.GetKeysPrefix() + "economy_inventory_items";

    public static List<UserVirtualCurrency> VirtualCurrencies => Read<UserVirtualCurrency>(VirtualCurrenciesKey, "virtual currencies");
    public static List<UserInventoryItem> InventoryItems => Read<UserInventoryItem>(InventoryItemsKey, "inventory items");

    public static void SetVirtualCurrencies(List<UserVirtualCurrency> list) => Write(VirtualCurrenciesKey, list);
    public static void SetInventoryItems(List<UserInventoryItem> list) => Write(InventoryItemsKey, list);

    public static void SetVirtualCurrency(UserVirtualCurrency currency) => SetVirtualCurrencies(Upsert(VirtualCurrencies, currency));
    public static void SetInventoryItem(UserInventoryItem item) => SetInventoryItems(Upsert(InventoryItems, item));

    static List<T> Upsert<T>(List<T> list, T entry) where T : IEconomyItem
    {
        // The comparison is exact, so "Gold" and "gold" are two entries. A match is replaced in
        // place and keeps its position.
        var i = list.FindIndex(e => string.Equals(e.Identifier, entry.Identifier, StringComparison.Ordinal));
        if (i >= 0) list[i] = entry; else list.Add(entry);
        return list;
    }

    /// <summary>
    /// Nothing stored gives an empty list silently; unreadable text gives one with a warning, and
    /// the next write replaces that text.
    /// </summary>
    static List<T> Read<T>(string key, string what)
    {
        var text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return [];
        try { return JsonGeneral.FromJson<List<T>>(text) ?? []; }
        catch (Newtonsoft.Json.JsonException e)
        {
            KelpLog.Warning($"Kelp ====> Failed to deserialize {what}. Error: " + e.Message);
            return [];
        }
    }

    static void Write<T>(string key, List<T> list)
    {
        Prefs.SetString(key, JsonGeneral.ToJson(list));
        Prefs.Save();
    }
}

/*
 * Maps the module's analytics calls onto AppMetrica: events with JSON attributes, revenue in
 * micros, errors and profile data. Initialize subscribes to the activation callback and activates
 * the service; OnActivated then sets the initialized flag and passes on the stored user id. Until
 * that callback the event methods return without sending or queuing. The progression overloads
 * meet in Progression, which, like SignUpEvent, goes out through DesignEvent, and event names are
 * joined by Utils.GetEventName.
 */
using System.Globalization;
using Engine.Storage;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>The AppMetrica provider. It counts as started from AppMetrica's activation callback on.</summary>
public sealed class AppMetricaEvents : IAnalytics
{
    /// <summary>
    /// The stored value is 0 or missing before the first activation and 1 after it. Renaming the
    /// key would make existing installs count as first launches again.
    /// </summary>
    public const string FirstLaunchKey = "MetricaIsFirstLaunch";

    readonly string _appKey;
    readonly IAppMetricaService? service;
    /// <summary>
    /// Volatile because the activation callback may come on another thread than the one that sends
    /// events; the event methods then see the change.
    /// </summary>
    volatile bool initialized;

    public static IAppMetricaService? DefaultService { get; set; }

    /// <summary>
    /// DefaultService is read at construction, so the host must set it before making the adapter; a
    /// later change does not reach existing adapters.
    /// </summary>
    public AppMetricaEvents(string appKey) : this(appKey, DefaultService) { }

    public AppMetricaEvents(string appKey, IAppMetricaService? service)
    {
        _appKey = appKey;
        this.service = service;
    }

    /// <summary>
    /// A negative limit switches cutting off in Utils.GetEventName, for the whole name here and for
    /// single steps below.
    /// </summary>
    public int EventLengthLimit => -1;
    public int EventStepLengthLimit => -1;
    public bool IsInitialized => initialized;
    /// <summary>
    /// The steps "shop" and "open" become the event name "shop_open".
    /// </summary>
    public string EventSeparator => "_";

    /// <summary>
    /// Throws when no service was given, so Initialize fails loudly in such a build. The event
    /// methods test IsInitialized before they come here, and that flag needs an activated service.
    /// </summary>
    IAppMetricaService Service => service ?? throw new InvalidOperationException("AppMetrica is not available in this build.");

    public void Initialize()
    {
        // Removing the handler before adding it keeps a single subscription when Initialize is
        // called again. The handler is in place before Activate, so an activation reported during
        // that call is not missed.
        Service.Activated -= OnActivated;
        Service.Activated += OnActivated;
        // On the first run the stored value is 0, firstLaunch is true and FirstActivationAsUpdate
        // is false; on later runs the stored 1 makes it true.
        var firstLaunch = Prefs.GetInt(FirstLaunchKey, 0) == 0;
        Service.Activate(new AppMetricaConfig(_appKey, FirstActivationAsUpdate: !firstLaunch));
        // Written after Activate has returned, so if activation throws, the next attempt still
        // counts as the first launch.
        Prefs.SetInt(FirstLaunchKey, 1);
    }

    void OnActivated()
    {
        initialized = true;
        SetUserIdentifier();
    }

    public void ErrorEvent(QuillmoorErrorSeverity severity, string message)
    {
        // Severities are compared by number: info and whatever lies below it are dropped, and
        // higher ones are reported as errors.
        if (!IsInitialized || severity <= QuillmoorErrorSeverity.InfoSeverity) return;
        try { Service.ReportError(message); }
        catch (Exception e) { LogConsole.Error("Failed to report AppMetrica error: " + e.Message); }
    }

    public void UserSegmentation(string name, string property, int dimension)
    {
        if (IsInitialized) Service.ReportUserProfileAttribute(name, property);
    }

    public void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        if (!IsInitialized) return;
        // The enum member's own name is the event name, for example "SourceFlow", so renaming a
        // member would change the reported event.
        Service.ReportEvent(flowType.ToString(), Json(new Dictionary<string, object?>
        {
            ["currency"] = currency,
            ["value"] = amount,
            ["itemType"] = itemType,
            ["itemId"] = itemId,
        }));
    }

    public void SetUserIdentifier()
    {
        var id = AnalyticsPlayerPrefs.CustomUserId;
        // With no stored id the profile id is left as it is, not cleared.
        if (!string.IsNullOrEmpty(id)) Service.SetUserProfileId(id);
    }

    public void SetConsents()
    {
        if (IsInitialized) MyDebug.Verbose("SetConsents is not implemented for AppMetrica");
    }

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt) =>
        BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt, null);

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData)
    {
        if (!IsInitialized) return;
        if (string.IsNullOrEmpty(currency) || string.IsNullOrEmpty(itemId) || amount <= 0)
        {
            MyDebug.LogWarning($"BusinessEvent: Invalid parameters - currency and itemId cannot be null/empty, amount must be > 0. PaymentSDK: {paymentSDK}");
            return;
        }
        // Purchases from the two official stores are skipped only when AppMetrica reports auto
        // tracking as true, since they would be counted twice. With the setting false or unknown
        // they are sent by hand, as are other payment SDKs.
        if (paymentSDK is PaymentSDK.AppStore or PaymentSDK.GooglePlay && Service.RevenueAutoTrackingEnabled == true)
        {
            MyDebug.Info($"[AppMetrica] Skipping manual tracking for official payment sdk: {paymentSDK}. RevenueAutoTrackingEnabled is active.");
            return;
        }
        // Revenue is reported in millionths of the currency unit: 4.99 becomes 4,990,000. Decimal
        // arithmetic keeps this exact.
        var micros = amount * 1_000_000m;
        // The service takes a long, so an amount above roughly 9.2 trillion is refused with a
        // warning before the cast below could overflow.
        if (micros > long.MaxValue || micros < long.MinValue)
        {
            MyDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "BusinessEvent: Amount {0} would cause overflow in micros conversion. PaymentSDK: {1}", amount, paymentSDK));
            return;
        }
        // Fractions of a micro are cut, not rounded: 0.0000019 is 1.9 micros and is reported as 1.
        var priceMicros = (long)decimal.Truncate(micros);
        // In debug mode the purchase is written to the log in place of being reported, so test
        // purchases add no revenue.
        if (AnalyticsPlayerPrefs.UserDebugMode)
        {
            MyDebug.Info(string.Format(CultureInfo.InvariantCulture,
                "[AppMetrica] Sending BusinessEvent - Currency: {0}, Amount: {1} ({2} micros), ItemType: {3}, ItemId: {4}, CartType: {5}, PaymentSDK: {6}, Receipt: {7}",
                currency, amount, priceMicros, itemType, itemId, cartType, paymentSDK, AnalyticServiceProvider.ReceiptNote(receipt)));
            return;
        }
        try { Service.ReportRevenue(priceMicros, currency); }
        catch (Exception e) { MyDebug.LogWarning("Failed to report AppMetrica revenue: " + e.Message); }
    }

    public void DesignEvent(params string[] eventSteps)
    {
        if (!IsInitialized) return;
        try { Service.ReportEvent(Utils.GetEventName(this, eventSteps)); }
        catch (Exception e) { LogConsole.Error("Failed to report AppMetrica design event: " + e.Message); }
    }

    public void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        // Null fields become an empty map, so the event still carries a JSON object.
        if (IsInitialized) Service.ReportEvent(Utils.GetEventName(this, eventSteps), Json(customFields ?? new Dictionary<string, object?>()));
    }

    public void DesignEvent(float value, params string[] eventSteps)
    {
        if (IsInitialized) Service.ReportEvent(Utils.GetEventName(this, eventSteps), Json(new Dictionary<string, object?> { ["value"] = value }));
    }

    public void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (!IsInitialized) return;
        // Works on a copy, so the caller's map does not gain the "value" entry. The caller's
        // fields must not already contain that key, because Add throws on a duplicate.
        var fields = customFields == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(customFields);
        fields.Add("value", value);
        Service.ReportEvent(Utils.GetEventName(this, eventSteps), Json(fields));
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber) =>
        Progression(progressionStatus, levelType, levelNumber, null, null);

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score) =>
        Progression(progressionStatus, levelType, levelNumber, score, null);

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields) =>
        Progression(progressionStatus, levelType, levelNumber, score, customFields);

    /// <summary>
    /// A null score means none was given and leaves the field out, whereas a score of 0 is sent.
    /// </summary>
    void Progression(QuillmoorProgressionStatus status, string levelType, string levelNumber, int? score, IDictionary<string, object?>? customFields)
    {
        if (!IsInitialized) return;
        var fields = new Dictionary<string, object?>
        {
            ["levelType"] = levelType,
            ["levelNumber"] = levelNumber,
            ["status"] = status.ToString(),
        };
        if (score is { } s) fields["score"] = s;
        // Custom fields are written last and win over the built-in ones: a custom "status"
        // replaces the status text set above.
        if (customFields != null)
            foreach (var kv in customFields) fields[kv.Key] = kv.Value;
        // A status outside the three throws, but only once AppMetrica is active, since the check
        // above returns earlier before that.
        var step = status switch
        {
            QuillmoorProgressionStatus.StartLevel => "QM_level_start",
            QuillmoorProgressionStatus.CompleteLevel => "QM_level_complete",
            QuillmoorProgressionStatus.FailLevel => "QM_level_fail",
            _ => throw new ArgumentOutOfRangeException("progressionStatus", status, null),
        };
        DesignEvent(fields, step);
    }

    public void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType)
    {
        if (IsInitialized) MyDebug.Verbose("NonLevelProgressionEvent is not implemented for AppMetrica");
    }

    public void SignUpEvent(string method, IDictionary<string, object?>? extraFields)
    {
        if (!IsInitialized) return;
        extraFields ??= new Dictionary<string, object?>();
        // Written into the caller's own map when one was passed, replacing a "method" entry it
        // already had.
        extraFields["method"] = method;
        DesignEvent(extraFields, "QM_sign_up");
    }

    // The general serialiser writes a map of plain values as the default one does, with one kept serialiser in
    // place of one made per event.
    static string Json(IDictionary<string, object?> attributes) => JsonGeneral.ToJson(attributes);
}

/*
 * Turns game events into AdTraceEvent objects and hands them to the Service that the host sets.
 * Initialize stores the two switches, finds the settings component, starts the service and then
 * replays the purchases held in _revenueBeforeStart. The Track methods pass through Gates, which
 * checks platform, start and switch in that order, then take a token from Tokens, add text
 * parameters and end in Send, where a failure becomes a log line. The state is static and used
 * without locks. Service has to be set before Initialize, which otherwise logs an error and leaves
 * attribution unstarted.
 */
using System.Globalization;
using Engine;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>
/// Reports what attribution needs: milestone levels, the tutorial, purchases and ad revenue, resources and custom
/// events. Starts once per process; events before the start are dropped with a warning, never queued, except a
/// purchase's revenue: a purchase recovered as the game starts is paid before attribution starts, and its revenue
/// waits for the start (in memory, for the run).
/// <para>The desktop build counts as a supported platform: it is the Android build's stand-in, with the same stores.</para>
/// </summary>
public static class AdTraceHelper
{
    /// <summary>How many purchases' revenue is kept for the start; a run never pays more before it.</summary>
    public const int RevenueKeptBeforeStart = 20;

    /// <summary>
    /// Becomes true only after Service.Start has returned without throwing, so an Initialize that
    /// failed can be called again and the kept revenue is still there for it.
    /// </summary>
    static bool _initCalled;
    static bool _canTrackEvents = true;
    /// <summary>
    /// Covers purchases and ad revenue; the other events obey _canTrackEvents.
    /// </summary>
    static bool _canTrackRevEvents = true;
    /// <summary>
    /// Each entry is a closure over one TrackRevenue call's arguments, run in the order the
    /// purchases came.
    /// </summary>
    static readonly List<Action> _revenueBeforeStart = [];

    public static readonly IReadOnlyList<RuntimePlatform> supportedPlatforms = [RuntimePlatform.Android, RuntimePlatform.OSXEditor, RuntimePlatform.Desktop];

    public static IAdTraceService? Service { get; set; }

    /// <summary>
    /// Read again for each event, so a replaced set applies to the next event; the store secret is
    /// read only while starting.
    /// </summary>
    public static AdTraceTokens Tokens { get; set; } = new();

    /// <summary>
    /// A repeated call after a successful start changes the two switches and nothing else, because
    /// they are set before the early returns. They are set on unsupported platforms too.
    /// </summary>
    public static void Initialize(bool canTrackEvents, bool canTrackRevEvents)
    {
        SetCanTrackEvents(canTrackEvents);
        SetCanTrackRevenueEvents(canTrackRevEvents);
        if (!Supported("Initialize")) return;
        if (_initCalled) return;
        var settings = FindSettings();
        if (settings == null)
        {
            MyDebug.LogError("The AdTrace settings component is missing from the scene; add it to the first scene.");
            return;
        }
        if (Service == null)
        {
            MyDebug.LogError("Attribution is not available in this build.");
            return;
        }
        // A stored override wins over the store of the build, the same rule as Utils.GetStore.
        var store = AnalyticsPlayerPrefs.Store != Store.Unknown ? AnalyticsPlayerPrefs.Store : BuildData.BuildDataUtils.GetBuildStore();
        // A store without an entry does not stop the start; the config then carries the default
        // value for the secret.
        Tokens.secretInfos.TryGetValue(store, out var secret);
        var config = new AdTraceConfig(settings.AppToken, settings.Environment,
            AllowSuppressLogLevel: settings.LogLevel == AdTraceLogLevel.Suppress, settings.LogLevel,
            settings.SendInBackground, settings.EventBuffering, settings.LaunchDeferredDeeplink, secret);
        // A throwing start is logged and leaves _initCalled false, so the game goes on and a later
        // Initialize tries again from the top.
        try { Service.Start(config); }
        catch (Exception e)
        {
            MyDebug.LogWarning("[AdTraceHelper] - attribution failed to start: " + e.Message);
            return;
        }
        // Has to be set before the replay below: TrackRevenue looks at this flag, and with it
        // still false each kept purchase would be put back into the list instead of sent.
        _initCalled = true;
        MyDebug.Verbose($"[AdTraceHelper] - testing Initialize initCalled={_initCalled}");
        // The replay walks a copy and the list is emptied first, so no purchase is replayed twice
        // and the list is not changed while it is enumerated.
        var kept = _revenueBeforeStart.ToArray();
        _revenueBeforeStart.Clear();
        // Replayed calls go through Gates like new ones, so the revenue switch given to this
        // Initialize decides: with canTrackRevEvents false the kept purchases are dropped here.
        foreach (var track in kept) track();
    }

    /// <summary>
    /// The active scene is searched first; the persistent scene answers when there is no active
    /// scene or it holds no settings. Inactive objects count in both searches.
    /// </summary>
    static AdTraceSettings? FindSettings() =>
        SceneManager.ActiveScene?.Root.GetInChildren<AdTraceSettings>(includeInactive: true)
        ?? SceneManager.Persistent.Root.GetInChildren<AdTraceSettings>(includeInactive: true);

    public static void SetCanTrackEvents(bool canTrack)
    {
        _canTrackEvents = canTrack;
        MyDebug.Verbose($"[AdTraceHelper] - SetCanTrackEvents canTrack={canTrack}");
    }

    public static void SetCanTrackRevenueEvents(bool canTrack)
    {
        _canTrackRevEvents = canTrack;
        MyDebug.Verbose($"[AdTraceHelper] - SetCanTrackRevenueEvents canTrack={canTrack}");
    }

    /// <summary>
    /// Only levels that have a token are reported. With the default tokens, level 5 sends "lvl005"
    /// with the parameter level=5, while level 6 writes a verbose line and sends nothing.
    /// </summary>
    public static void TrackLevelStart(int level)
    {
        if (!Gates(nameof(TrackLevelStart), revenue: false)) return;
        if (!Tokens.levelStartTokens.TryGetValue(level, out var token))
        {
            MyDebug.Verbose($"AdTraceEvents: TrackLevelStart called with unsupported level {level}. Please make sure to use one of the supported levels: {string.Join(", ", Tokens.levelStartTokens.Keys)}");
            return;
        }
        var e = new AdTraceEvent(token);
        e.AddParameter("level", level.ToString(CultureInfo.InvariantCulture));
        Send(e);
        MyDebug.Verbose($"[AdTraceHelper] - testing TrackLevelStart level={level}");
    }

    public static void TrackTutorialStart()
    {
        if (!Gates(nameof(TrackTutorialStart), revenue: false)) return;
        Send(new AdTraceEvent(Tokens.tutorialStartEventToken));
        MyDebug.Verbose("[AdTraceHelper] - testing TrackTutorialStart");
    }

    public static void TrackTutorialFinish()
    {
        if (!Gates(nameof(TrackTutorialFinish), revenue: false)) return;
        Send(new AdTraceEvent(Tokens.tutorialFinishEventToken));
        MyDebug.Verbose("[AdTraceHelper] - testing TrackTutorialFinish");
    }

    /// <summary>
    /// Entries with a null value are left out instead of being sent as empty text; the others are
    /// turned into text by AnalyticServiceProvider.Text. An empty token is refused with a warning,
    /// after the gates have passed.
    /// </summary>
    public static void TrackCustomToken(string eventToken, IDictionary<string, object?>? parameters = null)
    {
        if (!Gates(nameof(TrackCustomToken), revenue: false)) return;
        if (string.IsNullOrEmpty(eventToken))
        {
            MyDebug.LogWarning("AdTraceEvents: TrackCustomToken called with null or empty event token. Please provide a valid event token to track the event.");
            return;
        }
        var e = new AdTraceEvent(eventToken);
        if (parameters != null)
            foreach (var (key, value) in parameters)
                if (value != null) e.AddParameter(key, AnalyticServiceProvider.Text(value));
        Send(e);
        MyDebug.Verbose($"[AdTraceHelper] - testing TrackCustomToken eventToken={eventToken} parameterCount={parameters?.Count ?? 0}");
    }

    public static void TrackRevenue(string currency, double amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string transactionId)
    {
        // Keeping needs three things: not started, a supported platform and room in the list. The
        // 21st purchase before the start finds 20 kept, falls through to Gates, and is dropped
        // there with an error line. On an unsupported platform nothing is kept, and Gates ignores
        // the call.
        if (!_initCalled && supportedPlatforms.Contains(AppPlatform.Current) && _revenueBeforeStart.Count < RevenueKeptBeforeStart)
        {
            MyDebug.Info("[AdTraceHelper] - TrackRevenue before Initialize: kept until attribution starts, transactionId=" + transactionId);
            _revenueBeforeStart.Add(() => TrackRevenue(currency, amount, itemType, itemId, cartType, paymentSDK, transactionId));
            return;
        }

        if (!Gates(nameof(TrackRevenue), revenue: true)) return;
        var e = new AdTraceEvent(Tokens.purchase_event_token) { TransactionId = transactionId };
        e.SetRevenue(amount, currency);
        // Missing texts are sent as empty parameters, so the event carries the same four parameter
        // names for each purchase.
        e.AddParameter("item_type", itemType ?? "");
        e.AddParameter("item_id", itemId ?? "");
        e.AddParameter("cart_type", cartType ?? "");
        e.AddParameter("payment_sdk", paymentSDK.ToString());
        Send(e);
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture,
            "[AdTraceHelper] - testing TrackRevenue currency={0} amount={1} itemType={2} itemId={3} cartType={4} paymentSDK={5} transactionId={6}",
            currency, amount, itemType, itemId, cartType, paymentSDK, transactionId));
    }

    /// <summary>
    /// One ad impression's revenue. The ad layer passes the fields of its impression record; <paramref name="record"/>
    /// is that record's text form for the log line.
    /// </summary>
    public static void TrackAdRevenue(object? record, double? revenue, string? currency, string? network, string? unitName, string? adType)
    {
        // Unlike purchases, ad revenue is not kept before the start: Gates drops it with a
        // warning.
        if (!Gates(nameof(TrackAdRevenue), revenue: true)) return;
        // The record is checked for null and logged, but its fields are not read here. A revenue
        // of zero passes; a null one does not.
        if (record == null || revenue == null || string.IsNullOrEmpty(currency))
        {
            MyDebug.LogWarning("AdTraceEvents: TrackAdRevenue called with null metaData, revenue or currency. Revenue and currency are required to track ad revenue.");
            return;
        }
        var e = new AdTraceEvent(Tokens.ad_revenue_event_token);
        e.SetRevenue(revenue.Value, currency);
        e.AddParameter("ad_network", network ?? "");
        e.AddParameter("ad_unit_name", unitName ?? "");
        e.AddParameter("ad_type", adType ?? "");
        Send(e);
        MyDebug.Verbose($"[AdTraceHelper] - testing TrackAdRevenue metaData={record} revenue={AnalyticServiceProvider.Text(revenue)}"
                        + $" currency={currency} network={network} unit={unitName} type={adType}");
    }

    public static void TrackResourceEvent(QuillmoorResourceFlowType resourceFlow, string resourceType, float amount, string reason, string source)
    {
        if (!Gates(nameof(TrackResourceEvent), revenue: false)) return;
        // A flow other than source or sink yields a null token, which ends in the warning below
        // with nothing sent.
        var token = resourceFlow switch
        {
            QuillmoorResourceFlowType.SourceFlow => Tokens.sourceEventNameToken,
            QuillmoorResourceFlowType.SinkFlow => Tokens.sinkEventNameToken,
            _ => null,
        };
        if (token == null)
        {
            MyDebug.LogWarning("AdTraceEvents: TrackResourceEvent called with undefined resource flow. Please specify a valid resource flow.");
            return;
        }
        var e = new AdTraceEvent(token);
        e.AddParameter("amount", AnalyticServiceProvider.Text(amount));
        e.AddParameter("reason", reason ?? "");
        e.AddParameter("source", source ?? "");
        e.AddParameter("resource_type", resourceType ?? "");
        Send(e);
        MyDebug.Verbose($"[AdTraceHelper] - testing TrackResourceEvent resourceFlow={resourceFlow} resourceType={resourceType} amount={AnalyticServiceProvider.Text(amount)} reason={reason} source={source}");
    }

    /// <summary>
    /// Exceptions from the service stop here, so a failed event cannot break the game code that
    /// reported it. The event is lost: nothing is queued or tried again.
    /// </summary>
    static void Send(AdTraceEvent e)
    {
        try { Service!.TrackEvent(e); }
        catch (Exception failure) { MyDebug.LogWarning("[AdTraceHelper] - event " + e.Token + " was not sent: " + failure.Message); }
    }

    /// <summary>Back to not started, with both switches on and no revenue kept.</summary>
    public static void ResetState()
    {
        // Service and Tokens keep their values, and the service itself is not stopped; the next
        // Initialize calls Start again.
        _initCalled = false;
        _revenueBeforeStart.Clear();
        _canTrackEvents = true;
        _canTrackRevEvents = true;
    }

    /// <summary>
    /// The operation name serves the log line alone; the answer depends on the current platform.
    /// </summary>
    static bool Supported(string operation)
    {
        if (supportedPlatforms.Contains(AppPlatform.Current)) return true;
        MyDebug.Verbose($"[AdTraceHelper] - Ignoring event {operation} because platform is not supported");
        return false;
    }

    /// <summary>
    /// The platform comes first, so an unsupported one gives a quiet verbose line and not the
    /// warning about a missing Initialize. The revenue argument picks which switch applies.
    /// </summary>
    static bool Gates(string operation, bool revenue)
    {
        if (!Supported(operation)) return false;
        if (!_initCalled)
        {
            var text = "AdTraceEvents: " + operation + " called before Initialize. Please make sure to call Initialize before sending events.";
            // A purchase reaches this point only when it could not be kept, so its loss is logged
            // as an error; other events lost before the start give a warning.
            if (operation == nameof(TrackRevenue)) MyDebug.LogError(text);
            else MyDebug.LogWarning(text);
            return false;
        }
        if (revenue ? _canTrackRevEvents : _canTrackEvents) return true;
        MyDebug.Verbose($"[AdTraceHelper] - Ignoring event {operation}{(revenue ? " because CanTrackRevEvents is false" : " because CanTrackEvents is false")}");
        return false;
    }
}

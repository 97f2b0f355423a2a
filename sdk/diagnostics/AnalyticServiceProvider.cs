/*
 * Fans each analytics call out to a list of providers fixed at construction. An event method
 * writes a log line, then hands a delegate to ForEachServiceSafely, which runs it on the providers
 * that are ready and drops it for the rest unless the call is held. A held call is stored with the
 * providers still owed it, and DeliverHeld serves them at the end of Initialize, before each new
 * event and whenever it is called from outside. The held list and its guard flag have no locking,
 * so the class relies on being called from one thread.
 */
using System.Globalization;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics;

/// <summary>
/// Passes every call on to each provider that is initialised at that moment, in list order; a provider that throws
/// is reported on the console and skipped for that call only. Events marked as held (the session start) also reach
/// the providers that finish starting later.
/// </summary>
public sealed class AnalyticServiceProvider : IAnalytics
{
    readonly List<IAnalytics> _services;
    /// <summary>
    /// Kept in the order the events were raised; an entry stays until its last waiting provider has
    /// been served.
    /// </summary>
    readonly List<HeldEvent> held = [];
    /// <summary>
    /// True while DeliverHeld is walking the list, so that an event raised by a provider during
    /// delivery does not start a second walk.
    /// </summary>
    bool delivering;

    /// <summary>Raised after every design event given by its steps alone, with the steps joined by "_".</summary>
    public static event Action<string>? OnEventSent;

    public AnalyticServiceProvider(IEnumerable<IAnalytics>? services)
    {
        // ToList takes a copy, so later changes to the caller's sequence have no effect. A null or
        // empty sequence only logs an error: events can still be sent, but they reach no one.
        _services = services?.ToList() ?? [];
        if (_services.Count == 0)
            MyDebug.LogError("Not enough analytics implemented. Please inherit IAnalytics and implement your own");
    }

    public int EventLengthLimit => -1;
    public int EventStepLengthLimit => -1;
    /// <summary>
    /// Says that Initialize has gone through the list, not that the providers are ready: one may
    /// have thrown or may still be starting. Delivery therefore checks each provider's own flag.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public string EventSeparator => "_";

    public IReadOnlyList<IAnalytics> GetServices() => _services;

    public string GetServiceNames() => string.Join(", ", _services.Select(s => s.GetType().Name));

    /// <summary>
    /// Gives the values as well as the keys: 1.5 under "a" and null under "b" become "a:1.5,b:".
    /// </summary>
    public static string GetNames(IDictionary<string, object?>? customFields) =>
        customFields == null || customFields.Count == 0
            ? "none"
            : string.Join(",", customFields.Select(kv => kv.Key + ":" + Text(kv.Value)));

    public void Initialize()
    {
        if (IsInitialized) return;
        foreach (var service in _services)
        {
            // A provider that throws here does not keep the later ones from starting, and it is
            // not tried again, because the flag set below turns further calls away.
            try { service.Initialize(); }
            catch (Exception e)
            {
                LogConsole.Warning($"[Analytics] Service {service.GetType().Name} failed to Initialize. Continuing. Exception: {e.Message}\n{e.StackTrace}");
            }
        }
        IsInitialized = true;
        // Events held before this call reach the providers that became ready during the loop
        // without waiting for the next event or frame.
        DeliverHeld();
    }

    /// <summary>Walks the providers that are initialised now; with <paramref name="holdForLateStarters"/> the others get the call once they are.</summary>
    public void ForEachServiceSafely(string operation, Action<IAnalytics> action, bool holdForLateStarters = false)
    {
        // Older held events go out first, so a provider that has just finished starting gets the
        // session start before the event being sent now.
        DeliverHeld();
        List<IAnalytics>? waiting = null;
        // The list is fixed at construction, so it is walked as it is: a copy per event would be garbage per event.
        foreach (var service in _services)
        {
            // With A ready and B and C still starting, a held call runs on A now and is stored
            // with [B, C]; a call that is not held is lost for B and C. The waiting list is
            // created only when it is needed.
            if (service.IsInitialized) RunSafely(service, operation, action);
            else if (holdForLateStarters) (waiting ??= []).Add(service);
        }
        if (waiting != null) held.Add(new HeldEvent(operation, action, waiting));
    }

    /// <summary>Serves held events to the providers that have finished starting. The manager calls it every frame.</summary>
    public void DeliverHeld()
    {
        // The flag matters because an action may raise an event, which comes back here through
        // ForEachServiceSafely. A nested walk would remove providers and entries while the outer
        // loops are still using their indexes.
        if (held.Count == 0 || delivering) return;
        delivering = true;
        try
        {
            // Count is read again on each turn, so an entry added by an event raised during
            // delivery is also visited in this pass. A foreach would throw once the list had
            // changed.
            for (var i = 0; i < held.Count; i++)
            {
                var e = held[i];
                // By index and without a copy: this runs every frame, and a still frame allocates nothing.
                for (var j = 0; j < e.Waiting.Count;)
                {
                    var service = e.Waiting[j];
                    // The index moves on only past a provider that stays. From [A, B, C] with only
                    // B ready, j goes to 1, B is removed, and C slides into index 1 to be checked
                    // next.
                    if (!service.IsInitialized) { j++; continue; }
                    // Removed before the call, so a provider gets a held event at most once, even
                    // when it throws.
                    e.Waiting.RemoveAt(j);
                    RunSafely(service, e.Operation, e.Action);
                }
            }
            // Emptied entries are dropped only after the walk, so the indexes above stay valid.
            held.RemoveAll(static e => e.Waiting.Count == 0);
        }
        finally
        {
            // Reset even when something above throws, for instance a provider's IsInitialized; a
            // flag left at true would block held deliveries from then on.
            delivering = false;
        }
    }

    /// <summary>
    /// Counts events, not deliveries: one event that waits for two providers counts as one.
    /// </summary>
    internal int HeldCount => held.Count;

    /// <summary>
    /// Catches what the provider throws before its call returns; work it carries on asynchronously
    /// is outside this guard. The operation name serves only the warning.
    /// </summary>
    static void RunSafely(IAnalytics service, string operation, Action<IAnalytics> action)
    {
        try { action(service); }
        catch (Exception e)
        {
            LogConsole.Warning($"[Analytics] Service {service.GetType().Name} threw during {operation}. Continuing. Exception: {e.Message}\n{e.StackTrace}");
        }
    }

    public void ErrorEvent(QuillmoorErrorSeverity severity, string message)
    {
        // The condition governs only the console line; the event is sent either way.
        if (AnalyticsPlayerPrefs.UserDebugMode || AnalyticsPlayerPrefs.SavedLogLevel <= (int)QuillmoorErrorSeverity.DebugSeverity)
            LogConsole.Info($"Sending message to analytics: {message} with severity: {severity} for services");
        ForEachServiceSafely("ErrorEvent", s => s.ErrorEvent(severity, message));
    }

    public void UserSegmentation(string name, string property, int dimension)
    {
        MyDebug.Verbose($"Sending user segmentation to analytics: {name} with property: {property} for these services: {GetServiceNames()}");
        ForEachServiceSafely("UserSegmentation", s => s.UserSegmentation(name, property, dimension));
    }

    public void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        // Text keeps the number the same under any culture: 1.5 is logged as "1.5" even where the
        // system writes "1,5".
        MyDebug.Verbose($"Sending resource event to analytics: {flowType} with currency: {currency} with amount: "
                        + $"{Text(amount)} with itemType: {itemType} with itemID: {itemId} for these services: {GetServiceNames()}");
        ForEachServiceSafely("ResourceEvent", s => s.ResourceEvent(flowType, currency, amount, itemType, itemId));
    }

    public void SetUserIdentifier() { }

    public void SetConsents()
    {
        MyDebug.Verbose($"Sending consents to analytics for these services: {GetServiceNames()}");
        ForEachServiceSafely("SetConsents", static s => s.SetConsents());
    }

    // Log lines say only whether a receipt came with the purchase: receipts are store secrets, and lines at
    // information level also reach crash reporting. The providers still get the receipt itself.
    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt)
    {
        MyDebug.Verbose($" Sending business event to analytics: {currency} with amount: "
                        + $"{Text(amount)} with itemType: {itemType} with itemID: {itemId} with cartType: "
                        + $"{cartType} with receipt: {ReceiptNote(receipt)} for these services: {GetServiceNames()}. PaymentSDK: {paymentSDK}");
        ForEachServiceSafely("BusinessEvent", s => s.BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt));
    }

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData)
    {
        MyDebug.Info("Tracking business event to analytics: " + currency + " with amount: "
                     + $"{Text(amount)} with itemType: {itemType} with itemID: {itemId} with cartType: "
                     + $"{cartType} with receipt: {ReceiptNote(receipt)} with customData: {GetNames(customData)}. PaymentSDK: {paymentSDK}");
        // The label names the overload, so a warning shows which of the two business event calls
        // failed.
        ForEachServiceSafely("BusinessEvent(customData)", s => s.BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt, customData));
    }

    /// <summary>What a log line shows of a purchase receipt.</summary>
    public static string ReceiptNote(string? receipt) => string.IsNullOrEmpty(receipt) ? "none" : "present";

    /// <summary>
    /// The leading bool selects the private overload that takes a hold flag; false means that
    /// providers still starting miss the event.
    /// </summary>
    public void DesignEvent(params string[] eventSteps) => DesignEvent(false, eventSteps);

    /// <summary>A plain design event that providers still starting will also get (the session events).</summary>
    internal void HeldDesignEvent(params string[] eventSteps) => DesignEvent(true, eventSteps);

    void DesignEvent(bool hold, string[] eventSteps)
    {
        // Must come before the log line, which reads the first step.
        if (NoSteps(eventSteps)) return;
        MyDebug.Verbose($" Sending design event to analytics: {eventSteps[0]} for these services: {GetServiceNames()}");
        // A held delegate can run many frames later, so it gets its own copy; otherwise a caller
        // that reuses its array would change an event still waiting.
        var steps = eventSteps.ToArray();
        ForEachServiceSafely("DesignEvent", s => s.DesignEvent(steps), hold);
        // Raised once per event, after the walk, whether or not a provider was ready. A later
        // delivery from the held list does not raise it again.
        OnEventSent?.Invoke(string.Join("_", steps));
    }

    public void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (NoSteps(eventSteps)) return;
        MyDebug.Verbose($" Sending design event to analytics: {eventSteps[0]} with customFields: {GetNames(customFields)} for these services: {GetServiceNames()}");
        // The caller's array is used without a copy because this call is not held: the delegate
        // has finished with every provider before the method returns.
        ForEachServiceSafely("DesignEvent(customFields)", s => s.DesignEvent(customFields, eventSteps));
    }

    public void DesignEvent(float value, params string[] eventSteps) => DesignEvent(false, value, eventSteps);

    /// <summary>A valued design event that providers still starting will also get (the session events).</summary>
    internal void HeldDesignEvent(float value, params string[] eventSteps) => DesignEvent(true, value, eventSteps);

    void DesignEvent(bool hold, float value, string[] eventSteps)
    {
        if (NoSteps(eventSteps)) return;
        MyDebug.Verbose($" Sending design event to analytics: {eventSteps[0]} with value: {Text(value)} for these services: {GetServiceNames()}");
        // Copied for the same reason as in the overload without a value: the event may be held.
        var steps = eventSteps.ToArray();
        ForEachServiceSafely("DesignEvent(value)", s => s.DesignEvent(value, steps), hold);
    }

    public void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (NoSteps(eventSteps)) return;
        MyDebug.Verbose($" Sending design event to analytics: {eventSteps[0]} with value: {Text(value)} with customFields: {GetNames(customFields)} for these services: {GetServiceNames()}");
        ForEachServiceSafely("DesignEvent(value,customFields)", s => s.DesignEvent(value, customFields, eventSteps));
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber)
    {
        MyDebug.Verbose($" Sending progression event to analytics: {progressionStatus} with levelType: {levelType} with "
                        + $"levelNumber: {levelNumber} for these services: {GetServiceNames()}");
        ForEachServiceSafely("ProgressionEvent", s => s.ProgressionEvent(progressionStatus, levelType, levelNumber));
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score)
    {
        MyDebug.Verbose($"Sending progression event to analytics: {progressionStatus} with levelType: {levelType} with "
                        + $"levelNumber: {levelNumber} with score: {Text(score)} for these services: {GetServiceNames()}");
        ForEachServiceSafely("ProgressionEvent(score)", s => s.ProgressionEvent(progressionStatus, levelType, levelNumber, score));
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields)
    {
        MyDebug.Verbose($"Sending progression event to analytics: {progressionStatus} with levelType: {levelType} with "
                        + $"levelNumber: {levelNumber} with score: {Text(score)} with customFields: {GetNames(customFields)} for these services: {GetServiceNames()}");
        // The providers get the same dictionary instance one after another, so a change made by
        // one would be seen by the next.
        ForEachServiceSafely("ProgressionEvent(score,customFields)", s => s.ProgressionEvent(progressionStatus, levelType, levelNumber, score, customFields));
    }

    public void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType)
    {
        MyDebug.Verbose($"Sending progression event to analytics: {progressionStatus} with levelType: {progressionType} with {GetServiceNames()}");
        ForEachServiceSafely("NonLevelProgressionEvent", s => s.NonLevelProgressionEvent(progressionStatus, progressionType));
    }

    public void SignUpEvent(string method, IDictionary<string, object?>? extraFields)
    {
        MyDebug.Verbose($" Sending sign up event to analytics with extraFields: {GetNames(extraFields)} for these services: {GetServiceNames()}");
        ForEachServiceSafely("SignUpEvent", s => s.SignUpEvent(method, extraFields));
    }

    static bool NoSteps(string[]? steps)
    {
        // The pattern fails for null as well as for an empty array, so both are warned about and
        // the caller returns without sending.
        if (steps is { Length: > 0 }) return false;
        MyDebug.LogWarning("Design event called with no steps");
        return true;
    }

    /// <summary>Numbers in log lines and text parameters: invariant, shortest round-trip form.</summary>
    internal static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Waiting is changed in place: DeliverHeld shortens it as providers become ready, and the
    /// entry is finished once it is empty. Each entry therefore needs a list of its own.
    /// </summary>
    sealed record HeldEvent(string Operation, Action<IAnalytics> Action, List<IAnalytics> Waiting);
}

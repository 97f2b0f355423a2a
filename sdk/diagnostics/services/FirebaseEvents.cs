/*
 * Sends the module's analytics events to Firebase and its error events to Crashlytics. Initialize
 * lets one start through per process; StartAsync runs the dependency check, and Completed either
 * settles InitializationTask with the failure or sets App, applies user id and consents, and
 * announces the start. The event methods return silently while App is null, so earlier events are
 * not queued. App belongs to the instance, while the start guard, the task and OnInitialized are
 * static. Custom fields pass through TextParameters and reach Firebase as text.
 */
using System.Globalization;
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>
/// The Firebase provider, with crash reporting for error events. It starts once per process, after Firebase's
/// dependency check, and applies the stored user id and the consent answers then.
/// </summary>
public sealed class FirebaseEvents : IAnalytics
{
    /// <summary>Google's vendor id in the consent framework.</summary>
    const int GoogleVendorId = 755;

    /// <summary>
    /// An int and not a bool so that Interlocked.Exchange can test and set it in one step.
    /// </summary>
    static int _initializeCalled;
    /// <summary>
    /// Continuations run asynchronously so that code awaiting InitializationTask does not run
    /// inside Completed, before it has set IsInitializationComplete and raised OnInitialized.
    /// </summary>
    static readonly TaskCompletionSource<bool> _initializationTcs = new(TaskCreationOptions.RunContinuationsAsynchronously);

    readonly IFirebaseService? analytics;
    /// <summary>
    /// May be null: error events are then dropped while analytics events still go out.
    /// </summary>
    readonly ICrashlyticsService? crashlytics;

    /// <summary>The services that adapters made without arguments use; set by the host.</summary>
    public static IFirebaseService? DefaultService { get; set; }
    public static ICrashlyticsService? DefaultCrashlytics { get; set; }

    /// <summary>The consent form's answers, provided by the consent flow; without them consent counts as not regulated.</summary>
    public static IConsentAnswers? ConsentAnswers { get; set; }

    /// <summary>
    /// Raised at the end of a successful start and not replayed, so a handler added later hears
    /// nothing; such code can look at IsInitializationComplete or await InitializationTask.
    /// </summary>
    public static event Action? OnInitialized;

    /// <summary>
    /// Stays false when the check fails, is cancelled or finds dependencies missing. It is static,
    /// whereas IsInitialized speaks for one adapter.
    /// </summary>
    public static bool IsInitializationComplete { get; private set; }

    /// <summary>True when Firebase started, false when its dependencies are missing; faults or is cancelled with the check.</summary>
    public static Task<bool> InitializationTask => _initializationTcs.Task;

    /// <summary>
    /// The defaults are read at construction, so the host has to set them before it makes the
    /// adapter.
    /// </summary>
    public FirebaseEvents() : this(DefaultService, DefaultCrashlytics) { }

    public FirebaseEvents(IFirebaseService? analytics, ICrashlyticsService? crashlytics)
    {
        this.analytics = analytics;
        this.crashlytics = crashlytics;
    }

    /// <summary>The Firebase app handle, set once the dependency check succeeded.</summary>
    public object? App { get; private set; }

    /// <summary>
    /// Utils.GetEventName leaves names of up to 40 characters alone and cuts longer ones to 39.
    /// </summary>
    public int EventLengthLimit => 40;
    public int EventStepLengthLimit => -1;
    /// <summary>
    /// App is set in Completed alone, so this is false during the dependency check and stays false
    /// after a failed one.
    /// </summary>
    public bool IsInitialized => App != null;
    public string EventSeparator => "_";

    public void Initialize()
    {
        // Exchange returns the previous value: the first caller gets 0 and goes on, later ones get
        // 1 and return, whichever instance they use. The guard is not released after a failed
        // start.
        if (Interlocked.Exchange(ref _initializeCalled, 1) == 1) return;
        StartAsync().Forget("starting Firebase");
    }

    /// <summary>The dependency check and what follows it; the completion runs on the caller's main thread when it has one.</summary>
    internal Task StartAsync()
    {
        TaskScheduler scheduler;
        try
        {
            // With a synchronization context present, Completed and the OnInitialized handlers run
            // there, on the caller's thread in a typical main-thread setup. Without one, the
            // current scheduler is used.
            scheduler = SynchronizationContext.Current != null ? TaskScheduler.FromCurrentSynchronizationContext() : TaskScheduler.Current;
        }
        catch (InvalidOperationException)
        {
            // The framework throws this when the context cannot serve as a scheduler; the start
            // then goes on without it.
            scheduler = TaskScheduler.Current;
        }
        // Without a service the task still gets a result, false, so code awaiting it is not left
        // hanging.
        if (analytics == null)
        {
            LogConsole.Warning("Could not resolve all Firebase dependencies: " + FirebaseDependencyStatus.UnavailableMissing);
            _initializationTcs.TrySetResult(false);
            return Task.CompletedTask;
        }
        // No cancellation token and no options, so Completed runs whether the check succeeded,
        // failed or was cancelled, and each outcome can settle the task. The returned task ends
        // after Completed has.
        return analytics.CheckAndFixDependenciesAsync().ContinueWith(Completed, CancellationToken.None, TaskContinuationOptions.None, scheduler);
    }

    void Completed(Task<FirebaseDependencyStatus> check)
    {
        // Cancellation and failure are handled before check.Result is read, because reading it in
        // either case would throw.
        if (check.IsCanceled)
        {
            LogConsole.Warning("Firebase dependency check was canceled.");
            _initializationTcs.TrySetCanceled();
            return;
        }
        if (check.IsFaulted)
        {
            // The task wraps its error in an AggregateException; the inner one is logged and
            // passed on, so awaiting code sees the real cause.
            var failure = check.Exception!.InnerException ?? check.Exception;
            LogConsole.Warning($"Firebase initialization failed: {failure}");
            _initializationTcs.TrySetException(failure);
            return;
        }
        if (check.Result != FirebaseDependencyStatus.Available)
        {
            LogConsole.Warning($"Could not resolve all Firebase dependencies: {check.Result}");
            _initializationTcs.TrySetResult(false);
            return;
        }
        // Comes before SetUserIdentifier, which returns early while App is null and would leave
        // the stored id unapplied.
        App = analytics;
        if (crashlytics != null)
        {
            crashlytics.ReportUncaughtExceptionsAsFatal = true;
            crashlytics.IsCrashlyticsCollectionEnabled = true;
        }
        SetUserIdentifier();
        SetConsents();
        // The result is set after user id and consents have been applied, so code awaiting the
        // task finds both done.
        _initializationTcs.TrySetResult(true);
        IsInitializationComplete = true;
        OnInitialized?.Invoke();
    }

    public void ErrorEvent(QuillmoorErrorSeverity severity, string message)
    {
        if (!IsInitialized || crashlytics == null) return;
        // A critical error becomes an exception report, while info, warning and error become log
        // lines in Crashlytics. Other severities are dropped.
        switch (severity)
        {
            case QuillmoorErrorSeverity.CriticalSeverity:
                crashlytics.LogException(new AnalyticsReportedException(message));
                break;
            case QuillmoorErrorSeverity.InfoSeverity or QuillmoorErrorSeverity.WarningSeverity or QuillmoorErrorSeverity.ErrorSeverity:
                crashlytics.Log(message);
                break;
        }
    }

    public void UserSegmentation(string name, string property, int dimension)
    {
        if (IsInitialized) analytics!.SetUserProperty(name, property);
    }

    public void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        if (!IsInitialized) return;
        // The event name follows the flow: a source flow is logged as "earn_virtual_currency", a
        // sink flow as "spend_virtual_currency".
        analytics!.LogEvent(ConvertFirebaseAnalyticTypes.Convert(flowType),
        [
            FirebaseParameter.Of("virtual_currency_name", currency),
            FirebaseParameter.Of("value", (double)amount),
            FirebaseParameter.Of("item_category", itemType),
            FirebaseParameter.Of("item_id", itemId),
        ]);
    }

    public void SetUserIdentifier()
    {
        var id = AnalyticsPlayerPrefs.CustomUserId;
        if (App == null || string.IsNullOrEmpty(id)) return;
        // Analytics and Crashlytics have a try block each, so a failure in one does not keep the
        // id from the other.
        try { analytics!.SetUserId(id); }
        catch (Exception e) { MyDebug.LogWarning("Failed to set Firebase user ID: " + e.Message); }
        try { crashlytics?.SetUserId(id); }
        catch (Exception e) { MyDebug.LogWarning("Failed to set Crashlytics user ID: " + e.Message); }
    }

    /// <summary>
    /// Needs the service but not App. The answers are read anew on each call, so calling it again
    /// after they change applies the new ones.
    /// </summary>
    public void SetConsents()
    {
        if (analytics == null) return;
        MyDebug.Verbose("Setting Firebase consents");
        try
        {
            var answers = ConsentAnswers;
            Dictionary<FirebaseConsentType, bool> map;
            bool collect;
            // Three cases follow: regulated with Google's vendor consent, which uses the single
            // answers; regulated without it, which denies everything and stops collection; and not
            // regulated or no answers, which grants everything.
            if (answers != null && answers.GdprApplies)
            {
                if (answers.HasVendorConsent(GoogleVendorId))
                {
                    bool s = answers.AdStorage, p = answers.AdPersonalization, u = answers.AdUserData;
                    MyDebug.Info($"Firebase consent: adStorage:{s} adPerso:{p} adUserData:{u}");
                    // Analytics storage has no answer of its own and follows ad storage. With ad
                    // storage and user data refused but personalization granted, the map allows
                    // personalization alone, and collection stays on because one answer is true.
                    map = Consent(s, p, s, u);
                    collect = s || p || u;
                }
                else
                {
                    map = Consent(false, false, false, false);
                    collect = false;
                    MyDebug.Info("Google vendor not consented");
                }
            }
            else
            {
                map = Consent(true, true, true, true);
                collect = true;
            }
            analytics.SetConsent(map);
            analytics.SetAnalyticsCollectionEnabled(collect);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("Google UMP consent setup failed: " + e.Message + ". Setting default Firebase consents.");
            try
            {
                analytics.SetConsent(Consent(true, true, true, true));
                analytics.SetAnalyticsCollectionEnabled(true);
            }
            catch (Exception again)
            {
                // A second failure ends in this log line, so Completed still goes on to set the
                // task's result.
                MyDebug.LogWarning("Firebase consent setup also failed: " + again.Message + ". Continuing without consent setup.");
            }
        }
    }

    /// <summary>
    /// Four bools in a row: the compiler will not notice swapped arguments, and ad personalization
    /// stands between the two storage answers.
    /// </summary>
    static Dictionary<FirebaseConsentType, bool> Consent(bool analyticsStorage, bool adPersonalization, bool adStorage, bool adUserData) => new()
    {
        [FirebaseConsentType.AnalyticsStorage] = analyticsStorage,
        [FirebaseConsentType.AdPersonalization] = adPersonalization,
        [FirebaseConsentType.AdStorage] = adStorage,
        [FirebaseConsentType.AdUserData] = adUserData,
    };

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt) =>
        BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt, null);

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData)
    {
        if (!IsInitialized) return;
        if (string.IsNullOrEmpty(currency) || string.IsNullOrEmpty(itemId) || amount <= 0)
        {
            MyDebug.LogWarning($"BusinessEvent: Invalid parameters provided - currency, itemId cannot be null/empty and amount must be > 0. PaymentSDK: {paymentSDK}");
            return;
        }
        // Firebase records purchases from the two official stores itself, so sending them here
        // would count them twice. Unlike the AppMetrica provider, no setting is consulted.
        if (paymentSDK is PaymentSDK.AppStore or PaymentSDK.GooglePlay)
        {
            MyDebug.Info($"[Firebase] Skipping manual tracking for official payment sdk: {paymentSDK}. Firebase automatically tracks purchases when properly configured.");
            return;
        }
        // Read once, so the generated transaction id and the start date come from the same
        // instant.
        var now = Clock.UtcNow;
        var hasReceipt = !string.IsNullOrEmpty(receipt);
        // Without a receipt the id is "manual_" followed by the clock's tick count, in steps of
        // 100 nanoseconds, so purchases made at different ticks get different ids.
        var transactionId = hasReceipt ? receipt! : "manual_" + now.Ticks.ToString(CultureInfo.InvariantCulture);
        var startDate = now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        var value = (double)amount;
        var parameters = new List<FirebaseParameter>
        {
            FirebaseParameter.Of("value", value),
            FirebaseParameter.Of("currency", currency),
            FirebaseParameter.Of("transaction_id", transactionId),
            FirebaseParameter.Of("item_id", itemId),
            FirebaseParameter.Of("start_date", startDate),
        };
        // An empty item type or cart type is left out, not sent as empty text; the log line below
        // follows the same rule.
        if (!string.IsNullOrEmpty(itemType)) parameters.Add(FirebaseParameter.Of("item_type", itemType));
        if (!string.IsNullOrEmpty(cartType)) parameters.Add(FirebaseParameter.Of("cart_type", cartType));
        // Outside debug mode the purchase is sent and the method ends. In debug mode it is only
        // written to the log, so test purchases do not reach Firebase.
        if (!AnalyticsPlayerPrefs.UserDebugMode)
        {
            analytics!.LogEvent("purchase", parameters);
            return;
        }
        // The transaction id is the store receipt when there is one; the line says only that it is there.
        var shownId = hasReceipt ? "(receipt present)" : transactionId;
        var text = string.Format(CultureInfo.InvariantCulture, "Value: {0}, Currency: {1}, TransactionID: {2}, ItemID: {3}, StartDate: {4}", value, currency, shownId, itemId, startDate);
        if (!string.IsNullOrEmpty(itemType)) text += ", ItemType: " + itemType;
        if (!string.IsNullOrEmpty(cartType)) text += ", CartType: " + cartType;
        MyDebug.Info("[Firebase] Sending BusinessEvent - Parameters: {" + text + "}, PaymentSDK: " + paymentSDK);
    }

    public void DesignEvent(params string[] eventSteps)
    {
        if (IsInitialized) analytics!.LogEvent(Utils.GetEventName(this, eventSteps));
    }

    public void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (IsInitialized) analytics!.LogEvent(Utils.GetEventName(this, eventSteps), TextParameters(customFields));
    }

    public void DesignEvent(float value, params string[] eventSteps)
    {
        // The value goes out as a number here, while the overload that also takes custom fields
        // sends it as text.
        if (IsInitialized) analytics!.LogEvent(Utils.GetEventName(this, eventSteps), "FloatValue", value);
    }

    public void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (!IsInitialized) return;
        // Copies the map so the caller's own does not gain "FloatValue". The key must not be in it
        // already, because Add throws on a duplicate.
        var fields = customFields == null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(customFields);
        fields.Add("FloatValue", value);
        // TextParameters turns each field into text, the float value included.
        analytics!.LogEvent(Utils.GetEventName(this, eventSteps), TextParameters(fields));
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber) =>
        Progression(progressionStatus, levelType, levelNumber, null, null);

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score) =>
        Progression(progressionStatus, levelType, levelNumber, score, null);

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields) =>
        Progression(progressionStatus, levelType, levelNumber, score, customFields);

    /// <summary>
    /// Failing level "12" with score 300 logs "level_end" with level "12", success 0 and score 300;
    /// completing it differs only in success 1. A null score adds no parameter, while 0 is sent.
    /// </summary>
    void Progression(QuillmoorProgressionStatus status, string levelType, string levelNumber, int? score, IDictionary<string, object?>? customFields)
    {
        if (!IsInitialized) return;
        var parameters = new List<FirebaseParameter>
        {
            FirebaseParameter.Of("level", levelNumber),
            FirebaseParameter.Of("success", status == QuillmoorProgressionStatus.CompleteLevel ? 1L : 0L),
            FirebaseParameter.Of("content_type", levelType),
        };
        if (score is { } s) parameters.Add(FirebaseParameter.Of("score", s));
        // Custom fields are appended and replace nothing: a custom "level" becomes a second
        // parameter of that name, where the AppMetrica provider would overwrite the first.
        parameters.AddRange(TextParameters(customFields));
        analytics!.LogEvent(ConvertFirebaseAnalyticTypes.Convert(status), parameters);
    }

    public void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType) { }

    public void SignUpEvent(string method, IDictionary<string, object?>? extraFields)
    {
        if (!IsInitialized) return;
        extraFields ??= new Dictionary<string, object?>();
        // Goes into the caller's own map when one was passed, replacing an existing "method"
        // entry.
        extraFields["method"] = method;
        analytics!.LogEvent("sign_up", TextParameters(extraFields));
    }

    /// <summary>Custom fields as text parameters, in the map's order; a missing value gives empty text.</summary>
    static List<FirebaseParameter> TextParameters(IDictionary<string, object?>? fields) =>
        fields == null ? [] : fields.Select(kv => FirebaseParameter.Of(kv.Key, AnalyticServiceProvider.Text(kv.Value))).ToList();
}

/// <summary>An error line reported to crash reporting as an exception.</summary>
public sealed class AnalyticsReportedException(string message) : Exception(message);

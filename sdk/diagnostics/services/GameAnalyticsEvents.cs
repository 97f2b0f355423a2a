/*
 * Forwards analytics calls to an IGameAnalyticsService, converting severities, resource flows and
 * progression statuses to the GA enums on the way. Initialize has to run first: until it sets
 * IsInitialized, the event methods return silently. SetUserIdentifier and SetConsents skip that
 * check and go straight to the service. User id, consent and debug mode are read from
 * AnalyticsPlayerPrefs at the time of the call, so later changes to id or consent reach the
 * service only when those two methods are called again.
 */
using System.Globalization;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>The GameAnalytics provider. It starts synchronously, with the stored user id and the stored consent.</summary>
public sealed class GameAnalyticsEvents : IAnalytics
{
    readonly IGameAnalyticsService? service;

    /// <summary>
    /// Read once, when the parameterless constructor runs; assigning it later does not change
    /// instances that already exist.
    /// </summary>
    public static IGameAnalyticsService? DefaultService { get; set; }

    public GameAnalyticsEvents() : this(DefaultService) { }

    public GameAnalyticsEvents(IGameAnalyticsService? service) => this.service = service;

    public int EventLengthLimit => 164;
    public int EventStepLengthLimit => 32;
    public bool IsInitialized { get; private set; }
    public string EventSeparator => ":";

    /// <summary>
    /// A null service is accepted at construction and throws only on first use. The event methods
    /// cannot hit this before Initialize, because they test IsInitialized first.
    /// </summary>
    IGameAnalyticsService Service => service ?? throw new InvalidOperationException("GameAnalytics is not available in this build.");

    public void Initialize()
    {
        // The custom id goes in before Service.Initialize because GameAnalytics accepts one only
        // ahead of its own initialisation.
        SetUserIdentifier();
        Service.Initialize();
        Service.SetEnabledEventSubmission(AnalyticsPlayerPrefs.GDPRConsent);
        // Set last, so an exception in any step above leaves the event methods switched off.
        IsInitialized = true;
    }

    public void ErrorEvent(QuillmoorErrorSeverity severity, string message)
    {
        // Relies on the numeric order of the enum: InfoSeverity and everything ordered below it is
        // dropped.
        if (!IsInitialized || severity <= QuillmoorErrorSeverity.InfoSeverity) return;
        var mapped = ConvertGameAnalyticsTypes.Convert(severity);
        if (mapped == GAErrorSeverity.Undefined)
        {
            LogConsole.Info("<color=red> ********* GameAnalytics Implementation error event:: undefined argument   </color>");
            return;
        }
        Service.NewErrorEvent(mapped, message);
    }

    public void UserSegmentation(string name, string property, int dimension)
    {
        // Dimensions run from 1 to 3; a call with 0 or 4 is ignored without a log line.
        if (IsInitialized && dimension is >= 1 and <= 3) Service.SetCustomDimension(dimension, property);
    }

    public void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        if (!IsInitialized) return;
        var flow = ConvertGameAnalyticsTypes.Convert(flowType);
        if (flow == GAResourceFlowType.Undefined)
        {
            MyDebug.Verbose("<color=red> ********* GameAnalytics Implementation resource event:: undefined argument   </color>");
            return;
        }
        Service.NewResourceEvent(flow, currency, amount, itemType, itemId);
    }

    public void SetUserIdentifier()
    {
        var id = AnalyticsPlayerPrefs.CustomUserId;
        // With no stored id nothing is sent, and the service keeps whatever id it already has.
        if (!string.IsNullOrEmpty(id)) Service.SetCustomId(id);
    }

    /// <summary>
    /// Takes no argument: store the new consent in AnalyticsPlayerPrefs before calling this.
    /// </summary>
    public void SetConsents() => Service.SetEnabledEventSubmission(AnalyticsPlayerPrefs.GDPRConsent);

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt) =>
        BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt, new Dictionary<string, object?>());

    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData)
    {
        if (!IsInitialized) return;
        // Zero and negative amounts are refused here, so the range check below needs only an upper
        // bound.
        if (string.IsNullOrEmpty(currency) || string.IsNullOrEmpty(itemId) || amount <= 0)
        {
            MyDebug.LogWarning($"BusinessEvent: Invalid parameters - currency and itemId cannot be null/empty, amount must be > 0. PaymentSDK: {paymentSDK}");
            return;
        }
        // Halves go to the even cent: 4.99 gives 499, 0.125 gives 12 and 0.135 gives 14.
        var centsExact = Math.Round(amount * 100, MidpointRounding.ToEven);
        // The largest amount that fits is 21474836.47. The check precedes the cast because
        // converting a decimal outside the int range throws.
        if (centsExact > int.MaxValue)
        {
            MyDebug.LogError($"[GameAnalytics] BusinessEvent: Amount {Text(amount)} is too large for int32 conversion (cents). Event dropped to prevent crash.");
            return;
        }
        var cents = (int)centsExact;
        // Debug mode logs the event and returns without sending it. It comes after validation and
        // rounding, so the log shows the cents that would have been sent.
        if (AnalyticsPlayerPrefs.UserDebugMode)
        {
            MyDebug.Info(string.Format(CultureInfo.InvariantCulture,
                "[GameAnalytics] Sending BusinessEvent - Currency: {0}, Amount: {1} ({2} cents), ItemType: {3}, ItemId: {4}, CartType: {5}, PaymentSDK: {6}, Receipt: {7}",
                currency, amount, cents, itemType, itemId, cartType, paymentSDK, AnalyticServiceProvider.ReceiptNote(receipt)));
            return;
        }
        // The receipt travels only on the first branch and customData only on the second, where
        // null becomes an empty dictionary.
        if (paymentSDK is PaymentSDK.AppStore or PaymentSDK.GooglePlay)
            Service.NewBusinessEventGooglePlay(currency, cents, itemType, itemId, cartType, receipt, null);
        else
            Service.NewBusinessEvent(currency, cents, itemType, itemId, cartType, customData ?? new Dictionary<string, object?>());
    }

    public void DesignEvent(params string[] eventSteps)
    {
        // Passing this instance lets the helper read the separator and length limits declared
        // above.
        if (IsInitialized) Service.NewDesignEvent(Utils.GetEventName(this, eventSteps));
    }

    public void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        // The null stands for "no value", which is distinct from sending 0.
        if (IsInitialized) Service.NewDesignEvent(Utils.GetEventName(this, eventSteps), null, customFields);
    }

    public void DesignEvent(float value, params string[] eventSteps)
    {
        if (IsInitialized) Service.NewDesignEvent(Utils.GetEventName(this, eventSteps), value);
    }

    public void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (IsInitialized) Service.NewDesignEvent(Utils.GetEventName(this, eventSteps), value, customFields);
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber)
    {
        if (IsInitialized) Service.NewProgressionEvent(ConvertGameAnalyticsTypes.Convert(progressionStatus), levelType, levelNumber);
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score)
    {
        // The level type fills progression01 and the level number progression02; the null skips
        // progression03 to reach the score.
        if (IsInitialized) Service.NewProgressionEvent(ConvertGameAnalyticsTypes.Convert(progressionStatus), levelType, levelNumber, null, score);
    }

    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields)
    {
        if (IsInitialized) Service.NewProgressionEvent(ConvertGameAnalyticsTypes.Convert(progressionStatus), levelType, levelNumber, null, score, customFields);
    }

    public void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType)
    {
        if (IsInitialized) Service.NewProgressionEvent(ConvertGameAnalyticsTypes.Convert(progressionStatus), progressionType);
    }

    public void SignUpEvent(string method, IDictionary<string, object?>? extraFields)
    {
        if (!IsInitialized) return;
        extraFields ??= new Dictionary<string, object?>();
        // Writes into the caller's own dictionary when one is given, replacing any existing
        // "method" entry.
        extraFields["method"] = method;
        Service.NewDesignEvent("qm_sign_up", null, extraFields);
    }

    static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);
}

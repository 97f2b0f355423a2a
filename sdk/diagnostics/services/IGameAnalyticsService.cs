/*
 * Defines the boundary between the adapter and GameAnalytics: the enums the adapter converts to
 * and the calls it makes, with no concrete implementation involved.
 */
namespace Quillmoor.Analytics.Services;

/// <summary>
/// Undefined is the zero default; GameAnalyticsEvents logs and drops a resource event that converts
/// to it.
/// </summary>
public enum GAResourceFlowType { Undefined = 0, Source = 1, Sink = 2 }

public enum GAProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

public enum GAErrorSeverity { Undefined = 0, Debug = 1, Info = 2, Warning = 3, Error = 4, Critical = 5 }

/// <summary>What the GameAnalytics adapter asks of GameAnalytics.</summary>
public interface IGameAnalyticsService
{
    void Initialize();
    void SetCustomId(string userId);
    void SetEnabledEventSubmission(bool enabled);
    void NewErrorEvent(GAErrorSeverity severity, string message);
    void NewResourceEvent(GAResourceFlowType flow, string currency, float amount, string itemType, string itemId);
    /// <summary>
    /// The amount is in whole hundredths of the currency, so 4.99 arrives as 499.
    /// </summary>
    void NewBusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, IDictionary<string, object?> customFields);
    void NewBusinessEventGooglePlay(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature);
    /// <summary>
    /// A null value means the event carries no number.
    /// </summary>
    void NewDesignEvent(string eventName, float? value = null, IDictionary<string, object?>? customFields = null);
    void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null, IDictionary<string, object?>? customFields = null);
    void SetCustomDimension(int dimension, string value);
}

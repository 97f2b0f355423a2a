using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics;

/// <summary>
/// One analytics provider. Custom-field maps keep their insertion order and hold text, integers, floating-point
/// numbers and booleans. Amounts of purchases are exact decimals.
/// </summary>
public interface IAnalytics
{
    /// <summary>The longest design event name the provider takes; negative for no limit.</summary>
    int EventLengthLimit { get; }

    /// <summary>The longest single step of a design event name; negative for no limit.</summary>
    int EventStepLengthLimit { get; }

    bool IsInitialized { get; }

    /// <summary>Joins the steps of a design event name.</summary>
    string EventSeparator { get; }

    void Initialize();

    void ErrorEvent(QuillmoorErrorSeverity severity, string message);

    void UserSegmentation(string name, string property, int dimension);

    void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId);

    void SetUserIdentifier();

    void SetConsents();

    void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt);

    void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData);

    void DesignEvent(params string[] eventSteps);

    void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps);

    void DesignEvent(float value, params string[] eventSteps);

    void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps);

    void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber);

    void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score);

    void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields);

    void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType);

    void SignUpEvent(string method, IDictionary<string, object?>? extraFields);
}

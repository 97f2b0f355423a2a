/*
 * Converts the module's enums to GameAnalytics' by casting the number, after checking that the
 * module's own enum defines the value.
 */
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>GameAnalytics' enumerations share our numbers; anything else is GameAnalytics' undefined.</summary>
public static class ConvertGameAnalyticsTypes
{
    /// <summary>
    /// The check covers our enum alone, so a member added there needs the same number in
    /// GameAnalytics' enum. An undefined value, such as an unlisted 99, becomes Undefined.
    /// </summary>
    public static GAResourceFlowType Convert(QuillmoorResourceFlowType flow) =>
        Enum.IsDefined(flow) ? (GAResourceFlowType)(int)flow : GAResourceFlowType.Undefined;

    public static GAProgressionStatus Convert(QuillmoorProgressionStatus status) =>
        Enum.IsDefined(status) ? (GAProgressionStatus)(int)status : GAProgressionStatus.Undefined;

    public static GAProgressionStatus Convert(QuillmoorNonLevelStatus status) =>
        Enum.IsDefined(status) ? (GAProgressionStatus)(int)status : GAProgressionStatus.Undefined;

    public static GAErrorSeverity Convert(QuillmoorErrorSeverity severity) =>
        Enum.IsDefined(severity) ? (GAErrorSeverity)(int)severity : GAErrorSeverity.Undefined;
}

/// <summary>AppMetrica takes the module's names as they are.</summary>
public static class ConvertAppMetricaTypes;

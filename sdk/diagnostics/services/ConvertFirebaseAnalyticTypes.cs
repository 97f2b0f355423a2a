/*
 * Translates flows and progression statuses into the event names FirebaseEvents logs, by table
 * lookup with the enum's number as the fallback.
 */
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics.Services;

/// <summary>Firebase's event names for resource flows and progression statuses.</summary>
public static class ConvertFirebaseAnalyticTypes
{
    static readonly Dictionary<QuillmoorResourceFlowType, string> flows = new()
    {
        [QuillmoorResourceFlowType.SourceFlow] = "earn_virtual_currency",
        [QuillmoorResourceFlowType.SinkFlow] = "spend_virtual_currency",
        [QuillmoorResourceFlowType.UndefinedFlow] = nameof(QuillmoorResourceFlowType.UndefinedFlow),
    };

    /// <summary>
    /// Completed and failed levels share "level_end"; FirebaseEvents tells them apart through its
    /// "success" parameter, 1 or 0.
    /// </summary>
    static readonly Dictionary<QuillmoorProgressionStatus, string> progressions = new()
    {
        [QuillmoorProgressionStatus.StartLevel] = "level_start",
        [QuillmoorProgressionStatus.CompleteLevel] = "level_end",
        [QuillmoorProgressionStatus.FailLevel] = "level_end",
        [QuillmoorProgressionStatus.UndefinedLevel] = nameof(QuillmoorProgressionStatus.UndefinedLevel),
    };

    /// <summary>
    /// A value missing from the table gives its number as text, so an unlisted 99 becomes "99" and
    /// the lookup does not throw.
    /// </summary>
    public static string Convert(QuillmoorResourceFlowType flow) => flows.TryGetValue(flow, out var n) ? n : ((int)flow).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Convert(QuillmoorProgressionStatus status) => progressions.TryGetValue(status, out var n) ? n : ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

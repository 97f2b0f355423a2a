/*
 * Turns GameAnalytics calls into journal lines under one service name. Each public method picks
 * the call's name and its fields, then goes through the private Write, which checks Failing before
 * it passes them to the shared journal. Initialize sets no state, so a call made before it is
 * recorded just the same.
 */
using Quillmoor.Analytics.Services;

namespace Glintrow.Standins.Analytics;

/// <summary>GameAnalytics on this machine: every call becomes a journal line.</summary>
public sealed class GameAnalyticsStandin(AnalyticsJournal journal) : IGameAnalyticsService
{
    const string Name = "gameanalytics";

    /// <summary>Makes every call fail, as a broken service would.</summary>
    public bool Failing { get; set; }

    public void Initialize() => Write("Initialize");

    public void SetCustomId(string userId) => Write("SetCustomId", ("userId", userId));

    public void SetEnabledEventSubmission(bool enabled) => Write("SetEnabledEventSubmission", ("enabled", enabled));

    /// <summary>
    /// The severity goes in as its name, because the journal's serialiser would write a bare enum
    /// as a number.
    /// </summary>
    public void NewErrorEvent(GAErrorSeverity severity, string message) => Write("NewErrorEvent", ("severity", severity.ToString()), ("message", message));

    public void NewResourceEvent(GAResourceFlowType flow, string currency, float amount, string itemType, string itemId) =>
        Write("NewResourceEvent", ("flow", flow.ToString()), ("currency", currency), ("amount", amount), ("itemType", itemType), ("itemId", itemId));

    /// <summary>
    /// The amount is written unconverted, so 499 appears as "cents": 499. The caller keeps its
    /// customFields map: the journal copies it during the call, and later changes do not reach the
    /// line.
    /// </summary>
    public void NewBusinessEvent(string currency, int amountInCents, string itemType, string itemId, string cartType, IDictionary<string, object?> customFields) =>
        Write("NewBusinessEvent", ("currency", currency), ("cents", amountInCents), ("itemType", itemType), ("itemId", itemId), ("cartType", cartType), ("fields", customFields));

    // The receipt and signature are store secrets: the journal keeps only whether they came.
    public void NewBusinessEventGooglePlay(string currency, int amountInCents, string itemType, string itemId, string cartType, string? receipt, string? signature) =>
        Write("NewBusinessEventGooglePlay", ("currency", currency), ("cents", amountInCents), ("itemType", itemType), ("itemId", itemId), ("cartType", cartType),
            ("hasReceipt", !string.IsNullOrEmpty(receipt)), ("hasSignature", !string.IsNullOrEmpty(signature)));

    /// <summary>
    /// An omitted value or map is still written, as null, which keeps a missing value distinct from
    /// 0.
    /// </summary>
    public void NewDesignEvent(string eventName, float? value = null, IDictionary<string, object?>? customFields = null) =>
        Write("NewDesignEvent", ("name", eventName), ("value", value), ("fields", customFields));

    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null, IDictionary<string, object?>? customFields = null) =>
        Write("NewProgressionEvent", ("status", status.ToString()), ("progression01", progression01), ("progression02", progression02), ("progression03", progression03), ("score", score), ("fields", customFields));

    public void SetCustomDimension(int dimension, string value) => Write("SetCustomDimension", ("dimension", dimension), ("value", value));

    /// <summary>
    /// Throws in the caller, before anything is queued, so a failed call leaves no line. The params
    /// array passes on as the journal's own field list, not nested as one field. Use journal.Write
    /// here, not WriteOwned, since the maps belong to the callers.
    /// </summary>
    void Write(string call, params (string, object?)[] fields)
    {
        if (Failing) throw new InvalidOperationException("GameAnalytics stand-in is set to fail.");
        journal.Write(Name, call, fields);
    }
}

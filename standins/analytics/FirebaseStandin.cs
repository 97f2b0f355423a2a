/*
 * Turns Firebase Analytics and Crashlytics calls into journal lines, with one object answering for
 * both services. The service name on a line tells them apart: "firebase" for analytics,
 * "crashlytics" for crash reporting. Apart from the dependency check, which first waits, a call
 * hands its fields straight to the shared journal, whose worker writes them later. Nothing
 * reported is kept here, so the calls need no order among themselves.
 */
using Quillmoor.Analytics.Services;

namespace Glintrow.Standins.Analytics;

/// <summary>Firebase Analytics and crash reporting on this machine: every call becomes a journal line.</summary>
public sealed class FirebaseStandin(AnalyticsJournal journal) : IFirebaseService, ICrashlyticsService
{
    const string Name = "firebase";

    /// <summary>What the dependency check answers; anything but Available keeps Firebase off.</summary>
    public FirebaseDependencyStatus DependencyStatus { get; set; } = FirebaseDependencyStatus.Available;

    /// <summary>How long the dependency check takes.</summary>
    public TimeSpan StartDelay { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The status is read after the delay, so a change to DependencyStatus during the wait still
    /// decides the answer. The code after the wait need not resume on the caller's thread.
    /// </summary>
    public async Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync()
    {
        await Task.Delay(StartDelay).ConfigureAwait(false);
        journal.Write(Name, "CheckAndFixDependencies", ("status", DependencyStatus.ToString()));
        return DependencyStatus;
    }

    public void LogEvent(string name) => journal.Write(Name, "LogEvent", ("name", name));

    public void LogEvent(string name, string parameterName, double value) =>
        journal.WriteOwned(Name, "LogEvent", ("name", name), ("parameters", new Dictionary<string, object?> { [parameterName] = value }));

    /// <summary>
    /// A repeated parameter name keeps its last value. A "transaction_id" string stays only if it
    /// starts with "manual_": "manual_7" is written as it is, "abc7" becomes "(receipt)". The map
    /// is built here, so WriteOwned can take it uncopied.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<FirebaseParameter> parameters)
    {
        var map = new Dictionary<string, object?>();
        foreach (var p in parameters) map[p.Name] = p.Name == "transaction_id" && p.Value is string s && !s.StartsWith("manual_", StringComparison.Ordinal) ? "(receipt)" : p.Value;
        journal.WriteOwned(Name, "LogEvent", ("name", name), ("parameters", map));
    }

    public void SetUserProperty(string name, string value) => journal.Write(Name, "SetUserProperty", ("name", name), ("value", value));

    public void SetUserId(string userId) => journal.Write(Name, "SetUserId", ("userId", userId));

    public void SetConsent(IReadOnlyDictionary<FirebaseConsentType, bool> granted) =>
        journal.Write(Name, "SetConsent", ("consent", granted.ToDictionary(kv => kv.Key.ToString(), kv => (object?)(kv.Value ? "granted" : "denied"))));

    public void SetAnalyticsCollectionEnabled(bool enabled) => journal.Write(Name, "SetAnalyticsCollectionEnabled", ("enabled", enabled));

    public bool ReportUncaughtExceptionsAsFatal
    {
        set => journal.Write("crashlytics", "ReportUncaughtExceptionsAsFatal", ("value", value));
    }

    public bool IsCrashlyticsCollectionEnabled
    {
        set => journal.Write("crashlytics", "IsCrashlyticsCollectionEnabled", ("value", value));
    }

    public void Log(string line) => journal.Write("crashlytics", "Log", ("line", line));

    public void LogException(Exception exception) => journal.Write("crashlytics", "LogException", ("message", exception.Message));

    /// <summary>
    /// Both interfaces declare SetUserId; this explicit version answers calls made through
    /// ICrashlyticsService, the public one the rest.
    /// </summary>
    void ICrashlyticsService.SetUserId(string userId) => journal.Write("crashlytics", "SetUserId", ("userId", userId));
}

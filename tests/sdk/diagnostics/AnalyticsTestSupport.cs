/*
 * Supplies the shared pieces of the analytics tests: a collection that keeps them from running in
 * parallel, a fixture that starts analytics once, a console capture and a recording provider. The
 * fixture starts the manager over an unready RecordingProvider, makes it ready, has the held
 * events delivered and keeps a snapshot of the results. Later tests reuse that provider, usually
 * after clearing its calls. ConsoleCapture and RecordingProvider guard their lists with a lock,
 * because log lines may arrive from worker threads.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Glintrow.Tests.Sdk.Diagnostics;

/// <summary>Tests that share the process's analytics, preferences and console run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection : ICollectionFixture<AnalyticsFixture>
{
    public const string Name = "Shared analytics state";
}

/// <summary>
/// Starts the process's analytics once, over one recording provider that starts late (as Firebase does), so the
/// session events have to be held for it.
/// </summary>
public sealed class AnalyticsFixture
{
    public AnalyticsFixture()
    {
        // The preferences must be empty before the manager starts, or a session count left by an
        // earlier run would keep this from being session 1.
        Prefs.DeleteAll();
        Console = new ConsoleCapture();
        Provider = new RecordingProvider("Late") { Ready = false };
        AnalyticsManager.Initialize([Provider]);
        // Counted before Ready changes: a value of 1 means that only Initialize got through and
        // the session events are still waiting.
        SessionEventsBeforeReady = Provider.Calls.Count;
        Provider.Ready = true;
        AnalyticsManager.Instance!.AnalyticServiceProvider!.DeliverHeld();
        // Calls returns a copy, so this snapshot keeps the start-up lines after tests clear the
        // provider.
        FirstCalls = Provider.Calls;
        SessionCountAtStart = AnalyticsPlayerPrefs.SessionCount;
        InstallationVersionAtStart = AnalyticsPlayerPrefs.InstallationVersion;
        InstallationBuildAtStart = AnalyticsPlayerPrefs.InstallationBuild;
        // Frees the console sink for the captures the tests make; the lines collected so far stay
        // readable.
        Console.Dispose();
    }

    // Read at start-up: other tests of the collection reset the preferences afterwards.
    public int SessionCountAtStart { get; }
    public string InstallationVersionAtStart { get; }
    public string InstallationBuildAtStart { get; }

    public RecordingProvider Provider { get; }
    public ConsoleCapture Console { get; }
    public int SessionEventsBeforeReady { get; }

    /// <summary>What the provider received during start-up.</summary>
    public IReadOnlyList<string> FirstCalls { get; }
}

/// <summary>Collects console lines while alive.</summary>
public sealed class ConsoleCapture : IDisposable
{
    readonly object gate = new();
    readonly List<(LogLevel Level, string Line)> lines = [];

    /// <summary>
    /// There is one sink for the process, so a new capture takes over from the one before. Dispose
    /// sets the sink to null and does not bring an earlier capture back, so keep one alive at a
    /// time.
    /// </summary>
    public ConsoleCapture() => LogConsole.Sink = (level, line) =>
    {
        lock (gate) lines.Add((level, line));
    };

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        // Hands out a copy made under the lock, so a test can go through the lines while other
        // threads are still logging.
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Line);

    public void Dispose() => LogConsole.Sink = null;
}

/// <summary>A provider that writes every call it gets as one line of text.</summary>
public sealed class RecordingProvider(string name) : IAnalytics
{
    readonly object gate = new();
    readonly List<string> calls = [];

    public string Name { get; } = name;
    public bool Ready { get; set; } = true;
    /// <summary>
    /// Holds the operation label at which to throw. Overloads have labels of their own: DesignEvent
    /// makes the plain overload throw, while DesignEvent(value) is needed for the one with a value.
    /// </summary>
    public string? ThrowOn { get; set; }

    public IReadOnlyList<string> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    public void Clear()
    {
        lock (gate) calls.Clear();
    }

    void Add(string operation, string text)
    {
        // Throws before anything is recorded, so a failed call leaves no line in Calls.
        if (ThrowOn == operation) throw new InvalidOperationException(Name + " broke");
        lock (gate) calls.Add(text);
    }

    public int EventLengthLimit => -1;
    public int EventStepLengthLimit => -1;
    /// <summary>
    /// Follows Ready alone; Initialize does not change it. Calls are recorded whether or not the
    /// provider is ready, so a missing line means the caller held or dropped the event.
    /// </summary>
    public bool IsInitialized => Ready;
    public string EventSeparator => "_";

    public void Initialize() => Add("Initialize", "Initialize");
    public void ErrorEvent(QuillmoorErrorSeverity severity, string message) => Add("ErrorEvent", $"Error {severity} {message}");
    public void UserSegmentation(string name, string property, int dimension) => Add("UserSegmentation", $"Segment {name}={property} ({dimension})");
    public void ResourceEvent(QuillmoorResourceFlowType flowType, string currency, float amount, string itemType, string itemId) => Add("ResourceEvent", $"Resource {flowType} {currency} {amount} {itemType} {itemId}");
    public void SetUserIdentifier() => Add("SetUserIdentifier", "SetUserIdentifier");
    public void SetConsents() => Add("SetConsents", "SetConsents");
    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt) => Add("BusinessEvent", $"Business {currency} {amount} {receipt}");
    /// <summary>
    /// Writes the same text as the overload without custom data, so tests can count purchases
    /// without caring which overload carried them.
    /// </summary>
    public void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData) => Add("BusinessEvent(customData)", $"Business {currency} {amount} {receipt}");
    public void DesignEvent(params string[] eventSteps) => Add("DesignEvent", "Design " + string.Join("/", eventSteps));
    public void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps) => Add("DesignEvent(customFields)", "Design " + string.Join("/", eventSteps) + " " + AnalyticServiceProvider.GetNames(customFields));
    public void DesignEvent(float value, params string[] eventSteps) => Add("DesignEvent(value)", $"Design {string.Join("/", eventSteps)} = {value}");
    /// <summary>
    /// The custom fields are left out of the text here, unlike in the overload without a value.
    /// </summary>
    public void DesignEvent(float value, IDictionary<string, object?>? customFields, params string[] eventSteps) => Add("DesignEvent(value,customFields)", $"Design {string.Join("/", eventSteps)} = {value}");
    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber) => Add("ProgressionEvent", $"Progression {progressionStatus} {levelType} {levelNumber}");
    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score) => Add("ProgressionEvent(score)", $"Progression {progressionStatus} {levelType} {levelNumber} {score}");
    public void ProgressionEvent(QuillmoorProgressionStatus progressionStatus, string levelType, string levelNumber, int score, IDictionary<string, object?>? customFields) => Add("ProgressionEvent(score,customFields)", $"Progression {progressionStatus} {levelType} {levelNumber} {score}");
    public void NonLevelProgressionEvent(QuillmoorNonLevelStatus progressionStatus, string progressionType) => Add("NonLevelProgressionEvent", $"NonLevel {progressionStatus} {progressionType}");
    public void SignUpEvent(string method, IDictionary<string, object?>? extraFields) => Add("SignUpEvent", $"SignUp {method}");
}

using Quillmoor.Analytics.Services;

namespace Glintrow.Standins.Analytics;

/// <summary>Attribution on this machine: the start and every event become journal lines. The app secret is never written.</summary>
public sealed class AdTraceStandin(AnalyticsJournal journal) : IAdTraceService
{
    const string Name = "adtrace";

    /// <summary>Makes the start fail, as a service that cannot start would.</summary>
    public bool Failing { get; set; }

    public void Start(AdTraceConfig config)
    {
        if (Failing) throw new InvalidOperationException("AdTrace stand-in is set to fail.");
        journal.Write(Name, "Start", ("appToken", config.AppToken), ("environment", config.Environment.ToString()), ("hasAppSecret", config.AppSecret != null));
    }

    public void TrackEvent(AdTraceEvent adTraceEvent) =>
        journal.Write(Name, "TrackEvent", ("token", adTraceEvent.Token), ("revenue", adTraceEvent.Revenue), ("currency", adTraceEvent.Currency),
            ("transactionId", adTraceEvent.TransactionId), ("parameters", adTraceEvent.Parameters.ToDictionary(p => p.Key, p => (object?)p.Value)));
}

using Engine.Scheduling;
using Quillmoor.Analytics.Services;

namespace Glintrow.Standins.Analytics;

/// <summary>AppMetrica on this machine: activates a moment after it is asked to, and every call becomes a journal line.</summary>
public sealed class AppMetricaStandin(AnalyticsJournal journal) : IAppMetricaService
{
    const string Name = "appmetrica";

    public event Action? Activated;

    public TimeSpan ActivationDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    public bool? RevenueAutoTrackingEnabled { get; set; } = true;

    /// <summary>Makes activation fail, as a service that cannot start would; the provider then stays off.</summary>
    public bool Failing { get; set; }

    public void Activate(AppMetricaConfig config)
    {
        if (Failing) throw new InvalidOperationException("AppMetrica stand-in is set to fail.");
        journal.Write(Name, "Activate", ("firstActivationAsUpdate", config.FirstActivationAsUpdate));
        // The activation callback arrives where the game asked for it: on its main thread when it has one.
        var context = SynchronizationContext.Current;
        Background.After(ActivationDelay, "AppMetrica's activation", () =>
        {
            if (context != null) context.Post(static s => ((AppMetricaStandin)s!).Activated?.Invoke(), this);
            else Activated?.Invoke();
        });
    }

    public void SetUserProfileId(string userId) => journal.Write(Name, "SetUserProfileId", ("userId", userId));

    public void ReportError(string message) => journal.Write(Name, "ReportError", ("message", message));

    public void ReportUserProfileAttribute(string name, string value) => journal.Write(Name, "ReportUserProfile", ("name", name), ("value", value));

    public void ReportEvent(string name, string? attributesJson = null) => journal.Write(Name, "ReportEvent", ("name", name), ("attributes", attributesJson));

    public void ReportRevenue(long priceMicros, string currency) => journal.Write(Name, "ReportRevenue", ("micros", priceMicros), ("currency", currency));
}

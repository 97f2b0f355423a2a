namespace Quillmoor.Analytics.Services;

/// <summary>How the AppMetrica adapter activates AppMetrica.</summary>
public sealed record AppMetricaConfig(string ApiKey, bool FirstActivationAsUpdate);

/// <summary>What the AppMetrica adapter asks of AppMetrica.</summary>
public interface IAppMetricaService
{
    /// <summary>Raised, possibly on another thread, once AppMetrica has activated.</summary>
    event Action? Activated;

    void Activate(AppMetricaConfig config);

    /// <summary>Whether the active configuration tracks store revenue by itself; null when it does not say.</summary>
    bool? RevenueAutoTrackingEnabled { get; }

    void SetUserProfileId(string userId);
    void ReportError(string message);
    void ReportUserProfileAttribute(string name, string value);
    void ReportEvent(string name, string? attributesJson = null);
    void ReportRevenue(long priceMicros, string currency);
}

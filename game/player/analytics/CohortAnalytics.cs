using Quillmoor.Analytics;
using Quillmoor.Kelp.RemoteConfig.ABTesting;

namespace Scripts.Analytics;

/// <summary>
/// A/B testing's view of the analytics core: whether it has started, its start, the names of the design events sent
/// with steps alone, and the user segments that carry the player's cohort.
/// </summary>
public sealed class CohortAnalytics : ICohortAnalytics
{
    public bool InitCalled => AnalyticsManager.InitCalled;

    public event Action? OnInitCalled
    {
        add => AnalyticsManager.OnInitCalled += value;
        remove => AnalyticsManager.OnInitCalled -= value;
    }

    public event Action<string>? OnEventSent
    {
        add => AnalyticServiceProvider.OnEventSent += value;
        remove => AnalyticServiceProvider.OnEventSent -= value;
    }

    public void UserSegmentation(string name, string value, int dimension) => AnalyticsManager.UserSegmentation(name, value, dimension);
}

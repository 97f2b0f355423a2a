/*
 * Turns ad revenue and ad event calls into one journal line each, under "appmetrica" or
 * "gameanalytics". AdNetworkStandins.Install puts a single instance behind both services and gives
 * it the journal the ad networks write to, so the lines share one record.
 */
using Glintrow.Standins.Analytics;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Standins.AdNetworks;

/// <summary>The ad calls of AppMetrica and GameAnalytics on this machine: journal lines beside their other calls.</summary>
public sealed class AdAnalyticsStandins(AnalyticsJournal journal) : IAppMetricaAdRevenue, IGameAnalyticsAdEvents
{
    public void ReportAdRevenue(decimal revenue, string currency, string adType, string? adUnitId, string? adNetwork, string precision) =>
        journal.Write("appmetrica", "ReportAdRevenue", ("revenue", revenue), ("currency", currency), ("adType", adType),
            ("adUnit", adUnitId), ("network", adNetwork), ("precision", precision));

    /// <summary>
    /// Enum values are journalled by name, the custom fields as the dictionary itself.
    /// </summary>
    public void NewAdEvent(GAAdAction action, GAAdType adType, string sdkName, string placement, IDictionary<string, object?> customFields, bool mergeFields) =>
        journal.Write("gameanalytics", "NewAdEvent", ("action", action.ToString()), ("adType", adType.ToString()), ("sdk", sdkName),
            ("placement", placement), ("fields", customFields));
}

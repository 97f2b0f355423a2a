using Glintrow.Standins.Analytics;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Standins.AdNetworks;

/// <summary>Wires the local CAS and Tapsell Plus networks and the ad calls of the analytics services.</summary>
public static class AdNetworkStandins
{
    public static (CasStandin Cas, TapsellPlusStandin Tapsell) Install(AnalyticsJournal journal)
    {
        var cas = new CasStandin(journal);
        var tapsell = new TapsellPlusStandin(journal);
        CleverAdsSolutionMediation.Sdk = cas;
        TapsellPlusMediation.Sdk = tapsell;
        var analytics = new AdAnalyticsStandins(journal);
        AdsEventControllerAppMetricaExtension.AdRevenueService = analytics;
        AdsEventControllerGameAnalyticsExtension.AdService = analytics;
        return (cas, tapsell);
    }
}

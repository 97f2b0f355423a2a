using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;

namespace Quillmoor.Ads.Services.Data;

/// <summary>What the ad sink asks of AppMetrica beyond plain events: one ad impression's revenue.</summary>
public interface IAppMetricaAdRevenue
{
    void ReportAdRevenue(decimal revenue, string currency, string adType, string? adUnitId, string? adNetwork, string precision);
}

/// <summary>Ad events to AppMetrica as named events with JSON attributes; impression revenue as ad revenue.</summary>
public sealed class AdsEventControllerAppMetricaExtension : IAdEventExtension
{
    /// <summary>AppMetrica's ad-revenue reporting; set by the host. Without it revenue is not reported.</summary>
    public static IAppMetricaAdRevenue? AdRevenueService { get; set; }

    public bool IsInitialized => AnalyticsManager.GetRunningService<AppMetricaEvents>()?.IsInitialized == true;

    public void LogILRD(AdIlrdMetaData data, Dictionary<string, object?> dataDict)
    {
        if (data.Revenue is not { } revenue) return;
        var type = data.AdType switch
        {
            AdType.Interstitial => "interstitial",
            AdType.Rewarded => "rewarded",
            AdType.Banner => "banner",
            AdType.Native => "native",
            _ => "other",
        };
        decimal amount;
        try { amount = (decimal)revenue; }
        catch (OverflowException) { return; }
        AdRevenueService?.ReportAdRevenue(amount, data.Currency ?? "", type, data.ADUnitName, data.ADNetwork, data.PriceAccuracy.ToString());
        MyDebug.Verbose($"Ad ILRD sent to AppMetrica: {data.AdType} - {data.ADNetwork}");
    }

    public void LogEvent(AdActionMetaData data, Dictionary<string, object?> dataDict, string suggestedName) => Report(suggestedName, dataDict);

    public void LogLegacyEvent(string eventName, Dictionary<string, object?> dataDict) => Report(eventName, dataDict);

    static void Report(string? name, Dictionary<string, object?> dataDict)
    {
        if (name == null) return;
        AppMetricaEvents.DefaultService?.ReportEvent(name, JsonGeneral.ToJson(dataDict));
    }
}

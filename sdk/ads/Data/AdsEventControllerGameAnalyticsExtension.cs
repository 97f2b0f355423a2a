using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;

namespace Quillmoor.Ads.Services.Data;

public enum GAAdType { Undefined, RewardedVideo, Interstitial, Banner }

public enum GAAdAction { Undefined, Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

/// <summary>What the ad sink asks of GameAnalytics: its ad event, in the form without a no-ad reason.</summary>
public interface IGameAnalyticsAdEvents
{
    void NewAdEvent(GAAdAction action, GAAdType adType, string sdkName, string placement, IDictionary<string, object?> customFields, bool mergeFields);
}

/// <summary>Ad events to GameAnalytics as its own ad events; revenue and legacy names are not sent there.</summary>
public sealed class AdsEventControllerGameAnalyticsExtension : IAdEventExtension
{
    /// <summary>GameAnalytics' ad events; set by the host. Without it nothing is sent.</summary>
    public static IGameAnalyticsAdEvents? AdService { get; set; }

    public bool IsInitialized => AnalyticsManager.GetRunningService<GameAnalyticsEvents>()?.IsInitialized == true;

    public void LogILRD(AdIlrdMetaData data, Dictionary<string, object?> dataDict) { }

    public void LogLegacyEvent(string eventName, Dictionary<string, object?> dataDict) { }

    public void LogEvent(AdActionMetaData data, Dictionary<string, object?> dataDict, string suggestedName)
    {
        var type = data.AdType switch
        {
            AdType.Interstitial => GAAdType.Interstitial,
            AdType.Rewarded => GAAdType.RewardedVideo,
            AdType.Banner => GAAdType.Banner,
            _ => GAAdType.Undefined,
        };
        var action = data.AdAction switch
        {
            AdAction.Show => GAAdAction.Show,
            AdAction.FailedShow => GAAdAction.FailedShow,
            AdAction.Loaded => GAAdAction.Loaded,
            AdAction.Clicked => GAAdAction.Clicked,
            AdAction.RewardReceived => GAAdAction.RewardReceived,
            AdAction.Request => GAAdAction.Request,
            _ => GAAdAction.Undefined,
        };
        var placement = AdEventMetaData.GetCurrentAdPlace(data.AdType).ToString();
        var sdk = data.Mediation?.FriendlyName ?? "Unknown";
        AdService?.NewAdEvent(action, type, sdk, placement, dataDict ?? [], mergeFields: false);
        MyDebug.Verbose($"Ad Event sent to GA: {action} - {type} - {sdk} - {placement} - Undefined");
    }
}

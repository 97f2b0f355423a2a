/*
 * Maps an ad action to the event names under which EventExtension sends it. The standard name
 * depends on the action alone, the legacy name on the ad type as well.
 */
namespace Quillmoor.Ads.Services.Data;

/// <summary>The analytics names of ad events: the standard ones and the older names that dashboards still read.</summary>
public static class AdEnumsExtensions
{
    public static string GetAdEventName(this AdAction action) => action switch
    {
        AdAction.Show => "ad_show_custom",
        AdAction.FailedLoad => "ad_load_fail_custom",
        AdAction.FailedShow => "ad_show_fail_custom",
        AdAction.Loaded => "ad_load_custom",
        AdAction.Clicked => "ad_click_custom",
        AdAction.Closed => "ad_close_custom",
        AdAction.RewardReceived => "ad_reward_custom",
        AdAction.Completed => "ad_complete_custom",
        AdAction.Request => "ad_request_custom",
        _ => "ad_undefined_custom",
    };

    /// <summary>
    /// Joins a prefix for the type to a suffix for the action: a shown banner gives
    /// "Banner_Request", a reward "Show_Video_Complete" for a rewarded ad but
    /// "Interstitial_Rewarded" for an interstitial.
    /// </summary>
    public static string GetAdEventNameLegacy(this AdAction action, AdType type)
    {
        var prefix = type switch
        {
            AdType.Interstitial => "Interstitial_",
            AdType.Rewarded => "Show_Video_",
            AdType.Banner => "Banner_",
            _ => null,
        };
        // Types without a prefix use the plain enum names, so Native with Show gives
        // "Native_Show".
        if (prefix == null) return $"{type}_{action}";
        var suffix = action switch
        {
            AdAction.Show => "Request",
            AdAction.FailedLoad => "Load_Error",
            AdAction.FailedShow => "Error",
            AdAction.Loaded => "Load",
            AdAction.Clicked => "Click",
            AdAction.Closed => "Close",
            AdAction.RewardReceived => type == AdType.Rewarded ? "Complete" : "Rewarded",
            AdAction.Request => "LoadRequest",
            _ => "Undefined",
        };
        return prefix + suffix;
    }
}

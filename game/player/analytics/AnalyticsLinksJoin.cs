using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.RemoteConfig.Models.AnalyticsConfig;

namespace Scripts.Analytics;

/// <summary>
/// Gives analytics what it waits for from the backend client and the remote configuration: the backend's readiness
/// and its player's id (the analytics user id), the deep links (share tracking) and the attribution switches.
/// </summary>
public static class AnalyticsLinksJoin
{
    /// <summary>Joins the links; joining again changes nothing.</summary>
    public static void Join()
    {
        AnalyticsLinks.BackendReady = static () => KelpServices.Ready;
        AnalyticsLinks.BackendPlayerId = static () => UserPlayerPrefs.UserInfoInstance.uuid;
        AnalyticsLinks.AddBackendReadyListener = static callback => KelpServices.OnServicesReady += callback;
        AnalyticsLinks.RemoveBackendReadyListener = static callback => KelpServices.OnServicesReady -= callback;
        AnalyticsLinks.LastDeepLink = static () => DeepLinkHandler.LastDeeplinkURL;
        AnalyticsLinks.AddDeepLinkListener = static listener => DeepLinkHandler.OnDeepLinkActivated += listener;
        AnalyticsLinks.RemoveDeepLinkListener = static listener => DeepLinkHandler.OnDeepLinkActivated -= listener;
        AnalyticsLinks.AttributionSwitches = static () =>
        {
            var config = AnalyticsConfigPlayerPrefs.CurrentInstance;
            return (config.enableAdTrace, config.adTracecanTrackEvents, config.adTracecanTrackRevEvents);
        };
    }
}

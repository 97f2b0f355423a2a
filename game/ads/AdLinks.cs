/*
 * Hands ad and consent methods to the player record's and analytics' link slots, which plain
 * assignment overwrites on each call.
 */
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Consents;
using Quillmoor.IAP.Utils;
using Quillmoor.PlayerInfo;
using Scripts.Analytics;

namespace Ads;

/// <summary>Joins the advertising and consent layer to the modules that wait for it: the player record and analytics.</summary>
public static class AdLinks
{
    public static void Join()
    {
        PlayerInfoLinks.AdsPurchased = AdManager.HandleAdPurchase;
        // Removing before adding keeps one subscription, so after repeated joins a closed
        // interstitial still runs the decrement once.
        Events.OnInterstitialAdClosed -= PlayerInfoHandler.DecrementNoAdsSpecialCountDown;
        Events.OnInterstitialAdClosed += PlayerInfoHandler.DecrementNoAdsSpecialCountDown;
        AnalyticsLinks.IsAuthorizationDecided = ConsentsHandler.IsAuthorizationDecided;
        AnalyticsLinks.OnAuthorizationDecided = static callback =>
        {
            // The same callback passed twice is held once, because its earlier subscription goes
            // first.
            ConsentsHandler.OnAuthorizationDecided -= callback;
            ConsentsHandler.OnAuthorizationDecided += callback;
        };
        EventExtension.ConvertRialRevenue = AdRevenueConversion.Convert;
    }
}

/*
 * Checks whether the native banner card asks for an ad, depending on the session number and on
 * whether ads were removed. The scenario stores the settings, creates the manager and the card,
 * starts a fake network and counts the requests for the native placement. Every row runs in a
 * fresh process, so static settings do not carry over.
 */
using Engine;
using Engine.Storage;
using Glintrow.Tests.Sdk.Ads;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads;
using Quillmoor.Ads.Services;
using Quillmoor.RemoteConfig.Models.AdsConfig;
using UI.Scripts;
using UI.UIV2.Scripts;

namespace Glintrow.Tests.Game.Ads;

public sealed class NativeBannerViewTests
{
    [Theory]
    [InlineData(1, false, 0)]
    [InlineData(2, true, 0)]
    [InlineData(2, false, 1)]
    public void The_card_asks_for_a_native_ad_from_the_second_session_on_unless_ads_were_removed(int session, bool adsRemoved, int requests) =>
        FreshProcess.Run(typeof(NativeBannerViewScenarios), nameof(NativeBannerViewScenarios.Requests), session, adsRemoved, requests);
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class NativeBannerViewScenarios
{
    public static void Requests(int session, bool adsRemoved, int requests)
    {
        using var host = AdTestWorld.Open();
        // The session, the banner switch and the purchase flag are stored before the manager and
        // the card exist, so both find them from the start.
        Prefs.SetInt("QM_Analytics_SessionCount", session);
        AdsConfigPlayerPrefs.Save(new AdsConfig { enableNativeBanner = true });
        AdsPlayerPrefs.IsAdPurchased = adsRemoved;
        var sdk = new FakeTapsell();
        TapsellPlusMediation.Sdk = sdk;
        // Each placement has its own id, so requests for other kinds of ads cannot be mistaken for
        // the "nz" ones counted below.
        var tapsell = new TapsellPlusMediation { _key = "k", _rewardedPlacementID = "rz", _interstitialPlacementID = "iz", _bannerPlacementID = "bz", _nativeBannerPlacementID = "nz" };
        AdTestWorld.Manager(tapsell);
        ViewBase.Create<NativeBannerView>(SceneManager.ActiveScene!.Root);
        host.Steps(2);

        tapsell.Initialize();
        // The card was created before the network was ready, so its request can only follow this
        // success. Two steps give it time to come.
        sdk.StartSuccess!("net");
        host.Steps(2);
        Assert.Equal(requests, sdk.Requests.Count(z => z == "nz"));
    }
}

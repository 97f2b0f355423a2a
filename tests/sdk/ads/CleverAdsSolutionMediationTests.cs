/*
 * Checks the adapter over the CAS library: how its numeric error codes map to AdError, and which
 * actions a rewarded ad, an interstitial or a load request puts on the bus. The scenarios give the
 * adapter a CasStandin through the static Sdk property, with start and load delays in seconds, and
 * let the host's running time carry it through them. Ads are closed by finding the
 * TestFullScreenAd on screen, and RecordActions supplies the log that is compared.
 */
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Tests.Sdk.Ads;

public sealed class CleverAdsSolutionMediationTests
{
    /// <summary>
    /// Zero is a real error code here and becomes InternalError. Code 42 ends as Unknown, which is
    /// a different value from Undefined, the result for 12.
    /// </summary>
    [Theory]
    [InlineData(9, AdError.Offline)]
    [InlineData(3, AdError.NoFill)]
    [InlineData(6, AdError.LimitReached)]
    [InlineData(10, AdError.ConfigurationError)]
    [InlineData(0, AdError.InternalError)]
    [InlineData(12, AdError.Undefined)]
    [InlineData(42, AdError.Unknown)]
    public void Library_error_codes_become_bus_errors(int code, AdError expected) =>
        Assert.Equal(expected, CleverAdsSolutionMediation.GetCASAdError(code));

    [Fact]
    public void Rewarded_ads_complete_once_whichever_callback_comes_first_and_not_at_all_when_closed_early() =>
        FreshProcess.Run(typeof(CleverAdsScenarios), nameof(CleverAdsScenarios.Completion));

    [Fact]
    public void An_interstitial_shown_and_closed_is_complete_and_one_shown_before_it_is_ready_fails_for_want_of_fill() =>
        FreshProcess.Run(typeof(CleverAdsScenarios), nameof(CleverAdsScenarios.Interstitial));

    [Fact]
    public void Before_its_start_a_load_request_fails_offline_and_after_it_only_reports_the_request() =>
        FreshProcess.Run(typeof(CleverAdsScenarios), nameof(CleverAdsScenarios.LoadRequests));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class CleverAdsScenarios
{
    public static void Completion()
    {
        using var host = AdTestWorld.Open();
        var cas = new Glintrow.Standins.AdNetworks.CasStandin(new Glintrow.Standins.Analytics.AnalyticsJournal(null)) { StartSeconds = 0.1, LoadSeconds = 0.1 };
        // Sdk is static, so it is set before the adapter is made and started.
        CleverAdsSolutionMediation.Sdk = cas;
        var adapter = new CleverAdsSolutionMediation();
        AdTestWorld.Manager(adapter);
        var actions = AdTestWorld.RecordActions();
        adapter.Initialize();
        // Start and load take 0.1 seconds each, so one second is enough for an ad to be ready
        // without the scenario asking for a load.
        host.Run(1);
        Assert.True(adapter.IsInitialized());
        Assert.True(adapter.IsRewardVideoReady());

        // Watched to the end: the reward comes before the close.
        adapter.ShowRewardVideo();
        // Half a second beyond the ad's length, so the reward is earned before the close.
        host.Run(Glintrow.Standins.AdNetworks.TestFullScreenAd.Seconds + 0.5f);
        FindAd()!.Close();
        // The comparison is exact and ordered, so a second Completed or one ahead of Closed would
        // fail it. Load and request entries are filtered out because recording began before the
        // start.
        Assert.Equal(["Rewarded Show None", "Rewarded RewardReceived None", "Rewarded Closed None", "Rewarded Completed None"],
            actions.Where(a => a.StartsWith("Rewarded") && !a.Contains("Load") && !a.Contains("Request")));

        // Closed early: no reward, no completion.
        actions.Clear();
        // Leaves time for the next ad to load. Entries from that load do no harm, as the checks
        // below look for particular lines.
        host.Run(1);
        adapter.ShowRewardVideo();
        // The ad has to be longer than this one second, or the close would no longer be an early
        // one.
        host.Run(1);
        FindAd()!.Close();
        Assert.Contains("Rewarded Closed None", actions);
        Assert.DoesNotContain("Rewarded RewardReceived None", actions);
        Assert.DoesNotContain("Rewarded Completed None", actions);
    }

    public static void Interstitial()
    {
        using var host = AdTestWorld.Open();
        CleverAdsSolutionMediation.Sdk = new Glintrow.Standins.AdNetworks.CasStandin(new Glintrow.Standins.Analytics.AnalyticsJournal(null)) { StartSeconds = 0.1, LoadSeconds = 0.5 };
        var adapter = new CleverAdsSolutionMediation();
        var actions = AdTestWorld.RecordActions();
        adapter.Initialize();
        // At 0.3 seconds the library has started (0.1) but the ad, due about 0.5 later, has not
        // loaded. The show therefore fails with NoFill and not with Offline.
        host.Run(0.3);
        adapter.ShowInterstitialVideo();
        host.Run(1);
        Assert.True(adapter.IsInterstitialReady());
        adapter.ShowInterstitialVideo();
        host.Run(Glintrow.Standins.AdNetworks.TestFullScreenAd.Seconds + 0.5f);
        FindAd()!.Close();
        // No frame runs between Close and this check, so a following load, which takes 0.5
        // seconds, cannot add a second Loaded.
        Assert.Equal(["Interstitial FailedShow NoFill", "Interstitial Loaded None", "Interstitial Show None", "Interstitial Closed None", "Interstitial Completed None"],
            actions.Where(a => a.StartsWith("Interstitial")));
        Assert.DoesNotContain(actions, a => a.Contains("RewardReceived"));
    }

    /// <summary>
    /// Looks under the persistent scene's root, not in the active scene. The result is null when no
    /// ad is on screen, so callers must have run the host after a show.
    /// </summary>
    static Glintrow.Standins.AdNetworks.TestFullScreenAd? FindAd() =>
        global::Engine.SceneManager.Persistent.Root.GetInChildren<Glintrow.Standins.AdNetworks.TestFullScreenAd>();

    public static void LoadRequests()
    {
        using var host = AdTestWorld.Open();
        CleverAdsSolutionMediation.Sdk = new Glintrow.Standins.AdNetworks.CasStandin(new Glintrow.Standins.Analytics.AnalyticsJournal(null)) { StartSeconds = 0.1 };
        var adapter = new CleverAdsSolutionMediation();
        var actions = AdTestWorld.RecordActions();
        // Asked before Initialize, so it fails with Offline at once and is not kept for later.
        adapter.LoadRewardedAd();
        adapter.Initialize();
        host.Run(0.5);
        adapter.LoadInterstitialAd();
        // The filter lets Loaded through as well, so the check also requires that no ad finishes
        // loading within the half second. LoadSeconds keeps the standin's default here.
        Assert.Equal(["Rewarded FailedLoad Offline", "Interstitial Request None"], actions.Where(a => a.Contains("Load") || a.Contains("Request")));
    }
}

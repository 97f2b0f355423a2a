/*
 * Checks how AdManager ranks its networks, starts them and picks one for a rewarded ad, an
 * interstitial or a banner. Each test only passes a scenario method and its arguments to
 * FreshProcess, because the scenarios change static state (AdManager, Events, Clock,
 * AdsPlayerPrefs) that would otherwise carry over into the next test. A scenario opens the
 * headless host first, adds a manager over FakeAdapter objects, drives it through static calls or
 * adapter events, and then reads the adapters' call lists or the errors raised on Events.
 */
using Engine;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Rules = Quillmoor.Ads.Tools.RulesConstants;

namespace Glintrow.Tests.Sdk.Ads;

public sealed class AdManagerTests
{
    [Fact]
    public void Preferred_networks_come_first_in_their_order_and_the_others_keep_the_configured_order() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.PreferredOrder));

    /// <summary>
    /// The forced name counts only while debug mode is on and the name is not empty. A forced name
    /// that matches no adapter, such as "Gone", leaves the list empty; there is no fallback to the
    /// normal ranking.
    /// </summary>
    [Theory]
    [InlineData(true, "Kelp", "Kelp")]
    [InlineData(false, "Kelp", "TapsellPlus CAS Kelp")]
    [InlineData(true, "", "TapsellPlus CAS Kelp")]
    [InlineData(true, "Gone", "")]
    public void The_network_forced_for_debugging_is_the_only_one_while_debug_mode_is_on(bool debugMode, string forced, string expected) =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.DebugOverride), debugMode, forced, expected);

    /// <summary>
    /// The networks that start number parallel + 1, capped by the three adapters present: 0 starts
    /// A, 1 starts A and B, 5 starts all three, and -1 starts none. The number after @ is the
    /// second at which the start was reported, so the first start also waits three seconds.
    /// </summary>
    [Theory]

    [InlineData(0, "A@3")]

    [InlineData(1, "A@3 B@6")]

    [InlineData(5, "A@3 B@6 C@9")]

    [InlineData(-1, "")]
    public void The_first_networks_start_three_seconds_apart(int parallel, string expected) =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.ParallelStart), parallel, expected);

    [Fact]
    public void A_network_that_never_starts_is_asked_again_every_five_seconds_and_holds_up_no_other() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.Retries));

    [Fact]
    public void A_rewarded_ad_comes_from_the_preferred_ready_network_else_the_first_ready_one_else_fails_offline() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.RewardedChoice));

    [Fact]
    public void After_an_interstitial_the_next_waits_for_the_cooldown() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.Cooldown));

    [Fact]
    public void Removing_ads_stops_interstitials_and_banners_but_not_rewarded_ads() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.NoAds));

    [Fact]
    public void A_banner_from_a_better_ranked_network_takes_the_place_of_the_one_on_screen() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.BannerSwitch));

    [Fact]
    public void A_second_manager_leaves_the_live_one_and_its_listeners_alone() =>
        FreshProcess.Run(typeof(AdManagerScenarios), nameof(AdManagerScenarios.SecondCopy));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class AdManagerScenarios
{
    public static void PreferredOrder()
    {
        using var host = AdTestWorld.Open();
        AdTestWorld.Manager(new FakeAdapter("CAS"), new FakeAdapter("Kelp"), new FakeAdapter("TapsellPlus"));
        // "Unknown" matches no adapter, so it drops out of the available list but stays in
        // PreferredMediations. Kelp is not named here and therefore follows the preferred ones.
        AdManager.SetPreferredMediation(["TapsellPlus", "Unknown", "CAS"], "", "", "");
        Assert.Equal(["TapsellPlus", "CAS", "Kelp"], AdManager.GetAvailableMediations());
        Assert.Equal(["TapsellPlus", "Unknown", "CAS"], AdManager.PreferredMediations);
    }

    public static void DebugOverride(bool debugMode, string forced, string expected)
    {
        using var host = AdTestWorld.Open();
        // Both settings are in place before the manager is added and the order is set, since the
        // list keeps the result it was built with and does not follow them afterwards.
        Quillmoor.Analytics.AnalyticsPlayerPrefs.UserDebugMode = debugMode;
        AdsPlayerPrefs.DebugMediation = forced;
        AdTestWorld.Manager(new FakeAdapter("CAS"), new FakeAdapter("Kelp"), new FakeAdapter("TapsellPlus"));
        AdManager.SetPreferredMediation(["TapsellPlus", "CAS"], "", "", "");
        Assert.Equal(expected, string.Join(" ", AdManager.GetAvailableMediations()));

        // A later change waits for the list to be made again.
        AdsPlayerPrefs.DebugMediation = "CAS";
        Assert.Equal(expected, string.Join(" ", AdManager.GetAvailableMediations()));
    }

    public static void ParallelStart(int parallel, string expected)
    {
        using var host = AdTestWorld.Open();
        var adapters = new[] { new FakeAdapter("A"), new FakeAdapter("B"), new FakeAdapter("C") };
        var manager = AdTestWorld.Manager(adapters);
        manager.parallelMediationCount = parallel;
        var started = new List<string>();
        // Open has already run a frame, so start times are measured from here and not from zero.
        var t0 = Time.Now;
        // Rounding to whole seconds keeps frame-sized differences out of the compared text.
        Events.OnInitializeSuccess += m => started.Add($"{m.FriendlyName}@{Math.Round(Time.Now - t0)}");
        manager.Initialize();
        host.Run(12);
        Assert.Equal(expected, string.Join(" ", started));
        // The order matters: regulations are set before the network starts, and loading begins
        // only after the start is reported. Adapters that were not reached are left out of this
        // check.
        Assert.All(adapters.Where(a => a.IsInitialized()), a => Assert.Equal(["SetRegulations", "Initialize", "LoadRewardedAd", "LoadInterstitialAd", "EnableBanner"], a.Calls));
    }

    public static void Retries()
    {
        using var host = AdTestWorld.Open();
        var silent = new FakeAdapter("A") { StartsWhenAsked = false };
        var other = new FakeAdapter("B");
        var manager = AdTestWorld.Manager(silent, other);
        manager.parallelMediationCount = 1;
        manager.Initialize();
        // With the first request at 3 seconds and a repeat every 5, requests fall at 3, 8, 13 and
        // 18, which makes four; the next would come at 23. B starts at 6 seconds although A is
        // still silent.
        host.Run(19);
        Assert.Equal(4, silent.Calls.Count(c => c == "Initialize"));
        Assert.True(other.IsInitialized());
    }

    public static void RewardedChoice()
    {
        using var host = AdTestWorld.Open();
        var a = new FakeAdapter("A");
        var b = new FakeAdapter("B");
        AdTestWorld.Manager(a, b);
        // Starting the adapters directly skips the manager's timed start, so no host time has to
        // pass.
        a.Initialize();
        b.Initialize();
        var errors = new List<string>();
        Events.OnRewardedAdError += errors.Add;

        AdManager.ShowRewardVideo();
        Assert.Equal(["Offline"], errors);

        // A stands first in the list and both are ready, so only the preference can make B the
        // choice.
        a.RewardedReady = b.RewardedReady = true;
        AdsPlayerPrefs.PreferredRewarded = "B";
        AdManager.ShowRewardVideo();
        Assert.Contains("ShowRewardVideo", b.Calls);
        Assert.DoesNotContain("ShowRewardVideo", a.Calls);

        // The preference still names B, but an unready network is passed over and the choice falls
        // to A.
        b.RewardedReady = false;
        AdManager.ShowRewardVideo();
        Assert.Contains("ShowRewardVideo", a.Calls);
    }

    public static void Cooldown()
    {
        using var host = AdTestWorld.Open();
        // This clock moves only through Advance, so the cooldown does not depend on how long the
        // test takes.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero));
        Clock.Provider = clock;
        Rules.IVInGameplayCooldownSeconds = 120;
        var a = new FakeAdapter("A") { InterstitialReady = true };
        AdTestWorld.Manager(a);
        a.Initialize();
        var errors = new List<string>();
        Events.OnInterstitialAdError += errors.Add;

        AdManager.ShowInterstitialVideo();
        // The fake reports Closed inside the show call, so the count is already 1 without a frame
        // being run.
        Assert.Equal(1, AdsPlayerPrefs.InterstitialWatchCount);
        clock.Advance(TimeSpan.FromSeconds(10));
        // Only 10 of the 120 seconds have passed, so the show is refused with Offline although the
        // adapter is ready.
        Assert.False(AdManager.CanShowInterstitial());
        AdManager.ShowInterstitialVideo();
        Assert.Equal(["Offline"], errors);
        // 10 + 111 = 121 seconds since the first show, just past the cooldown of 120. The adapter
        // therefore sees two shows from three requests.
        clock.Advance(TimeSpan.FromSeconds(111));
        AdManager.ShowInterstitialVideo();
        Assert.Equal(2, a.Calls.Count(c => c == "ShowInterstitialVideo"));
    }

    public static void NoAds()
    {
        using var host = AdTestWorld.Open();
        var a = new FakeAdapter("A") { InterstitialReady = true, RewardedReady = true };
        AdTestWorld.Manager(a);
        a.Initialize();
        var errors = new List<string>();
        Events.OnInterstitialAdError += errors.Add;

        // The purchase is stored in AdsPlayerPrefs and passed on to the adapter through
        // OnAdPurchased.
        AdManager.HandleAdPurchase();
        AdManager.ShowInterstitialVideo();
        AdManager.ShowRewardVideo();

        Assert.True(AdsPlayerPrefs.IsAdPurchased);
        // The interstitial is ready, so this error comes from the purchase and not from a lack of
        // ads, which would read Offline.
        Assert.Equal(["Cannot show ad, no ad is purchased"], errors);
        Assert.Contains("OnAdPurchased", a.Calls);
        Assert.DoesNotContain("ShowInterstitialVideo", a.Calls);
        Assert.Contains("ShowRewardVideo", a.Calls);
        Assert.False(AdManager.CanShowInterstitial());
    }

    public static void BannerSwitch()
    {
        using var host = AdTestWorld.Open();
        var first = new FakeAdapter("A");
        var preferred = new FakeAdapter("B");
        AdTestWorld.Manager(first, preferred);
        AdsPlayerPrefs.PreferredBanner = "B";

        // With no banner on screen, the Loaded event alone is enough for A to be shown; its
        // BannerReady is still false.
        first.Loaded(AdType.Banner);
        Assert.Same(first, AdManager.BannerInstance);
        Assert.True(first.ShowingBanner);

        // Readiness is set before the event because the switch happens while the event is handled,
        // with no frame in between.
        preferred.BannerReady = true;
        preferred.Loaded(AdType.Banner);
        Assert.Same(preferred, AdManager.BannerInstance);
        Assert.True(preferred.ShowingBanner);
        Assert.False(first.ShowingBanner);
    }

    public static void SecondCopy()
    {
        using var host = AdTestWorld.Open();
        var a = new FakeAdapter("A");
        var live = AdTestWorld.Manager(a);
        AdTestWorld.Manager(new FakeAdapter("B"));
        // Two frames give any deferred work of the second manager time to finish before the live
        // one is checked.
        host.Steps(2);

        Assert.Same(live, AdManager.Instance);
        a.Initialize();
        // Exactly one call shows that one set of listeners answers the start: 0 would mean that
        // the live manager had lost its own, 2 that both managers were listening.
        Assert.Equal(1, a.Calls.Count(c => c == "LoadRewardedAd"));
        Assert.Equal(1, AdsPlayerPrefs.GetInitializationCount("A"));
    }
}

/*
 * Checks the adapter over the Tapsell Plus library: the settings it demands, its completion and
 * revenue reports, its handling of spent ads and its waits between failed loads. FakeTapsell
 * stores the callbacks it is handed, and the scenarios fire them by hand in the order under test.
 * Started prepares a running adapter with zones rz, iz and bz and attaches the recorders. From
 * there a scenario requests an ad, answers for its zone, shows it and fires the show callbacks; a
 * zone must be requested before it can be answered or failed.
 */
using Engine;
using Engine.Device;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Tests.Sdk.Ads;

public sealed class TapsellPlusMediationTests
{
    /// <summary>
    /// Each row with a message leaves out one setting that its mode needs. With asIv false the
    /// interstitial zone is required; with asIv true the rewarded-as-interstitial zone is required
    /// instead, and an empty interstitial zone is accepted. A null message means that the start
    /// throws nothing.
    /// </summary>
    [Theory]
    [InlineData("", "r", "i", "", "b", false, "TapsellPlus _key is not set.")]
    [InlineData("k", "", "i", "", "b", false, "TapsellPlus _rewardedPlacementID is not set.")]
    [InlineData("k", "r", "", "", "b", false, "TapsellPlus _interstitialPlacementID is not set.")]
    [InlineData("k", "r", "", "", "b", true, "TapsellPlus _rewardedAsInterstitialPlacementID is not set.")]
    [InlineData("k", "r", "i", "", "", false, "TapsellPlus _bannerPlacementID is not set.")]
    [InlineData("k", "r", "", "ri", "b", true, null)]
    public void A_start_without_its_key_or_zones_names_the_missing_setting(string key, string rewarded, string interstitial, string rewardedAsIv, string banner, bool asIv, string? message)
    {
        TapsellPlusMediation.Sdk = new FakeTapsell();
        var adapter = new TapsellPlusMediation
        {
            _key = key,
            _rewardedPlacementID = rewarded,
            _interstitialPlacementID = interstitial,
            _rewardedAsInterstitialPlacementID = rewardedAsIv,
            _bannerPlacementID = banner,
            _useRewardedAsInterstitial = asIv,
        };
        // Gives the thrown exception, or null when Initialize returns normally, so one assertion
        // serves both kinds of row.
        var error = Record.Exception(adapter.Initialize);
        Assert.Equal(message, error?.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_rewarded_ad_completes_once_and_reports_its_revenue_whatever_the_order(bool rewardFirst) =>
        FreshProcess.Run(typeof(TapsellPlusScenarios), nameof(TapsellPlusScenarios.RewardOrder), rewardFirst);

    [Fact]
    public void A_rewarded_ad_closed_before_its_reward_completes_nothing_and_earns_nothing() =>
        FreshProcess.Run(typeof(TapsellPlusScenarios), nameof(TapsellPlusScenarios.ClosedEarly));

    [Fact]
    public void A_shown_ad_is_spent_and_a_failed_show_loads_a_new_one() =>
        FreshProcess.Run(typeof(TapsellPlusScenarios), nameof(TapsellPlusScenarios.SpentAds));

    [Fact]
    public void Failed_loads_wait_twice_as_long_each_time_up_to_a_minute_and_a_success_starts_over() =>
        FreshProcess.Run(typeof(TapsellPlusScenarios), nameof(TapsellPlusScenarios.Backoff));

    /// <summary>
    /// The match is on the message text. The null row passes a null error object, not an error with
    /// a null message, and must give false.
    /// </summary>
    [Theory]
    [InlineData("Google Play services are missing", true)]
    [InlineData("java.lang.SecurityException: Unknown calling package", true)]
    [InlineData("No fill", false)]
    [InlineData(null, false)]
    public void Play_services_failures_are_recognised(string? message, bool expected) =>
        Assert.Equal(expected, TapsellPlusMediation.IsGooglePlayServicesError(message == null ? null : new TapsellPlusError("d", "n", message)));
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class TapsellPlusScenarios
{
    static (HeadlessHost host, TapsellPlusMediation adapter, FakeTapsell sdk, List<string> actions, List<AdIlrdMetaData> revenue) Started()
    {
        var host = AdTestWorld.Open();
        var sdk = new FakeTapsell();
        TapsellPlusMediation.Sdk = sdk;
        var adapter = new TapsellPlusMediation
        {
            _key = "k",
            _rewardedPlacementID = "rz",
            _interstitialPlacementID = "iz",
            _bannerPlacementID = "bz",
        };
        AdTestWorld.Manager(adapter);
        // Currency and amount are set before the start; RewardOrder expects these same two values
        // in the revenue record.
        adapter.SetILRDTrackSettings(true, "IRR", 1200, 0);
        adapter.Initialize();
        // The fake never reports a start by itself, so this call completes it. The recorders are
        // attached afterwards and leave out whatever the start raised.
        sdk.StartSuccess!("net");
        var actions = AdTestWorld.RecordActions();
        var revenue = new List<AdIlrdMetaData>();
        MiddleEventCaller.OnILRD.AddListener(revenue.Add);
        return (host, adapter, sdk, actions, revenue);
    }

    public static void RewardOrder(bool rewardFirst)
    {
        var (host, adapter, sdk, actions, revenue) = Started();
        using var _ = host;
        adapter.LoadRewardedAd();
        // Answering the request supplies the response id that the show needs.
        sdk.Answer("rz", "rewarded-1");
        adapter.ShowRewardVideo();
        sdk.Opened!();
        // The library may report the close before the reward. Completion has to wait for both,
        // whichever comes second.
        if (rewardFirst) { sdk.Rewarded!(); sdk.Closed!(); }
        else { sdk.Closed!(); sdk.Rewarded!(); }
        // Passes only if exactly one entry equals this text, so completing on each of the two
        // callbacks would fail.
        Assert.Single(actions, "Rewarded Completed None");
        var r = Assert.Single(revenue);
        // The amount is the configured 1200, not a figure from the library, and is therefore
        // marked as a Rate. The ad unit is the rewarded zone.
        Assert.Equal(1200, r.Revenue);
        Assert.Equal("IRR", r.Currency);
        Assert.Equal(PriceAccuracy.Rate, r.PriceAccuracy);
        Assert.Equal("rz", r.ADUnitName);
    }

    public static void ClosedEarly()
    {
        var (host, adapter, sdk, actions, revenue) = Started();
        using var _ = host;
        adapter.LoadRewardedAd();
        sdk.Answer("rz", "rewarded-1");
        adapter.ShowRewardVideo();
        sdk.Opened!();
        // Closed alone completes nothing. The adapter cannot treat it as final either, because in
        // the other order the reward still follows and must count.
        sdk.Closed!();
        Assert.Contains("Rewarded Closed None", actions);
        Assert.DoesNotContain("Rewarded Completed None", actions);
        Assert.DoesNotContain("Rewarded RewardReceived None", actions);
        Assert.Empty(revenue);
    }

    public static void SpentAds()
    {
        var (host, adapter, sdk, actions, _) = Started();
        using var __ = host;
        adapter.LoadRewardedAd();
        sdk.Answer("rz", "rewarded-1");
        Assert.True(adapter.IsRewardVideoReady());
        adapter.ShowRewardVideo();
        // The ad is spent as soon as it is shown, before Opened has fired.
        Assert.False(adapter.IsRewardVideoReady());
        // The second show is refused with NoFill and never reaches the library, so Shown holds a
        // single id.
        adapter.ShowRewardVideo();
        Assert.Contains("Rewarded FailedShow NoFill", actions);
        Assert.Equal(["rewarded-1"], sdk.Shown);

        sdk.ShowError!("broken");
        // Two requests in all: the one answered as rewarded-1, and one replacement after the
        // refused show and the reported error.
        Assert.Equal(2, sdk.Requests.Count(r => r == "rz"));
    }

    public static void Backoff()
    {
        var (host, adapter, sdk, _, _) = Started();
        using var __ = host;
        var delays = new List<double>();
        // Makes sure a banner request is pending, since Fail needs callbacks stored for the zone.
        adapter.EnableBanner();
        for (var i = 0; i < 8; i++)
        {
            // Read before the failure, so the first entry is the starting delay of 1. Each failure
            // doubles it until the seventh entry reaches 64, and the eighth stays there.
            delays.Add(adapter.NextRetryDelay(AdType.Banner));
            sdk.Fail("bz");
            // Longer than the greatest delay of 64 seconds, so the retry has gone out and stored
            // new callbacks before the next Fail.
            host.Run(90);
        }
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 64], delays);
        Assert.True(sdk.Requests.Count(r => r == "bz") >= 8);
        // Answers the retry sent during the last run. One success brings the delay from 64
        // straight back to 1.
        sdk.Answer("bz", "banner-1");
        Assert.Equal(1, adapter.NextRetryDelay(AdType.Banner));
        Assert.True(adapter.IsBannerReady());
    }
}

/// <summary>A Tapsell Plus library whose answers the test gives.</summary>
public sealed class FakeTapsell : ITapsellPlusSdk
{
    /// <summary>
    /// The latest callbacks for each zone. A new request replaces the old pair, and answering does
    /// not remove it.
    /// </summary>
    readonly Dictionary<string, (Action<TapsellPlusAdModel?> ok, Action<string?> fail)> pending = [];

    /// <summary>
    /// Null until Initialize is called. The failure callback is not kept, so this fake cannot
    /// report a failed start.
    /// </summary>
    public Action<string?>? StartSuccess { get; private set; }
    public List<string> Requests { get; } = [];
    public List<string> Shown { get; } = [];
    /// <summary>
    /// This and the other show callbacks belong to the latest show and are null before the first.
    /// An interstitial show does not replace Rewarded.
    /// </summary>
    public Action? Opened { get; private set; }
    public Action? Rewarded { get; private set; }
    public Action? Closed { get; private set; }
    public Action<string?>? ShowError { get; private set; }

    /// <summary>
    /// Throws KeyNotFoundException if the zone was never requested, which stops a scenario that
    /// answers too early.
    /// </summary>
    public void Answer(string zone, string id) => pending[zone].ok(new TapsellPlusAdModel(id, zone));

    public void Fail(string zone) => pending[zone].fail("no fill");

    public void Initialize(string key, Action<string?> onSuccess, Action<TapsellPlusError?> onFailure) => StartSuccess = onSuccess;
    public void SetGdprConsent(bool granted) { }

    void Request(string zone, Action<TapsellPlusAdModel?> ok, Action<string?> fail)
    {
        Requests.Add(zone);
        pending[zone] = (ok, fail);
    }

    public void RequestRewardedVideoAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Request(zone, onResponse, onError);
    public void RequestInterstitialAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Request(zone, onResponse, onError);
    public void RequestStandardBannerAd(string zone, int bannerSize, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Request(zone, onResponse, onError);
    public void RequestNativeBanner(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError) => Request(zone, onResponse, onError);

    public void ShowRewardedVideoAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onRewarded, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError)
    {
        // Only records the show; nothing is reported until the test fires a callback. The model
        // carries the fixed zone rz, the same one that Started configures.
        Shown.Add(responseId);
        var model = new TapsellPlusAdModel(responseId, "rz");
        Opened = () => onOpened(model);
        Rewarded = () => onRewarded(model);
        Closed = () => onClosed(model);
        ShowError = onError;
    }

    public void ShowInterstitialAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError)
    {
        Shown.Add(responseId);
        // Interstitial callbacks pass null for the model, so the adapter must not depend on it.
        Opened = () => onOpened(null);
        Closed = () => onClosed(null);
        ShowError = onError;
    }

    /// <summary>
    /// A banner opens at once, inside the show call, again with a null model; its error callback is
    /// never used.
    /// </summary>
    public void ShowStandardBannerAd(string responseId, int verticalGravity, int horizontalGravity, Action<TapsellPlusAdModel?> onOpened, Action<string?> onError) => onOpened(null);
    public void HideStandardBanner() { }
    public void DestroyStandardBanner(string responseId) { }
    public void ShowNativeBannerAd(string responseId, Component host, Action<TapsellPlusNativeAd?> onOpened, Action<string?> onError) { }
    public void RegisterNativeClickables(TapsellPlusNativeAd ad, Node? headline, Node? body, Node? callToAction, Node? icon, Node? image) { }
}

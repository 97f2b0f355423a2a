/*
 * Builds the world that the ad tests share: a headless host with one empty scene, a manual-start
 * manager, a recorder for ad actions and a fake network. Open must run before Manager, which puts
 * its node under the active scene's root. FakeAdapter logs the commands it gets and raises its
 * start, close and load events on MiddleEventCaller, from where they reach the listeners on
 * Events.
 */
using Engine;
using Engine.Device;
using Engine.Text;
using Quillmoor.Ads;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;

namespace Glintrow.Tests.Sdk.Ads;

/// <summary>An empty scene on a headless host, for the ad layer's components; run inside a fresh process.</summary>
public static class AdTestWorld
{
    /// <summary>
    /// The caller owns the returned host and disposes it when the scenario ends.
    /// </summary>
    public static HeadlessHost Open()
    {
        // FakeAdapter lists only Android as supported by default, so the platform is set to match
        // before a manager sees it.
        Platform.Current = RuntimePlatform.Android;
        Fonts.Register(FontWeight.Regular, Glintrow.Assets.Bytes("fonts/Vazirmatn-Regular.ttf"));
        Fonts.Register(FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        Fonts.Register(FontWeight.Black, Glintrow.Assets.Bytes("fonts/Vazirmatn-Black.ttf"));
        var host = new HeadlessHost(540, 960, 60) { Paint = false };
        SceneManager.Register("Ads", static _ => { });
        SceneManager.LoadScene("Ads");
        host.Step();
        return host;
    }

    /// <summary>A manager over the given adapters, started by hand.</summary>
    public static AdManager Manager(params IAdService[] adapters) =>
        new Node("AdManager", SceneManager.ActiveScene!.Root).Add(new AdManager { initType = InitType.Manual, availableMediations = [.. adapters] });

    /// <summary>Every action record on the public bus, as "Type Action Error".</summary>
    public static List<string> RecordActions()
    {
        // Only actions raised after this call are recorded. The caller holds the live list and may
        // clear it between phases.
        var seen = new List<string>();
        Events.OnAdAction += a => seen.Add($"{a.AdType} {a.AdAction} {a.AdError}");
        return seen;
    }
}

/// <summary>An adapter whose readiness the test sets; it reports its start and shows like a network.</summary>
public sealed class FakeAdapter(string name) : IAdService
{
    /// <summary>
    /// Set by a start that succeeds and never reset, since DeInitialize only logs its call.
    /// </summary>
    bool initialized;

    /// <summary>
    /// Commands in the order received. Readiness queries and the native banner methods leave no
    /// entry, so exact comparisons hold however often the manager polls.
    /// </summary>
    public List<string> Calls { get; } = [];
    public bool StartsWhenAsked { get; set; } = true;
    /// <summary>
    /// Readiness stays as the test set it. A show does not use up the ad, so one setting serves
    /// several shows.
    /// </summary>
    public bool RewardedReady { get; set; }
    public bool InterstitialReady { get; set; }
    public bool BannerReady { get; set; }

    public List<RuntimePlatform> SupportedPlatforms { get; set; } = [RuntimePlatform.Android];
    /// <summary>
    /// Follows the last DisplayBanner or HideBanner call; DisableBanner does not change it.
    /// </summary>
    public bool ShowingBanner { get; private set; }
    public bool SupportsIr => true;
    public string FriendlyName => name;
    public bool SupportsNativeBanner => false;

    public bool IsInitialized() => initialized;

    public void Initialize()
    {
        // Logged before the early return, so that requests to a silent network can still be
        // counted.
        Calls.Add("Initialize");
        if (!StartsWhenAsked) return;
        // Set before the event, so a listener that asks IsInitialized already gets true.
        initialized = true;
        MiddleEventCaller.OnInitializeSuccess.Invoke(this);
    }

    public void ShowRewardVideo() => Calls.Add("ShowRewardVideo");

    public void ShowInterstitialVideo()
    {
        Calls.Add("ShowInterstitialVideo");
        // The ad closes at once, with no Show action before it and no frame needed.
        // ShowRewardVideo, by contrast, raises nothing.
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(this, AdType.Interstitial, AdAction.Closed, AdError.None));
    }

    public bool IsRewardVideoReady() => RewardedReady;
    public bool IsInterstitialReady() => InterstitialReady;
    public bool IsBannerReady() => BannerReady;
    public void DeInitialize() => Calls.Add("DeInitialize");
    public void SetUserId(string id) => Calls.Add("SetUserId");
    public void EnableBanner() => Calls.Add("EnableBanner");
    public void DisableBanner() => Calls.Add("DisableBanner");

    public void DisplayBanner()
    {
        Calls.Add("DisplayBanner");
        ShowingBanner = true;
    }

    public void HideBanner()
    {
        Calls.Add("HideBanner");
        ShowingBanner = false;
    }

    public void OnAdPurchased() => Calls.Add("OnAdPurchased");
    public void SetRegulations() => Calls.Add("SetRegulations");
    public void OpenTestSuite() => Calls.Add("OpenTestSuite");
    public void LoadRewardedAd() => Calls.Add("LoadRewardedAd");
    public void LoadInterstitialAd() => Calls.Add("LoadInterstitialAd");
    public void SetDefaultMuteState(bool isMute) => Calls.Add("Mute " + isMute);
    public bool IsNativeBannerReady() => false;
    public void LoadNativeBannerAd() { }
    public void ShowNativeBannerAd(NativeBannerReferences references) { }
    public void DestroyNativeBannerAd() { }

    /// <summary>
    /// Raises the event without touching the readiness flags; a test that needs both sets the flag
    /// itself.
    /// </summary>
    public void Loaded(AdType type) => MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(this, type, AdAction.Loaded, AdError.None));
}

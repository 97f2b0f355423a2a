/*
 * Drives the house ads from a few buttons and keeps a running log in one label. OnCreate wires the
 * buttons and the ad events, then calls Init, which waits for the Kelp services if they are not
 * ready, initializes the ads and leads to OnInitialized, where a load is requested for each entry
 * of Formats. From there the events steer the screen: a loaded ad enables its show button, a press
 * disables the button and shows the ad, and a close requests the next load. OnDestroy takes back
 * the subscriptions.
 */
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;
using Quillmoor.Kelp.Core;
using static Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Quillmoor.Kelp.Advertisement.Demo;

/// <summary>
/// Starts the house ads for the banner, interstitial and rewarded formats, lets each loaded format be shown by
/// hand, loads the next ad of a format when one closes, and writes every house-ad event into a growing log.
/// </summary>
public sealed class AdvertisementExample : Component
{
    public Button? getCampaignButton;
    public Label? statusText;
    public Button? showBannerButton, showInterstitialButton, showRewardedButton;

    /// <summary>
    /// The formats that are initialized, loaded and switched in loops. A format added here also
    /// needs an arm in ShowButton and its own event subscriptions, or it would load without a
    /// button or a log line.
    /// </summary>
    static readonly List<AdFormat> Formats = [AdFormat.banner, AdFormat.interstitial, AdFormat.rewarded];

    public string StatusText => statusText.Exists() ? statusText!.Text : "";

    /// <summary>
    /// Replaces the whole log, so each stage of initialization starts it afresh, while Append keeps
    /// what is there. Append adds no line break, so its callers put one at the start of their text.
    /// </summary>
    void SetStatus(string text)
    {
        if (statusText.Exists()) statusText!.Text = text;
    }

    void Append(string text)
    {
        if (statusText.Exists()) statusText!.Text += text;
    }

    /// <summary>
    /// A format without a button yields null, which SetShowable takes as nothing to do, so the
    /// event handlers can pass on a format unchecked.
    /// </summary>
    Button? ShowButton(AdFormat format) => format switch
    {
        AdFormat.banner => showBannerButton,
        AdFormat.interstitial => showInterstitialButton,
        AdFormat.rewarded => showRewardedButton,
        _ => null,
    };

    void SetShowable(AdFormat format, bool on)
    {
        if (ShowButton(format) is { } b && b.Exists()) b.Interactable = on;
    }

    protected override void OnCreate()
    {
        if (getCampaignButton != null)
        {
            getCampaignButton.Interactable = true;
            getCampaignButton.onClick += GetCampaignButtonListener;
        }
        // The show buttons start off and are turned on by EnableAnyLoadedFormat or by a loaded
        // event, so a press before that cannot ask for an ad.
        foreach (var f in Formats) SetShowable(f, false);
        if (showBannerButton != null) showBannerButton.onClick += BannerButtonListener;
        if (showInterstitialButton != null) showInterstitialButton.onClick += InterstitialButtonListener;
        if (showRewardedButton != null) showRewardedButton.onClick += RewardedButtonListener;
        Events.OnInitialized += OnInitialized;
        Events.OnInitializeFailed += OnInitializeFailed;
        Events.OnBannerAdLoaded += HandleAdLoaded;
        Events.OnInterstitialAdLoaded += HandleAdLoaded;
        Events.OnRewardedAdLoaded += HandleAdLoaded;
        Events.OnBannerAdError += HandleAdError;
        Events.OnInterstitialAdError += HandleAdError;
        Events.OnRewardedAdError += HandleAdError;
        Events.OnRewardedAdClosed += HandleAdClosed;
        Events.OnInterstitialAdClosed += HandleAdClosed;
        Events.OnBannerAdClosed += HandleAdClosed;
        Events.OnRewardedAdRewarded += HandleAdCompleted;
        Events.OnBannerAdShown += HandleAdShown;
        Events.OnInterstitialAdShown += HandleAdShown;
        Events.OnRewardedAdShown += HandleAdShown;
        Events.OnBannerAdClicked += HandleAdClicked;
        Events.OnInterstitialAdClicked += HandleAdClicked;
        Events.OnRewardedAdClicked += HandleAdClicked;
        // Comes last because Init can reach OnInitialized at once when the ads are already set up,
        // and the loads requested there report through the events subscribed above.
        Init();
    }

    public void Init()
    {
        // With the ads already initialized, the handler is called directly: setup is skipped and
        // the screen goes straight to loading.
        if (Advertisement.Ready)
        {
            OnInitialized();
            return;
        }
        SetStatus("Initializing...");
        if (KelpServices.Ready)
        {
            InitializeAdvertisement();
            return;
        }
        SetStatus("Initializing Kelp SDK...");
        // Removing first keeps a single subscription when Init runs again during the wait: the
        // call from OnCreate plus one button press would otherwise run OnKelpServicesReady twice.
        // Subscribing comes before InitializeAsync so that a prompt ready event is not missed.
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        KelpServices.OnServicesReady += OnKelpServicesReady;
        KelpServices.InitializeAsync();
    }

    public void OnKelpServicesReady()
    {
        // One ready event is enough; a later one must not initialize the ads again.
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        InitializeAdvertisement();
    }

    public void InitializeAdvertisement()
    {
        SetStatus("Initializing Advertisement...");
        Advertisement.InitializeAsync(Formats);
    }

    public void OnInitialized()
    {
        SetStatus("Initialized.\nLoading...");
        if (getCampaignButton.Exists()) getCampaignButton!.Interactable = false;
        // An ad loaded before this component subscribed raised its event unheard here, so
        // readiness is asked for directly before new loads are requested.
        EnableAnyLoadedFormat();
        LoadAds();
    }

    public void EnableAnyLoadedFormat()
    {
        foreach (var f in Formats) SetShowable(f, Advertisement.IsFormatReady(f));
    }

    public void LoadAds()
    {
        foreach (var f in Formats) Advertisement.LoadAd(f);
    }

    public void OnInitializeFailed(string message)
    {
        SetStatus("Init failed: " + message);
        // Turns the button back on after a press turned it off, so that the user can retry through
        // Init.
        if (getCampaignButton.Exists()) getCampaignButton!.Interactable = true;
    }

    public void GetCampaignButtonListener()
    {
        Append("\nGetCampaign button clicked.");
        if (getCampaignButton.Exists()) getCampaignButton!.Interactable = false;
        Init();
    }

    public void BannerButtonListener() => Show(AdFormat.banner, "\nShow Banner clicked. Showing...");

    public void InterstitialButtonListener() => Show(AdFormat.interstitial, "\nShow Interstitial clicked. Showing...");

    public void RewardedButtonListener() => Show(AdFormat.rewarded, "\nShow Rewarded clicked. Showing...");

    void Show(AdFormat format, string text)
    {
        Append(text);
        // Turned off before the ad is requested, so a second press cannot ask for the same ad. For
        // a banner, the way back on is its closed event, LoadAd, then the next loaded event.
        SetShowable(format, false);
        Advertisement.ShowAd(format);
    }

    public void HandleAdLoaded(AdEventData e)
    {
        Append($"\n{e.AdFormat} loaded.");
        SetShowable(e.AdFormat, true);
    }

    public void HandleAdError(AdEventData e)
    {
        Append($"\n{e.AdFormat} error: {e.AdError}");
        // The button of the failed format stays off until a loaded event for that format arrives.
        SetShowable(e.AdFormat, false);
    }

    public void HandleAdShown(AdEventData e)
    {
        Append($"\n{e.AdFormat} shown.");
        MyDebug.Info($"[AdDemo] {e.AdFormat} ad shown event fired");
    }

    public void HandleAdClicked(AdEventData e)
    {
        Append($"\n{e.AdFormat} clicked.");
        MyDebug.Info($"[AdDemo] {e.AdFormat} ad clicked event fired");
    }

    public void HandleAdCompleted(AdEventData e) => Append($"\n{e.AdFormat} done. Reward!");

    public void HandleAdClosed(AdEventData e)
    {
        Append($"\n{e.AdFormat} closed.");
        MyDebug.Info($"[AdDemo] {e.AdFormat} ad closed event fired");
        Append($"\nLoading next {e.AdFormat}...");
        Advertisement.LoadAd(e.AdFormat);
    }

    // A banner never outlives the screen.
    protected override void OnDisable() => Advertisement.HideAd(AdFormat.banner);

    protected override void OnDestroy()
    {
        // Matters when the component goes while still waiting for the services; in other cases the
        // handler is already removed, and removing it again does nothing. A subscription left
        // behind would keep calling into a destroyed component.
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        if (getCampaignButton.Exists()) getCampaignButton!.onClick -= GetCampaignButtonListener;
        if (showBannerButton.Exists()) showBannerButton!.onClick -= BannerButtonListener;
        if (showInterstitialButton.Exists()) showInterstitialButton!.onClick -= InterstitialButtonListener;
        if (showRewardedButton.Exists()) showRewardedButton!.onClick -= RewardedButtonListener;
        Events.OnInitialized -= OnInitialized;
        Events.OnInitializeFailed -= OnInitializeFailed;
        Events.OnBannerAdLoaded -= HandleAdLoaded;
        Events.OnInterstitialAdLoaded -= HandleAdLoaded;
        Events.OnRewardedAdLoaded -= HandleAdLoaded;
        Events.OnBannerAdError -= HandleAdError;
        Events.OnInterstitialAdError -= HandleAdError;
        Events.OnRewardedAdError -= HandleAdError;
        Events.OnRewardedAdClosed -= HandleAdClosed;
        Events.OnInterstitialAdClosed -= HandleAdClosed;
        Events.OnBannerAdClosed -= HandleAdClosed;
        Events.OnRewardedAdRewarded -= HandleAdCompleted;
        Events.OnBannerAdShown -= HandleAdShown;
        Events.OnInterstitialAdShown -= HandleAdShown;
        Events.OnRewardedAdShown -= HandleAdShown;
        Events.OnBannerAdClicked -= HandleAdClicked;
        Events.OnInterstitialAdClicked -= HandleAdClicked;
        Events.OnRewardedAdClicked -= HandleAdClicked;
    }
}

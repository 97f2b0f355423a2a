/*
 * Turns IAdService calls into calls on the CAS library, and the library's callbacks into records
 * on MiddleEventCaller. Initialize builds a manager; OnInitialized receives it, takes the banner
 * view, subscribes and announces success. Before the first success the readiness queries answer
 * false and show requests are reported as failures. Banner callbacks are handled by the adapter
 * itself, full-screen ones by one FullScreenHandlers object per format. A rewarded ad's completion
 * rests on the static marks in IAdService, which all adapters share.
 */
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using RuntimePlatform = Engine.Device.RuntimePlatform;

namespace Quillmoor.Ads.Services;

/// <summary>
/// The adapter over the CAS mediation library ("CAS"): interstitial, rewarded and banner ads with impression
/// revenue. Loading is the library's own; the adapter only relays its callbacks as bus records, inside those
/// callbacks. No native banners, no test suite; the library's own consent form is switched off.
/// </summary>
public sealed class CleverAdsSolutionMediation : IAdService
{
    ICasManager? _adManager;
    ICasBannerView? _bannerAdView;
    bool _isInitialized;
    /// <summary>
    /// Created at the first start and kept after a failed one, so a retry builds again with the
    /// same settings; DeInitialize drops it.
    /// </summary>
    ICasManagerBuilder? _builder;
    /// <summary>
    /// The three subscription flags record which handlers are attached, so that RemoveSubscriptions
    /// touches only those and can be called at any time.
    /// </summary>
    bool _bannerEventsSubscribed;
    bool _interstitialEventsSubscribed;
    bool _rewardedEventsSubscribed;
    /// <summary>
    /// True from the call to Build until the completion listener runs or DeInitialize resets it;
    /// meanwhile further Initialize calls are ignored.
    /// </summary>
    bool _buildInProgress;
    /// <summary>
    /// Kept for the adapter's lifetime because a delegate is removed only when its target is the
    /// same object; a fresh handler object could not undo the subscriptions of this one.
    /// </summary>
    readonly FullScreenHandlers _interstitialHandlers;
    readonly FullScreenHandlers _rewardedHandlers;

    public CleverAdsSolutionMediation()
    {
        _interstitialHandlers = new FullScreenHandlers(this, AdType.Interstitial);
        _rewardedHandlers = new FullScreenHandlers(this, AdType.Rewarded);
    }

    /// <summary>The library; set by the host. Without it the adapter never starts.</summary>
    public static ICasSdk? Sdk { get; set; }

    public List<RuntimePlatform> SupportedPlatforms => [RuntimePlatform.Android, RuntimePlatform.IPhonePlayer];
    public bool ShowingBanner { get; private set; }
    public bool SupportsIr => true;
    public string FriendlyName => "CAS";
    public bool SupportsNativeBanner => false;

    public bool IsInitialized() => _isInitialized;

    /// <summary>
    /// The order matters: unsubscribing and switching the formats off both go through the manager,
    /// so they come before the field is cleared. The builder is dropped too, so a later Initialize
    /// reads the test settings afresh.
    /// </summary>
    public void DeInitialize()
    {
        RemoveSubscriptions(true, true, true);
        OnAdPurchased();
        _isInitialized = false;
        _adManager = null;
        _builder = null;
        _buildInProgress = false;
        ShowingBanner = false;
    }

    /// <summary>
    /// Comparing with true turns the null of a missing manager into false, so callers may ask
    /// before the start.
    /// </summary>
    public bool IsRewardVideoReady() => _adManager?.IsReadyAd(CasAdType.Rewarded) == true;

    public bool IsInterstitialReady() => _adManager?.IsReadyAd(CasAdType.Interstitial) == true;

    public bool IsBannerReady() => _bannerAdView?.IsReady == true;

    public void Initialize()
    {
        if (_buildInProgress || _isInitialized) return;
        var sdk = Sdk;
        if (sdk == null) return;
        if (_builder == null)
        {
            // Applied only when the builder is created, so a change of the test settings after
            // that has no effect on a retry.
            if (AdManager.Testing) sdk.SetTestDeviceIds([.. AdManager.TestDeviceIds]);
            _builder = FillBuilder(sdk);
        }
        // Set before Build, so that a listener called from within Build finds the flag set and its
        // reset is not overwritten afterwards.
        _buildInProgress = true;
        _builder.Build();
    }

    ICasManagerBuilder FillBuilder(ICasSdk sdk) => sdk.CreateBuilder()
        .WithMediationExtras("FB_dp", "LDU")
        .WithMediationExtras("FB_track", "0")
        .WithCompletionListener(OnInitialized)
        .WithConsentFlow(false);

    void OnInitialized(CasInitialConfiguration configuration)
    {
        _buildInProgress = false;
        // An error text or a missing manager counts as failure. No record is sent; the cleared
        // flags let Initialize be called again.
        if (configuration.Error != null || configuration.Manager == null)
        {
            _isInitialized = false;
            return;
        }
        _adManager = configuration.Manager;
        _bannerAdView = _adManager.GetAdView(1);
        _bannerAdView.Position = 3;
        // Handlers are attached and the initialized flag is set before success is announced, so a
        // listener that requests or shows an ad at once gets a working adapter.
        UpdateSubscriptions();
        _isInitialized = true;
        MiddleEventCaller.OnInitializeSuccess.Invoke(this);
        // A banner that finished loading before the handlers were attached has already raised its
        // own event, so its load is reported here, after the success notice.
        if (_bannerAdView.IsReady) Raise(AdType.Banner, AdAction.Loaded);
    }

    public void ShowRewardVideo() => Show(CasAdType.Rewarded, AdType.Rewarded);

    public void ShowInterstitialVideo() => Show(CasAdType.Interstitial, AdType.Interstitial);

    /// <summary>
    /// Checks readiness again at the moment of showing. A missing manager and an ad that is not
    /// ready take the same path: the caller gets a FailedShow record with NoFill and nothing is
    /// shown.
    /// </summary>
    void Show(CasAdType format, AdType type)
    {
        if (_adManager?.IsReadyAd(format) == true) _adManager.ShowAd(format);
        else Raise(type, AdAction.FailedShow, AdError.NoFill);
    }

    public void SetUserId(string id) { }

    public void EnableBanner() => _adManager?.SetEnableAd(CasAdType.Banner, true);

    /// <summary>
    /// Hides the view before disabling the format, so ShowingBanner is false afterwards even when
    /// there is no manager.
    /// </summary>
    public void DisableBanner()
    {
        HideBanner();
        _adManager?.SetEnableAd(CasAdType.Banner, false);
    }

    /// <summary>
    /// Records the wish to show even without a view, so ShowingBanner tells what was last asked
    /// for, not what is on screen.
    /// </summary>
    public void DisplayBanner()
    {
        ShowingBanner = true;
        _bannerAdView?.SetActive(true);
    }

    public void HideBanner()
    {
        ShowingBanner = false;
        _bannerAdView?.SetActive(false);
    }

    /// <summary>
    /// Turns off banners and interstitials; rewarded ads stay enabled. DeInitialize uses it as
    /// well.
    /// </summary>
    public void OnAdPurchased()
    {
        DisableBanner();
        _adManager?.SetEnableAd(CasAdType.Interstitial, false);
    }

    public void SetRegulations() { }

    public void OpenTestSuite() { }

    // The library loads by itself; a load request only reports whether it can.
    public void LoadRewardedAd() => RequestLoad(AdType.Rewarded);

    public void LoadInterstitialAd() => RequestLoad(AdType.Interstitial);

    /// <summary>
    /// Asks nothing of the library. After a successful start it reports Request with no error;
    /// before one it reports FailedLoad with Offline.
    /// </summary>
    void RequestLoad(AdType type) => Raise(type, _isInitialized ? AdAction.Request : AdAction.FailedLoad, _isInitialized ? AdError.None : AdError.Offline);

    public void SetDefaultMuteState(bool isMute)
    {
        if (Sdk != null) Sdk.MuteAdSounds = isMute;
    }

    public bool IsNativeBannerReady() => false;

    public void LoadNativeBannerAd() { }

    public void ShowNativeBannerAd(NativeBannerReferences references) { }

    public void DestroyNativeBannerAd() { }

    // ----- callbacks -----

    void UpdateSubscriptions()
    {
        // Clears earlier handlers first, so a second run over the same view and manager does not
        // report each callback twice.
        RemoveSubscriptions(true, true, true);
        var view = _bannerAdView!;
        view.OnLoaded += BannerAdLoaded;
        view.OnFailed += BannerAdFailedToLoad;
        view.OnClicked += BannerAdClicked;
        view.OnImpression += OnBannerAdImpression;
        _bannerEventsSubscribed = true;
        _interstitialHandlers.Subscribe(_adManager!.Interstitial);
        _interstitialEventsSubscribed = true;
        _rewardedHandlers.Subscribe(_adManager.Rewarded);
        _rewardedEventsSubscribed = true;
    }

    void RemoveSubscriptions(bool unsubBanners, bool unsubInterstitials, bool unsubRewarded)
    {
        // The banner part needs only the view, so it comes before the check for a manager that
        // guards the full-screen parts.
        if (unsubBanners && _bannerAdView != null && _bannerEventsSubscribed)
        {
            try
            {
                _bannerAdView.OnImpression -= OnBannerAdImpression;
                _bannerAdView.OnClicked -= BannerAdClicked;
                _bannerAdView.OnFailed -= BannerAdFailedToLoad;
                _bannerAdView.OnLoaded -= BannerAdLoaded;
            }
            catch (Exception e) { MyDebug.LogWarning("Error removing banner subscriptions: " + e.Message); }
            // Cleared even when the removal threw, so a failed removal is logged once and not
            // tried again.
            _bannerEventsSubscribed = false;
        }
        if (_adManager == null) return;
        if (unsubInterstitials && _interstitialEventsSubscribed)
        {
            _interstitialHandlers.Unsubscribe(_adManager.Interstitial);
            _interstitialEventsSubscribed = false;
        }
        if (unsubRewarded && _rewardedEventsSubscribed)
        {
            _rewardedHandlers.Unsubscribe(_adManager.Rewarded);
            _rewardedEventsSubscribed = false;
        }
    }

    void BannerAdLoaded() => Raise(AdType.Banner, AdAction.Loaded);
    void BannerAdFailedToLoad(int code) => Raise(AdType.Banner, AdAction.FailedLoad, GetCASAdError(code));
    void BannerAdClicked() => Raise(AdType.Banner, AdAction.Clicked);
    void OnBannerAdImpression(CasAdMetaData metadata) => OnCASAdImpression(metadata);

    void OnCASAdImpression(CasAdMetaData? metadata)
    {
        if (metadata == null) return;
        // Takes the first non-empty name: an empty SourceUnitId with the Identifier "abc" gives
        // "abc", and with both empty the unit is "unknown".
        var unit = !string.IsNullOrEmpty(metadata.SourceUnitId) ? metadata.SourceUnitId
            : !string.IsNullOrEmpty(metadata.Identifier) ? metadata.Identifier : "unknown";
        MiddleEventCaller.OnILRD.Invoke(new AdIlrdMetaData(this, GetCASAdType(metadata.AdType))
        {
            ADNetwork = metadata.Network,
            Revenue = metadata.Revenue,
            ADUnitName = unit,
            Currency = "USD",
            PriceAccuracy = GetCASPriceAccuracy(metadata.PriceAccuracy),
        });
    }

    /// <summary>
    /// The single way from the adapter's callbacks to ad-action records; only the final rewarded
    /// Completed is sent elsewhere, by IAdService.InvokeRewardCompleted.
    /// </summary>
    void Raise(AdType type, AdAction action, AdError error = AdError.None) =>
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(this, type, action, error));

    /// <summary>
    /// The manager's callbacks for one full-screen format as bus records. A closed interstitial is also complete; a
    /// rewarded ad completes through the shared reward flags, whichever of its reward and its close comes first.
    /// </summary>
    sealed class FullScreenHandlers(CleverAdsSolutionMediation adapter, AdType type)
    {
        bool Rewarded => type == AdType.Rewarded;

        public void Subscribe(ICasAdCallbacks callbacks)
        {
            callbacks.OnLoaded += Loaded;
            callbacks.OnFailedToLoad += FailedToLoad;
            callbacks.OnShown += Shown;
            callbacks.OnFailedToShow += FailedToShow;
            callbacks.OnClicked += Clicked;
            callbacks.OnClosed += Closed;
            callbacks.OnImpression += adapter.OnCASAdImpression;
            // Interstitials get no reward handler; their completion is reported by Closed.
            if (Rewarded) callbacks.OnCompleted += Completed;
        }

        public void Unsubscribe(ICasAdCallbacks callbacks)
        {
            try
            {
                // Also runs for interstitials, which never added this handler; removing an absent
                // handler from an event does nothing.
                callbacks.OnCompleted -= Completed;
                callbacks.OnClosed -= Closed;
                callbacks.OnFailedToShow -= FailedToShow;
                callbacks.OnShown -= Shown;
                callbacks.OnClicked -= Clicked;
                callbacks.OnLoaded -= Loaded;
                callbacks.OnFailedToLoad -= FailedToLoad;
                callbacks.OnImpression -= adapter.OnCASAdImpression;
            }
            catch (Exception e) { MyDebug.LogWarning($"Error removing {type.ToString().ToLowerInvariant()} subscriptions: " + e.Message); }
        }

        void Loaded() => adapter.Raise(type, AdAction.Loaded);

        void FailedToLoad(int code) => adapter.Raise(type, AdAction.FailedLoad, GetCASAdError(code));

        void Shown()
        {
            // Drops marks left by an earlier ad. One closed without a reward leaves RewardClosed
            // set, and without this the next ad's reward would count as complete before its close.
            if (Rewarded) IAdService.ClearRewardFlags();
            adapter.Raise(type, AdAction.Show);
        }

        void FailedToShow(string error)
        {
            if (Rewarded) IAdService.ClearRewardFlags();
            adapter.Raise(type, AdAction.FailedShow, AdError.Unknown);
        }

        void Clicked() => adapter.Raise(type, AdAction.Clicked);

        /// <summary>
        /// For a rewarded ad, suppose the reward came first: RewardReady is already true, this sets
        /// RewardClosed, and InvokeRewardCompleted sends Completed and clears both. If the close
        /// comes first, that call returns without a record and Completed finishes the pair later.
        /// </summary>
        void Closed()
        {
            adapter.Raise(type, AdAction.Closed);
            if (!Rewarded)
            {
                adapter.Raise(type, AdAction.Completed);
                return;
            }
            IAdService.RewardClosed = true;
            IAdService.InvokeRewardCompleted(adapter);
        }

        /// <summary>
        /// Reports the reward at once; the Completed record waits until the close has been seen
        /// too.
        /// </summary>
        void Completed()
        {
            adapter.Raise(type, AdAction.RewardReceived);
            IAdService.RewardReady = true;
            IAdService.InvokeRewardCompleted(adapter);
        }
    }

    /// <summary>
    /// Maps the library's load error codes. Codes not listed fall to Unknown: 3 gives NoFill, while
    /// 2 or 4 gives Unknown.
    /// </summary>
    public static AdError GetCASAdError(int code) => code switch
    {
        0 => AdError.InternalError,
        1 => AdError.Undefined,
        3 => AdError.NoFill,
        6 => AdError.LimitReached,
        9 => AdError.Offline,
        10 => AdError.ConfigurationError,
        11 or 12 or 13 => AdError.Undefined,
        15 => AdError.InternalError,
        _ => AdError.Unknown,
    };

    /// <summary>
    /// AppOpen, Native and None have no counterpart here and become Undefined, so their revenue is
    /// still reported.
    /// </summary>
    public static AdType GetCASAdType(CasAdType type) => type switch
    {
        CasAdType.Banner => AdType.Banner,
        CasAdType.Interstitial => AdType.Interstitial,
        CasAdType.Rewarded => AdType.Rewarded,
        _ => AdType.Undefined,
    };

    /// <summary>
    /// Anything but Floor and Bid, including a value outside the enumeration, becomes Undisclosed.
    /// </summary>
    public static PriceAccuracy GetCASPriceAccuracy(CasPriceAccuracy accuracy) => accuracy switch
    {
        CasPriceAccuracy.Floor => PriceAccuracy.Floor,
        CasPriceAccuracy.Bid => PriceAccuracy.Bid,
        _ => PriceAccuracy.Undisclosed,
    };
}

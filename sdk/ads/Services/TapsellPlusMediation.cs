/*
 * Sends rewarded, interstitial, banner and native ads through one load path over the library held
 * in the static Sdk property. The zone and key fields must be filled before Initialize, which
 * checks them, and loads are refused until the library reports success. GenericLoadAd sends a
 * request; OnLoaded stores the returned id and resets the retry delay, while OnLoadError leads
 * through ScheduleGenericRetry back to the same load. The show methods use the stored ids and
 * report through Raise. Dictionaries keyed by AdType keep each type's loading mark, delay, pending
 * retry and last success apart.
 */
using System.Globalization;
using Engine;
using Engine.Scheduling;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.Consents;
using RuntimePlatform = Engine.Device.RuntimePlatform;

namespace Quillmoor.Ads.Services;

/// <summary>
/// The adapter over the Tapsell Plus library ("TapsellPlus"): rewarded ads, interstitials (real ones, or rewarded
/// ads of their own zone), a standard banner and a native banner, each from its own zone. A failed load is retried
/// per ad type after about 1, 2, 4 … 64 seconds (±20 %), until 12 hours have passed since that type last loaded.
/// Revenue is a fixed amount per rewarded impression, set by remote configuration. Retries run on the ad manager.
/// <para>A loaded rewarded ad or interstitial is spent when it is handed to the library to show: its id is
/// forgotten then, and a show that fails loads a new one, so a spent ad never passes for a ready one.</para>
/// </summary>
public sealed class TapsellPlusMediation : IAdService
{
    /// <summary>
    /// The unjittered delay doubles from the first value up to the second, and the ratio spreads
    /// each wait by a fifth either way. The maximum also caps the wait after jitter.
    /// </summary>
    const double RetryInitialSeconds = 1.0;
    const double RetryMaxSeconds = 64.0;
    const double RetryJitterRatio = 0.2;
    const int MaxRetryHours = 12;
    /// <summary>
    /// The types that have a zone and a load method, and so may have a retry to cancel.
    /// </summary>
    static readonly AdType[] RetriedTypes = [AdType.Rewarded, AdType.Interstitial, AdType.Banner, AdType.Native];
    /// <summary>
    /// Fragments looked for in a lowercased error message; any one of them is enough. Keep new
    /// entries specific, as a short one also matches inside longer words.
    /// </summary>
    static readonly string[] PlayServicesWords =
    [
        "google play services", "phenotype", "developer_error", "connection failed", "api is not available", "gms",
        "flagregistrar", "securityexception", "unknown calling package", "com.google.android.gms",
        "failed to get service from broker", "googleapimanager",
    ];

    /// <summary>
    /// Settings to fill in before Initialize, which throws if the key, the rewarded zone, the
    /// banner zone or the interstitial zone in use is empty. The native zone is optional, and
    /// leaving it empty turns native banners off.
    /// </summary>
    public string _key = "";
    public string _rewardedPlacementID = "";
    public string _interstitialPlacementID = "";
    public string _rewardedAsInterstitialPlacementID = "";
    public string _bannerPlacementID = "";
    public string _nativeBannerPlacementID = "";
    /// <summary>
    /// Chooses which of the two interstitial zones is required and loaded, and which library call
    /// shows the ad. An id must be shown by the kind of call that loaded it, so this should not
    /// change while an interstitial is loaded.
    /// </summary>
    public bool _useRewardedAsInterstitial;

    bool _initialized;
    string? _adNetworkName;
    /// <summary>
    /// The delay before jitter that the next failed load of each type will use.
    /// </summary>
    readonly Dictionary<AdType, double> _retryDelays = [];
    readonly Dictionary<AdType, Routine> _retryRoutines = [];
    /// <summary>
    /// Start of the 12-hour retry window for each type; Initialize sets it too, so a type that has
    /// never loaded is measured from there.
    /// </summary>
    readonly Dictionary<AdType, DateTime> _lastSuccessTimes = [];
    /// <summary>
    /// True from the request until its answer, so that a type has no more than one request open.
    /// </summary>
    readonly Dictionary<AdType, bool> _loadingStates = [];
    /// <summary>
    /// Raised by DeInitialize and lowered by Initialize; while it is up, no retry is scheduled and
    /// a waiting one does not load.
    /// </summary>
    bool _deInitialized;
    /// <summary>
    /// An id that is not null means the ad is ready. Rewarded and interstitial ids are cleared when
    /// shown; the banner and native ids stay until the ad is destroyed or, for the native one, the
    /// adapter is stopped or fails to start.
    /// </summary>
    string? _rewardedResourceId;
    string? _interstitialResourceId;
    string? _bannerResponseId;
    string? _nativeBannerResponseId;
    bool _trackILRD;
    string? _ilrdCurrency;
    double _revenuePerRewardedImpression;
    double _revenuePerInterstitialImpression;
    NativeBannerReferences? _nativeBannerReferences;

    /// <summary>The library; set by the host. Without it every start fails and is tried again.</summary>
    public static ITapsellPlusSdk? Sdk { get; set; }

    public List<RuntimePlatform> SupportedPlatforms { get; } = [RuntimePlatform.Android];
    public bool ShowingBanner { get; private set; }
    public bool SupportsIr => true;
    public string FriendlyName => "TapsellPlus";
    public bool SupportsNativeBanner => !string.IsNullOrEmpty(_nativeBannerPlacementID);

    /// <summary>
    /// Throws while no library is set. Initialize, GenericLoadAd and SetRegulations catch this, so
    /// a build without the library logs or reports a failure there.
    /// </summary>
    static ITapsellPlusSdk Library => Sdk ?? throw new InvalidOperationException("the Tapsell Plus library is not in this build");

    public bool IsInitialized() => _initialized;

    /// <summary>
    /// Raises the flag before cancelling, so a load that fails afterwards schedules nothing new.
    /// </summary>
    public void DeInitialize()
    {
        _deInitialized = true;
        foreach (var t in RetriedTypes) CancelAndResetGenericRetry(t);
        _nativeBannerResponseId = null;
        _nativeBannerReferences = null;
    }

    public bool IsRewardVideoReady() => _initialized && _rewardedResourceId != null;
    public bool IsInterstitialReady() => _initialized && _interstitialResourceId != null;
    public bool IsBannerReady() => _initialized && _bannerResponseId != null;
    public bool IsNativeBannerReady() => _initialized && _nativeBannerResponseId != null;

    /// <summary>
    /// Missing settings throw to the caller, as they need a change of configuration, whereas a
    /// failure of the library call is only logged. The outcome arrives later in OnInitialized or
    /// OnInitializeFailed.
    /// </summary>
    public void Initialize()
    {
        _deInitialized = false;
        if (string.IsNullOrEmpty(_key)) throw new ArgumentException("TapsellPlus _key is not set.");
        if (string.IsNullOrEmpty(_rewardedPlacementID)) throw new ArgumentException("TapsellPlus _rewardedPlacementID is not set.");
        if (!_useRewardedAsInterstitial && string.IsNullOrEmpty(_interstitialPlacementID)) throw new ArgumentException("TapsellPlus _interstitialPlacementID is not set.");
        if (_useRewardedAsInterstitial && string.IsNullOrEmpty(_rewardedAsInterstitialPlacementID)) throw new ArgumentException("TapsellPlus _rewardedAsInterstitialPlacementID is not set.");
        if (string.IsNullOrEmpty(_bannerPlacementID)) throw new ArgumentException("TapsellPlus _bannerPlacementID is not set.");
        foreach (var t in Enum.GetValues<AdType>())
        {
            // Each start resets the delay, the 12-hour window and the loading mark, so a request
            // left unanswered from before cannot block new loads.
            _retryDelays[t] = RetryInitialSeconds;
            _lastSuccessTimes[t] = Clock.Now;
            _loadingStates[t] = false;
        }
        try
        {
            Library.Initialize(_key, OnInitialized, OnInitializeFailed);
        }
        catch (Exception e)
        {
            MyDebug.LogError("TapsellPlus Initialize threw exception: " + e.Message);
            _initialized = false;
        }
    }

    /// <summary>
    /// The flag must rise first, because SetRegulations returns without it. Consent is passed on
    /// before success is announced, so that loads started by listeners come after it.
    /// </summary>
    void OnInitialized(string? networkName)
    {
        _initialized = true;
        if (string.IsNullOrEmpty(networkName))
        {
            MyDebug.Info("TapsellPlus Initialized with empty network name");
            networkName = "Unknown";
        }
        _adNetworkName = networkName;
        MyDebug.Verbose("TapsellPlus Initialized: " + _adNetworkName);
        SetRegulations();
        MiddleEventCaller.OnInitializeSuccess.Invoke(this);
    }

    void OnInitializeFailed(TapsellPlusError? error)
    {
        MyDebug.Verbose(string.Format("TapsellPlus Initialization Failed: {0}", error));
        MyDebug.Verbose("Error Details - Domain: " + error?.Domain + ", Networks: " + error?.Networks + ", Message: " + error?.Message);
        _initialized = false;
        // For these errors the method stops at the log messages; for the rest, pending retries are
        // cancelled and the native ad is forgotten.
        if (IsGooglePlayServicesError(error))
        {
            MyDebug.LogWarning("TapsellPlus initialization failed due to Google Play Services issues");
            MyDebug.LogWarning("This is common on emulators or devices without Google Play Services.");
            MyDebug.Info("Will retry with exponential backoff. Other ad mediations may still work.");
            return;
        }
        foreach (var t in RetriedTypes) CancelAndResetGenericRetry(t);
        _nativeBannerResponseId = null;
    }

    /// <summary>
    /// A null error, or one without a message, gives false. Example: "Connection failed:
    /// DEVELOPER_ERROR" is lowercased and matches on "connection failed".
    /// </summary>
    public static bool IsGooglePlayServicesError(TapsellPlusError? error)
    {
        var message = error?.Message;
        if (string.IsNullOrEmpty(message)) return false;
        var lower = message.ToLowerInvariant();
        return PlayServicesWords.Any(w => lower.Contains(w, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Only stores the values; OnILRD checks them when an ad earns revenue, so a call takes effect
    /// from the next reward on.
    /// </summary>
    public void SetILRDTrackSettings(bool trackIlrd, string? currency, double revenuePerRewardedImpression, double revenuePerInterstitial)
    {
        _trackILRD = trackIlrd;
        _ilrdCurrency = currency;
        _revenuePerRewardedImpression = revenuePerRewardedImpression;
        _revenuePerInterstitialImpression = revenuePerInterstitial;
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture,
            "TapsellPlus ILRD settings updated: TrackILRD={0}, RevenuePerRewardedImpression={1}, RevenuePerInterstitialImpression={2}, Currency={3}",
            trackIlrd, revenuePerRewardedImpression, revenuePerInterstitial, currency));
    }

    public void SetUserId(string id) { }
    public void OpenTestSuite() { }
    public void SetDefaultMuteState(bool isMute) { }

    /// <summary>
    /// Does nothing before the library has started; OnInitialized calls it again then, so consent
    /// given earlier still gets through.
    /// </summary>
    public void SetRegulations()
    {
        if (!_initialized) return;
        try { Library.SetGdprConsent(ConsentsHandler.IsGDPRConsentGranted()); }
        catch (InvalidOperationException e) { MyDebug.LogWarning("TapsellPlus consent not applied: " + e.Message); }
    }

    // ----- loading -----

    public void LoadRewardedAd() => GenericLoadAd(AdType.Rewarded);
    public void LoadInterstitialAd() => GenericLoadAd(AdType.Interstitial);
    void LoadTapsellBanner() => GenericLoadAd(AdType.Banner);

    /// <summary>
    /// An empty native zone is a valid setting, so it is logged here and reported neither as a
    /// failed load nor retried.
    /// </summary>
    public void LoadNativeBannerAd()
    {
        if (!SupportsNativeBanner)
        {
            MyDebug.Info("[TapsellPlusMediation] Native banner placement ID is not configured.");
            return;
        }
        GenericLoadAd(AdType.Native);
    }

    /// <summary>
    /// Null for types this adapter does not load, which makes GenericLoadAd return before its
    /// switch.
    /// </summary>
    string? ZoneOf(AdType type) => type switch
    {
        AdType.Interstitial => _useRewardedAsInterstitial ? _rewardedAsInterstitialPlacementID : _interstitialPlacementID,
        AdType.Rewarded => _rewardedPlacementID,
        AdType.Banner => _bannerPlacementID,
        AdType.Native => _nativeBannerPlacementID,
        _ => null,
    };

    /// <summary>
    /// Starts one request for the type. A load refused by the checks is only logged: no event is
    /// raised and no retry is scheduled, since no request was made.
    /// </summary>
    void GenericLoadAd(AdType type)
    {
        if (!_initialized)
        {
            MyDebug.Info("[TapsellPlusMediation] Not initialized yet");
            return;
        }
        var zone = ZoneOf(type);
        if (string.IsNullOrEmpty(zone))
        {
            MyDebug.Info($"[TapsellPlusMediation] Zone ID not found for {type}");
            return;
        }
        if (_loadingStates.GetValueOrDefault(type))
        {
            MyDebug.Info($"[TapsellPlusMediation] {type} load already in progress");
            return;
        }
        // Marked before the request, so that the answer clears the mark and not the other way
        // round.
        _loadingStates[type] = true;
        MyDebug.Info($"[TapsellPlusMediation] Loading {type} ad with zone ID: {zone}");
        void Loaded(TapsellPlusAdModel? model) => OnLoaded(type, model);
        void Failed(string? message) => OnLoadError(type, message);
        try
        {
            switch (type)
            {
                case AdType.Rewarded: Library.RequestRewardedVideoAd(zone, Loaded, Failed); break;
                // Uses the rewarded request with the interstitial type, so the answer is stored
                // and reported as an interstitial. This case must stay above the plain
                // interstitial one, which would otherwise take it.
                case AdType.Interstitial when _useRewardedAsInterstitial: Library.RequestRewardedVideoAd(zone, Loaded, Failed); break;
                case AdType.Interstitial: Library.RequestInterstitialAd(zone, Loaded, Failed); break;
                case AdType.Banner: Library.RequestStandardBannerAd(zone, 1, Loaded, Failed); break;
                case AdType.Native: Library.RequestNativeBanner(zone, Loaded, Failed); break;
            }
        }
        catch (InvalidOperationException e)
        {
            // A missing library is handled like any failed load, which also clears the loading
            // mark; without that, later loads of this type would be refused as in progress.
            Failed(e.Message);
        }
    }

    /// <summary>
    /// The id, loading mark and retry state are settled before the event is raised, so a listener
    /// that shows the ad at once finds it ready.
    /// </summary>
    void OnLoaded(AdType type, TapsellPlusAdModel? model)
    {
        if (model == null)
        {
            MyDebug.LogWarning(type switch
            {
                AdType.Rewarded => "OnRewardedVideoAdLoaded: tapsellPlusAdModel is null",
                AdType.Interstitial => "OnInterstitialAdLoad: tapsellPlusAdModel is null",
                AdType.Banner => "OnBannerLoad: tapsellPlusAdModel is null",
                _ => "OnNativeBannerLoad: tapsellPlusAdModel is null",
            });
            // An answer without an ad is treated as a failure for retry purposes, and the last
            // success time is left alone.
            OnGenericAdLoadFail(type);
            return;
        }
        switch (type)
        {
            case AdType.Rewarded: _rewardedResourceId = model.ResponseId; break;
            case AdType.Interstitial: _interstitialResourceId = model.ResponseId; break;
            case AdType.Banner: _bannerResponseId = model.ResponseId; break;
            case AdType.Native: _nativeBannerResponseId = model.ResponseId; break;
        }
        _loadingStates[type] = false;
        _lastSuccessTimes[type] = Clock.Now;
        CancelAndResetGenericRetry(type);
        if (type == AdType.Native) MyDebug.Info("[TapsellPlusMediation] Native banner loaded successfully.");
        Raise(type, AdAction.Loaded);
    }

    /// <summary>
    /// The event goes out while the loading mark is still up, so a listener that asks for a load in
    /// response is refused and the scheduled retry remains the one that loads.
    /// </summary>
    void OnLoadError(AdType type, string? message)
    {
        if (type == AdType.Native) MyDebug.LogWarning("[TapsellPlusMediation] Native banner load failed: " + message);
        Raise(type, AdAction.FailedLoad, AdError.Unknown);
        OnGenericAdLoadFail(type);
    }

    /// <summary>
    /// Clears the mark before scheduling, so the type can be loaded by hand even when no retry
    /// follows. The reload goes through the type's own load method and repeats its checks.
    /// </summary>
    void OnGenericAdLoadFail(AdType type)
    {
        _loadingStates[type] = false;
        Action reload = type switch
        {
            AdType.Rewarded => LoadRewardedAd,
            AdType.Interstitial => LoadInterstitialAd,
            AdType.Banner => LoadTapsellBanner,
            _ => LoadNativeBannerAd,
        };
        ScheduleGenericRetry(type, reload);
    }

    /// <summary>
    /// Schedules one further load and doubles the delay for the failure after it. Nothing is
    /// scheduled once the adapter is stopped or without a live ad manager to run the routine.
    /// </summary>
    void ScheduleGenericRetry(AdType type, Action action)
    {
        if (_deInitialized || !_initialized) return;
        var manager = AdManager.Instance.Alive();
        if (manager == null)
        {
            MyDebug.LogWarning("[TapsellPlusMediation] AdManager.Instance is null, cannot schedule retry");
            return;
        }
        // With no recorded success the time defaults to now, giving zero hours, so a retry is
        // still allowed.
        if ((Clock.Now - _lastSuccessTimes.GetValueOrDefault(type, Clock.Now)).TotalHours > MaxRetryHours)
        {
            MyDebug.Verbose($"{type} retry timeout exceeded, giving up");
            return;
        }
        var d = _retryDelays.GetValueOrDefault(type, RetryInitialSeconds);
        // The first failure (d = 1) waits 0.8 to 1.2 s and leaves 2 for the next. By the seventh,
        // d is 64 and the jitter spans 51.2 to 76.8 s, which the cap on the next line cuts to at
        // most 64.
        var wait = d + Rng.Range((float)(-RetryJitterRatio * d), (float)(RetryJitterRatio * d));
        wait = Math.Min(Math.Max(wait, 0.1), RetryMaxSeconds);
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Scheduling {0} retry in {1:0.0}s", type, wait));
        _retryRoutines[type] = manager.StartRoutine(RetryAfter(wait, action));
        _retryDelays[type] = Math.Min(2 * d, RetryMaxSeconds);
    }

    IEnumerator<object?> RetryAfter(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        // Checked again after the wait, as the adapter may have been stopped or have failed to
        // start in the meantime.
        if (_initialized && !_deInitialized) action();
    }

    /// <summary>
    /// The delay returns to 1 s whether or not a routine was pending. The handle is stopped and
    /// dropped only while the ad manager that runs it exists.
    /// </summary>
    void CancelAndResetGenericRetry(AdType type)
    {
        if (_retryRoutines.TryGetValue(type, out var routine) && AdManager.Instance.Exists())
        {
            routine.Stop();
            _retryRoutines.Remove(type);
        }
        _retryDelays[type] = RetryInitialSeconds;
    }

    /// <summary>The delay the next failed load of <paramref name="type"/> would wait before jitter.</summary>
    internal double NextRetryDelay(AdType type) => _retryDelays.GetValueOrDefault(type, RetryInitialSeconds);

    // ----- rewarded and interstitial -----

    public void ShowRewardVideo()
    {
        if (!_initialized) { Raise(AdType.Rewarded, AdAction.FailedShow, AdError.Offline); return; }
        if (!IsRewardVideoReady()) { Raise(AdType.Rewarded, AdAction.FailedShow, AdError.NoFill); return; }
        var id = _rewardedResourceId!;
        _rewardedResourceId = null;
        Library.ShowRewardedVideoAd(id,
            onOpened: _ =>
            {
                // Clears the static reward flags, so a grant or close left over from an earlier ad
                // cannot count towards this one.
                IAdService.ClearRewardFlags();
                Raise(AdType.Rewarded, AdAction.Show);
            },
            onRewarded: model =>
            {
                OnILRD(model, AdType.Rewarded);
                Raise(AdType.Rewarded, AdAction.RewardReceived);
                // Grant and close each set their flag and then call InvokeRewardCompleted, so it
                // is called after both events whichever comes first.
                IAdService.RewardReady = true;
                IAdService.InvokeRewardCompleted(this);
            },
            onClosed: _ =>
            {
                Raise(AdType.Rewarded, AdAction.Closed);
                IAdService.RewardClosed = true;
                IAdService.InvokeRewardCompleted(this);
                LoadRewardedAd();
            },
            onError: _ =>
            {
                // A failed show earns nothing, so the flags are reset before the failure is
                // reported and the next ad is requested.
                IAdService.ClearRewardFlags();
                Raise(AdType.Rewarded, AdAction.FailedShow, AdError.Unknown);
                LoadRewardedAd();
            });
    }

    /// <summary>
    /// Same hand-over of the id as for rewarded ads, with the two kinds of interstitial sharing the
    /// Failed handler.
    /// </summary>
    public void ShowInterstitialVideo()
    {
        if (!_initialized) { Raise(AdType.Interstitial, AdAction.FailedShow, AdError.Offline); return; }
        if (!IsInterstitialReady()) { Raise(AdType.Interstitial, AdAction.FailedShow, AdError.NoFill); return; }
        var id = _interstitialResourceId!;
        _interstitialResourceId = null;
        void Failed(string? _)
        {
            Raise(AdType.Interstitial, AdAction.FailedShow, AdError.Unknown);
            LoadInterstitialAd();
        }
        if (_useRewardedAsInterstitial)
        {
            Library.ShowRewardedVideoAd(id,
                onOpened: _ => Raise(AdType.Interstitial, AdAction.Show),
                onRewarded: model =>
                {
                    // With a rewarded ad as interstitial, Completed comes from the reward and not
                    // from the close. An ad closed before its reward raises Closed alone.
                    OnILRD(model, AdType.Interstitial);
                    Raise(AdType.Interstitial, AdAction.Completed);
                },
                onClosed: _ =>
                {
                    Raise(AdType.Interstitial, AdAction.Closed);
                    LoadInterstitialAd();
                },
                onError: Failed);
            return;
        }
        Library.ShowInterstitialAd(id,
            onOpened: _ => Raise(AdType.Interstitial, AdAction.Show),
            onClosed: _ =>
            {
                Raise(AdType.Interstitial, AdAction.Closed);
                // A real interstitial has no reward callback, so the close stands for completion.
                // Revenue is not reported on this path.
                Raise(AdType.Interstitial, AdAction.Completed);
                LoadInterstitialAd();
            },
            onError: Failed);
    }

    /// <summary>
    /// Reports a configured amount, not one taken from the ad. It needs tracking switched on, a
    /// model for the zone name and a currency; if any is missing, nothing is sent.
    /// </summary>
    void OnILRD(TapsellPlusAdModel? model, AdType type)
    {
        if (!_trackILRD) return;
        if (model == null) { MyDebug.LogWarning("OnILRD: model is null"); return; }
        if (string.IsNullOrEmpty(_ilrdCurrency)) { MyDebug.LogWarning("OnILRD: ILRD Currency is not set"); return; }
        if (type is not (AdType.Rewarded or AdType.Interstitial))
        {
            MyDebug.LogWarning("OnILRD: ILRD can only be tracked for Rewarded or Interstitial ads");
            return;
        }
        var revenue = type == AdType.Rewarded ? _revenuePerRewardedImpression : _revenuePerInterstitialImpression;
        var accuracy = PriceAccuracy.Rate;
        // The record is still sent without a positive amount. Example: 0.002 goes out with
        // accuracy Rate, while 0 goes out as 0 with Undisclosed, so listeners can tell an unknown
        // value from a rate.
        if (revenue <= 0)
        {
            accuracy = PriceAccuracy.Undisclosed;
            MyDebug.Verbose("OnILRD: Revenue per impression is 0 or invalid, setting PriceAccuracy to Undisclosed");
        }
        MiddleEventCaller.OnILRD.Invoke(new AdIlrdMetaData(this, type)
        {
            Currency = _ilrdCurrency,
            Revenue = revenue,
            PriceAccuracy = accuracy,
            ADNetwork = "TapsellPlus",
            ADUnitName = model.ZoneId,
        });
    }

    // ----- banner -----

    public void EnableBanner()
    {
        // Drops a waiting retry and its grown delay, so the load starts now and a failure waits
        // about 1 s again. If a request is already open, the load below is refused and that
        // request carries on.
        CancelAndResetGenericRetry(AdType.Banner);
        LoadTapsellBanner();
    }

    /// <summary>
    /// Hides, cancels the retry, then destroys the loaded banner. The id is cleared last because
    /// the library needs it for the destroy call; afterwards the banner counts as not ready until
    /// EnableBanner loads one.
    /// </summary>
    public void DisableBanner()
    {
        if (!_initialized) return;
        HideBanner();
        CancelAndResetGenericRetry(AdType.Banner);
        if (_bannerResponseId != null) Library.DestroyStandardBanner(_bannerResponseId);
        _bannerResponseId = null;
    }

    public void DisplayBanner()
    {
        if (!_initialized)
        {
            Raise(AdType.Banner, AdAction.FailedLoad, AdError.Offline);
            return;
        }
        if (!IsBannerReady() || ShowingBanner) return;
        // Size of the code pair: 2 is bottom and 5 is centre. The id is kept after the show, so a
        // hidden banner can be shown again without a load.
        Library.ShowStandardBannerAd(_bannerResponseId!, 2, 5,
            onOpened: _ =>
            {
                // Set when the library reports the banner open, not when it is asked to show it.
                ShowingBanner = true;
                Raise(AdType.Banner, AdAction.Show);
            },
            onError: message =>
            {
                MyDebug.Verbose("Banner show failed: " + (message ?? "Unknown error"));
                ShowingBanner = false;
                Raise(AdType.Banner, AdAction.FailedShow, AdError.Unknown);
            });
    }

    /// <summary>
    /// Keeps the loaded banner and its id; DisableBanner is the one that destroys them.
    /// </summary>
    public void HideBanner()
    {
        if (!_initialized) return;
        ShowingBanner = false;
        Library.HideStandardBanner();
    }

    public void OnAdPurchased() => DisableBanner();

    // ----- native banner -----

    public void ShowNativeBannerAd(NativeBannerReferences references)
    {
        if (!_initialized) { Raise(AdType.Native, AdAction.FailedShow, AdError.Offline); return; }
        if (!IsNativeBannerReady()) { Raise(AdType.Native, AdAction.FailedShow, AdError.NoFill); return; }
        var manager = AdManager.Instance.Alive();
        if (manager == null) return;
        _nativeBannerReferences = references;
        // The callback uses the references given to this call, even if a later call has replaced
        // the field by the time the ad opens.
        var given = references;
        Library.ShowNativeBannerAd(_nativeBannerResponseId!, manager,
            onOpened: ad => OnNativeBannerAdOpened(ad, given),
            onError: message =>
            {
                MyDebug.LogWarning("[TapsellPlusMediation] Native banner show failed: " + (message ?? "Unknown error"));
                Raise(AdType.Native, AdAction.FailedShow, AdError.Unknown);
            });
    }

    /// <summary>
    /// Turns an opened ad into bus records. An ad that is null is reported as a failed show;
    /// missing references end the call with a log line only, as there is no card left to fill.
    /// </summary>
    void OnNativeBannerAdOpened(TapsellPlusNativeAd? ad, NativeBannerReferences? references)
    {
        if (ad == null)
        {
            MyDebug.LogError("[TapsellPlusMediation] OnNativeBannerAdOpened received null nativeAd.");
            Raise(AdType.Native, AdAction.FailedShow, AdError.Unknown);
            return;
        }
        if (references == null)
        {
            MyDebug.Info("[TapsellPlusMediation] NativeBannerReferences were destroyed before ad opened; discarding.");
            return;
        }
        // The landscape image is preferred, and the portrait one fills in when it is null.
        var data = new NativeBannerAdData(this, ad.Title, ad.Description, ad.CallToActionText, ad.Icon, ad.LandscapeImage ?? ad.PortraitImage);
        // Destroyed nodes are passed as null, which the library takes as a missing part, so a
        // partly torn-down card still gets its remaining parts registered.
        static Node? Live(Node? n) => n is { IsDestroyed: false } ? n : null;
        Library.RegisterNativeClickables(ad, Live(references.TitleObject), Live(references.DescriptionObject), Live(references.CTAObject),
            Live(references.IconObject), Live(references.LandscapeObject));
        // The content goes out before the Show event, so a listener to Show can count on the data
        // having been sent.
        MiddleEventCaller.OnNativeBannerAdData.Invoke(data);
        Raise(AdType.Native, AdAction.Show);
    }

    /// <summary>
    /// Forgetting the id makes the native banner count as not ready, and cancelling the retry keeps
    /// a waiting one from loading another ad for a card that is gone.
    /// </summary>
    public void DestroyNativeBannerAd()
    {
        _nativeBannerResponseId = null;
        _nativeBannerReferences = null;
        CancelAndResetGenericRetry(AdType.Native);
    }

    void Raise(AdType type, AdAction action, AdError error = AdError.None) =>
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(this, type, action, error));
}

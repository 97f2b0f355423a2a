/*
 * Connects the game's ad interface to the static house-ad service. Initialize waits for that
 * service's start event, and OnInitialized then subscribes the Handle methods, announces the
 * adapter and asks for the first loads. From there events drive the work: a loaded ad clears its
 * format's retry state, a closed one asks for its successor, and an error passes through
 * ShouldRetryForError to RetryLoadAd, whose routine calls the load methods again. The dictionaries
 * keep retry state per format, and routines check _initialized after waking, so a stopped adapter
 * does not load again.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Data;
using HouseError = Quillmoor.Kelp.Advertisement.Data.Constants.AdError;
using HouseEvents = Quillmoor.Kelp.Advertisement.Events;
using HouseFormat = Quillmoor.Kelp.Advertisement.Data.Constants.AdFormat;
using RuntimePlatform = Engine.Device.RuntimePlatform;

namespace Quillmoor.Ads.Services;

/// <summary>
/// The adapter over the backend's own house ads ("Kelp"): banner, interstitial and rewarded. It starts the house-ad
/// service, turns its events into bus records and keeps each format loaded with a retry schedule of its own
/// (backoff with jitter, a least spacing per error, give-up counts, a delayed banner reload and a banner health
/// check every 30 s). Its timed work runs on the house ads' scene host. An error that answers a show is reported
/// as a failed show; any other, background loads included, as a failed load.
/// </summary>
public sealed class KelpMediation : IAdService
{
    /// <summary>
    /// GetMinRetryInterval picks one of the first four delays by error and format. The value serves
    /// twice: as the first step of the backoff, and as the least spacing between two retries of the
    /// same format.
    /// </summary>
    public const float BaseRetryDelaySeconds = 3;
    public const float BannerBaseRetryDelay = 2;
    public const float NetworkErrorRetryDelay = 5;
    public const float NoFillRetryDelay = 8;
    public const float MaxRetryDelaySeconds = 60;
    /// <summary>
    /// RetryLoadAd gives up when it is entered with this many retries already counted, so the
    /// eighth retry is the last. A banner gets twelve.
    /// </summary>
    public const int MaxRetryCount = 8;
    public const int BannerMaxRetryCount = 12;
    public const float BannerHealthCheckInterval = 30;
    const float BackoffFactor = 1.5f;
    /// <summary>
    /// Waits before a banner reload outside the backoff: short after a banner closes, long after
    /// its retries have run out.
    /// </summary>
    const float ClosedBannerReloadSeconds = 1;
    const float GivenUpBannerReloadSeconds = 120;

    /// <summary>
    /// True from Initialize until a start event arrives or the call throws; it blocks a second
    /// start in between.
    /// </summary>
    bool _initializing;
    bool _initialized;
    /// <summary>
    /// Holds a format only while ShowAd is running. HandleAdError compares against it to tell a
    /// failed show from a failed load.
    /// </summary>
    HouseFormat? _showing;
    /// <summary>
    /// At most one pending retry per format: a new one stops the one it replaces, and a routine
    /// takes itself out on waking.
    /// </summary>
    readonly Dictionary<HouseFormat, Routine> _retryRoutines = [];
    readonly Dictionary<HouseFormat, int> _retryCounts = [];
    /// <summary>
    /// When the pending retry of a format was scheduled, in Time.Now seconds. ShouldRetryForError
    /// uses it to ignore errors that follow too closely.
    /// </summary>
    readonly Dictionary<HouseFormat, double> _lastRetryTime = [];
    Routine? _bannerHealthCheckRoutine;

    /// <summary>The jitter draw, 0 to 1; replaceable so that tests can pin it.</summary>
    public Func<double> Jitter { get; set; } = Random.Shared.NextDouble;

    public List<RuntimePlatform> SupportedPlatforms => [RuntimePlatform.Android, RuntimePlatform.IPhonePlayer, RuntimePlatform.Desktop];
    /// <summary>
    /// Follows the service's shown and closed events, not the request to show; HideBanner also
    /// clears it.
    /// </summary>
    public bool ShowingBanner { get; private set; }
    public bool SupportsIr => true;
    public string FriendlyName => "Kelp";
    public bool SupportsNativeBanner => false;

    public bool IsInitialized() => _initialized;

    /// <summary>
    /// The flag falls before the cleanup. A delayed banner reload is not kept in _retryRoutines and
    /// so is not stopped here; it ends by finding the flag false when it wakes. The start events
    /// are dropped too, in case Initialize has not been answered yet.
    /// </summary>
    public void DeInitialize()
    {
        _initialized = false;
        Unsubscribe();
        HouseEvents.OnInitialized -= OnInitialized;
        HouseEvents.OnInitializeFailed -= OnInitializeFailed;
        CleanupRetryRoutines();
    }

    /// <summary>
    /// Readiness is asked of the service on each call and not cached. These checks don't look at
    /// _initialized, so the methods that act on them test it themselves.
    /// </summary>
    public bool IsRewardVideoReady() => Advertisement.IsFormatReady(HouseFormat.rewarded);
    public bool IsInterstitialReady() => Advertisement.IsFormatReady(HouseFormat.interstitial);
    public bool IsBannerReady() => Advertisement.IsFormatReady(HouseFormat.banner);

    /// <summary>
    /// Returns at once while a start is under way or has succeeded, which also keeps the two start
    /// handlers from being attached twice.
    /// </summary>
    public void Initialize()
    {
        if (_initializing || _initialized) return;
        HouseEvents.OnInitialized += OnInitialized;
        HouseEvents.OnInitializeFailed += OnInitializeFailed;
        // Raised before the call, because a start event that came during the call would lower it,
        // and raising it afterwards would then block later starts.
        _initializing = true;
        // A player who has bought ad removal still gets rewarded ads, so only that format is
        // requested.
        List<HouseFormat> formats = AdsPlayerPrefs.IsAdPurchased ? [HouseFormat.rewarded] : [HouseFormat.banner, HouseFormat.interstitial, HouseFormat.rewarded];
        try { Advertisement.InitializeAsync(formats); }
        catch (Exception)
        {
            // Without its scene host the service cannot start; a later call may try again.
            HouseEvents.OnInitialized -= OnInitialized;
            HouseEvents.OnInitializeFailed -= OnInitializeFailed;
            _initializing = false;
            throw;
        }
    }

    /// <summary>
    /// Both flags are lowered and both start handlers removed, so a later Initialize begins afresh.
    /// </summary>
    void OnInitializeFailed(string message)
    {
        HouseEvents.OnInitialized -= OnInitialized;
        HouseEvents.OnInitializeFailed -= OnInitializeFailed;
        MyDebug.Info("KelpMediation initialization failed: " + message);
        _initialized = false;
        _initializing = false;
    }

    /// <summary>
    /// The ad handlers are attached before the success event and before the first loads, so that
    /// answers to loads started here or by a listener are not missed.
    /// </summary>
    void OnInitialized()
    {
        HouseEvents.OnInitialized -= OnInitialized;
        HouseEvents.OnInitializeFailed -= OnInitializeFailed;
        _initialized = true;
        _initializing = false;
        UpdateSubscriptions();
        MiddleEventCaller.OnInitializeSuccess.Invoke(this);
        // A banner that became ready before the handlers were attached has already raised its
        // event, and LoadBannerAd would skip it as ready. Its loaded event is therefore replayed
        // by hand.
        if (IsBannerReady()) HandleAdLoaded(new AdEventData(HouseFormat.banner, HouseError.None));
        else LoadBannerAd();
        LoadInterstitialAd();
        LoadRewardedAd();
        StartBannerHealthCheck();
    }

    /// <summary>
    /// A refused show tells the listener why: NoFill when the service runs but has no ad, Offline
    /// when it has not started.
    /// </summary>
    public void ShowRewardVideo()
    {
        if (_initialized && IsRewardVideoReady()) Show(HouseFormat.rewarded);
        else Raise(AdType.Rewarded, AdAction.FailedShow, _initialized ? AdError.NoFill : AdError.Offline);
    }

    public void ShowInterstitialVideo()
    {
        if (_initialized && IsInterstitialReady()) Show(HouseFormat.interstitial);
        else Raise(AdType.Interstitial, AdAction.FailedShow, _initialized ? AdError.NoFill : AdError.Offline);
    }

    /// <summary>
    /// Marks the format for the length of the call, so an error raised inside ShowAd counts as a
    /// failed show. The finally clears the mark even if ShowAd throws; otherwise later load errors
    /// of this format would be reported as failed shows.
    /// </summary>
    void Show(HouseFormat format)
    {
        _showing = format;
        try { Advertisement.ShowAd(format); }
        finally { _showing = null; }
    }

    public void SetUserId(string id) { }

    /// <summary>
    /// Gives the banner a full set of retries again and asks for a load directly, without the
    /// readiness check that LoadBannerAd makes.
    /// </summary>
    public void EnableBanner()
    {
        if (!_initialized)
        {
            Raise(AdType.Banner, AdAction.FailedShow, AdError.NoFill);
            return;
        }
        if (_retryCounts.ContainsKey(HouseFormat.banner)) _retryCounts[HouseFormat.banner] = 0;
        Advertisement.LoadAd(HouseFormat.banner);
    }

    public void DisableBanner()
    {
        if (_initialized) HideBanner();
    }

    /// <summary>
    /// Does nothing if the banner is not ready or already on screen; the caller gets an event only
    /// when the service is not started.
    /// </summary>
    public void DisplayBanner()
    {
        if (!_initialized)
        {
            Raise(AdType.Banner, AdAction.FailedLoad, AdError.Offline);
            return;
        }
        if (IsBannerReady() && !ShowingBanner) Show(HouseFormat.banner);
    }

    public void HideBanner()
    {
        if (!_initialized || !ShowingBanner) return;
        // Cleared here without waiting for a closed event, so a second call returns early and
        // DisplayBanner may show the banner again.
        ShowingBanner = false;
        Advertisement.HideAd(HouseFormat.banner);
    }

    public void OnAdPurchased()
    {
        if (_initialized) HideBanner();
    }

    public void SetRegulations() { }

    public void OpenTestSuite() { }

    /// <summary>
    /// An ad that is already ready ends the call silently: no request is made and no second loaded
    /// event is raised. The interstitial load below keeps the same rule.
    /// </summary>
    public void LoadRewardedAd()
    {
        if (!_initialized) Raise(AdType.Rewarded, AdAction.FailedLoad, AdError.Offline);
        else if (!IsRewardVideoReady()) Advertisement.LoadAd(HouseFormat.rewarded);
    }

    public void LoadInterstitialAd()
    {
        if (!_initialized) Raise(AdType.Interstitial, AdAction.FailedLoad, AdError.Offline);
        else if (!IsInterstitialReady()) Advertisement.LoadAd(HouseFormat.interstitial);
    }

    public void SetDefaultMuteState(bool isMute) { }

    public bool IsNativeBannerReady() => false;

    public void LoadNativeBannerAd() { }

    public void ShowNativeBannerAd(NativeBannerReferences references) { }

    public void DestroyNativeBannerAd() { }

    /// <summary>
    /// The retry routine, the delayed reload and the health check all end up here, so the readiness
    /// check keeps them from asking twice for a banner that one of them has already loaded.
    /// </summary>
    public void LoadBannerAd()
    {
        if (!_initialized)
        {
            MyDebug.Verbose("Cannot load banner - service not initialized");
            return;
        }
        if (IsBannerReady())
        {
            MyDebug.Verbose("Banner already ready, skipping load");
            return;
        }
        MyDebug.Verbose("Loading banner ad");
        Advertisement.LoadAd(HouseFormat.banner);
    }

    /// <summary>
    /// Goes straight to RetryLoadAd, past the spacing and error checks, but still waits out the
    /// backoff and uses up one of the banner's twelve retries. Passing None as the error selects
    /// the 2 s banner base.
    /// </summary>
    public void ForceRetryBannerAd()
    {
        if (!_initialized) MyDebug.Verbose("Cannot force banner retry - service not initialized");
        else if (IsBannerReady()) MyDebug.Verbose("Banner already ready, no retry needed");
        else
        {
            MyDebug.Verbose("Forcing banner ad retry");
            RetryLoadAd(HouseFormat.banner, HouseError.None);
        }
    }

    public string GetRetryStatus()
    {
        var lines = new List<string> { "=== Ad Retry Status ===" };
        foreach (var f in Enum.GetValues<HouseFormat>())
            lines.Add($"{f}: Ready={Advertisement.IsFormatReady(f)}, Retries={_retryCounts.GetValueOrDefault(f)}");
        return string.Join("\n", lines);
    }

    /// <summary>Retries scheduled for the format since its last load or give-up.</summary>
    public int RetryCount(HouseFormat format) => _retryCounts.GetValueOrDefault(format);

    // ----- house-ad events -----

    void UpdateSubscriptions()
    {
        // Removing a handler that is not attached does nothing, so this makes repeated calls end
        // with each handler attached once.
        Unsubscribe();
        HouseEvents.OnBannerAdLoaded += HandleAdLoaded;
        HouseEvents.OnInterstitialAdLoaded += HandleAdLoaded;
        HouseEvents.OnRewardedAdLoaded += HandleAdLoaded;
        HouseEvents.OnBannerAdShown += HandleAdShown;
        HouseEvents.OnInterstitialAdShown += HandleAdShown;
        HouseEvents.OnRewardedAdShown += HandleAdShown;
        HouseEvents.OnBannerAdClicked += HandleAdClicked;
        HouseEvents.OnInterstitialAdClicked += HandleAdClicked;
        HouseEvents.OnRewardedAdClicked += HandleAdClicked;
        HouseEvents.OnBannerAdClosed += HandleAdClosed;
        HouseEvents.OnInterstitialAdClosed += HandleAdClosed;
        HouseEvents.OnRewardedAdClosed += HandleAdClosed;
        HouseEvents.OnRewardedAdRewarded += HandleAdGranted;
        HouseEvents.OnBannerAdError += HandleAdError;
        HouseEvents.OnInterstitialAdError += HandleAdError;
        HouseEvents.OnRewardedAdError += HandleAdError;
    }

    /// <summary>
    /// The events are static, so handlers left attached would keep this adapter alive and
    /// reporting. The list must mirror UpdateSubscriptions; an event added there needs its removal
    /// here.
    /// </summary>
    void Unsubscribe()
    {
        HouseEvents.OnBannerAdLoaded -= HandleAdLoaded;
        HouseEvents.OnInterstitialAdLoaded -= HandleAdLoaded;
        HouseEvents.OnRewardedAdLoaded -= HandleAdLoaded;
        HouseEvents.OnBannerAdShown -= HandleAdShown;
        HouseEvents.OnInterstitialAdShown -= HandleAdShown;
        HouseEvents.OnRewardedAdShown -= HandleAdShown;
        HouseEvents.OnBannerAdClicked -= HandleAdClicked;
        HouseEvents.OnInterstitialAdClicked -= HandleAdClicked;
        HouseEvents.OnRewardedAdClicked -= HandleAdClicked;
        HouseEvents.OnBannerAdClosed -= HandleAdClosed;
        HouseEvents.OnInterstitialAdClosed -= HandleAdClosed;
        HouseEvents.OnRewardedAdClosed -= HandleAdClosed;
        HouseEvents.OnRewardedAdRewarded -= HandleAdGranted;
        HouseEvents.OnBannerAdError -= HandleAdError;
        HouseEvents.OnInterstitialAdError -= HandleAdError;
        HouseEvents.OnRewardedAdError -= HandleAdError;
    }

    void HandleAdLoaded(AdEventData data)
    {
        var f = data.AdFormat;
        // Formats that have never been retried have no entry, and reads fall back to 0 for them.
        if (_retryCounts.ContainsKey(f)) _retryCounts[f] = 0;
        // The ad has arrived, so the retry still waiting for it is stopped.
        if (_retryRoutines.Remove(f, out var pending)) pending.Stop();
        Raise(ToAdType(f), AdAction.Loaded);
    }

    void HandleAdShown(AdEventData data)
    {
        // The reward flags are static on IAdService, so what an earlier rewarded ad left in them
        // is cleared before this one can be granted or closed.
        if (data.AdFormat == HouseFormat.rewarded) IAdService.ClearRewardFlags();
        if (data.AdFormat == HouseFormat.banner) ShowingBanner = true;
        Raise(ToAdType(data.AdFormat), AdAction.Show);
        MyDebug.Verbose($"KelpMediation ad shown: {data.AdFormat}");
    }

    void HandleAdClicked(AdEventData data)
    {
        Raise(ToAdType(data.AdFormat), AdAction.Clicked);
        MyDebug.Verbose($"KelpMediation ad clicked: {data.AdFormat}");
    }

    /// <summary>
    /// Reports the close first, then refills the slot. Interstitials also report Completed, since
    /// they have no reward event to mark their end.
    /// </summary>
    void HandleAdClosed(AdEventData data)
    {
        if (data.AdFormat == HouseFormat.banner) ShowingBanner = false;
        Raise(ToAdType(data.AdFormat), AdAction.Closed);
        MyDebug.Verbose($"KelpMediation ad closed: {data.AdFormat}");
        switch (data.AdFormat)
        {
            case HouseFormat.interstitial:
                Raise(AdType.Interstitial, AdAction.Completed);
                LoadInterstitialAd();
                break;
            case HouseFormat.rewarded:
                // Grant and close each set their own flag and then call InvokeRewardCompleted, so
                // it is called after both events whichever comes first.
                IAdService.RewardClosed = true;
                IAdService.InvokeRewardCompleted(this);
                LoadRewardedAd();
                break;
            case HouseFormat.banner:
                // A close is not a failure, so the reload that follows starts with all banner
                // retries available.
                if (_retryCounts.ContainsKey(HouseFormat.banner)) _retryCounts[HouseFormat.banner] = 0;
                StartOnHost(DelayedBannerReload(ClosedBannerReloadSeconds));
                break;
        }
    }

    void HandleAdGranted(AdEventData data)
    {
        Raise(ToAdType(data.AdFormat), AdAction.RewardReceived);
        IAdService.RewardReady = true;
        IAdService.InvokeRewardCompleted(this);
    }

    /// <summary>
    /// Reports the error first and then decides on a retry, so listeners hear of errors that are
    /// not retried as well.
    /// </summary>
    void HandleAdError(AdEventData data)
    {
        var f = data.AdFormat;
        Raise(ToAdType(f), _showing == f ? AdAction.FailedShow : AdAction.FailedLoad, ToAdError(data.AdError));
        MyDebug.Verbose($"KelpMediation ad error: {data.AdError}");
        if (ShouldRetryForError(data.AdError, f)) RetryLoadAd(f, data.AdError);
    }

    // ----- retries -----

    public static float GetMinRetryInterval(HouseFormat f, HouseError error) => error switch
    {
        HouseError.NoFill => NoFillRetryDelay,
        HouseError.NetworkError or HouseError.Timeout => NetworkErrorRetryDelay,
        _ => f == HouseFormat.banner ? BannerBaseRetryDelay : BaseRetryDelaySeconds,
    };

    /// <summary>
    /// Filters errors before a retry is counted. Errors missing from the list below, such as
    /// InvalidRequest, are not retried.
    /// </summary>
    bool ShouldRetryForError(HouseError error, HouseFormat f)
    {
        if (!_initialized) return false;
        // Example: a retry scheduled at 100 s blocks a NoFill error at 105 s, because 5 is less
        // than 8, but not a Timeout, whose spacing is 5. Once the pending routine wakes it removes
        // the entry, and the next error passes.
        if (_lastRetryTime.TryGetValue(f, out var last) && Time.Now - last < GetMinRetryInterval(f, error)) return false;
        // Unknown and InternalError stop early, after two and three counted retries; the others go
        // on until RetryLoadAd reaches its limit.
        return error switch
        {
            HouseError.NoFill or HouseError.NetworkError or HouseError.Timeout or HouseError.AdNotReady => true,
            HouseError.Unknown => _retryCounts.GetValueOrDefault(f) < 2,
            HouseError.InternalError => _retryCounts.GetValueOrDefault(f) < 3,
            _ => false,
        };
    }

    /// <summary>
    /// Counts the attempt, works out its delay and replaces any retry still pending for the format.
    /// </summary>
    void RetryLoadAd(HouseFormat f, HouseError error)
    {
        var count = _retryCounts.GetValueOrDefault(f);
        var limit = f == HouseFormat.banner ? BannerMaxRetryCount : MaxRetryCount;
        if (count >= limit)
        {
            MyDebug.Verbose($"Max retry attempts reached for {f}. Giving up.");
            // The count starts again from zero, so a later error gets a full set of retries. Only
            // the banner also schedules its own fresh start, after 120 s.
            _retryCounts[f] = 0;
            if (f == HouseFormat.banner) StartOnHost(DelayedBannerReload(GivenUpBannerReloadSeconds));
            return;
        }
        _retryCounts[f] = ++count;
        _lastRetryTime[f] = Time.Now;
        // Example: the third NoFill retry with a jitter draw of 0.5 waits 8 × 1.5² × 1.0 = 18 s.
        // The sixth would come to about 60.75 s and is cut to 60.
        var delay = CalculateRetryDelay(f, error, count);
        MyDebug.Verbose(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Retrying load for {0}, attempt {1}/{2}, delay: {3:F1}s, error: {4}", f, count, limit, delay, error));
        if (_retryRoutines.Remove(f, out var pending)) pending.Stop();
        // Without a scene host no routine starts and nothing is stored, though the attempt has
        // been counted.
        if (StartOnHost(RetryLoadRoutine(f, delay)) is { } routine) _retryRoutines[f] = routine;
    }

    /// <summary>base × 1.5^(n − 1) × a factor from 0.8 to 1.2, at most 60 s.</summary>
    public double CalculateRetryDelay(HouseFormat f, HouseError error, int count) =>
        Math.Min(MaxRetryDelaySeconds, GetMinRetryInterval(f, error) * Math.Pow(BackoffFactor, count - 1) * (0.8 + 0.4 * Jitter()));

    IEnumerator<object?> RetryLoadRoutine(HouseFormat f, double delay)
    {
        yield return Wait.Seconds(delay);
        // Taken out before loading: a loaded or error event raised during the load would otherwise
        // find this entry and stop the routine that is running.
        _retryRoutines.Remove(f);
        // The interval only keeps a second error from rescheduling a pending retry; the jittered delay may be shorter
        // than it, and the failure of this load must still be retried.
        _lastRetryTime.Remove(f);
        var ready = Advertisement.IsFormatReady(f);
        if (!_initialized || ready)
        {
            MyDebug.Verbose($"Skipping retry for {f} - ad is already ready or service not initialized");
            yield break;
        }
        switch (f)
        {
            case HouseFormat.banner: LoadBannerAd(); break;
            case HouseFormat.interstitial: LoadInterstitialAd(); break;
            default: LoadRewardedAd(); break;
        }
    }

    /// <summary>
    /// Sits outside _retryRoutines, so a loaded banner does not stop it; it checks readiness on
    /// waking instead.
    /// </summary>
    IEnumerator<object?> DelayedBannerReload(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!_initialized || IsBannerReady()) yield break;
        MyDebug.Verbose($"Attempting delayed banner reload after {seconds}s");
        LoadBannerAd();
    }

    /// <summary>
    /// Stops the previous check first, so that a restart does not leave two loops running.
    /// </summary>
    void StartBannerHealthCheck()
    {
        _bannerHealthCheckRoutine?.Stop();
        _bannerHealthCheckRoutine = StartOnHost(BannerHealthCheckRoutine());
    }

    IEnumerator<object?> BannerHealthCheckRoutine()
    {
        var interval = Wait.Seconds(BannerHealthCheckInterval);
        while (_initialized)
        {
            // Waits before checking, so the first check comes 30 s after the start. A continue
            // returns to the loop condition, which ends the routine once the adapter is stopped.
            yield return interval;
            if (!_initialized || IsBannerReady() || ShowingBanner) continue;
            MyDebug.Verbose("Banner health check: Banner not ready, attempting to load");
            LoadBannerAd();
        }
    }

    /// <summary>
    /// Routines are stopped before their handles are cleared, since a lost handle could no longer
    /// be stopped.
    /// </summary>
    void CleanupRetryRoutines()
    {
        foreach (var r in _retryRoutines.Values) r.Stop();
        _bannerHealthCheckRoutine?.Stop();
        _bannerHealthCheckRoutine = null;
        _retryRoutines.Clear();
        _retryCounts.Clear();
        _lastRetryTime.Clear();
    }

    static Routine? StartOnHost(IEnumerator<object?> body) =>
        KelpAdManager.Instance.Exists() ? KelpAdManager.Instance!.StartRoutine(body) : null;

    void Raise(AdType type, AdAction action, AdError error = AdError.None) =>
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(this, type, action, error));

    public static AdType ToAdType(HouseFormat format) => format switch
    {
        HouseFormat.banner => AdType.Banner,
        HouseFormat.interstitial => AdType.Interstitial,
        HouseFormat.rewarded => AdType.Rewarded,
        _ => AdType.Undefined,
    };

    /// <summary>
    /// AdAlreadyLoaded is reported as NoFill, and AdNotReady falls through to Undefined. The retry
    /// decision uses the HouseError itself, so this mapping affects only what listeners see.
    /// </summary>
    public static AdError ToAdError(HouseError error) => error switch
    {
        HouseError.None => AdError.None,
        HouseError.Unknown => AdError.Unknown,
        HouseError.NoFill or HouseError.AdAlreadyLoaded => AdError.NoFill,
        HouseError.NetworkError or HouseError.Timeout => AdError.NetworkError,
        HouseError.InternalError => AdError.InternalError,
        HouseError.InvalidRequest => AdError.InvalidRequest,
        _ => AdError.Undefined,
    };
}

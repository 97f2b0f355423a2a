/*
 * Holds the ads back until two conditions are met, then passes the settings to the base manager.
 * OnCreate subscribes to whichever signal is still missing and starts a timer if the configuration
 * has not come. The consent event, the configuration event and the timer all end in TryInitialize,
 * which checks both conditions afresh, so the signals may come in any order. Initialize copies its
 * settings into the manager and the Tapsell adapter before it calls base.Initialize. On a copy of
 * the manager the lifecycle methods do little beyond their base part.
 */
using Engine;
using Engine.Scheduling;
using Ottervale.SoundManager;
using Quillmoor.Ads;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;
using Quillmoor.Consents;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.MediationConfig;
using Quillmoor.RemoteConfig.Models.TapsellPlusConfig;
using ToolRules = Quillmoor.Ads.Tools.RulesConstants;

namespace Ads;

/// <summary>
/// The game's ad manager. It starts the ads once consent is decided and this run's remote configuration has come
/// (or 60 seconds after it was made, on the stored values), and feeds the manager first: pacing, preferred networks,
/// Tapsell revenue settings, test mode and devices, how many networks start and the mute state. Every impression's
/// revenue also goes to attribution.
/// </summary>
public sealed class GlintrowAdManager : AdManager
{
    public const float RemoteConfigTimeoutSeconds = 60;

    Routine? _timeoutRoutine;
    /// <summary>
    /// Stays true once set, so consent given after the timeout still starts the ads: without a
    /// configuration, the attempt at 60 s is turned back for lack of consent, but consent at 90 s
    /// gets through.
    /// </summary>
    bool _remoteConfigTimedOut;

    /// <summary>The adapters in fallback order: CAS, the house ads, Tapsell Plus.</summary>
    public static List<IAdService> DefaultMediations() =>
    [
        new CleverAdsSolutionMediation(),
        new KelpMediation(),
        new TapsellPlusMediation
        {
            _key = AdNetworkSettings.TapsellKey,
            _rewardedPlacementID = AdNetworkSettings.TapsellRewardedZone,
            _interstitialPlacementID = AdNetworkSettings.TapsellInterstitialZone,
            _rewardedAsInterstitialPlacementID = AdNetworkSettings.TapsellRewardedAsInterstitialZone,
            _bannerPlacementID = AdNetworkSettings.TapsellBannerZone,
            _nativeBannerPlacementID = AdNetworkSettings.TapsellNativeZone,
            _useRewardedAsInterstitial = AdNetworkSettings.TapsellRewardedAsInterstitial,
        },
    ];

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsCopy) return;
        EarnedAdRewards.PayLeftover();
        if (!ConsentsHandler.IsAuthorizationDecided())
        {
            // Removing before adding keeps one subscription even if the handler was already
            // attached.
            ConsentsHandler.OnAuthorizationDecided -= OnAuthorizationDecided;
            ConsentsHandler.OnAuthorizationDecided += OnAuthorizationDecided;
        }
        if (!RemoteConfigController.DataFilledOnce)
        {
            RemoteConfigController.OnDataFill -= OnRemoteConfigDataFilledOnce;
            RemoteConfigController.OnDataFill += OnRemoteConfigDataFilledOnce;
            _timeoutRoutine = StartRoutine(RemoteConfigFallback());
        }
        // Covers the case where both conditions already hold and no event would come to start the
        // ads.
        TryInitialize();
    }

    protected override void OnDestroy()
    {
        if (!IsCopy)
        {
            // These events are static, so a handler left behind would keep the destroyed manager
            // in memory and go on calling it.
            ConsentsHandler.OnAuthorizationDecided -= OnAuthorizationDecided;
            RemoteConfigController.OnDataFill -= OnRemoteConfigDataFilledOnce;
            StopFallback();
        }
        base.OnDestroy();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (IsCopy) return;
        // The manager can be enabled repeatedly; a second subscription would report the same
        // impression's revenue twice.
        Events.OnILRD -= LogAdTraceILRD;
        Events.OnILRD += LogAdTraceILRD;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsCopy) return;
        Events.OnILRD -= LogAdTraceILRD;
    }

    /// <summary>Starts the ads when consent is decided and the configuration has come or the wait for it ran out.</summary>
    public void TryInitialize()
    {
        if (!ConsentsHandler.IsAuthorizationDecided()) return;
        if (!RemoteConfigController.DataFilledOnce && !_remoteConfigTimedOut) return;
        // Ends a wait that is still pending, so that the timer cannot start the ads a second time.
        StopFallback();
        Initialize();
    }

    void OnAuthorizationDecided()
    {
        // A raise already under way still calls a handler that was removed during it, so removal
        // in OnDestroy is not enough.
        if (IsDestroyed) return;
        ConsentsHandler.OnAuthorizationDecided -= OnAuthorizationDecided;
        TryInitialize();
    }

    void OnRemoteConfigDataFilledOnce()
    {
        if (IsDestroyed) return;
        RemoteConfigController.OnDataFill -= OnRemoteConfigDataFilledOnce;
        // Needed here as well as in TryInitialize, which returns before its own stop while consent
        // is undecided and would leave the timer running.
        StopFallback();
        TryInitialize();
    }

    IEnumerator<object?> RemoteConfigFallback()
    {
        yield return Wait.Seconds(RemoteConfigTimeoutSeconds);
        _remoteConfigTimedOut = true;
        if (!RemoteConfigController.DataFilledOnce)
        {
            MyDebug.Info(string.Format("AdManager: Remote config timeout after {0}s, initializing with defaults", RemoteConfigTimeoutSeconds));
            // Keeps a configuration that arrives after the timeout from calling TryInitialize
            // again.
            RemoteConfigController.OnDataFill -= OnRemoteConfigDataFilledOnce;
            // Cleared before TryInitialize, whose StopFallback would otherwise stop this routine
            // from within itself.
            _timeoutRoutine = null;
            TryInitialize();
        }
        _timeoutRoutine = null;
    }

    void StopFallback()
    {
        StopRoutine(_timeoutRoutine);
        _timeoutRoutine = null;
    }

    public override void Initialize()
    {
        // The two pacing values come from the run's snapshot in RulesConstants, while the
        // mediation settings below are read now, so they may stem from different configurations.
        ToolRules.SessionCoeffToShowOpenAd = RulesConstants.SessionCoeffToShowOpenAd;
        ToolRules.IVInGameplayCooldownSeconds = RulesConstants.IVInGameplayCooldownSeconds;
        var mediation = MediationConfigPlayerPrefs.CurrentInstance;
        var preferred = mediation.GetSortedPreferredMediations();
        // An empty sorted list falls back to the single preferred name: "A" becomes a list of one,
        // and a null or empty name leaves the list empty.
        if (preferred.Count == 0) preferred = string.IsNullOrEmpty(mediation.preferredMediation) ? [] : [mediation.preferredMediation];
        if (GetService(typeof(TapsellPlusMediation)) is TapsellPlusMediation tapsell)
        {
            var t = TapsellPlusConfigPlayerPrefs.CurrentInstance;
            tapsell.SetILRDTrackSettings(t.trackILRDWithRate, t.ilrdCurrency, t.revenuePerRewardedImpression, t.revenuePerInterstitialImpression);
        }
        SetPreferredMediation(preferred, mediation.preferredBanner, mediation.preferredInterstitial, mediation.preferredRewarded);
        Testing = AnalyticsPlayerPrefs.UserDebugMode;
        SetTestDeviceIds(AdNetworkSettings.TestDeviceIds);
        parallelMediationCount = mediation.parallelMediation;
        // The flag is inverted: sound effects switched off mean that ads start muted.
        SetDefaultMuteState(!SoundManager.IsSfxEnabled);
        base.Initialize();
    }

    public void ForceAdPurchase() => HandleAdPurchase();

    public void DebugShowInterstitial(IAdService? serviceToUse)
    {
        // The argument serves only for its runtime type; the adapter used is the one this manager
        // has registered for that type.
        var adapter = serviceToUse == null ? null : GetService(serviceToUse.GetType());
        if (adapter == null || !adapter.IsInterstitialReady())
        {
            MyDebug.Info("serviceToUse not found or not ready, falling back to TryGetInterstitialAd.");
            adapter = TryGetInterstitialAd();
        }
        // Checked again because the fallback may have found no adapter.
        if (adapter != null && adapter.IsInterstitialReady()) adapter.ShowInterstitialVideo();
        else MyDebug.LogWarning("Service not found or not ready for interstitial debug.");
    }

    public void DebugShowRewardedVideo(IAdService? serviceToUse)
    {
        var adapter = serviceToUse == null ? null : GetService(serviceToUse.GetType());
        if (adapter == null || !adapter.IsRewardVideoReady())
        {
            MyDebug.Info("serviceToUse not found or not ready, falling back to TryGetRewardedAd.");
            adapter = TryGetRewardedAd();
        }
        if (adapter != null && adapter.IsRewardVideoReady()) adapter.ShowRewardVideo();
        else MyDebug.LogWarning("Service not found or not ready for rewarded video debug.");
    }

    public static void LogAdTraceILRD(AdIlrdMetaData data) =>
        AdTraceHelper.TrackAdRevenue(data, data.Revenue, data.Currency, data.ADNetwork, data.ADUnitName, data.AdType.ToString());
}

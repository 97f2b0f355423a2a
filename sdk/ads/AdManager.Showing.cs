using Engine;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Rules = Quillmoor.Ads.Tools.RulesConstants;

namespace Quillmoor.Ads;

/// <summary>
/// The showing side: whether an ad can be shown, which adapter shows it, the interstitial cooldown and opening
/// interstitial, the banner of the best-ranked adapter, native banners and the removal of ads. Results reach callers
/// only as <see cref="Events"/>.
/// </summary>
public partial class AdManager
{
    public virtual bool CanShowBanner => !AdsPlayerPrefs.IsAdPurchased;

    public static bool ShowingBanner => BannerInstance?.ShowingBanner == true;

    public static bool CanShowRewardVideo() => IsInitialized() && Eligible.Any(static m => m.IsRewardVideoReady());

    public static bool CanShowInterstitial() =>
        Live != null && !AdsPlayerPrefs.IsAdPurchased && !CooldownRunning && IsInitialized() && Eligible.Any(static m => m.IsInterstitialReady());

    static bool CooldownRunning =>
        Rules.IVInGameplayCooldownSeconds > 0
        && (Clock.Now.Ticks - _lastIVShowTimeTicks) / (double)TimeSpan.TicksPerSecond < Rules.IVInGameplayCooldownSeconds;

    static IAdService? Choose(Func<IAdService, bool> ready, string preferredName)
    {
        var eligible = Eligible;
        var preferred = eligible.FirstOrDefault(m => m.FriendlyName == preferredName);
        if (preferred != null && ready(preferred)) return preferred;
        return eligible.FirstOrDefault(ready);
    }

    protected static IAdService? TryGetRewardedAd() =>
        CanShowRewardVideo() ? Choose(static m => m.IsRewardVideoReady(), AdsPlayerPrefs.PreferredRewarded) : null;

    protected static IAdService? TryGetInterstitialAd() =>
        CanShowInterstitial() ? Choose(static m => m.IsInterstitialReady(), AdsPlayerPrefs.PreferredInterstitial) : null;

    /// <summary>Shows a rewarded ad; the outcome comes as the rewarded events. Removed ads do not stop rewarded ones.</summary>
    public static void ShowRewardVideo()
    {
        var adapter = TryGetRewardedAd();
        if (adapter != null) adapter.ShowRewardVideo();
        else MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(null, AdType.Rewarded, AdAction.FailedShow, AdError.Offline));
    }

    /// <summary>Shows an interstitial; nothing ready or the cooldown running answers the error "Offline".</summary>
    public static void ShowInterstitialVideo()
    {
        if (AdsPlayerPrefs.IsAdPurchased)
        {
            Events.RaiseInterstitialError("Cannot show ad, no ad is purchased");
            return;
        }
        var adapter = TryGetInterstitialAd();
        if (adapter != null) adapter.ShowInterstitialVideo();
        else MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(null, AdType.Interstitial, AdAction.FailedShow, AdError.Offline));
    }

    public virtual void HandleInterstitialData()
    {
        AdsPlayerPrefs.InterstitialWatchCount++;
        _lastIVShowTimeTicks = Clock.Now.Ticks;
    }

    public static void ToggleIvInGameplayCooldown() => _lastIVShowTimeTicks = Clock.Now.Ticks;

    // ----- opening interstitial -----

    void EvaluateOpeningInterstitial()
    {
        var every = Rules.SessionCoeffToShowOpenAd;
        if (every < 1) return;
        if (AnalyticsPlayerPrefs.SessionCount % every != 0) return;
        _eligibleForOpeningIV = true;
        Events.OnInterstitialAdReady -= OnOpeningInterstitialReady;
        Events.OnInterstitialAdReady += OnOpeningInterstitialReady;
    }

    static void OnOpeningInterstitialReady()
    {
        Events.OnInterstitialAdReady -= OnOpeningInterstitialReady;
        if (!_eligibleForOpeningIV || !CanShowInterstitial()) return;
        _eligibleForOpeningIV = false;
        ShowInterstitialVideo();
    }

    // ----- banner -----

    // A banner the game hid or the player closed stays off screen until the game displays it again: networks load
    // a new banner after every close, and that load alone must not bring it back over the screen that hid it.
    static bool _bannerHeldBack;

    // Set while the manager itself hides the banners of other adapters, whose closes are not the player's.
    static bool _hidingOtherBanners;

    void CheckBannerLoaded(AdActionMetaData data)
    {
        if (data.AdType != AdType.Banner || data.Mediation == null) return;
        if (data.AdAction == AdAction.Loaded) BannerLoaded(data.Mediation);
        else if (data.AdAction == AdAction.Closed && data.Mediation == BannerInstance && !_hidingOtherBanners) _bannerHeldBack = true;
    }

    static void BannerLoaded(IAdService loaded)
    {
        MyDebug.Verbose(string.Format("BannerLoaded called with: {0}, IsBannerReady: {1}", loaded.FriendlyName, loaded.IsBannerReady()));
        var next = loaded;
        var chosen = TryGetBannerAd(loaded);
        if (chosen != null && chosen != loaded)
        {
            MyDebug.Info("Ignoring " + loaded.FriendlyName + " banner, " + chosen.FriendlyName + " can show banner");
            HideOtherBanner(loaded);
            next = chosen;
        }
        MyDebug.Info("Changing banner from " + (BannerInstance?.FriendlyName ?? "") + " to " + next.FriendlyName);
        BannerInstance = next;
        if (_bannerHeldBack) MyDebug.Verbose("Banner held back until the game displays it");
        else ShowCurrentBanner();
    }

    static void HideOtherBanner(IAdService adapter)
    {
        _hidingOtherBanners = true;
        try { adapter.HideBanner(); }
        finally { _hidingOtherBanners = false; }
    }

    static IAdService? TryGetBannerAd(IAdService loaded)
    {
        var live = Live;
        if (live == null || !live.CanShowBanner) return null;
        bool Usable(IAdService m) => m == loaded || m.IsBannerReady();
        var eligible = live.EligibleMediations;
        var preferred = eligible.FirstOrDefault(m => m.FriendlyName == AdsPlayerPrefs.PreferredBanner);
        if (preferred != null && Usable(preferred)) return preferred;
        return eligible.FirstOrDefault(Usable);
    }

    /// <summary>The game displays the banner (again): one it hid, or the player closed, comes back.</summary>
    public static void DisplayBannerIfPossible()
    {
        _bannerHeldBack = false;
        ShowCurrentBanner();
    }

    static void ShowCurrentBanner()
    {
        var live = Live;
        if (live == null)
        {
            MyDebug.Info("Cannot show banner ad, instance is null");
            return;
        }
        foreach (var m in live.EligibleMediations)
            if (m != BannerInstance) HideOtherBanner(m);
        if (!live.CanShowBanner)
        {
            MyDebug.Info("Cannot show banner ad, ad is purchased");
            return;
        }
        MyDebug.Verbose("DisplayBannerIfPossible " + BannerInstance?.FriendlyName);
        BannerInstance?.DisplayBanner();
    }

    /// <summary>The game hides the banner; it stays hidden, whatever loads meanwhile, until the game displays it again.</summary>
    public static void HideBanner()
    {
        _bannerHeldBack = true;
        BannerInstance?.HideBanner();
    }

    public static void HideBanner(IAdService? bannerInstance) => bannerInstance?.HideBanner();

    public virtual void SetBannerActiveState(IAdService mediation)
    {
        MyDebug.Verbose($"SetBannerActiveState: {CanShowBanner}");
        if (CanShowBanner)
        {
            MyDebug.Info("LoadBanner: " + mediation.FriendlyName);
            mediation.EnableBanner();
        }
        else mediation.DisableBanner();
    }

    // ----- native banners -----

    static IEnumerable<IAdService> NativeCapable => Eligible.Where(static m => m.SupportsNativeBanner);

    public static void LoadNativeBannerAd()
    {
        if (Live == null) return;
        var adapter = NativeCapable.FirstOrDefault(static m => m.IsInitialized());
        if (adapter != null) adapter.LoadNativeBannerAd();
        else MyDebug.Info("No mediation supports native banner ads or is initialized.");
    }

    public static void ShowNativeBannerAd(NativeBannerReferences references)
    {
        if (Live == null) return;
        var adapter = NativeCapable.FirstOrDefault(static m => m.IsNativeBannerReady());
        if (adapter != null)
        {
            adapter.ShowNativeBannerAd(references);
            return;
        }
        MyDebug.Info("[AdManager] ShowNativeBannerAd failed; no ready native mediation.");
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(null, AdType.Native, AdAction.FailedShow, AdError.NoFill));
    }

    public static void DestroyNativeBannerAd()
    {
        foreach (var m in NativeCapable) m.DestroyNativeBannerAd();
    }

    public static bool IsNativeBannerReady() => Live != null && NativeCapable.Any(static m => m.IsNativeBannerReady());

    // ----- removal of ads and tools -----

    /// <summary>Stores the removal of ads and tells every adapter; banners and interstitials stop, rewarded ads stay.</summary>
    public static void HandleAdPurchase()
    {
        AdsPlayerPrefs.IsAdPurchased = true;
        if (Live == null) return;
        foreach (var m in Eligible) m.OnAdPurchased();
    }

    public static void OpenTestSuite()
    {
        if (Live == null) return;
        Eligible.FirstOrDefault()?.OpenTestSuite();
    }
}

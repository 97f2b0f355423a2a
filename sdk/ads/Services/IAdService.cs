using Engine.Device;
using Quillmoor.Ads.Services.Data;

namespace Quillmoor.Ads.Services;

/// <summary>
/// A mediation adapter: one ad network as the ad manager sees it. Every outcome is reported on
/// <see cref="MiddleEventCaller"/>, never returned.
/// </summary>
public interface IAdService
{
    /// <summary>
    /// The shared reward marks of the process. An adapter clears both when a rewarded ad starts or fails to show, sets
    /// <see cref="RewardReady"/> at the reward and <see cref="RewardClosed"/> at the close, and reports
    /// <see cref="AdAction.Completed"/> once, clearing both, when both are set.
    /// </summary>
    static bool RewardReady { get; set; }

    static bool RewardClosed { get; set; }

    List<RuntimePlatform> SupportedPlatforms { get; }
    bool ShowingBanner { get; }
    bool SupportsIr { get; }

    /// <summary>The stable name: "CAS", "Kelp" or "TapsellPlus".</summary>
    string FriendlyName { get; }

    bool IsInitialized();
    void DeInitialize();
    bool IsRewardVideoReady();
    bool IsInterstitialReady();
    bool IsBannerReady();

    /// <summary>Starts the network; success is <see cref="MiddleEventCaller.OnInitializeSuccess"/>. May be called again until then.</summary>
    void Initialize();

    void ShowRewardVideo();
    void ShowInterstitialVideo();
    void SetUserId(string id);
    void EnableBanner();
    void DisableBanner();
    void DisplayBanner();
    void HideBanner();
    void OnAdPurchased();

    /// <summary>Applies the consent state; before the first start and at every consent decision.</summary>
    void SetRegulations();

    void OpenTestSuite();
    void LoadRewardedAd();
    void LoadInterstitialAd();
    void SetDefaultMuteState(bool isMute);
    bool SupportsNativeBanner { get; }
    bool IsNativeBannerReady();
    void LoadNativeBannerAd();
    void ShowNativeBannerAd(NativeBannerReferences references);
    void DestroyNativeBannerAd();

    /// <summary>Reports <see cref="AdAction.Completed"/> once both reward marks are set.</summary>
    static void InvokeRewardCompleted(IAdService adapter)
    {
        if (!RewardReady || !RewardClosed) return;
        RewardReady = false;
        RewardClosed = false;
        MiddleEventCaller.OnAdAction.Invoke(new AdActionMetaData(adapter, AdType.Rewarded, AdAction.Completed, AdError.None));
    }

    static void ClearRewardFlags()
    {
        RewardReady = false;
        RewardClosed = false;
    }
}

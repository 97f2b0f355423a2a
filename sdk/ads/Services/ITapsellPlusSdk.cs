using Engine;
using SkiaSharp;

namespace Quillmoor.Ads.Services;

/// <summary>A loaded Tapsell Plus ad: the id to show it by and its zone.</summary>
public sealed record TapsellPlusAdModel(string? ResponseId, string? ZoneId);

/// <summary>Why the library failed to start.</summary>
public sealed record TapsellPlusError(string? Domain, string? Networks, string? Message)
{
    public override string ToString() => $"{Domain}: {Message}";
}

/// <summary>The content of an opened native ad.</summary>
public sealed record TapsellPlusNativeAd(string? Title, string? Description, string? CallToActionText, SKImage? Icon, SKImage? LandscapeImage, SKImage? PortraitImage);

/// <summary>
/// What the Tapsell Plus adapter asks of the Tapsell Plus library. Callbacks arrive on the main thread, on a later
/// frame or never; error callbacks carry the library's message.
/// </summary>
public interface ITapsellPlusSdk
{
    void Initialize(string key, Action<string?> onSuccess, Action<TapsellPlusError?> onFailure);
    void SetGdprConsent(bool granted);
    void RequestRewardedVideoAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError);
    void RequestInterstitialAd(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError);

    /// <summary>Size code 1 is the 320×50 standard banner.</summary>
    void RequestStandardBannerAd(string zone, int bannerSize, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError);

    void RequestNativeBanner(string zone, Action<TapsellPlusAdModel?> onResponse, Action<string?> onError);
    void ShowRewardedVideoAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onRewarded, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError);
    void ShowInterstitialAd(string responseId, Action<TapsellPlusAdModel?> onOpened, Action<TapsellPlusAdModel?> onClosed, Action<string?> onError);

    /// <summary>Gravities: 2 bottom, 5 centre.</summary>
    void ShowStandardBannerAd(string responseId, int verticalGravity, int horizontalGravity, Action<TapsellPlusAdModel?> onOpened, Action<string?> onError);

    void HideStandardBanner();
    void DestroyStandardBanner(string responseId);
    void ShowNativeBannerAd(string responseId, Component host, Action<TapsellPlusNativeAd?> onOpened, Action<string?> onError);

    /// <summary>Makes the given parts of a card open the ad when tapped; missing parts are passed as none.</summary>
    void RegisterNativeClickables(TapsellPlusNativeAd ad, Node? headline, Node? body, Node? callToAction, Node? icon, Node? image);
}

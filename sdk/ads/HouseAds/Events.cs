/*
 * Carries the house ads' outcomes from the code that raises them to listeners in the game and the
 * mediation layer through static events. C# lets only the declaring class raise an event, so each
 * event is paired with an invoke method that other classes call or pass on as a delegate, as
 * RewardedAdPlacement does with the reward. Nothing is stored: a listener that subscribes after an
 * event was raised is not told of it. The events are static, so a subscribed object stays
 * reachable, and keeps being called, until it unsubscribes.
 */
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement;

/// <summary>
/// What the house ads announce. Subscribing and unsubscribing swap the handler list atomically, so they are safe
/// from any thread; raising reads the list once and calls the handlers in order on the raising thread (a handler
/// that throws stops the rest, and the exception reaches the raiser).
/// </summary>
public static class Events
{
    /// <summary>
    /// Carries no data and is not replayed, so a listener has to subscribe before the start
    /// finishes.
    /// </summary>
    public static event Action? OnInitialized;
    public static event Action<string>? OnInitializeFailed;
    /// <summary>
    /// The format is part of the event's name from here on; a listener interested in loads of all
    /// three formats needs three subscriptions.
    /// </summary>
    public static event Action<AdEventData>? OnBannerAdLoaded;
    public static event Action<AdEventData>? OnInterstitialAdLoaded;
    public static event Action<AdEventData>? OnRewardedAdLoaded;
    public static event Action<AdEventData>? OnBannerAdError;
    public static event Action<AdEventData>? OnInterstitialAdError;
    public static event Action<AdEventData>? OnRewardedAdError;
    public static event Action<AdEventData>? OnBannerAdShown;
    public static event Action<AdEventData>? OnInterstitialAdShown;
    public static event Action<AdEventData>? OnRewardedAdShown;
    public static event Action<AdEventData>? OnBannerAdClosed;
    public static event Action<AdEventData>? OnInterstitialAdClosed;
    public static event Action<AdEventData>? OnRewardedAdClosed;
    public static event Action<AdEventData>? OnBannerAdClicked;
    public static event Action<AdEventData>? OnInterstitialAdClicked;
    public static event Action<AdEventData>? OnRewardedAdClicked;
    /// <summary>
    /// The reward has no banner or interstitial counterpart. RewardedAdPlacement raises it after
    /// its own OnRewardEarned callback has returned.
    /// </summary>
    public static event Action<AdEventData>? OnRewardedAdRewarded;
    /// <summary>
    /// Passes the format as the argument, so one event serves the three formats.
    /// </summary>
    public static event Action<Constants.AdFormat>? OnAdFormatAssetsLoaded;

    /// <summary>
    /// An event without subscribers is null, so the conditional call here and in the methods below
    /// then does nothing.
    /// </summary>
    public static void InvokeOnInitialized() => OnInitialized?.Invoke();
    public static void InvokeOnInitializeFailed(string message) => OnInitializeFailed?.Invoke(message);
    public static void InvokeOnBannerAdLoaded(AdEventData data) => OnBannerAdLoaded?.Invoke(data);
    public static void InvokeOnInterstitialAdLoaded(AdEventData data) => OnInterstitialAdLoaded?.Invoke(data);
    public static void InvokeOnRewardedAdLoaded(AdEventData data) => OnRewardedAdLoaded?.Invoke(data);
    public static void InvokeOnBannerAdError(AdEventData data) => OnBannerAdError?.Invoke(data);
    public static void InvokeOnInterstitialAdError(AdEventData data) => OnInterstitialAdError?.Invoke(data);
    public static void InvokeOnRewardedAdError(AdEventData data) => OnRewardedAdError?.Invoke(data);
    public static void InvokeOnBannerAdShown(AdEventData data) => OnBannerAdShown?.Invoke(data);
    public static void InvokeOnInterstitialAdShown(AdEventData data) => OnInterstitialAdShown?.Invoke(data);
    public static void InvokeOnRewardedAdShown(AdEventData data) => OnRewardedAdShown?.Invoke(data);
    public static void InvokeOnBannerAdClosed(AdEventData data) => OnBannerAdClosed?.Invoke(data);
    public static void InvokeOnInterstitialAdClosed(AdEventData data) => OnInterstitialAdClosed?.Invoke(data);
    public static void InvokeOnRewardedAdClosed(AdEventData data) => OnRewardedAdClosed?.Invoke(data);
    public static void InvokeOnBannerAdClicked(AdEventData data) => OnBannerAdClicked?.Invoke(data);
    public static void InvokeOnInterstitialAdClicked(AdEventData data) => OnInterstitialAdClicked?.Invoke(data);
    public static void InvokeOnRewardedAdClicked(AdEventData data) => OnRewardedAdClicked?.Invoke(data);
    public static void InvokeOnRewardedAdRewarded(AdEventData data) => OnRewardedAdRewarded?.Invoke(data);
    public static void InvokeOnAdFormatAssetsLoaded(Constants.AdFormat format) => OnAdFormatAssetsLoaded?.Invoke(format);
}

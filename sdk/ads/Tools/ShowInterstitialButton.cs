/*
 * A press only requests the ad; the outcome arrives separately through the shared ad events, heard
 * while the component is enabled.
 */
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;

namespace Quillmoor.Ads.Tools;

/// <summary>Shows an interstitial through the ad manager and logs how it ended.</summary>
public sealed class ShowInterstitialButton : AdButton
{
    protected override void OnClick() => AdManager.ShowInterstitialVideo();

    protected override void OnEnable()
    {
        Events.OnInterstitialAdClosed += Closed;
        Events.OnInterstitialAdError += Failed;
    }

    /// <summary>
    /// Mirrors OnEnable exactly: a handler left subscribed would log each outcome twice after the
    /// next enable.
    /// </summary>
    protected override void OnDisable()
    {
        Events.OnInterstitialAdClosed -= Closed;
        Events.OnInterstitialAdError -= Failed;
    }

    static void Closed() => MyDebug.Verbose(" Interstitial video closed");

    static void Failed(string error) => MyDebug.Info(" Interstitial video error " + error);
}

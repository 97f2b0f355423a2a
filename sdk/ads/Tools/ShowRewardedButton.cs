/*
 * A press requests the video, and three shared events, heard while the component is enabled,
 * report closing, failure and completion separately.
 */
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;

namespace Quillmoor.Ads.Tools;

/// <summary>Shows a rewarded video through the ad manager and logs how it ended.</summary>
public sealed class ShowRewardedButton : AdButton
{
    protected override void OnClick() => AdManager.ShowRewardVideo();

    protected override void OnEnable()
    {
        Events.OnRewardedAdClosed += Closed;
        Events.OnRewardedAdError += Failed;
        Events.OnRewardAdCompleted += Completed;
    }

    protected override void OnDisable()
    {
        Events.OnRewardedAdClosed -= Closed;
        Events.OnRewardedAdError -= Failed;
        Events.OnRewardAdCompleted -= Completed;
    }

    static void Closed() => MyDebug.Verbose(" Rewarded video closed");

    static void Failed(string error) => MyDebug.Info(" Rewarded video error " + error);

    /// <summary>
    /// Only logs and grants no reward; completion and closing each write their own line, in
    /// whichever order their events arrive.
    /// </summary>
    static void Completed() => MyDebug.Verbose(" Rewarded video complete");
}

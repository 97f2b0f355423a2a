using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Demo;

namespace Glintrow.Samples;

/// <summary>The house-ad demo: start the house ads, show each loaded format, and the log of their events.</summary>
public static class HouseAdsScene
{
    public static void Build(Scene scene)
    {
        // The house ads draw on a host of their own, which lives for the run.
        if (!KelpAdManager.Instance.Exists()) KelpAdManager.AddTo(scene.Root);
        var screen = DemoScreen.Build(scene, "House ads", statusLines: 1);
        screen.Status.Text = "The house ads' events, as they come:";
        Button campaign, banner, interstitial, rewarded;
        screen.Line(campaign = Ui.ToolButton("Get campaign", 360, ButtonStyle.Primary));
        screen.Line(banner = Ui.ToolButton("Banner", 300), interstitial = Ui.ToolButton("Interstitial", 300), rewarded = Ui.ToolButton("Rewarded", 300));
        var log = screen.Box();
        screen.Add(new AdvertisementExample
        {
            getCampaignButton = campaign,
            statusText = log,
            showBannerButton = banner,
            showInterstitialButton = interstitial,
            showRewardedButton = rewarded,
        });
    }
}

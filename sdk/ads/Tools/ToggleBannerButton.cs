using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;

namespace Quillmoor.Ads.Tools;

/// <summary>Hides the banner when it is on screen and shows it otherwise; logs a refused show.</summary>
public sealed class ToggleBannerButton : AdButton
{
    protected override void OnClick()
    {
        if (AdManager.ShowingBanner) AdManager.HideBanner();
        else AdManager.DisplayBannerIfPossible();
    }

    protected override void OnEnable() => Events.OnBannerShowError += Failed;

    protected override void OnDisable() => Events.OnBannerShowError -= Failed;

    static void Failed(string error) => MyDebug.Info(" Banner show error: " + error);
}

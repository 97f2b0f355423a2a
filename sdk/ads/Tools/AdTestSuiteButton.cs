namespace Quillmoor.Ads.Tools;

/// <summary>Opens the test screen of the first ad network in use.</summary>
public sealed class AdTestSuiteButton : AdButton
{
    protected override void OnClick() => AdManager.OpenTestSuite();
}

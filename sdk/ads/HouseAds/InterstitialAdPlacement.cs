using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>The house interstitial: full screen, video first, input blocked while it is up.</summary>
public sealed class InterstitialAdPlacement : AdPlacement
{
    public InterstitialAdPlacement()
    {
        placementId = "interstitial_placement";
        placementName = "Interstitial Ad";
    }

    public override Constants.AdFormat AdFormat => Constants.AdFormat.interstitial;

    protected override AssetCacheEntry? MainEntry(AssetCacheEntry? image, AssetCacheEntry? video) => video ?? image;

    public override void Hide()
    {
        HideAsClosed();
    }
}

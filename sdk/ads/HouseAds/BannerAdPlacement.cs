/*
 * Supplies the banner's own answers to the AdPlacement base class: its format, the error for
 * having nothing to show and the choice of main entry.
 */
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>The house banner: never blocks input; its ad is the cached image first.</summary>
public sealed class BannerAdPlacement : AdPlacement
{
    public BannerAdPlacement()
    {
        placementId = "banner_placement";
        placementName = "Banner Ad";
    }

    public override Constants.AdFormat AdFormat => Constants.AdFormat.banner;
    protected override bool IsFullScreen => false;
    protected override Constants.AdError NothingToShow => Constants.AdError.NoFill;

    /// <summary>
    /// The video is used only when no image is cached; null when both are missing.
    /// </summary>
    protected override AssetCacheEntry? MainEntry(AssetCacheEntry? image, AssetCacheEntry? video) => image ?? video;

    public override void Hide()
    {
        MyDebug.Verbose("[BannerAdPlacement] Hide called");
        HideAsClosed();
    }
}

/*
 * Checks, on models built in place, how a house-ad campaign is read. Static methods of AssetCache
 * decide an asset's type and which ads fit a format, while a group joins its own two lists into
 * allAds. No case here needs a backend or a fresh process.
 */
using Quillmoor.Kelp.Advertisement.Data;
using Quillmoor.Kelp.Advertisement.Models;
using Constants = Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Glintrow.Tests.Sdk.Ads.HouseAds;

public sealed class CampaignReadingTests
{
    /// <summary>
    /// The extension counts in any case, but only at the very end: ".MP4" gives video, while
    /// "clip.mp4?sig=1" falls back to image. A declared type wins over the address, and an unknown
    /// one such as "text" is passed over.
    /// </summary>
    [Theory]
    [InlineData(null, "https://cdn.test/a/clip.MP4", Constants.AssetType.video)]
    [InlineData(null, "https://cdn.test/a/clip.mp4?sig=1", Constants.AssetType.image)]
    [InlineData(null, "https://cdn.test/a.b/photo", Constants.AssetType.image)]
    [InlineData("Logo", "https://cdn.test/a/clip.mp4", Constants.AssetType.logo)]
    [InlineData("image", "https://cdn.test/logo.png", Constants.AssetType.image)]
    [InlineData("text", "", Constants.AssetType.image)]
    public void An_assets_type_comes_from_its_own_description_else_from_its_address(string? declared, string url, Constants.AssetType expected) =>
        Assert.Equal(expected, AssetCache.DetermineAssetType(new Asset { asset_type = declared, url = url }));

    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("INTERSTITIAL", true)]
    [InlineData("Interstitial", true)]
    [InlineData("1", true)]
    [InlineData("banner", false)]
    [InlineData("popup", false)]
    public void An_ad_without_a_format_serves_every_format_and_names_match_in_any_case(string? format, bool matches)
    {
        // The ad sits among the video ads, so the format check has to look beyond the image list.
        var group = new AdGroup { video_ads = [new Ad { id = "v", format = format }] };
        Assert.Equal(matches, AssetCache.HasAdsForFormat(group, Constants.AdFormat.interstitial));
        Assert.Equal(matches ? 1 : 0, AssetCache.GetEligibleAdsForFormat(group, Constants.AdFormat.interstitial).Count);
    }

    [Fact]
    public void All_ads_are_the_image_ads_then_the_video_ads_and_a_missing_list_is_skipped()
    {
        Assert.Equal(["i"], new AdGroup { image_ads = [new Ad { id = "i" }] }.allAds.Select(a => a.id));
        Assert.Equal(["i", "v"], new AdGroup { image_ads = [new Ad { id = "i" }], video_ads = [new Ad { id = "v" }] }.allAds.Select(a => a.id));
        Assert.Empty(new AdGroup().allAds);
    }
}

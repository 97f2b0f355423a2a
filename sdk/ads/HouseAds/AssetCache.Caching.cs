/*
 * Chooses creatives from a campaign for an ad format and puts them in the shared index.
 * CacheAssetsForFormatAsync serves one format, CacheAssetsAsync a list of them; both draw a group
 * and ads at random, take typed assets from GetAssetsToCache and start one CacheAssetAsync per
 * asset. That method claims the cache key in _currentlyDownloading under _lockObject, does its
 * work and releases the key in its finally block. An image or logo is written to disk before its
 * entry is added, so an entry does not point at a file still being written.
 */
using System.Globalization;
using Engine.Network;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Kelp.Advertisement.Models;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Constants = Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Quillmoor.Kelp.Advertisement.Data;

// Filling the cache from a campaign: one random group and up to two of its ads per format, images and logos
// downloaded into the folder, videos recorded by address only.
public static partial class AssetCache
{
    /// <summary>An ad matches when its format is empty (every format) or names the format, in any letter case.</summary>
    static bool Matches(Ad ad, Constants.AdFormat format, bool emptyMatches = true)
    {
        // The caller decides what an empty format means: the single-format path keeps the default
        // and accepts it, the batch path passes false.
        if (string.IsNullOrEmpty(ad.format)) return emptyMatches;
        // An unknown format name parses to null, which equals no format, so such an ad matches
        // nothing.
        return ParseFormat(ad.format) == format;
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers as text, even ones with no member behind them; IsDefined
    /// turns those into null.
    /// </summary>
    static Constants.AdFormat? ParseFormat(string text) =>
        Enum.TryParse<Constants.AdFormat>(text, ignoreCase: true, out var f) && Enum.IsDefined(f) ? f : null;

    /// <summary>
    /// A missing ad list counts as having no match. The test is the same as in
    /// GetEligibleAdsForFormat, so a group accepted here yields at least one ad there.
    /// </summary>
    public static bool HasAdsForFormat(AdGroup adGroup, Constants.AdFormat adFormat)
    {
        MyDebug.Verbose($"Checking ad group for {adFormat} format:");
        var image = adGroup.image_ads?.Any(a => Matches(a, adFormat)) == true;
        var video = adGroup.video_ads?.Any(a => Matches(a, adFormat)) == true;
        MyDebug.Verbose($"HasAdsForFormat({adFormat}): {image || video} (image: {image}, video: {video}");
        return image || video;
    }

    /// <summary>The group's ads for the format: its video ads, then its image ads.</summary>
    public static List<Ad> GetEligibleAdsForFormat(AdGroup adGroup, Constants.AdFormat adFormat)
    {
        var videos = (adGroup.video_ads ?? []).Where(a => Matches(a, adFormat)).ToList();
        var images = (adGroup.image_ads ?? []).Where(a => Matches(a, adFormat)).ToList();
        MyDebug.Verbose($"Total eligible ads for {adFormat}: {videos.Count + images.Count} (including both videos and images)");
        return [.. videos, .. images];
    }

    /// <summary>
    /// Every normal return invokes onFormatReady, also when there was nothing to cache, so the
    /// callback means that the work for the format is over, not that an asset is available.
    /// </summary>
    public static async Task CacheAssetsForFormatAsync(Campaign? campaign, Constants.AdFormat adFormat, Action<Constants.AdFormat>? onFormatReady)
    {
        MyDebug.Verbose($"Starting CacheAssetsForFormatAsync for {adFormat}");
        if (campaign?.ad_groups is not { Count: > 0 } groups)
        {
            MyDebug.LogWarning($"No campaign or ad groups available for {adFormat}");
            onFormatReady?.Invoke(adFormat);
            return;
        }
        var random = new Random();
        // Groups are filtered before the draw, so a group without ads for this format cannot be
        // picked while another has some.
        var eligibleGroups = groups.Where(g => HasAdsForFormat(g, adFormat)).ToList();
        if (eligibleGroups.Count == 0)
        {
            MyDebug.Info($"No assets found to cache for {adFormat} format");
            onFormatReady?.Invoke(adFormat);
            return;
        }
        var group = eligibleGroups[random.Next(eligibleGroups.Count)];
        var eligible = GetEligibleAdsForFormat(group, adFormat);
        if (eligible.Count == 0)
        {
            MyDebug.LogWarning($"No assets found to cache for {adFormat} format");
            onFormatReady?.Invoke(adFormat);
            return;
        }
        // The split goes by which creative has an address, not by the list the ad came from, so an
        // ad with both a video and an image lands in both lists. An empty address passes here and
        // is dropped later by GetAssetsToCache.
        var videoAds = eligible.Where(a => a.main_video?.url != null).ToList();
        var imageAds = eligible.Where(a => a.main_image?.url != null).ToList();
        MyDebug.Verbose($"Ad group breakdown - Video ads: {videoAds.Count}, Image ads: {imageAds.Count}");
        // Each CacheAssetAsync call starts its work at once, so the downloads overlap; the list
        // only gathers them for the wait below.
        var tasks = new List<Task>();
        if (videoAds.Count > 0)
        {
            var videoAd = videoAds[random.Next(videoAds.Count)];
            MyDebug.Verbose("Caching assets from video ad: " + videoAd.id);
            foreach (var (asset, type) in GetAssetsToCache(videoAd, adFormat))
                tasks.Add(CacheAssetAsync(GenerateCacheKey(adFormat, type, asset.id), asset, type, adFormat, group.click_url, videoAd));
        }
        if (imageAds.Count > 0)
        {
            var imageAd = imageAds[random.Next(imageAds.Count)];
            // An image ad whose id also occurs among the video ads is passed over.
            if (!videoAds.Any(v => v.id == imageAd.id))
            {
                MyDebug.Verbose("Caching assets from image ad: " + imageAd.id);
                var covered = videoAds.Count > 0 ? GetAssetsToCache(videoAds[0], adFormat).Select(p => p.type).ToHashSet() : [];
                foreach (var (asset, type) in GetAssetsToCache(imageAd, adFormat))
                {
                    if (covered.Contains(type))
                    {
                        MyDebug.Verbose($"Skipping {type} asset - already covered by video ad");
                        continue;
                    }
                    tasks.Add(CacheAssetAsync(GenerateCacheKey(adFormat, type, asset.id), asset, type, adFormat, group.click_url, imageAd));
                    MyDebug.Verbose($"Adding {type} asset from image ad to ensure fallback coverage");
                }
            }
        }
        if (tasks.Count == 0) MyDebug.LogWarning($"No assets found to cache for {adFormat} format");
        else
        {
            // CacheAssetAsync catches its own failures, so getting past this wait means that each
            // asset was tried, not that each was stored.
            await Task.WhenAll(tasks);
            MyDebug.Verbose($"Successfully cached assets for {adFormat} format");
        }
        // Downloaded files store the index as they finish, but the video branch returns before
        // doing so; this call is what saves the video entries.
        PersistCachedAssets();
        onFormatReady?.Invoke(adFormat);
    }

    /// <summary>The batch form: empty formats match nothing here; no stored copy, no callback.</summary>
    public static async Task CacheAssetsAsync(Campaign? campaign, List<Constants.AdFormat> requestedFormats)
    {
        if (campaign?.ad_groups is not { Count: > 0 } groups) return;
        var random = new Random();
        var tasks = new List<Task>();
        foreach (var format in requestedFormats)
        {
            // With emptyMatches false, an ad has to name the format itself to be drawn here.
            var withAds = groups.Where(g => g.allAds.Any(a => Matches(a, format, emptyMatches: false))).ToList();
            // A format without ads is skipped and the remaining ones still get their turn.
            if (withAds.Count == 0) continue;
            var group = withAds[random.Next(withAds.Count)];
            var ads = group.allAds.Where(a => Matches(a, format, emptyMatches: false)).ToList();
            var ad = ads[random.Next(ads.Count)];
            foreach (var (asset, type) in GetAssetsToCache(ad, format))
                tasks.Add(CacheAssetAsync(GenerateCacheKey(format, type, asset.id), asset, type, format, group.click_url, ad));
        }
        // Image and logo tasks store the index themselves; video entries added here stay in memory
        // until a later PersistCachedAssets.
        await Task.WhenAll(tasks);
    }

    /// <summary>The ad's image, video and logo that have an address, each with the type its own description gives.</summary>
    public static List<(Asset asset, Constants.AssetType type)> GetAssetsToCache(Ad ad, Constants.AdFormat adFormat)
    {
        var pairs = new List<(Asset, Constants.AssetType)>();
        // The slot does not fix the type: a main_image whose asset_type says "video" is returned
        // as a video. The order image, video, logo is the order of the result.
        foreach (var asset in new[] { ad.main_image, ad.main_video, ad.logo })
        {
            if (asset == null || string.IsNullOrEmpty(asset.url)) continue;
            var type = DetermineAssetType(asset);
            if (type is Constants.AssetType.image or Constants.AssetType.logo or Constants.AssetType.video) pairs.Add((asset, type));
        }
        MyDebug.Verbose($"Total assets to process for {adFormat}: {pairs.Count}");
        return pairs;
    }

    /// <summary>
    /// A valid asset_type wins over the address. Without one the extension decides, in any letter
    /// case: "clip.MP4" is a video, "pic.png" or a name without a dot is an image.
    /// </summary>
    public static Constants.AssetType DetermineAssetType(Asset asset)
    {
        if (!string.IsNullOrEmpty(asset.asset_type) && Enum.TryParse<Constants.AssetType>(asset.asset_type, ignoreCase: true, out var named) && Enum.IsDefined(named))
            return named;
        if (string.IsNullOrEmpty(asset.url)) return Constants.AssetType.image;
        return Extension(asset.url).ToLowerInvariant() is ".mp4" or ".webm" or ".avi" or ".mov" ? Constants.AssetType.video : Constants.AssetType.image;
    }

    /// <summary>From the last "." of the address's last segment to its end (a query stays attached); empty without one.</summary>
    static string Extension(string url)
    {
        // Only the last segment counts, so a dot in a folder name is ignored: "a/b.c/pic.png"
        // gives ".png" and "a/b.c/pic" gives an empty string. Without a slash LastIndexOf returns
        // -1 and the whole text is the segment.
        var segment = url[(url.LastIndexOf('/') + 1)..];
        var dot = segment.LastIndexOf('.');
        return dot < 0 ? "" : segment[dot..];
    }

    /// <summary>
    /// Null, empty and absolute addresses come back unchanged. Others are joined to the base domain
    /// with exactly one slash, so "/img/a.png" and "img/a.png" give the same result.
    /// </summary>
    public static string? ResolveAssetUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.StartsWith("http://", StringComparison.Ordinal) || url.StartsWith("https://", StringComparison.Ordinal)) return url;
        return Constants.AssetsBaseDomain.TrimEnd('/') + "/" + url.TrimStart('/');
    }

    /// <summary>Caches one creative; never fails. A download counts only with a 2xx status and a whole, non-empty body.</summary>
    public static async Task CacheAssetAsync(string cacheKey, Asset asset, Constants.AssetType assetType, Constants.AdFormat adFormat, string? clickUrl, Ad? ad)
    {
        // The check and the claim share one lock, so two calls with the same key cannot both begin
        // a download.
        lock (_lockObject)
        {
            if (_cachedAssets.Contains(cacheKey))
            {
                MyDebug.Verbose("Asset already cached: " + cacheKey);
                return;
            }
            // This return lies before the try block on purpose of ownership: the finally block
            // below must not release a key that another call has claimed.
            if (!_currentlyDownloading.Add(cacheKey))
            {
                MyDebug.Verbose("Asset already being downloaded: " + cacheKey);
                return;
            }
        }
        WebRequest? request = null;
        string? written = null;
        try
        {
            // Assets from GetAssetsToCache have a non-empty address, which is what the
            // null-forgiving mark relies on.
            var url = ResolveAssetUrl(asset.url)!;
            MyDebug.Verbose($"Processing asset {cacheKey} ({assetType}) from URL: {url}");
            // A video has no file: its address serves as both LocalPath and OriginalUrl, and
            // IsValid checks it by its prefix.
            if (assetType == Constants.AssetType.video)
            {
                var videoEntry = MakeEntry(asset, assetType, adFormat, clickUrl, ad, url, url);
                lock (_lockObject) _cachedAssets.Set(cacheKey, videoEntry);
                MyDebug.Verbose("Video metadata entry created for " + cacheKey);
                return;
            }
            request = new WebRequest("GET", url);
            // The limit is one and a half times the user's request timeout, with the fraction cut
            // off: 5 becomes 7.
            await DataUtils.ExecuteWebRequestWithTimeout(request, (int)(UserPlayerPrefs.RequestTimeout * 1.5f));
            if (request.Result != WebRequestResult.Success || request.ResponseCode is < 200 or > 299)
                throw new IOException($"download failed: {request.ResponseCode} {request.Error}");
            var body = request.Bytes;
            // An empty body is treated as a failure, since LoadTexture could not decode such a
            // file.
            if (body.Length == 0) throw new IOException("empty body");
            // The path is noted before the write begins, so the catch block can delete whatever a
            // failed write leaves behind.
            var path = written = CandidatePath(cacheKey, Extension(url));
            await WriteFileWithRetry(path, body, 3);
            var entry = MakeEntry(asset, assetType, adFormat, clickUrl, ad, path, url);
            lock (_lockObject) _cachedAssets.Set(cacheKey, entry);
            // The entry now owns the file. Clearing the note keeps a later exception from deleting
            // a file that the index names.
            written = null;
            PersistCachedAssets();
            MyDebug.Verbose("Successfully cached asset: " + cacheKey + " -> " + asset.id);
        }
        catch (Exception)
        {
            // A file half written has no entry: it goes too.
            if (written != null)
                try { File.Delete(written); } catch (Exception) { }
            // The exception stops here, which lets the callers wait for many assets without one
            // failure ending the batch.
            AnalyticsManager.ErrorEvent(QuillmoorErrorSeverity.InfoSeverity, "AssetCache_FailedToCacheAsset_" + cacheKey);
        }
        finally
        {
            // Released after success and failure alike: a failed key can be tried again, a cached
            // one is stopped by the Contains check. Removing a key that ClearCacheAsync has
            // already dropped does nothing.
            lock (_lockObject) _currentlyDownloading.Remove(cacheKey);
            request?.Dispose();
        }
    }

    /// <summary>
    /// Builds key, UTC time stamp and extension into a name, adding _0, _1 and so on up to _99
    /// while the name is taken. CacheFiles.Inside cleans the extension too, so ".png?v=2" ends as
    /// ".png_v_2".
    /// </summary>
    static string CandidatePath(string cacheKey, string extension)
    {
        var folder = CacheDirectory;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd_HHmmss_fff", CultureInfo.InvariantCulture);
        var path = CacheFiles.Inside(folder, cacheKey + "_" + stamp + extension);
        for (var n = 0; File.Exists(path) && n < 100; n++)
            path = CacheFiles.Inside(folder, $"{cacheKey}_{stamp}_{n}{extension}");
        return path;
    }

    /// <summary>
    /// The ad may be null, which leaves its id and texts null. CachedAt is in UTC, as the cut-off
    /// in ClearOldAssetsAsync is.
    /// </summary>
    static AssetCacheEntry MakeEntry(Asset asset, Constants.AssetType type, Constants.AdFormat format, string? clickUrl, Ad? ad, string localPath, string url) => new()
    {
        Id = asset.id,
        AssetType = type,
        AdFormat = format,
        LocalPath = localPath,
        OriginalUrl = url,
        ClickUrl = clickUrl,
        Width = asset.width,
        Height = asset.height,
        AltText = asset.alt_text,
        CachedAt = DateTime.UtcNow,
        AdId = ad?.id,
        MainHeaderText = ad?.main_header?.text_content,
        ActionButtonText = ad?.action_button?.text_content,
        DescriptionText = ad?.description?.text_content,
    };

    /// <summary>Writes a file; a write that meets a file in use is tried again after 100, 200 … ms of game time.</summary>
    public static async Task WriteFileWithRetry(string filePath, byte[] data, int maxRetries)
    {
        // maxRetries counts all attempts, the first included. With 3 the waits are 100 and 200 ms,
        // and a third failure is rethrown; with 0 nothing is written.
        for (var attempt = 0; attempt < maxRetries; attempt++)
        {
            try
            {
                await File.WriteAllBytesAsync(filePath, data);
                // Only messages that speak of a file in use lead to another attempt; other errors
                // go straight to the caller.
                return;
            }
            catch (IOException e) when (e.Message.Contains("sharing violation", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("being used by another process", StringComparison.OrdinalIgnoreCase))
            {
                if (attempt == maxRetries - 1) throw;
                await DataUtils.GameTimeDelay((attempt * 100 + 100) / 1000.0, CancellationToken.None);
            }
        }
    }
}

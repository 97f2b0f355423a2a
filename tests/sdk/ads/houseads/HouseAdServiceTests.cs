/*
 * Runs the house-ad service against a fake backend and checks its events, its stored preferences
 * and the files it leaves. Each test starts a scenario by name in a fresh process and hands it a
 * data folder, which Dispose removes. Most scenarios open a HouseAdWorld, set up routes, call
 * Ready, subscribe through Record, then call InitializeAsync and run frames until an expected
 * event arrives. The download scenario skips the start and calls the caching methods directly.
 * Between two runs, files travel in the data folder and the stored campaign and index as string
 * arguments.
 */
using Engine.Storage;
using Glintrow.Tests.Sdk.Backend;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Data;
using Quillmoor.Kelp.Advertisement.Models;
using Constants = Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Glintrow.Tests.Sdk.Ads.HouseAds;

/// <summary>
/// Test classes that share a collection name do not run in parallel with each other in xUnit.
/// </summary>
[Collection("Backend")]
public sealed class HouseAdServiceTests : IDisposable
{
    // A folder of its own around the data folder, so that a check of what lands beside the data sees no other program's files.
    static readonly string Around = Path.Combine(Path.GetTempPath(), "glintrow-houseads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own data folder, while
    /// the static folder around it is shared by them all.
    /// </summary>
    readonly string data = Path.Combine(Around, Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_campaign_is_cached_once_and_a_restart_downloads_nothing()
    {
        // The first process returns the stored campaign and the asset index, in that order, and
        // the second puts them back. The pictures stay in the data folder between the two.
        var stored = (string[])FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.FirstRun), data)!;
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.Restart), data, stored[0], stored[1]);
    }

    [Fact]
    public void A_changed_campaign_shows_only_its_own_texts_pictures_and_link() =>
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.ChangedCampaign), data);

    [Theory]
    [InlineData(401, "InvalidToken")]
    [InlineData(402, "TransportError")]
    [InlineData(503, "ServiceUnavailable")]
    public void A_refused_selection_fails_the_start_with_the_status_and_its_code(int status, string code) =>
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.RefusedSelection), data, status, code);

    /// <summary>
    /// An empty body, a missing campaign, a null campaign and text that is not JSON must all end
    /// the same way: the start succeeds with nothing to show, unlike a refused status, which fails
    /// it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"campaign\":null}")]
    [InlineData("<html>maintenance</html>")]
    public void An_answer_without_a_campaign_empties_the_cache_and_leaves_every_format_unready(string body) =>
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.NoCampaign), data, body);

    [Fact]
    public void Hostile_ids_error_pages_and_broken_downloads_leave_nothing_bad_on_disk() =>
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(HouseAdServiceScenarios.HostileDownloads), data);

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        // The shared folder goes only once it is empty, because a non-recursive delete throws on a
        // folder that still holds something.
        if (Directory.Exists(Around) && !Directory.EnumerateFileSystemEntries(Around).Any()) Directory.Delete(Around);
    }
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class HouseAdServiceScenarios
{
    static readonly Constants.AdFormat[] All = [Constants.AdFormat.banner, Constants.AdFormat.interstitial, Constants.AdFormat.rewarded];

    /// <summary>
    /// Subscribes to the service's static events and returns the live list, which grows in the
    /// order the events fire. Call it before InitializeAsync, or early events are missed. Load
    /// results are recorded for banner and rewarded only; an interstitial shows up just through its
    /// "assets" record.
    /// </summary>
    static List<string> Record()
    {
        var seen = new List<string>();
        Events.OnInitialized += () => seen.Add("initialized");
        Events.OnInitializeFailed += m => seen.Add("failed " + m);
        Events.OnAdFormatAssetsLoaded += f => seen.Add("assets " + f);
        Events.OnBannerAdLoaded += d => seen.Add($"loaded banner {d.ad?.main_header?.text_content}");
        Events.OnRewardedAdLoaded += d => seen.Add($"loaded rewarded {d.ad?.main_header?.text_content}");
        Events.OnBannerAdError += d => seen.Add("error banner " + d.AdError);
        Events.OnRewardedAdError += d => seen.Add("error rewarded " + d.AdError);
        return seen;
    }

    public static string[] FirstRun(string data)
    {
        using var world = new HouseAdWorld(data);
        // These three pictures are all the campaign names: the banner's image and logo, and the
        // rewarded ad's image. The rewarded video gets no route.
        world.Serve(HouseAdWorld.Campaign("c1", "Old"), "/media/img.png", "/media/logo-img.png", "/media/rimg.png");
        world.Ready();
        var seen = Record();
        Advertisement.InitializeAsync([.. All]);
        // Both formats are awaited because they load separately, and the counts below hold only
        // once both have their pictures.
        world.RunUntil(() => seen.Contains("loaded banner Old title") && seen.Contains("loaded rewarded Old reward"));
        Assert.True(Advertisement.IsFormatReady(Constants.AdFormat.banner));
        Assert.True(Advertisement.IsFormatReady(Constants.AdFormat.rewarded));
        // The campaign has nothing for interstitials: no assets, never ready.
        Assert.DoesNotContain("assets interstitial", seen);
        Assert.False(Advertisement.IsFormatReady(Constants.AdFormat.interstitial));
        // Three downloads for three pictures also shows that the video was not fetched during the
        // start.
        Assert.Equal(3, world.MediaDownloads);
        Assert.Equal(3, Directory.GetFiles(world.AssetsFolder).Length);
        // A video is indexed without being downloaded: its LocalPath holds the web address, made
        // by putting the backend's root before the campaign's relative "/media/vid-c1.mp4".
        var video = Assert.Single(AssetCache.GetAllCachedAssets(), e => e.AssetType == Constants.AssetType.video);
        Assert.Equal(world.Backend.Root + "/media/vid-c1.mp4", video.LocalPath);
        return [Prefs.GetString(AdvertisementPlayerPrefs.AdvertisementKey), Prefs.GetString(AdvertisementPlayerPrefs.CachedAssetsKey)];
    }

    public static void Restart(string data, string campaign, string index)
    {
        using var world = new HouseAdWorld(data);
        // The stored strings go in before the service starts, so that it finds the index together
        // with the files the first run left.
        Prefs.SetString(AdvertisementPlayerPrefs.AdvertisementKey, campaign);
        Prefs.SetString(AdvertisementPlayerPrefs.CachedAssetsKey, index);
        world.Serve(HouseAdWorld.Campaign("c1", "Old"), "/media/img.png", "/media/logo-img.png", "/media/rimg.png");
        world.Ready();
        var seen = Record();
        Advertisement.InitializeAsync([Constants.AdFormat.banner, Constants.AdFormat.rewarded]);
        world.RunUntil(() => seen.Contains("loaded banner Old title") && seen.Contains("loaded rewarded Old reward"));
        // The campaign is still selected over the network; this counts only GET requests under
        // /media/, so zero means that every picture came from disk.
        Assert.Equal(0, world.MediaDownloads);
        Assert.Equal(3, Directory.GetFiles(world.AssetsFolder).Length);
    }

    public static void ChangedCampaign(string data)
    {
        string campaign, index;
        // The block closes the first world before the second process opens the same data folder.
        using (var first = new HouseAdWorld(data))
        {
            first.Serve(HouseAdWorld.Campaign("c1", "Old", "old", "https://example.test/old"), "/media/old.png", "/media/logo-old.png", "/media/rold.png");
            first.Ready();
            var seen = Record();
            Advertisement.InitializeAsync([.. All]);
            first.RunUntil(() => seen.Contains("loaded banner Old title"));
            // Read while the first world is still open, as soon as the banner has loaded. The
            // rewarded ad is not awaited.
            campaign = Prefs.GetString(AdvertisementPlayerPrefs.AdvertisementKey);
            index = Prefs.GetString(AdvertisementPlayerPrefs.CachedAssetsKey);
        }
        // The next run: the stored index still names the old creatives while the new campaign is selected.
        FreshProcess.Run(typeof(HouseAdServiceScenarios), nameof(SecondCampaign), data, campaign, index);
    }

    /// <summary>
    /// Started by name from inside ChangedCampaign, so it runs in a process of its own with no
    /// memory of the first campaign except the files and the two strings.
    /// </summary>
    public static void SecondCampaign(string data, string campaign, string index)
    {
        using var world = new HouseAdWorld(data);
        Prefs.SetString(AdvertisementPlayerPrefs.AdvertisementKey, campaign);
        Prefs.SetString(AdvertisementPlayerPrefs.CachedAssetsKey, index);
        world.Serve(HouseAdWorld.Campaign("c2", "New", "new", "https://example.test/new"), "/media/new.png", "/media/logo-new.png", "/media/rnew.png");
        world.Ready();
        // Record has to subscribe before the handler below. Handlers run in the order they were
        // added, so "initialized" enters the list before LoadAd can add its error.
        var seen = Record();
        // What the mediation adapter does: ask for a banner as soon as the service has started.
        Events.OnInitialized += () => Advertisement.LoadAd(Constants.AdFormat.banner);
        Advertisement.InitializeAsync([.. All]);
        world.RunUntil(() => seen.Contains("loaded banner New title"));
        // The early request must fail at once rather than be served from the old campaign's
        // banner, although that one is still in the restored index. The new banner's load follows
        // later.
        Assert.Equal("error banner AdNotReady", seen[seen.IndexOf("initialized") + 1]);
        Assert.DoesNotContain(seen, s => s.Contains("Old", StringComparison.Ordinal));
        var entries = AssetCache.GetAllCachedAssets();
        Assert.All(entries, e => Assert.Equal("https://example.test/new", e.ClickUrl));
        // The new pictures have the ids "new", "logo-new" and "rnew", so a file without "new" in
        // its name would be a leftover of the first campaign.
        Assert.All(Directory.GetFiles(world.AssetsFolder), f => Assert.Contains("new", Path.GetFileName(f), StringComparison.Ordinal));
        Assert.Equal("c2", AdvertisementPlayerPrefs.CachedCampaign?.id);
    }

    public static void RefusedSelection(string data, int status, string code)
    {
        using var world = new HouseAdWorld(data);
        world.Backend.Route("POST", "/api/advertisement/campaigns/select/", _ => new Reply(status, "{\"detail\":\"no\"}"));
        world.Ready();
        var seen = Record();
        Advertisement.InitializeAsync([Constants.AdFormat.banner]);
        // Stops at the first event of any kind, so an unexpected one fails the checks below
        // instead of running into the time limit.
        world.RunUntil(() => seen.Count > 0);
        var failure = Assert.Single(seen);
        // The message is checked in three parts: a fixed start, the status somewhere within, and
        // the code at the end. For 503 it must contain "503" and end with "ServiceUnavailable".
        Assert.StartsWith("failed Failed to select campaign: ", failure, StringComparison.Ordinal);
        Assert.Contains(status.ToString(System.Globalization.CultureInfo.InvariantCulture), failure, StringComparison.Ordinal);
        Assert.EndsWith(code, failure, StringComparison.Ordinal);
        Assert.False(Advertisement.Ready);
    }

    public static void NoCampaign(string data, string body)
    {
        using var world = new HouseAdWorld(data);
        Directory.CreateDirectory(world.AssetsFolder);
        // A file that no index entry names, so that emptying the folder can be told from never
        // having written to it.
        File.WriteAllBytes(Path.Combine(world.AssetsFolder, "left-over.png"), [1, 2, 3]);
        world.Backend.Route("POST", "/api/advertisement/campaigns/select/", _ => Reply.Ok(body));
        world.Ready();
        var seen = Record();
        Advertisement.InitializeAsync([.. All]);
        world.RunUntil(() => seen.Contains("initialized"));
        // One more second passes after the start, so that work still going on then can show its
        // effect before the checks.
        world.Wait(1);
        Assert.True(Advertisement.Ready);
        Assert.Empty(Directory.GetFiles(world.AssetsFolder));
        // The missing campaign is stored as the JSON text "null", not as an empty string.
        Assert.Equal("null", Prefs.GetString(AdvertisementPlayerPrefs.AdvertisementKey));
        Assert.All(All, f => Assert.False(Advertisement.IsFormatReady(f)));
    }

    public static void HostileDownloads(string data)
    {
        using var world = new HouseAdWorld(data);
        world.Backend.Route("GET", "/media/good.png", _ => new Reply(200, Raw: HouseAdWorld.Png(SkiaSharp.SKColors.Teal)));
        world.Backend.Route("GET", "/media/missing.png", _ => new Reply(404, "<html>Not found</html>"));
        // The status is 200 here, so only noticing that the body was cut short can keep this
        // picture out of the cache.
        world.Backend.Route("GET", "/media/broken.png", _ => new Reply(200, Raw: new byte[4096], BreakOff: true));
        world.Backend.Route("GET", "/media/clip.mp4", _ => new Reply(200, Raw: new byte[4096], BreakOff: true));
        world.Backend.Route("GET", "/media/whole.mp4", _ => new Reply(200, Raw: [0, 0, 0, 24, 102, 116, 121, 112]));
        var root = world.Backend.Root;
        var outside = Path.GetDirectoryName(data)!;
        // Taken before any download starts. From a folder directly inside the data folder,
        // "../../escape" would land right here, and the comparison at the end would show it.
        var before = Directory.GetFileSystemEntries(outside).ToHashSet();

        Task Cache(string id, string path) => AssetCache.CacheAssetAsync(
            AssetCache.GenerateCacheKey(Constants.AdFormat.banner, Constants.AssetType.image, id),
            new Asset { id = id, url = root + path }, Constants.AssetType.image, Constants.AdFormat.banner, null, null);
        // The first two ids try to leave the folder but name a good picture, so they must be
        // cached; the other two have harmless ids and bad downloads, so they must not be.
        var all = Task.WhenAll(Cache("../../escape", "/media/good.png"), Cache("/etc/absolute", "/media/good.png"),
            Cache("error-page", "/media/missing.png"), Cache("cut-short", "/media/broken.png"));
        // A failed task counts as completed too, so the outcome is read from the index and the
        // folder below.
        world.RunUntil(() => all.IsCompleted);

        // The starting text tells a callback that was never called from one called with null,
        // which is how a failed video download reports.
        string? brokenVideo = "unset", hostileVideo = "unset";
        var routines = new[]
        {
            world.Host.StartRoutine(Advertisement.DownloadAndCacheVideoAsync("../../clip", root + "/media/clip.mp4", -1, p => brokenVideo = p)),
            world.Host.StartRoutine(Advertisement.DownloadAndCacheVideoAsync("../../../whole", root + "/media/whole.mp4", -1, p => hostileVideo = p)),
        };
        world.RunUntil(() => routines.All(r => !r.IsRunning));

        // The two downloads run at once, so either may finish (and enter the index) first.
        Assert.Equal(["../../escape", "/etc/absolute"], AssetCache.GetAllCachedAssets().Select(e => e.Id).Order(StringComparer.Ordinal));
        // Exactly two files means that neither the error page nor a partly written picture was
        // left behind.
        var files = Directory.GetFiles(world.AssetsFolder).Select(Path.GetFileName).ToList();
        Assert.Equal(2, files.Count);
        Assert.All(AssetCache.GetAllCachedAssets(), e => Assert.Equal(world.AssetsFolder, Path.GetDirectoryName(e.LocalPath)));
        Assert.Null(brokenVideo);
        var videoFolder = Path.Combine(data, Advertisement.VideoCacheFolderName);
        // The file's direct parent must be the video folder, so no part of the id's "../" may
        // survive as a path.
        Assert.Equal(videoFolder, Path.GetDirectoryName(hostileVideo));
        Assert.Equal([Path.GetFileName(hostileVideo)], Directory.GetFiles(videoFolder).Select(Path.GetFileName));
        Assert.Equal(before, Directory.GetFileSystemEntries(outside).ToHashSet());
        // Ids must not create folders either: the data folder holds just the two caches.
        Assert.Equal(["AdVideoCache", "KelpAssets"], Directory.GetDirectories(data).Select(Path.GetFileName).Order());
    }
}

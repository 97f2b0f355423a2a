/*
 * Drives the house-ad placements on a headless host: showing, countdown, reward, closing,
 * cool-down, input blocking and video start. The tests that need a scene run a scenario in a fresh
 * process, while the size and sync rules are checked directly. Open fills the cache on disk and
 * adds the manager, Loaded brings a placement to ready, and the scenario then shows it, clicks and
 * moves time. Three kinds of time matter: host frames, the replaceable device clock and the wall
 * clock, and each scenario moves the one its rule depends on.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow.Tests.Sdk.Backend;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Data;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;
using Constants = Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Glintrow.Tests.Sdk.Ads.HouseAds;

/// <summary>
/// The data folder is created only by scenarios that call Open, which is why Dispose first asks
/// whether it exists.
/// </summary>
public sealed class PlacementTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "glintrow-placements-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_rewarded_ad_blocks_play_counts_down_twenty_real_seconds_rewards_once_and_cools_down() =>
        FreshProcess.Run(typeof(PlacementScenarios), nameof(PlacementScenarios.Rewarded), data);

    [Fact]
    public void A_banner_whose_picture_cannot_be_drawn_stays_hidden_while_a_full_screen_ad_stays_closable() =>
        FreshProcess.Run(typeof(PlacementScenarios), nameof(PlacementScenarios.BrokenPicture), data);

    [Fact]
    public void Hiding_an_ad_stops_its_video_before_it_is_fetched() =>
        FreshProcess.Run(typeof(PlacementScenarios), nameof(PlacementScenarios.HideStopsVideo), data);

    [Fact]
    public void Nested_blocks_release_play_at_the_last_unblock_or_forty_real_seconds_after_they_began() =>
        FreshProcess.Run(typeof(PlacementScenarios), nameof(PlacementScenarios.Blocker));

    /// <summary>
    /// The longer side is cut to the limit and the other follows: 1920x1080 at 1024 is scaled by
    /// 1024/1920, giving 1024x576. A picture within the limit keeps its size. Odd sides go up to
    /// the next even number, so 1025x1 ends as 1024x2, and a limit of 0 means no scaling, only the
    /// rounding from 1921x1081 to 1922x1082.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1024, 1024, 576)]
    [InlineData(1080, 1920, 1024, 576, 1024)]
    [InlineData(1000, 750, 1024, 1000, 750)]
    [InlineData(1025, 1, 1024, 1024, 2)]
    [InlineData(1921, 1081, 0, 1922, 1082)]
    public void Render_textures_keep_the_aspect_within_the_limit_with_even_sides(int w, int h, int limit, int tw, int th) =>
        Assert.Equal((tw, th), AdDisplayComponent.RenderTextureSize(w, h, limit));

    [Fact]
    public void Repeated_drift_mutes_the_sound_and_one_steady_check_brings_it_back()
    {
        var display = new AdDisplayComponent();
        // Three checks in a row at 0.4 against 1.0 are needed to mute; after two the sound is
        // still on. A single check at 0.95 then lifts the mute.
        display.JudgeSync(2, 0.4, 1.0);
        display.JudgeSync(3, 0.4, 1.0);
        Assert.False(display.IsForceMutedDueToSync);
        display.JudgeSync(4, 0.4, 1.0);
        Assert.True(display.IsForceMutedDueToSync);
        display.JudgeSync(5, 0.95, 1.0);
        Assert.False(display.IsForceMutedDueToSync);
    }

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class PlacementScenarios
{
    const string PersianHeader = "جایزه‌ات آماده است";

    /// <summary>
    /// Prepares a scene whose creatives are already cached, so nothing is downloaded. Each format
    /// and type pair gives one file name, so a pair may be passed only once. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, KelpAdManager manager) Open(string data, params (Constants.AdFormat format, Constants.AssetType type, byte[] bytes)[] creatives)
    {
        var host = AdTestWorld.Open();
        host.Paint = false;
        Engine.Scheduling.MainThread.Install();
        DataFolder.Use(data);
        var folder = Path.Combine(data, AssetCache.CacheFolderName);
        Directory.CreateDirectory(folder);
        var entries = new List<AssetCacheEntry>();
        foreach (var (format, type, bytes) in creatives)
        {
            var path = Path.Combine(folder, $"{format}_{type}.png");
            File.WriteAllBytes(path, bytes);
            entries.Add(new AssetCacheEntry
            {
                Id = $"{format}-{type}",
                AssetType = type,
                AdFormat = format,
                LocalPath = path,
                OriginalUrl = "https://example.test/a.png",
                ClickUrl = "https://example.test/go",
                CachedAt = DateTime.UtcNow,
                AdId = "ad-" + format,
                MainHeaderText = format == Constants.AdFormat.rewarded ? PersianHeader : "Header",
                ActionButtonText = "Go",
            });
        }
        // The index is stored after its files exist and before the cache loads it; the manager
        // joins the scene only once that load is done, so its placements find the creatives in
        // place.
        AdvertisementPlayerPrefs.CachedAssets = entries;
        var load = AssetCache.LoadCachedAssetsAsync();
        RealTimeUntil(host, () => load.IsCompleted);
        var manager = KelpAdManager.AddTo(SceneManager.ActiveScene!.Root);
        host.Step();
        return (host, manager);
    }

    /// <summary>Runs frames at the pace of the wall clock, for work that other threads or a backend finish.</summary>
    static void RealTimeUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "The condition did not hold in time.");
            Thread.Sleep(5);
            // Each turn sleeps 5 ms and moves the host by the same 0.005 s, so host time roughly
            // follows the wall clock.
            host.Step(0.005);
        }
    }

    /// <summary>
    /// Switches the node on before loading, then runs frames until the placement is ready, so the
    /// caller can show it straight away.
    /// </summary>
    static T Loaded<T>(HeadlessHost host, T placement) where T : AdPlacement
    {
        placement.Node.SetActive(true);
        placement.Load();
        Assert.True(host.RunUntil(placement.IsReady));
        return placement;
    }

    /// <summary>
    /// The close button's label doubles as the countdown: it holds the seconds left, then "X" once
    /// the ad can be closed.
    /// </summary>
    static string CloseText(AdPlacement p) => p.DisplayComponent.closeButton!.Node.GetInChildren<Label>()!.Text;

    public static void Rewarded(string data)
    {
        var png = HouseAdWorld.Png(SkiaSharp.SKColors.Orange);
        var (host, manager) = Open(data, (Constants.AdFormat.rewarded, Constants.AssetType.image, png), (Constants.AdFormat.rewarded, Constants.AssetType.logo, png));
        using var _ = host;
        var rewarded = Loaded(host, manager.rewardedAdPlacement!);
        var seen = new List<string>();
        Events.OnRewardedAdShown += _ => seen.Add("shown");
        Events.OnRewardedAdRewarded += _ => seen.Add("rewarded");
        Events.OnRewardedAdClosed += _ => seen.Add("closed");
        var play = new InputActionAsset("Play");
        var taps = 0;
        // Stands in for the game's own input: the counter rises only when a click gets past the ad
        // to the board.
        play.AddMap("Board").AddAction("Tap").AddBinding("<Mouse>/leftButton").performed += _ => taps++;
        play.Enable();
        var board = new Vector2(270, 480);

        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.UtcNow);
        // This clock stands still until Advance is called, so running frames does not use up the
        // cool-down. It is put in place before the ad is shown and closed.
        Clock.Provider = clock;
        rewarded.Show();
        host.Step();
        Assert.Equal(["shown"], seen);
        Assert.True(KelpAdInputBlocker.IsBlocked);
        Assert.Equal("20", CloseText(rewarded));
        // A Persian campaign text is drawn the way the game draws its own Persian texts.
        var title = rewarded.DisplayComponent.adTitleText!;
        Assert.True(title.IsRightToLeft);
        Assert.Equal(Engine.Text.RtlFixer.ReverseGlyphs(Engine.Text.RtlFixer.Fix(PersianHeader)), title.Text);
        // Neither click may have an effect during the countdown: the one on the board must not
        // reach the game, and the one on the button must not close the ad.
        host.Click(board);
        host.Click(HeadlessHost.CenterOf(rewarded.DisplayComponent.closeButton!.Node));
        Assert.Equal(0, taps);
        Assert.Equal(["shown"], seen);

        // The countdown runs on real time, so a paused game does not hold it.
        Engine.Time.TimeScale = 0;
        // After 19.5 of 20 seconds half a second is left, and it is shown rounded up as "1". The
        // next 0.6 s make 20.1, which passes the end, gives the reward and turns the label to "X".
        host.Run(19.5);
        Assert.Equal("1", CloseText(rewarded));
        Assert.Equal(["shown"], seen);
        host.Run(0.6);
        Assert.Equal("X", CloseText(rewarded));
        Assert.Equal(["shown", "rewarded"], seen);
        // Three idle seconds more must neither repeat the reward nor close the ad by itself.
        host.Run(3);
        Assert.Equal(["shown", "rewarded"], seen);

        host.Click(HeadlessHost.CenterOf(rewarded.DisplayComponent.closeButton!.Node));
        host.Step();
        Assert.Equal(["shown", "rewarded", "closed"], seen);
        Assert.False(KelpAdInputBlocker.IsBlocked);
        Assert.False(rewarded.Node.ActiveSelf);
        Assert.False(rewarded.IsReady());
        Assert.True(Advertisement.IsRewardedAdInCooldown());
        // The same point that was blocked before now reaches the game, which shows that closing
        // gave the input back.
        host.Click(board);
        Assert.Equal(1, taps);

        // A load during the cool-down (ten seconds of the device clock) waits until it has passed.
        Engine.Time.TimeScale = 1;
        // Closing switched the node off, so it has to be switched on again before the load.
        rewarded.Node.SetActive(true);
        rewarded.Load();
        clock.Advance(TimeSpan.FromSeconds(9.5));
        // A second of frames leaves the device clock at 9.5 s, short of ten, so the ad stays
        // unready. The further 0.6 s make 10.1, and one frame is then enough.
        host.Run(1);
        Assert.False(rewarded.IsReady());
        clock.Advance(TimeSpan.FromSeconds(0.6));
        host.Step();
        Assert.True(rewarded.IsReady());
    }

    public static void Blocker()
    {
        using var host = AdTestWorld.Open();
        KelpAdInputBlocker.Block(null);
        KelpAdInputBlocker.Block(null);
        KelpAdInputBlocker.Unblock();
        Assert.True(InputSystem.Suspended);
        KelpAdInputBlocker.Unblock();
        // One unblock too many must not push the count below zero: it goes 1, 2, 1, 0, 0, and the
        // next single Block must block again.
        KelpAdInputBlocker.Unblock();
        Assert.False(InputSystem.Suspended);
        KelpAdInputBlocker.Block(null);
        Assert.True(KelpAdInputBlocker.IsBlocked);
        Engine.Time.TimeScale = 0;
        // Time scale 0 makes these seconds count in real time only. They start at the last Block:
        // 39 s is within the forty and play stays blocked, 40.5 s is past them and the tick
        // releases it.
        host.Run(39);
        KelpAdInputBlocker.FailsafeTick();
        Assert.True(KelpAdInputBlocker.IsBlocked);
        host.Run(1.5);
        KelpAdInputBlocker.FailsafeTick();
        Assert.False(KelpAdInputBlocker.IsBlocked);
        Assert.False(InputSystem.Suspended);
    }

    public static void BrokenPicture(string data)
    {
        // The file exists and the index names it, so the placement still becomes ready; the bytes
        // fail only when they are to be drawn as a picture.
        byte[] junk = [1, 2, 3, 4, 5];
        var (host, manager) = Open(data, (Constants.AdFormat.banner, Constants.AssetType.image, junk), (Constants.AdFormat.interstitial, Constants.AssetType.image, junk));
        using var _ = host;
        var seen = new List<string>();
        Events.OnBannerAdShown += _ => seen.Add("banner shown");
        Events.OnInterstitialAdShown += _ => seen.Add("interstitial shown");
        Events.OnInterstitialAdClosed += _ => seen.Add("interstitial closed");

        var banner = Loaded(host, manager.bannerAdPlacement!);
        banner.Show();
        host.Run(1);
        // A banner without a picture stays hidden and must not report itself as shown either.
        Assert.Empty(seen);
        Assert.False(banner.DisplayComponent.backgroundImage!.Node.ActiveSelf);

        var interstitial = Loaded(host, manager.interstitialAdPlacement!);
        interstitial.Show();
        host.Run(5.2);
        Assert.Equal(["interstitial shown"], seen);
        // The full-screen ad keeps its background even without a picture, so the player still has
        // an ad to close, and closing it must release the input.
        Assert.True(interstitial.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy);
        host.Click(HeadlessHost.CenterOf(interstitial.DisplayComponent.closeButton!.Node));
        host.Step();
        Assert.Equal(["interstitial shown", "interstitial closed"], seen);
        Assert.False(KelpAdInputBlocker.IsBlocked);
    }

    public static void HideStopsVideo(string data)
    {
        using var backend = new FakeKelp();
        // The 300 ms delay holds back the answer about the video, which leaves time to hide the ad
        // while the request is still open.
        backend.Route("HEAD", "/media/clip.mp4", _ => new Reply(200, DelayMs: 300));
        var png = HouseAdWorld.Png(SkiaSharp.SKColors.Orange);
        var (host, manager) = Open(data, (Constants.AdFormat.interstitial, Constants.AssetType.image, png));
        using var _ = host;
        var interstitial = Loaded(host, manager.interstitialAdPlacement!);
        var ad = interstitial.CurrentAd!;
        // Open caches pictures only, so the video is attached to the loaded ad by hand.
        ad.main_video = new Quillmoor.Kelp.Advertisement.Models.Asset { id = "clip", url = backend.Root + "/media/clip.mp4" };
        var player = interstitial.DisplayComponent.mainAssetVideoPlayer!;

        interstitial.Show();
        host.Step();
        interstitial.Hide();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // One real second is well past the 300 ms, so a late answer has had its chance to start
        // the video before the player is checked.
        RealTimeUntil(host, () => waited.Elapsed.TotalSeconds > 1);
        Assert.Null(player.Url);
        Assert.False(player.Node.ActiveSelf);

        // Shown and left alone, the same ad goes on to its video.
        interstitial.Node.SetActive(true);
        interstitial.DisplayComponent.ShowAd(ad, null, null, null, null);
        // The counter-check: without the Hide the same address does reach the player, so the null
        // above comes from hiding and not from a video that could never start.
        RealTimeUntil(host, () => player.Url != null, 3);
        Assert.Equal(backend.Root + "/media/clip.mp4", player.Url);
    }
}

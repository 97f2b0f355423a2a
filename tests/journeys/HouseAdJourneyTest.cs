/*
 * Runs the game against a local service started for each test, with a configuration that prefers
 * the house ads. PreferHouseAds rewrites that configuration before Play starts the game, and a
 * finally block stops the service even when an assertion fails. The tests follow the ads from
 * ready to shown to closed, the banner through pop-ups, and the rewarded video through damaged
 * files. Downloads and service answers take real time, so the RealTime helpers pace frames by the
 * wall clock, while game.Wait serves for steps inside the game.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Components;
using Glintrow.Server;
using Glintrow.Standins.Consent;
using Glintrow.Tests.Rig;
using Quillmoor.Ads;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using Events = Quillmoor.Ads.Services.Data.Events;
using HouseFormat = Quillmoor.Kelp.Advertisement.Data.Constants.AdFormat;

namespace Glintrow.Tests.Journeys;

/// <summary>The house ads in the whole game, against the real local service and its sample campaign.</summary>
public class HouseAdJourneyTest : GameTest
{
    [Fact]
    public async Task With_the_house_ads_preferred_the_banner_interstitial_and_rewarded_ad_show_and_the_reward_pays_once()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            PreferHouseAds(serverData);
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), FrameRate = 20 };
            // Play takes a synchronous callback and holds its thread until the game is done, so it
            // runs on a pool thread while the test awaits it.
            await Task.Run(() => Play(setup, static game =>
            {
                // Consent is set as not applying here, which is why this test, unlike the other
                // two, answers no consent form.
                ConsentStandins.Install(null).GdprApplies = false;
                RealTimeUntil(game, () => Advertisement.IsFormatReady(HouseFormat.interstitial) && Advertisement.IsFormatReady(HouseFormat.rewarded)
                    && Advertisement.IsFormatReady(HouseFormat.banner) && AdManager.IsInitialized());

                AdManager.DisplayBannerIfPossible();
                game.Frames(2);
                var banner = game.The<BannerAdPlacement>();
                Assert.True(banner.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy, "the house banner shows");
                game.SavePng("houseads-banner");

                // The three handlers write to one list, so it records the order of events as well
                // as their number.
                var closed = new List<string>();
                Events.OnInterstitialAdClosed += () => closed.Add("interstitial");
                Events.OnRewardReady += () => closed.Add("reward");
                Events.OnRewardedAdClosed += () => closed.Add("rewarded");
                AdManager.ShowInterstitialVideo();
                game.Frames(2);
                var interstitial = game.The<InterstitialAdPlacement>();
                Assert.True(interstitial.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy, "the interstitial covers the screen");
                game.SavePng("houseads-interstitial");
                game.Wait(5.5);
                game.Click(interstitial.DisplayComponent.closeButton!.Node);
                Assert.Equal(["interstitial"], closed);

                RealTimeUntil(game, () => Advertisement.IsFormatReady(HouseFormat.rewarded));
                AdManager.ShowRewardVideo();
                game.Frames(2);
                var rewarded = game.The<RewardedAdPlacement>();
                Assert.True(rewarded.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy, "the rewarded ad covers the screen");
                game.SavePng("houseads-rewarded");
                game.Wait(20.5);
                game.Click(rewarded.DisplayComponent.closeButton!.Node);
                // The list still holds the interstitial from before. One "reward" ahead of
                // "rewarded" means that the reward was paid once, and before the ad closed.
                Assert.Equal(["interstitial", "reward", "rewarded"], closed);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task A_banner_hidden_by_the_out_of_moves_pop_up_or_closed_by_the_player_stays_hidden_until_the_game_shows_it()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            PreferHouseAds(serverData);
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), FrameRate = 20, Scene = "Game", Desktop = true };
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                // True only when the placement exists, its image is active and the ad manager also
                // counts the banner as showing. SingleOrDefault gives null before the placement is
                // there, which makes this false instead of failing.
                bool Shown() => game.All<BannerAdPlacement>().SingleOrDefault() is { } banner
                    && banner.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy && AdManager.ShowingBanner;
                RealTimeUntil(game, Shown);

                // A move and enough moves for the starter kit, whose offer the player closes; then a swap that leaves
                // no move: the out-of-moves pop-up opens with the kit and takes the banner away.
                Tile();
                // Tile gives (0, 1) level 5; set to 3 it matches (0, 0), and the drag below has a
                // pair to merge.
                GameMaster.blocks[0, 1].SetLevel(3);
                game.Drag(GameMaster.blocks[0, 0].Node, GameMaster.blocks[0, 1].Node);
                game.Wait(1.5);
                for (var i = 0; i < 40; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
                RealTimeUntil(game, () => game.All<OfferPopupView>().Any(v => v.View!.IsVisible));
                game.Wait(0.5);
                var offer = game.All<OfferPopupView>().Single(v => v.View!.IsVisible);
                // The offer is closed through the last child of its body that carries a button, so
                // this step depends on the order of those children.
                game.Click(offer.Body.Children.Last(c => c.Get<global::Engine.Button>() != null));
                game.Wait(0.5);
                // The merge changed the board, so it is tiled again to leave no two like blocks
                // touching.
                Tile();
                game.Click(game.All<AbilityButton>().Single(b => b.abilityName == Abilities.AbilityName.Swap && b.Node.GetInParent<InGameDeck>() != null).Node);
                game.Wait(0.5);
                game.Click(GameMaster.blocks[0, 0].Node);
                // Cells (0, 0) and (2, 0) both hold level 3, since 0 % 2 and 2 % 2 are equal.
                // Swapping them uses a turn but leaves the tiling as it was, with no move to make.
                game.Click(GameMaster.blocks[2, 0].Node);
                var outOfMoves = game.The<OutOfMovesView>();
                RealTimeUntil(game, () => outOfMoves.View!.IsVisible);
                Assert.True(ShopHandler.StarterKitProduct.Product != null, "the starter kit is not on offer");
                Assert.False(Shown(), "the pop-up left the banner on screen");
                // An absent banner proves little at one instant, so three real seconds of frames
                // give it the chance to come back.
                RealTimeFor(game, 3);
                game.SavePng("banner-out-of-moves");
                Assert.False(Shown(), "the banner came back over the out-of-moves pop-up");

                // Closing the pop-up shows it again; the player's own close keeps it away.
                game.ClickTerm("Button/GiveUp", 2);
                game.Wait(0.5);
                game.ClickTerm("Button/NewGame", 2);
                RealTimeUntil(game, Shown);
                game.Click(game.The<BannerAdPlacement>().DisplayComponent.closeButton!.Node);
                RealTimeFor(game, 3);
                Assert.False(Shown(), "the banner came back after the player closed it");
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public async Task A_rewarded_video_cut_short_is_fetched_again_and_one_that_ends_early_pays_only_after_its_countdown()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            PreferHouseAds(serverData);
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), FrameRate = 20, Desktop = true };
            await Task.Run(() => Play(setup, Path.Combine(serverData, "house-ads-media", "promo.mp4"), static (game, servedVideo) =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form did not come and go.");
                RealTimeUntil(game, () => Advertisement.IsFormatReady(HouseFormat.rewarded) && AdManager.IsInitialized(), 40);

                // A whole show: the four-second video plays to its end, which pays.
                Assert.InRange(ShowRewarded(game).Played ?? 0, 3.6, 6);
                // Single also checks that the first show left exactly one video in the cache. Its
                // length, equal to that of the served file, is the measure for the refetch below.
                var cached = Directory.GetFiles(Path.Combine(game.DataFolder, Advertisement.VideoCacheFolderName), "*.mp4").Single();
                var whole = new FileInfo(cached).Length;
                Assert.Equal(new FileInfo(servedVideo).Length, whole);

                // The cached file cut to a third, as a download stopped by a kill would leave it, is fetched whole again.
                Cut(cached, whole / 3);
                // A video that never played gives null, which becomes 0 and falls outside the
                // range, so that case fails here too.
                Assert.InRange(ShowRewarded(game).Played ?? 0, 3.6, 6);
                Assert.Equal(whole, new FileInfo(cached).Length);

                // The service's own video cut short: what arrives is whole, yet its frames end at a third of its length.
                // That is a failed video: the picture stays, and neither the video's end nor a tap on close pays
                // before the countdown does.
                Cut(servedVideo, whole / 3);
                // The lower bound comes from the ad's own countdown with half a second of slack.
                // If the end of the cut video or the tap at three seconds paid, the time would
                // fall below it.
                Assert.InRange(ShowRewarded(game, tapCloseAt: 3, shot: "houseads-rewarded-cut").SinceShow, AdDisplayComponent.CountdownSeconds(HouseFormat.rewarded) - 0.5, 30);
                Assert.Equal(0, global::Engine.Log.ExceptionCount);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// Shows the rewarded house ad and closes it once it pays: gives the game's seconds from the show to the pay and
    /// those of them the video played (none when it never played). A tap on its close button at
    /// <paramref name="tapCloseAt"/> seconds must neither close it nor pay.
    /// </summary>
    static (double SinceShow, double? Played) ShowRewarded(GameDriver game, double? tapCloseAt = null, string? shot = null)
    {
        var paid = false;
        void Pay(Quillmoor.Kelp.Advertisement.Data.AdEventData _) => paid = true;
        // The event is static and outlives this call, so the finally block takes the handler off
        // again; otherwise handlers would pile up over the three shows.
        Quillmoor.Kelp.Advertisement.Events.OnRewardedAdRewarded += Pay;
        try
        {
            RealTimeUntil(game, () => Advertisement.IsFormatReady(HouseFormat.rewarded));
            // Two clocks run here: the stopwatch stops a show that never pays after 60 real
            // seconds, while the returned times are measured on the game's unscaled clock.
            var clock = Stopwatch.StartNew();
            var shown = global::Engine.Time.UnscaledNow;
            double? playing = null;
            AdManager.ShowRewardVideo();
            game.Frames(2);
            var display = game.The<RewardedAdPlacement>().DisplayComponent;
            while (!paid)
            {
                Assert.True(clock.Elapsed.TotalSeconds < 60, "The rewarded ad never paid.");
                var now = global::Engine.Time.UnscaledNow;
                // Only the first frame on which the video is seen playing sets this; later frames
                // leave it alone.
                if (playing == null && display.IsVideoPlaying()) playing = now;
                if (tapCloseAt is { } at && now - shown >= at)
                {
                    // Clearing the value makes the tap happen once, as the pattern above no longer
                    // matches null.
                    tapCloseAt = null;
                    if (shot != null) game.SavePng(shot);
                    game.Click(display.closeButton!.Node);
                    game.Frames(2);
                    Assert.False(paid, "A tap on close paid before the countdown ended.");
                    Assert.True(display.backgroundImage!.Node.ActiveInHierarchy, "A tap on close closed the ad before the countdown ended.");
                    Assert.False(display.IsVideoAd(), "The cut video still counts as playing.");
                }
                Thread.Sleep(10);
                game.Frames(1);
            }
            var paidAt = global::Engine.Time.UnscaledNow;
            // Once paid, the close button reads what it does, whatever the countdown had left.
            game.Wait(1.5);
            Assert.Equal("X", display.closeButton!.Node.GetInChildren<global::Engine.Label>(includeInactive: true)!.Text);
            game.Click(display.closeButton!.Node);
            game.Frames(5);
            // Shown at 10, playing from 10.5 and paid at 14.5 gives (4.5, 4). If playing is still
            // null, the subtraction gives null as well.
            return (paidAt - shown, paidAt - playing);
        }
        finally { Quillmoor.Kelp.Advertisement.Events.OnRewardedAdRewarded -= Pay; }
    }

    static void Cut(string path, long length)
    {
        // FileMode.Open keeps the content, so SetLength drops only the tail and the first bytes
        // stay as they were. A mode that creates the file anew would empty it first.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    /// <summary>Four levels tiled two by two: no block touches its like, even across a corner.</summary>
    static void Tile()
    {
        // Cells (0, 0), (1, 0), (0, 1) and (1, 1) get 3, 4, 5 and 6, and the pattern repeats every
        // two columns and rows, so equal levels are always two cells apart.
        foreach (var b in GameMaster.block) b.SetLevel(3 + (int)b.index.X % 2 + 2 * ((int)b.index.Y % 2));
    }

    /// <summary>
    /// Replaces only the mediation entry and writes the rest of the configuration back with it. The
    /// file must already exist and hold a remote_configs object, or this throws.
    /// </summary>
    static void PreferHouseAds(string serverData)
    {
        var configPath = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(configPath))!;
        config["remote_configs"]!["mediation_config"] = JsonNode.Parse(
            """{"parallelMediation":1,"preferredMediation":"Kelp","preferredMediations":[{"name":"Kelp","order":0}],"preferredBanner":"Kelp","preferredInterstitial":"Kelp","preferredRewarded":"Kelp"}""");
        File.WriteAllText(configPath, config.ToJsonString());
    }

    /// <summary>
    /// Runs for the whole time with no condition to end it early, which suits checks that something
    /// stays away.
    /// </summary>
    static void RealTimeFor(GameDriver game, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            game.Frames(1);
        }
    }

    /// <summary>Frames at the pace of the wall clock, while the service and the downloads answer.</summary>
    static void RealTimeUntil(GameDriver game, Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the time limit and before any frame, so one that already
        // holds returns at once. The limit is real time, not game time.
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "The house ads did not get ready in time.");
            Thread.Sleep(10);
            game.Frames(1);
        }
    }
}

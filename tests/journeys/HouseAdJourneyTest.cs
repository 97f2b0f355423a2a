using System.Diagnostics;
using System.Text.Json.Nodes;
using Glintrow.Server;
using Glintrow.Standins.Consent;
using Glintrow.Tests.Rig;
using Quillmoor.Ads;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;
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
            var configPath = Path.Combine(serverData, "remote-config.json");
            var config = JsonNode.Parse(File.ReadAllText(configPath))!;
            config["remote_configs"]!["mediation_config"] = JsonNode.Parse(
                """{"parallelMediation":1,"preferredMediation":"Kelp","preferredMediations":[{"name":"Kelp","order":0}],"preferredBanner":"Kelp","preferredInterstitial":"Kelp","preferredRewarded":"Kelp"}""");
            File.WriteAllText(configPath, config.ToJsonString());
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), FrameRate = 20 };
            await Task.Run(() => Play(setup, static game =>
            {
                ConsentStandins.Install(null).GdprApplies = false;
                RealTimeUntil(game, () => Advertisement.IsFormatReady(HouseFormat.interstitial) && Advertisement.IsFormatReady(HouseFormat.rewarded)
                    && Advertisement.IsFormatReady(HouseFormat.banner) && AdManager.IsInitialized());

                AdManager.DisplayBannerIfPossible();
                game.Frames(2);
                var banner = game.The<BannerAdPlacement>();
                Assert.True(banner.DisplayComponent.backgroundImage!.Node.ActiveInHierarchy, "the house banner shows");
                game.SavePng("houseads-banner");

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
                Assert.Equal(["interstitial", "reward", "rewarded"], closed);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>Frames at the pace of the wall clock, while the service and the downloads answer.</summary>
    static void RealTimeUntil(GameDriver game, Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "The house ads did not get ready in time.");
            Thread.Sleep(10);
            game.Frames(1);
        }
    }
}

/*
 * Plays two game runs in a row against one local service whose configuration asks for an opening
 * interstitial and a gem offer. The first run must show no interstitial and refuse the offer even
 * after the configuration has been filled, and the second must do both. What carries over between
 * them is the shared game data folder, so the order of the runs is the test itself.
 */
using System.Text.Json.Nodes;
using Components;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.RemoteConfig;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The ad and offer rules a run plays by: those stored by the run before, never those fetched meanwhile.</summary>
public class AdRulesJourneyTest : GameTest
{
    [Fact]
    public async Task A_brand_new_player_plays_the_first_run_by_the_default_rules_and_the_next_by_the_fetched_ones()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        // The service asks for an opening interstitial at every start, and for the gem offer below 100,000 gems.
        var path = Path.Combine(serverData, "remote-config.json");
        // The configuration file exists once the service has started, and it is edited before the
        // first game opens, so both runs are served the same rules.
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        config["remote_configs"]!["ads_config"]!["sessionCoeffToShowOpenAd"] = 1;
        config["remote_configs"]!["ads_config"]!["gemsThresholdToOfferSpecialGemsPack"] = 100000;
        File.WriteAllText(path, config.ToJsonString());
        var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true, Language = "" };
        try
        {
            // Play blocks until the run is over; awaiting it here ends the first run before the
            // second opens the same data folder.
            await Task.Run(() => Play(setup, static game =>
            {
                var opened = 0;
                Events.OnInterstitialAdShow += () => opened++;
                Assert.True(game.WaitUntil(() => game.The<SelectLanguageView>().View!.IsVisible, 5), "The first start did not ask for a language.");
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                // Without this wait, a count of zero below could merely mean that the
                // configuration, the ads or the shop had not started yet.
                Assert.True(game.WaitUntil(() => RemoteConfigController.DataFilledOnce && AdManager.IsInitialized() && ShopHandler.IsInitialized(), 30), "The configuration, the ads or the shop never started.");
                // Long enough for the networks to load an interstitial.
                game.Wait(10);
                game.SavePng("first-run-language");
                Assert.Equal(0, opened);
                Assert.True(game.The<SelectLanguageView>().View!.IsVisible);
                Assert.False(ShopHandler.CanShowSpecialGemsProduct());
                // Chosen only after the checks, since one of them needs the language view still
                // open.
                game.ClickText("English");
                game.Wait(1);
            }));

            await Task.Run(() => Play(setup, static game =>
            {
                var opened = 0;
                Events.OnInterstitialAdShow += () => opened++;
                Assert.True(game.WaitUntil(() => opened == 1, 40), "The next start did not open with an interstitial.");
                Assert.True(game.WaitUntil(() => ShopHandler.IsInitialized(), 10), "The shop never started.");
                // The same question was answered with false in the first run.
                Assert.True(ShopHandler.CanShowSpecialGemsProduct());
            }));
        }
        finally { await server.StopAsync(); }
    }
}

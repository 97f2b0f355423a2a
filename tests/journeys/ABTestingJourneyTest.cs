using System.Text.Json.Nodes;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig;

namespace Glintrow.Tests.Journeys;

public class ABTestingJourneyTest : GameTest
{
    const string Arm = "quiet_support";

    /// <summary>Lists one arm, for every player, that opening the settings starts: it switches the support button off.</summary>
    static void ListArm(string serverData)
    {
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        config["remote_configs"]!["ABTesting"] = JsonNode.Parse($$"""
            {"Challengers":[{"ChallengerId":"{{Arm}}","KeyToChallenge":"support_config","StringConfig":{"isEnabled":false},
              "ActivationEvent":"userInteraction_openDialog_SettingView","PercentInWholeUsers":100}]}
            """);
        File.WriteAllText(path, config.ToJsonString());
    }

    [Fact]
    public async Task An_arm_started_by_the_event_it_waits_for_reaches_analytics_the_backend_and_the_configuration()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            ListArm(serverData);
            var setup = new GameSetup { AllStandins = true, Backend = server.Address.ToString() };
            await Task.Run(() => Play(setup, serverData, static (game, serverData) =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready && RemoteConfigController.DataFilledOnce, 20), "The remote configuration never came.");
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                Assert.DoesNotContain("\"value\":\"" + Arm + "\"", game.JournalText());
                game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
                Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"name\":\"ABTestingCohortID\",\"value\":\"" + Arm + "\"", StringComparison.Ordinal), 2),
                    "Analytics never heard of the player's cohort.");
                Assert.True(game.WaitUntil(() => (string?)ServerRecords.RealPlayerProperties(serverData)["quillmoor_cohort_id"] == Arm, 5),
                    "The backend never recorded the player's cohort.");
                Assert.False((bool)Quillmoor.Kelp.RemoteConfig.RemoteConfig.UserDefinedConfigs!["support_config"]!["isEnabled"]!);
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }
}

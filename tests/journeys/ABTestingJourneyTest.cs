/*
 * Follows one A/B test arm from the local service's configuration into the running game.
 * FolderWithArm prepares the data folder before the game starts; the test then waits for the
 * configuration, answers consent and opens the settings, which is the event the arm waits for.
 * After that it looks for the arm in the analytics journal, the server's player record and the
 * game's merged configuration.
 */
using System.Text.Json.Nodes;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig;

namespace Glintrow.Tests.Journeys;

public class ABTestingJourneyTest : GameTest
{
    const string Arm = "quiet_support";

    /// <summary>
    /// A data folder whose local service will list one arm, for every player, that opening the settings starts: it
    /// switches the support button off. The service's configuration file is its own sample with the arm added.
    /// </summary>
    static string FolderWithArm()
    {
        var data = NewDataFolder();
        using var sample = typeof(KelpServer).Assembly.GetManifestResourceStream("remote-config.sample.json")!;
        var config = JsonNode.Parse(sample)!;
        // In this raw string only doubled braces are filled in, so the JSON's own single braces
        // stay as they are. At 100 percent the arm does not depend on which player the test gets.
        config["remote_configs"]!["ABTesting"] = JsonNode.Parse($$"""
            {"Challengers":[{"ChallengerId":"{{Arm}}","KeyToChallenge":"support_config","StringConfig":{"isEnabled":false},
              "ActivationEvent":"userInteraction_openDialog_SettingView","PercentInWholeUsers":100}]}
            """);
        Directory.CreateDirectory(Path.Combine(data, "server"));
        File.WriteAllText(Path.Combine(data, "server", "remote-config.json"), config.ToJsonString());
        return data;
    }

    [Fact]
    public void An_arm_started_by_the_event_it_waits_for_reaches_analytics_the_backend_and_the_configuration() =>
        Play(new GameSetup { DataFolder = FolderWithArm(), Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Assert.True(game.WaitUntil(() => KelpServices.Ready && RemoteConfigController.DataFilledOnce, 30), "The remote configuration never came.");
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            // The arm must be absent before the settings open; otherwise the later match would not
            // show that the event started it.
            Assert.DoesNotContain("\"value\":\"" + Arm + "\"", game.JournalText());
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
            Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"name\":\"ABTestingCohortID\",\"value\":\"" + Arm + "\"", StringComparison.Ordinal), 2),
                "Analytics never heard of the player's cohort.");
            var server = Path.Combine(game.DataFolder, "server");
            // The record is polled because the backend hears of the cohort some time after the
            // click.
            Assert.True(game.WaitUntil(() => (string?)ServerRecords.RealPlayerProperties(server)["quillmoor_cohort_id"] == Arm, 5),
                "The backend never recorded the player's cohort.");
            Assert.False((bool)Quillmoor.Kelp.RemoteConfig.RemoteConfig.UserDefinedConfigs!["support_config"]!["isEnabled"]!);
        });
}

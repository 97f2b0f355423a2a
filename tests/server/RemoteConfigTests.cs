/*
 * Checks the remote configuration endpoint, whose answer comes from remote-config.json in the
 * server's data folder. Tests change that file beside the running service and then fetch as a
 * registered player, expecting the new content, or a 503 while the file is broken. The class
 * shares one folder, so the first test deletes the file and restarts to get the sample back, and
 * the broken-file test restores what it found.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class RemoteConfigTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private string ConfigPath => Path.Combine(server.DataFolder, "remote-config.json");

    private static JsonObject Fetch(string token) => new() { ["properties"] = new JsonObject { ["language"] = "Persian", ["fcm_token"] = token } };

    [Fact]
    public async Task The_sample_answers_the_game_keys_an_empty_experiment_list_and_the_players_record()
    {
        // Without the file the restarted service has to supply its sample again, so an edit left
        // by another test cannot reach the asserts.
        File.Delete(ConfigPath);
        await server.RestartAsync();
        var player = await server.RegisterAsync();

        var answer = await player.PostAsync("remoteconfig/", Fetch("push-1"));

        var configs = answer["remote_configs"]!;
        Assert.Empty(configs["ABTesting"]!["Challengers"]!.AsArray());
        Assert.Equal(5, (int?)configs["grid_config"]!["width"]);
        Assert.Equal(7, (int?)configs["grid_config"]!["height"]);
        Assert.Equal(6, configs["economy"]!["abilitiesCosts"]!.AsArray().Count);
        Assert.NotNull(configs["ads_config"]);
        Assert.NotNull(configs["difficulty_config"]!["SpawnSchedule"]);
        var mediation = configs["mediation_config"]!;
        // The order field decides the sequence, not the position in the array.
        var networks = mediation["preferredMediations"]!.AsArray().OrderBy(m => (int)m!["order"]!).Select(m => (string)m!["name"]!).ToArray();
        Assert.Equal(["CAS", "Kelp", "TapsellPlus"], networks);
        // One less than the number of networks: 2 for the three above.
        Assert.Equal(networks.Length - 1, (int?)mediation["parallelMediation"]);
        Assert.NotNull(answer["exchange_rates"]!["IRR"]);
        Assert.Equal(player.Uuid, (string?)answer["user_info"]!["uuid"]);
        // The push token sent with the fetch must not come back anywhere in the answer.
        Assert.DoesNotContain("push-1", answer.ToJsonString());
    }

    [Fact]
    public async Task An_edit_of_the_file_shows_on_the_next_fetch()
    {
        var player = await server.RegisterAsync();
        await player.PostAsync("remoteconfig/", Fetch(""));
        var edited = JsonNode.Parse(await File.ReadAllTextAsync(ConfigPath))!;
        // Replaces only the grid and keeps the other keys. The sample has 5 by 7, so 6 by 8 can
        // come only from the edited file.
        edited["remote_configs"]!["grid_config"] = new JsonObject { ["width"] = 6, ["height"] = 8 };
        await File.WriteAllTextAsync(ConfigPath, edited.ToJsonString());

        var answer = await player.PostAsync("remoteconfig/", Fetch(""));

        Assert.Equal(6, (int?)answer["remote_configs"]!["grid_config"]!["width"]);
        Assert.Equal(8, (int?)answer["remote_configs"]!["grid_config"]!["height"]);
    }

    /// <summary>
    /// The first text breaks off and cannot be parsed. The second follows the JSON grammar, but its
    /// escape is half of a surrogate pair and cannot become valid text, so it may fail only when
    /// the value is read or written.
    /// </summary>
    [Theory]
    [InlineData("{ \"remote_configs\": ")]
    [InlineData("{ \"remote_configs\": { \"Greeting\": \"\\ud800\" } }")]
    public async Task A_broken_file_is_answered_503_and_mending_it_recovers(string broken)
    {
        var player = await server.RegisterAsync();
        var good = await File.ReadAllTextAsync(ConfigPath);
        await File.WriteAllTextAsync(ConfigPath, broken);
        try
        {
            using var answer = await player.SendAsync(HttpMethod.Post, "remoteconfig/", Fetch(""));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        }
        finally
        {
            await File.WriteAllTextAsync(ConfigPath, good);
        }
        // The mended file has to work at once, with no restart in between.
        await player.PostAsync("remoteconfig/", Fetch(""));
    }
}

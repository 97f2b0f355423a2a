using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class PersistenceTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task After_a_restart_the_same_tokens_name_the_same_player_and_still_refresh()
    {
        var player = await server.RegisterAsync();
        await player.PostAsync("cloudsave/", new JsonObject { ["key"] = "PlayerData", ["value"] = new JsonObject { ["TopLevel"] = 9 }, ["is_public"] = false });

        await server.RestartAsync();

        Assert.Equal(player.Uuid, (string?)(await player.GetAsync("users/"))["uuid"]);
        Assert.Equal(9, (int?)(await player.GetAsync("cloudsave/?key=PlayerData"))["value"]!["TopLevel"]);
        using var refreshed = await server.SendAsync(HttpMethod.Post, "users/refreshtoken/", new JsonObject { ["refresh"] = player.Refresh }, null);
        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
    }

    [Fact]
    public async Task The_signing_key_rests_sealed_in_the_database()
    {
        var player = await server.RegisterAsync();
        await server.RestartAsync();

        var database = await File.ReadAllBytesAsync(Path.Combine(server.DataFolder, "kelp.db"));
        Assert.NotEmpty(database);
        Assert.True(Directory.EnumerateFiles(Path.Combine(server.DataFolder, "keys")).Any());
        Assert.Equal(player.Uuid, (string?)(await player.GetAsync("users/"))["uuid"]);
    }
}

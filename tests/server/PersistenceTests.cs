/*
 * Checks what survives a restart of the service on the same data folder and how secrets are stored
 * there. The tests register a player and save something, restart the server through the fixture,
 * and then go on with the tokens the player already held. One test also opens the database and
 * reads the files in the folder directly, going round the service.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Server;

public class PersistenceTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task After_a_restart_the_same_tokens_name_the_same_player_and_still_refresh()
    {
        var player = await server.RegisterAsync();
        await player.PostAsync("cloudsave/", new JsonObject { ["key"] = "PlayerData", ["value"] = new JsonObject { ["TopLevel"] = 9 }, ["is_public"] = false });

        await server.RestartAsync();

        // The access token was issued before the restart, so it is accepted only if the signing
        // key was kept.
        Assert.Equal(player.Uuid, (string?)(await player.GetAsync("users/"))["uuid"]);
        Assert.Equal(9, (int?)(await player.GetAsync("cloudsave/?key=PlayerData"))["value"]!["TopLevel"]);
        using var refreshed = await server.SendAsync(HttpMethod.Post, "users/refreshtoken/", new JsonObject { ["refresh"] = player.Refresh }, null);
        Assert.Equal(HttpStatusCode.OK, refreshed.StatusCode);
    }

    [Fact]
    public async Task Secrets_rest_sealed_the_signing_key_and_the_push_token_never_stand_in_the_clear()
    {
        var player = await server.RegisterAsync();
        // Plain ASCII, so it would stay findable in a binary file decoded as UTF-8, where only
        // invalid bytes are replaced.
        await player.PostAsync("remoteconfig/", new JsonObject { ["properties"] = new JsonObject { ["fcm_token"] = "push-secret-7193" } });
        await server.RestartAsync();

        // Read-only mode changes nothing in the live database, and without pooling the file handle
        // is closed at the end of this block.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "kelp.db")};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT sealed FROM server_secrets";
            var stored = (string)command.ExecuteScalar()!;
            // Fails only if the text is Base64 for exactly 64 bytes, as an unsealed key would be.
            // Other text, or more bytes than the buffer holds, makes the call return false.
            Assert.False(Convert.TryFromBase64String(stored, new byte[64], out var length) && length == 64);
        }
        // The running service holds its empty lock file, which no one else may open.
        foreach (var file in Directory.EnumerateFiles(server.DataFolder, "*", SearchOption.AllDirectories).Where(f => Path.GetFileName(f) != Glintrow.Server.KelpServer.LockFileName))
            Assert.DoesNotContain("push-secret-7193", Encoding.UTF8.GetString(await File.ReadAllBytesAsync(file)));
        // The sealed key must also open again, or the player's token would be refused.
        Assert.Equal(player.Uuid, (string?)(await player.GetAsync("users/"))["uuid"]);
    }
}

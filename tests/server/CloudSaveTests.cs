/*
 * Checks the key-value store that players save to: what comes back, who may read it and how a
 * later save changes both. Each test registers its own players on the server shared by the class,
 * so the same key names can be reused without clashing. Where access matters, an owner saves and a
 * second player reads by passing the owner's uuid as "user".
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class CloudSaveTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_player_saves_and_loads_any_json_value_and_a_second_save_replaces_the_first()
    {
        var player = await server.RegisterAsync();
        var friends = new JsonArray(new JsonObject { ["uuid"] = Guid.NewGuid().ToString(), ["isClaimedPrize"] = false });

        // The answer to this first save is kept and compared below, while the load must show the
        // second. An array followed by plain text proves that the new value may have another JSON
        // type.
        var saved = await player.PostAsync("cloudsave/", new JsonObject { ["key"] = "FriendList", ["value"] = friends, ["is_public"] = true });
        await player.PostAsync("cloudsave/", new JsonObject { ["key"] = "FriendList", ["value"] = "plain text", ["is_public"] = true });
        var loaded = await player.GetAsync("cloudsave/?key=FriendList");

        Assert.Equal("FriendList", (string?)saved["key"]);
        Assert.True(JsonNode.DeepEquals(friends, saved["value"]));
        Assert.Equal("plain text", (string?)loaded["value"]);
    }

    [Fact]
    public async Task A_missing_key_is_404()
    {
        // A new player has saved nothing, so even their own key is missing.
        var player = await server.RegisterAsync();
        using var response = await player.SendAsync(HttpMethod.Get, "cloudsave/?key=PlayerData");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Another_player_reads_a_public_record_with_its_owner_but_is_refused_a_private_one()
    {
        var owner = await server.RegisterAsync();
        var reader = await server.RegisterAsync();
        await owner.PostAsync("users/", new JsonObject { ["name"] = "Darius" });
        await owner.PostAsync("cloudsave/", new JsonObject { ["key"] = "PublicProfile", ["value"] = new JsonObject { ["level"] = 3 }, ["is_public"] = true });
        // Sent without is_public: a record is private unless the save says otherwise.
        await owner.PostAsync("cloudsave/", new JsonObject { ["key"] = "PlayerData", ["value"] = new JsonObject { ["gems"] = 900 } });

        // The scope is named twice on purpose; the repeat must be accepted and still give one
        // publicPlayerInfo.
        var profile = await reader.GetAsync($"cloudsave/?key=PublicProfile&user={owner.Uuid}&extra_scopes=KelpPublicUserInfo,KelpPublicUserInfo");
        using var progress = await reader.SendAsync(HttpMethod.Get, $"cloudsave/?key=PlayerData&user={owner.Uuid}");

        Assert.Equal(3, (int?)profile["value"]!["level"]);
        var info = profile["publicPlayerInfo"]!;
        Assert.Equal("Darius", (string?)info["name"]);
        // The public view leaves out the properties, which hold device and platform details.
        Assert.Null(info["properties"]);
        Assert.Equal(HttpStatusCode.Forbidden, progress.StatusCode);
        // The refusal must not give away the balance it protects.
        Assert.DoesNotContain("900", await progress.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_record_turned_private_is_no_longer_readable_by_others()
    {
        var owner = await server.RegisterAsync();
        var reader = await server.RegisterAsync();
        await owner.PostAsync("cloudsave/", new JsonObject { ["key"] = "PublicProfile", ["value"] = 1, ["is_public"] = true });
        // Visibility belongs to the latest save, so this one replaces both the value and the
        // access.
        await owner.PostAsync("cloudsave/", new JsonObject { ["key"] = "PublicProfile", ["value"] = 2, ["is_public"] = false });

        using var response = await reader.SendAsync(HttpMethod.Get, $"cloudsave/?key=PublicProfile&user={owner.Uuid}");

        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // The owner goes through the same "user" query as the reader did, so the outcome depends
        // on who asks and not on the form of the request.
        Assert.Equal(2, (int?)(await owner.GetAsync($"cloudsave/?key=PublicProfile&user={owner.Uuid}"))["value"]);
    }
}

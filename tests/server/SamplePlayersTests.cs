/*
 * Checks the sample players that a server can be seeded with: that they fill the boards, have
 * readable profiles, and are the same on every server. A derived fixture turns the seeding on, and
 * the tests read the boards as a newly registered player. The last comparison starts a second
 * server beside the shared one and matches their top rows.
 */
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class SampleServerFixture : ServerFixture
{
    /// <summary>
    /// Switches seeding on for this class only; other test classes take the base fixture and get
    /// their own server.
    /// </summary>
    protected override bool SeedSamplePlayers => true;
}

public class SamplePlayersTests(SampleServerFixture server) : IClassFixture<SampleServerFixture>
{
    private static JsonObject Page(string board, int count, bool relative) =>
        new() { ["leaderboard_identifier"] = board, ["count"] = count, ["relative"] = relative };

    [Fact]
    public async Task A_newcomer_finds_full_boards_and_soon_passes_the_weakest_samples()
    {
        var newcomer = await server.RegisterAsync();

        var top = await newcomer.PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 100, false));
        var weekly = await newcomer.PostAsync("leaderboard/v3/getleaderboard/", Page("GlobalWeekly2", 100, false));
        var mine = await newcomer.PostAsync("leaderboard/v2/reportscore/", new JsonObject { ["score"] = 300, ["leaderboard_identifier"] = "Global" });

        Assert.Equal(100, top["user_scores"]!.AsArray().Count);
        Assert.NotEmpty(weekly["user_scores"]!.AsArray());
        // 300 points must already pass some samples, yet not reach the first 99 places.
        Assert.InRange((long)mine["rank"]!, 100, 150);
        var names = top["user_scores"]!.AsArray().Select(r => (string)r!["name"]!).ToList();
        // The two checks together ask for both scripts: at least one name with a Persian letter
        // and at least one made only of ASCII letters, digits and spaces.
        Assert.Contains(names, n => n.Any(c => c is >= 'آ' and <= 'ی'));
        Assert.Contains(names, n => n.All(c => char.IsAsciiLetter(c) || c is ' ' || char.IsAsciiDigit(c)));
    }

    [Fact]
    public async Task A_samples_public_profile_and_avatar_can_be_read_and_every_folder_gets_the_same_samples()
    {
        var reader = await server.RegisterAsync();
        var leader = (await reader.PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 1, false)))["user_scores"]![0]!;

        // Reads another player's saved value by naming them in the user parameter; its name and
        // rank must agree with the board row.
        var profile = await reader.GetAsync($"cloudsave/?key=PublicProfile&user={leader["uuid"]}&extra_scopes=KelpPublicUserInfo");

        Assert.Equal((string?)leader["name"], (string?)profile["value"]!["name"]);
        Assert.Equal(1, (int?)profile["value"]!["rank"]);
        Assert.StartsWith("avatar_", (string?)leader["avatar_asset"]);

        // The test framework initialises only the fixtures it creates itself, so this one has to
        // be started by hand.
        await using var other = new SampleServerFixture();
        await other.InitializeAsync();
        var otherReader = await other.RegisterAsync();
        var otherLeader = (await otherReader.PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 1, false)))["user_scores"]![0]!;
        // Compares the whole row, uuid included, so the samples must be generated without anything
        // random or specific to the folder.
        Assert.True(JsonNode.DeepEquals(leader, otherLeader));
    }
}

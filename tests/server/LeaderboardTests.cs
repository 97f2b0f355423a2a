/*
 * Checks score reports, board pages, deletes and the weekly reset through the service's HTTP
 * endpoints. Players are registered on the shared fixture, report scores to a named board, and
 * then read a page whose rows carry rank, uuid and a score split into mantissa and exponent. Tests
 * that compare a whole page of the Global board wipe the server first; the others look only for
 * their own players. The weekly test moves the fixture's clock forward, which also affects the
 * tests that run after it.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class LeaderboardTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private static JsonObject Report(string board, JsonNode score) => new() { ["score"] = score, ["leaderboard_identifier"] = board };

    private static JsonObject Page(string board, int count, bool relative) =>
        new() { ["leaderboard_identifier"] = board, ["count"] = count, ["relative"] = relative };

    /// <summary>
    /// Joins both parts of a score without calculating, so very large values compare exactly:
    /// 12345.5 arrives as mantissa 123455 and exponent -1 and reads 123455e-1.
    /// </summary>
    private static string Scientific(JsonNode row) =>
        $"{(long)row["score_scientific"]!["mantissa"]!}e{(long)row["score_scientific"]!["exponent"]!}";

    /// <summary>
    /// Registers and reports one after the other, so the player at index i holds the score at index
    /// i. The clone leaves the caller's node without a parent, as a JSON node can sit in only one
    /// object.
    /// </summary>
    private async Task<List<Player>> PlayersWithScoresAsync(string board, params JsonNode[] scores)
    {
        var players = new List<Player>();
        foreach (var score in scores)
        {
            var player = await server.RegisterAsync();
            await player.PostAsync("leaderboard/v2/reportscore/", Report(board, score.DeepClone()));
            players.Add(player);
        }
        return players;
    }

    [Fact]
    public async Task Scores_as_numbers_or_as_huge_text_rank_by_value_and_a_player_keeps_their_best()
    {
        await server.WipeAsync();
        // 1E+400 and the value just below it are beyond the range of a double, so ranking them
        // correctly needs the exact text.
        var players = await PlayersWithScoresAsync("Global", 256, "1E+400", "12345.5", "9.99999999999999999999E+399", 0);
        // Lower than the 256 already stored: the answer has to show 256e0, the best score, and not
        // the one just sent.
        var best = await players[0].PostAsync("leaderboard/v2/reportscore/", Report("Global", 100));

        var page = await players[0].PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 100, false));

        Assert.Equal("256e0", Scientific(best));
        var rows = page["user_scores"]!.AsArray();
        // The second row keeps 18 nines, giving the exponent 399 - 17 = 382. Further digits are
        // cut off; rounding up would make it 1e400 and tie it with the row above.
        Assert.Equal(["1e400", "999999999999999999e382", "123455e-1", "256e0", "0e0"], rows.Select(r => Scientific(r!)));
        Assert.Equal([1L, 2, 3, 4, 5], rows.Select(r => (long)r!["rank"]!));
        Assert.Equal(players[1].Uuid, (string?)rows[0]!["uuid"]);
        // A board without a reset has no next date and stays at iteration 0.
        Assert.Null(page["next_reset"]);
        Assert.Equal(0, (long)page["iteration"]!);
    }

    [Fact]
    public async Task A_relative_page_surrounds_the_player_and_holds_them_and_an_unranked_player_sees_the_top()
    {
        await server.WipeAsync();
        // Scores run from 10 to 120, so the player at index i has rank 12 - i: index 5 is rank 7
        // and index 0 is rank 12.
        var players = await PlayersWithScoresAsync("Global", [.. Enumerable.Range(1, 12).Select(n => (JsonNode)(n * 10))]);
        var newcomer = await server.RegisterAsync();

        var middle = await players[5].PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 5, true));
        var last = await players[0].PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 5, true));
        var unranked = await newcomer.PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 5, true));

        // Two rows on each side of rank 7.
        Assert.Equal([5L, 6, 7, 8, 9], middle["user_scores"]!.AsArray().Select(r => (long)r!["rank"]!));
        Assert.Contains(middle["user_scores"]!.AsArray(), r => (string?)r!["uuid"] == players[5].Uuid);
        // Nothing lies below rank 12, so the page slides up to stay at five rows instead of being
        // cut short.
        Assert.Equal([8L, 9, 10, 11, 12], last["user_scores"]!.AsArray().Select(r => (long)r!["rank"]!));
        Assert.Equal([1L, 2, 3, 4, 5], unranked["user_scores"]!.AsArray().Select(r => (long)r!["rank"]!));
    }

    [Fact]
    public async Task A_delete_answers_204_also_when_there_was_no_score()
    {
        var player = (await PlayersWithScoresAsync("Global", 40))[0];

        using var deleted = await player.SendAsync(HttpMethod.Delete, "leaderboard/v2/reportscore/", new JsonObject { ["leaderboard_identifier"] = "Global" });
        using var again = await player.SendAsync(HttpMethod.Delete, "leaderboard/v2/reportscore/", new JsonObject { ["leaderboard_identifier"] = "Global" });

        Assert.Equal(HttpStatusCode.NoContent, deleted.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, again.StatusCode);
        var page = await player.PostAsync("leaderboard/v3/getleaderboard/", Page("Global", 100, false));
        // The board is not wiped here and may hold other tests' scores, so only this player's
        // absence is checked.
        Assert.DoesNotContain(page["user_scores"]!.AsArray(), r => (string?)r!["uuid"] == player.Uuid);
    }

    [Fact]
    public async Task The_weekly_board_announces_its_reset_on_Saturday_Iran_time_and_starts_empty_after_it()
    {
        var player = (await PlayersWithScoresAsync("GlobalWeekly2", 37))[0];
        var before = await player.PostAsync("leaderboard/v3/getleaderboard/", Page("GlobalWeekly2", 100, false));
        var reset = DateTimeOffset.FromUnixTimeSeconds((long)before["next_reset"]!);

        // 210 minutes is the offset +03:30, so midnight on Saturday there is Friday 20:30 in UTC.
        Assert.Equal(DayOfWeek.Saturday, reset.ToOffset(TimeSpan.FromMinutes(210)).DayOfWeek);
        Assert.Equal(TimeSpan.Zero, reset.ToOffset(TimeSpan.FromMinutes(210)).TimeOfDay);
        Assert.InRange(reset - server.Clock.GetUtcNow(), TimeSpan.FromSeconds(1), TimeSpan.FromDays(7));
        Assert.Contains(before["user_scores"]!.AsArray(), r => (string?)r!["uuid"] == player.Uuid);

        // One second past the reset is already the new week. The clock belongs to the shared
        // fixture and is not set back here, so tests that follow run at the later time.
        server.Clock.SetUtcNow(reset.AddSeconds(1));
        // The jump can be almost seven days long, so the player refreshes before asking again.
        await player.RefreshAsync();
        var after = await player.PostAsync("leaderboard/v3/getleaderboard/", Page("GlobalWeekly2", 100, false));
        // Asks for the finished week by its number, sent as text: the reset must leave old scores
        // readable under their own iteration.
        var past = await player.PostAsync("leaderboard/v3/getleaderboard/",
            new JsonObject { ["leaderboard_identifier"] = "GlobalWeekly2", ["count"] = 100, ["relative"] = false, ["iteration"] = before["iteration"]!.ToString() });

        Assert.Empty(after["user_scores"]!.AsArray());
        Assert.Equal((long)before["iteration"]! + 1, (long)after["iteration"]!);
        Assert.Equal(reset.AddDays(7).ToUnixTimeSeconds(), (long)after["next_reset"]!);
        Assert.Contains(past["user_scores"]!.AsArray(), r => (string?)r!["uuid"] == player.Uuid);
    }

    [Fact]
    public async Task Reports_that_arrive_together_are_all_recorded()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => server.RegisterAsync()));

        // Sends 12 × 2 = 24 reports at once. The 5 and the 9 of one player race each other, and
        // whichever lands last, 9 has to remain.
        var rows = await Task.WhenAll(players.SelectMany(p => new[] { 5, 9 }.Select(score =>
            p.PostAsync("leaderboard/v2/reportscore/", Report("GlobalWeekly2", score)))));
        var page = await players[0].PostAsync("leaderboard/v3/getleaderboard/", Page("GlobalWeekly2", 100, false));

        Assert.Equal(24, rows.Length);
        Assert.All(players, p => Assert.Contains(page["user_scores"]!.AsArray(),
            r => (string?)r!["uuid"] == p.Uuid && Scientific(r) == "9e0"));
    }
}

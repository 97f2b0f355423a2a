/*
 * Turns leaderboard requests into LeaderboardStore calls and the returned rows into JSON. Each
 * handler reads the body as a JSON object, checks the board name, settles which iteration is
 * meant, and takes the player's id from the request context, not from the body. Bad input leaves
 * through an ApiException before the handler calls the store. Reports and whole-board pages first
 * let the sample players post their weekly scores, so that the ranks sent back count them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Samples;

namespace Glintrow.Server.Leaderboards;

/// <summary>Score reports, deletes and pages of the global, weekly and friends boards.</summary>
internal static class LeaderboardEndpoints
{
    private const int MaxRows = 100;

    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("/leaderboard/v2/reportscore/", Report);
        players.MapDelete("/leaderboard/v2/reportscore/", Delete);
        players.MapPost("/leaderboard/v3/getleaderboard/", Fetch);
        players.MapPost("/socialization/v3/getfriendleaderboard/", FetchFriends);
    }

    private static async Task<IResult> Report(HttpContext context, LeaderboardStore store, WeeklyClock clock, SamplePlayers samples)
    {
        var body = await context.Request.ReadObjectAsync();
        var board = BoardOf(body);
        var score = ScoreOf(body);
        // The server picks the iteration and reads none from the body, so a late report lands in
        // the running week and cannot change a finished one. The row sent back holds the stored
        // best, which may be higher than the score just reported.
        var row = store.Report(board, CurrentIteration(board, clock, samples), PlayerAuthentication.PlayerId(context), score);
        return Results.Json(RowJson(row));
    }

    private static async Task<IResult> Delete(HttpContext context, LeaderboardStore store, WeeklyClock clock)
    {
        var board = BoardOf(await context.Request.ReadObjectAsync());
        // Only the current iteration's row goes; scores of past weeks stay. The answer is 204 even
        // when the player had no score.
        store.Delete(board, Boards.CurrentIteration(board, clock), PlayerAuthentication.PlayerId(context));
        return Results.NoContent();
    }

    private static async Task<IResult> Fetch(HttpContext context, LeaderboardStore store, WeeklyClock clock, SamplePlayers samples)
    {
        var body = await context.Request.ReadObjectAsync();
        var board = BoardOf(body);
        var current = CurrentIteration(board, clock, samples);
        var iteration = body.OptionalWholeNumber("iteration") ?? current;
        // Weeks count from 1, and the other boards have only iteration 0. With week 5 running, the
        // weekly board takes 1 to 5, while the global board takes 0 alone.
        if (iteration < 0 || iteration > current || (Boards.ResetsWeekly(board) && iteration == 0))
            throw ApiException.BadRequest($"The board \"{board}\" has no iteration {iteration}.");
        var rows = store.Rows(board, iteration, PlayerAuthentication.PlayerId(context), CountOf(body),
            body.OptionalBool("relative", false), friendsOnly: false);
        return Results.Json(PageJson(board, iteration, rows));
    }

    private static async Task<IResult> FetchFriends(HttpContext context, LeaderboardStore store, WeeklyClock clock)
    {
        var body = await context.Request.ReadObjectAsync();
        var board = BoardOf(body);
        var iteration = Boards.CurrentIteration(board, clock);
        var rows = store.Rows(board, iteration, PlayerAuthentication.PlayerId(context), CountOf(body),
            body.OptionalBool("relative", false), friendsOnly: true);
        return Results.Json(PageJson(board, iteration, rows));
    }

    /// <summary>The iteration that takes scores now; the sample players post theirs when a week begins.</summary>
    private static long CurrentIteration(string board, WeeklyClock clock, SamplePlayers samples)
    {
        var iteration = Boards.CurrentIteration(board, clock);
        if (Boards.ResetsWeekly(board) && samples.Enabled)
            samples.EnsureWeeklyScores(iteration);
        return iteration;
    }

    private static JsonObject PageJson(string board, long iteration, IReadOnlyList<ScoreRow> rows)
    {
        var page = new JsonObject
        {
            ["user_scores"] = new JsonArray([.. rows.Select(RowJson)]),
            ["iteration"] = iteration,
        };
        // This is the end of the week shown, so for a past iteration the time has already gone by.
        if (Boards.ResetsWeekly(board))
            page["next_reset"] = WeeklyClock.ResetOf(iteration);
        return page;
    }

    private static JsonObject RowJson(ScoreRow row) => new()
    {
        ["name"] = row.Name,
        ["uuid"] = row.Uuid,
        ["avatar_asset"] = row.AvatarAsset,
        ["score_scientific"] = row.Score.ToJson(),
        ["rank"] = row.Rank,
    };

    private static string BoardOf(JsonObject body)
    {
        var board = body.RequiredString("leaderboard_identifier", 64);
        return Boards.Exists(board) ? board : throw ApiException.NotFound($"There is no leaderboard \"{board}\".");
    }

    private static int CountOf(JsonObject body)
    {
        // A missing count means 100, 250 is cut to 100 and 0 is refused. The cap comes before the
        // cast, so a huge number cannot overflow the int.
        var count = body.OptionalWholeNumber("count") ?? MaxRows;
        return count >= 1 ? (int)Math.Min(count, MaxRows) : throw ApiException.BadRequest("\"count\" must be at least 1.");
    }

    /// <summary>The client sends a number when the score fits a double, and otherwise its text, such as "1E+400".</summary>
    private static ScientificScore ScoreOf(JsonObject body)
    {
        var node = body["score"] ?? throw ApiException.BadRequest("\"score\" is required.");
        // Both forms go on as text, so a number is not rounded through a double on its way to the
        // parser.
        var text = node.GetValueKind() switch
        {
            JsonValueKind.Number => node.ToJsonString(),
            JsonValueKind.String => node.GetValue<string>(),
            _ => throw ApiException.BadRequest("\"score\" must be a number or its decimal text."),
        };
        // The length test runs first and bounds the parser's work. A negative score fails in
        // TryParse, which accepts only a plus sign before the digits.
        return text.Length <= 4096 && ScientificScore.TryParse(text, out var score)
            ? score
            : throw ApiException.BadRequest($"\"score\" is not a non-negative number: {Shorten(text)}.");
    }

    private static string Shorten(string text) =>
        text.Length <= 40 ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..40]}...");
}

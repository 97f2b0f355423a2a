/*
 * Checks the weekly gem grant and the calls that set, raise and lower a currency balance. Each
 * test registers a new player, changes the balance over HTTP and reads it back through WeeklyGems,
 * which takes it from the economy summary.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class EconomyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Single makes a missing or doubled WeeklyGem entry fail the test instead of reading as some
    /// balance.
    /// </summary>
    private static long WeeklyGems(JsonObject summary) =>
        (long)summary["virtual_currencies"]!.AsArray().Single(c => (string?)c!["identifier"] == "WeeklyGem")!["balance"]!;

    /// <summary>
    /// The field name varies because setting takes "balance", while increasing and decreasing take
    /// "amount".
    /// </summary>
    private static JsonObject Change(string field, int value) => new() { ["identifier"] = "WeeklyGem", [field] = value };

    [Fact]
    public async Task The_weekly_gems_arrive_once_a_week_after_the_week_of_registration_and_can_be_claimed()
    {
        var player = await server.RegisterAsync();
        Assert.Equal(0, WeeklyGems(await player.GetAsync("economy/summary/")));

        server.Clock.Advance(TimeSpan.FromDays(7));
        // The access token has expired after a week, so the summary could not be read without a
        // new one.
        await player.RefreshAsync();
        Assert.Equal(100, WeeklyGems(await player.GetAsync("economy/summary/")));
        // Read twice, because a grant made on reading must not be made again in the same week.
        Assert.Equal(100, WeeklyGems(await player.GetAsync("economy/summary/")));

        var claimed = await player.PostAsync("economy/currencies/decrease/", Change("amount", 100));
        Assert.Equal(0, (long)claimed["balance"]!);
        Assert.Equal("WeeklyGem", (string?)claimed["identifier"]);
    }

    [Fact]
    public async Task Set_increase_and_decrease_change_the_balance_and_refusals_use_the_economy_error_form()
    {
        var player = await server.RegisterAsync();

        Assert.Equal(40, (long)(await player.PostAsync("economy/currencies/", Change("balance", 40)))["balance"]!);
        Assert.Equal(45, (long)(await player.PostAsync("economy/currencies/increase/", Change("amount", 5)))["balance"]!);

        // 40 + 5 = 45, so 46 is one more than the player has.
        using var insufficient = await player.SendAsync(HttpMethod.Post, "economy/currencies/decrease/", Change("amount", 46));
        Assert.Equal(HttpStatusCode.UnprocessableEntity, insufficient.StatusCode);
        // WeeklyGem is a currency, so the inventory route does not know it.
        using var unknown = await player.SendAsync(HttpMethod.Post, "economy/inventory/increase/", Change("amount", 1));
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        using var malformed = await player.SendAsync(HttpMethod.Post, "economy/currencies/increase/", new JsonObject { ["identifier"] = "WeeklyGem" });
        Assert.Equal(HttpStatusCode.BadRequest, malformed.StatusCode);
        Assert.NotNull((await ServerFixture.ReadAsync(malformed))["errors"]!["amount"]);

        // Still 45: none of the three refusals changed the balance.
        Assert.Equal(45, WeeklyGems(await player.GetAsync("economy/summary/")));
    }
}

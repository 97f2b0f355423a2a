/*
 * Reads and changes players' balances of currencies and items, which share the balances table and
 * are told apart by kind. The change routes all run through ChangeAsync, which validates the body,
 * computes the new balance and stores it in one transaction. Summary first gives the weekly gems
 * if they are due and then reads the balances, so a GET can write to the database. Identifiers
 * come from the fixed tables Currencies and Items, and balances written here stay between 0 and
 * int.MaxValue.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Leaderboards;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Economy;

/// <summary>
/// Balances of the project's virtual currencies and inventory items. Refusals follow the economy's error form:
/// 400 with per-field "errors", 404 for an unknown identifier, 422 for an insufficient balance or an amount out of range.
/// </summary>
internal static class EconomyEndpoints
{
    /// <summary>
    /// Both kind values are stored in the balances rows, so changing one would cut existing
    /// balances off from their lookups.
    /// </summary>
    private const string CurrencyKind = "currency";
    private const string ItemKind = "item";
    public const string WeeklyGem = "WeeklyGem";

    /// <summary>
    /// A currency must be listed here to be changed through the routes or shown in the summary,
    /// which keeps this order. WeeklyGem is also the currency that GrantWeeklyGems credits.
    /// </summary>
    private static readonly (string Identifier, string Name)[] Currencies = [(WeeklyGem, "Weekly Gem"), Samples.DemoData.Currency];
    private static readonly (string Identifier, string Name)[] Items = [Samples.DemoData.Item];

    private enum Change
    {
        Set,
        Increase,
        Decrease,
    }

    public static void Map(RouteGroupBuilder players)
    {
        players.MapGet("/economy/summary/", Summary);
        MapChanges(players, "/economy/currencies/", CurrencyKind);
        MapChanges(players, "/economy/inventory/", ItemKind);
    }

    /// <summary>
    /// Maps three routes for one kind: the bare path sets a balance, while "increase/" and
    /// "decrease/" change it by an amount.
    /// </summary>
    private static void MapChanges(RouteGroupBuilder players, string path, string kind)
    {
        players.MapPost(path, (HttpContext context, Database database) => ChangeAsync(context, database, kind, Change.Set));
        players.MapPost(path + "increase/", (HttpContext context, Database database) => ChangeAsync(context, database, kind, Change.Increase));
        players.MapPost(path + "decrease/", (HttpContext context, Database database) => ChangeAsync(context, database, kind, Change.Decrease));
    }

    private static IResult Summary(HttpContext context, Database database, WeeklyClock clock, KelpServerOptions options)
    {
        var playerId = PlayerAuthentication.PlayerId(context);
        using var connection = database.Open();
        // Runs before the balances are read, so that a grant made by this call already shows in
        // its answer.
        GrantWeeklyGems(connection, playerId, clock.CurrentIteration, options.WeeklyGemGrant);
        return Results.Json(new JsonObject
        {
            ["virtual_currencies"] = new JsonArray([.. Currencies.Select(c => Entry(c, Balance(connection, playerId, CurrencyKind, c.Identifier)))]),
            ["inventory_items"] = new JsonArray([.. Items.Select(i => Entry(i, Balance(connection, playerId, ItemKind, i.Identifier)))]),
        });
    }

    private static async Task<IResult> ChangeAsync(HttpContext context, Database database, string kind, Change change)
    {
        var body = await context.Request.ReadObjectAsync();
        // Set reads "balance" and the other changes read "amount"; the chosen name also labels the
        // error when the number is missing or malformed.
        var field = change == Change.Set ? "balance" : "amount";
        var identifier = FieldText(body, "identifier");
        var number = FieldNumber(body, field);
        // The entries are value tuples, so a failed search gives a default tuple with a null
        // Identifier rather than null itself. The next check relies on that.
        var definition = (kind == CurrencyKind ? Currencies : Items).FirstOrDefault(d => d.Identifier == identifier);
        if (definition.Identifier is null)
            throw ApiException.NotFound($"There is no {(kind == CurrencyKind ? "currency" : "inventory item")} \"{identifier}\".");
        // Zero is refused for an increase or decrease but is a valid balance to set. A negative
        // number for Set passes here and is refused below, once the result is known.
        if (change != Change.Set && number <= 0)
            throw OutOfRange("The amount must be positive.");

        var playerId = PlayerAuthentication.PlayerId(context);
        using var connection = database.Open();
        // Reading and writing in one transaction keeps two simultaneous changes from starting at
        // the same balance and losing one of them. The refusals below throw before the commit, so
        // disposing the transaction rolls it back.
        using var transaction = connection.BeginTransaction();
        var balance = Balance(connection, playerId, kind, identifier);
        // The sum is computed as long, so it cannot wrap before the range checks: 2,147,483,600 +
        // 100 gives 2,147,483,700, which is above int.MaxValue and refused. Taking 5 from a
        // balance of 3 gives -2 and is refused as insufficient.
        var updated = change switch
        {
            Change.Increase => balance + number,
            Change.Decrease => balance - number,
            _ => number,
        };
        if (updated < 0)
            throw OutOfRange(change == Change.Decrease ? "Insufficient balance." : "A balance cannot be negative.");
        if (updated > int.MaxValue)
            throw OutOfRange("The balance would be too large.");
        SetBalance(connection, playerId, kind, identifier, updated);
        transaction.Commit();
        return Results.Json(Entry(definition, updated));
    }

    /// <summary>Adds the weekly grant once per leaderboard week; a player's first week is the week they registered.</summary>
    private static void GrantWeeklyGems(SqliteConnection connection, string playerId, long iteration, int amount)
    {
        using var transaction = connection.BeginTransaction();
        // The UPDATE both tests and moves the week marker, so repeated summaries in one week
        // change a row just once. Missed weeks are not added up: a marker of 5 in week 8 jumps to
        // 8 and brings one grant.
        var granted = connection.Execute(
            "UPDATE players SET weekly_grant_iteration = $week WHERE uuid = $me AND weekly_grant_iteration < $week",
            ("$week", iteration), ("$me", playerId));
        // With an amount of 0 the marker has still moved, so raising the setting later in the same
        // week gives that player nothing until the next week.
        if (granted > 0 && amount > 0)
        {
            var balance = Balance(connection, playerId, CurrencyKind, WeeklyGem);
            // Caps the balance at int.MaxValue instead of refusing as ChangeAsync does, so a
            // nearly full balance does not make the summary fail.
            SetBalance(connection, playerId, CurrencyKind, WeeklyGem, Math.Min(int.MaxValue, balance + amount));
        }
        // Commits the marker and the gems together; a failure before this line keeps neither, and
        // a later summary can try again.
        transaction.Commit();
    }

    private static long Balance(SqliteConnection connection, string playerId, string kind, string identifier) =>
        connection.Scalar<long>("SELECT balance FROM balances WHERE uuid = $me AND kind = $kind AND identifier = $id",
            ("$me", playerId), ("$kind", kind), ("$id", identifier));

    /// <summary>
    /// Writes the given balance as the new total, not as a difference, and checks no range; callers
    /// must have done so.
    /// </summary>
    private static void SetBalance(SqliteConnection connection, string playerId, string kind, string identifier, long balance) =>
        connection.Execute(
            "INSERT INTO balances (uuid, kind, identifier, balance) VALUES ($me, $kind, $id, $balance) " +
            "ON CONFLICT (uuid, kind, identifier) DO UPDATE SET balance = excluded.balance",
            ("$me", playerId), ("$kind", kind), ("$id", identifier), ("$balance", balance));

    private static JsonObject Entry((string Identifier, string Name) definition, long balance) => new()
    {
        ["identifier"] = definition.Identifier,
        ["name"] = definition.Name,
        ["balance"] = balance,
    };

    /// <summary>
    /// A missing field, a value that is not a string, an empty text and one of more than 64
    /// characters all give the same 400 under the field's name.
    /// </summary>
    private static string FieldText(JsonObject body, string field)
    {
        var node = body[field];
        return node?.GetValueKind() == JsonValueKind.String && node.GetValue<string>() is { Length: > 0 and <= 64 } text
            ? text
            : throw FieldError(field, "A non-empty identifier of up to 64 characters is required.");
    }

    /// <summary>
    /// The number must fit an int, so 1.5 and 2147483648 are refused with 400 here, before the 422
    /// range checks. It is returned as long so that the caller's arithmetic has room.
    /// </summary>
    private static long FieldNumber(JsonObject body, string field)
    {
        var node = body[field];
        return node?.GetValueKind() == JsonValueKind.Number && node.AsValue().TryGetValue(out int number)
            ? number
            : throw FieldError(field, "A whole number is required.");
    }

    /// <summary>
    /// Puts the message in a list under the field's name, for example {"errors": {"amount": ["A
    /// whole number is required."]}}.
    /// </summary>
    private static ApiException FieldError(string field, string message) =>
        new(StatusCodes.Status400BadRequest, "Invalid request.",
            new JsonObject { ["errors"] = new JsonObject { [field] = new JsonArray(message) } });

    private static ApiException OutOfRange(string detail) => new(StatusCodes.Status422UnprocessableEntity, detail);
}

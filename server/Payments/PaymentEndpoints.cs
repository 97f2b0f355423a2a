/*
 * Runs a web purchase from creation to verification, with its state kept in the web_purchases
 * table. CreateAsync stores an open row and hands back the address of the payment page; the
 * buttons on that page post to Settle, which marks the row paid or expired and shows the invoice;
 * the game then learns the result through VerifyAsync or BatchVerifyAsync. Each handler opens its
 * own connection and calls EnsureTable before its first query. Rows are read through Load, which
 * also works out expiry by age, so pages and JSON agree on the state.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Glintrow.Server.Auth;
using Glintrow.Server.Http;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Payments;

/// <summary>
/// The web payment: the catalogue, purchases created unpaid, a test payment page where the player pays or cancels
/// (no money moves), the invoice page, and verification. A player sees and verifies only their own purchases; a
/// purchase nobody paid expires after a day.
/// </summary>
internal static class PaymentEndpoints
{
    static readonly TimeSpan Lifetime = TimeSpan.FromDays(1);

    /// <summary>
    /// The JSON routes that create or verify a purchase take the player from the request, while the
    /// page routes work from the purchase id in the path alone.
    /// </summary>
    public static void Map(RouteGroupBuilder api, RouteGroupBuilder players)
    {
        api.MapGet("/iap/health/", () => Results.Json(new JsonObject { ["status"] = "ok" }));
        players.MapGet("/iap/items/", () => Results.Json(new JsonObject { ["items"] = new JsonArray([.. PaymentCatalog.Products.Select(PaymentCatalog.ToJson)]) }));
        players.MapPost("/iap/purchase/", CreateAsync);
        players.MapPost("/iap/purchase/verify/", VerifyAsync);
        players.MapPost("/iap/purchase/batchverify/", BatchVerifyAsync);
        api.MapGet("/iap/pay/{id}/", (string id, Database db) => Page(db, id, invoice: false));
        api.MapPost("/iap/pay/{id}/pay/", (string id, Database db) => Settle(db, id, paid: true));
        api.MapPost("/iap/pay/{id}/cancel/", (string id, Database db) => Settle(db, id, paid: false));
        api.MapGet("/iap/purchase/{id}/invoice/", (string id, Database db) => Page(db, id, invoice: true));
    }

    /// <summary>
    /// Expired is true for a cancelled purchase and also for an unpaid one past its lifetime, whose
    /// stored column is still 0. Created is in Unix seconds.
    /// </summary>
    sealed record Row(string Id, string Owner, string Sku, bool Paid, bool Expired, string? TransactionId, long Created);

    /// <summary>
    /// Does nothing once the table exists, so it can run on every request. For the same reason a
    /// column added here does not reach a database that already has the table.
    /// </summary>
    static void EnsureTable(SqliteConnection c) => c.Execute("""
        CREATE TABLE IF NOT EXISTS web_purchases (
            purchase_id TEXT PRIMARY KEY, uuid TEXT NOT NULL, sku TEXT NOT NULL, paid INTEGER NOT NULL DEFAULT 0,
            expired INTEGER NOT NULL DEFAULT 0, transaction_id TEXT, created INTEGER NOT NULL)
        """);

    static async Task<IResult> CreateAsync(HttpContext context, Database database)
    {
        var body = await context.Request.ReadObjectAsync();
        var sku = body.RequiredString("sku", 200);
        var product = PaymentCatalog.Find(sku) ?? throw ApiException.NotFound("There is no item with that sku.");
        var id = Guid.NewGuid().ToString("N");
        using var connection = database.Open();
        EnsureTable(connection);
        // The columns left out take their defaults: unpaid, not expired and without a transaction
        // id.
        connection.Execute("INSERT INTO web_purchases (purchase_id, uuid, sku, created) VALUES ($id, $me, $sku, $now)",
            ("$id", id), ("$me", PlayerAuthentication.PlayerId(context)), ("$sku", product.Sku), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        // The row was just inserted on this connection, so Load finds it; reading it back gives
        // the answer the same shape as a verification.
        var row = Load(connection, id)!;
        return Results.Json(new JsonObject { ["purchase"] = ToJson(row, PayUrl(context, id)) }, statusCode: StatusCodes.Status201Created);
    }

    static async Task<IResult> VerifyAsync(HttpContext context, Database database)
    {
        var body = await context.Request.ReadObjectAsync();
        var id = body.RequiredString("purchase_id", 64);
        using var connection = database.Open();
        EnsureTable(connection);
        // A purchase of another player gets the same 404 as one that does not exist.
        var row = Own(connection, id, PlayerAuthentication.PlayerId(context)) ?? throw ApiException.NotFound("There is no such purchase.");
        return Results.Json(new JsonObject { ["purchase"] = ToJson(row, PayUrl(context, id)) });
    }

    /// <summary>
    /// Answers for up to 100 purchases at once. One entry that is not a text fails the whole
    /// request, but an id that is unknown or belongs to another player is left out, so the list can
    /// be shorter than the request and must be matched by purchase_id, not by position.
    /// </summary>
    static async Task<IResult> BatchVerifyAsync(HttpContext context, Database database)
    {
        var body = await context.Request.ReadObjectAsync();
        if (body["purchase_ids"] is not JsonArray ids || ids.Count > 100) throw ApiException.BadRequest("purchase_ids must be a list of at most 100 ids.");
        var me = PlayerAuthentication.PlayerId(context);
        using var connection = database.Open();
        EnsureTable(connection);
        var list = new JsonArray();
        foreach (var node in ids)
        {
            // The kind is checked first because GetValue<string> throws on a number or an object;
            // a JSON null arrives as a null node and is refused below too.
            var id = node?.GetValueKind() == System.Text.Json.JsonValueKind.String ? node.GetValue<string>() : null;
            if (id == null) throw ApiException.BadRequest("purchase_ids must hold texts.");
            if (Own(connection, id, me) is { } row) list.Add(ToJson(row, PayUrl(context, id)));
        }

        return Results.Json(new JsonObject { ["purchases"] = list });
    }

    /// <summary>
    /// Moves an open purchase to paid or cancelled. One that is already settled or has lapsed is
    /// left as it is, and its invoice is shown, so pressing a button twice does no harm.
    /// </summary>
    static IResult Settle(Database database, string id, bool paid)
    {
        using var connection = database.Open();
        EnsureTable(connection);
        var row = Load(connection, id);
        if (row == null) return Html(StatusCodes.Status404NotFound, "Not found", "<p>There is no such purchase.</p>");
        if (!row.Paid && !row.Expired)
        {
            // The conditions in the SQL repeat the check above because another request may settle
            // the row in between. The later update then matches no row, so a second payment cannot
            // replace the transaction id and a cancellation cannot expire a paid purchase.
            if (paid)
                connection.Execute("UPDATE web_purchases SET paid = 1, transaction_id = $t WHERE purchase_id = $id AND paid = 0 AND expired = 0",
                    ("$t", "TEST-" + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant()), ("$id", id));
            else connection.Execute("UPDATE web_purchases SET expired = 1 WHERE purchase_id = $id AND paid = 0", ("$id", id));
        }

        // The update is already committed at this point, so the page reads the new state through
        // its own connection.
        return Page(database, id, invoice: true);
    }

    static IResult Page(Database database, string id, bool invoice)
    {
        using var connection = database.Open();
        EnsureTable(connection);
        var row = Load(connection, id);
        // A sku no longer in the catalogue leaves nothing to name or price, so the purchase is
        // answered as not found.
        var product = PaymentCatalog.Find(row?.Sku);
        if (row == null || product == null) return Html(StatusCodes.Status404NotFound, "Not found", "<p>There is no such purchase.</p>");
        var e = (string s) => WebUtility.HtmlEncode(s);
        // Ten rials make one toman: 200000 rials are shown as "20,000 toman".
        var price = (product.Rials / 10).ToString("#,0", CultureInfo.InvariantCulture) + " toman";
        // Paid is tested first, and a purchase that lapsed by age reads "Cancelled" like one the
        // player cancelled.
        var state = row.Paid ? "Paid" : row.Expired ? "Cancelled" : "Waiting for payment";
        var lines = $"<p class='item'>{e(product.Name)}</p><p class='price'>{e(price)}</p><p>Purchase <code>{e(row.Id)}</code></p><p class='state'>{e(state)}</p>";
        if (row.TransactionId != null) lines += $"<p>Transaction <code>{e(row.TransactionId)}</code></p>";
        // The form actions are relative, so they reach the pay and cancel routes only when the
        // page's address ends in a slash, as PayUrl builds it.
        if (!invoice && !row.Paid && !row.Expired)
        {
            lines += "<form method='post' action='pay/'><button class='pay'>Pay (test)</button></form>" +
                     "<form method='post' action='cancel/'><button>Cancel</button></form>";
        }

        if (row.Paid || row.Expired) lines += "<p>You can go back to the game now.</p>";
        return Html(StatusCodes.Status200OK, invoice ? "Invoice" : "Test payment", lines);
    }

    /// <summary>
    /// Encodes the title but inserts the body as it is, so callers must encode each value they put
    /// into it.
    /// </summary>
    static IResult Html(int status, string title, string body) => Results.Content(
        $"<!doctype html><html><head><meta charset='utf-8'><title>{WebUtility.HtmlEncode(title)}</title>" +
        "<style>body{font-family:sans-serif;background:#1a1446;color:#fff;text-align:center;padding:2em}" +
        ".price{font-size:2em;color:#34c76b}button{font-size:1.2em;padding:.6em 2em;margin:.4em;border-radius:1em;border:0}" +
        ".pay{background:#34c76b;color:#fff}code{color:#c9c3f2}</style></head>" +
        $"<body><h1>{WebUtility.HtmlEncode(title)}</h1><p><b>Test payment: no money moves.</b></p>{body}</body></html>",
        "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);

    static Row? Own(SqliteConnection c, string id, string me)
    {
        var row = Load(c, id);
        return row != null && row.Owner == me ? row : null;
    }

    static Row? Load(SqliteConnection c, string id)
    {
        using var cmd = c.Command("SELECT purchase_id, uuid, sku, paid, expired, transaction_id, created FROM web_purchases WHERE purchase_id = $id", ("$id", id));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        var row = new Row(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3) == 1, r.GetInt64(4) == 1, r.NullableString(5), r.GetInt64(6));
        // Expiry by age is worked out on each read and never written back. An unpaid purchase is
        // still open at exactly 86400 seconds and expired at 86401; a paid one does not lapse.
        if (!row.Paid && !row.Expired && DateTimeOffset.UtcNow.ToUnixTimeSeconds() - row.Created > Lifetime.TotalSeconds) row = row with { Expired = true };
        return row;
    }

    /// <summary>
    /// The price is the catalogue's current one in rials, or null when the sku is no longer sold.
    /// </summary>
    static JsonObject ToJson(Row row, string payUrl)
    {
        var product = PaymentCatalog.Find(row.Sku);
        return new JsonObject
        {
            ["purchase_id"] = row.Id,
            ["sku"] = row.Sku,
            ["paid"] = row.Paid,
            ["expired"] = row.Expired,
            ["transaction_id"] = row.TransactionId,
            ["fee"] = null,
            ["fee_type"] = null,
            ["pay_url"] = payUrl,
            ["price"] = product == null ? null : (double)product.Rials,
            ["currency"] = "IRR",
        };
    }

    /// <summary>
    /// Uses the scheme and host the client called, so the link leads back to the same server. The
    /// path is written out by hand and must change together with the payment page's route in Map.
    /// </summary>
    static string PayUrl(HttpContext context, string id) =>
        $"{context.Request.Scheme}://{context.Request.Host}/api/iap/pay/{Uri.EscapeDataString(id)}/";
}

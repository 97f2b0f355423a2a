/*
 * Follows test purchases from creation to payment or cancellation. A player creates a purchase
 * through the API and receives an id and a pay_url; the plain HTTP client then plays the browser,
 * opening that page and posting to its pay or cancel action. The player learns the outcome only by
 * verifying the id, singly or in a batch. The tests also cover a foreign player, unknown ids and
 * the escaping of text on the pages.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Glintrow.Tests.Server;

public class PaymentTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    private const string Pack = "com.quillmoor.glintrow.b20.product_gem_1";

    private static JsonObject Verify(string id) => new() { ["purchase_id"] = id, ["properties"] = new JsonObject() };

    [Fact]
    public async Task A_purchase_is_unpaid_until_its_payment_page_is_paid_and_only_its_buyer_can_verify_it()
    {
        // ContinueWith yields a task inside a task, and Unwrap flattens it so that await gives the
        // answer itself. Reading Result does not block, because the registration has finished by
        // then.
        var items = await server.RegisterAsync().ContinueWith(t => t.Result.GetAsync("iap/items/")).Unwrap();
        Assert.Contains(items["items"]!.AsArray(), i => (string?)i!["sku"] == Pack);

        var player = await server.RegisterAsync();
        using var created = await player.SendAsync(HttpMethod.Post, "iap/purchase/", new JsonObject { ["sku"] = Pack, ["preferred_currency"] = null });
        Assert.Equal(HttpStatusCode.Created, created.StatusCode);
        var purchase = (await ServerFixture.ReadAsync(created))["purchase"]!;
        var id = (string)purchase["purchase_id"]!;
        Assert.False((bool)purchase["paid"]!);

        // Verifying before payment must only report the state: neither paid nor expired.
        var pending = (await player.PostAsync("iap/purchase/verify/", Verify(id)))["purchase"]!;
        Assert.False((bool)pending["paid"]!);
        Assert.False((bool)pending["expired"]!);

        var page = await server.Http.GetStringAsync((string)purchase["pay_url"]!);
        Assert.Contains("Pay (test)", page);
        // The action is appended to pay_url as plain text, which therefore has to end in a slash.
        using var paid = await server.Http.PostAsync((string)purchase["pay_url"]! + "pay/", null);
        Assert.Contains("Paid", await paid.Content.ReadAsStringAsync());

        // An unknown id is left out rather than failing the batch: two ids go in and one purchase
        // comes back.
        var verified = (await player.PostAsync("iap/purchase/batchverify/", new JsonObject { ["purchase_ids"] = new JsonArray(id, "unknown") }))["purchases"]!.AsArray();
        Assert.Single(verified);
        Assert.True((bool)verified[0]!["paid"]!);
        Assert.StartsWith("TEST-", (string)verified[0]!["transaction_id"]!);

        var stranger = await server.RegisterAsync();
        using var foreign = await stranger.SendAsync(HttpMethod.Post, "iap/purchase/verify/", Verify(id));
        // The buyer's valid id answers 404 to anyone else, just as if it did not exist.
        Assert.Equal(HttpStatusCode.NotFound, foreign.StatusCode);
        // Payment is final: whatever this request answers, the purchase must still verify as paid.
        using var cancelAfterPay = await server.Http.PostAsync((string)purchase["pay_url"]! + "cancel/", null);
        Assert.True((bool)(await player.PostAsync("iap/purchase/verify/", Verify(id)))["purchase"]!["paid"]!);
    }

    [Fact]
    public async Task A_cancelled_purchase_expires_and_the_pages_escape_what_they_show()
    {
        var player = await server.RegisterAsync();
        var purchase = (await player.PostAsync("iap/purchase/", new JsonObject { ["sku"] = Pack }))["purchase"]!;
        var id = (string)purchase["purchase_id"]!;
        using var cancelled = await server.Http.PostAsync((string)purchase["pay_url"]! + "cancel/", null);
        var state = (await player.PostAsync("iap/purchase/verify/", Verify(id)))["purchase"]!;
        // The verify answer shows a cancellation as expired.
        Assert.True((bool)state["expired"]!);
        Assert.False((bool)state["paid"]!);

        using var unknownSku = await player.SendAsync(HttpMethod.Post, "iap/purchase/", new JsonObject { ["sku"] = "<script>" });
        Assert.Equal(HttpStatusCode.NotFound, unknownSku.StatusCode);
        // The id in this path decodes to markup, so a page that repeated it unescaped would
        // contain the tag checked below.
        using var missing = await server.Http.GetAsync("iap/purchase/%3Cb%3Ex%3C%2Fb%3E/invoice/");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        Assert.DoesNotContain("<b>x", await missing.Content.ReadAsStringAsync());
        var invoice = await server.Http.GetStringAsync($"iap/purchase/{id}/invoice/");
        Assert.Contains("Cancelled", invoice);
        // A cancelled invoice must no longer offer the payment button.
        Assert.DoesNotContain("Pay (test)", invoice);
    }
}

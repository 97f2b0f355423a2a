using Glintrow.Server;

namespace Glintrow.Tests.Rig;

/// <summary>
/// The proxy passes the service's answers on as they are, and holds one endpoint's answers to give them in the order
/// the test chooses, the others passing freely.
/// </summary>
public class AnswerRuleTest
{
    [Fact]
    public async Task Held_answers_come_in_the_order_released_while_other_endpoints_pass()
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            using var proxy = new FlakyBackend(server.Address);
            var health = proxy.Hold("GET /api/iap/health/");
            var other = proxy.Watch("GET /api/iap/items/");
            using var http = new HttpClient { BaseAddress = new Uri(proxy.Root) };

            // One after the other, so that the proxy holds them in the order sent.
            var first = http.GetAsync("/api/iap/health/");
            await Until(() => health.Held == 1);
            var second = http.GetAsync("/api/iap/health/");
            await Until(() => health.Held == 2);
            // Another endpoint is not held back meanwhile (it answers 401 without a player's token).
            using (var items = await http.GetAsync("/api/iap/items/")) Assert.Equal(System.Net.HttpStatusCode.Unauthorized, items.StatusCode);
            // An answer is counted just after it is written, so the count may trail the reply by a moment.
            await Until(() => other.Answered == 1);
            Assert.Equal(1, other.Seen);
            Assert.False(first.IsCompleted || second.IsCompleted);

            health.Release(1);
            Assert.Same(second, await Task.WhenAny(first, second));
            await Until(() => health.Answered == 1);
            Assert.False(first.IsCompleted);
            health.Release(0);
            Assert.True((await first).IsSuccessStatusCode && (await second).IsSuccessStatusCode);
            await Until(() => health.Answered == 2);
            Assert.Equal((2, 0), (health.Seen, health.Held));

            // Let go, the endpoint holds no more.
            health.ReleaseAll();
            using (var later = await http.GetAsync("/api/iap/health/")) Assert.True(later.IsSuccessStatusCode);
            await Until(() => health.Answered == 3);
        }
        finally { await server.StopAsync(); }
    }

    [Fact]
    public async Task A_picture_passes_the_proxy_byte_for_byte()
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        var server = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            using var proxy = new FlakyBackend(server.Address);
            using var http = new HttpClient();
            // A house ad's picture, as the service draws it: a PNG, whose bytes are no text.
            const string picture = "/media/houseads/banner.png";
            var direct = await http.GetByteArrayAsync(new Uri(server.Address, picture));
            Assert.True(direct.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']), "The service gave no PNG.");
            using var passed = await http.GetAsync(proxy.Root + picture);
            Assert.Equal("image/png", passed.Content.Headers.ContentType?.MediaType);
            Assert.Equal(direct, await passed.Content.ReadAsByteArrayAsync());
        }
        finally { await server.StopAsync(); }
    }

    static async Task Until(Func<bool> condition)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!condition()) await Task.Delay(5, limit.Token);
    }
}

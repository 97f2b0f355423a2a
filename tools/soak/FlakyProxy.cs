/*
 * Listens on a free loopback port, which callers get from Address, and relays each request it
 * accepts to the target server. The accept loop hands every request to its own task, so several
 * are handled at once and share the random source, the counters and the HTTP client. One random
 * draw per request picks its fate: answered here without reaching the server, held back and then
 * relayed, relayed with the answer thrown away, or relayed whole. Disposal ends the accept loop
 * before the client goes.
 */
using System.Net;
using System.Net.Sockets;

namespace Glintrow.Tools.Soak;

/// <summary>
/// Stands between the game and its server and fails some requests on purpose: the connection drops before or after
/// the server has done the work, an error status comes back, a garbled body, or the answer is late. The rest pass as
/// they are.
/// </summary>
sealed class FlakyProxy : IAsyncDisposable
{
    /// <summary>
    /// These describe a single connection or the framing of its body, so copying them across would
    /// contradict what HttpClient and HttpListener set for their own side.
    /// </summary>
    static readonly HashSet<string> hopHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Connection", "Keep-Alive", "Transfer-Encoding", "Content-Length", "Proxy-Connection", "Upgrade", "TE", "Trailer",
    };

    readonly HttpListener listener = new();
    /// <summary>
    /// Redirects and cookies go through to the game untouched; following or storing them here would
    /// hide server behaviour from it.
    /// </summary>
    readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false });
    readonly Uri target;
    readonly Random random;
    readonly double failureRate;
    readonly CancellationTokenSource stop = new();
    readonly Task accepting;
    int requests, failures;

    public FlakyProxy(Uri target, int seed, double failureRate)
    {
        this.target = target;
        this.failureRate = failureRate;
        random = new Random(seed);
        var port = FreePort();
        Address = new Uri($"http://127.0.0.1:{port}/");
        listener.Prefixes.Add(Address.ToString());
        listener.Start();
        accepting = Task.Run(AcceptAll);
    }

    public Uri Address { get; }

    /// <summary>Requests seen, and how many of them were failed on purpose.</summary>
    public (int Requests, int Failures) Counts => (Volatile.Read(ref requests), Volatile.Read(ref failures));

    /// <summary>
    /// Port 0 lets the system choose; the number is read back and the probe released, because a
    /// listener prefix has to name its port.
    /// </summary>
    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    async Task AcceptAll()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) when (stop.IsCancellationRequested) { return; }
            catch (HttpListenerException) { continue; }
            // Not awaited, so a delayed request does not hold up the next.
            _ = Task.Run(() => Handle(context));
        }
    }

    /// <summary>
    /// Random is not thread-safe, hence the lock shared with Between, whose draws advance the same
    /// seeded sequence.
    /// </summary>
    double Roll()
    {
        lock (random) return random.NextDouble();
    }

    int Between(int low, int high)
    {
        lock (random) return random.Next(low, high);
    }

    async Task Handle(HttpListenerContext context)
    {
        Interlocked.Increment(ref requests);
        // Scaling puts the failing share of draws below 1: at a rate of 0.1, a draw of 0.03
        // becomes 0.3 and gives a 500, while 0.5 becomes 5 and passes. A rate of 0 yields infinity
        // or NaN, neither below 1, so nothing fails.
        var roll = Roll() / failureRate;
        if (roll < 1) Interlocked.Increment(ref failures);
        try
        {
            switch (roll)
            {
                case < 0.2:
                    context.Response.Abort();
                    return;
                case < 0.4:
                    context.Response.StatusCode = roll < 0.3 ? 503 : 500;
                    context.Response.Close();
                    return;
                case < 0.5:
                    context.Response.StatusCode = 200;
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync("{\"data\": [tru"u8.ToArray());
                    context.Response.Close();
                    return;
                // Late by 300 to 3999 ms, then relayed normally, yet still counted as a failure.
                case < 0.7:
                    await Task.Delay(Between(300, 4000));
                    break;
            }

            using var answer = await Forward(context.Request);
            if (roll is >= 0.7 and < 1)
            {
                // The server did the work; the answer is lost on the way.
                context.Response.Abort();
                return;
            }

            // Status and headers must be set before the first body write, which sends them.
            context.Response.StatusCode = (int)answer.StatusCode;
            foreach (var h in answer.Headers.Concat(answer.Content.Headers))
                if (!hopHeaders.Contains(h.Key)) context.Response.Headers[h.Key] = string.Join(",", h.Value);
            var body = await answer.Content.ReadAsByteArrayAsync();
            await context.Response.OutputStream.WriteAsync(body);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or HttpRequestException or ObjectDisposedException or InvalidOperationException)
        {
            try { context.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    async Task<HttpResponseMessage> Forward(HttpListenerRequest request)
    {
        // RawUrl starts with a slash, so it replaces any path in the target and keeps the query.
        var message = new HttpRequestMessage(new HttpMethod(request.HttpMethod), new Uri(target, request.RawUrl));
        if (request.HasEntityBody)
        {
            using var body = new MemoryStream();
            await request.InputStream.CopyToAsync(body);
            message.Content = new ByteArrayContent(body.ToArray());
        }
        foreach (var name in request.Headers.AllKeys)
        {
            if (name == null || hopHeaders.Contains(name)) continue;
            var value = request.Headers[name]!;
            // Content headers such as Content-Type are refused by the message's own collection and
            // go on the body instead; without a body they are dropped.
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return await client.SendAsync(message, stop.Token);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that the exception Close raises in the pending accept finds
        // the stop flag set and ends the loop.
        await stop.CancelAsync();
        listener.Close();
        try { await accepting; } catch (ObjectDisposedException) { }
        client.Dispose();
        stop.Dispose();
    }
}

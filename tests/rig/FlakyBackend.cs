using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Glintrow.Tests.Rig;

/// <summary>How the service in front of the game misbehaves.</summary>
public enum Outage
{
    /// <summary>Every request reaches the real service.</summary>
    None,

    /// <summary>Nothing listens: connections are refused.</summary>
    Down,

    /// <summary>Requests are taken and never answered until the outage ends.</summary>
    Hang,

    /// <summary>Every request is answered 500.</summary>
    ServerError,

    /// <summary>Every request is answered 200 with an empty object.</summary>
    EmptyObject,

    /// <summary>Every request is answered 200 with text that is not JSON.</summary>
    Garbage,
}

/// <summary>
/// A loopback stand-in between the game and a real service: it passes every request through, or fails them all in
/// the way <see cref="Outage"/> says. The address stays the same through an outage, as a real host's would. While
/// nothing fails, per-endpoint rules (<see cref="Hold"/>, <see cref="Repeat"/>, <see cref="Watch"/>) let a test
/// choose the order in which the game hears the service's answers.
/// </summary>
public sealed class FlakyBackend : IDisposable
{
    readonly Uri target;
    readonly HttpClient forward = new() { Timeout = TimeSpan.FromSeconds(30) };
    TcpListener socket;
    readonly CancellationTokenSource stop = new();
    readonly object gate = new();
    TaskCompletionSource outageOver = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Outage outage;
    int failed;
    readonly List<Endpoint> endpoints = [];

    public FlakyBackend(Uri service)
    {
        target = service;
        socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        Port = ((IPEndPoint)socket.LocalEndpoint).Port;
        Root = $"http://127.0.0.1:{Port}";
        _ = Task.Run(Accept);
    }

    public int Port { get; }

    /// <summary>The address to give the game.</summary>
    public string Root { get; }

    /// <summary>How many requests were failed on purpose so far.</summary>
    public int Failed => Volatile.Read(ref failed);

    public Outage Outage
    {
        get { lock (gate) return outage; }
        set
        {
            lock (gate)
            {
                if (outage == value) return;
                var was = outage;
                outage = value;
                if (value == Outage.Down) socket.Stop();
                else if (was == Outage.Down)
                {
                    // Back on the same port: a listener made for port 0 would take a new one.
                    socket = new TcpListener(IPAddress.Loopback, Port);
                    socket.Start();
                }
                if (value == Outage.None)
                {
                    outageOver.TrySetResult();
                    outageOver = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }
        }
    }

    /// <summary>
    /// Holds back the answers to requests of <paramref name="endpoint"/> ("GET /api/cloudsave/"), those whose
    /// address or body holds <paramref name="mark"/> when one is given, until the test releases them. With
    /// <paramref name="beforeService"/> the requests themselves wait, so that the service sees them only when released.
    /// </summary>
    public AnswerRule Hold(string endpoint, string? mark = null, bool beforeService = false) =>
        Add(new Endpoint(endpoint, mark) { Holding = true, BeforeService = beforeService });

    /// <summary>Sends every request of the endpoint to the service twice, as a retry after a lost answer would; the game hears the second answer.</summary>
    public AnswerRule Repeat(string endpoint, string? mark = null) => Add(new Endpoint(endpoint, mark) { Repeats = true });

    /// <summary>
    /// Lets every request of the endpoint reach the service, which acts on it, and then spoils the answer the way
    /// <paramref name="answer"/> says (<see cref="Outage.Hang"/>: never answered, <see cref="Outage.Down"/>: the
    /// connection dropped), until the test calls <see cref="AnswerRule.ReleaseAll"/>.
    /// </summary>
    public AnswerRule Spoil(string endpoint, Outage answer, string? mark = null) => Add(new Endpoint(endpoint, mark) { Spoils = answer });

    /// <summary>Only counts the requests of the endpoint and the answers given, until the test asks it to <see cref="AnswerRule.Hold"/>.</summary>
    public AnswerRule Watch(string endpoint, string? mark = null, bool beforeService = false) =>
        Add(new Endpoint(endpoint, mark) { BeforeService = beforeService });

    AnswerRule Add(Endpoint rule)
    {
        lock (gate) endpoints.Add(rule);
        return new AnswerRule((() => Volatile.Read(ref rule.Seen), () => { lock (gate) return rule.Waiting.Count; },
            () => Volatile.Read(ref rule.Answered), index => Control(rule, index)));
    }

    void Control(Endpoint rule, int index)
    {
        List<TaskCompletionSource> released;
        lock (gate)
        {
            if (index == AnswerRule.HoldFromNow)
            {
                rule.Holding = true;
                return;
            }
            if (index == AnswerRule.ReleaseEverything)
            {
                rule.Holding = false;
                rule.Spoils = Outage.None;
                released = [.. rule.Waiting];
                rule.Waiting.Clear();
            }
            else
            {
                released = [rule.Waiting[index]];
                rule.Waiting.RemoveAt(index);
            }
        }
        foreach (var answer in released) answer.TrySetResult();
    }

    /// <summary>One endpoint's rule; the first rule that matches a request takes it.</summary>
    sealed class Endpoint(string endpoint, string? mark)
    {
        public readonly string Name = endpoint;
        public readonly string? Mark = mark;
        public bool Holding;
        public bool Repeats;
        public bool BeforeService;
        public Outage Spoils;
        public int Seen;
        public int Answered;
        public readonly List<TaskCompletionSource> Waiting = [];
    }

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            TcpListener current;
            lock (gate) current = socket;
            try { client = await current.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ObjectDisposedException)
            {
                // Stopped for an outage: wait until it listens again.
                try { await Task.Delay(20, stop.Token); } catch (OperationCanceledException) { return; }
                continue;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (await ReadRequest(stream) is { } request)
                {
                    var reply = await Answer(request);
                    if (reply == null) return;
                    await stream.WriteAsync(reply, stop.Token);
                    if (request.Rule != null) Interlocked.Increment(ref request.Rule.Answered);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    sealed record Request(string Method, string Path, List<(string Name, string Value)> Headers, byte[] Body)
    {
        public Endpoint? Rule { get; set; }
    }

    async Task<byte[]?> Answer(Request request)
    {
        Outage now;
        Task over;
        lock (gate)
        {
            now = outage;
            over = outageOver.Task;
        }
        switch (now)
        {
            case Outage.None:
                return await Pass(request);
            default:
                return await Failure(now, over);
        }
    }

    /// <summary>The answer of a request failed the way <paramref name="outage"/> says; null drops the connection.</summary>
    async Task<byte[]?> Failure(Outage outage, Task over)
    {
        Interlocked.Increment(ref failed);
        switch (outage)
        {
            case Outage.Hang:
                await Task.WhenAny(over, Task.Delay(Timeout.Infinite, stop.Token));
                return null;
            case Outage.ServerError:
                return Response(500, "Internal Server Error", "text/plain", "Internal Server Error");
            case Outage.EmptyObject:
                return Response(200, "OK", "application/json", "{}");
            case Outage.Garbage:
                return Response(200, "OK", "application/json", "<html>\u0001 not json {\"uuid\": ");
            default:
                // A connection taken just before the socket stopped is dropped unanswered.
                return null;
        }
    }

    /// <summary>Forwards a request and gives its answer when the rule of its endpoint lets them go.</summary>
    async Task<byte[]?> Pass(Request request)
    {
        var body = Encoding.UTF8.GetString(request.Body);
        lock (gate) request.Rule = endpoints.FirstOrDefault(e => AnswerRule.Matches(e.Name, e.Mark, request.Method, request.Path, body));
        if (request.Rule is not { } rule) return await Forward(request);
        Interlocked.Increment(ref rule.Seen);
        if (rule.BeforeService) await Released(rule);
        var reply = await Forward(request);
        if (rule.Repeats) reply = await Forward(request);
        if (!rule.BeforeService) await Released(rule);
        Outage spoils;
        lock (gate) spoils = rule.Spoils;
        return spoils == Outage.None ? reply : await Failure(spoils, Task.Delay(Timeout.Infinite, stop.Token));
    }

    Task Released(Endpoint rule)
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (rule.Holding) rule.Waiting.Add(release);
            else release.SetResult();
        }
        return release.Task.WaitAsync(stop.Token);
    }

    async Task<byte[]> Forward(Request request)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), new Uri(target, request.Path));
        if (request.Body.Length > 0 || request.Method is "POST" or "PUT" or "PATCH") message.Content = new ByteArrayContent(request.Body);
        foreach (var (name, value) in request.Headers)
        {
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)
                || name.Equals("Connection", StringComparison.OrdinalIgnoreCase) || name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) continue;
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await forward.SendAsync(message, stop.Token);
        // As bytes: a picture or a video read as text comes out broken.
        var body = await response.Content.ReadAsByteArrayAsync(stop.Token);
        var type = response.Content.Headers.ContentType?.ToString() ?? "application/json";
        return Response((int)response.StatusCode, response.ReasonPhrase ?? "", type, body);
    }

    static byte[] Response(int status, string reason, string type, string body) => Response(status, reason, type, Encoding.UTF8.GetBytes(body));

    static byte[] Response(int status, string reason, string type, byte[] bytes)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {type}\r\nContent-Length: {bytes.Length}\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. bytes];
    }

    /// <summary>Reads one request (head and a body of Content-Length bytes); null when the peer closed.</summary>
    async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0) return null;
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2).Select(p => (p[0].Trim(), p[1].Trim())).ToList();
        var length = headers.Where(h => h.Item1.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Select(h => int.Parse(h.Item2, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault();
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read), stop.Token);
            if (n == 0) return null;
            read += n;
        }
        return new Request(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        stop.Cancel();
        lock (gate) outageOver.TrySetResult();
        Endpoint[] rules;
        lock (gate) rules = [.. endpoints];
        foreach (var rule in rules) Control(rule, AnswerRule.ReleaseEverything);
        lock (gate)
        {
            try { socket.Stop(); } catch (SocketException) { }
        }
        forward.Dispose();
        stop.Dispose();
    }
}

using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Scheduling;

namespace Engine.Network;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One HTTP exchange: method, address, headers and an optional body, sent once. The outcome (status, error text,
/// body text) stays readable after completion. Error statuses and failed connections never throw: a failed
/// connection, a time-out or an abort completes with status 0 and <see cref="WebRequestResult.ConnectionError"/>.
/// Plain http is accepted for loopback addresses only; any other http address fails without being sent.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly List<KeyValuePair<string, string>> headers = [];
    readonly CancellationTokenSource abort = new();
    readonly TaskCompletionSource done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task? sending;
    int running;
    static int exchanges;

    /// <summary>Exchanges sent and not yet ended, of this copy of the engine.</summary>
    public static int Exchanges => Volatile.Read(ref exchanges);

    /// <summary>
    /// Asked before every exchange: the exchange waits for the task it gives (a service of this machine that is still
    /// starting, say), within its own time limit. Null, or a completed task, sends at once.
    /// </summary>
    public static Func<Uri, Task>? BeforeSending { get; set; }

    public WebRequest(string method, string? url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string? Url { get; }

    /// <summary>The request body; sent as it is, without a content type unless a "Content-Type" header is set.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Seconds the exchange may last before it is given up (0: no limit of its own).</summary>
    public int TimeoutSeconds { get; set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public bool IsDone => Result != WebRequestResult.InProgress;

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public long ResponseCode { get; private set; }

    /// <summary>What went wrong, for a connection failure or an error status; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The answer's body as UTF-8 text; empty when there was none.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The answer's body as it came; empty when there was none.</summary>
    public byte[] Bytes { get; private set; } = [];

    readonly Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A header of the answer (content headers included), or null when it had none of that name.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// Reads the text of a successful answer on the thread that received it, before the exchange completes, so that a
    /// large answer is parsed off the main thread and handed to it whole as <see cref="ReadAnswer"/>. What the reader
    /// throws is kept in <see cref="ReadFailure"/>; the exchange completes as it would have without it.
    /// </summary>
    public Func<string, object?>? Reader { get; set; }

    /// <summary>What <see cref="Reader"/> made of the answer; null without a reader or a successful answer.</summary>
    public object? ReadAnswer { get; private set; }

    /// <summary>What <see cref="Reader"/> threw, if it did.</summary>
    public Exception? ReadFailure { get; private set; }

    /// <summary>Completes when the exchange has ended, however it ended; never faults.</summary>
    public Task Completion => done.Task;

    public void SetRequestHeader(string name, string value) => headers.Add(new(name, value));

    public void SetBody(string text) => Body = Encoding.UTF8.GetBytes(text);

    /// <summary>Starts the exchange (once) and gives its completion.</summary>
    public Task Send()
    {
        if (sending != null || IsDone) return done.Task;
        if (!TryCheckAddress(Url, out var uri, out var refusal))
        {
            Finish(WebRequestResult.ConnectionError, 0, refusal, "");
            sending = Task.CompletedTask;
            return done.Task;
        }
        Interlocked.Increment(ref exchanges);
        running = 1;
        sending = Background.Run("a web request", () => Exchange(uri!));
        return done.Task;
    }

    /// <summary>Stops the exchange; it completes as a connection error unless it had already ended.</summary>
    public void Abort()
    {
        if (IsDone) return;
        if (sending == null)
        {
            Finish(WebRequestResult.ConnectionError, 0, "Request aborted", "");
            return;
        }
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    static bool TryCheckAddress(string? url, out Uri? uri, out string refusal)
    {
        refusal = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri))
        {
            refusal = "Invalid address";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri)) return true;
        refusal = uri.Scheme == Uri.UriSchemeHttp
            ? "Plain http is accepted for loopback addresses only"
            : $"Unsupported scheme '{uri.Scheme}'";
        return false;
    }

    async Task Exchange(Uri uri)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(abort.Token);
        if (TimeoutSeconds > 0) limit.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            if (BeforeSending?.Invoke(uri) is { IsCompleted: false } ready) await ready.WaitAsync(limit.Token).ConfigureAwait(false);
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            string? contentType = null;
            foreach (var (name, value) in headers)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
                else if (!message.Headers.TryAddWithoutValidation(name, value))
                    throw new ArgumentException($"Header '{name}' cannot be set on a request.");
            }
            if (Body != null)
            {
                message.Content = new ByteArrayContent(Body);
                if (contentType != null) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            }
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            var text = Encoding.UTF8.GetString(bytes);
            var code = (long)response.StatusCode;
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                responseHeaders[name] = string.Join(", ", values);
            Bytes = bytes;
            if (response.IsSuccessStatusCode)
            {
                Read(text);
                Finish(WebRequestResult.Success, code, null, text);
            }
            else Finish(WebRequestResult.ProtocolError, code, $"HTTP/1.1 {code} {response.ReasonPhrase}", text);
        }
        catch (OperationCanceledException)
        {
            Finish(WebRequestResult.ConnectionError, 0, abort.IsCancellationRequested ? "Request aborted" : "Request timeout", "");
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, 0, e.Message, "");
        }
        catch (Exception e)
        {
            Finish(WebRequestResult.DataProcessingError, 0, e.Message, "");
        }
    }

    void Read(string text)
    {
        if (Reader == null) return;
        try { ReadAnswer = Reader(text); }
        catch (Exception e) { ReadFailure = e; }
    }

    void Finish(WebRequestResult result, long code, string? error, string text)
    {
        if (IsDone) return;
        ResponseCode = code;
        Error = error;
        Text = text;
        Result = result;
        if (Interlocked.Exchange(ref running, 0) == 1) Interlocked.Decrement(ref exchanges);
        done.TrySetResult();
    }

    /// <summary>Aborts an exchange still running; the outcome of a finished one stays readable.</summary>
    public void Dispose() => Abort();
}

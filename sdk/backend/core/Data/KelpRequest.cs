using Engine.Network;
using Engine.Storage;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>Building backend requests and judging their outcome the way every client of the backend does.</summary>
internal static class KelpRequest
{
    /// <summary>
    /// A request with the JSON headers; the body (when given) is the general serialiser's text. The request's own
    /// limit runs a second longer than <paramref name="httpTimeoutSeconds"/>, so that the runner's limit of the same
    /// length (in game time) is what normally ends a slow request and reports it as a time-out.
    /// </summary>
    public static WebRequest Create(string method, string url, object? body, string? authorization, int httpTimeoutSeconds, bool accept = true)
    {
        var request = new WebRequest(method, url) { TimeoutSeconds = httpTimeoutSeconds + 1 };
        if (body != null)
        {
            request.SetBody(body as string ?? JsonGeneral.ToJson(body));
            request.SetRequestHeader("Content-Type", "application/json");
        }
        if (accept) request.SetRequestHeader("Accept", "application/json");
        if (!string.IsNullOrEmpty(authorization)) request.SetRequestHeader("Authorization", authorization);
        return request;
    }

    /// <summary>
    /// The core's judgement of a finished request: a connection failure, an error status and anything else all
    /// become <see cref="KelpExceptionErrorCode.TransportError"/>, with the operation named in the message.
    /// </summary>
    public static void ThrowIfFailed(WebRequest r, string operation)
    {
        var detail = $"Request failed: {r.Error ?? "Unknown error"} (Code: {r.ResponseCode})";
        switch (r.Result)
        {
            case WebRequestResult.Success:
                return;
            case WebRequestResult.ConnectionError:
                throw new KelpException("Network error while " + operation + ": " + detail, KelpExceptionErrorCode.TransportError);
            case WebRequestResult.ProtocolError:
                throw new KelpException($"Server returned error {r.ResponseCode}: {(string.IsNullOrEmpty(r.Text) ? "No response content" : r.Text)}", KelpExceptionErrorCode.TransportError);
            default:
                throw new KelpException("Unexpected error while " + operation + ": " + detail, KelpExceptionErrorCode.TransportError);
        }
    }

    /// <summary>The service clients' status rule: outside 200-299 fails with the status name and the body.</summary>
    public static void ThrowIfNotSuccess(WebRequest r)
    {
        if (r.ResponseCode is < 200 or > 299)
            throw new KelpException($"Server returned error {DataUtils.StatusName(r.ResponseCode)}: {r.Text}", KelpExceptionErrorCode.TransportError);
    }
}

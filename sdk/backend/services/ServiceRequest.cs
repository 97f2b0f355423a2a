using Engine.Network;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp;

/// <summary>
/// What the service clients do alike: build the JSON request with the bearer token, send it through the core's
/// time-out runner (only that wait is translated into <see cref="KelpException"/>), and judge the status.
/// </summary>
internal static class ServiceRequest
{
    public static WebRequest Create(string method, string url, object? body, int timeoutSeconds, bool accept = true) =>
        KelpRequest.Create(method, url, body, Authenticate.GetAuthorizationHeader().ToString(), timeoutSeconds, accept);

    /// <summary>Sends and waits; a <see cref="KelpException"/> passes, any other error becomes a transport error.</summary>
    public static async Task Send(WebRequest request, int timeoutSeconds, string unexpectedPrefix)
    {
        try { await DataUtils.ExecuteWebRequestWithTimeout(request, timeoutSeconds); }
        catch (KelpException) { throw; }
        catch (Exception e) { throw new KelpException(unexpectedPrefix + e.Message, KelpExceptionErrorCode.TransportError); }
    }

    public static void ThrowIfNotSuccess(WebRequest request) => KelpRequest.ThrowIfNotSuccess(request);

    public static KelpException NotReady(string message) => new(message, KelpExceptionErrorCode.NotReady);
}

/*
 * Wraps everything added after it in one middleware that turns exceptions into JSON answers
 * through WriteAsync. ApiException and BadHttpRequestException carry their own status; other
 * faults are logged and become a 500. Once the response has started none of these catches apply
 * and the exception passes on.
 */
using System.Text.Json.Nodes;

namespace Glintrow.Server.Http;

/// <summary>
/// Turns refusals into JSON answers: bad input is a 4xx with {"detail": ...}; only a fault of the service itself is a 500.
/// </summary>
internal static class ErrorResponses
{
    public static IApplicationBuilder UseJsonErrors(this IApplicationBuilder app) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (ApiException refusal) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, refusal.Status, refusal.Body());
        }
        catch (BadHttpRequestException bad) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, bad.StatusCode, new JsonObject { ["detail"] = bad.Message });
        }
        catch (Exception fault) when (!context.Response.HasStarted && fault is not OperationCanceledException)
        {
            // The details go to the log, while the caller gets a fixed text; a cancellation is not
            // counted as a fault and passes through.
            context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Glintrow.Server")
                .LogError(fault, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, new JsonObject { ["detail"] = "Internal server error" });
        }
    });

    public static async Task WriteAsync(HttpContext context, int status, JsonObject body)
    {
        // Drops headers and status set so far; it throws once the response has started, hence the
        // callers' HasStarted checks.
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(body.ToJsonString());
    }
}

using System.Text.Json.Nodes;

namespace Glintrow.Server.Http;

/// <summary>A request the service refuses: the status and a body {"detail": ...} plus any extra members.</summary>
internal sealed class ApiException(int status, string detail, JsonObject? extra = null) : Exception(detail)
{
    public int Status { get; } = status;

    public JsonObject Body()
    {
        var body = new JsonObject { ["detail"] = Message };
        if (extra is not null)
        {
            foreach (var (name, value) in extra)
                body[name] = value?.DeepClone();
        }
        return body;
    }

    public static ApiException BadRequest(string detail) => new(StatusCodes.Status400BadRequest, detail);

    public static ApiException NotFound(string detail) => new(StatusCodes.Status404NotFound, detail);

    /// <summary>The client drops its access token when a 401 body holds "BAD_TOKEN", and refreshes it.</summary>
    public static ApiException BadToken(string detail) =>
        new(StatusCodes.Status401Unauthorized, detail, new JsonObject { ["code"] = "BAD_TOKEN" });
}

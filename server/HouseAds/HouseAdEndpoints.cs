/*
 * Hands out the campaign file's JSON as read for each request, and serves media by name: Media
 * checks the name against MediaName, then asks HouseAdMedia for a path.
 */
using System.Text.RegularExpressions;

namespace Glintrow.Server.HouseAds;

/// <summary>The campaign selection (for signed-in players) and the creatives it names (GET and HEAD, open to all).</summary>
internal static partial class HouseAdEndpoints
{
    public const string MediaPath = "/media/houseads/";

    public static void Map(WebApplication app, RouteGroupBuilder players)
    {
        players.MapPost("/advertisement/campaigns/select/", (HouseAdCampaignFile file) => Results.Json(file.Read()));
        app.MapMethods(MediaPath + "{name}", ["GET", "HEAD"], Media);
    }

    private static async Task<IResult> Media(string name, HouseAdMedia media, CancellationToken cancellation)
    {
        // Slashes and a second dot do not match, so a name such as "a.b.png" gets its 404 before
        // anything is drawn.
        if (!MediaName().IsMatch(name))
            return Results.Json(new { detail = "Not found." }, statusCode: StatusCodes.Status404NotFound);
        var path = await media.FindAsync(name, cancellation);
        if (path == null)
            return Results.Json(new { detail = "Not found." }, statusCode: StatusCodes.Status404NotFound);
        // MediaName admits only two extensions, so what is not .mp4 is a PNG.
        return Results.File(path, name.EndsWith(".mp4", StringComparison.Ordinal) ? "video/mp4" : "image/png", enableRangeProcessing: true);
    }

    [GeneratedRegex("^[a-z0-9-]{1,40}\\.(png|mp4)$")]
    private static partial Regex MediaName();
}

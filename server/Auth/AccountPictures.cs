using System.Text.RegularExpressions;
using SkiaSharp;

namespace Glintrow.Server.Auth;

/// <summary>
/// The profile pictures of the sign-in's test accounts, as an outside provider serves its accounts' pictures: a
/// figure on a colour of the account's own, drawn on request. The address names only the account id, never the
/// e-mail address.
/// </summary>
internal static partial class AccountPictures
{
    const string Route = "/oauth/picture/";
    const int Size = 192;

    static readonly SKColor[] Backgrounds =
    [
        new(0xE5, 0x73, 0x73), new(0xF0, 0x9A, 0x4A), new(0xD9, 0xB4, 0x3C), new(0x6C, 0xB8, 0x6A),
        new(0x3F, 0xA7, 0xA0), new(0x4D, 0x8F, 0xE0), new(0x8A, 0x6C, 0xE0), new(0xD0, 0x6A, 0xB8),
    ];

    public static void Map(IEndpointRouteBuilder app) => app.MapGet(Route + "{name}", Serve);

    /// <summary>The picture's path on this service for the account of <paramref name="accountId"/>.</summary>
    public static string PathFor(string accountId) => Route + accountId + ".png";

    static IResult Serve(string name, HttpResponse response)
    {
        var match = PictureName().Match(name);
        if (!match.Success) return Results.NotFound();
        response.Headers.CacheControl = "public, max-age=86400";
        return Results.File(Draw(match.Groups[1].Value), "image/png");
    }

    internal static byte[] Draw(string accountId)
    {
        var hue = Convert.ToInt32(accountId[..2], 16);
        var back = Backgrounds[hue % Backgrounds.Length];
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size));
        var c = surface.Canvas;
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
                [Lighter(back, 0.18f), back], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, Size, Size, fill);
        }
        using var figure = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFF, 0xFF, 0xE6) };
        c.DrawCircle(Size / 2f, Size * 0.39f, Size * 0.18f, figure);
        c.DrawOval(new SKRect(Size * 0.18f, Size * 0.64f, Size * 0.82f, Size * 1.14f), figure);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static SKColor Lighter(SKColor c, float amount) => new(
        (byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount), (byte)(c.Blue + (255 - c.Blue) * amount));

    [GeneratedRegex("^([0-9a-f]{8,64})\\.png$")]
    private static partial Regex PictureName();
}

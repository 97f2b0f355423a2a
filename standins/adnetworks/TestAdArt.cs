using System.Numerics;
using Engine;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Standins.AdNetworks;

/// <summary>
/// How the local ad networks draw their test content: in the game's own colours, and every piece marked as a test
/// ad, so that nobody takes it for a real advertisement.
/// </summary>
public static class TestAdArt
{
    /// <summary>The layer of banners (above every screen) and of full-screen ads (above everything).</summary>
    public const int BannerLayer = global::UI.Scripts.ScreenLayers.Banner;
    public const int FullScreenLayer = 5000;

    /// <summary>The banner's strip at the bottom of the screen, in reference units.</summary>
    public static readonly Vector2 BannerSize = new(860, 140);

    public static Node Label(string text, float size, Vector2 box, SKColor? color = null, bool wrap = false)
    {
        var n = Ui.Text("", size, box, color);
        var label = n.Get<Engine.Label>()!;
        label.Wrap = wrap;
        // The stand-ins speak English, as a network's own sheet would: left to right on a Persian screen too, in 0-9.
        n.Get<TermLabel>()!.SetLiteral(text, verbatim: true);
        return n;
    }

    /// <summary>The gold "TEST AD" tag that every piece of test content carries (the consent sheets say "TEST").</summary>
    public static Node Tag(string text = "TEST AD")
    {
        var tag = TagPill();
        var label = Label(text, Metrics.TextSmall, TagWords, Palette.TextDark);
        tag.AddChild(label);
        return tag;
    }

    /// <summary>
    /// The tag of a system sheet's stand-in (the consent form, the tracking prompt), in the game's language as the
    /// sheet itself is: the real one speaks the device's language.
    /// </summary>
    public static Node SheetTag()
    {
        var tag = TagPill();
        tag.AddChild(Ui.Text("Consent/Tag", Metrics.TextSmall, TagWords, Palette.TextDark));
        return tag;
    }

    // The gold pill of a tag, as tall as a line of the smallest text size.
    static Node TagPill()
    {
        var tag = Ui.Panel(new Vector2(200, TagWords.Y), Palette.Gold, TagWords.Y / 2);
        tag.Name = "TestAdTag";
        return tag;
    }

    static Vector2 TagWords => new(180, Ui.LineHeight(Metrics.TextSmall));

    /// <summary>A picture of a test ad's "product": a faceted jewel on a glowing disc.</summary>
    public static SKImage Jewel(int size, SKColor color)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var mid = size / 2f;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(mid, mid), mid, [color.WithAlpha(150), color.WithAlpha(0)], SKShaderTileMode.Clamp);
            c.DrawCircle(mid, mid, mid, glow);
        }
        var r = size * 0.34f;
        var top = new SKPoint(mid, mid - r);
        var left = new SKPoint(mid - r, mid - r * 0.25f);
        var right = new SKPoint(mid + r, mid - r * 0.25f);
        var bottom = new SKPoint(mid, mid + r);
        using var face = new SKPaint { IsAntialias = true, Color = color };
        using var light = new SKPaint { IsAntialias = true, Color = Palette.Mix(color, SKColors.White, 0.45f) };
        using var dark = new SKPaint { IsAntialias = true, Color = Palette.Mix(color, SKColors.Black, 0.3f) };
        Draw(c, face, left, top, right, bottom);
        Draw(c, light, left, top, new SKPoint(mid, mid - r * 0.25f));
        Draw(c, dark, new SKPoint(mid, mid - r * 0.25f), right, bottom);
        return surface.Snapshot();
    }

    /// <summary>A wide picture: a night-sky gradient with rows of jewels, for native ads.</summary>
    public static SKImage Landscape(int width, int height, SKColor color)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [Palette.Mix(color, Palette.SkyTop, 0.5f), Palette.SkyBottom], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, width, height, sky);
        }
        using var jewel = Jewel(height / 2, color);
        for (var i = 0; i < 5; i++)
            c.DrawImage(jewel, width * (0.08f + i * 0.19f), height * (i % 2 == 0 ? 0.12f : 0.42f), new SKSamplingOptions(SKFilterMode.Linear));
        return surface.Snapshot();
    }

    static void Draw(SKCanvas c, SKPaint paint, params SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0].X, points[0].Y);
        for (var i = 1; i < points.Length; i++) builder.LineTo(points[i].X, points[i].Y);
        builder.Close();
        using var path = builder.Detach();
        c.DrawPath(path, paint);
    }
}

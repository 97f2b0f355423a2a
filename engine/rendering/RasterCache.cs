using SkiaSharp;

namespace Engine;

/// <summary>
/// Keeps an expensive drawing (a blurred shadow, a large gradient, a block tile) as pixels at the scale it is shown,
/// so that a frame blits it instead of drawing it again. The drawing is made anew when its key changes or when it is
/// shown more than a quarter larger or smaller than it was made; in between it is scaled, which suits soft or
/// briefly animated art. Group alpha is applied when the pixels are drawn.
/// </summary>
public sealed class RasterCache<TKey> : IDisposable where TKey : IEquatable<TKey>
{
    readonly SKPaint paint = new() { IsAntialias = true };
    SKImage? image;
    TKey? key;
    float scale;
    SKRect madeFor;

    /// <summary>
    /// Draws <paramref name="area"/> (in the canvas's units) from the cache, first painting it with
    /// <paramref name="draw"/> (in the same units, onto a canvas whose origin is the area's top-left) when needed.
    /// </summary>
    public void Draw(SKCanvas canvas, SKRect area, float pixelsPerUnit, in TKey drawKey, float alpha, Action<SKCanvas> draw)
    {
        if (area.Width <= 0 || area.Height <= 0 || alpha <= 0) return;
        if (image == null || !drawKey.Equals(key) || Outgrown(pixelsPerUnit) || area.Width != madeFor.Width || area.Height != madeFor.Height)
            Make(area, pixelsPerUnit, drawKey, draw);
        paint.Color = SKColors.White.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        canvas.DrawImage(image!, area, new SKSamplingOptions(SKFilterMode.Linear), paint);
    }

    bool Outgrown(float pixelsPerUnit) => pixelsPerUnit > scale * 1.25f || pixelsPerUnit < scale * 0.8f;

    void Make(SKRect area, float pixelsPerUnit, in TKey drawKey, Action<SKCanvas> draw)
    {
        image?.Dispose();
        image = RasterCache.Rasterize(area.Width, area.Height, pixelsPerUnit, draw);
        key = drawKey;
        scale = pixelsPerUnit;
        madeFor = area;
    }

    public void Dispose()
    {
        image?.Dispose();
        image = null;
        paint.Dispose();
    }
}

/// <summary>Turns a drawing into pixels.</summary>
public static class RasterCache
{
    /// <summary>Paints <paramref name="draw"/> (in units, origin top-left) into an image of the matching pixel size.</summary>
    public static SKImage Rasterize(float width, float height, float pixelsPerUnit, Action<SKCanvas> draw)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        c.Scale(w / width, h / height);
        draw(c);
        return surface.Snapshot();
    }
}

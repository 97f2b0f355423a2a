using System.Numerics;
using SkiaSharp;

namespace Engine;

/// <summary>
/// Keeps an expensive drawing (a blurred shadow, a large gradient, a block tile) as pixels at the scale it is shown,
/// so that a frame blits it instead of drawing it again. The drawing is made anew when its key changes, when it is
/// shown more than a quarter larger than it was made (or far smaller, when it was made larger than the window's own
/// scale), or when it comes to rest at another scale; while it grows or shrinks it is scaled, which suits soft or
/// briefly animated art, and it is never made for less than the window's own scale until it rests, so that a
/// pop-up growing from nothing is drawn once, not at every step. Group alpha is applied when the pixels are drawn.
/// What it draws depends only on the frames before, so a frame drawn twice looks the same.
/// </summary>
public sealed class RasterCache<TKey> : IDisposable where TKey : IEquatable<TKey>
{
    readonly SKPaint paint = new() { IsAntialias = true };
    SKImage? image;
    TKey? key;
    float scale, shownScale, scaleBefore;
    long shownIn = -1;
    SKRect madeFor;

    /// <summary>
    /// Draws <paramref name="area"/> (in the canvas's units) from the cache, first painting it with
    /// <paramref name="draw"/> (in the same units, onto a canvas whose origin is the area's top-left) when needed.
    /// </summary>
    /// <remarks>An <paramref name="opaque"/> drawing covers every pixel of its area without transparency, which lets
    /// it be copied instead of blended.</remarks>
    /// <returns>Whether the pixels were shown scaled: drawn again at rest, they are made anew at their scale.</returns>
    public bool Draw(SKCanvas canvas, SKRect area, float pixelsPerUnit, in TKey drawKey, float alpha, Action<SKCanvas> draw, bool opaque = false)
    {
        if (area.Width <= 0 || area.Height <= 0 || alpha <= 0) return false;
        if (shownIn != Renderer.Frame)
        {
            scaleBefore = shownScale;
            shownScale = pixelsPerUnit;
            shownIn = Renderer.Frame;
        }
        var settled = pixelsPerUnit == scaleBefore;
        if (image == null || !drawKey.Equals(key) || Outgrown(pixelsPerUnit) || (settled && pixelsPerUnit != scale)
            || area.Width != madeFor.Width || area.Height != madeFor.Height)
            Make(area, settled ? pixelsPerUnit : MathF.Max(pixelsPerUnit, Display.Scale), drawKey, draw);
        var a = (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255);
        paint.Color = SKColors.White.WithAlpha(a);
        paint.BlendMode = opaque && a == 255 ? SKBlendMode.Src : SKBlendMode.SrcOver;
        RasterCache.Blit(canvas, image!, area, paint);
        return pixelsPerUnit != scale;
    }

    /// <summary>
    /// Takes <paramref name="made"/> (pixels of <paramref name="area"/> made elsewhere, for instance on a worker ahead
    /// of the first frame, at <paramref name="pixelsPerUnit"/>) as this cache's drawing for <paramref name="drawKey"/>,
    /// when it has none yet. The cache owns the image from then on; false leaves it with the caller.
    /// </summary>
    public bool Adopt(SKImage made, SKRect area, float pixelsPerUnit, in TKey drawKey)
    {
        if (image != null) return false;
        image = made;
        key = drawKey;
        scale = pixelsPerUnit;
        madeFor = area;
        return true;
    }

    bool Outgrown(float pixelsPerUnit) => pixelsPerUnit > scale * 1.25f || pixelsPerUnit < scale * 0.8f && scale > Display.Scale;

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

/// <summary>Turns a drawing into pixels, and draws those pixels back.</summary>
public static class RasterCache
{
    static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);

    /// <summary>
    /// Draws <paramref name="image"/> over <paramref name="area"/> (in the canvas's units). Where the canvas is neither
    /// rotated nor skewed and the area covers as many device pixels as the image has, the pixels are copied as they
    /// are onto the nearest whole pixel, which is several times faster than resampling them and keeps them sharp;
    /// otherwise they are resampled.
    /// </summary>
    public static void Blit(SKCanvas canvas, SKImage image, SKRect area, SKPaint paint)
    {
        var m = canvas.TotalMatrix;
        if (m.SkewX == 0 && m.SkewY == 0 && m.Persp0 == 0 && m.Persp1 == 0 && m.Persp2 == 1 && m.ScaleX > 0 && m.ScaleY > 0)
        {
            var device = m.MapRect(area);
            if (MathF.Abs(device.Width - image.Width) < 1 && MathF.Abs(device.Height - image.Height) < 1)
            {
                canvas.Save();
                canvas.ResetMatrix();
                canvas.DrawImage(image, MathF.Round(device.Left), MathF.Round(device.Top), SKSamplingOptions.Default, paint);
                canvas.Restore();
                return;
            }
        }
        canvas.DrawImage(image, area, Smooth, paint);
    }

    /// <summary>
    /// Paints, off screen, one small drawing of each kind that kept pixels are made of (a gradient, round and
    /// bordered rectangles, a soft shadow, circles) and draws it back: the first of each costs the drawing library
    /// far more than any later one. Safe on any thread; a host may run it on a worker before its first frame.
    /// </summary>
    public static void Prepare()
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var image = Rasterize(32, 32, 1, c =>
        {
            using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), [SKColors.Navy, SKColors.Black], SKShaderTileMode.Clamp);
            paint.Shader = gradient;
            c.DrawRect(new SKRect(0, 0, 32, 32), paint);
            c.DrawRoundRect(new SKRect(2, 2, 30, 30), 6, 6, paint);
            paint.Shader = null;
            paint.Color = SKColors.White.WithAlpha(120);
            c.DrawCircle(8, 8, 2.5f, paint);
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            paint.MaskFilter = blur;
            c.DrawRoundRect(new SKRect(6, 6, 26, 26), 6, 6, paint);
            paint.MaskFilter = null;
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = 2;
            c.DrawRoundRect(new SKRect(4, 4, 28, 28), 5, 5, paint);
        });
        using var target = new SKBitmap(new SKImageInfo(40, 40, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(target);
        paint.Style = SKPaintStyle.Fill;
        paint.Color = SKColors.White.WithAlpha(200);
        Blit(canvas, image, new SKRect(0, 0, 32, 32), paint);
        canvas.DrawImage(image, new SKRect(0, 0, 40, 40), Smooth, paint);
    }

    /// <summary>Paints <paramref name="draw"/> (in units, origin top-left) into an image of the matching pixel size.</summary>
    public static SKImage Rasterize(float width, float height, float pixelsPerUnit, Action<SKCanvas> draw)
    {
        var w = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit));
        var h = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        if (w <= ScratchSide && h <= ScratchSide && !painting.Value)
        {
            // Small drawings, made anew on animating frames (a tile changing level, a bar growing), are painted in
            // the corner of a kept bitmap and copied out: the image is then the only object the drawing makes.
            var scratch = Scratch(w, h);
            var canvas = scratch.Canvas;
            var saved = canvas.Save();
            painting.Value = true;
            try
            {
                canvas.ClipRect(new SKRect(0, 0, w, h));
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / width, h / height);
                draw(canvas);
            }
            finally
            {
                painting.Value = false;
                canvas.RestoreToCount(saved);
            }
            var corner = scratch.Corner;
            corner.Reset(info, scratch.Bitmap.GetPixels(), scratch.Bitmap.RowBytes);
            // Copied through rows of the drawing's own width: a copy of the corner as it is keeps the kept
            // bitmap's rows, up to 512 pixels long, and a small drawing then holds several times its own pixels.
            var rows = TightRows(info.BytesSize64);
            corner.ReadPixels(info, rows, info.RowBytes);
            return SKImage.FromPixelCopy(info, rows, info.RowBytes);
        }
        // Painted into a bitmap through a canvas of its own rather than through a surface: the image then shares the
        // bitmap's pixels, and a surface's canvas costs a table of owned objects on every drawing made anew.
        using var bitmap = new SKBitmap(info);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            c.Scale(w / width, h / height);
            draw(c);
        }
        bitmap.SetImmutable();
        return SKImage.FromBitmap(bitmap);
    }

    // The largest drawing painted in the kept bitmap, in pixels each way: a large tile at a large scale, not a screen.
    const int ScratchSide = 512;

    // One for each thread that rasterizes (the frame loop, and a worker preparing ahead of the first frame), grown
    // to hold the largest drawing it has painted. In the runtime's thread-local slots: plain thread-static fields of
    // an engine unloaded while its threads live on (a test rig's copy of the game) came back corrupt in the copy
    // loaded next.
    static readonly ThreadLocal<(SKBitmap Bitmap, SKCanvas Canvas, SKPixmap Corner)?> kept = new();

    // A drawing that makes another while it paints gives that one a bitmap of its own.
    static readonly ThreadLocal<bool> painting = new();

    // Where a drawing's pixels are gathered row against row before they are copied into its image; one for each
    // thread that rasterizes, grown to the largest drawing it has made (a megabyte at most).
    static readonly ThreadLocal<(nint Rows, long Bytes)> tight = new();

    static unsafe nint TightRows(long bytes)
    {
        var now = tight.Value;
        if (bytes > now.Bytes)
        {
            now = ((nint)System.Runtime.InteropServices.NativeMemory.Realloc((void*)now.Rows, (nuint)bytes), bytes);
            tight.Value = now;
        }
        return now.Rows;
    }

    static (SKBitmap Bitmap, SKCanvas Canvas, SKPixmap Corner) Scratch(int w, int h)
    {
        var scratch = kept.Value;
        if (scratch is { } now && now.Bitmap.Width >= w && now.Bitmap.Height >= h) return now;
        // In powers of two, so that a drawing growing a little on every frame (a bar filling) does not grow it each time.
        var width = (int)Math.Min(ScratchSide, BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Max(w, 128), scratch?.Bitmap.Width ?? 0)));
        var height = (int)Math.Min(ScratchSide, BitOperations.RoundUpToPowerOf2((uint)Math.Max(Math.Max(h, 128), scratch?.Bitmap.Height ?? 0)));
        scratch?.Corner.Dispose();
        scratch?.Canvas.Dispose();
        scratch?.Bitmap.Dispose();
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul));
        var made = (bitmap, new SKCanvas(bitmap), new SKPixmap());
        kept.Value = made;
        return made;
    }
}

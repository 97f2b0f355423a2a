/*
 * Draws the icon at a requested pixel size into a new bitmap, which the caller then owns, by
 * scaling a 96-unit design and reusing BlockArt for the tile.
 */
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>The application's icon: a raised block showing 2048 on the night sky.</summary>
public static class AppIcon
{
    public static SKBitmap Render(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var s = size / 96f;
        using var sky = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Palette.SkyTop, Palette.SkyBottom], SKShaderTileMode.Clamp) };
        canvas.DrawRoundRect(new SKRect(0, 0, size, size), 20 * s, 20 * s, sky);
        // At size 96 the tile is 68 units square, with 14 left at each side. Index 10 is the
        // colour BlockArt.ColorOfLevel gives level 11.
        BlockArt.Draw(canvas, new SKRect(14 * s, 12 * s, 82 * s, 80 * s), Palette.Blocks[10], "2048", 0);
        return bitmap;
    }
}

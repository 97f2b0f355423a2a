using Engine;
using Engine.Text;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>
/// How a block looks: a rounded tile, lighter at the top, standing on a darker lip, with its number centred and
/// as large as fits. Shared by the board's blocks, the small tiles of the interface and the app icon.
/// </summary>
public static class BlockArt
{
    static readonly SKPaint paint = new() { IsAntialias = true };
    static readonly SKPaint text = new() { IsAntialias = true };
    static readonly Dictionary<(string, int), ShapedLine> shaped = [];

    /// <summary>Height of the lip as a share of the tile.</summary>
    public const float LipShare = 0.075f;

    public static SKColor ColorOfLevel(long level)
    {
        var n = Palette.Blocks.Length;
        var i = (int)(((level - 1) % n + n) % n);
        return Palette.Blocks[i];
    }

    /// <summary>Draws a tile into <paramref name="r"/>; <paramref name="lift"/> 0 to 1 raises it (selection).</summary>
    public static void Draw(SKCanvas canvas, SKRect r, SKColor fill, string? label, float lift, float alpha = 1, float textAlpha = 1, SKColor? textColor = null)
    {
        var w = r.Width;
        var radius = w * 0.2f;
        var lip = w * LipShare * (1 - lift * 0.5f);
        var a = (byte)(255 * Math.Clamp(alpha, 0, 1));

        paint.Shader = null;
        paint.Color = Palette.Mix(fill, Palette.SkyBottom, 0.45f).WithAlpha(a);
        canvas.DrawRoundRect(r, radius, radius, paint);

        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - lip);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, face.Top), new SKPoint(0, face.Bottom),
            [Palette.Mix(fill, SKColors.White, 0.28f).WithAlpha(a), fill.WithAlpha(a)], SKShaderTileMode.Clamp))
        {
            paint.Shader = shader;
            canvas.DrawRoundRect(face, radius, radius, paint);
            paint.Shader = null;
        }

        // A soft sheen across the upper third.
        paint.Color = SKColors.White.WithAlpha((byte)(a * 0.16f));
        var sheen = new SKRect(face.Left + w * 0.1f, face.Top + w * 0.06f, face.Right - w * 0.1f, face.Top + face.Height * 0.38f);
        canvas.DrawRoundRect(sheen, radius * 0.7f, radius * 0.7f, paint);

        DrawLabel(canvas, r, fill, label, lift, a, textAlpha, textColor);
    }

    /// <summary>A tile's number alone, where <see cref="Draw"/> puts it on a tile of <paramref name="fill"/> in <paramref name="r"/>.</summary>
    public static void DrawNumber(SKCanvas canvas, SKRect r, SKColor fill, string label, float lift, float alpha = 1, SKColor? textColor = null) =>
        DrawLabel(canvas, r, fill, label, lift, (byte)(255 * Math.Clamp(alpha, 0, 1)), 1, textColor);

    static void DrawLabel(SKCanvas canvas, SKRect r, SKColor fill, string? label, float lift, byte a, float textAlpha, SKColor? textColor)
    {
        if (string.IsNullOrEmpty(label) || textAlpha <= 0) return;
        var w = r.Width;
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - w * LipShare * (1 - lift * 0.5f));
        var line = Shaped(label, w);
        var (ascent, descent) = TextShaper.Metrics(SizeFor(label, w), FontWeight.Black);
        var x = face.MidX - line.Width / 2;
        var y = face.MidY + (ascent - descent) / 2 - ascent * 0.04f;
        text.Color = (textColor ?? Palette.TextOn(fill)).WithAlpha((byte)(a * Math.Clamp(textAlpha, 0, 1)));
        if (line.Blob != null) canvas.DrawText(line.Blob, x, y, text);
    }

    readonly record struct TileKey(SKColor Fill, string? Label, int PixelsWide, int PixelsHigh, float Lift, SKColor? TextColor);

    sealed class KeptTile(SKImage image)
    {
        public readonly SKImage Image = image;
        public readonly long Bytes = (long)image.Width * image.Height * 4;
        public long LastDrawn;
    }

    // The tiles kept, up to a budget of pixel memory. A board shows a few dozen tiles at a time; the rest (the sizes
    // a tile passes through while it grows, numbers no longer on the board, a large tile on a closed pop-up) are let
    // go, least recently drawn first. Counted in tiles instead, a cache of mixed sizes holds tens of megabytes before
    // it lets any go, and leaves the native heap scattered when it does.
    static readonly Dictionary<TileKey, KeptTile> kept = [];
    static readonly List<KeyValuePair<TileKey, KeptTile>> evicting = [];
    static readonly Comparison<KeyValuePair<TileKey, KeptTile>> byLastDrawn = static (a, b) => a.Value.LastDrawn.CompareTo(b.Value.LastDrawn);
    static long keptBytes;
    static readonly SKPaint blit = new() { IsAntialias = true };

    /// <summary>
    /// The pixel memory the kept tiles may hold: twice the window's pixels, and no less than 4 MB. Tiles drawn in the
    /// current frame are kept beyond it.
    /// </summary>
    internal static long KeptBudget => Math.Max(4L << 20, 2L * 4 * (long)Display.PixelSize.X * (long)Display.PixelSize.Y);

    /// <summary>The pixel memory the kept tiles hold now.</summary>
    internal static long KeptBytes => keptBytes;

    /// <summary>
    /// Draws a tile as <see cref="Draw"/> does, from pixels kept for its colour, number and size: a board shows the
    /// same few dozen tiles on every frame.
    /// </summary>
    public static void DrawKept(SKCanvas canvas, SKRect r, float pixelsPerUnit, SKColor fill, string? label, float lift, float alpha = 1, float textAlpha = 1, SKColor? textColor = null)
    {
        if (alpha <= 0) return;
        // A number fading on its own is drawn over the kept tile without one.
        var fadingLabel = textAlpha is > 0 and < 1 ? label : null;
        if (textAlpha < 1) label = null;
        // A tile shown at the window's own scale is kept at its exact size and copied pixel for pixel; one that grows
        // or shrinks is kept in steps of 4 pixels and scaled, so that it reuses a few images.
        int wide, high;
        var exact = MathF.Abs(pixelsPerUnit - Display.Scale) < 1e-4f;
        if (exact)
            (wide, high) = (Math.Max(1, (int)MathF.Ceiling(r.Width * pixelsPerUnit)), Math.Max(1, (int)MathF.Ceiling(r.Height * pixelsPerUnit)));
        else
            (wide, high) = (Math.Max(4, (int)MathF.Round(r.Width * pixelsPerUnit / 4) * 4), Math.Max(4, (int)MathF.Round(r.Height * pixelsPerUnit / 4) * 4));
        var key = new TileKey(fill, label, wide, high, lift, textColor);
        if (!kept.TryGetValue(key, out var tile)) tile = Keep(key, r.Width, r.Height, exact ? pixelsPerUnit : wide / r.Width);
        tile.LastDrawn = Renderer.Frame;
        blit.Color = SKColors.White.WithAlpha((byte)(255 * Math.Clamp(alpha, 0, 1)));
        RasterCache.Blit(canvas, tile.Image, r, blit);
        if (fadingLabel != null) DrawLabel(canvas, r, fill, fadingLabel, lift, (byte)(255 * Math.Clamp(alpha, 0, 1)), textAlpha, textColor);
    }

    // A method of its own so that the lambda's captured state is allocated only when a tile is missing, not on every blit.
    static KeptTile Keep(TileKey key, float w, float h, float pixelsPerUnit)
    {
        var tile = new KeptTile(RasterCache.Rasterize(w, h, pixelsPerUnit, c => Draw(c, new SKRect(0, 0, w, h), key.Fill, key.Label, key.Lift, 1, 1, key.TextColor))) { LastDrawn = Renderer.Frame };
        kept[key] = tile;
        keptBytes += tile.Bytes;
        if (keptBytes > KeptBudget) LetGo();
        return tile;
    }

    // Down to three quarters of the budget at once, so that a full cache sorts its tiles now and then, not on
    // every tile it makes.
    static void LetGo()
    {
        var target = KeptBudget / 4 * 3;
        evicting.AddRange(kept);
        evicting.Sort(byLastDrawn);
        foreach (var (key, tile) in evicting)
        {
            if (keptBytes <= target || tile.LastDrawn == Renderer.Frame) break;
            kept.Remove(key);
            keptBytes -= tile.Bytes;
            tile.Image.Dispose();
        }
        evicting.Clear();
    }

    /// <summary>The largest size at which the label fits the tile with a margin, in steps of the tile width.</summary>
    static float SizeFor(string label, float width)
    {
        var size = width * 0.5f;
        var room = width * 0.8f;
        var measured = TextShaper.Measure(label, size, FontWeight.Black);
        return measured > room ? size * room / measured : size;
    }

    static ShapedLine Shaped(string label, float width)
    {
        var key = (label, (int)MathF.Round(width));
        if (shaped.TryGetValue(key, out var line)) return line;
        if (shaped.Count > 512)
        {
            foreach (var l in shaped.Values) l.Dispose();
            shaped.Clear();
        }
        line = TextShaper.Shape(label, SizeFor(label, width), FontWeight.Black);
        shaped[key] = line;
        return line;
    }
}

using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using SkiaSharp;

namespace Glintrow.Tests.Runtime;

/// <summary>Drawings kept as pixels: what a frame copies back must look like the drawing, and stay sharp at rest.</summary>
public class RasterCacheTests
{
    static readonly SKRect Area = new(10, 20, 110, 80);

    static void Panel(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 60), [SKColors.Orange, SKColors.Purple], SKShaderTileMode.Clamp);
        paint.Shader = gradient;
        c.DrawRoundRect(new SKRect(0, 0, 100, 60), 18, 18, paint);
    }

    static SKBitmap Drawn(Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(240, 200, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Black);
        canvas.Scale(2);
        draw(canvas);
        return bitmap;
    }

    [Fact]
    public void A_kept_drawing_copied_back_unscaled_matches_the_drawing_pixel_for_pixel()
    {
        using var cache = new RasterCache<int>();
        using var direct = Drawn(c =>
        {
            c.Translate(Area.Left, Area.Top);
            Panel(c);
        });
        using var kept = Drawn(c => cache.Draw(c, Area, 2, 1, 1, Panel));
        var worst = 0;
        for (var y = 0; y < direct.Height; y++)
            for (var x = 0; x < direct.Width; x++)
            {
                var (a, b) = (direct.GetPixel(x, y), kept.GetPixel(x, y));
                worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.Red - b.Red), Math.Abs(a.Green - b.Green)), Math.Abs(a.Blue - b.Blue)));
            }
        Assert.True(worst <= 4, $"kept pixels differ from the drawing by up to {worst}");
    }

    // What a drawing made in a bitmap of its own, exactly as large as it, looks like.
    static SKBitmap MadeAlone(float width, float height, float scale, Action<SKCanvas> draw)
    {
        var (w, h) = ((int)MathF.Ceiling(width * scale), (int)MathF.Ceiling(height * scale));
        return Drawing.Painted(w, h, width, height, draw);
    }

    [Fact]
    public void A_drawing_made_after_a_larger_one_is_exactly_what_a_bitmap_of_its_own_makes()
    {
        // The larger one paints edge to edge and past its area: none of it may show in the next, nor may the next paint past its own.
        static void Spill(SKCanvas c)
        {
            using var paint = new SKPaint { Color = SKColors.Lime };
            c.DrawRect(new SKRect(-50, -50, 500, 500), paint);
        }
        using (RasterCache.Rasterize(300, 200, 1.5f, Spill)) { }
        foreach (var (width, height, scale) in new[] { (100f, 60f, 2f), (37.3f, 12.9f, 1.7f), (100f, 60f, 2f) })
        {
            using var image = RasterCache.Rasterize(width, height, scale, Panel);
            using var made = SKBitmap.FromImage(image);
            using var alone = MadeAlone(width, height, scale, Panel);
            Assert.Equal((alone.Width, alone.Height), (made.Width, made.Height));
            Assert.True(alone.GetPixelSpan().SequenceEqual(made.GetPixelSpan()), $"the drawing of {width} x {height} at {scale} differs");
        }
    }

    [Fact]
    public void A_drawing_is_scaled_while_it_grows_and_made_anew_once_it_rests_at_the_new_scale_or_its_key_changes() => Isolated.Run(static scene =>
    {
        using var cache = new RasterCache<int>();
        using var target = new SKBitmap(400, 400);
        using var canvas = new SKCanvas(target);
        var made = 0;
        bool Draw(float scale, int key) => cache.Draw(canvas, Area, scale, key, 1, c => { made++; Panel(c); });
        bool Frame(float scale, int key)
        {
            Renderer.Render(canvas);
            return Draw(scale, key);
        }

        Frame(1, 1);
        Assert.False(Frame(1, 1));
        Assert.Equal(1, made);
        Assert.True(Frame(1.1f, 1)); // growing: the pixels are scaled, and want drawing again at rest
        Assert.True(Frame(1.15f, 1));
        Assert.True(Draw(1.15f, 1)); // drawn twice in a frame: the same both times
        Assert.Equal(1, made);
        Assert.False(Frame(1.15f, 1)); // at rest: made sharp at the new scale, once
        Frame(1.15f, 1);
        Assert.Equal(2, made);
        Frame(2, 1); // far larger at once
        Assert.Equal(3, made);
        Frame(2, 7);
        Assert.Equal(4, made);
    });

    [Fact]
    public void A_kept_icon_takes_its_tint_and_the_group_alpha_of_its_node() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost(540, 960);
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(new SKRect(0, 0, 10, 10));
        using (var white = new SKPaint { Color = SKColors.White }) c.DrawRect(new SKRect(0, 0, 10, 10), white);
        using var picture = recorder.EndRecording();
        var node = new Node("Icon", scene.Root) { Size = new Vector2(400) }.Anchor(new Vector2(0.5f));
        var icon = node.Add<Image>();
        icon.Picture = picture;
        icon.Color = new SKColor(255, 0, 0);
        Renderer.ClearColor = SKColors.Black;
        host.Steps(2);
        Assert.Equal(new SKColor(255, 0, 0), host.PixelAt(270, 480));
        node.Alpha = 0.5f;
        host.Steps(2);
        var half = host.PixelAt(270, 480);
        Assert.InRange(half.Red, 124, 131);
        Assert.Equal(0, half.Green);
        icon.Color = new SKColor(0, 0, 255);
        host.Steps(1);
        Assert.InRange(host.PixelAt(270, 480).Blue, 124, 131);
    });

    // A small drawing is painted in the corner of a larger kept bitmap; its image must hold its own pixels only,
    // not the bitmap's longer rows.
    [Fact]
    public void A_small_drawing_is_kept_in_rows_of_its_own_width()
    {
        using var image = RasterCache.Rasterize(30, 20, 1, Panel);
        using var pixels = image.PeekPixels();
        Assert.Equal((30, 20), (image.Width, image.Height));
        Assert.Equal(30 * 4, pixels.RowBytes);
    }

    [Fact]
    public void A_growing_bar_whose_gradient_is_made_anew_at_every_width_allocates_no_more_than_its_new_picture() => Isolated.Run(static scene =>
    {
        // The check of each repainted frame against a whole one allocates its own.
        using var host = new HeadlessHost(540, 960) { CheckRepaints = false };
        var bar = new Node("Fill", scene.Root) { Size = new Vector2(20, 24) }.Anchor(new Vector2(0.5f));
        var fill = bar.Add<Image>();
        fill.Color = SKColors.Gold;
        fill.GradientBottom = SKColors.DarkOrange;
        fill.CornerRadius = 12;
        void Grow(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                bar.Size += new Vector2(3, 0);
                host.Step();
            }
        }
        Grow(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Grow(60);
        // The new picture is about a hundred bytes; a bitmap, a canvas and a gradient of its own took some 300 more.
        Assert.InRange((GC.GetAllocatedBytesForCurrentThread() - before) / 60.0, 0, 200);
    });
}

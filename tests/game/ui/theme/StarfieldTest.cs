using Glintrow.UI;
using SkiaSharp;
using static Glintrow.Tests.Rig.Drawing;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class StarfieldTest
{
    // The night is shaded down one column and copied across: it must paint what shading every pixel paints, at the
    // window's own scale, at one that does not divide evenly, and with colours that are not opaque.
    [Theory]
    [InlineData(540, 960, 1080, 1920, 0xFF140E3A, 0xFF3A1F5C)]
    [InlineData(613, 1001, 1080, 1763.6f, 0xFF0C0A26, 0xFF6A3D8F)]
    [InlineData(97, 211, 120, 260, 0x80FFFFFF, 0x20103050)]
    public void The_night_paints_the_pixels_of_a_gradient_shaded_pixel_by_pixel(int w, int h, float width, float height, uint top, uint bottom)
    {
        using var quick = Painted(w, h, width, height, c => Starfield.DrawNight(c, width, height, new SKColor(top), new SKColor(bottom)));
        using var full = Painted(w, h, width, height, c =>
        {
            using var gradient = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(top), new SKColor(bottom)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = gradient };
            c.DrawRect(new SKRect(0, 0, width, height), paint);
        });
        Assert.Equal(full.Bytes, quick.Bytes);
    }
}

public sealed class SkyMadeAheadTest
{
    // The sky a worker makes before the first frame is taken only when it is the sky being drawn, and looks the same.
    [Fact]
    public void A_sky_made_ahead_is_taken_when_it_matches_and_paints_what_the_sky_paints() => Glintrow.Tests.Rig.Isolated.Run(static scene =>
    {
        using var host = new global::Engine.Device.HeadlessHost(540, 960) { CheckRepaints = false };
        uint[] Frame(SKColor? aheadTop)
        {
            foreach (var old in scene.Root.Children.ToList()) old.Destroy();
            if (aheadTop is { } top)
            {
                Starfield.PrepareAhead(global::Engine.Display.CanvasSize.X, global::Engine.Display.CanvasSize.Y, global::Engine.Display.Scale, top, Palette.SkyBottom);
                Starfield.ahead!.Wait();
            }
            scene.Root.AddChild(Ui.Sky());
            host.Step();
            var pixels = new List<uint>();
            for (var y = 0; y < 960; y += 24)
                for (var x = 0; x < 540; x += 18) pixels.Add((uint)host.PixelAt(x, y));
            return [.. pixels];
        }
        var drawn = Frame(null);
        Assert.Equal(drawn, Frame(Palette.SkyTop));
        Assert.Null(Starfield.ahead);
        // Another look is drawn as it is; the one made for nothing is let go.
        Assert.Equal(drawn, Frame(SKColors.Red));
        Assert.Null(Starfield.ahead);
    });
}

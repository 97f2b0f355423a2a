/*
 * Steps a headless host frame by frame and compares Renderer.ChangedArea and single pixels with
 * what a change should touch. The first test moves, recolours and hides a square; the second
 * breaks the repaint rules on purpose and expects the host's check to throw. Positions are in
 * units from the centre with y upwards, two units to a pixel, while pixels count from the top
 * left.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using SkiaSharp;

namespace Glintrow.Tests.Runtime;

/// <summary>A frame repaints only the pixels that changed, and the rig catches a graphic that breaks the rules for it.</summary>
public class RepaintTests
{
    /// <summary>A square whose colour can be changed behind the renderer's back, and that can paint past its rectangle.</summary>
    sealed class Square : Graphic
    {
        public SKColor Fill = SKColors.Red;
        public float Overhang;
        readonly SKPaint paint = new();

        /// <summary>
        /// The proper way to change the colour, since Repaint tells the renderer. Assigning Fill
        /// directly leaves the old pixels standing.
        /// </summary>
        public void SetFill(SKColor c)
        {
            Fill = c;
            Repaint();
        }

        public override void Draw(SKCanvas canvas, in DrawContext ctx)
        {
            paint.Color = ctx.Apply(Fill);
            var r = ctx.Bounds;
            // Enlarges a local copy only, so the renderer still knows the square by its true
            // bounds.
            r.Inflate(Overhang, Overhang);
            canvas.DrawRect(r, paint);
        }

        protected override void OnDestroy() => paint.Dispose();
    }

    static Square Add(Scene scene, Vector2 position)
    {
        var node = new Node("Square", scene.Root) { Size = new Vector2(100), Position = position };
        return node.Add<Square>();
    }

    [Fact]
    public void Moving_or_recolouring_one_graphic_repaints_its_old_and_new_place_and_nothing_else() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost(540, 960);
        var still = Add(scene, new Vector2(-300, 600));
        var moving = Add(scene, new Vector2(0, 0));
        host.Step();
        // The first frame has nothing to build on and paints everything.
        Assert.Equal(new SKRectI(0, 0, 540, 960), Renderer.ChangedArea);

        moving.Node.Position = new Vector2(40, 0);
        host.Step();
        // Half a unit per pixel: the square spans 50 pixels and moved 20, and the margin takes two more each side.
        Assert.Equal(new SKRectI(243, 453, 317, 507), Renderer.ChangedArea);
        Assert.Equal(SKColors.Red, host.PixelAt(290, 480));
        Assert.Equal(Renderer.ClearColor, host.PixelAt(250, 480));

        moving.SetFill(SKColors.Blue);
        host.Step();
        // The square now spans pixels 265 to 315, and two more on each side give 263 to 317. Its
        // old place is no longer included.
        Assert.Equal(new SKRectI(263, 453, 317, 507), Renderer.ChangedArea);
        Assert.Equal(SKColors.Blue, host.PixelAt(290, 480));

        var drawn = Renderer.FramesDrawn;
        Display.Invalidate();
        host.Step();
        // Invalidating asks for a frame, but with nothing changed none is drawn.
        Assert.Equal(drawn, Renderer.FramesDrawn);

        moving.Node.SetActive(false);
        host.Step();
        Assert.Equal(Renderer.ClearColor, host.PixelAt(290, 480));
        var c = HeadlessHost.CenterOf(still.Node);
        // CenterOf counts y from the bottom and PixelAt from the top, hence the subtraction.
        Assert.Equal(SKColors.Red, host.PixelAt((int)c.X, 960 - (int)c.Y));
    });

    [Theory]
    [InlineData("changed without repainting")]
    [InlineData("painted past its bounds")]
    public void The_rig_fails_a_frame_whose_repaint_differs_from_a_whole_frame(string fault) => Isolated.Run(static (Scene scene, string fault) =>
    {
        using var host = new HeadlessHost(540, 960) { CheckRepaints = true };
        var square = Add(scene, Vector2.Zero);
        var other = Add(scene, new Vector2(0, 300));
        host.Step();
        // Neither assignment calls Repaint, so the renderer doesn't learn of it. A whole frame
        // would show green, or an edge 20 pixels further out, where the partial one keeps old
        // pixels.
        if (fault == "changed without repainting") square.Fill = SKColors.Green;
        else square.Overhang = 40;
        // Gives the renderer a legitimate reason to draw a frame, which is then checked against a
        // whole one.
        other.SetFill(SKColors.Blue);
        // A move of one pixel gets the square repainted, but only around its true bounds, so most
        // of the overhang is missing.
        if (fault == "painted past its bounds") square.Node.Position = new Vector2(2, 0);
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Contains("differs from a whole one", e.Message);
    }, fault);
}

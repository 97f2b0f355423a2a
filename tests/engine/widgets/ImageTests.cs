/*
 * Draws a plain red bitmap through an Image with rounded corners and reads pixels back from the
 * headless host to see where the red ends.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using SkiaSharp;

namespace Glintrow.Tests.Runtime;

public class ImageTests
{
    [Fact]
    public void A_bitmap_keeps_the_rounded_corners_of_its_image() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost(540, 960);
        using var red = new SKBitmap(64, 64);
        red.Erase(SKColors.Red);
        var node = new Node("Photo", scene.Root) { Size = new Vector2(400) };
        var image = node.Add<Image>();
        image.Bitmap = SKImage.FromBitmap(red);
        // Half of the 400 side, which turns the square into a disc.
        image.CornerRadius = 200;
        host.Step();

        var centre = HeadlessHost.CenterOf(node);
        Assert.Equal(SKColors.Red, host.PixelAt((int)centre.X, (int)centre.Y));
        // A corner of the square lies outside the disc.
        Assert.NotEqual(SKColors.Red, host.PixelAt((int)centre.X + 90, (int)centre.Y - 90));
        // About 85 pixels from the centre, against about 127 for the point above, so the disc's
        // edge must fall between the two.
        Assert.Equal(SKColors.Red, host.PixelAt((int)centre.X + 60, (int)centre.Y - 60));
    });
}

using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class BlockArtTest
{
    /// <summary>A row of tiles whose numbers move on at every frame, as a long session brings new ones.</summary>
    sealed class TileRow : Graphic
    {
        public int First;

        public void Next()
        {
            First += 12;
            Repaint();
        }

        public override void Draw(SKCanvas canvas, in DrawContext ctx)
        {
            for (var i = 0; i < 12; i++)
            {
                // A different size on every frame too, as tiles growing into place are.
                var side = 80 + (First + i) % 120;
                BlockArt.DrawKept(canvas, SKRect.Create(i * 40, 0, side, side), ctx.PixelsPerUnit, BlockArt.ColorOfLevel(First + i), (First + i).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
            }
        }
    }

    // The kept tiles are a cache: however many numbers and sizes a session goes through, they hold no more than
    // their budget of pixel memory, and still keep what is drawn.
    [Fact]
    public void The_kept_tiles_stay_within_their_budget_over_a_long_session() => Isolated.Run(static scene =>
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Black, Glintrow.Assets.Bytes("fonts/Vazirmatn-Black.ttf"));
        using var host = new HeadlessHost(540, 960);
        var row = new Node("Tiles", scene.Root) { Size = new Vector2(700, 200) }.Add<TileRow>();
        var most = 0L;
        for (var frame = 0; frame < 400; frame++)
        {
            row.Next();
            host.Step();
            most = Math.Max(most, BlockArt.KeptBytes);
        }
        Assert.True(most <= BlockArt.KeptBudget, $"the kept tiles held {most >> 10} kB, over their budget of {BlockArt.KeptBudget >> 10} kB");
        Assert.True(BlockArt.KeptBytes > 0, "no tile was kept");
    });
}

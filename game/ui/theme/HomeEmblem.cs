using System.Numerics;
using Engine;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>
/// The home screen's picture: the chain that ends in the player's current block. Up to four blocks below it climb
/// towards it, joined by the chain's line in the blocks' colours, the way a move looks on the board; the block itself
/// is a live tile (<see cref="Result"/>) kept at the current level, and the chain is drawn again when it changes.
/// </summary>
public sealed class HomeEmblem : Graphic
{
    // Centres of the blocks below the result as shares of the rectangle, climbing left to right.
    static readonly (float x, float y)[] Chain = [(0.12f, 0.76f), (0.31f, 0.6f), (0.5f, 0.68f), (0.69f, 0.46f)];
    static readonly Vector2 ResultAt = new(0.88f, 0.3f);
    const float ChainSide = 0.86f, ResultSide = 1.12f;

    readonly SKPaint line = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
    readonly SKPaint glow = new() { IsAntialias = true };
    long drawnLevel = -1;

    public HomeEmblem() => RaycastTarget = false;

    /// <summary>The tile the chain ends in; its level decides the chain.</summary>
    public BlockInUI? Result { get; private set; }

    /// <summary>Builds the emblem of <paramref name="size"/> with its result tile, kept at the player's current level.</summary>
    public static Node Create(Vector2 size)
    {
        var node = new Node("Emblem") { Size = size };
        var emblem = node.Add<HomeEmblem>();
        var tile = BlockInUI.Create(Side(size.X, size.Y) * ResultSide);
        tile.Node.Name = "CurrentLevel";
        node.AddChild(tile.Node);
        tile.Node.Add<SetBlockToCurrentLevel>().blockInUI = tile;
        emblem.Result = tile;
        emblem.PlaceResult();
        return node;
    }

    static float Side(float w, float h) => MathF.Min(w * 0.17f, h * 0.42f);

    long Level => Result?.Level ?? 1;

    // The index of the first block drawn below the result: a player at the first level has none.
    static int First(long level) => (int)Math.Clamp(Chain.Length - (level - 1), 0, Chain.Length);

    // A short chain is centred with its result, as the whole one is.
    static float Shift(long level)
    {
        var first = First(level);
        var left = first < Chain.Length ? Chain[first].x : ResultAt.X;
        return 0.5f - (left + ResultAt.X) / 2;
    }

    // The picture is drawn from the top; the tile's anchor counts from the bottom.
    void PlaceResult() => Result?.Node.Anchor(new Vector2(ResultAt.X + Shift(Level), 1 - ResultAt.Y), new Vector2(0.5f));

    protected override void OnUpdate()
    {
        if (Level == drawnLevel) return;
        PlaceResult();
        Repaint();
    }

    // The halo reaches past the rectangle's far side.
    protected override SKRect PaintBounds(in DrawContext ctx)
    {
        var r = ctx.Bounds;
        var side = Side(ctx.Width, ctx.Height);
        r.Inflate(side * 1.2f, side * 1.2f);
        return r;
    }

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        var w = ctx.Width;
        var h = ctx.Height;
        var side = Side(w, h);
        var level = drawnLevel = Level;
        var shift = Shift(level) * w;
        var result = new SKPoint(w * ResultAt.X + shift, h * ResultAt.Y);
        var first = First(level);

        // The chain's line runs under the tiles, each segment in the colour of the block it leaves.
        line.StrokeWidth = side * 0.16f;
        for (var i = first; i < Chain.Length; i++)
        {
            var from = At(i, w, h, shift);
            var to = i + 1 < Chain.Length ? At(i + 1, w, h, shift) : result;
            line.Color = ctx.Apply(BlockArt.ColorOfLevel(LevelAt(i, level)).WithAlpha(i + 1 < Chain.Length ? (byte)230 : (byte)110));
            canvas.DrawLine(from, to, line);
        }

        // A soft halo behind the block the chain becomes; the tile itself draws the block.
        using (var shader = SKShader.CreateRadialGradient(result, side * 1.1f,
            [ctx.Apply(BlockArt.ColorOfLevel(level).WithAlpha(120)), SKColors.Transparent], SKShaderTileMode.Clamp))
        {
            glow.Shader = shader;
            canvas.DrawCircle(result, side * 1.1f, glow);
            glow.Shader = null;
        }

        for (var i = first; i < Chain.Length; i++)
            Tile(canvas, At(i, w, h, shift), side * ChainSide, LevelAt(i, level), ctx.Alpha);
    }

    static long LevelAt(int i, long result) => result - (Chain.Length - i);

    static SKPoint At(int i, float w, float h, float shift) => new(w * Chain[i].x + shift, h * Chain[i].y);

    static void Tile(SKCanvas canvas, SKPoint centre, float side, long level, float alpha)
    {
        var r = new SKRect(centre.X - side / 2, centre.Y - side / 2, centre.X + side / 2, centre.Y + side / 2);
        BlockArt.Draw(canvas, r, BlockArt.ColorOfLevel(level), NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(level)), 0, alpha);
    }

    protected override void OnDestroy()
    {
        line.Dispose();
        glow.Dispose();
    }
}

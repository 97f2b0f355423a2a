using System.Numerics;
using Components;
using Engine;
using Input;

/// <summary>
/// A board of the scripted scenes (tutorial, bonus level, playable advertisement, store screenshots): its size, its
/// blocks by flat index (column × height + row) and by [column, row], and how a block is dealt. Empty cells hold
/// nothing. The blocks are the main board's, with its geometry and neighbour bounds.
/// </summary>
public sealed class ScriptedBoard
{
    readonly Node parent;
    readonly GridCellHandler grid;

    public ScriptedBoard(Node parent, GridCellHandler grid)
    {
        this.parent = parent;
        this.grid = grid;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public BlockController[] Flat { get; private set; } = [];
    public BlockController[,] Cells { get; private set; } = new BlockController[0, 0];
    public BoardShape Shape => new(Width, Height);

    public int IndexOf(BlockController b) => (int)b.index.X * Height + (int)b.index.Y;

    /// <summary>Removes the old board and makes an empty one of the given size; the neighbour bounds and cell size follow.</summary>
    public void Reset(int width, int height, int? spacing = null)
    {
        Clear();
        Width = width;
        Height = height;
        if (spacing is { } s) grid.spacing = s;
        Flat = new BlockController[width * height];
        Cells = new BlockController[width, height];
        _ = new BlockMatchController(height, width);
        grid.CalculateGridCellSize(width, height, null);
    }

    public void Clear()
    {
        foreach (var b in Flat)
            if (b.Exists()) b!.Node.Destroy();
        Flat = [];
        Cells = new BlockController[0, 0];
    }

    /// <summary>Deals one block: it appears four rows above its cell and drops in with a slight overshoot.</summary>
    public BlockController Deal(int column, int row, long level)
    {
        var b = BlockController.Create($"Block {column},{row}");
        b.Node.Layer = InputHandler.BlockLayer;
        parent.AddChild(b.Node);
        b.Node.AnchorMin = b.Node.AnchorMax = new Vector2(0.5f, 0);
        b.SetSize(grid.GetSize());
        b.SetRefPos(grid.GetRefPos());
        b.SetPadding(grid.GetPadding());
        b.SetIndex(new Vector2(column, row));
        Flat[column * Height + row] = b;
        Cells[column, row] = b;
        b.SetLevel(level);
        b.SetPosition(column, row + 4);
        b.MovePosition(b.CalculatePosByIndex(column, row), 0.4f, Ease.OutBack);
        return b;
    }

    /// <summary>Where the centre of a cell lies in the world, whether or not a block stands there.</summary>
    public Vector2 WorldOfCell(int column, int row)
    {
        var local = grid.GetRefPos() + (grid.GetSize() + grid.GetPadding()) * new Vector2(column, row);
        var anchor = new Vector2(0.5f, 0) * parent.RectSize - parent.Pivot * parent.RectSize;
        return parent.LocalToWorld(anchor + local);
    }

    /// <summary>The chain line through the chain's blocks and on to the finger, in the blocks' colours, under their numbers.</summary>
    public static void DrawChain(Polyline? line, List<BlockController> chain, Vector2 finger, Func<BlockController, SkiaSharp.SKColor> colour)
    {
        if (line == null || chain.Count == 0) return;
        line.Clear();
        foreach (var b in chain)
            if (b.Exists()) line.Add(line.Node.WorldToLocal(b.Node.WorldPosition), colour(b));
        line.Add(line.Node.WorldToLocal(finger), colour(chain[^1]));
        LineNumbers.Of(line)?.Show(chain);
    }

    /// <summary>
    /// Column compaction after removing <paramref name="removed"/>: survivors pack down in order, the removed blocks'
    /// entries go to the top of their columns, and <paramref name="fall"/> gets each cell's fall in rows. The blocks
    /// are not moved; the caller animates them.
    /// </summary>
    public GravityPlan Compact(IEnumerable<int> removed, int[] fall)
    {
        var plan = GravityPlan.Plan(Shape, removed);
        var reordered = plan.Order.Select(i => Flat[i]).ToArray();
        Array.Copy(reordered, Flat, Flat.Length);
        for (var i = 0; i < plan.FallDistance.Count && i < fall.Length; i++) fall[i] = plan.FallDistance[i];
        return plan;
    }

    /// <summary>Puts the block now at flat index <paramref name="i"/> on that cell's grid index and drops it there.</summary>
    public void Settle(int i, float seconds = 0.4f)
    {
        var b = Flat[i];
        if (!b.Exists()) return;
        var (c, r) = (i / Height, i % Height);
        b.index = new Vector2(c, r);
        Cells[c, r] = b;
        var target = b.CalculatePosByIndex(c, r);
        if (b.Node.Position != target) b.MovePosition(target, seconds, Ease.OutBack);
    }

    public static SkiaSharp.SKColor LevelColour(BlockController b) => Glintrow.UI.BlockArt.ColorOfLevel(b.level);
}

using System.Collections.Concurrent;

namespace Components;

/// <summary>
/// The size of a board and its flat cell order: the cell of column c, row r is at c x height + r, row 0 at the bottom.
/// A board has at least two columns and two rows; a smaller configured size is raised to that, since a board of fewer
/// than two cells can never have a move. A board has at most <see cref="MaximumWidth"/> columns and
/// <see cref="MaximumHeight"/> rows: on the 1000 x 1120 board area of the 1080 x 1920 layout that keeps a block at
/// least 112 units square (7 mm on a phone, the least a fingertip can aim at), and the board builds in a moment.
/// </summary>
public readonly record struct BoardShape
{
    public const int MinimumSide = 2;
    public const int MaximumWidth = 8;
    public const int MaximumHeight = 9;

    /// <summary>Whether a configured size can be played; a side below the minimum is raised and counts as playable.</summary>
    public static bool IsPlayable(int width, int height) => width <= MaximumWidth && height <= MaximumHeight;

    static readonly ConcurrentDictionary<(int, int), int[][]> NeighbourTables = new();

    public BoardShape(int width, int height)
    {
        Width = Math.Max(MinimumSide, width);
        Height = Math.Max(MinimumSide, height);
    }

    public int Width { get; }

    public int Height { get; }

    public int Count => Width * Height;

    public int Index(int column, int row) => column * Height + row;

    public int Column(int index) => index / Height;

    public int Row(int index) => index % Height;

    public bool Contains(int column, int row) => column >= 0 && column < Width && row >= 0 && row < Height;

    /// <summary>The cell in the middle, rounded down and left: column 2, row 3 on 5 x 7; column 1, row 2 on 4 x 6.</summary>
    public int CentreIndex => Index((Width + 1) / 2 - 1, (Height + 1) / 2 - 1);

    /// <summary>
    /// The in-grid neighbours of a cell as flat indices, in the fixed order right, left, up, down, up-right,
    /// down-right, up-left, down-left.
    /// </summary>
    public ReadOnlySpan<int> Neighbours(int index) => NeighbourTable()[index];

    internal int[][] NeighbourTable() => NeighbourTables.GetOrAdd((Width, Height), static key =>
    {
        var shape = new BoardShape(key.Item1, key.Item2);
        var table = new int[shape.Count][];
        for (var i = 0; i < table.Length; i++)
        {
            var (column, row) = (shape.Column(i), shape.Row(i));
            table[i] = BlockMatchController.NeighbourOffsets
                .Where(o => shape.Contains(column + o.Column, row + o.Row))
                .Select(o => shape.Index(column + o.Column, row + o.Row))
                .ToArray();
        }

        return table;
    });
}

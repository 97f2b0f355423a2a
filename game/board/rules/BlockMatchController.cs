using System.Numerics;

namespace Components;

/// <summary>
/// Which cells touch: the eight neighbours of a cell, diagonals included. The size is that of the board created last
/// (every board creation constructs one); cells are (column, row) with row 0 at the bottom.
/// </summary>
public class BlockMatchController
{
    public static int height;
    public static int width;

    internal static readonly (int Column, int Row)[] NeighbourOffsets =
        [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    public BlockMatchController(int h, int w)
    {
        height = h;
        width = w;
    }

    /// <summary>The in-grid neighbours in the fixed order right, left, up, down, up-right, down-right, up-left, down-left.</summary>
    public static List<Vector2> GetNeighbors(Vector2 index)
    {
        var neighbours = new List<Vector2>(8);
        foreach (var (column, row) in NeighbourOffsets)
        {
            var x = index.X + column;
            var y = index.Y + row;
            if (x >= 0 && x < width && y >= 0 && y < height)
            {
                neighbours.Add(new Vector2(x, y));
            }
        }

        return neighbours;
    }

    /// <summary>True when <paramref name="first"/> is a neighbour of <paramref name="second"/>; that neighbour is returned.</summary>
    public static bool CheckAdject(Vector2 first, Vector2 second, out Vector2 matchIndex)
    {
        foreach (var neighbour in GetNeighbors(second))
        {
            if (Vector2.DistanceSquared(neighbour, first) < 1e-10f)
            {
                matchIndex = neighbour;
                return true;
            }
        }

        matchIndex = Vector2.Zero;
        return false;
    }
}

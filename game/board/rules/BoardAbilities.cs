using System.Numerics;

namespace Components;

/// <summary>Which cells the board abilities clear, in the order their blocks fade.</summary>
public static class BoardAbilities
{
    /// <summary>Seconds per cell of a rocket's flight and of the fades that follow it.</summary>
    public const float SecondsPerCell = 0.1f;

    /// <summary>The whole row through the cell, from the rightmost cell to the leftmost.</summary>
    public static List<int> RowRocketCells(BoardShape shape, int row) =>
        Enumerable.Range(0, shape.Width).Select(column => shape.Index(column, row)).OrderDescending().ToList();

    /// <summary>The whole column through the cell, from the bottom cell to the top.</summary>
    public static List<int> ColumnRocketCells(BoardShape shape, int column) =>
        Enumerable.Range(0, shape.Height).Select(row => shape.Index(column, row)).ToList();

    public static float RocketFlightSeconds(int cellCount) => cellCount * SecondsPerCell;

    /// <summary>How long the hammer's swing lasts, and when the smashed block fades: 0.4 s before it ends.</summary>
    public const float HammerSeconds = 1.1f;

    public const float SmashImpactSeconds = HammerSeconds - 0.4f;

    /// <summary>
    /// Where the hammer flies to strike a block at <paramref name="blockWorld"/>: two hammer widths left and one hammer
    /// height below it, in world units of a canvas of <paramref name="canvasPixels"/> at world scale <paramref name="canvasScale"/>.
    /// </summary>
    public static Vector3 HammerTarget(Vector3 blockWorld, Vector2 hammerSize, Vector2 canvasPixels, float canvasScale) =>
        new(
            blockWorld.X - 2 * hammerSize.X / (canvasPixels.X * canvasScale),
            blockWorld.Y - hammerSize.Y / (canvasPixels.Y * canvasScale),
            blockWorld.Z);

    /// <summary>The levels after two cells exchange their blocks.</summary>
    public static long[] Swap(IReadOnlyList<long> levels, int first, int second)
    {
        var result = levels.ToArray();
        (result[first], result[second]) = (result[second], result[first]);
        return result;
    }
}

using System.Numerics;

namespace Components;

/// <summary>
/// Square cells and the anchored position of cell (0, 0) for a board of W columns and H rows inside the board area: the
/// grid is centred horizontally around x = 0 and vertically within 0 to the area's height.
/// </summary>
public static class GridCellGeometry
{
    public const int DefaultSpacing = 10;

    /// <summary>The cell size and the centre of cell (0, 0). Area 1000 x 1400, 5 x 7, spacing 10 gives 188 and (-396, 106).</summary>
    public static (float CellSize, Vector2 ReferencePosition) CalculateGridCellSize(Vector2 area, int width, int height, int spacing = DefaultSpacing)
    {
        var cell = MathF.Min((area.X - spacing * (width + 1)) / width, (area.Y - spacing * (height + 1)) / height);
        var x = cell / 2 - (cell * width + spacing * (width - 1)) / 2;
        var y = cell / 2 + (area.Y - cell * height - spacing * (height - 1)) / 2;
        return (cell, new Vector2(x, y));
    }

    /// <summary>The anchored position of cell (i, j) for blocks of <paramref name="size"/> with the given gap.</summary>
    public static Vector2 CalculatePosByIndex(Vector2 referencePosition, Vector2 size, Vector2 spacing, int i, int j) =>
        new(referencePosition.X + (size.X + spacing.X) * i, referencePosition.Y + (size.Y + spacing.Y) * j);
}

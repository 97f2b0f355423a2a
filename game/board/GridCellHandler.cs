using System.Numerics;
using Components;
using Engine;

/// <summary>The square cell size and the position of the first cell for a board inside its area.</summary>
public sealed class GridCellHandler : Component
{
    /// <summary>The rectangle whose size is the board area.</summary>
    public Node gridGroundCell = null!;

    public int spacing = GridCellGeometry.DefaultSpacing;
    public Vector2 pos;
    Vector2 cellSize = new(188);

    public Vector2 blockController => cellSize;

    public void CalculateGridCellSize(int width, int height, LayoutGroup? vlg)
    {
        vlg?.Rebuild();
        var (cell, reference) = GridCellGeometry.CalculateGridCellSize(gridGroundCell.RectSize, width, height, spacing);
        pos = reference;
        cellSize = new Vector2(cell);
    }

    /// <summary>Takes a cell size and a centre of cell (0, 0) that the scene worked out itself.</summary>
    public void Place(float cell, Vector2 firstCell)
    {
        cellSize = new Vector2(cell);
        pos = firstCell;
    }

    public Vector2 GetPadding() => new(spacing, spacing);
    public Vector2 GetRefPos() => pos;
    public Vector2 GetSize() => cellSize;
}

namespace Components;

/// <summary>The levels of a new board and of a stored board brought to the configured size.</summary>
public static class GridCreation
{
    /// <summary>How many random boards are drawn before the last one is given a move by hand.</summary>
    public const int MaxAttempts = 100;

    /// <summary>
    /// A random board that has a move, drawn cell by cell in flat order. With <paramref name="centreLevel"/> the centre
    /// cell holds that level instead of a drawn one (a board started above level 1). A board without a move is drawn
    /// again, at most <see cref="MaxAttempts"/> times; should every draw fail (a range of one level cannot, but a tiny
    /// board with a wide range can), the last board gets a move by copying a level onto a neighbour.
    /// </summary>
    public static long[] CreateLevels(BoardShape shape, Func<long> draw, long? centreLevel = null)
    {
        var levels = new long[shape.Count];
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            for (var i = 0; i < levels.Length; i++)
            {
                levels[i] = centreLevel is { } centre && i == shape.CentreIndex ? centre : draw();
            }

            if (BoardRules.HasMove(levels, shape))
            {
                return levels;
            }
        }

        // Copy onto a neighbour of the centre, so that a centre block keeps its level.
        var source = shape.CentreIndex;
        levels[shape.Neighbours(source)[0]] = levels[source];
        return levels;
    }

    /// <summary>
    /// A stored board brought to the configured size and the current spawn range, its values read column by column
    /// with its own width and height. A stored level is drawn again when it lies at or below
    /// <paramref name="powerToEliminate"/> (no longer spawned) or above both the current level and
    /// <paramref name="maxPowerToGenerate"/> (it cannot have been made in this run); other levels stay. New columns and
    /// rows are drawn, surplus ones dropped. Values missing from a short snapshot are drawn.
    /// </summary>
    public static long[] Reshape(
        IReadOnlyList<long> values,
        int storedWidth,
        int storedHeight,
        BoardShape shape,
        long currentLevel,
        long powerToEliminate,
        long maxPowerToGenerate,
        Func<long> draw)
    {
        if (storedWidth <= 0 || storedHeight <= 0)
        {
            (storedWidth, storedHeight) = (shape.Width, shape.Height);
        }

        var highestKept = Math.Max(currentLevel, maxPowerToGenerate);
        var columns = new List<List<long>>();
        for (var column = 0; column < storedWidth; column++)
        {
            var cells = new List<long>(storedHeight);
            for (var row = 0; row < storedHeight; row++)
            {
                var index = column * storedHeight + row;
                var value = index < values.Count ? values[index] : powerToEliminate;
                cells.Add(value <= powerToEliminate || value > highestKept ? draw() : value);
            }

            columns.Add(cells);
        }

        while (columns.Count < shape.Width)
        {
            columns.Add(Enumerable.Range(0, shape.Height).Select(_ => draw()).ToList());
        }

        columns.RemoveRange(shape.Width, columns.Count - shape.Width);
        foreach (var cells in columns)
        {
            while (cells.Count < shape.Height)
            {
                cells.Add(draw());
            }

            cells.RemoveRange(shape.Height, cells.Count - shape.Height);
        }

        return columns.SelectMany(cells => cells).ToArray();
    }
}

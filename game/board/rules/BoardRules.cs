namespace Components;

/// <summary>Plain questions about a board of levels in flat order.</summary>
public static class BoardRules
{
    /// <summary>Whether any cell has one of its eight neighbours at the same level; diagonals count.</summary>
    public static bool HasMove(IReadOnlyList<long> levels, BoardShape shape)
    {
        for (var i = 0; i < shape.Count; i++)
        {
            foreach (var neighbour in shape.Neighbours(i))
            {
                if (levels[neighbour] == levels[i])
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Whether two touching active blocks show the same colour: the end test of the colour-chain board. Inactive
    /// blocks count on neither side.
    /// </summary>
    public static bool IsAnyColorMatchExists<TColour>(IReadOnlyList<TColour> colours, IReadOnlyList<bool> active, BoardShape shape)
    {
        var same = EqualityComparer<TColour>.Default;
        for (var i = 0; i < shape.Count; i++)
        {
            if (!active[i])
            {
                continue;
            }

            foreach (var neighbour in shape.Neighbours(i))
            {
                if (active[neighbour] && same.Equals(colours[neighbour], colours[i]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>True when the board is out of moves.</summary>
    public static bool CheckEndgame(IReadOnlyList<long> levels, BoardShape shape) => !HasMove(levels, shape);

    /// <summary>The cells, in flat order, whose level is <paramref name="power"/> or less: what a small-block elimination removes.</summary>
    public static List<int> CellsAtOrBelow(IReadOnlyList<long> levels, long power) =>
        Enumerable.Range(0, levels.Count).Where(i => levels[i] <= power).ToList();

    /// <summary>The first cell in flat order holding the greatest level: where the greatest-block wave starts.</summary>
    public static int GreatestBlockIndex(IReadOnlyList<long> levels)
    {
        var best = 0;
        for (var i = 1; i < levels.Count; i++)
        {
            if (levels[i] > levels[best])
            {
                best = i;
            }
        }

        return best;
    }
}

namespace Components;

/// <summary>A removed cell's block, reused as a new block: it starts at (column, startRow) above the board and falls into <see cref="Index"/>.</summary>
public readonly record struct RefillCell(int Index, int Column, int StartRow);

/// <summary>
/// Gravity and refill after blocks are removed. In each column the surviving blocks pack down in their order; the
/// removed blocks are reused as the new blocks, stacked just above the column, and everything falls into place.
/// </summary>
public sealed class GravityPlan
{
    GravityPlan(int[] order, int[] fallDistance, IReadOnlyList<RefillCell> refills)
    {
        Order = order;
        FallDistance = fallDistance;
        Refills = refills;
    }

    /// <summary>For each flat cell, the flat cell whose block ends there.</summary>
    public IReadOnlyList<int> Order { get; }

    /// <summary>For each flat cell, how many rows its (new) block falls; 0 for blocks that keep their place.</summary>
    public IReadOnlyList<int> FallDistance { get; }

    /// <summary>The cells that receive a new block, column by column from the bottom: the order in which levels are drawn.</summary>
    public IReadOnlyList<RefillCell> Refills { get; }

    public static GravityPlan Plan(BoardShape shape, IEnumerable<int> removedCells)
    {
        // A flag for each cell rather than a set, and the order filled by hand: a fall is planned on every move.
        var removed = new bool[shape.Count];
        foreach (var cell in removedCells)
            if ((uint)cell < (uint)removed.Length) removed[cell] = true;
        var order = new int[shape.Count];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        var fall = new int[shape.Count];
        var refills = new List<RefillCell>();
        for (var column = 0; column < shape.Width; column++)
        {
            var count = 0;
            var free = 0;
            for (var row = 0; row < shape.Height; row++)
            {
                var cell = shape.Index(column, row);
                if (removed[cell])
                {
                    count++;
                    continue;
                }

                // The board swaps blocks pairwise, so the reused blocks end up above in this same order.
                var target = shape.Index(column, free);
                (order[cell], order[target]) = (order[target], order[cell]);
                fall[target] = count;
                free++;
            }

            for (var row = free; row < shape.Height; row++)
            {
                var cell = shape.Index(column, row);
                refills.Add(new RefillCell(cell, column, count + row));
                fall[cell] = count;
            }
        }

        return new GravityPlan(order, fall, refills);
    }

    /// <summary>The levels after the move: survivors fallen, refilled cells drawn in <see cref="Refills"/> order.</summary>
    public long[] Apply(IReadOnlyList<long> levels, Func<long> draw)
    {
        var result = Order.Select(source => levels[source]).ToArray();
        foreach (var refill in Refills)
        {
            result[refill.Index] = draw();
        }

        return result;
    }
}

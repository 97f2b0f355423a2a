namespace Components;

/// <summary>
/// Which blocks may be chained and what a chain merges into. The second block repeats the first level; every later
/// block repeats the previous level or rises by exactly one, so a level never falls along a chain.
/// </summary>
public static class ChainRule
{
    /// <summary>Whether a block of <paramref name="newLevel"/> may be appended to a chain of these levels.</summary>
    public static bool IsAvailableMatch(IReadOnlyList<long> chainLevels, long newLevel) => chainLevels.Count switch
    {
        0 => true,
        1 => newLevel == chainLevels[0],
        _ => newLevel == chainLevels[^1] || newLevel == chainLevels[^1] + 1,
    };

    /// <summary>
    /// The level a chain merges into: the smallest level whose power of two is at least the sum of the chain's values
    /// (2 + 2 gives 2; 4 + 4 + 4 gives 4; 1024 + 1024 + 2048 gives 12). Computed on whole numbers, exact at any level.
    /// </summary>
    public static long CalculateMergedBlockLevel(IEnumerable<long> levels)
    {
        // The sum as a sparse binary number: the set bits, with carries.
        var bits = new SortedSet<long>();
        foreach (var level in levels)
        {
            var bit = level;
            while (bits.Remove(bit))
            {
                bit++;
            }

            bits.Add(bit);
        }

        if (bits.Count == 0)
        {
            throw new ArgumentException("A chain needs at least one block.", nameof(levels));
        }

        return bits.Count == 1 ? bits.Max : bits.Max + 1;
    }
}

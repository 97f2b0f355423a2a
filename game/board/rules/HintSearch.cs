using System.Numerics;

namespace Components;

/// <summary>
/// The hint: the best chain that can be drawn now. The best chain is the longest one that obeys the chain rule; among
/// equally long chains the one with the greatest sum of values; among those the one found first when every chain is
/// listed start by start in flat order, and from each block its neighbours in the fixed neighbour order (a chain
/// listed before its own extensions).
/// </summary>
/// <remarks>
/// Listing every chain takes hundreds of millions of steps on boards of few levels. Levels never fall along a chain,
/// so once a chain sits on a block of level L only the unvisited cells of level L it can still reach matter, and the
/// moment it steps up to L + 1 its past matters not at all. The search therefore remembers the best continuation of
/// each (block, reachable unvisited cells of its level) and cuts a continuation short once it covers every cell it
/// could; cells with at most one free neighbour can only end a chain, which bounds how many of them it can cover.
/// The chain is then read off in listing order, stepping each time into the first neighbour whose best continuation
/// still reaches the best chain.
/// </remarks>
public static class HintSearch
{
    /// <summary>The best chain as flat cell indices, first cell first; empty for an empty board.</summary>
    public static int[] FindLongestChain(IReadOnlyList<long> levels, BoardShape shape)
    {
        if (levels.Count != shape.Count)
        {
            throw new ArgumentException($"A {shape.Width} x {shape.Height} board has {shape.Count} cells, not {levels.Count}.", nameof(levels));
        }

        return shape.Count switch
        {
            <= 64 => new Searcher<ulong>(levels, shape).Find(),
            <= 128 => new Searcher<UInt128>(levels, shape).Find(),
            _ => new Searcher<BigInteger>(levels, shape).Find(),
        };
    }

    // A continuation: how many blocks it adds and the sum of their values, in units of 2^level of the block it
    // continues from.
    readonly record struct Continuation(int Length, UInt128 Sum) : IComparable<Continuation>
    {
        public static readonly Continuation None = new(0, 0);

        public Continuation SameLevel() => new(Length + 1, Sum + 1);

        public Continuation StepUp() => new(Length + 1, 2 * Sum + 2);

        public int CompareTo(Continuation other) =>
            Length != other.Length ? Length.CompareTo(other.Length) : Sum.CompareTo(other.Sum);
    }

    sealed class Searcher<TMask>
        where TMask : IBinaryInteger<TMask>
    {
        readonly long[] levels;
        readonly int[][] neighbours;
        readonly TMask[] neighbourMask;
        readonly TMask[] sameLevelMask;
        readonly TMask canStepUpFrom;
        readonly TMask[] upMask;
        readonly Continuation?[] fresh;
        readonly Dictionary<(int Cell, bool First, TMask Free), Continuation> memo = [];

        public Searcher(IReadOnlyList<long> levels, BoardShape shape)
        {
            this.levels = [.. levels];
            neighbours = shape.NeighbourTable();
            neighbourMask = neighbours.Select(list => list.Aggregate(TMask.Zero, (mask, n) => mask | Bit(n))).ToArray();
            sameLevelMask = this.levels
                .Select(level => Enumerable.Range(0, this.levels.Length).Where(i => this.levels[i] == level).Aggregate(TMask.Zero, (mask, i) => mask | Bit(i)))
                .ToArray();
            upMask = neighbours.Select((list, i) => list.Where(n => this.levels[n] == this.levels[i] + 1).Aggregate(TMask.Zero, (mask, n) => mask | Bit(n))).ToArray();
            fresh = new Continuation?[this.levels.Length];
            canStepUpFrom = Enumerable.Range(0, this.levels.Length)
                .Where(i => neighbours[i].Any(n => this.levels[n] == this.levels[i] + 1))
                .Aggregate(TMask.Zero, (mask, i) => mask | Bit(i));
        }

        static TMask Bit(int cell) => TMask.One << cell;

        static bool Has(TMask mask, int cell) => (mask & Bit(cell)) != TMask.Zero;

        static int Count(TMask mask) => int.CreateTruncating(TMask.PopCount(mask));

        public int[] Find()
        {
            if (levels.Length == 0)
            {
                return [];
            }

            var bestStart = -1;
            var best = Continuation.None;
            for (var start = 0; start < levels.Length; start++)
            {
                var chain = Best(start, true, StartFree(start));
                if (bestStart < 0 || IsBetter(chain, levels[start], best, levels[bestStart]))
                {
                    (bestStart, best) = (start, chain);
                }
            }

            return ReadChain(bestStart, best);
        }

        TMask StartFree(int start) => Reach(start, sameLevelMask[start] & ~Bit(start));

        // Whether a chain of one more block than the continuation a, from a block of level la, beats that of b from lb.
        static bool IsBetter(Continuation a, long la, Continuation b, long lb)
        {
            if (a.Length != b.Length)
            {
                return a.Length > b.Length;
            }

            // Compare (a.Sum + 1) x 2^la with (b.Sum + 1) x 2^lb exactly.
            BigInteger sa = a.Sum + 1, sb = b.Sum + 1;
            var ta = la + (long)sa.GetBitLength();
            var tb = lb + (long)sb.GetBitLength();
            if (ta != tb)
            {
                return ta > tb;
            }

            return la >= lb ? sa << (int)(la - lb) > sb : sa > sb << (int)(lb - la);
        }

        int[] ReadChain(int start, Continuation remaining)
        {
            var chain = new List<int> { start };
            var (cell, first, free) = (start, true, StartFree(start));
            while (remaining != Continuation.None)
            {
                var stepped = false;
                foreach (var next in neighbours[cell])
                {
                    var (nextFree, continuation) = Step(cell, first, free, next);
                    if (continuation == remaining)
                    {
                        chain.Add(next);
                        (cell, first, free) = (next, false, nextFree);
                        remaining = Best(next, false, nextFree);
                        stepped = true;
                        break;
                    }
                }

                if (!stepped)
                {
                    throw new InvalidOperationException("The hint search lost its chain.");
                }
            }

            return [.. chain];
        }

        // The best chain through a step from cell to next, or none when the chain rule forbids the step.
        (TMask Free, Continuation? Continuation) Step(int cell, bool first, TMask free, int next)
        {
            if (Has(free, next))
            {
                var nextFree = Reach(next, free & ~Bit(next));
                return (nextFree, Best(next, false, nextFree).SameLevel());
            }

            if (!first && levels[next] == levels[cell] + 1)
            {
                return (Reach(next, sameLevelMask[next] & ~Bit(next)), Fresh(next).StepUp());
            }

            return (TMask.Zero, null);
        }

        // The best continuation from a chain ending on cell, with these unvisited same-level cells still reachable.
        Continuation Best(int cell, bool first, TMask free)
        {
            if (memo.TryGetValue((cell, first, free), out var known))
            {
                return known;
            }

            var best = Continuation.None;
            var bound = Bound(cell, free);
            Span<int> order = stackalloc int[8];
            var count = 0;
            foreach (var next in neighbours[cell])
            {
                if (Has(free, next))
                {
                    order[count++] = next;
                }
            }

            // Fewest onward moves first reaches a chain that covers everything soonest.
            SortByOnwardMoves(order[..count], free);
            for (var i = 0; i < count && best.CompareTo(bound) < 0; i++)
            {
                var next = order[i];
                var nextFree = Reach(next, free & ~Bit(next));
                if (!memo.TryGetValue((next, false, nextFree), out var continuation))
                {
                    if (Bound(next, nextFree).SameLevel().CompareTo(best) <= 0)
                    {
                        continue;
                    }

                    continuation = Best(next, false, nextFree);
                }

                var candidate = continuation.SameLevel();
                if (candidate.CompareTo(best) > 0)
                {
                    best = candidate;
                }
            }

            if (!first)
            {
                foreach (var next in neighbours[cell])
                {
                    if (levels[next] == levels[cell] + 1 && best.CompareTo(bound) < 0)
                    {
                        var candidate = Fresh(next).StepUp();
                        if (candidate.CompareTo(best) > 0)
                        {
                            best = candidate;
                        }
                    }
                }
            }

            memo[(cell, first, free)] = best;
            return best;
        }

        // The best continuation from a chain that has just stepped up onto cell: nothing of its level is visited yet.
        Continuation Fresh(int cell) => fresh[cell] ??= Best(cell, false, Reach(cell, sameLevelMask[cell] & ~Bit(cell)));

        // No continuation beats this: it covers every free cell it can, then leaves by the best way up.
        Continuation Bound(int cell, TMask free)
        {
            var cover = CoverBound(cell, free);
            var region = free | Bit(cell);
            var exit = Continuation.None;
            if ((region & canStepUpFrom) != TMask.Zero)
            {
                var exits = TMask.Zero;
                for (var rest = region & canStepUpFrom; rest != TMask.Zero; rest &= rest - TMask.One)
                {
                    exits |= upMask[Lowest(rest)];
                }

                for (; exits != TMask.Zero; exits &= exits - TMask.One)
                {
                    var candidate = Fresh(Lowest(exits)).StepUp();
                    if (candidate.CompareTo(exit) > 0)
                    {
                        exit = candidate;
                    }
                }
            }

            return new Continuation(cover + exit.Length, (UInt128)cover + exit.Sum);
        }

        void SortByOnwardMoves(Span<int> cells, TMask free)
        {
            Span<int> moves = stackalloc int[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                moves[i] = Count(neighbourMask[cells[i]] & free);
            }

            // Insertion sort keeps equal cells in neighbour order.
            for (var i = 1; i < cells.Length; i++)
            {
                for (var j = i; j > 0 && moves[j] < moves[j - 1]; j--)
                {
                    (moves[j], moves[j - 1]) = (moves[j - 1], moves[j]);
                    (cells[j], cells[j - 1]) = (cells[j - 1], cells[j]);
                }
            }
        }

        // At most how many of the free cells a chain from cell can still cover: all of them, less every cell that
        // could only end the chain (at most one free neighbour, counting cell) beyond the one it ends on.
        int CoverBound(int cell, TMask free)
        {
            var reachable = free | Bit(cell);
            var endsOnly = 0;
            for (var rest = free; rest != TMask.Zero; rest &= rest - TMask.One)
            {
                if (Count(neighbourMask[Lowest(rest)] & reachable) <= 1)
                {
                    endsOnly++;
                }
            }

            return Count(free) - Math.Max(0, endsOnly - 1);
        }

        // The cells of available connected to cell.
        TMask Reach(int cell, TMask available)
        {
            var reached = TMask.Zero;
            var frontier = neighbourMask[cell] & available;
            while (frontier != TMask.Zero)
            {
                reached |= frontier;
                var next = TMask.Zero;
                for (var rest = frontier; rest != TMask.Zero; rest &= rest - TMask.One)
                {
                    next |= neighbourMask[Lowest(rest)];
                }

                frontier = next & available & ~reached;
            }

            return reached;
        }

        static int Lowest(TMask mask) => int.CreateTruncating(TMask.TrailingZeroCount(mask));
    }
}

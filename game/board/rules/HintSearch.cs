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
/// each (block, reachable unvisited cells of its level). A branch is not searched when even covering every cell it
/// could and leaving by the best way up cannot beat what the search already holds; cells with at most one free
/// neighbour can only end a chain, which bounds how many of them a branch can cover. Once the best chain's length and
/// sum are known, the chain is read off in listing order, stepping each time into the first neighbour whose best
/// continuation still makes it. Sums are compared exactly. Boards nearly all of one level with a few blocks one level
/// up are the slowest (up to about 0.07 s on the 5 x 7 board); random boards take a few milliseconds.
/// On a larger board such a region can hold more chains than any search can list: the number of remembered
/// continuations grows without end (tens of gigabytes on 8 x 9). So the search stops after a fixed amount of work,
/// the same on every machine, and the hint is then the best chain that a listing in the same order meets within a
/// second fixed amount of work: a legal chain, long but not always the longest.
/// </remarks>
public static class HintSearch
{
    /// <summary>The best chain as flat cell indices, first cell first.</summary>
    public static int[] FindLongestChain(IReadOnlyList<long> levels, BoardShape shape)
    {
        if (levels.Count != shape.Count)
        {
            throw new ArgumentException($"A {shape.Width} x {shape.Height} board has {shape.Count} cells, not {levels.Count}.", nameof(levels));
        }

        try
        {
            return shape.Count switch
            {
                <= 64 => new Searcher<ulong>(levels, shape).Find(),
                <= 128 => new Searcher<UInt128>(levels, shape).Find(),
                _ => new Searcher<BigInteger>(levels, shape).Find(),
            };
        }
        catch (SearchTooLong)
        {
            return BoundedListing.Find([.. levels], shape);
        }
    }

    // How many continuations the exact search may work out before it gives up: far above any 5 x 7 board (whose
    // slowest take about a tenth of it), and a fraction of a second's work.
    internal const int SearchBudget = 600_000;

    // How many chains the listing that stands in for a search given up may extend.
    internal const int ListingBudget = 400_000;

    sealed class SearchTooLong : Exception;

    // Lists chains in the search's order (start by start in flat order, then neighbours in neighbour order), keeping
    // the longest, then greatest, met within the budget.
    static class BoundedListing
    {
        public static int[] Find(long[] levels, BoardShape shape)
        {
            var neighbours = shape.NeighbourTable();
            var low = levels.Length == 0 ? 0 : levels.Min();
            var visited = new bool[levels.Length];
            var chain = new List<int>();
            var best = Array.Empty<int>();
            (int Length, Int128 Sum) bestValue = (0, 0);
            var steps = 0;

            // Values relative to the lowest level, each at most 2^100, so that a chain's sum fits.
            Int128 Value(int cell) => Int128.One << (int)Math.Min(100, levels[cell] - low);

            void Extend(int cell, Int128 sum)
            {
                if (steps++ >= ListingBudget) return;
                if (chain.Count >= 2 && (chain.Count, sum).CompareTo(bestValue) > 0)
                {
                    bestValue = (chain.Count, sum);
                    best = [.. chain];
                }

                foreach (var next in neighbours[cell])
                {
                    if (visited[next]) continue;
                    var fits = levels[next] == levels[cell] || (chain.Count >= 2 && levels[next] == levels[cell] + 1);
                    if (!fits) continue;
                    visited[next] = true;
                    chain.Add(next);
                    Extend(next, sum + Value(next));
                    chain.RemoveAt(chain.Count - 1);
                    visited[next] = false;
                    if (steps >= ListingBudget) return;
                }
            }

            for (var start = 0; start < levels.Length && steps < ListingBudget; start++)
            {
                visited[start] = true;
                chain.Add(start);
                Extend(start, Value(start));
                chain.Clear();
                visited[start] = false;
            }

            return best;
        }
    }

    // The same search with a chosen width of cell set, for checking one width against another.
    internal static int[] FindLongestChainWith<TMask>(IReadOnlyList<long> levels, BoardShape shape)
        where TMask : IBinaryInteger<TMask> => new Searcher<TMask>(levels, shape).Find();

    // A continuation: how many blocks it adds and the sum of their values, in units of 2^level of the block it
    // continues from. Ordered by length, then by sum.
    readonly record struct Continuation(int Length, Int128 Sum) : IComparable<Continuation>
    {
        public static readonly Continuation None = new(0, 0);

        // Below every continuation, None included.
        public static readonly Continuation Lowest = new(-1, 0);

        public Continuation SameLevel() => new(Length + 1, Sum + 1);

        public Continuation StepUp() => new(Length + 1, 2 * Sum + 2);

        // The greatest c with c.SameLevel() <= this: a threshold carried into a step.
        public Continuation BeforeSameLevel() => new(Length - 1, Sum - 1);

        public Continuation Previous() => new(Length, Sum - 1);

        public int CompareTo(Continuation other) =>
            Length != other.Length ? Length.CompareTo(other.Length) : Sum.CompareTo(other.Sum);

        public static Continuation Max(Continuation a, Continuation b) => a.CompareTo(b) >= 0 ? a : b;
    }

    // A remembered search result: the best continuation, or (not exact) a value no continuation exceeds.
    readonly record struct Known(Continuation Value, bool Exact);

    sealed class Searcher<TMask>
        where TMask : IBinaryInteger<TMask>
    {
        readonly long[] levels;
        readonly int[][] neighbours;
        readonly TMask[] neighbourMask;
        readonly TMask[] sameLevelMask;
        readonly TMask[] upMask;
        readonly TMask[] upLevelMask;
        readonly TMask canStepUpFrom;
        readonly TMask board;
        readonly TMask notBottomRow;
        readonly TMask notTopRow;
        readonly int height;
        readonly Continuation?[] fresh;
        readonly Dictionary<(int Cell, bool First, TMask Free), Known> memo = [];
        int work;

        public Searcher(IReadOnlyList<long> levels, BoardShape shape)
        {
            this.levels = [.. levels];
            neighbours = shape.NeighbourTable();
            neighbourMask = neighbours.Select(MaskOf).ToArray();
            sameLevelMask = this.levels.Select(level => MaskOf(Enumerable.Range(0, this.levels.Length).Where(i => this.levels[i] == level))).ToArray();
            upMask = neighbours.Select((list, i) => MaskOf(list.Where(n => this.levels[n] == this.levels[i] + 1))).ToArray();
            canStepUpFrom = MaskOf(Enumerable.Range(0, this.levels.Length).Where(i => upMask[i] != TMask.Zero));
            upLevelMask = this.levels.Select(level => MaskOf(Enumerable.Range(0, this.levels.Length).Where(i => this.levels[i] == level + 1))).ToArray();
            fresh = new Continuation?[this.levels.Length];
            height = shape.Height;
            board = MaskOf(Enumerable.Range(0, shape.Count));
            notBottomRow = MaskOf(Enumerable.Range(0, shape.Count).Where(i => shape.Row(i) != 0));
            notTopRow = MaskOf(Enumerable.Range(0, shape.Count).Where(i => shape.Row(i) != shape.Height - 1));
        }

        // The cells one step up, down, right or left of the cells of a mask (cell c x height + r).
        TMask Up(TMask mask) => (mask << 1) & notBottomRow;

        TMask Down(TMask mask) => (mask >> 1) & notTopRow;

        TMask Right(TMask mask) => (mask << height) & board;

        TMask Left(TMask mask) => mask >> height;

        // Every cell touching a cell of the mask.
        TMask Around(TMask mask)
        {
            var column = mask | Up(mask) | Down(mask);
            return Up(mask) | Down(mask) | Right(column) | Left(column);
        }

        static TMask MaskOf(IEnumerable<int> cells) => cells.Aggregate(TMask.Zero, (mask, cell) => mask | Bit(cell));

        static TMask Bit(int cell) => TMask.One << cell;

        static bool Has(TMask mask, int cell) => (mask & Bit(cell)) != TMask.Zero;

        static int Count(TMask mask) => int.CreateTruncating(TMask.PopCount(mask));

        static int Lowest(TMask mask) => int.CreateTruncating(TMask.TrailingZeroCount(mask));

        public int[] Find()
        {
            if (levels.Length == 0)
            {
                return [];
            }

            // First the best chain's value, trying the most promising starts first so that the rest are cut short.
            var starts = Enumerable.Range(0, levels.Length)
                .OrderByDescending(start => Bound(start, StartFree(start)))
                .ThenByDescending(start => levels[start])
                .ToArray();
            var (bestStart, best) = (-1, Continuation.None);
            foreach (var start in starts)
            {
                var threshold = bestStart < 0 ? Continuation.Lowest : Threshold(start, bestStart, best, beat: true);
                var chain = Search(start, true, StartFree(start), threshold);
                if (chain.CompareTo(threshold) > 0)
                {
                    (bestStart, best) = (start, chain);
                }
            }

            // Then the first start, in flat order, whose chain is that good.
            for (var start = 0; start < levels.Length; start++)
            {
                var threshold = Threshold(start, bestStart, best, beat: false);
                var chain = Search(start, true, StartFree(start), threshold);
                if (chain.CompareTo(threshold) > 0)
                {
                    return ReadChain(start, chain);
                }
            }

            throw new InvalidOperationException("The hint search lost its best chain.");
        }

        TMask StartFree(int start) => Reach(start, sameLevelMask[start] & ~Bit(start));

        // The continuation from start that a chain from there must exceed to beat (beat) or to equal the chain from
        // bestStart. Chains compare by length, then by their sum, (continuation sum + 1) x 2^level of the start.
        Continuation Threshold(int start, int bestStart, Continuation best, bool beat)
        {
            var target = (BigInteger)(best.Sum + 1);
            var shift = levels[bestStart] - levels[start];
            BigInteger limit;
            if (shift >= 0)
            {
                // (s + 1) must exceed, or reach, target x 2^shift.
                limit = shift > 200 ? (BigInteger)Int128.MaxValue : (target << (int)shift) - (beat ? 1 : 2);
            }
            else
            {
                // (s + 1) x 2^-shift must exceed, or reach, target.
                var down = (int)Math.Min(-shift, 200);
                var floor = target >> down;
                var ceiling = floor << down == target ? floor : floor + 1;
                limit = beat ? floor - 1 : ceiling - 2;
            }

            return new Continuation(best.Length, (Int128)BigInteger.Clamp(limit, -1, (BigInteger)Int128.MaxValue));
        }

        // Walks the listing order: from each block, into the first neighbour whose best continuation still makes the
        // best chain.
        int[] ReadChain(int start, Continuation remaining)
        {
            var chain = new List<int> { start };
            var (cell, first, free) = (start, true, StartFree(start));
            while (remaining != Continuation.None)
            {
                var stepped = false;
                foreach (var next in neighbours[cell])
                {
                    Continuation continuation;
                    TMask nextFree;
                    if (Has(free, next))
                    {
                        nextFree = Reach(next, free & ~Bit(next));
                        continuation = Search(next, false, nextFree, remaining.Previous().BeforeSameLevel());
                        stepped = continuation.SameLevel() == remaining;
                    }
                    else if (!first && levels[next] == levels[cell] + 1)
                    {
                        nextFree = Reach(next, sameLevelMask[next] & ~Bit(next));
                        continuation = Fresh(next);
                        stepped = continuation.StepUp() == remaining;
                    }
                    else
                    {
                        continue;
                    }

                    if (stepped)
                    {
                        chain.Add(next);
                        (cell, first, free, remaining) = (next, false, nextFree, continuation);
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

        // The best continuation from a chain ending on cell, with these unvisited same-level cells still reachable,
        // when it beats the threshold; otherwise some value at or below the threshold that no continuation exceeds.
        Continuation Search(int cell, bool first, TMask free, Continuation threshold)
        {
            var key = (cell, first, free);
            if (memo.TryGetValue(key, out var known) && (known.Exact || known.Value.CompareTo(threshold) <= 0))
            {
                return known.Value;
            }

            if (++work > SearchBudget)
            {
                throw new SearchTooLong();
            }

            var bound = Bound(cell, free);
            if (bound.CompareTo(threshold) <= 0)
            {
                memo[key] = new Known(bound, false);
                return bound;
            }

            var best = Continuation.None;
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
                var step = Continuation.Max(threshold, best).BeforeSameLevel();
                best = Continuation.Max(best, Search(next, false, Reach(next, free & ~Bit(next)), step).SameLevel());
            }

            if (!first)
            {
                foreach (var next in neighbours[cell])
                {
                    if (levels[next] == levels[cell] + 1 && best.CompareTo(bound) < 0)
                    {
                        best = Continuation.Max(best, Fresh(next).StepUp());
                    }
                }
            }

            memo[key] = new Known(best, best.CompareTo(threshold) > 0);
            return best;
        }

        // The best continuation from a chain that has just stepped up onto cell: nothing of its level is visited yet.
        Continuation Fresh(int cell) =>
            fresh[cell] ??= Search(cell, false, Reach(cell, sameLevelMask[cell] & ~Bit(cell)), Continuation.Lowest);

        // No continuation beats this. Cells with at most one free neighbour (counting cell) can only be the last
        // block of this level, so a continuation covers at most one of them; one that steps up covers one only when it
        // touches the block it steps up to.
        Continuation Bound(int cell, TMask free)
        {
            var endsOnly = EndsOnly(cell, free);
            var all = Count(free);
            var deadEnds = Count(endsOnly);
            var cover = all - Math.Max(0, deadEnds - 1);
            var best = new Continuation(cover, cover);
            var region = free | Bit(cell);
            if ((region & canStepUpFrom) != TMask.Zero)
            {
                for (var exits = Around(region) & upLevelMask[cell]; exits != TMask.Zero; exits &= exits - TMask.One)
                {
                    var exit = Lowest(exits);
                    var covered = all - deadEnds + ((endsOnly & neighbourMask[exit]) != TMask.Zero ? 1 : 0);
                    var way = Fresh(exit).StepUp();
                    best = Continuation.Max(best, new Continuation(covered + way.Length, covered + way.Sum));
                }
            }

            return best;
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

        // The free cells with at most one neighbour among the free cells and cell.
        TMask EndsOnly(int cell, TMask free)
        {
            var reachable = free | Bit(cell);
            // Bit-parallel count, for every cell at once, of its neighbours in reachable: one or more, two or more.
            TMask once = TMask.Zero, twice = TMask.Zero;
            var up = Up(reachable);
            var down = Down(reachable);
            foreach (var neighbours in (ReadOnlySpan<TMask>)[up, down, Right(reachable), Left(reachable), Right(up), Right(down), Left(up), Left(down)])
            {
                twice |= once & neighbours;
                once |= neighbours;
            }

            return free & ~twice;
        }

        // The cells of available connected to cell.
        TMask Reach(int cell, TMask available)
        {
            var reached = TMask.Zero;
            var frontier = neighbourMask[cell] & available;
            while (frontier != TMask.Zero)
            {
                reached |= frontier;
                frontier = Around(frontier) & available & ~reached;
            }

            return reached;
        }
    }
}

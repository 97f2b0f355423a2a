/*
 * Pins the chain HintSearch offers as a hint: on small boards the longest legal one, then the
 * greatest sum, then the first found. PlainSearch tries every chain and serves as the reference:
 * Extend grows a chain cell by cell and Better picks between two. It is checked on hand-written
 * boards, then compared with the fast search on random ones. On larger boards, where trying every
 * chain is too slow, the tests check that a hint is legal, and some that it comes in time.
 */
using System.Diagnostics;
using System.Numerics;
using Components;
using CsCheck;

namespace Glintrow.Tests.Game.Board.Rules;

public class HintSearchTests
{
    // Every chain, start by start in flat order and neighbour by neighbour, keeping a candidate only when it is
    // longer, or as long with a greater sum: the search the fast one must agree with.
    static int[] PlainSearch(long[] levels, BoardShape shape)
    {
        List<int> best = [];
        for (var start = 0; start < levels.Length; start++)
        {
            // The chain kept so far goes second, and Better replaces it only on a strict gain, so
            // among equals the lowest start wins.
            best = Better(Extend([start], start), best);
        }

        return [.. best];

        // Returns the best chain that begins with the given one, which is itself the answer at a
        // dead end. Each deeper call gets a new list, so sibling branches do not see each other's
        // cells.
        List<int> Extend(List<int> chain, int cell)
        {
            var found = new List<int>(chain);
            foreach (var next in shape.Neighbours(cell))
            {
                // The first step needs an equal block. Comparing with the last cell is enough
                // afterwards, because a chain's levels never fall.
                var fits = chain.Count == 1 ? levels[next] == levels[cell] : levels[next] == levels[cell] || levels[next] == levels[cell] + 1;
                if (!chain.Contains(next) && fits)
                {
                    found = Better(Extend([.. chain, next], next), found);
                }
            }

            return found;
        }

        List<int> Better(List<int> candidate, List<int> best)
        {
            if (candidate.Count != best.Count)
            {
                return candidate.Count > best.Count ? candidate : best;
            }

            return Sum(candidate) > Sum(best) ? candidate : best;
        }

        BigInteger Sum(List<int> chain) => chain.Aggregate(BigInteger.Zero, (sum, cell) => sum + (BigInteger.One << (int)levels[cell]));
    }

    static long[] Board(BoardShape shape, params long[] rowsFromTop)
    {
        // Written as the board looks, top row first; stored in flat order.
        var levels = new long[shape.Count];
        for (var row = 0; row < shape.Height; row++)
        {
            for (var column = 0; column < shape.Width; column++)
            {
                // On a 3 by 3 board row 0 starts at entry (3 - 1 - 0) * 3 = 6, the last row
                // written.
                levels[shape.Index(column, row)] = rowsFromTop[(shape.Height - 1 - row) * shape.Width + column];
            }
        }

        return levels;
    }

    /// <summary>
    /// Expected chains are flat indices. In the first case column 0 reads 9, 2, 1 from the bottom
    /// and column 1 reads 3, 3, 5, so the two 3s are at 3 and 4.
    /// </summary>
    public static TheoryData<int, int, long[], int[]> Cases => new()
    {
        // Two touching 3s and nothing else to chain: the pair, from the one first in flat order.
        { 3, 3, [1, 5, 7, 2, 3, 6, 9, 3, 8], [3, 4] },
        // 3, 3, 4 beats every pair.
        { 3, 3, [5, 5, 8, 3, 3, 9, 1, 4, 1], [1, 4, 3] },
        // Of two three-block chains the greater sum wins: 2, 2, 3 over 1, 1, 2.
        { 3, 3, [1, 1, 2, 8, 9, 7, 2, 2, 3], [0, 3, 6] },
        // A lower level never extends a chain; a third block equal to the second does.
        { 3, 2, [4, 4, 4, 3, 8, 1], [1, 3, 5] },
        // Nothing to chain: the first block of the greatest value.
        { 3, 2, [9, 1, 9, 2, 3, 4], [1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hints_on_small_boards(int width, int height, long[] rowsFromTop, int[] chain)
    {
        var shape = new BoardShape(width, height);
        var levels = Board(shape, rowsFromTop);
        // Holding the reference to the same answers keeps a mistake common to both searches from
        // passing the random comparison below.
        Assert.Equal(chain, PlainSearch(levels, shape));
        Assert.Equal(chain, HintSearch.FindLongestChain(levels, shape));
    }

    /// <summary>
    /// Boards have at most 12 cells, and those above 9 need three or more distinct levels, because
    /// with fewer the plain search has far more chains to walk. Chains are compared cell by cell,
    /// so ties must be broken alike too.
    /// </summary>
    [Fact]
    public void The_fast_search_returns_exactly_the_chain_of_the_plain_search() =>
        Gen.Select(Gen.Int[2, 4], Gen.Int[2, 3], Gen.Int[1, 4], Gen.Int[0, 3])
            .SelectMany((width, height, distinct, lowest) =>
                Gen.Int[1, distinct].Array[width * height].Select(cells => (new BoardShape(width, height), cells.Select(c => (long)(c + lowest)).ToArray())))
            .Where(board => board.Item1.Count <= 9 || board.Item2.Distinct().Count() > 2)
            .Sample(board => Assert.Equal(PlainSearch(board.Item2, board.Item1), HintSearch.FindLongestChain(board.Item2, board.Item1)), iter: 1500);

    [Fact]
    public void A_board_of_one_level_is_searched_quickly_and_covered_in_one_chain()
    {
        var shape = new BoardShape(5, 7);
        var levels = Enumerable.Repeat(4L, shape.Count).ToArray();
        var watch = Stopwatch.StartNew();
        var chain = HintSearch.FindLongestChain(levels, shape);
        Assert.InRange(watch.ElapsedMilliseconds, 0, 1000);
        // All blocks are equal, so a chain through all 35 cells is legal and nothing can be
        // longer.
        Assert.Equal(Enumerable.Range(0, 35), chain.Order());
        Assert.Equal(0, chain[0]);
        Assert.All(chain.Zip(chain.Skip(1)), step => Assert.Contains(step.Second, shape.Neighbours(step.First).ToArray()));
    }

    [Fact]
    public void Hints_follow_the_chain_rule_on_full_boards() =>
        Gen.Int[1, 7].SelectMany(distinct => Gen.Int[1, distinct].Array[35]).Sample(cells =>
        {
            var shape = new BoardShape(5, 7);
            var levels = cells.Select(c => (long)c).ToArray();
            var chain = HintSearch.FindLongestChain(levels, shape);
            Assert.Equal(chain.Length, chain.Distinct().Count());
            // A hint of one cell, as on a board without a pair, skips this loop.
            for (var i = 1; i < chain.Length; i++)
            {
                Assert.Contains(chain[i], shape.Neighbours(chain[i - 1]).ToArray());
                Assert.True(ChainRule.IsAvailableMatch(chain[..i].Select(c => levels[c]).ToArray(), levels[chain[i]]));
            }
        }, iter: 40);

    [Fact]
    public void Every_width_of_cell_set_finds_the_same_chain() =>
        Gen.Int[1, 4].SelectMany(distinct => Gen.Int[1, distinct].Array[20]).Sample(cells =>
        {
            var shape = new BoardShape(4, 5);
            // Levels 61 to 64 make sums too large for 64 bits, while the 20 cells fit a set of any
            // of the three types.
            var levels = cells.Select(c => (long)c + 60).ToArray();
            var chain = HintSearch.FindLongestChainWith<ulong>(levels, shape);
            Assert.Equal(chain, HintSearch.FindLongestChainWith<UInt128>(levels, shape));
            Assert.Equal(chain, HintSearch.FindLongestChainWith<BigInteger>(levels, shape));
        }, iter: 50);

    [Fact]
    public async Task Boards_mostly_of_one_level_on_the_largest_board_get_a_legal_hint_in_a_bounded_time()
    {
        // Some of these boards hold more chains than any search can list: unbounded, the search ran for minutes and
        // ran out of memory.
        var shape = new BoardShape(BoardShape.MaximumWidth, BoardShape.MaximumHeight);
        var random = new Random(1);
        for (var n = 0; n < 12; n++)
        {
            var common = random.Next(1, 7);
            // About 75 to 97 percent of the cells share one level; nine in ten of the rest are one
            // above it, the others two above.
            var share = 0.75 + 0.22 * random.NextDouble();
            var levels = Enumerable.Range(0, shape.Count).Select(_ => random.NextDouble() switch
            {
                var roll when roll < share => common,
                var roll when roll < share + (1 - share) * 0.9 => common + 1L,
                _ => common + 2L,
            }).ToArray();

            var search = Task.Run(() => HintSearch.FindLongestChain(levels, shape));
            // The search is given no way to be cancelled, so it races a delay, and a hang becomes
            // a failure that names the board.
            var ended = await Task.WhenAny(search, Task.Delay(TimeSpan.FromSeconds(30)));
            Assert.True(ended == search, $"The hint search of board {n} did not end within 30 s.");
            // The search has ended by now; awaiting it brings out any exception it threw as well
            // as the chain.
            var chain = await search;
            Assert.True(chain.Length >= 2, $"Board {n} got no hint.");
            Assert.Equal(chain.Length, chain.Distinct().Count());
            for (var i = 1; i < chain.Length; i++)
            {
                Assert.Contains(chain[i], shape.Neighbours(chain[i - 1]).ToArray());
                Assert.True(ChainRule.IsAvailableMatch(chain[..i].Select(c => levels[c]).ToArray(), levels[chain[i]]));
            }
        }
    }

    [Fact]
    public void Large_boards_get_a_hint_too()
    {
        var random = new Random(1);
        // These 130 cells are more than UInt128 has bits, so a set with one bit per cell needs a
        // wider type.
        var shape = new BoardShape(10, 13);
        var levels = Enumerable.Range(0, shape.Count).Select(_ => (long)random.Next(1, 6)).ToArray();
        var chain = HintSearch.FindLongestChain(levels, shape);
        Assert.True(chain.Length >= 2);
        Assert.All(chain.Zip(chain.Skip(1)), step => Assert.Contains(step.Second, shape.Neighbours(step.First).ToArray()));
    }

    [Fact]
    public void A_board_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => HintSearch.FindLongestChain([1, 2, 3], new BoardShape(2, 2)));
}

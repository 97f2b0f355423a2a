/*
 * Pins which blocks may join a chain, what level a chain merges into, when moves run out and how
 * columns fall after a removal. A block of level n counts as 2^n in a merge, and boards are flat
 * lists, column by column from the bottom row up. Worked examples fix single results, while the
 * CsCheck samples hold random input to BigInteger arithmetic or to properties of a gravity plan.
 */
using System.Numerics;
using Components;
using CsCheck;

namespace Glintrow.Tests.Game.Board.Rules;

public class ChainAndMergeTests
{
    [Theory]
    [InlineData(new long[] { 3, 3, 4, 4, 5 }, true)]
    [InlineData(new long[] { 3, 4 }, false)]
    [InlineData(new long[] { 3, 3, 5 }, false)]
    [InlineData(new long[] { 4, 4, 3 }, false)]
    [InlineData(new long[] { 6, 6, 6, 7, 7, 8 }, true)]
    public void The_chain_rule_accepts_block_by_block(long[] chain, bool accepted)
    {
        var ok = true;
        for (var i = 0; i < chain.Length && ok; i++)
        {
            // Each block is judged against those before it, an empty list for the first. A chain
            // opens with an equal pair, then stays level or rises by one: 3, 4 fails at its second
            // block and 3, 3, 5 at its third.
            ok = ChainRule.IsAvailableMatch(chain[..i], chain[i]);
        }

        Assert.Equal(accepted, ok);
    }

    // Chains and the level they merge into; the big-number sums are checked against the same table.
    public static TheoryData<long[], long> MergeExamples => new()
    {
        { [1, 1], 2 },
        { [2, 2, 3], 4 },
        { [2, 2, 2], 4 },
        { [3, 3, 4, 5, 5], 7 },
        { [10, 10, 11], 12 },
        { [1, 1, 2], 3 },
        { [51, 51], 52 },
        { [1_000_000_000, 1_000_000_000], 1_000_000_001 },
        { [4_000_000_000_000, 4_000_000_000_000, 4_000_000_000_001], 4_000_000_000_002 },
    };

    [Theory]
    [MemberData(nameof(MergeExamples))]
    public void Merged_level_is_the_smallest_power_of_two_covering_the_sum(long[] chain, long level) =>
        Assert.Equal(level, ChainRule.CalculateMergedBlockLevel(chain));

    [Fact]
    public void Merged_level_agrees_with_whole_number_arithmetic() =>
        Gen.Long[0, 1L << 40].Select(Gen.Int[0, 60].Array[2, 40], (b, offsets) => offsets.Select(o => b + o).ToArray())
            .Sample(levels =>
            {
                var lowest = levels.Min();
                // Levels near 2^40 are far too large to shift by, so the sum is taken in units of
                // 2^lowest, with shifts of at most 60.
                var sum = levels.Aggregate(BigInteger.Zero, (total, level) => total + (BigInteger.One << (int)(level - lowest)));
                // This is the base-two logarithm rounded up. For 3, 3, 4, 5, 5 the sum is 1 + 1 +
                // 2 + 4 + 4 = 12, which has four bits, giving 3 + 4 = 7.
                var expected = lowest + (long)sum.GetBitLength() - (sum.IsPowerOfTwo ? 1 : 0);
                Assert.Equal(expected, ChainRule.CalculateMergedBlockLevel(levels));
            });

    [Fact]
    public void Out_of_moves_only_when_no_two_touching_blocks_match()
    {
        var shape = new BoardShape(2, 2);
        Assert.True(BoardRules.HasMove([1, 2, 3, 1], shape)); // only the diagonal pair matches
        Assert.True(BoardRules.CheckEndgame([1, 2, 3, 4], shape));
        Assert.True(BoardRules.CheckEndgame([1, 2, 1, 2, 3, 4], new BoardShape(3, 2)) is false);
    }

    [Fact]
    public void Colour_matches_count_only_between_active_blocks()
    {
        var shape = new BoardShape(2, 2);
        string[] colours = ["red", "blue", "green", "red"];
        Assert.True(BoardRules.IsAnyColorMatchExists(colours, [true, true, true, true], shape));
        // The two reds at indices 0 and 3 touch diagonally; switching off either one leaves no
        // pair.
        Assert.False(BoardRules.IsAnyColorMatchExists(colours, [true, true, true, false], shape));
        Assert.False(BoardRules.IsAnyColorMatchExists(colours, [false, true, true, true], shape));
    }

    [Fact]
    public void Gravity_packs_survivors_down_and_drops_reused_blocks_from_above()
    {
        // One column of five: rows 0 and 2 removed, row 3 removed too; the survivor of row 1 falls 1, of row 4 falls 3.
        var shape = new BoardShape(2, 5);
        var plan = GravityPlan.Plan(shape, [0, 2, 3]);
        // Order gives the old index that lands at each position: survivors 1 and 4 first, then the
        // removed blocks reused on top. A refill holds its index, column and starting row, so rows
        // 5, 6 and 7 fall 3 to rows 2, 3 and 4.
        Assert.Equal([1, 4, 2, 3, 0], plan.Order.Take(5));
        Assert.Equal([1, 3, 3, 3, 3], plan.FallDistance.Take(5));
        Assert.Equal([new(2, 0, 5), new(3, 0, 6), new(4, 0, 7)], plan.Refills);
        // The other column keeps its place.
        Assert.Equal([5, 6, 7, 8, 9], plan.Order.Skip(5));
        Assert.All(plan.FallDistance.Skip(5), distance => Assert.Equal(0, distance));

        var next = 100L;
        var levels = plan.Apply([1, 2, 3, 4, 5, 6, 7, 8, 9, 10], () => next++);
        Assert.Equal([2, 5, 100, 101, 102, 6, 7, 8, 9, 10], levels);
    }

    [Fact]
    public void Gravity_keeps_every_block_and_each_surviving_order() =>
        Gen.Int[1, 40].Array[0, 35].Sample(removed =>
        {
            var shape = new BoardShape(5, 7);
            // Draws up to 40 taken modulo 35 can name a cell twice, as 5 and 40 do, and the plan
            // must still remove it once.
            var plan = GravityPlan.Plan(shape, removed.Select(r => r % 35));
            Assert.Equal(Enumerable.Range(0, 35), plan.Order.Order());
            var levels = Enumerable.Range(0, 35).Select(i => (long)i).ToArray();
            var after = plan.Apply(levels, () => -1);
            for (var column = 0; column < 5; column++)
            {
                // Each level is its old index and refills are -1, so reading up to the first
                // refill exposes a survivor that is out of order or left above a refill.
                var survivors = Enumerable.Range(0, 7).Select(r => after[column * 7 + r]).TakeWhile(l => l >= 0).ToArray();
                Assert.Equal(levels.Skip(column * 7).Take(7).Where(l => !removed.Select(r => r % 35).Contains((int)l)), survivors);
            }
        });
}

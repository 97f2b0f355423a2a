/*
 * Pins what follows from the levels a player reaches, and what abilities cost and clear.
 * GreatestBlockProgression turns a created block into an outcome, and its announcements, wave and
 * crown begin at level 10. A price is an ability's BaseCost plus the surcharge for the level,
 * joined by Price and then judged by IsFree or CanAfford. Rocket cells are flat indices that go
 * straight into GravityPlan.
 */
using Abilities;
using Components;

namespace Glintrow.Tests.Game.Board.Rules;

public class ProgressionAndAbilityTests
{
    /// <summary>
    /// A block above the current level is a new greatest, however far it jumps. One exactly one
    /// below counts as made again, but only from level 10 up: 10 made at 11 does, 9 made at 10 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(12, 13, BlockCreationOutcome.NewGreatestBlock)]
    [InlineData(5, 8, BlockCreationOutcome.NewGreatestBlock)]
    [InlineData(12, 11, BlockCreationOutcome.GreatestBlockCreateAgain)]
    [InlineData(11, 10, BlockCreationOutcome.GreatestBlockCreateAgain)]
    [InlineData(10, 9, BlockCreationOutcome.GreatestBlockDontChanged)]
    [InlineData(12, 12, BlockCreationOutcome.GreatestBlockDontChanged)]
    [InlineData(12, 4, BlockCreationOutcome.GreatestBlockDontChanged)]
    public void What_a_created_block_means(long current, long created, BlockCreationOutcome outcome) =>
        Assert.Equal(outcome, GreatestBlockProgression.ObserveBlockCreation(current, created));

    [Fact]
    public void Level_ups_report_every_level_passed_and_announce_from_level_ten()
    {
        Assert.Equal([(5, 6), (6, 7), (7, 8)], GreatestBlockProgression.LevelsPassed(5, 8));
        Assert.Equal([(12, 13)], GreatestBlockProgression.LevelsPassed(12, 13));
        Assert.False(GreatestBlockProgression.AnnouncesGreatestBlock(9));
        Assert.True(GreatestBlockProgression.AnnouncesGreatestBlock(10));
        // The wave needs a rise that ends at 10 or above, so neither 10 to 10 nor 5 to 9 plays it.
        Assert.True(GreatestBlockProgression.PlaysMexicanWave(9, 10));
        Assert.False(GreatestBlockProgression.PlaysMexicanWave(10, 10));
        Assert.False(GreatestBlockProgression.PlaysMexicanWave(5, 9));
        Assert.True(GreatestBlockProgression.CarriesCrown(12, 12));
        Assert.False(GreatestBlockProgression.CarriesCrown(12, 13));
        Assert.False(GreatestBlockProgression.CarriesCrown(9, 9));
        // The cells are 5 apart, so the delay comes to 0.15 for each unit of distance.
        Assert.Equal(0.75f, GreatestBlockProgression.WaveDelay(new(0, 0), new(3, 4)), 0.0001f);
        Assert.Equal(2, BoardRules.GreatestBlockIndex([3, 5, 9, 9, 1]));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 20)]
    [InlineData(12, 50)]
    [InlineData(13, 70)]
    [InlineData(14, 100)]
    [InlineData(19, 220)]
    [InlineData(20, 250)]
    [InlineData(30, 500)]
    [InlineData(long.MaxValue, int.MaxValue)]
    public void Surcharge_by_level(long level, int surcharge)
    {
        // The surcharge is 25 for each level above 10, rounded down to tens: level 11 gives 25, so
        // 20, and level 13 gives 75, so 70. It stops at int.MaxValue instead of overflowing.
        Assert.Equal(surcharge, AbilityCosts.CalculateSurcharge(level, false));
        Assert.Equal(0, AbilityCosts.CalculateSurcharge(level, true));
    }

    /// <summary>A remote cost below zero counts as the built-in one, and a sum past the largest balance stops there.</summary>
    [Theory]
    [InlineData(-1000, 12, 150)]
    [InlineData(int.MinValue, 1, 100)]
    [InlineData(-1, 1, 100)]
    [InlineData(0, 1, 0)]
    [InlineData(int.MaxValue, 12, int.MaxValue)]
    [InlineData(int.MaxValue - 20, 11, int.MaxValue)]
    public void A_hint_price_at_the_extremes(int remoteCost, long level, int price) =>
        Assert.Equal(price, AbilityCosts.Price(AbilityCosts.BaseCost([100, 250, 250, 500, 500, remoteCost], AbilityName.Hint), AbilityCosts.CalculateSurcharge(level, false)));

    [Fact]
    public void Prices_add_the_surcharge_to_the_remote_cost()
    {
        var surcharge = AbilityCosts.CalculateSurcharge(12, false);
        Assert.Equal(300, AbilityCosts.Price(AbilityCosts.BaseCost(AbilityCosts.DefaultCosts, AbilityName.Swap), surcharge));
        Assert.Equal(150, AbilityCosts.Price(AbilityCosts.BaseCost(AbilityCosts.DefaultCosts, AbilityName.Undo), surcharge));
        // A short remote list falls back to the default entry.
        Assert.Equal(100, AbilityCosts.BaseCost([7, 8], AbilityName.Hint));
        // Swap is entry 1, so a list of two is long enough for it, while Hint is entry 5 and needs
        // the default.
        Assert.Equal(8, AbilityCosts.BaseCost([7, 8], AbilityName.Swap));
        Assert.Equal(100, AbilityCosts.BaseCost(null, AbilityName.Undo));
        // A remote cost of 0 is free only while no surcharge applies.
        Assert.False(AbilityCosts.IsFree(AbilityCosts.Price(0, surcharge)));
        Assert.True(AbilityCosts.IsFree(AbilityCosts.Price(0, 0)));
        // The last argument waives the balance check: 299 does not cover 300, yet 0 does once it
        // is true.
        Assert.False(AbilityCosts.CanAfford(299, 300, false));
        Assert.True(AbilityCosts.CanAfford(0, 300, true));
    }

    [Fact]
    public void Rockets_clear_the_whole_line_in_the_order_they_fly()
    {
        var shape = new BoardShape(5, 7);
        // The row rocket lists its cells from the last column to the first, 31, 24, 17, 10, 3; the
        // column rocket goes from the bottom up.
        Assert.Equal([4 * 7 + 3, 3 * 7 + 3, 2 * 7 + 3, 7 + 3, 3], BoardAbilities.RowRocketCells(shape, 3));
        Assert.Equal([14, 15, 16, 17, 18, 19, 20], BoardAbilities.ColumnRocketCells(shape, 2));
        Assert.Equal(0.5f, BoardAbilities.RocketFlightSeconds(5), 0.0001f);
        Assert.Equal([1, 3, 2], BoardAbilities.Swap([1, 2, 3], 1, 2));
        Assert.Equal(new System.Numerics.Vector3(99, 49.5f, 3), BoardAbilities.HammerTarget(new(100, 50, 3), new(100, 200), new(200, 400), 1));

        // A row rocket through row 3: each column loses one cell, its upper blocks fall one row, one block drops in.
        var plan = GravityPlan.Plan(shape, BoardAbilities.RowRocketCells(shape, 3));
        Assert.Equal(5, plan.Refills.Count);
        Assert.All(plan.Refills, refill => Assert.Equal(6, shape.Row(refill.Index)));
        // In column 0, rows 0 to 2 lie below the gap and stay; the blocks from rows 4 to 6 and the
        // refill from row 7 fall one row each.
        Assert.Equal([0, 0, 0, 1, 1, 1, 1], plan.FallDistance.Take(7));
    }
}

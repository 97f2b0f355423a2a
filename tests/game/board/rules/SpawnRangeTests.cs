/*
 * Checks which block levels a SpawnRange draws and how it reacts when the player's greatest block
 * grows. CalculateParameters fills a range either from the built-in level table, with a default
 * config, or from a spawn schedule made by Schedule, which runs ValidateAndRepair before handing
 * the config over. Drawn then samples the range, and the tests compare the distinct levels with
 * the expected run. The unlock tests pass growing levels to ObserverGreatestBlock on one range, so
 * each call there depends on the state left by the one before.
 */
using Components;
using Quillmoor.RemoteConfig.Models.DifficultyConfig;

namespace Glintrow.Tests.Game.Board.Rules;

public class SpawnRangeTests
{
    static DifficultyConfig Schedule(TailPolicyConfig tail, params SpawnRule[] rules)
    {
        var config = new DifficultyConfig { EnableSpawnSchedule = true, SpawnSchedule = [.. rules], TailPolicy = tail };
        config.ValidateAndRepair();
        return config;
    }

    /// <summary>
    /// Two thousand draws from a fixed seed, reduced to distinct levels in ascending order.
    /// Comparing this set for equality proves both that no level falls outside the range and that
    /// none inside it is skipped.
    /// </summary>
    static SortedSet<long> Drawn(SpawnRange range)
    {
        var random = new Random(7);
        return [.. Enumerable.Range(0, 2000).Select(_ => range.Rand(random))];
    }

    /// <summary>
    /// From level 16 up the rows follow level - 13, level - 7 and level + 1: level 20 gives 7 to 13
    /// with threshold 21. Below that they stay at or above 1, and the last two rows need long
    /// arithmetic throughout.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 7, 11)]
    [InlineData(5, 1, 7, 11)]
    [InlineData(11, 2, 8, 14)]
    [InlineData(16, 3, 9, 17)]
    [InlineData(17, 4, 10, 18)]
    [InlineData(20, 7, 13, 21)]
    [InlineData(100, 87, 93, 101)]
    [InlineData(3_000_000_000, 2_999_999_987, 2_999_999_993, 3_000_000_001)]
    [InlineData(9_000_000_000_000_000_000, 8_999_999_999_999_999_987, 8_999_999_999_999_999_993, 9_000_000_000_000_000_001)]
    public void The_level_table_spans_seven_levels(long level, long lowest, long highest, long threshold)
    {
        var range = new SpawnRange();
        range.CalculateParameters(level, new DifficultyConfig());
        Assert.Equal([.. Enumerable.Range(0, (int)(highest - lowest + 1)).Select(i => lowest + i)], Drawn(range));
        Assert.Equal(threshold, range.powerToAllowElimination);
    }

    /// <summary>
    /// Level 5 lies inside its rule's 0 to 10, while 6, 10 and 20 lie past an end of 5, so there
    /// the tail mode decides. A pool of 2, 4, 8 yields the gaps too: 3, 5, 6 and 7.
    /// </summary>
    public static TheoryData<DifficultyConfig, long, int[]> ScheduledRanges => new()
    {
        { Schedule(TailPolicyConfig.Disabled, new SpawnRule(0, 10, 2, 4, 8)), 5, [2, 3, 4, 5, 6, 7, 8] },
        { Schedule(TailPolicyConfig.Disabled, new SpawnRule(0, 10, 3, 4, 5)), 5, [3, 4, 5] },
        { Schedule(new() { Mode = TailMode.ShiftFromLast, MaxValueCap = 16 }, new SpawnRule(0, 5, 4, 8)), 6, [8, 9] },
        { Schedule(new() { Mode = TailMode.RepeatLast }, new SpawnRule(0, 5, 2, 4, 8)), 10, [2, 3, 4, 5, 6, 7, 8] },
        { Schedule(new() { Mode = TailMode.ClampToLast }, new SpawnRule(0, 5, 3, 6)), 20, [3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(ScheduledRanges))]
    public void The_schedule_spawns_every_level_between_the_pool_ends(DifficultyConfig config, long level, int[] levels)
    {
        var range = new SpawnRange();
        range.CalculateParameters(level, config);
        Assert.Equal(levels.Select(l => (long)l), Drawn(range));
        // With a schedule the threshold equals the pool's top, unlike the level table, where it
        // lies above the highest level drawn.
        Assert.Equal(levels[^1], range.powerToAllowElimination);
    }

    /// <summary>
    /// Draws start one above powerToEliminate and include the top, so 6 and 7 leave just 7. A top
    /// at or below the eliminated level still yields that one level: 5 and 2 give 6.
    /// </summary>
    [Theory]
    [InlineData(6, 7, new[] { 7L })]
    [InlineData(0, 0, new[] { 1L })]
    [InlineData(5, 2, new[] { 6L })]
    public void Narrow_and_empty_ranges(long eliminated, long top, long[] levels) =>
        Assert.Equal(levels, Drawn(new SpawnRange { powerToEliminate = eliminated, maxPowerToGenerate = top }));

    [Fact]
    public void Level_table_unlocks_announce_a_new_top_only_at_the_threshold()
    {
        var config = new DifficultyConfig();
        var range = new SpawnRange();
        range.CalculateParameters(1, config);
        // Level 1 sets the threshold to 11, so 10 changes nothing in the range. At 11 the range
        // moves to 2 through 8 with threshold 14, which is why 12 is again too low.
        Assert.Equal(new SpawnRangeChange(SpawnRangeChangeKind.BlockChangeDecided, 10), range.ObserverGreatestBlock(10, config));
        Assert.Equal(new SpawnRangeChange(SpawnRangeChangeKind.NewBlockAllowed, 8), range.ObserverGreatestBlock(11, config));
        Assert.Equal((1L, 8L, 14L), (range.PowerToEliminate, range.maxPowerToGenerate, range.powerToAllowElimination));
        Assert.Equal(SpawnRangeChangeKind.BlockChangeDecided, range.ObserverGreatestBlock(12, config).Kind);
    }

    [Fact]
    public void Schedule_unlocks_eliminate_once_the_block_reaches_the_top_of_its_pool()
    {
        // The built-in pools top out below the greatest level, so every unlock takes the small blocks off.
        var range = new SpawnRange();
        Assert.Equal(new SpawnRangeChange(SpawnRangeChangeKind.BlockEliminated, 1), range.ObserverGreatestBlock(11, new DifficultyConfig { EnableSpawnSchedule = true }));
        var reaching = Schedule(TailPolicyConfig.Disabled, new SpawnRule(10, 20, 3, 12));
        // The same range now meets a pool of 3 to 12: 11 is short of the top, and 12 reaches it
        // and eliminates up to 2, one below the pool's lowest.
        Assert.Equal(new SpawnRangeChange(SpawnRangeChangeKind.BlockChangeDecided, 11), range.ObserverGreatestBlock(11, reaching));
        Assert.Equal(new SpawnRangeChange(SpawnRangeChangeKind.BlockEliminated, 2), range.ObserverGreatestBlock(12, reaching));
    }

    [Fact]
    public void Two_colours_always_differ_and_every_colour_comes_up()
    {
        var random = new Random(4);
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var (first, second) = SpawnRange.GetTwoRandomIndices(3, random);
            Assert.NotEqual(first, second);
            seen.Add(first);
            seen.Add(second);
        }

        // All three indices must have turned up; a single colour cannot form a differing pair, so
        // a count of 1 has to throw.
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => SpawnRange.GetTwoRandomIndices(1, random));
    }
}

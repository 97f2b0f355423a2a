/*
 * Pins which blocks may spawn at a level and how a configuration is repaired, read from JSON and
 * written back. Rule, Tail and Schedule build small configurations, and Schedule runs
 * ValidateAndRepair before GetSpawnPoolForLevel is asked. A level goes to the rule that covers it,
 * otherwise to the tail policy, and with that disabled to the default pool. Text that cannot be
 * read yields the built-in configuration, while readable text with bad parts is mended part by
 * part.
 */
using Quillmoor.RemoteConfig.Models.DifficultyConfig;

namespace Glintrow.Tests.Game.Board.Rules;

public class DifficultyConfigTests
{
    // Rule a..b covers levels a to b.
    static SpawnRule Rule(long first, long last, params int[] pool) => new(first, last + 1, pool);

    /// <summary>
    /// The default pool set here differs from the built-in 1 to 6, so a case that expects 2, 4, 8,
    /// 16 is one where neither a rule nor the tail applied.
    /// </summary>
    static DifficultyConfig Schedule(TailPolicyConfig tail, params SpawnRule[] rules)
    {
        var config = new DifficultyConfig { EnableSpawnSchedule = true, DefaultPool = [2, 4, 8, 16], SpawnSchedule = [.. rules], TailPolicy = tail };
        config.ValidateAndRepair();
        return config;
    }

    static TailPolicyConfig Tail(TailMode mode, int every = 1, bool keep = true, int? cap = null) =>
        new() { Mode = mode, EveryLevels = every, KeepPoolSize = keep, MaxValueCap = cap };

    /// <summary>
    /// A rule stops before its EndLevel, so Rule(0, 4) ends at 5, and the shift takes (level - 5) /
    /// everyLevels whole steps. A step drops the lowest value and adds one above the highest: 2, 4
    /// becomes 4, 5 at level 6 and 5, 6 at level 7. With everyLevels 3, level 7 is still at step 0,
    /// level 8 at step 1 and level 11 at step 2. A cap of 16 holds the added value, so 8, 16
    /// becomes 16, 16.
    /// </summary>
    public static TheoryData<DifficultyConfig, long, int[]> Pools => new()
    {
        { Schedule(Tail(TailMode.Disabled), Rule(0, 9, 2, 4, 8)), 5, [2, 4, 8] },
        { Schedule(Tail(TailMode.Disabled), Rule(0, 9, 2, 4, 8)), 50, [2, 4, 8, 16] },
        { Schedule(Tail(TailMode.RepeatLast, every: 2), Rule(0, 9, 2, 4, 8)), 50, [2, 4, 8] },
        { Schedule(Tail(TailMode.ClampToLast), Rule(3, 5, 4, 8)), 30, [4, 8] },
        { Schedule(Tail(TailMode.ClampToLast), Rule(3, 5, 4, 8)), 1, [4, 8] },
        { Schedule(Tail(TailMode.Disabled), Rule(0, 99, 2, 4), Rule(50, 79, 4, 8, 16)), 60, [2, 4] },
        { Schedule(Tail(TailMode.ShiftFromLast), Rule(0, 4, 2, 4)), 2, [2, 4] },
        { Schedule(Tail(TailMode.ShiftFromLast), Rule(0, 4, 2, 4)), 6, [4, 5] },
        { Schedule(Tail(TailMode.ShiftFromLast), Rule(0, 4, 2, 4)), 7, [5, 6] },
        { Schedule(Tail(TailMode.ShiftFromLast, every: 3), Rule(0, 4, 2, 4)), 7, [2, 4] },
        { Schedule(Tail(TailMode.ShiftFromLast, every: 3), Rule(0, 4, 2, 4)), 8, [4, 5] },
        { Schedule(Tail(TailMode.ShiftFromLast, every: 3), Rule(0, 4, 2, 4)), 11, [5, 6] },
        { Schedule(Tail(TailMode.ShiftFromLast, cap: 10), Rule(0, 2, 2)), 4, [3] },
        { Schedule(Tail(TailMode.ShiftFromLast, cap: 10), Rule(0, 2, 2)), 7, [6] },
        { Schedule(Tail(TailMode.ShiftFromLast, keep: false), Rule(0, 1, 4)), 3, [4, 5] },
        { Schedule(Tail(TailMode.ShiftFromLast, keep: false), Rule(0, 1, 4)), 4, [5, 6] },
        { Schedule(Tail(TailMode.ShiftFromLast, cap: 16), Rule(0, 1, 8, 16)), 3, [16, 16] },
        { Schedule(Tail(TailMode.ShiftFromLast, cap: 16), Rule(0, 1, 8, 16)), 4, [16, 16] },
        { Schedule(Tail(TailMode.ShiftFromLast, cap: 16), Rule(0, 2, 8, 16)), 4, [16, 16] },
        { Schedule(Tail(TailMode.ShiftFromLast), new SpawnRule(0, null, 2, 4, 8)), 100, [2, 4, 8] },
        { Schedule(Tail(TailMode.Disabled), new SpawnRule { StartLevel = 0, EndLevel = 10, PoolSize = 3, Pool = [3, 6] }), 0, [2, 4, 8, 16] },
        { new DifficultyConfig { EnableSpawnSchedule = true }, 21, [7, 8, 9, 10, 11, 12, 13] },
        { new DifficultyConfig { EnableSpawnSchedule = true }, 22, [8, 9, 10, 11, 12, 13, 14] },
        { new DifficultyConfig { EnableSpawnSchedule = true }, 5, [1, 2, 3, 4, 5, 6] },
    };

    /// <summary>
    /// The other cases settle which rule counts: of two overlapping rules the earlier wins, an
    /// open-ended rule leaves nothing to the tail, and a rule whose PoolSize disagrees with its
    /// pool gives way to the default pool. ClampToLast also serves level 1, below the rule's start
    /// at 3. With KeepPoolSize off, a lone 4 grows to 4, 5 at the first step and moves on to 5, 6
    /// at the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pools))]
    public void Pool_for_a_level(DifficultyConfig config, long level, int[] pool) =>
        Assert.Equal(pool, config.GetSpawnPoolForLevel(level));

    [Fact]
    public void With_the_schedule_off_every_level_gets_the_default_pool()
    {
        var config = Schedule(Tail(TailMode.Disabled), Rule(0, 9, 32));
        config.EnableSpawnSchedule = false;
        Assert.Equal([2, 4, 8, 16], config.GetSpawnPoolForLevel(50));
        // The rule does cover level 5; the switch alone hides it.
        Assert.Null(config.GetRuleForLevel(5));
    }

    [Theory]
    [InlineData(new[] { 17, 11, -3, 11 }, new[] { 11, 17 })]
    [InlineData(new int[0], new[] { 11, 14 })]
    public void The_level_table_is_repaired(int[] table, int[] repaired)
    {
        var config = new DifficultyConfig { blocksModificationLevels = [.. table] };
        // Copying repairs the table: values are sorted, duplicates merged and the negative one
        // dropped. An empty table becomes 11 and 14.
        Assert.Equal(repaired, new DifficultyConfig(config).blocksModificationLevels);
    }

    [Fact]
    public void Broken_parts_are_mended_rather_than_rejected()
    {
        var config = DifficultyConfig.FromJson("""
            {"EnableSpawnSchedule": true, "DefaultPool": [], "TailPolicy": {"mode": "NotAMode"},
             "SpawnSchedule": [{"startLevel": 9, "endLevel": 12, "poolSize": 1, "pool": [5]},
                               {"startLevel": 5, "endLevel": 5, "poolSize": 1, "pool": [4]},
                               {"startLevel": 2, "poolSize": 2, "pool": [3, 4]}]}
            """);
        Assert.Equal([1, 2, 3, 4, 5, 6], config.DefaultPool);
        Assert.Equal(TailMode.Disabled, config.TailPolicy.Mode);
        // The rule from 5 to 5 covers no level, since the end is exclusive, and is dropped; the
        // others are sorted by start.
        Assert.Equal([2, 9], config.SpawnSchedule.Select(r => r.StartLevel));
        // Modes are read by name in any letter case or as a number in quotes. An undefined number,
        // or a shift every 0 levels, turns the tail off.
        Assert.Equal(TailMode.RepeatLast, DifficultyConfig.FromJson("""{"TailPolicy": {"mode": "repeatlast"}}""").TailPolicy.Mode);
        Assert.Equal(TailMode.ClampToLast, DifficultyConfig.FromJson("""{"TailPolicy": {"mode": "3"}}""").TailPolicy.Mode);
        Assert.Equal(TailMode.Disabled, DifficultyConfig.FromJson("""{"TailPolicy": {"mode": "7"}}""").TailPolicy.Mode);
        Assert.Equal(TailMode.Disabled, DifficultyConfig.FromJson("""{"TailPolicy": {"mode": "ShiftFromLast", "everyLevels": 0}}""").TailPolicy.Mode);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{invalid json")]
    [InlineData("""{"blockVariety": "not a number"}""")]
    [InlineData("""{"SpawnSchedule": [null]}""")]
    [InlineData("""{"SpawnSchedule": [{"startLevel": 1, "pool": null}]}""")]
    [InlineData("[1, 2]")]
    public void Unreadable_or_empty_text_gives_the_built_in_configuration(string? text)
    {
        var logged = new List<string>();
        var config = DifficultyConfig.FromJson(text, logged.Add);
        Assert.Equal(new DifficultyConfig().ToJson(), config.ToJson());
        // Missing, blank, null and empty-object text counts as nothing stored rather than as an
        // error; the other inputs log one message that contains the text.
        var broken = text is not null && text.Trim() is not ("" or "null" or "{}");
        Assert.Equal(broken, logged.Count == 1);
        if (broken)
        {
            Assert.Contains(text!, logged[0]);
        }
    }

    [Fact]
    public void Stored_keys_replace_the_built_in_values_as_a_whole()
    {
        var config = DifficultyConfig.FromJson("""
            {"SpawnSchedule": [{"startLevel": 1, "endLevel": 5, "poolSize": 2, "pool": [1, 2]},
                               {"startLevel": 5, "poolSize": 1, "pool": [3]}],
             "DefaultPool": [2, 3], "TailPolicy": {"mode": "ShiftFromLast"}}
            """);
        Assert.Equal(2, config.SpawnSchedule.Count);
        Assert.Null(config.SpawnSchedule[1].EndLevel);
        Assert.Equal([2, 3], config.DefaultPool);
        // The stored policy names only its mode, so the rest take the type's defaults: no cap,
        // where the built-in policy has 65536.
        Assert.Equal((1, true, (int?)null), (config.TailPolicy.EveryLevels, config.TailPolicy.KeepPoolSize, config.TailPolicy.MaxValueCap));
        Assert.Equal(7, config.blockVariety);
    }

    [Fact]
    public void The_stored_form_keeps_the_declared_order_and_writes_nulls()
    {
        var text = new DifficultyConfig().ToJson();
        Assert.StartsWith("""{"blockVariety":7,"blocksModificationLevels":[11,14,17],"EnableSpawnSchedule":false,"DefaultPool":[1,2,3,4,5,6],"SpawnSchedule":[{"startLevel":1,"endLevel":11,"poolSize":6,"pool":[1,2,3,4,5,6]},""", text);
        Assert.EndsWith(""","TailPolicy":{"mode":"ShiftFromLast","everyLevels":1,"keepPoolSize":true,"maxValueCap":65536}}""", text);
        Assert.Contains("\"endLevel\":null", DifficultyConfig.FromJson("""{"SpawnSchedule": [{"startLevel": 1, "poolSize": 1, "pool": [1]}]}""").ToJson());
        // Reading the text and writing it again must change nothing, so repair has to leave the
        // built-in values as they are.
        Assert.Equal(text, DifficultyConfig.FromJson(text).ToJson());
    }
}

using Newtonsoft.Json;

namespace Quillmoor.RemoteConfig.Models.DifficultyConfig;

/// <summary>
/// The remote difficulty: the level table of the older spawn logic and the spawn schedule of the newer one. Every copy
/// is repaired on creation, so a broken remote value is mended piece by piece rather than rejected.
/// </summary>
public sealed class DifficultyConfig
{
    static readonly int[] BuiltInDefaultPool = [1, 2, 3, 4, 5, 6];
    static readonly int[] FallbackLevelTable = [11, 14];

    static readonly JsonSerializerSettings JsonSettings = new()
    {
        // A stored list or record replaces the built-in one as a whole instead of being merged into it.
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        NullValueHandling = NullValueHandling.Include,
    };

    /// <summary>Number of levels in the level table's spawn range.</summary>
    public int blockVariety = 7;

    /// <summary>Greatest levels at which the level table moves the range.</summary>
    public List<int> blocksModificationLevels = [11, 14, 17];

    public bool EnableSpawnSchedule;

    /// <summary>The pool used when no rule and no tail applies.</summary>
    public List<int> DefaultPool = [.. BuiltInDefaultPool];

    public List<SpawnRule> SpawnSchedule =
    [
        new(1, 11, 1, 2, 3, 4, 5, 6),
        new(11, 12, 2, 3, 4, 5, 6, 7),
        new(12, 13, 3, 4, 5, 6, 7, 8),
        new(13, 14, 4, 5, 6, 7, 8, 9),
        new(14, 15, 5, 6, 7, 8, 9),
        new(15, 16, 5, 6, 7, 8, 9, 10),
        new(16, 18, 6, 7, 8, 9, 10),
        new(18, 19, 6, 7, 8, 9, 10, 11),
        new(19, 20, 6, 7, 8, 9, 10, 11, 12),
        new(20, 21, 7, 8, 9, 10, 11, 12, 13),
    ];

    public TailPolicyConfig TailPolicy = new() { Mode = TailMode.ShiftFromLast, EveryLevels = 1, KeepPoolSize = true, MaxValueCap = 65536 };

    /// <summary>The built-in configuration.</summary>
    public DifficultyConfig()
    {
        ValidateAndRepair();
    }

    /// <summary>A deep copy, repaired. Missing lists and records become their empty or fallback forms.</summary>
    public DifficultyConfig(DifficultyConfig other)
    {
        ArgumentNullException.ThrowIfNull(other);
        blockVariety = other.blockVariety;
        EnableSpawnSchedule = other.EnableSpawnSchedule;
        blocksModificationLevels = other.blocksModificationLevels is null ? [] : [.. other.blocksModificationLevels];
        DefaultPool = other.DefaultPool is null ? [.. BuiltInDefaultPool] : [.. other.DefaultPool];
        SpawnSchedule = other.SpawnSchedule is null ? [] : other.SpawnSchedule.Select(rule => new SpawnRule(rule)).ToList();
        TailPolicy = other.TailPolicy is null ? TailPolicyConfig.Disabled : new TailPolicyConfig(other.TailPolicy);
        ValidateAndRepair();
    }

    public void ValidateAndRepair()
    {
        blocksModificationLevels = (blocksModificationLevels ?? []).Where(level => level >= 0).Distinct().Order().ToList();
        if (blocksModificationLevels.Count == 0)
        {
            blocksModificationLevels = [.. FallbackLevelTable];
        }

        if (DefaultPool is null || DefaultPool.Count == 0)
        {
            DefaultPool = [.. BuiltInDefaultPool];
        }

        SpawnSchedule ??= [];
        if (EnableSpawnSchedule && SpawnSchedule.Count > 0)
        {
            // OrderBy is stable: rules with equal starts keep their order.
            SpawnSchedule = SpawnSchedule.Where(ValidateSpawnRule).OrderBy(rule => rule.StartLevel).ToList();
        }

        if (!ValidateTailPolicy(TailPolicy))
        {
            TailPolicy = TailPolicyConfig.Disabled;
        }
    }

    public static bool ValidateSpawnRule(SpawnRule? rule) =>
        rule is not null
        && rule.PoolSize > 0
        && rule.Pool is not null
        && rule.PoolSize == rule.Pool.Count
        && !(rule.EndLevel is { } end && rule.StartLevel >= end);

    public static bool ValidateTailPolicy(TailPolicyConfig? policy) =>
        policy is not null && Enum.IsDefined(policy.Mode) && policy.EveryLevels > 0;

    /// <summary>The first rule containing the level; none whenever the schedule is off.</summary>
    public SpawnRule? GetRuleForLevel(long level) =>
        EnableSpawnSchedule ? SpawnSchedule.FirstOrDefault(rule => rule.Contains(level)) : null;

    /// <summary>The pool of levels that applies at a greatest level.</summary>
    public IReadOnlyList<int> GetSpawnPoolForLevel(long level)
    {
        if (!EnableSpawnSchedule)
        {
            return DefaultPool.AsReadOnly();
        }

        var rule = GetRuleForLevel(level);
        if (rule is not null)
        {
            return rule.Pool.AsReadOnly();
        }

        return TailPolicy.Mode != TailMode.Disabled && SpawnSchedule.Count > 0 ? ApplyTailPolicy(level) : DefaultPool.AsReadOnly();
    }

    public IReadOnlyList<int> ApplyTailPolicy(long level)
    {
        if (SpawnSchedule.Count == 0)
        {
            return DefaultPool.AsReadOnly();
        }

        var last = SpawnSchedule[^1];
        return TailPolicy.Mode switch
        {
            TailMode.ShiftFromLast => ApplyShiftPolicy(level, last),
            TailMode.RepeatLast or TailMode.ClampToLast => last.Pool.AsReadOnly(),
            _ => DefaultPool.AsReadOnly(),
        };
    }

    /// <summary>
    /// The last rule's pool shifted up once every <see cref="TailPolicyConfig.EveryLevels"/> levels past its end: the
    /// smallest entry leaves and one above the largest joins, never above the cap.
    /// </summary>
    public IReadOnlyList<int> ApplyShiftPolicy(long level, SpawnRule lastRule)
    {
        if (lastRule.EndLevel is not { } end || level - end <= 0)
        {
            return lastRule.Pool.AsReadOnly();
        }

        var distance = level - end;
        var pool = new List<int>(lastRule.Pool);
        for (long step = 1; step <= distance; step++)
        {
            if (step % TailPolicy.EveryLevels != 0)
            {
                continue;
            }

            if (pool.Count == 0)
            {
                pool = [.. DefaultPool];
            }

            if (pool.Count == 1)
            {
                var next = Capped(pool[0] + 1);
                if (TailPolicy.KeepPoolSize)
                {
                    pool[0] = next;
                }
                else
                {
                    pool.Add(next);
                }
            }
            else
            {
                pool.Remove(pool.Min());
                pool.Add(Capped(pool.Max() + 1));
                if (TailPolicy.KeepPoolSize && pool.Count > lastRule.PoolSize)
                {
                    pool.Remove(pool.Min());
                }
            }

            pool.Sort();
        }

        return pool.AsReadOnly();
    }

    int Capped(int level) => TailPolicy.MaxValueCap is { } cap && level > cap ? cap : level;

    /// <summary>
    /// Reads a stored or remote value: every key present replaces the built-in value as a whole, absent keys keep it.
    /// Empty text or a JSON null gives the built-in configuration; text that cannot be read gives it too, after
    /// <paramref name="logError"/> has been told why.
    /// </summary>
    public static DifficultyConfig FromJson(string? text, Action<string>? logError = null)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new DifficultyConfig();
        }

        try
        {
            var parsed = JsonConvert.DeserializeObject<DifficultyConfig>(text, JsonSettings);
            return parsed is null ? new DifficultyConfig() : new DifficultyConfig(parsed);
        }
        catch (Exception exception)
        {
            logError?.Invoke($"Could not read the difficulty configuration ({exception.Message}); using the built-in one. Stored text: {text}");
            return new DifficultyConfig();
        }
    }

    /// <summary>The stored form: the keys in declaration order, nulls written, the tail's mode by name.</summary>
    public string ToJson() => JsonConvert.SerializeObject(this, JsonSettings);
}

using Quillmoor.RemoteConfig.Models.DifficultyConfig;

namespace Components;

/// <summary>What a new greatest block does to the spawn range, for the board to announce.</summary>
public enum SpawnRangeChangeKind
{
    /// <summary>The range stays: the turn ends (argument: the greatest level).</summary>
    BlockChangeDecided,

    /// <summary>Level table: a new top level joins the range, shown before the small blocks go (argument: the new top).</summary>
    NewBlockAllowed,

    /// <summary>Spawn schedule: the small blocks go at once (argument: the highest level no longer spawned).</summary>
    BlockEliminated,
}

public readonly record struct SpawnRangeChange(SpawnRangeChangeKind Kind, long Argument);

/// <summary>
/// The levels new blocks get: every whole level from <see cref="powerToEliminate"/> + 1 to
/// <see cref="maxPowerToGenerate"/>. The range moves up as the greatest block grows, by the level table (the default)
/// or by the spawn schedule of the difficulty configuration.
/// </summary>
public sealed class SpawnRange
{
    // Levels are 64-bit everywhere: a restored record can hold a greatest block far past 2^31.
    public long powerToEliminate = 1;
    public long maxPowerToGenerate = 7;
    public long powerToAllowElimination = 11;

    public long PowerToEliminate => powerToEliminate;

    public void CalculateParameters(long level, DifficultyConfig config)
    {
        if (config.EnableSpawnSchedule)
        {
            ApplySpawnScheduleLogic(level, config);
        }
        else
        {
            OldLogic(level, config);
        }
    }

    /// <summary>The level table: the range spans blockVariety levels and steps up at each table entry, then with every level.</summary>
    public void OldLogic(long currentLevel, DifficultyConfig config)
    {
        CalculateGenerateAndEliminatePower(currentLevel, config);
        var table = config.blocksModificationLevels;
        var level = currentLevel;
        if (level < table[0])
        {
            powerToAllowElimination = table[0];
        }
        else if (level < table[^1])
        {
            powerToAllowElimination = table[StepOf(table, level)];
        }
        else
        {
            powerToAllowElimination = level + 1;
        }
    }

    /// <summary>The level table without moving the threshold of the next step.</summary>
    public void CalculateGenerateAndEliminatePower(long currentLevel, DifficultyConfig config)
    {
        var table = config.blocksModificationLevels;
        var variety = config.blockVariety;
        var level = currentLevel;
        var n = table.Count;
        if (level < table[0])
        {
            powerToEliminate = 0;
            maxPowerToGenerate = variety;
        }
        else if (level < table[n - 1])
        {
            var step = StepOf(table, level);
            powerToEliminate = step;
            maxPowerToGenerate = step + variety;
        }
        else
        {
            powerToEliminate = n + level - table[n - 1];
            maxPowerToGenerate = level + variety + n - table[n - 1];
        }
    }

    // The index i (1 <= i < n) with table[i - 1] <= level < table[i].
    static int StepOf(List<int> table, long level)
    {
        var i = 1;
        while (level >= table[i])
        {
            i++;
        }

        return i;
    }

    /// <summary>The spawn schedule: every level from the smallest to the largest entry of the pool for the level.</summary>
    public void ApplySpawnScheduleLogic(long currentLevel, DifficultyConfig config)
    {
        var pool = config.GetSpawnPoolForLevel(currentLevel);
        if (pool.Count == 0)
        {
            pool = config.DefaultPool;
        }

        powerToEliminate = Math.Max(0, pool.Min() - 1);
        maxPowerToGenerate = pool.Max();
        powerToAllowElimination = maxPowerToGenerate;
    }

    /// <summary>
    /// A level drawn uniformly from the range. A configuration that leaves the range empty (a variety or pool level
    /// below 1) spawns the lowest level above the eliminated ones.
    /// </summary>
    public long Rand(Random random)
    {
        var lowest = powerToEliminate + 1;
        return maxPowerToGenerate < lowest ? lowest : random.NextInt64(lowest, maxPowerToGenerate + 1);
    }

    /// <summary>Two different indices below <paramref name="count"/>, for the bonus level's two block colours.</summary>
    public static (int First, int Second) GetTwoRandomIndices(int count, Random random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 2);
        var first = random.Next(count);
        var second = random.Next(count - 1);
        // Every other index is equally likely: skip over the first.
        return (first, second >= first ? second + 1 : second);
    }

    /// <summary>
    /// A new greatest block <paramref name="greatestLevel"/> was unlocked: moves the range and says what the board must
    /// announce. The range is already moved when this returns.
    /// </summary>
    public SpawnRangeChange ObserverGreatestBlock(long greatestLevel, DifficultyConfig config)
    {
        SpawnRangeChange change;
        if (config.EnableSpawnSchedule)
        {
            CalculateParameters(greatestLevel, config);
            change = greatestLevel < powerToAllowElimination
                ? new SpawnRangeChange(SpawnRangeChangeKind.BlockChangeDecided, greatestLevel)
                : new SpawnRangeChange(SpawnRangeChangeKind.BlockEliminated, powerToEliminate);
        }
        else
        {
            var threshold = powerToAllowElimination;
            CalculateGenerateAndEliminatePower(greatestLevel, config);
            change = greatestLevel < threshold
                ? new SpawnRangeChange(SpawnRangeChangeKind.BlockChangeDecided, greatestLevel)
                : new SpawnRangeChange(SpawnRangeChangeKind.NewBlockAllowed, maxPowerToGenerate);
        }

        CalculateParameters(greatestLevel, config);
        return change;
    }
}

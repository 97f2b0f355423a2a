using Newtonsoft.Json;

namespace Quillmoor.RemoteConfig.Models.DifficultyConfig;

/// <summary>The pool of levels spawned while the greatest level lies from <see cref="StartLevel"/> up to, not including, <see cref="EndLevel"/>.</summary>
public sealed class SpawnRule
{
    public SpawnRule()
    {
    }

    public SpawnRule(long startLevel, long? endLevel, params int[] pool)
    {
        StartLevel = startLevel;
        EndLevel = endLevel;
        PoolSize = pool.Length;
        Pool = [.. pool];
    }

    /// <summary>A copy with its own pool. A missing rule or pool cannot be copied.</summary>
    public SpawnRule(SpawnRule other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ArgumentNullException.ThrowIfNull(other.Pool);
        StartLevel = other.StartLevel;
        EndLevel = other.EndLevel;
        PoolSize = other.PoolSize;
        Pool = [.. other.Pool];
    }

    [JsonProperty("startLevel")]
    public long StartLevel { get; set; }

    /// <summary>The first level after the rule; null: the rule has no end.</summary>
    [JsonProperty("endLevel")]
    public long? EndLevel { get; set; }

    [JsonProperty("poolSize")]
    public int PoolSize { get; set; }

    [JsonProperty("pool")]
    public List<int> Pool { get; set; } = [];

    public bool Contains(long level) => level >= StartLevel && (EndLevel is null || level < EndLevel);
}

using Engine;
using Quillmoor.Kelp.Leaderboard;

namespace Quillmoor.Leaderboard;

/// <summary>The player's own weekly row as stored: a row plus the reset that ends the week it belongs to.</summary>
public struct WeeklyPlayerModel
{
    public string? playerId;
    public int rank;
    public string? name;
    public ScientificScore? scientificScore;
    public string? avatarUrl;

    /// <summary>Unix seconds of the reset that ends the row's week; 0 or less for rows stored without one.</summary>
    public long nextResetUnix;

    public readonly bool IsValid => nextResetUnix >= 1 && Clock.UtcNow.ToUnixSeconds() < nextResetUnix;

    public readonly PlayerModel ToPlayerModel() => new()
    {
        playerId = playerId,
        rank = rank,
        name = name,
        scientificScore = scientificScore,
        avatarUrl = avatarUrl,
    };

    public static WeeklyPlayerModel FromPlayerModel(PlayerModel row, long nextResetUnix) => new()
    {
        playerId = row.playerId,
        rank = row.rank,
        name = row.name,
        scientificScore = row.scientificScore,
        avatarUrl = row.avatarUrl,
        nextResetUnix = nextResetUnix,
    };
}

static class UnixTime
{
    public static long ToUnixSeconds(this DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();

    public static DateTime FromUnixSeconds(long seconds) => DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime;
}

using Quillmoor.Kelp.Leaderboard;

namespace Quillmoor.Leaderboard;

/// <summary>One row of a leaderboard. The default value is the empty row (no id, rank 0, no score).</summary>
public struct PlayerModel
{
    public string? playerId;

    /// <summary>1-based place on the board; 0 when unknown or unranked.</summary>
    public int rank;

    public string? name;
    public ScientificScore? scientificScore;
    public string? avatarUrl;

    public readonly bool HasScore => scientificScore != null;

    public override readonly string ToString() => $"{playerId} #{rank} {name} {scientificScore}";
}

/// <summary>One board as the backend answered it: rows in rank order and, for boards that reset, the next reset.</summary>
public struct LeaderboardModel
{
    public List<PlayerModel>? players;

    /// <summary>Unix seconds of the next reset; absent for boards that never reset.</summary>
    public long? nextReset;

    public readonly bool HasRows => players is { Count: > 0 };
}

/// <summary>The code handed to every leaderboard failure callback; it is never thrown.</summary>
public enum LeaderboardException
{
    Unknown = 0,
    ZeroScore = 1,
    NotInitialized = 2,
    NoPlayers = 3,
}

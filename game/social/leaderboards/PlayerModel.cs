using Engine.Storage;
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

    /// <summary>
    /// The texts the board is stored as, its rows alone and the whole board, when they were made where the page was
    /// read, off the main thread (see <see cref="WithStoredTexts"/>); a board without them is written when it is stored.
    /// </summary>
    [Newtonsoft.Json.JsonIgnore] public string? rowsText, boardText;

    public readonly bool HasRows => players is { Count: > 0 };

    /// <summary>This board with the texts it is stored as; without them when they cannot be written.</summary>
    public readonly LeaderboardModel WithStoredTexts()
    {
        try
        {
            return this with { rowsText = JsonGeneral.ToJson(players ?? []), boardText = JsonGeneral.ToJson(this) };
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidOperationException or ArgumentException)
        {
            return this;
        }
    }
}

/// <summary>The code handed to every leaderboard failure callback; it is never thrown.</summary>
public enum LeaderboardException
{
    Unknown = 0,
    ZeroScore = 1,
    NotInitialized = 2,
    NoPlayers = 3,
}

/*
 * Keeps one score row per board, iteration and player in SQLite, and works out ranks on reading
 * instead of storing them. Report compares and writes inside a transaction, then finds the
 * player's rank and reads back that single row. Rows uses the same two steps, rank and then page,
 * to centre a page on the player. The ordering is written twice, in Order and in the comparison
 * inside RankOf, and both must agree or ranks and pages drift apart.
 */
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Leaderboards;

/// <summary>
/// Scores per board and iteration. A player keeps their best score; ranks are positions (no ties): equal scores rank by
/// who reached them first.
/// </summary>
internal sealed class LeaderboardStore(Database database, TimeProvider time)
{
    /// <summary>
    /// Sort mantissas have 18 digits, so the exponent decides first: 1200 has sort exponent -14 and
    /// 950 has -15, whatever their mantissas. The uuid comes last so that no two rows tie and
    /// paging stays stable.
    /// </summary>
    private const string Order = "s.sort_exponent DESC, s.sort_mantissa DESC, s.reached_at, s.uuid";
    /// <summary>
    /// Needs the alias s for scores and a bound $me. The player's own row is let in by the first
    /// test, since a friend list need not name its owner.
    /// </summary>
    private const string FriendsScope =
        " AND (s.uuid = $me OR s.uuid IN (SELECT friend_uuid FROM friendships WHERE uuid = $me))";

    /// <summary>Records the score when it beats the stored one and returns the player's row on the whole board.</summary>
    public ScoreRow Report(string board, long iteration, string playerId, ScientificScore score)
    {
        using var connection = database.Open();
        // The transaction takes SQLite's write lock at the start, so no other report can change
        // the stored score between the comparison and the write.
        using var transaction = connection.BeginTransaction();
        var stored = Stored(connection, board, iteration, playerId);
        // An equal score does not count as better, so reached_at keeps the earlier time and the
        // player keeps their place among ties.
        if (stored is null || Beats(score, stored.Value))
        {
            connection.Execute(
                "INSERT INTO scores (board, iteration, uuid, mantissa, exponent, sort_exponent, sort_mantissa, reached_at) " +
                "VALUES ($board, $iteration, $me, $m, $e, $se, $sm, $at) " +
                "ON CONFLICT (board, iteration, uuid) DO UPDATE SET mantissa = excluded.mantissa, exponent = excluded.exponent, " +
                "sort_exponent = excluded.sort_exponent, sort_mantissa = excluded.sort_mantissa, reached_at = excluded.reached_at",
                ("$board", board), ("$iteration", iteration), ("$me", playerId), ("$m", score.Mantissa), ("$e", score.Exponent),
                ("$se", score.SortExponent), ("$sm", score.SortMantissa), ("$at", time.GetUtcNow().ToUnixTimeMilliseconds()));
        }
        transaction.Commit();
        // A row exists by now, either stored earlier or just written, so the rank is not null.
        // Rank 7 is then read as one row at offset 6.
        var rank = RankOf(connection, board, iteration, playerId, friendsOnly: false)!.Value;
        return Page(connection, board, iteration, playerId, friendsOnly: false, offset: rank - 1, count: 1)[0];
    }

    public void Delete(string board, long iteration, string playerId)
    {
        using var connection = database.Open();
        connection.Execute("DELETE FROM scores WHERE board = $board AND iteration = $iteration AND uuid = $me",
            ("$board", board), ("$iteration", iteration), ("$me", playerId));
    }

    /// <summary>
    /// The top <paramref name="count"/> rows, or with <paramref name="relative"/> the rows around the player, the player
    /// included; a player without a score there gets the top rows. Friends boards rank the player among their friends.
    /// </summary>
    public IReadOnlyList<ScoreRow> Rows(string board, long iteration, string playerId, int count, bool relative, bool friendsOnly)
    {
        using var connection = database.Open();
        // The rank is looked up only for a relative page.
        if (!relative || RankOf(connection, board, iteration, playerId, friendsOnly) is not { } rank)
            return Page(connection, board, iteration, playerId, friendsOnly, 0, count);
        var total = connection.Scalar<long>(
            $"SELECT COUNT(*) FROM scores s WHERE s.board = $board AND s.iteration = $iteration{Scope(friendsOnly)}",
            ("$board", board), ("$iteration", iteration), ("$me", playerId));
        // Puts the player in the middle, then shifts the window to stay on the board. With 100
        // rows and a count of 11, rank 50 gives offset 44 (ranks 45 to 55), and rank 98 gives 89
        // (ranks 90 to 100). The inner Max keeps the upper bound at 0 when the board has fewer
        // rows than the count, since Clamp throws if its bounds cross.
        var offset = Math.Clamp(rank - 1 - count / 2, 0, Math.Max(0, total - count));
        return Page(connection, board, iteration, playerId, friendsOnly, offset, count);
    }

    private static long? RankOf(SqliteConnection connection, string board, long iteration, string playerId, bool friendsOnly)
    {
        using var command = connection.Command(
            "SELECT sort_exponent, sort_mantissa, reached_at FROM scores WHERE board = $board AND iteration = $iteration AND uuid = $me",
            ("$board", board), ("$iteration", iteration), ("$me", playerId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        var (exponent, mantissa, reachedAt) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        // Counts the rows strictly ahead of the player, who is not among them, and adds 1. Each
        // later column matters only when the ones before it are equal.
        return 1 + connection.Scalar<long>(
            $"SELECT COUNT(*) FROM scores s WHERE s.board = $board AND s.iteration = $iteration{Scope(friendsOnly)} AND " +
            "(s.sort_exponent > $e OR (s.sort_exponent = $e AND (s.sort_mantissa > $m OR (s.sort_mantissa = $m AND " +
            "(s.reached_at < $at OR (s.reached_at = $at AND s.uuid < $me))))))",
            ("$board", board), ("$iteration", iteration), ("$me", playerId), ("$e", exponent), ("$m", mantissa), ("$at", reachedAt));
    }

    private static List<ScoreRow> Page(SqliteConnection connection, string board, long iteration, string playerId,
        bool friendsOnly, long offset, int count)
    {
        using var command = connection.Command(
            "SELECT p.uuid, p.name, p.avatar_asset, s.mantissa, s.exponent FROM scores s JOIN players p ON p.uuid = s.uuid " +
            $"WHERE s.board = $board AND s.iteration = $iteration{Scope(friendsOnly)} ORDER BY {Order} LIMIT $count OFFSET $offset",
            ("$board", board), ("$iteration", iteration), ("$me", playerId), ("$count", count), ("$offset", offset));
        using var reader = command.ExecuteReader();
        var rows = new List<ScoreRow>();
        while (reader.Read())
        {
            // Rows.Count is read before the row is added, so the first row at offset 44 gets rank
            // 45. This matches RankOf as long as each score has its players row, because the join
            // drops scores without one.
            rows.Add(new ScoreRow(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                new ScientificScore(reader.GetInt64(3), reader.GetInt64(4)), offset + rows.Count + 1));
        }
        return rows;
    }

    private static (long Exponent, long Mantissa)? Stored(SqliteConnection connection, string board, long iteration, string playerId)
    {
        using var command = connection.Command(
            "SELECT sort_exponent, sort_mantissa FROM scores WHERE board = $board AND iteration = $iteration AND uuid = $me",
            ("$board", board), ("$iteration", iteration), ("$me", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    private static bool Beats(ScientificScore score, (long Exponent, long Mantissa) stored) =>
        score.SortExponent > stored.Exponent || (score.SortExponent == stored.Exponent && score.SortMantissa > stored.Mantissa);

    private static string Scope(bool friendsOnly) => friendsOnly ? FriendsScope : "";
}

/// <summary>
/// Rank is the 1-based position in the list that was asked for, so a player can have one rank on
/// the whole board and another among friends.
/// </summary>
internal sealed record ScoreRow(string Uuid, string Name, string AvatarAsset, ScientificScore Score, long Rank);

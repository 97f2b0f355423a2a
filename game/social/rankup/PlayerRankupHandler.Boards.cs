/*
 * Fetches the leaderboards, measures how far the player has climbed since the stored baseline, and
 * chooses the board on which that climb is shown. The TryShow methods upload the score, fill the
 * current boards and report through callbacks; the CheckFor methods then compare those boards with
 * the baseline, hand the chosen board to the caller and make the current one the new baseline. A
 * check therefore belongs after a finished fetch, and a second check on the same boards compares
 * them with themselves.
 */
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;

namespace DefaultNamespace;

/// <summary>Which board to show after a gain, and the refreshes and per-tab checks of the leaderboard screen.</summary>
public sealed partial class PlayerRankupHandler
{
    /// <summary>
    /// The board that shows a climb of <paramref name="diffRank"/> places, and how many rows the player's row travels
    /// on it: small gains replay on the baseline, middle ones on a merge of both boards, large ones on the current
    /// board with the player's old row appended at its foot.
    /// </summary>
    public static List<PlayerModel>? DecideForLeaderboardState(List<PlayerModel>? current, List<PlayerModel>? last, PlayerModel playerLastState, int diffRank, out int correctedDiff)
    {
        correctedDiff = diffRank;
        // Without rows on both sides there is nothing to compare, so the caller gets null and has
        // to allow for it.
        if (current is not { Count: > 0 } || last is not { Count: > 0 }) return null;
        if (diffRank <= 0) return current;
        if (diffRank <= 49) return last;
        if (diffRank <= 99)
        {
            // Gains from 50 to 99 end up here, and the row travels one place less than the gain:
            // 60 gives 59.
            correctedDiff = diffRank - 1;
            var merged = AddMorePlayersToLeaderboard(current, last, playerLastState);
            return merged.Count > MergedBoardCap ? merged.GetRange(0, MergedBoardCap) : merged;
        }

        // Works on a copy, so the current board, which becomes the next baseline, does not get the
        // extra row.
        var copy = new List<PlayerModel>(current);
        var index = current.FindIndex(r => r.playerId == playerLastState.playerId);
        var appended = playerLastState;
        // Puts the old row directly below the last one: on a board that ends at rank 100 it gets
        // 101.
        appended.rank = copy[^1].rank + 1;
        copy.Add(appended);
        if (index >= 0)
        {
            // With the player at index 4, that slot takes the id and name of the top row but keeps
            // its own rank and score, so the player's id is left on the appended row alone.
            copy[index] = new PlayerModel
            {
                playerId = copy[0].playerId,
                name = copy[0].name,
                rank = copy[index].rank,
                scientificScore = copy[index].scientificScore,
                avatarUrl = "",
            };
        }

        // The distance from the foot to the player's present slot: 100 rows and one appended make
        // 101, so from index 100 to index 4 the row travels 96.
        correctedDiff = copy.Count - 1 - index;
        return copy;
    }

    /// <summary>Both boards in one, without repeated ranks, with the player's old row inserted by score.</summary>
    public static List<PlayerModel> AddMorePlayersToLeaderboard(List<PlayerModel> current, List<PlayerModel> last, PlayerModel playerLastState)
    {
        var iCur = current.FindIndex(r => r.playerId == playerLastState.playerId);
        var iLast = last.FindIndex(r => r.playerId == playerLastState.playerId);
        var cur = new List<PlayerModel>(current);
        var old = new List<PlayerModel>(last);
        // The player is taken out of both copies, so the old row inserted below is the only one
        // for that id.
        if (iCur >= 0) cur.RemoveAt(iCur);
        if (iLast >= 0) old.RemoveAt(iLast);
        // The current rows come first in the Concat, so where both boards have a rank, say 12,
        // First keeps the current one.
        var merged = cur.Concat(old).GroupBy(r => r.rank).Select(g => g.First()).OrderBy(r => r.rank).ToList();
        var position = FindFirstIndexToInsertPlayer(merged, playerLastState);
        merged.Insert(position, playerLastState);
        // If the player is not on the current board, iCur is -1 and no rank changes; the Min keeps
        // the loop inside a merged list shorter than that board.
        for (var i = 0; iCur >= 0 && i <= Math.Min(iCur, merged.Count - 1); i++)
        {
            var row = merged[i];
            row.rank += 1;
            merged[i] = row;
        }

        return merged;
    }

    // An empty merged board takes the player at 0, where the rule's "last position but one" would be -1.
    static int FindFirstIndexToInsertPlayer(List<PlayerModel> rows, PlayerModel player)
    {
        if (rows.Count == 0) return 0;
        var own = Score(player);
        for (var i = 0; i < rows.Count; i++)
            if (Score(rows[i]) <= own) return i;
        return rows.Count - 1;
    }

    static Quillmoor.Utilities.HugeNumber Score(PlayerModel row)
    {
        // A row whose score cannot be read because something is null counts as zero, so one
        // incomplete row does not stop the merge.
        try { return row.scientificScore.ToHugeNumber(); }
        catch (NullReferenceException) { return Quillmoor.Utilities.HugeNumber.Zero; }
    }

    public void TryShowLeaderboard(Action? onComplete, Action? onError)
    {
        // Both lists are emptied first, so a failed request leaves an empty board and not rows
        // from an earlier visit.
        currentLeaderboardRelative = [];
        currentLeaderboardGlobal = [];
        LeaderboardServiceProvider.UpdateScore(GlobalId, PlayerInfoHandler.GetTopScore(), () =>
        {
            // Null means no answer yet. Both flags are cleared before either request goes out, so
            // an answer left from an earlier round cannot count for this one.
            _relativeResponse = null;
            _globalResponse = null;
            LeaderboardServiceProvider.GetRelativeLeaderboard(GlobalId, rows =>
            {
                currentLeaderboardRelative = [.. rows];
                _relativeResponse = true;
                WaitForAllLeaderboards(onComplete, onError);
            }, _ =>
            {
                onFetchFailed?.Invoke();
                _relativeResponse = false;
                WaitForAllLeaderboards(onComplete, onError);
            });
            LeaderboardServiceProvider.GetLeaderboard(GlobalId, rows =>
            {
                currentLeaderboardGlobal = [.. rows];
                _globalResponse = true;
                WaitForAllLeaderboards(onComplete, onError);
            }, _ =>
            {
                onFetchFailed?.Invoke();
                _globalResponse = false;
                WaitForAllLeaderboards(onComplete, onError);
            });
        }, code =>
        {
            // If the score upload fails, neither board is requested and only the error callback
            // runs.
            OnLeaderboardFetchFailed(code);
            onError?.Invoke();
        }, false);
    }

    void WaitForAllLeaderboards(Action? onComplete, Action? onError)
    {
        // Each answer, good or bad, calls this; the first one returns here and the second goes on.
        // Clearing the flags then keeps the result from being reported twice. One filled board is
        // enough for success, as IsAnyNormalLeaderboardReady decides and not the flags.
        if (_relativeResponse == null || _globalResponse == null) return;
        _relativeResponse = null;
        _globalResponse = null;
        if (IsAnyNormalLeaderboardReady()) onComplete?.Invoke();
        else
        {
            onFetchFailed?.Invoke();
            onError?.Invoke();
        }
    }

    public void TryShowWeeklyLeaderboard(Action? onComplete, Action? onError)
    {
        // With the weekly board switched off neither callback runs, so a caller must not wait for
        // one.
        if (!WeeklySettings.isEnabled) return;
        currentLeaderboardWeekly = default;
        WeeklyLeaderboardServiceProvider.UpdateScore(WeeklyId, PlayerInfoHandler.GetMergeCountWeeklyData(), () =>
            WeeklyLeaderboardServiceProvider.GetLeaderboard(WeeklyId, model =>
            {
                currentLeaderboardWeekly = model;
                onComplete?.Invoke();
            }, _ =>
            {
                onFetchFailed?.Invoke();
                onError?.Invoke();
            }), code =>
            {
                OnLeaderboardFetchFailed(code);
                onError?.Invoke();
            });
    }

    public void CheckForGlobalRankUp(bool isRelative, Action<List<PlayerModel>?, List<PlayerModel>?, PlayerModel, int, int> onComplete)
    {
        var baseline = isRelative ? lastLeaderboardRelative : lastLeaderboardGlobal;
        var current = isRelative ? currentLeaderboardRelative : currentLeaderboardGlobal;
        if (TryGetPlayerRankUp(baseline, current, false, out var gain))
        {
            var board = DecideForLeaderboardState(current, baseline, lastPlayerStateGlobal, gain, out var corrected);
            onComplete(board, lastLeaderboardGlobal, lastPlayerStateGlobal, corrected, gain);
        }
        else onComplete(current, lastLeaderboardGlobal, lastPlayerStateGlobal, 0, 0);

        // The baseline moves only after onComplete has returned, because the comparison and the
        // callback both need the old one; moved earlier, the gain would be lost.
        if (isRelative) UpdateRelativeLeaderboardInitialData(current);
        else UpdateGlobalLeaderboardInitialData(current);
    }

    public void CheckForWeeklyRankUp(Action<List<PlayerModel>?, List<PlayerModel>?, PlayerModel, int, int, DateTime?> onComplete)
    {
        // A missing, zero or negative reset time gives null, so the caller can tell that there is
        // no reset to count down to.
        DateTime? reset = currentLeaderboardWeekly.nextReset is > 0 and var r ? UnixTime.FromUnixSeconds(r) : null;
        if (TryGetPlayerRankUp(lastLeaderboardWeekly.players, currentLeaderboardWeekly.players, true, out var gain))
        {
            var board = DecideForLeaderboardState(currentLeaderboardWeekly.players, lastLeaderboardWeekly.players, lastPlayerStateWeekly, gain, out var corrected);
            onComplete(board, lastLeaderboardWeekly.players, lastPlayerStateWeekly, corrected, gain, reset);
        }
        else onComplete(currentLeaderboardWeekly.players, lastLeaderboardWeekly.players, lastPlayerStateWeekly, 0, 0, reset);

        // As with the global boards, this stays last, so that the callback still gets the old
        // weekly rows.
        UpdateWeeklyLeaderboardInitialData(currentLeaderboardWeekly);
    }
}

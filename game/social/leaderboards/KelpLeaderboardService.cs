/*
 * Fetches boards and reports scores through the backend client, turning its results into the
 * game's own models. The public methods start Fetch or Report without waiting, and the outcome
 * arrives through one of two callbacks: the model, or a code for "not initialized" or "unknown".
 * DeleteScore differs, as it returns the backend's task directly.
 */
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Leaderboard;
using Backend = Quillmoor.Kelp.Leaderboard.Leaderboard;

namespace Quillmoor.Leaderboard;

/// <summary>The leaderboard backend over the backend client: 100 rows per board, every failure as a code.</summary>
public sealed class KelpLeaderboardService : LeaderboardService
{
    public override bool IsInitialized => Backend.Ready;

    /// <summary>
    /// Starts the services without waiting for them, so calls made right afterwards can still fail
    /// with NotInitialized until the backend reports ready.
    /// </summary>
    public override void Initialize() => KelpServices.InitializeAsync();

    public override void GetLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed) =>
        _ = Fetch(leaderboardID, false, onSuccess, onFailed);

    public override void GetRelativeLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed) =>
        _ = Fetch(leaderboardID, true, onSuccess, onFailed);

    async Task Fetch(string id, bool relative, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        if (!IsInitialized)
        {
            MyDebug.Verbose("Leaderboard service is not initialized");
            // This runs before the first await, so the caller's failure callback is invoked before
            // GetLeaderboard or GetRelativeLeaderboard returns.
            onFailed?.Invoke(LeaderboardException.NotInitialized);
            return;
        }

        LeaderboardModel model;
        try
        {
            // Both kinds of board take this path and differ only in the relative flag. The details
            // of an error go to the log, while the caller receives just the Unknown code.
            model = await Backend.FetchLeaderboardAsync(id, RangeLimit, relative, ToModel);
        }
        catch (Exception e)
        {
            MyDebug.Verbose("Leaderboard fetch failed: " + e.Message);
            onFailed?.Invoke(LeaderboardException.Unknown);
            return;
        }

        // Called outside the try, so an exception thrown by the caller's own handler is not taken
        // for a failed fetch and does not trigger onFailed as well.
        onSuccess?.Invoke(model);
    }

    /// <summary>The page as a board, with the texts it is stored as: made on the thread that read the page.</summary>
    static LeaderboardModel ToModel(LeaderboardResponse response) => new LeaderboardModel
    {
        nextReset = response.next_reset,
        players = response.user_scores!.Select(ToPlayerModel).ToList(),
    }.WithStoredTexts();

    public override void UpdateScore(string leaderboardID, double score, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed, bool force) =>
        _ = Report(() => Backend.ReportScore(score, leaderboardID), onSuccess, onFailed);

    public override void UpdateScore(string leaderboardID, string scoreInFullString, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed) =>
        _ = Report(() => Backend.ReportScore(scoreInFullString, leaderboardID), onSuccess, onFailed);

    /// <summary>
    /// The request comes as a delegate and not as a running task, so nothing is sent when the
    /// service is not ready, and an error thrown while starting it is caught below too.
    /// </summary>
    async Task Report(Func<Task<UserScore>> send, Action<PlayerModel>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        if (!IsInitialized)
        {
            MyDebug.Verbose("Leaderboard service is not initialized");
            onFailed?.Invoke(LeaderboardException.NotInitialized);
            return;
        }

        PlayerModel row;
        // The conversion is inside the try as well: a null answer throws in ToPlayerModel and is
        // reported as Unknown.
        try { row = ToPlayerModel(await send()); }
        catch (Exception e)
        {
            MyDebug.Verbose("Leaderboard score report failed: " + e.Message);
            onFailed?.Invoke(LeaderboardException.Unknown);
            return;
        }

        onSuccess?.Invoke(row);
    }

    /// <summary>
    /// No readiness check and no error code here: a failure reaches the caller through the returned
    /// task, which should be awaited to see it.
    /// </summary>
    public override Task DeleteScore(string leaderboardID) => Backend.DeleteScore(leaderboardID);

    /// <summary>
    /// Shared by board rows and by the answer to a score report, so both fill the same fields. The
    /// score must not be null.
    /// </summary>
    public static PlayerModel ToPlayerModel(UserScore score) => new()
    {
        playerId = score.uuid,
        rank = (int)score.rank,
        name = score.name,
        scientificScore = score.score_scientific,
        avatarUrl = score.avatar_asset,
    };
}

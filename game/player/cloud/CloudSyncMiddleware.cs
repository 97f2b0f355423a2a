/*
 * Turns three player events (move count, level, top score) into uploads and board refreshes.
 * StartWorking leads to OnKelpInitialized, which hooks the handlers; these pick among the Sync
 * methods by divisors or by names from the configuration. Board rows around the player leave
 * through RaiseRelativeSynced, whether cached or fetched. The one piece of state kept here is the
 * time of the last relative request, which spaces those fetches out.
 */
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.CloudSyncConfig;

/// <summary>
/// Decides when the player's standing reaches the backend: the best score and the week's merges go to their boards,
/// the boards are refreshed and the public profile is published every so many moves (remote configuration) and when
/// the greatest block changes; a new best score drops the cached boards. Nothing runs before the backend was ready
/// once; from then on the triggers stay for the whole process.
/// </summary>
public static class CloudSyncMiddleware
{
    /// <summary>
    /// SyncLeaderboards doubles this value, so the gap it enforces between relative requests is 4
    /// seconds.
    /// </summary>
    public const double MinTimeBetweenRelativeSyncsSeconds = 2.0;

    /// <summary>
    /// The minimum date makes the first request pass the time check.
    /// </summary>
    static DateTime lastRelativeRequest = DateTime.MinValue;

    /// <summary>The board around the player after every synchronisation, from the cache or freshly fetched.</summary>
    public static event Action<List<PlayerModel>>? OnRelativeLeaderboardSynced;

    static CloudSyncConfig Config => CloudSyncConfigPlayerPrefs.CurrentInstance;

    public static void StartWorking()
    {
        if (KelpServices.Ready) OnKelpInitialized();
        else
        {
            KelpServices.OnServicesReady -= OnKelpInitialized;
            KelpServices.OnServicesReady += OnKelpInitialized;
        }
    }

    /// <summary>
    /// Each handler is removed before it is added, so running this twice still leaves one
    /// subscription per event and one sync per trigger.
    /// </summary>
    public static void OnKelpInitialized()
    {
        KelpServices.OnServicesReady -= OnKelpInitialized;
        PlayerInfoHandler.OnCurrentLevelChanged -= SyncOnLevelChange;
        PlayerInfoHandler.OnCurrentLevelChanged += SyncOnLevelChange;
        PlayerInfoHandler.OnPlayerMoveCountChange -= SyncOnMovementChange;
        PlayerInfoHandler.OnPlayerMoveCountChange += SyncOnMovementChange;
        PlayerInfoHandler.OnTopScoreIncrease -= ClearCaches;
        PlayerInfoHandler.OnTopScoreIncrease += ClearCaches;
    }

    public static void SyncOnMovementChange()
    {
        // The weekly cache is dropped on each move, before any refresh below could read it.
        WeeklyLeaderboardServiceProvider.InvalidateCache();
        var moves = PlayerInfoHandler.GetPlayerMoveCount();
        var config = Config;
        // The leaderboard branch already uploads the score, hence the else; the profile is tested
        // on its own. With coefficients 10 for leaderboards, 5 for score and 20 for profile, move
        // 5 sends the score, move 10 sends the score and refreshes, and move 20 also publishes the
        // profile.
        if (Divides(config.coeffToSyncLeaderboards, moves)) SyncLeaderboardsAndScore();
        else if (Divides(config.coeffToSyncScore, moves)) SyncScore();
        if (Divides(config.coeffToSyncProfile, moves)) SyncProfile();
    }

    /// <summary>
    /// A coefficient of 0 switches its trigger off and keeps the remainder from dividing by zero. A
    /// move count of 0 matches any other coefficient.
    /// </summary>
    static bool Divides(int coefficient, int moves) => coefficient != 0 && moves % coefficient == 0;

    public static void SyncOnLevelChange(long oldLevel, long newLevel)
    {
        // A missing list means that a level change syncs nothing.
        var what = Config.syncWithLevelChange ?? [];
        if (what.Contains("score")) SyncScore();
        if (what.Contains("leaderboards")) SyncLeaderboards();
        if (what.Contains("profile")) SyncProfile();
    }

    public static void SyncLeaderboardsAndScore()
    {
        MyDebug.Verbose("Syncing leaderboards and score");
        // SyncLeaderboards is handed over as a callback, not called here, so the refresh hangs on
        // the global score update; the weekly update below has no part in it.
        LeaderboardServiceProvider.UpdateScore(PlayerInfoHandler.LeaderboardID, PlayerInfoHandler.GetTopScore(), SyncLeaderboards, null, false);
        WeeklyLeaderboardServiceProvider.UpdateScore(PlayerInfoHandler.WeeklyLeaderboardID, PlayerInfoHandler.GetMergeCountWeeklyData(), null, null);
    }

    public static void SyncScore()
    {
        MyDebug.Verbose("Syncing score");
        LeaderboardServiceProvider.UpdateScore(PlayerInfoHandler.LeaderboardID, PlayerInfoHandler.GetTopScore(), null, null, false);
        WeeklyLeaderboardServiceProvider.UpdateScore(PlayerInfoHandler.WeeklyLeaderboardID, PlayerInfoHandler.GetMergeCountWeeklyData(), null, null);
    }

    public static void SyncLeaderboards()
    {
        MyDebug.Verbose("Syncing leaderboards");
        LeaderboardServiceProvider.GetLeaderboard(PlayerInfoHandler.LeaderboardID, _ => MyDebug.Verbose("Global leaderboard updated"), null);
        WeeklyLeaderboardServiceProvider.GetLeaderboard(PlayerInfoHandler.WeeklyLeaderboardID, _ => MyDebug.Verbose("Weekly leaderboard updated"), null);
        if (LeaderboardServiceProvider.CanUseCachedRelativeLeaderboard())
        {
            MyDebug.Verbose("Relative leaderboard cache is valid, skipping network request");
            RaiseRelativeSynced(LeaderboardServiceProvider.CachedRelativeLeaderboard);
            return;
        }

        var now = Clock.Now;
        // After a request at second 10, a call at 13.9 returns without raising the event, and one
        // at 14 goes out.
        if ((now - lastRelativeRequest).TotalSeconds < 2 * MinTimeBetweenRelativeSyncsSeconds) return;
        // Stamped before the request is sent, so a failed request also uses up the gap.
        lastRelativeRequest = now;
        LeaderboardServiceProvider.GetRelativeLeaderboard(PlayerInfoHandler.LeaderboardID, rows =>
        {
            MyDebug.Verbose("Relative leaderboard updated");
            RaiseRelativeSynced(rows);
        }, null);
    }

    static void RaiseRelativeSynced(List<PlayerModel> rows)
    {
        OnRelativeLeaderboardSynced?.Invoke(rows);
        DefaultNamespace.RankupFeeds.RaiseRelativeLeaderboardSynced(rows);
    }

    public static void SyncProfile()
    {
        MyDebug.Verbose("Syncing profile");
        // The rank has to be positive before the profile is published; until then each trigger
        // ends here and a later one tries again.
        if (PlayerInfoHandler.GetProfile().rank <= 0)
        {
            MyDebug.Verbose("Profile sync skipped - invalid rank (0). Waiting for leaderboard data.");
            return;
        }

        Profile.UploadPlayerProfile();
    }

    /// <summary>
    /// The two scores are there to fit the event's signature; any increase clears both caches.
    /// </summary>
    public static void ClearCaches(Quillmoor.Utilities.HugeNumber oldScore, Quillmoor.Utilities.HugeNumber newScore)
    {
        FriendsListPlayerPrefs.LeaderboardCache = null;
        LeaderboardServiceProvider.InvalidateCache();
    }

    /// <summary>Forgets the time of the last relative request (a new run in tests).</summary>
    internal static void ResetRequestTime() => lastRelativeRequest = DateTime.MinValue;
}

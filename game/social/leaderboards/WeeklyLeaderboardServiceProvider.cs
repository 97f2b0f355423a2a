/*
 * Serves the weekly board from the stored copy or the service, and reports the player's weekly
 * score. GetLeaderboard asks CanUseCachedLeaderboard first; on a miss it sends one request and
 * keeps the callers in two static lists, which Answer or Failed empties. Answer and the background
 * Refresh both end in Store, which writes the board, its time stamp and the player's rank to
 * WeeklyLeaderboardPlayerPrefs. UpdateScore writes the player's own row there, and when its rank
 * then differs from the cached rank the next request skips the cache.
 */
using System.Globalization;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using Quillmoor.Utilities;

namespace Quillmoor.Leaderboard;

/// <summary>
/// The game's access to the weekly board of merges. Like the global provider, but boards are kept whole with their
/// reset time, a cache is never used in the last two minutes of a week, the cache lives 5 minutes (own weekly rank at
/// most 100) or 35, one request serves both board kinds, and remote configuration can switch the board off: then
/// requests and reports call nobody back.
/// </summary>
public sealed class WeeklyLeaderboardServiceProvider : Component
{
    public const int TopPlayerThreshold = 100;
    public static readonly TimeSpan DefaultCacheDuration = TimeSpan.FromMinutes(35);
    public static readonly TimeSpan TopPlayerCacheDuration = TimeSpan.FromMinutes(5);
    const long ResetGuardSeconds = 120;

    /// <summary>
    /// Both lists are null when no request is in flight. They are created, extended and cleared
    /// together, so the same index in each belongs to the same caller; an entry is null when the
    /// caller passed no callback.
    /// </summary>
    static List<Action<LeaderboardModel>?>? _pendingGetSuccess;
    static List<Action<LeaderboardException>?>? _pendingGetFailed;

    /// <summary>
    /// Static, so the handler is added once even when the component is created again; a second
    /// subscription would clear the caches twice.
    /// </summary>
    static bool clearsOnPlayerChange;

    public static WeeklyLeaderboardServiceProvider? Instance { get; private set; }

    public static LeaderboardService Service { get; internal set; } = new KelpLeaderboardService();

    public static LeaderboardSettings WeeklySettings => LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings ?? new LeaderboardSettings();

    public static LeaderboardModel CachedLeaderboard => WeeklyLeaderboardPlayerPrefs.CachedWeeklyLeaderboard(false);

    public static LeaderboardModel CachedRelativeLeaderboard => WeeklyLeaderboardPlayerPrefs.CachedWeeklyLeaderboard(true);

    public static long CachedPlayerRank => WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank;

    public static DateTime LastLeaderboardUpdate => WeeklyLeaderboardPlayerPrefs.LastWeeklyLeaderboardUpdate;

    public static DateTime LastRelativeLeaderboardUpdate => WeeklyLeaderboardPlayerPrefs.LastRelativeWeeklyLeaderboardUpdate;

    protected override void OnCreate()
    {
        // A duplicate leaves before it touches the static state. OnDestroy compares with this for
        // the same reason: the duplicate's end must not clear the surviving Instance.
        if (Instance.Exists() && Instance != this)
        {
            Destroy();
            return;
        }

        Instance = this;
        if (clearsOnPlayerChange) return;
        clearsOnPlayerChange = true;
        SignInLinks.OnPlayerChanging += ClearCaches;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the callers waiting for an answer (a new process in tests).</summary>
    internal static void ForgetRequestsInFlight()
    {
        _pendingGetSuccess = null;
        _pendingGetFailed = null;
    }

    /// <summary>
    /// The stored board counts only if it has rows, its week is not ending, it is young enough and
    /// the player's rank has not moved since.
    /// </summary>
    public static bool CanUseCachedLeaderboard(bool isRelative)
    {
        var model = WeeklyLeaderboardPlayerPrefs.StoredWeeklyLeaderboard(isRelative);
        if (!model.HasRows) return false;
        var now = Clock.UtcNow.ToUnixSeconds();
        // With a reset at second 1000, second 880 still passes (120 left) and 881 does not (119
        // left). A reset of 0 or less skips this test.
        if (model.nextReset is > 0 and var reset && (now >= reset || reset - now < ResetGuardSeconds)) return false;
        var rank = CachedPlayerRank;
        // A rank of 0, as left by ClearCaches, is also within the threshold and gets the 5
        // minutes.
        var life = rank <= TopPlayerThreshold ? TopPlayerCacheDuration : DefaultCacheDuration;
        var updated = isRelative ? LastRelativeLeaderboardUpdate : LastLeaderboardUpdate;
        if (Clock.UtcNow - updated > life) return false;
        // UpdateScore changes the own row but not the cached rank. If the board was stored at rank
        // 40 and a report returned 38, the two differ and a fresh board is fetched.
        return rank == WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.rank;
    }

    public static void GetLeaderboard(string leaderboardID, Action<LeaderboardModel>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        var settings = WeeklySettings;
        if (!settings.isEnabled) return;
        var relative = settings.IsRelative();
        if (CanUseCachedLeaderboard(relative))
        {
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Using cached weekly leaderboard (relative={0})", relative));
            onSuccess?.Invoke(WeeklyLeaderboardPlayerPrefs.CachedWeeklyLeaderboard(relative));
            // The caller already has its answer and is not called again; the new board serves
            // later requests. Rank 0 passes the short lifetime above but is not refreshed here.
            if (CachedPlayerRank is >= 1 and <= TopPlayerThreshold) Refresh(leaderboardID, relative);
            return;
        }

        // A request is already out, so this caller joins it and gets the same answer or failure.
        if (_pendingGetSuccess != null)
        {
            MyDebug.Verbose("Weekly GetLeaderboard already in-flight, coalescing request");
            _pendingGetSuccess.Add(onSuccess);
            _pendingGetFailed!.Add(onFailed);
            return;
        }

        // This runs before the lists are created, so a refusal leaves nothing pending.
        if (relative && !LeaderboardServiceProvider.HasOwnScore(LeaderboardPlayerPrefs.CurrentPlayer))
        {
            onFailed?.Invoke(LeaderboardException.ZeroScore);
            return;
        }

        // The lists must exist before the service is called, or an answer given during the call
        // would find nobody waiting.
        _pendingGetSuccess = [onSuccess];
        _pendingGetFailed = [onFailed];
        if (relative) Service.GetRelativeLeaderboard(leaderboardID, m => Answer(relative, m), Failed);
        else Service.GetLeaderboard(leaderboardID, m => Answer(relative, m), Failed);
    }

    /// <summary>
    /// The fields are cleared before the callbacks run, so a listener that asks again does not join
    /// a finished request. Store also comes first, so listeners already see the new cache and rank.
    /// </summary>
    static void Answer(bool relative, LeaderboardModel model)
    {
        var success = _pendingGetSuccess;
        _pendingGetSuccess = null;
        _pendingGetFailed = null;
        Store(relative, model);
        foreach (var callback in success ?? [])
        {
            // Caught one by one, so a throwing listener does not keep the answer from those after
            // it.
            try { callback?.Invoke(model); }
            catch (Exception e) { MyDebug.LogException(e, "A weekly leaderboard listener failed"); }
        }
    }

    /// <summary>
    /// Empties the lists in the same order as Answer but leaves the stored board and its time stamp
    /// alone.
    /// </summary>
    static void Failed(LeaderboardException code)
    {
        var failed = _pendingGetFailed;
        _pendingGetSuccess = null;
        _pendingGetFailed = null;
        foreach (var callback in failed ?? [])
        {
            try { callback?.Invoke(code); }
            catch (Exception e) { MyDebug.LogException(e, "A weekly leaderboard listener failed"); }
        }
    }

    /// <summary>
    /// Stamps just the kind that was fetched, so the relative and the full board age separately.
    /// </summary>
    static void Store(bool relative, LeaderboardModel model)
    {
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(model, relative);
        if (relative) WeeklyLeaderboardPlayerPrefs.LastRelativeWeeklyLeaderboardUpdate = Clock.UtcNow;
        else WeeklyLeaderboardPlayerPrefs.LastWeeklyLeaderboardUpdate = Clock.UtcNow;
        UpdateCurrentPlayerFromList(model);
    }

    /// <summary>
    /// Bypasses the waiting lists: nobody waits for this result, and a failure is merely logged.
    /// </summary>
    static void Refresh(string leaderboardID, bool relative)
    {
        void Refreshed(LeaderboardModel model) => Store(relative, model);

        void RefreshFailed(LeaderboardException _) => MyDebug.Verbose(relative
            ? "Background relative weekly leaderboard refresh failed. Keeping cache."
            : "Background weekly leaderboard refresh failed. Keeping cache.");

        if (relative) Service.GetRelativeLeaderboard(leaderboardID, Refreshed, RefreshFailed);
        else Service.GetLeaderboard(leaderboardID, Refreshed, RefreshFailed);
    }

    /// <summary>
    /// Brings the cached rank in line with the own row, which CanUseCachedLeaderboard requires. If
    /// the player is in the list, both come from that row; if not, the rank is copied from the
    /// stored row. Without a list or a user id nothing changes.
    /// </summary>
    static void UpdateCurrentPlayerFromList(LeaderboardModel model)
    {
        var uuid = KelpServices.UserInfo.uuid;
        if (model.players == null || string.IsNullOrEmpty(uuid)) return;
        var index = model.players.FindIndex(r => r.playerId == uuid);
        if (index >= 0)
        {
            WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = model.players[index];
            WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank = model.players[index].rank;
        }
        else WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank = WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer.rank;
    }

    public static void UpdateScore(string leaderboardID, double score, Action? onSuccess, Action<LeaderboardException>? onFailed)
    {
        var settings = WeeklySettings;
        if (!settings.isEnabled) return;
        var own = WeeklyLeaderboardPlayerPrefs.GetValidCurrentWeeklyPlayer();
        // No score of 0 or less reaches the service. A relative board fails with ZeroScore;
        // otherwise a local row with rank 0 and score zero is stored and the call succeeds.
        if (score <= 0)
        {
            if (settings.IsRelative())
            {
                MyDebug.Verbose("Score is <= 0 and leaderboard is relative, skipping update and returning failure.");
                onFailed?.Invoke(LeaderboardException.ZeroScore);
                return;
            }

            WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = new PlayerModel
            {
                playerId = KelpServices.UserInfo.uuid,
                rank = 0,
                scientificScore = ScientificScores.Zero(),
            };
            onSuccess?.Invoke();
            return;
        }

        if (own.scientificScore != null && !string.IsNullOrEmpty(own.playerId))
        {
            bool same;
            // Subtracts as HugeNumber and accepts practically no difference. A stored score that
            // cannot be converted counts as changed, so the report is still sent.
            try { same = Math.Abs((own.scientificScore.ToHugeNumber() - new HugeNumber(score)).ToDouble()) <= double.Epsilon; }
            catch (Exception) { same = false; }
            if (same)
            {
                MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Weekly score unchanged ({0}), skipping report", score));
                onSuccess?.Invoke();
                return;
            }
        }

        // "R" with the invariant culture keeps the digits needed to read the same double back and
        // a point as decimal separator, whatever the device language.
        Service.UpdateScore(leaderboardID, score.ToString("R", CultureInfo.InvariantCulture), row =>
        {
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Weekly leaderboard score updated: {0}", score));
            WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = row;
            onSuccess?.Invoke();
        }, code =>
        {
            MyDebug.Verbose("Failed to update weekly leaderboard score");
            onFailed?.Invoke(code);
        });
    }

    /// <summary>Removes the player's weekly score; once confirmed the caches and the own weekly row go too.</summary>
    public static async Task DeleteScore(string leaderboardID)
    {
        if (!WeeklySettings.isEnabled) return;
        await Service.DeleteScore(leaderboardID);
        ClearCaches();
    }

    /// <summary>
    /// The boards stay stored, but an age counted from DateTime.MinValue exceeds both lifetimes, so
    /// the next request goes to the service.
    /// </summary>
    public static void InvalidateCache()
    {
        WeeklyLeaderboardPlayerPrefs.LastWeeklyLeaderboardUpdate = DateTime.MinValue;
        WeeklyLeaderboardPlayerPrefs.LastRelativeWeeklyLeaderboardUpdate = DateTime.MinValue;
    }

    /// <summary>
    /// Rank and own row are reset along with the boards, so the next player is not compared with
    /// the previous one's values.
    /// </summary>
    public static void ClearCaches()
    {
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(default, false);
        WeeklyLeaderboardPlayerPrefs.SetCachedWeeklyLeaderboard(default, true);
        WeeklyLeaderboardPlayerPrefs.CachedWeeklyPlayerRank = 0;
        InvalidateCache();
        WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer = default;
    }
}

using System.Globalization;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Quillmoor.Leaderboard;

/// <summary>
/// The game's access to the global board "Global". It answers from the cached top and relative boards while they
/// are fresh (5 minutes while the own rank is at most 100 or unknown, else 30 minutes, and only while the cached
/// rank matches the own row), joins requests that arrive while one of the same kind is in flight, keeps the own row
/// and rank up to date and reports the best score only when it rose. All state is static; the component only starts
/// the backend client once its scene has started. Callbacks run on the main thread, inside the call when the cache
/// answers.
/// </summary>
public sealed class LeaderboardServiceProvider : Component
{
    public const int TopPlayerThreshold = 100;
    public static readonly TimeSpan DefaultCacheDuration = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan TopPlayerCacheDuration = TimeSpan.FromMinutes(5);

    static List<Action<List<PlayerModel>>?>? _pendingGetLeaderboardSuccess;
    static List<Action<LeaderboardException>?>? _pendingGetLeaderboardFailed;
    static List<Action<List<PlayerModel>>?>? _pendingGetRelativeSuccess;
    static List<Action<LeaderboardException>?>? _pendingGetRelativeFailed;

    static bool clearsOnPlayerChange;

    public static LeaderboardServiceProvider? Instance { get; private set; }

    /// <summary>The backend adapter; tests put a scripted one in its place.</summary>
    public static LeaderboardService Service { get; internal set; } = new KelpLeaderboardService();

    public static List<PlayerModel> CachedLeaderboard => LeaderboardPlayerPrefs.CachedLeaderboard(false);

    public static List<PlayerModel> CachedRelativeLeaderboard => LeaderboardPlayerPrefs.CachedLeaderboard(true);

    public static long CachedPlayerRank
    {
        get => LeaderboardPlayerPrefs.CachedPlayerRank;
        set => LeaderboardPlayerPrefs.CachedPlayerRank = value;
    }

    public static DateTime LastLeaderboardUpdate
    {
        get => LeaderboardPlayerPrefs.LastLeaderboardUpdate;
        set => LeaderboardPlayerPrefs.LastLeaderboardUpdate = value;
    }

    public static DateTime LastRelativeLeaderboardUpdate
    {
        get => LeaderboardPlayerPrefs.LastRelativeLeaderboardUpdate;
        set => LeaderboardPlayerPrefs.LastRelativeLeaderboardUpdate = value;
    }

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
        if (clearsOnPlayerChange) return;
        clearsOnPlayerChange = true;
        SignInLinks.OnPlayerChanging += ClearCaches;
    }

    protected override void OnStart() => Initialize();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public static void Initialize() => Service.Initialize();

    /// <summary>Forgets the callers waiting for an answer (a new process in tests).</summary>
    internal static void ForgetRequestsInFlight()
    {
        Detach(false);
        Detach(true);
    }

    public static bool CanUseCachedLeaderboard() => IsFresh(CachedLeaderboard, LastLeaderboardUpdate);

    public static bool CanUseCachedRelativeLeaderboard() => IsFresh(CachedRelativeLeaderboard, LastRelativeLeaderboardUpdate);

    static bool IsFresh(List<PlayerModel> rows, DateTime updated)
    {
        if (rows.Count == 0) return false;
        var rank = CachedPlayerRank;
        var life = rank <= TopPlayerThreshold ? TopPlayerCacheDuration : DefaultCacheDuration;
        if (updated == DateTime.MinValue || updated + life <= Clock.Now) return false;
        return rank == LeaderboardPlayerPrefs.CurrentPlayer.rank;
    }

    static bool RefreshesInBackground => CachedPlayerRank is >= 1 and <= TopPlayerThreshold;

    public static void GetLeaderboard(string leaderboardID, Action<List<PlayerModel>>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        if (CanUseCachedLeaderboard())
        {
            MyDebug.Verbose("Using cached leaderboard");
            onSuccess?.Invoke(CachedLeaderboard);
            if (RefreshesInBackground) RefreshLeaderboard(leaderboardID, false);
            return;
        }

        if (!Service.IsInitialized)
        {
            onFailed?.Invoke(LeaderboardException.NotInitialized);
            return;
        }

        if (_pendingGetLeaderboardSuccess != null)
        {
            MyDebug.Verbose("GetLeaderboard already in-flight, coalescing request");
            _pendingGetLeaderboardSuccess.Add(onSuccess);
            _pendingGetLeaderboardFailed!.Add(onFailed);
            return;
        }

        _pendingGetLeaderboardSuccess = [onSuccess];
        _pendingGetLeaderboardFailed = [onFailed];
        Service.GetLeaderboard(leaderboardID, m => Answer(false, m), c => Failed(false, c));
    }

    public static void GetRelativeLeaderboard(string leaderboardID, Action<List<PlayerModel>>? onSuccess, Action<LeaderboardException>? onFailed)
    {
        if (CanUseCachedRelativeLeaderboard())
        {
            MyDebug.Verbose("Using cached relative leaderboard");
            onSuccess?.Invoke(CachedRelativeLeaderboard);
            if (RefreshesInBackground) RefreshLeaderboard(leaderboardID, true);
            return;
        }

        if (!Service.IsInitialized)
        {
            onFailed?.Invoke(LeaderboardException.NotInitialized);
            return;
        }

        if (!HasOwnScore(LeaderboardPlayerPrefs.CurrentPlayer))
        {
            onFailed?.Invoke(LeaderboardException.ZeroScore);
            return;
        }

        if (_pendingGetRelativeSuccess != null)
        {
            MyDebug.Verbose("GetRelativeLeaderboard already in-flight, coalescing request");
            _pendingGetRelativeSuccess.Add(onSuccess);
            _pendingGetRelativeFailed!.Add(onFailed);
            return;
        }

        _pendingGetRelativeSuccess = [onSuccess];
        _pendingGetRelativeFailed = [onFailed];
        Service.GetRelativeLeaderboard(leaderboardID, m => Answer(true, m), c => Failed(true, c));
    }

    internal static bool HasOwnScore(PlayerModel own) =>
        own.scientificScore != null && !string.IsNullOrEmpty(own.playerId) && own.scientificScore.mantissa != 0;

    static (List<Action<List<PlayerModel>>?>? success, List<Action<LeaderboardException>?>? failed) Detach(bool relative)
    {
        if (relative)
        {
            var pair = (_pendingGetRelativeSuccess, _pendingGetRelativeFailed);
            _pendingGetRelativeSuccess = null;
            _pendingGetRelativeFailed = null;
            return pair;
        }
        else
        {
            var pair = (_pendingGetLeaderboardSuccess, _pendingGetLeaderboardFailed);
            _pendingGetLeaderboardSuccess = null;
            _pendingGetLeaderboardFailed = null;
            return pair;
        }
    }

    static void Answer(bool relative, LeaderboardModel model)
    {
        var (success, failed) = Detach(relative);
        if (!model.HasRows)
        {
            ClearBoard(relative);
            Deliver(failed, relative ? LeaderboardException.Unknown : LeaderboardException.NoPlayers);
            return;
        }

        Store(relative, model);
        foreach (var callback in success ?? [])
            Guard(() => callback?.Invoke(LeaderboardPlayerPrefs.CachedLeaderboard(relative)));
    }

    static void Failed(bool relative, LeaderboardException code)
    {
        var (_, failed) = Detach(relative);
        ClearBoard(relative);
        Deliver(failed, code);
    }

    static void Deliver(List<Action<LeaderboardException>?>? callbacks, LeaderboardException code)
    {
        foreach (var callback in callbacks ?? [])
            Guard(() => callback?.Invoke(code));
    }

    // A listener's fault must not keep the others from their answer, nor leave the provider stuck.
    static void Guard(Action deliver)
    {
        try { deliver(); }
        catch (Exception e) { MyDebug.LogException(e, "A leaderboard listener failed"); }
    }

    static void Store(bool relative, LeaderboardModel model)
    {
        LeaderboardPlayerPrefs.SetCachedLeaderboard(model.players!, relative, model.rowsText);
        if (relative) LastRelativeLeaderboardUpdate = Clock.Now;
        else LastLeaderboardUpdate = Clock.Now;
        UpdateCurrentPlayerFromList(LeaderboardPlayerPrefs.CachedLeaderboard(relative));
    }

    static void ClearBoard(bool relative)
    {
        LeaderboardPlayerPrefs.SetCachedLeaderboard([], relative);
        if (relative) LastRelativeLeaderboardUpdate = DateTime.MinValue;
        else LastLeaderboardUpdate = DateTime.MinValue;
    }

    static void RefreshLeaderboard(string leaderboardID, bool relative)
    {
        void Refreshed(LeaderboardModel model)
        {
            if (model.HasRows) Store(relative, model);
        }

        void RefreshFailed(LeaderboardException _) => MyDebug.Verbose(relative
            ? "Background relative leaderboard refresh failed. Keeping existing cache."
            : "Background leaderboard refresh failed. Keeping existing cache.");

        if (relative) Service.GetRelativeLeaderboard(leaderboardID, Refreshed, RefreshFailed);
        else Service.GetLeaderboard(leaderboardID, Refreshed, RefreshFailed);
    }

    static void UpdateCurrentPlayerFromList(List<PlayerModel> rows)
    {
        var uuid = KelpServices.UserInfo.uuid;
        var index = string.IsNullOrEmpty(uuid) ? -1 : rows.FindIndex(r => r.playerId == uuid);
        if (index >= 0)
        {
            LeaderboardPlayerPrefs.CurrentPlayer = rows[index];
            CachedPlayerRank = rows[index].rank;
        }
        else CachedPlayerRank = LeaderboardPlayerPrefs.CurrentPlayer.rank;
    }

    public static void UpdateScore(string leaderboardID, HugeNumber score, Action? onSuccess, Action<LeaderboardException>? onFailed, bool force)
    {
        if (score <= HugeNumber.Zero)
        {
            LeaderboardPlayerPrefs.CurrentPlayer = new PlayerModel
            {
                playerId = KelpServices.UserInfo.uuid,
                rank = 0,
                scientificScore = ScientificScores.Zero(),
            };
            onSuccess?.Invoke();
            return;
        }

        bool unchanged;
        try { unchanged = score - LeaderboardPlayerPrefs.CurrentPlayer.scientificScore.ToHugeNumber() <= new HugeNumber(float.Epsilon); }
        catch (NullReferenceException) { unchanged = false; }

        if (unchanged && !force)
        {
            MyDebug.Verbose("Data is the same as the current score");
            onSuccess?.Invoke();
            return;
        }

        Service.UpdateScore(leaderboardID, FullText(score), row =>
        {
            LeaderboardPlayerPrefs.CurrentPlayer = row;
            // The friends board ranks the same best scores: the cached one no longer holds the player's.
            if (leaderboardID == Quillmoor.Friend.FriendHandler.LeaderboardId) Quillmoor.Friend.FriendsListPlayerPrefs.LeaderboardCache = null;
            onSuccess?.Invoke();
        }, onFailed);
    }

    /// <summary>
    /// The score as the backend reads it, exactly the mantissa's digits times ten to the exponent: plain decimal digits
    /// for exponents from -6 to 20 (114, not the 113.99999999999999 that multiplying out in a double gives), else
    /// mantissa "E" exponent. A score made by adding block values carries a double's noise in its mantissa's last digit
    /// (1024 + 640 gives 1664.0000000000001): within the range where a double holds every whole number, a value that
    /// close to a whole number is sent as that number, so that equal scores are equal on the board.
    /// </summary>
    public static string FullText(HugeNumber score)
    {
        if (score.IsZero) return "0";
        var mantissa = score.Mantissa.ToString("R", CultureInfo.InvariantCulture);
        if (score.Exponent is >= -6 and <= 20)
        {
            var text = ShiftPoint(mantissa, (int)score.Exponent);
            if (!text.Contains('.', StringComparison.Ordinal)) return text;
            var value = score.Mantissa * Math.Pow(10, score.Exponent);
            var whole = Math.Round(value);
            return Math.Abs(whole) < ExactWholeNumbers && whole != 0 && Math.Abs(value - whole) <= 1e-9 * Math.Abs(whole)
                ? whole.ToString("R", CultureInfo.InvariantCulture)
                : text;
        }
        return mantissa + "E" + (score.Exponent >= 0 ? "+" : "") + score.Exponent.ToString(CultureInfo.InvariantCulture);
    }

    // 2^53: every whole number below it is a double of its own.
    const double ExactWholeNumbers = 9007199254740992d;

    /// <summary>Moves the decimal point of a mantissa's text (one digit before the point) <paramref name="places"/> to the right.</summary>
    static string ShiftPoint(string mantissa, int places)
    {
        var sign = mantissa.StartsWith('-') ? "-" : "";
        var digits = mantissa[sign.Length..].Replace(".", "", StringComparison.Ordinal);
        var point = 1 + places;
        if (point >= digits.Length) return sign + digits + new string('0', point - digits.Length);
        if (point <= 0) return sign + "0." + new string('0', -point) + digits;
        return sign + digits[..point] + "." + digits[point..];
    }

    /// <summary>
    /// Removes the player's score from the board. Once the backend confirmed, the caches and the own row go too: a
    /// kept own row would make a restored score that is not higher count as unchanged, and it would never be sent.
    /// </summary>
    public static async Task DeleteScore(string leaderboardID)
    {
        await Service.DeleteScore(leaderboardID);
        ClearCaches();
    }

    public static void InvalidateCache()
    {
        ClearBoard(false);
        ClearBoard(true);
    }

    public static void ClearCaches()
    {
        InvalidateCache();
        CachedPlayerRank = 0;
        LeaderboardPlayerPrefs.CurrentPlayer = default;
    }

    public static List<PlayerModel> UpdateCachedRelativeWithCurrentPlayer()
    {
        var rows = CachedRelativeLeaderboard;
        var own = LeaderboardPlayerPrefs.CurrentPlayer;
        var index = rows.FindIndex(r => r.playerId == own.playerId);
        if (index < 0) return rows;
        var row = rows[index];
        row.name = own.name;
        row.scientificScore = own.scientificScore;
        row.avatarUrl = own.avatarUrl;
        rows[index] = row;
        return rows;
    }
}

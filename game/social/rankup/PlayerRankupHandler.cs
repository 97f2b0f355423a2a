/*
 * Submits the player's score first; the update callbacks then fetch the boards that seed both the
 * baselines and the current boards. After that RankupFeeds drives the work: FillRelative stores
 * the synchronised relative board, runs the mini leaderboard check and then the plain check. Both
 * compare lastPlayerStateGlobal with the cached player row, so an announced mini climb, which
 * moves that baseline forward, leaves no gain for the plain check. The relative and global fills
 * share lastPlayerStateGlobal, so the later answer decides it; the weekly board has its own row.
 */
using System.Globalization;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using Quillmoor.Utilities;
using Backend = Quillmoor.Kelp.Leaderboard.Leaderboard;

namespace DefaultNamespace;

/// <summary>
/// Notices when the player climbs on the leaderboards. For each board kind (relative, global, weekly) it keeps a
/// baseline, the board as it was when a rank was last acknowledged, and the current board, and compares the own rank
/// between the two. A gain with a large score jump opens the mini leaderboard; any other gain is announced as
/// <see cref="OnRankUpReady"/>. One handler per scene; baselines live in memory for the scene's life.
/// </summary>
public sealed partial class PlayerRankupHandler : Component
{
    public const string GlobalId = "Global";
    public const string WeeklyId = "GlobalWeekly2";
    public const int MergedBoardCap = 150;
    /// <summary>
    /// Powers for levels up to and including 1000 are kept; a higher level is computed on each
    /// call, so it does not grow the static dictionary.
    /// </summary>
    const long PowerCacheBound = 1000;

    List<PlayerModel>? lastLeaderboardRelative;
    List<PlayerModel>? currentLeaderboardRelative;
    List<PlayerModel>? lastLeaderboardGlobal;
    List<PlayerModel>? currentLeaderboardGlobal;
    LeaderboardModel currentLeaderboardWeekly;
    LeaderboardModel lastLeaderboardWeekly;
    PlayerModel lastPlayerStateGlobal;
    PlayerModel lastPlayerStateWeekly;
    bool _isCheckingForRankUp;
    bool _isProcessingLeaderboard;
    bool? _relativeResponse;
    bool? _globalResponse;
    bool _initialized;

    static readonly Dictionary<long, HugeNumber> _powerOf2Cache = [];

    public static PlayerRankupHandler? Instance { get; private set; }

    public static LeaderboardSettings WeeklySettings => LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings ?? new LeaderboardSettings();

    /// <summary>(board to show, relative baseline, the player's last row, corrected difference, rank gain).</summary>
    public static event Action<List<PlayerModel>, List<PlayerModel>, PlayerModel, int, int>? OnMiniLeaderboardRankUpReady;

    /// <summary>Places gained; listeners act only on a gain above 0.</summary>
    public static event Action<int>? OnRankUpReady;

    public static event Action? onFetchFailed;

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }

        Instance = this;
    }

    /// <summary>
    /// Subscribes to whichever signal comes next: the services' readiness while the backend is not
    /// up, otherwise the relative feed. Each += follows a -= of the same method, so enabling twice
    /// still leaves one subscription; removing an absent handler does nothing.
    /// </summary>
    protected override void OnEnable()
    {
        if (Backend.Ready)
        {
            if (!_initialized) Init();
            else
            {
                RankupFeeds.OnRelativeLeaderboardSynced -= FillRelative;
                RankupFeeds.OnRelativeLeaderboardSynced += FillRelative;
            }
        }
        else
        {
            KelpServices.OnServicesReady -= Init;
            KelpServices.OnServicesReady += Init;
            KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
            KelpServices.OnInitializationFailed += OnKelpInitializationFailed;
        }
    }

    protected override void OnDisable() => Unsubscribe();

    /// <summary>
    /// Instance is cleared only by its holder, so the end of a rejected duplicate does not
    /// unregister the live handler.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Instance == this) Instance = null;
    }

    void Unsubscribe()
    {
        KelpServices.OnServicesReady -= Init;
        KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
        if (_initialized) RankupFeeds.OnRelativeLeaderboardSynced -= FillRelative;
    }

    void OnKelpInitializationFailed(KelpException e) =>
        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "[PlayerRankupHandler] KelpServices initialization failed: {0} - {1}", e.ErrorCode, e.Message));

    /// <summary>
    /// Runs its body once per handler: _initialized is set before any request goes out, so a second
    /// ready signal or a later enable does not submit the scores again. The boards are requested
    /// from the update callbacks, which places the fetch after the score update.
    /// </summary>
    public void Init()
    {
        if (_initialized) return;
        KelpServices.OnServicesReady -= Init;
        KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
        _initialized = true;
        LeaderboardServiceProvider.UpdateScore(GlobalId, PlayerInfoHandler.GetTopScore(), InitForFirstTime, OnLeaderboardFetchFailed, false);
        if (WeeklySettings.isEnabled)
            WeeklyLeaderboardServiceProvider.UpdateScore(WeeklyId, PlayerInfoHandler.GetMergeCountWeeklyData(), InitWeeklyForFirstTime, OnLeaderboardFetchFailed);
        RankupFeeds.OnRelativeLeaderboardSynced -= FillRelative;
        RankupFeeds.OnRelativeLeaderboardSynced += FillRelative;
    }

    void OnLeaderboardFetchFailed(LeaderboardException code)
    {
        MyDebug.Verbose("[PlayerRankupHandler] A leaderboard request failed: " + code);
        onFetchFailed?.Invoke();
    }

    void InitForFirstTime()
    {
        LeaderboardServiceProvider.GetRelativeLeaderboard(GlobalId, FetchFirstLeaderboard, OnLeaderboardFetchFailed);
        LeaderboardServiceProvider.GetLeaderboard(GlobalId, FetchFirstGlobalLeaderboard, OnLeaderboardFetchFailed);
    }

    void InitWeeklyForFirstTime() => WeeklyLeaderboardServiceProvider.GetLeaderboard(WeeklyId, FetchFirstWeeklyLeaderboard, OnLeaderboardFetchFailed);

    void FetchFirstLeaderboard(List<PlayerModel> rows)
    {
        UpdateRelativeLeaderboardInitialData(rows);
        currentLeaderboardRelative = [.. rows];
        SyncPlayerRankFromLeaderboard();
    }

    void FetchFirstGlobalLeaderboard(List<PlayerModel> rows)
    {
        UpdateGlobalLeaderboardInitialData(rows);
        currentLeaderboardGlobal = [.. rows];
        SyncPlayerRankFromLeaderboard();
    }

    void FetchFirstWeeklyLeaderboard(LeaderboardModel model)
    {
        UpdateWeeklyLeaderboardInitialData(model);
        currentLeaderboardWeekly = model;
    }

    /// <summary>
    /// An empty or null board is ignored, so the old baseline and the old player row stay together.
    /// Otherwise both move at once, which is how a climb becomes acknowledged; moving only one
    /// would pair a row with a board from another moment.
    /// </summary>
    void UpdateRelativeLeaderboardInitialData(List<PlayerModel>? rows)
    {
        if (rows is not { Count: > 0 }) return;
        lastLeaderboardRelative = [.. rows];
        lastPlayerStateGlobal = LeaderboardPlayerPrefs.CurrentPlayer;
    }

    /// <summary>
    /// Unlike the relative version, null becomes an empty list and the player row is renewed in
    /// either case.
    /// </summary>
    void UpdateGlobalLeaderboardInitialData(List<PlayerModel>? rows)
    {
        lastLeaderboardGlobal = rows == null ? [] : [.. rows];
        lastPlayerStateGlobal = LeaderboardPlayerPrefs.CurrentPlayer;
    }

    void UpdateWeeklyLeaderboardInitialData(LeaderboardModel model)
    {
        if (!model.HasRows) return;
        lastLeaderboardWeekly = model;
        lastPlayerStateWeekly = WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer;
    }

    /// <summary>
    /// Copies the cached leaderboard rank into the player info. A rank below 1 is not copied, and
    /// an equal rank skips the SetScore call; the score passed there is the one already held, since
    /// only the rank has changed.
    /// </summary>
    static void SyncPlayerRankFromLeaderboard()
    {
        var rank = LeaderboardPlayerPrefs.CurrentPlayer.rank;
        var info = PlayerInfoHandler.CurrentPlayerInfo;
        if (rank >= 1 && rank != info.Rank)
        {
            info.Rank = rank;
            PlayerInfoHandler.SetScore(info.CurrentScore);
        }

        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "[PlayerRankupHandler] Synchronized player rank: {0}", rank));
    }

    public bool IsGlobalLeaderboardReady() => currentLeaderboardGlobal is { Count: > 0 };

    public bool IsRelativeLeaderboardReady() => currentLeaderboardRelative is { Count: > 0 };

    public bool IsWeeklyLeaderboardReady() => currentLeaderboardWeekly.HasRows;

    public bool IsAnyNormalLeaderboardReady() => IsGlobalLeaderboardReady() || IsRelativeLeaderboardReady();

    /// <summary>Rank gain between a baseline and a current board, by the cached own row's present rank.</summary>
    internal bool TryGetPlayerRankUp(List<PlayerModel>? baseline, List<PlayerModel>? current, bool weekly, out int rankDiff)
    {
        rankDiff = 0;
        if (baseline == null || current == null) return false;
        var old = weekly ? lastPlayerStateWeekly : lastPlayerStateGlobal;
        // The boards only prove that the player is listed in both; the gain itself comes from the
        // two saved rows, not from positions in the lists.
        var inBaseline = baseline.Any(r => r.playerId == old.playerId);
        var inCurrent = current.Any(r => r.playerId == old.playerId);
        if (!inBaseline || !inCurrent) return false;
        var present = weekly ? WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer : LeaderboardPlayerPrefs.CurrentPlayer;
        // A rank below 1 is no placing; subtracting it would look like a huge climb, as in 40 - 0
        // = 40 places.
        if (present.rank < 1) return false;
        // A smaller rank is better: from 12 to 9 gives 3 and true, from 9 to 12 gives -3 and
        // false. Callers must go by the return value, since rankDiff keeps the negative number.
        rankDiff = old.rank - present.rank;
        return rankDiff > 0;
    }

    /// <summary>Whether a score jump is big enough for the mini leaderboard at the run's greatest level.</summary>
    public static bool IsScoreGreaterThatHighestBlock(HugeNumber scoreDiff, long currentLevel)
    {
        if (!_powerOf2Cache.TryGetValue(currentLevel, out var power))
        {
            power = HugeNumber.Pow2(currentLevel);
            if (currentLevel <= PowerCacheBound) _powerOf2Cache[currentLevel] = power;
        }

        if (AnalyticsPlayerPrefs.UserDebugMode) return true;
        if (currentLevel < 10) return false;
        // The factor falls towards 2 as the level grows. Level 10 gives 14 / 1 + 2 = 16, so the
        // jump must exceed 16 * 1024 = 16384; level 13 gives 14 / 8 + 2 = 3.75, so it must exceed
        // 3.75 * 8192 = 30720. The check above keeps out level 9, which would divide by 0.
        var factor = 14 / Math.Pow(currentLevel - 9, 1.5) + 2;
        return scoreDiff > new HugeNumber(factor) * power;
    }

    void FillRelative(List<PlayerModel> rows)
    {
        currentLeaderboardRelative = [.. rows];
        // The order matters: with the plain check first, a climb would be announced there and then
        // shown again by the mini leaderboard.
        CheckForMiniLeaderboardRankUp(false);
        CheckForRankup();
    }

    void CheckForMiniLeaderboardRankUp(bool weekly)
    {
        // Returning here leaves the baseline alone, so the next synchronised board is still
        // measured from the same starting point.
        if (GameMaster.IsInteracting || _isCheckingForRankUp || _isProcessingLeaderboard) return;
        var saved = LeaderboardPlayerPrefs.CurrentPlayer;
        if (!lastPlayerStateGlobal.HasScore || !saved.HasScore)
        {
            UpdateRelativeLeaderboardInitialData(currentLeaderboardRelative);
            return;
        }

        _isProcessingLeaderboard = true;
        try
        {
            HugeNumber scoreDiff;
            try { scoreDiff = saved.scientificScore.ToHugeNumber() - lastPlayerStateGlobal.scientificScore.ToHugeNumber(); }
            catch (Exception e)
            {
                MyDebug.LogError("Error parsing player scores: " + e.Message + " " + e.StackTrace);
                return;
            }

            if (!IsScoreGreaterThatHighestBlock(scoreDiff, PlayerInfoHandler.CurrentPlayerInfo.CurrentLevel)) return;
            // When the cache cannot be used, the board is fetched with FillRelative as the
            // callback, so the new rows run through both checks from the start against the kept
            // baseline.
            if (!LeaderboardServiceProvider.CanUseCachedRelativeLeaderboard())
            {
                LeaderboardServiceProvider.GetRelativeLeaderboard(GlobalId, FillRelative, null);
                return;
            }

            // A big jump without a gain in rank asks for a new board and uses it as the baseline
            // only, with no further check.
            if (!TryGetPlayerRankUp(lastLeaderboardRelative, currentLeaderboardRelative, weekly, out var gain))
            {
                LeaderboardServiceProvider.GetRelativeLeaderboard(GlobalId, UpdateRelativeLeaderboardInitialData, OnLeaderboardFetchFailed);
                return;
            }

            _isCheckingForRankUp = true;
            var board = DecideForLeaderboardState(currentLeaderboardRelative, lastLeaderboardRelative, lastPlayerStateGlobal, gain, out var corrected);
            // The board to show must contain the player's row; if it does not, the climb is
            // acknowledged without the event.
            if (board == null || !board.Any(r => r.playerId == saved.playerId))
            {
                UpdateRelativeLeaderboardInitialData(currentLeaderboardRelative);
                return;
            }

            // Listeners get the old baseline before it is replaced; the update below puts a new
            // list in the field and leaves the one handed out unchanged. It is not null here,
            // because TryGetPlayerRankUp returns false for a null baseline.
            OnMiniLeaderboardRankUpReady?.Invoke(board, lastLeaderboardRelative!, lastPlayerStateGlobal, corrected, gain);
            UpdateRelativeLeaderboardInitialData(currentLeaderboardRelative);
        }
        finally
        {
            // Runs on the early returns inside the try as well; a flag left true would block later
            // mini checks.
            _isCheckingForRankUp = false;
            _isProcessingLeaderboard = false;
        }
    }

    /// <summary>
    /// Announces the gain without moving the baseline, so a later call reports the same gain again
    /// until a fill renews the baseline or the present rank changes.
    /// </summary>
    public void CheckForRankup()
    {
        if (!LeaderboardPlayerPrefs.CurrentPlayer.HasScore || !lastPlayerStateGlobal.HasScore)
        {
            UpdateRelativeLeaderboardInitialData(currentLeaderboardRelative);
            return;
        }

        if (!LeaderboardServiceProvider.CanUseCachedRelativeLeaderboard())
        {
            LeaderboardServiceProvider.GetRelativeLeaderboard(GlobalId, FillRelative, null);
            return;
        }

        if (TryGetPlayerRankUp(lastLeaderboardRelative, currentLeaderboardRelative, false, out var gain)) OnRankUpReady?.Invoke(gain);
    }
}

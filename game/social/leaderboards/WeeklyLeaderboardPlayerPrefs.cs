/*
 * Boards, the own row, the rank and update times are kept as text in Prefs; the last parse of each
 * board is also held in memory through StoredReading. Setting the own row stamps it with
 * GetComingResetTime, which prefers the reset in a cached board and otherwise works out the next
 * Saturday midnight in OurTz. A new board must therefore be stored before the own row if the row
 * is to carry that board's reset. Reading the row checks that stamp and answers with an empty row
 * once it has expired. Text that cannot be parsed reads as a default.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;

namespace Quillmoor.Leaderboard;

/// <summary>
/// The weekly board's state between runs and the weekly clock: a week ends on Saturday 00:00 in Iran time, or at
/// the reset the backend last announced (kept for five minutes after it passed). Update times are UTC.
/// </summary>
public static class WeeklyLeaderboardPlayerPrefs
{
    public const string WeeklyPrefix = "QM_WeeklyLeaderboard_";
    public const string PlayerSaveKey = "Player";
    public const DayOfWeek StartOfWeek = DayOfWeek.Saturday;
    public const double GracePeriodMinutes = 5.0;

    static string _ourTimeZone = "IRST";
    /// <summary>
    /// This field and the one above must stay declared before OurTz: static initializers run in
    /// textual order, and ResolveOurTimeZone reads both. Declared later, they would still be null
    /// and false, and the zone would resolve to UTC.
    /// </summary>
    static bool _useDefaultTimezoneFallbacks = true;

    public static TimeZoneInfo OurTz { get; private set; } = ResolveOurTimeZone();

    public static string OurTimeZone
    {
        get => _ourTimeZone;
        // Resolves the zone anew, so the next reset computed uses it; own rows already stored keep
        // the stamp they were written with.
        set
        {
            _ourTimeZone = value;
            OurTz = ResolveOurTimeZone();
        }
    }

    public static bool UseDefaultTimezoneFallbacks
    {
        get => _useDefaultTimezoneFallbacks;
        set
        {
            _useDefaultTimezoneFallbacks = value;
            OurTz = ResolveOurTimeZone();
        }
    }

    static string PlayerKey => WeeklyPrefix + PlayerSaveKey;
    static string LastUpdateKey => WeeklyPrefix + "LastLeaderboardUpdate";
    static string LastRelativeUpdateKey => WeeklyPrefix + "LastRelativeLeaderboardUpdate";
    static string RankKey => WeeklyPrefix + "CachedPlayerRank";

    const string TopCacheKey = WeeklyPrefix + "CachedLeaderboard";
    const string RelativeCacheKey = TopCacheKey + "_Relative";

    public static string WeeklyCacheKey(bool isRelative) => isRelative ? RelativeCacheKey : TopCacheKey;

    /// <summary>
    /// Written only by SetCachedWeeklyLeaderboard, and only for a positive reset, so storing an
    /// empty board leaves the kept value alone.
    /// </summary>
    const string ServiceWeekEndKey = WeeklyPrefix + "ServiceWeekEnd";

    /// <summary>
    /// The end of the week (Unix seconds) that the service named last, on either board; 0 before it named one. It is
    /// the service's calendar, not the player's: a change of player, which clears the boards, keeps it, so that a
    /// cloud copy restored meanwhile is still judged by the service's week.
    /// </summary>
    public static long ServiceWeekEnd
    {
        get
        {
            if (CachedNextReset(true) is > 0 and var relative) return relative;
            if (CachedNextReset(false) is > 0 and var top) return top;
            // NumberStyles.None accepts digits alone: a missing, signed or padded text gives 0.
            return long.TryParse(Prefs.GetString(ServiceWeekEndKey), NumberStyles.None, CultureInfo.InvariantCulture, out var kept) ? kept : 0;
        }
    }

    /// <summary>
    /// The first id the system knows wins: the configured one, then, if allowed, the IANA and
    /// Windows names of Iran's zone, since systems differ in which they accept. With none found the
    /// week turns at Saturday 00:00 UTC.
    /// </summary>
    static TimeZoneInfo ResolveOurTimeZone()
    {
        var ids = new List<string>();
        if (!string.IsNullOrEmpty(_ourTimeZone)) ids.Add(_ourTimeZone);
        if (_useDefaultTimezoneFallbacks) ids.AddRange(["Asia/Tehran", "Iran Standard Time"]);
        foreach (var id in ids)
        {
            try { return TimeZoneInfo.FindSystemTimeZoneById(id); }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException) { }
        }

        return TimeZoneInfo.Utc;
    }

    /// <summary>
    /// A reset that is absent, zero or negative counts as not announced; the relative board's is
    /// asked first.
    /// </summary>
    public static long GetComingResetTime()
    {
        long? cached = null;
        var relative = CachedNextReset(true);
        var top = CachedNextReset(false);
        if (relative is > 0) cached = relative;
        else if (top is > 0) cached = top;
        return GetComingResetTimeFor(Clock.UtcNow, cached);
    }

    /// <summary>
    /// Example without a cached reset: Wednesday 21:00 UTC is Thursday 00:30 at +3:30, so days = (6
    /// - 4 + 7) % 7 = 2, and the result is Saturday 00:00 local, which is Friday 20:30 UTC.
    /// </summary>
    public static long GetComingResetTimeFor(DateTime nowUtc, long? cachedNextResetUnixSeconds)
    {
        // Only relabels the value without shifting it, so callers must pass UTC;
        // ConvertTimeFromUtc would throw on a local kind.
        nowUtc = DateTime.SpecifyKind(nowUtc, DateTimeKind.Utc);
        if (cachedNextResetUnixSeconds is > 0 and var cached)
        {
            var instant = UnixTime.FromUnixSeconds(cached);
            // The result may lie in the past: a reset 3 minutes ago is still returned, one 6
            // minutes ago gives way to the calendar.
            if (instant > nowUtc || (nowUtc - instant).TotalMinutes <= GracePeriodMinutes) return cached;
        }

        var localNow = TimeZoneInfo.ConvertTimeFromUtc(nowUtc, OurTz);
        var days = ((int)StartOfWeek - (int)localNow.DayOfWeek + 7) % 7;
        // On Saturday itself the formula gives 0, which would name the midnight that began the
        // current week; the coming reset is a week later.
        if (days == 0) days = 7;
        // The unspecified kind makes the conversion below read the date as wall time in OurTz.
        var candidate = DateTime.SpecifyKind(localNow.Date.AddDays(days), DateTimeKind.Unspecified);
        var utc = TimeZoneInfo.ConvertTimeToUtc(candidate, OurTz);
        if (utc <= nowUtc) utc = utc.AddDays(7);
        return utc.ToUnixSeconds();
    }

    /// <summary>The reset time of a cached board; every merge asks for it.</summary>
    static long? CachedNextReset(bool isRelative) => StoredWeeklyLeaderboard(isRelative).nextReset;

    /// <summary>A cached board, with a list of rows of its own, so callers may change it freely.</summary>
    public static LeaderboardModel CachedWeeklyLeaderboard(bool isRelative)
    {
        var model = StoredWeeklyLeaderboard(isRelative);
        return model.players == null ? model : model with { players = [.. model.players] };
    }

    // A board is read again only when its stored text has changed, not on every call.
    static readonly StoredReading<LeaderboardModel> topBoard = new(ReadBoard), relativeBoard = new(ReadBoard);

    /// <summary>The board as last read: not to be changed.</summary>
    internal static LeaderboardModel StoredWeeklyLeaderboard(bool isRelative)
    {
        var text = Prefs.GetString(WeeklyCacheKey(isRelative));
        if (string.IsNullOrEmpty(text)) return default;
        // The list inside is the one StoredReading holds, so changing it would make later reads
        // differ from the stored text.
        return (isRelative ? relativeBoard : topBoard).Read(text);
    }

    /// <summary>
    /// A failed parse is remembered like a good one, so the same bad text is logged once and not on
    /// every read. A JSON null also gives the empty board.
    /// </summary>
    static LeaderboardModel ReadBoard(string text)
    {
        try { return JsonGeneral.FromJson<LeaderboardModel?>(text) ?? default; }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            MyDebug.Info("Loading the leaderboard data failed: " + (text.Length > 200 ? text[..200] + "..." : text));
            return default;
        }
    }

    public static void SetCachedWeeklyLeaderboard(LeaderboardModel model, bool isRelative)
    {
        try
        {
            // A boardText made earlier is stored as it is, so it must match the model: rows or a
            // reset changed after WithStoredTexts would reach memory but not the stored text.
            var text = model.boardText ?? JsonGeneral.ToJson(model);
            Prefs.SetString(WeeklyCacheKey(isRelative), text);
            if (model.nextReset is > 0 and var reset) Prefs.SetString(ServiceWeekEndKey, reset.ToString(CultureInfo.InvariantCulture));
            // The board reads back as it was written, so the next read needs no parse.
            (isRelative ? relativeBoard : topBoard).Keep(text, model with { players = model.players == null ? null : [.. model.players], rowsText = null, boardText = null });
        }
        catch (Exception e)
        {
            MyDebug.Info("Saving the leaderboard data failed: " + e.Message);
            Prefs.SetString(WeeklyCacheKey(isRelative), "");
        }
    }

    public static PlayerModel CurrentWeeklyPlayer
    {
        get
        {
            var text = Prefs.GetString(PlayerKey);
            if (string.IsNullOrEmpty(text))
            {
                MyDebug.Verbose("Loading the player data failed: nothing is stored.");
                return BuildSafeCurrentPlayerFallback();
            }

            WeeklyPlayerModel stored;
            // A stored JSON null is turned into an InvalidCastException so that it takes the same
            // path as unreadable text.
            try { stored = JsonGeneral.FromJson<WeeklyPlayerModel?>(text) ?? throw new InvalidCastException(); }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
            {
                MyDebug.LogWarning("Loading the player data failed: " + text);
                return BuildSafeCurrentPlayerFallback();
            }

            // A row stamped 0 or less skips the expiry check and is returned as stored.
            if (stored.nextResetUnix > 0 && !stored.IsValid)
            {
                MyDebug.Verbose("[WeeklyLeaderboard] Cached weekly player data is stale (reset passed), returning empty.");
                return BuildSafeCurrentPlayerFallback();
            }

            return WithBackendIdentity(stored.ToPlayerModel());
        }
        set
        {
            try { Prefs.SetString(PlayerKey, JsonGeneral.ToJson(WeeklyPlayerModel.FromPlayerModel(WithBackendIdentity(value), GetComingResetTime()))); }
            catch (Exception e)
            {
                MyDebug.LogWarning("Saving the player data failed: " + e.Message);
                Prefs.SetString(PlayerKey, "");
            }
        }
    }

    /// <summary>
    /// Name and avatar are always replaced, but the id is filled in only when empty. The zero score
    /// spares readers the null that ToHugeNumber throws on.
    /// </summary>
    static PlayerModel WithBackendIdentity(PlayerModel row)
    {
        var user = KelpServices.UserInfo;
        row.name = user.name;
        row.avatarUrl = user.avatar_asset;
        if (string.IsNullOrEmpty(row.playerId)) row.playerId = user.uuid;
        row.scientificScore ??= ScientificScores.Zero();
        return row;
    }

    public static PlayerModel GetValidCurrentWeeklyPlayer() => CurrentWeeklyPlayer;

    /// <summary>
    /// Parses the stored text itself, because CurrentWeeklyPlayer would hide a missing or expired
    /// row behind its fallback. A stamped row needs a valid stamp and an id; an unstamped one
    /// counts only while a cached board's reset is still ahead, without the grace period.
    /// </summary>
    public static bool IsCachedWeeklyPlayerValid()
    {
        try
        {
            var text = Prefs.GetString(PlayerKey);
            if (string.IsNullOrEmpty(text)) return false;
            var stored = JsonGeneral.FromJson<WeeklyPlayerModel?>(text);
            if (stored == null) return false;
            if (stored.Value.nextResetUnix > 0) return stored.Value.IsValid && !string.IsNullOrEmpty(stored.Value.playerId);
            var relative = StoredWeeklyLeaderboard(true).nextReset;
            var top = StoredWeeklyLeaderboard(false).nextReset;
            var reset = relative is > 0 ? relative : top is > 0 ? top : null;
            return reset != null && UnixTime.FromUnixSeconds(reset.Value) > Clock.UtcNow;
        }
        catch (Exception) { return false; }
    }

    public static PlayerModel BuildSafeCurrentPlayerFallback()
    {
        var user = KelpServices.UserInfo;
        return new PlayerModel
        {
            playerId = user.uuid ?? "",
            rank = 0,
            name = user.name ?? "",
            scientificScore = ScientificScores.Zero(),
            avatarUrl = user.avatar_asset ?? "",
        };
    }

    /// <summary>
    /// DateTime.MinValue stands for no readable time. The stored text keeps neither the kind nor
    /// fractions of a second, so a value reads back with an unspecified kind.
    /// </summary>
    public static DateTime LastWeeklyLeaderboardUpdate
    {
        get => LeaderboardPlayerPrefs.ReadTime(LastUpdateKey, "Loading the last weekly leaderboard update time failed: ");
        set => LeaderboardPlayerPrefs.WriteTime(LastUpdateKey, value, "Saving the last weekly leaderboard update time failed: ");
    }

    public static DateTime LastRelativeWeeklyLeaderboardUpdate
    {
        get => LeaderboardPlayerPrefs.ReadTime(LastRelativeUpdateKey, "Loading the last relative weekly leaderboard update time failed: ");
        set => LeaderboardPlayerPrefs.WriteTime(LastRelativeUpdateKey, value, "Saving the last relative weekly leaderboard update time failed: ");
    }

    public static long CachedWeeklyPlayerRank
    {
        get
        {
            var text = Prefs.GetString(RankKey, "0");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)) return rank;
            MyDebug.LogWarning("Loading the weekly player rank failed: " + text);
            return 0;
        }
        set => Prefs.SetString(RankKey, value.ToString(CultureInfo.InvariantCulture));
    }
}

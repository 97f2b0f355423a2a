using System.Globalization;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;

namespace Quillmoor.Leaderboard;

/// <summary>
/// The global leaderboard's state between runs: the player's own row on "Global", the cached top and relative
/// boards with the times they were fetched, the cached own rank and the two flags of the name prompt. Nothing is
/// held in memory but the rows last read from the stored boards, read again when their text changes. No accessor throws: failures are logged and read as
/// the default. The own row's name and avatar are always those of the backend player record.
/// </summary>
public static class LeaderboardPlayerPrefs
{
    public const string LeaderboardPrefix = "QM_Leaderboard_";
    public const string PlayerSaveKey = "Player";

    static string PlayerKey => LeaderboardPrefix + PlayerSaveKey;
    static string LastUpdateKey => LeaderboardPrefix + "LastLeaderboardUpdate";
    static string LastRelativeUpdateKey => LeaderboardPrefix + "LastRelativeLeaderboardUpdate";
    static string RankKey => LeaderboardPrefix + "CachedPlayerRank";
    static string ChangeNameIsShownKey => LeaderboardPrefix + "ChangeNameIsShown";
    static string ChangeNameSubmittedKey => LeaderboardPrefix + "ChangeNameSubmitted";

    public static string CacheKey(bool isRelative) => LeaderboardPrefix + "CachedLeaderboard" + (isRelative ? "_Relative" : "");

    public static PlayerModel CurrentPlayer
    {
        get
        {
            var text = Prefs.GetString(PlayerKey);
            var row = default(PlayerModel);
            if (string.IsNullOrEmpty(text)) MyDebug.Verbose("Loading the player data failed: nothing is stored.");
            else
            {
                try { row = JsonGeneral.FromJson<PlayerModel?>(text) ?? default; }
                catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
                {
                    MyDebug.LogWarning("Loading the player data failed: " + text);
                }
            }

            return WithBackendIdentity(row);
        }
        set
        {
            try { Prefs.SetString(PlayerKey, JsonGeneral.ToJson(WithBackendIdentity(value))); }
            catch (Exception e)
            {
                MyDebug.LogWarning("Saving the player data failed: " + e.Message);
                Prefs.SetString(PlayerKey, "");
            }
        }
    }

    internal static PlayerModel WithBackendIdentity(PlayerModel row)
    {
        var user = KelpServices.UserInfo;
        row.name = user.name;
        row.avatarUrl = user.avatar_asset;
        return row;
    }

    /// <summary>A new list each call, so callers may change it freely.</summary>
    public static List<PlayerModel> CachedLeaderboard(bool isRelative)
    {
        var text = Prefs.GetString(CacheKey(isRelative));
        if (string.IsNullOrEmpty(text)) return [];
        return [.. (isRelative ? relativeRows : topRows).Read(text)];
    }

    static readonly StoredReading<List<PlayerModel>> topRows = new(ReadRows), relativeRows = new(ReadRows);

    static List<PlayerModel> ReadRows(string text)
    {
        try { return JsonGeneral.FromJson<List<PlayerModel>>(text) ?? []; }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException or ArgumentException)
        {
            MyDebug.Info("Loading the leaderboard data failed: " + text);
            return [];
        }
    }

    /// <summary>Stores <paramref name="rows"/>; <paramref name="text"/>, when given, is their text, written already.</summary>
    public static void SetCachedLeaderboard(List<PlayerModel>? rows, bool isRelative, string? text = null)
    {
        try
        {
            text ??= JsonGeneral.ToJson(rows ?? []);
            Prefs.SetString(CacheKey(isRelative), text);
            // The rows read back as they were written, so the next read needs no parse.
            (isRelative ? relativeRows : topRows).Keep(text, [.. rows ?? []]);
        }
        catch (Exception e)
        {
            MyDebug.Info("Saving the leaderboard data failed: " + e.Message);
            Prefs.SetString(CacheKey(isRelative), "");
        }
    }

    public static DateTime LastLeaderboardUpdate
    {
        get => ReadTime(LastUpdateKey, "Loading the last leaderboard update time failed: ");
        set => WriteTime(LastUpdateKey, value, "Saving the last leaderboard update time failed: ");
    }

    public static DateTime LastRelativeLeaderboardUpdate
    {
        get => ReadTime(LastRelativeUpdateKey, "Loading the last relative leaderboard update time failed: ");
        set => WriteTime(LastRelativeUpdateKey, value, "Saving the last relative leaderboard update time failed: ");
    }

    public static long CachedPlayerRank
    {
        get
        {
            var text = Prefs.GetString(RankKey, "0");
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)) return rank;
            MyDebug.LogWarning("Loading the player rank failed: " + text);
            return 0;
        }
        set => Prefs.SetString(RankKey, value.ToString(CultureInfo.InvariantCulture));
    }

    public static bool ChangeNameIsShown
    {
        get => Prefs.GetInt(ChangeNameIsShownKey) == 1;
        set => Prefs.SetInt(ChangeNameIsShownKey, value ? 1 : 0);
    }

    /// <summary>True once a name was submitted, or while the player's profile already carries a photo.</summary>
    public static bool ChangeNameSubmitted
    {
        get => Prefs.GetInt(ChangeNameSubmittedKey) == 1 || !string.IsNullOrEmpty(PlayerInfoHandler.GetProfile().photoUrl);
        set => Prefs.SetInt(ChangeNameSubmittedKey, value ? 1 : 0);
    }

    // Date-times are the culture's default text, as the device wrote them; another culture may fail to read them.
    internal static DateTime ReadTime(string key, string failure)
    {
        var text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return DateTime.MinValue;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var time)) return time;
        MyDebug.Info(failure + text);
        return DateTime.MinValue;
    }

    internal static void WriteTime(string key, DateTime value, string failure)
    {
        try { Prefs.SetString(key, value.ToString(CultureInfo.CurrentCulture)); }
        catch (Exception e)
        {
            MyDebug.Info(failure + e.Message);
            Prefs.SetString(key, DateTime.MinValue.ToString(CultureInfo.CurrentCulture));
        }
    }
}

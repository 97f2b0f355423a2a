/*
 * Keeps the friends module's state in Prefs under keys that share one prefix, the friends list and
 * the friends board as JSON. Nothing is held in memory between calls: each read of a cached list
 * parses the stored text anew, so a caller that changes the returned object must assign it back
 * for the change to last. Assigning null to either cache deletes its key. Both board directions
 * pass through ApplyCurrentUserIdentity, which keeps the player's own row in step with
 * KelpServices.UserInfo.
 */
using System.Globalization;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Kelp.Socialization.Models;

namespace Quillmoor.Friend;

/// <summary>The local copy of the friends list, written when a friends fetch answers.</summary>
public sealed class FriendsListCache
{
    /// <summary>
    /// The initializer gives a cache built without data an empty list, so readers of a new
    /// FriendsListCache need no null check.
    /// </summary>
    public List<FriendInfo> FriendsUserInfos = [];

    /// <summary>Local clock ticks of when the list was cached.</summary>
    public long LastUpdateTime;

    /// <summary>
    /// The DateTime constructor throws on ticks outside its range, so a damaged stored number is
    /// clamped first: -5 becomes 0 ticks, which is DateTime.MinValue.
    /// </summary>
    public DateTime LastUpdate => new(Math.Clamp(LastUpdateTime, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks));
}

/// <summary>The friends module's state between runs: the friends list, the friends board, the new-friend badge and the last rewarded share level.</summary>
public static class FriendsListPlayerPrefs
{
    /// <summary>
    /// Used alone this is the key of the friends list itself, and the other keys append their names
    /// to it. Changing it makes all values already stored under it unreachable.
    /// </summary>
    public const string FriendsListPrefix = "QM_FriendsList_";
    static string LeaderboardCacheKey => FriendsListPrefix + "LeaderboardCache";
    static string LastLeaderboardUpdateKey => FriendsListPrefix + "LastLeaderboardUpdateTime";
    static string HasNewFriendKey => FriendsListPrefix + "HasNewFriend";
    static string LastLevelRewardedShareShownKey => FriendsListPrefix + "LastLevelRewardedShareShown";

    public static event Action? OnNewFriendStateChanged;

    /// <summary>
    /// Null means that the key is absent. Text that fails to parse, or parses to null, gives an
    /// empty cache whose LastUpdateTime is 0, so callers can tell "never stored" from "stored but
    /// unreadable".
    /// </summary>
    public static FriendsListCache? CurrentCache
    {
        get
        {
            if (!Prefs.HasKey(FriendsListPrefix)) return null;
            var text = Prefs.GetString(FriendsListPrefix);
            try { return JsonGeneral.FromJson<FriendsListCache>(text) ?? new FriendsListCache(); }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException)
            {
                MyDebug.Info("Reading the friends list failed: " + text);
                return new FriendsListCache();
            }
        }
        set
        {
            if (value == null)
            {
                Prefs.DeleteKey(FriendsListPrefix);
                return;
            }

            try { Prefs.SetString(FriendsListPrefix, JsonGeneral.ToJson(value)); }
            catch (Exception e)
            {
                MyDebug.LogWarning("Saving the friends list failed: " + e.Message);
                // The old text is overwritten here, so after a failed save the next read does not
                // return the previous list as if it were current.
                Prefs.SetString(FriendsListPrefix, "");
            }
        }
    }

    /// <summary>Counts the clearings of <see cref="LeaderboardCache"/>: a fetch sent before one is older than what cleared it.</summary>
    internal static int LeaderboardCacheClears { get; private set; }

    /// <summary>
    /// Unlike CurrentCache, a missing board and an unreadable one both read as null.
    /// </summary>
    public static List<UserScore>? LeaderboardCache
    {
        get
        {
            if (!Prefs.HasKey(LeaderboardCacheKey)) return null;
            var text = Prefs.GetString(LeaderboardCacheKey);
            try
            {
                var rows = JsonGeneral.FromJson<List<UserScore>>(text);
                // Applied on reading as well as on writing, so a name or avatar changed since the
                // board was stored shows without a new fetch.
                return rows == null ? null : ApplyCurrentUserIdentity(rows);
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException)
            {
                MyDebug.Info("Reading the friends leaderboard failed: " + text);
                return null;
            }
        }
        set
        {
            if (value == null)
            {
                LeaderboardCacheClears++;
                Prefs.DeleteKey(LeaderboardCacheKey);
                return;
            }

            // The identity is written into the caller's own rows, not into a copy, so the list
            // passed in changes too.
            try { Prefs.SetString(LeaderboardCacheKey, JsonGeneral.ToJson(ApplyCurrentUserIdentity(value))); }
            catch (Exception e)
            {
                MyDebug.LogWarning("Saving the friends leaderboard failed: " + e.Message);
                Prefs.SetString(LeaderboardCacheKey, "");
            }
        }
    }

    /// <summary>The player's own row shows the current name and avatar of the backend record.</summary>
    public static List<UserScore> ApplyCurrentUserIdentity(List<UserScore> rows)
    {
        var user = KelpServices.UserInfo;
        if (rows.Count == 0 || string.IsNullOrEmpty(user.uuid)) return rows;
        // Rows may hold null entries, hence the null check inside the search. Only the first row
        // with the player's uuid is updated; without such a row the list comes back as it was.
        var own = rows.FirstOrDefault(r => r?.uuid == user.uuid);
        if (own != null)
        {
            own.name = user.name;
            own.avatar_asset = user.avatar_asset;
        }

        return rows;
    }

    public static DateTime LastLeaderboardUpdateTime
    {
        // Text that does not parse gives DateTime.MinValue, so the board counts as very old. The
        // two styles together make the result a UTC time whatever offset the text carries.
        get => DateTime.TryParse(Prefs.GetString(LastLeaderboardUpdateKey), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
        // SpecifyKind only labels the value and converts nothing, so callers must pass UTC: a
        // 14:00 is stored as 14:00Z. Seven fraction digits keep the full tick precision.
        set => Prefs.SetString(LastLeaderboardUpdateKey, DateTime.SpecifyKind(value, DateTimeKind.Utc).ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture));
    }

    public static bool HasNewFriend
    {
        get => Prefs.GetInt(HasNewFriendKey) == 1;
        set
        {
            Prefs.SetInt(HasNewFriendKey, value ? 1 : 0);
            // Raised after the value is stored, so handlers that read HasNewFriend see the new
            // state. It is raised on each assignment, even when the value stays the same.
            OnNewFriendStateChanged?.Invoke();
        }
    }

    public static int LastLevelRewardedShareShown
    {
        get => Prefs.GetInt(LastLevelRewardedShareShownKey);
        set => Prefs.SetInt(LastLevelRewardedShareShownKey, value);
    }
}

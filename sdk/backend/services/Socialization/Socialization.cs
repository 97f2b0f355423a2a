/*
 * Sends friends requests to the backend and stores friends data in the engine's preferences. The
 * three friend-list operations go through FriendsCall, which checks readiness, sends the request,
 * checks the status and parses the answer. The leaderboard call runs the same steps itself,
 * because it also needs the raw text for the cache. Failures reach the caller as exceptions, so a
 * returned object means that the status check and the parsing succeeded. The network calls do not
 * touch the stored friends list.
 */
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Kelp.Socialization.Models;
using KelpConstants = Quillmoor.Kelp.Core.Data.Constants;

namespace Quillmoor.Kelp.Socialization;

/// <summary>
/// The backend's friends service: list, add and remove friends, and the friends leaderboard. The addresses are
/// fixed when the client is first used.
/// </summary>
public static class Socialization
{
    static Lazy<string> baseUrl = NewBaseUrl();

    /// <summary>
    /// ApiUrl is read on the first access to Value, not when this object is made. A Lazy cannot be
    /// reset and also keeps an exception thrown by its factory, so ForgetAddresses has to replace
    /// the whole object.
    /// </summary>
    static Lazy<string> NewBaseUrl() => new(() => KelpConstants.ApiUrl + "/socialization/");

    /// <summary>Lets the next call fix the addresses again, for a process that moves to another server.</summary>
    internal static void ForgetAddresses() => baseUrl = NewBaseUrl();

    public static string SocializationBaseUrl => baseUrl.Value;
    public static string FriendsUrl => SocializationBaseUrl + "friends/";
    public static string FriendsLeaderboardUrl => SocializationBaseUrl + "v3/getfriendleaderboard/";

    public static bool Ready => KelpServices.Ready;

    public static async Task<FriendsResponse> GetFriends()
    {
        var reply = await FriendsCall("GET", null, "Cannot get friends.", "getting friends");
        // A reply without a status cannot say whether the list is complete.
        if (reply?.detail == null)
            throw new KelpException("Invalid response format while getting friends. Response: missing detail", KelpExceptionErrorCode.InvalidResponse);
        // Status 0 promises at least one friend, so a null or empty list is an error here. With
        // any other status, such as FriendNotFound (3), an empty list is returned to the caller.
        if (reply.detail.code == Constants.FriendshipStatus.FriendshipExists && reply.friends is not { Count: > 0 })
            throw new KelpException("Problem with getting friends. No friends found", KelpExceptionErrorCode.InvalidResponse);
        return reply;
    }

    public static async Task<FriendsResponse> AddFriendWithUUID(string uuid)
    {
        // Checked before readiness, so an empty id reports InvalidRequest even when the services
        // are not ready.
        RequireUuid(uuid);
        return (await FriendsCall("POST", new Dictionary<string, object?> { ["uuid"] = uuid }, "Cannot add friend.", "adding friend"))!;
    }

    public static async Task<FriendsResponse> RemoveFriendWithUUID(string uuid)
    {
        RequireUuid(uuid);
        // Adding and removing use the same address and the same body; only the HTTP method tells
        // them apart.
        return (await FriendsCall("DELETE", new Dictionary<string, object?> { ["uuid"] = uuid }, "Cannot remove friend.", "removing friend"))!;
    }

    public static async Task<LeaderboardResponse> GetFriendsLeaderboard(string leaderboardId, int count, bool relative)
    {
        if (string.IsNullOrEmpty(leaderboardId)) throw new KelpException("Leaderboard ID cannot be null or empty", KelpExceptionErrorCode.InvalidRequest);
        if (!KelpServices.Ready) throw ServiceRequest.NotReady("KelpServices is not initialized. Cannot get friends leaderboard.");
        // Read once, so that the request and the wait for it use the same limit.
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = ServiceRequest.Create("POST", FriendsLeaderboardUrl,
            new Dictionary<string, object?> { ["leaderboard_identifier"] = leaderboardId, ["count"] = count, ["relative"] = relative }, timeout);
        await ServiceRequest.Send(request, timeout, "Unexpected error while fetching friends leaderboard: ");
        ServiceRequest.ThrowIfNotSuccess(request);
        var page = JsonGeneral.FromJson<LeaderboardResponse>(request.Text)!;
        // Saved only after the status check and the parsing, so a failed or unreadable answer does
        // not replace the cached page.
        SocializationPlayerPrefs.SetCachedLeaderboardData(leaderboardId, request.Text, relative);
        return page;
    }

    static void RequireUuid(string uuid)
    {
        if (string.IsNullOrEmpty(uuid)) throw new KelpException("UUID cannot be null or empty", KelpExceptionErrorCode.InvalidRequest);
    }

    /// <summary>
    /// The operation text completes two messages: "adding friend" gives "Unexpected error while
    /// adding friend: " and "Invalid response format while adding friend". The result is nullable,
    /// and GetFriends relies on that to reject an empty reply.
    /// </summary>
    static async Task<FriendsResponse?> FriendsCall(string method, object? body, string notReady, string operation)
    {
        if (!KelpServices.Ready) throw ServiceRequest.NotReady("KelpServices is not initialized. " + notReady);
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = ServiceRequest.Create(method, FriendsUrl, body, timeout);
        await ServiceRequest.Send(request, timeout, "Unexpected error while " + operation + ": ");
        ServiceRequest.ThrowIfNotSuccess(request);
        // Only JSON errors are translated; the status errors thrown above keep their own code.
        try { return JsonGeneral.FromJson<FriendsResponse>(request.Text); }
        catch (Newtonsoft.Json.JsonException)
        {
            throw new KelpException("Invalid response format while " + operation + ". Response: " + request.Text, KelpExceptionErrorCode.InvalidResponse);
        }
    }
}

/// <summary>The friends leaderboard cache and a stored friends list.</summary>
public static class SocializationPlayerPrefs
{
    public static string FriendsKey => UserPlayerPrefs.GetKeysPrefix() + "friends";

    public static List<UserInfo> Friends
    {
        // A missing entry, an empty text and a stored JSON null all read as a new empty list.
        // Changing the returned list stores nothing until the property is set again.
        get => Prefs.GetString(FriendsKey) is { Length: > 0 } text ? JsonGeneral.FromJson<List<UserInfo>>(text) ?? [] : [];
        set
        {
            Prefs.SetString(FriendsKey, JsonGeneral.ToJson(value));
            Prefs.Save();
        }
    }

    /// <summary>
    /// With the friends key "Pfriends", the board "weekly" is kept under "Pfriends_weekly" and its
    /// relative view under "Pfriends_weekly_relative", so neither view overwrites the other.
    /// </summary>
    public static string CacheKey(string leaderboardId, bool relative) => FriendsKey + "_" + leaderboardId + (relative ? "_relative" : "");

    public static void SetCachedLeaderboardData(string leaderboardId, string data, bool relative) => Prefs.SetString(CacheKey(leaderboardId, relative), data);

    public static LeaderboardResponse? CachedLeaderboardData(string leaderboardId, bool relative) =>
        LeaderboardPlayerPrefs.ReadCache(Prefs.GetString(CacheKey(leaderboardId, relative)));
}

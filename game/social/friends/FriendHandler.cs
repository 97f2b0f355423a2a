using System.Globalization;
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Kelp.Socialization;
using Quillmoor.Kelp.Socialization.Models;
using UI.Scripts;
using Status = Quillmoor.Kelp.Socialization.Constants.FriendshipStatus;

namespace Quillmoor.Friend;

/// <summary>
/// The friends module: turns invite links into friendships, fetches and removes friends, serves the friends
/// leaderboard and decides when the inviter earns the prize for a new friend (a friendship younger than three days
/// that the cloud list has not settled). The invitee of a link never earns it. Results go out through the static
/// events, which always fire, also on failure. One handler per scene that can pay the prize.
/// </summary>
public sealed partial class FriendHandler : Component
{
    public const string DeepLinkDomain = "glintrow.quillmoor.com";
    public const string DeepLinkBaseUrl = "https://" + DeepLinkDomain + "/";
    public const string FriendLegalDeeplink = "LvJP";
    public const string LastSegment = "AddFriend";
    public const string UuidKey = "ufriend";
    public const string LeaderboardId = "Global";
    public const string AddedViaDeepLinkKey = "AddedViaDeepLink";
    static readonly TimeSpan LeaderboardCacheLife = TimeSpan.FromMinutes(30);

    static FriendHandler? _instance;
    static bool _isProcessingDeepLink;
    static int _leaderboardFetches;

    // Links answered or refused in this run: a scene that loads again reads the last link again, and does not repeat
    // its warning or re-add a friend. A link opened again is a new request, handled again.
    static readonly HashSet<string> _settledLinks = [];

    string _awaitingFriendAdd = "";
    string _awaitingLink = "";
    string _knownPlayer = "";

    public static FriendHandler? Instance => _instance.Exists() ? _instance : null;

    public static event Action<FriendsResponse>? OnAddFriendResponse;
    public static event Action<FriendsResponse>? OnRemoveFriendResponse;
    public static event Action<List<UserScore>?>? OnFriendsLeaderboardResponse;
    public static event Action<FriendsResponse>? OnGetFriendsListResponse;
    public static event Action<UserInfo>? OnNewFriendAddedWithPrize;
    public static event Action<UserInfo>? OnNewFriendAdded;

    internal static bool IsProcessingDeepLink => _isProcessingDeepLink;

    internal string AwaitingFriendAdd => _awaitingFriendAdd;

    /// <summary>Uuids of friends this player added through someone's invite link, not yet settled in the cloud list.</summary>
    public static HashSet<string> AddedViaDeepLink
    {
        get => [.. Prefs.GetString(AddedViaDeepLinkKey).Split(',', StringSplitOptions.RemoveEmptyEntries)];
        set => Prefs.SetString(AddedViaDeepLinkKey, string.Join(",", value));
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy();
            return;
        }

        _instance = this;
        _knownPlayer = KelpServices.UserInfo.uuid ?? "";
        DeepLinkHandler.OnDeepLinkActivated += OnLinkOpened;
        FriendListCloudSave.onCloudSaveLoaded += TryGetPrizeForNewFriend;
        KelpServices.OnServicesReady += GetFriends;
        KelpServices.OnServicesReady += TryAddingAwaitingFriendVoid;
        UserApiHandler.OnUserFilled += OnUserReady;
        CleanupDeepLinkTracking();
        if (KelpServices.Ready) GetFriends();
        var last = DeepLinkHandler.LastDeeplinkURL?.ToString();
        if (last == null && !string.IsNullOrEmpty(KelpEnvironment.LaunchLink())) last = KelpEnvironment.LaunchLink();
        if (last != null) OnDeepLinkActivated(last);
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        DeepLinkHandler.OnDeepLinkActivated -= OnLinkOpened;
        FriendListCloudSave.onCloudSaveLoaded -= TryGetPrizeForNewFriend;
        FriendListCloudSave.onCloudSaveLoaded -= OnDeepLinkCloudSaveCompleted;
        KelpServices.OnServicesReady -= GetFriends;
        KelpServices.OnServicesReady -= TryAddingAwaitingFriendVoid;
        UserApiHandler.OnUserFilled -= OnUserReady;
    }

    public static string GetInviteUrl(string? uuid, string? trackerId)
    {
        var url = DeepLinkBaseUrl + FriendLegalDeeplink + "/" + LastSegment + "?" + UuidKey + "=" + uuid;
        return string.IsNullOrEmpty(trackerId) ? url : url + "&tid=" + trackerId;
    }

    /// <summary>A link opened now: handled whatever became of the same link before (a friend since removed, a refusal).</summary>
    void OnLinkOpened(Uri url)
    {
        var text = url.ToString();
        _settledLinks.Remove(text);
        OnDeepLinkActivated(text);
    }

    /// <summary>Handles an invite link, unless this run has already answered or refused it.</summary>
    public void OnDeepLinkActivated(string? url)
    {
        if (string.IsNullOrEmpty(url) || _settledLinks.Contains(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var link)) return;
        var path = link.LocalPath;
        if (!path.StartsWith("/" + FriendLegalDeeplink + "/", StringComparison.Ordinal) || !path.EndsWith("/" + LastSegment, StringComparison.Ordinal)) return;
        var query = link.Query.TrimStart('?');
        if (query.Length == 0) return;
        var pairs = query.Split('&').Select(p => p.Split('=')).Where(p => p.Length == 2).ToList();
        // A key given twice leaves the link's meaning open: such a link is ignored.
        if (pairs.GroupBy(p => p[0], StringComparer.Ordinal).Any(g => g.Count() > 1)) return;
        var value = pairs.FirstOrDefault(p => p[0] == UuidKey)?[1] ?? "";
        if (value.Length == 0 || !Guid.TryParse(value, out _))
        {
            MyDebug.LogWarning("Invalid UUID format: " + value);
            Refuse(url, "Msg/FriendNotFound");
        }
        else if (value == KelpServices.UserInfo.uuid) Refuse(url, "Msg/SelfFriendshipNotAllowed");
        else if (FriendsListPlayerPrefs.CurrentCache?.FriendsUserInfos.Any(f => f?.uuid == value) == true) Refuse(url, "Msg/FriendExist");
        else
        {
            _awaitingFriendAdd = value;
            _awaitingLink = url;
            if (KelpServices.Ready) _ = TryAddingAwaitingFriend();
        }
    }

    static void Refuse(string url, string term)
    {
        _settledLinks.Add(url);
        Warn(term);
    }

    static void Warn(string term) => WarningManager.Instance?.ShowWarning(term, "", false);

    void TryAddingAwaitingFriendVoid() => _ = TryAddingAwaitingFriend();

    public async Task TryAddingAwaitingFriend()
    {
        if (string.IsNullOrEmpty(_awaitingFriendAdd)) return;
        var uuid = _awaitingFriendAdd;
        _isProcessingDeepLink = true;
        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "Deep link processing started for UUID: {0} - invitee should NOT get rewarded.", uuid));
        // Kept from the moment the request leaves: the service may make the friendship while its answer is lost (a
        // time-out, an error page, a dropped connection), and a retry then only hears that the friendship exists.
        // Either way this player opened the inviter's link and must never be paid for the inviter.
        TrackAddedViaDeepLink(uuid);
        FriendsResponse reply;
        try { reply = await Socialization.AddFriendWithUUID(uuid) ?? throw EmptyReply("adding friend"); }
        catch (Exception e)
        {
            MyDebug.LogError("Failed to add friend - " + e.Message);
            OnAddFriendResponse?.Invoke(FailureReply(e.Message));
            Warn("Msg/SomeThingWentWrong");
            _isProcessingDeepLink = false;
            return;
        }

        _awaitingFriendAdd = "";
        if (_awaitingLink.Length > 0) _settledLinks.Add(_awaitingLink);
        _awaitingLink = "";
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Friend add complete with result: {0} - {1}.", reply.detail?.code, reply.detail?.message));
        OnAddFriendResponse?.Invoke(reply);
        HandleNewDeepLinkFriendAddedNotification(reply);
        // Only a service that says there is no such friendship lets the link's id go.
        if (reply.detail?.code is Status.FriendNotFound or Status.FriendshipIllegalSelf) ForgetAddedViaDeepLink(uuid);
    }

    static void TrackAddedViaDeepLink(string uuid)
    {
        var added = AddedViaDeepLink;
        if (!added.Add(uuid)) return;
        AddedViaDeepLink = added;
        MyDebug.Verbose("Added " + uuid + " to persistent deep link tracking list.");
    }

    static void ForgetAddedViaDeepLink(string uuid)
    {
        var added = AddedViaDeepLink;
        if (added.Remove(uuid)) AddedViaDeepLink = added;
    }

    void HandleNewDeepLinkFriendAddedNotification(FriendsResponse reply)
    {
        var code = reply.detail?.code ?? Status.FriendshipError;
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "HandleNewDeepLinkFriendAddedNotification called. _isProcessingDeepLink = {0}, response code = {1}", _isProcessingDeepLink, code));
        switch (code)
        {
            case Status.FriendshipExists:
                Warn("Msg/FriendExist");
                _isProcessingDeepLink = false;
                break;
            case Status.FriendshipCreated when reply.friends is [{ } friend] && friend.uuid != KelpServices.UserInfo.uuid && !string.IsNullOrEmpty(friend.uuid):
                FriendsListPlayerPrefs.LeaderboardCache = null;
                TrackAddedViaDeepLink(friend.uuid!);
                OnNewFriendAdded?.Invoke(friend);
                FriendListCloudSave.onCloudSaveLoaded -= OnDeepLinkCloudSaveCompleted;
                FriendListCloudSave.onCloudSaveLoaded += OnDeepLinkCloudSaveCompleted;
                MyDebug.Info("New friend " + friend.name + " added via deep link.");
                GetFriends();
                break;
            case Status.FriendshipCreated:
                MyDebug.LogException(new InvalidOperationException("Friendship created but has problems in response - " + Engine.Storage.JsonGeneral.ToJson(reply)), "");
                Warn("Msg/SomeThingWentWrong");
                _isProcessingDeepLink = false;
                break;
            case Status.FriendNotFound:
                Warn("Msg/FriendNotFound");
                _isProcessingDeepLink = false;
                break;
            case Status.FriendshipIllegalSelf:
                Warn("Msg/SelfFriendshipNotAllowed");
                _isProcessingDeepLink = false;
                break;
            case Status.FriendshipError:
                Warn("Msg/SomeThingWentWrong");
                MyDebug.LogError("Friendship error: " + reply.detail?.message);
                _isProcessingDeepLink = false;
                break;
            default:
                _isProcessingDeepLink = false;
                break;
        }
    }

    void OnDeepLinkCloudSaveCompleted()
    {
        FriendListCloudSave.onCloudSaveLoaded -= OnDeepLinkCloudSaveCompleted;
        _isProcessingDeepLink = false;
        MyDebug.Verbose("Deep link processing completed - flags reset after cloud save operations.");
        CleanupDeepLinkTracking();
    }

    public static void CleanupDeepLinkTracking()
    {
        var added = AddedViaDeepLink;
        if (added.Count == 0) return;
        var kept = added.Where(u => FriendListCloudSave.FriendsListClouds.FirstOrDefault(e => e.uuid == u) is not { isClaimedPrize: true }).ToHashSet();
        if (kept.Count == added.Count) return;
        AddedViaDeepLink = kept;
        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Cleaned up deep link tracking. Removed {0} processed entries. {1} entries remaining.", added.Count - kept.Count, kept.Count));
    }

    // The service may answer an add or a removal with a bare null: that says nothing about the friendship, so it
    // takes the failure path and an awaited invite stays for the next try.
    static KelpException EmptyReply(string operation) =>
        new("Empty response while " + operation, KelpExceptionErrorCode.InvalidResponse);

    internal static FriendsResponse FailureReply(string message) =>
        new() { detail = new FriendshipStatusResponse { code = Status.FriendshipError, message = message }, friends = null };

    public static void GetFriends() => _ = GetFriendsAsync();

    static async Task GetFriendsAsync()
    {
        if (Instance == null) return;
        MyDebug.Info("Fetching friends, please wait...");
        FriendsResponse reply;
        try { reply = await Socialization.GetFriends(); }
        catch (Exception e)
        {
            MyDebug.Info("Failed to get friends. Error: " + e.Message);
            OnGetFriendsListResponse?.Invoke(FailureReply(e.Message));
            return;
        }

        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "Get friends complete with count: {0}", reply.friends?.Count ?? 0));
        OnGetFriendsListResponse?.Invoke(reply);
        FriendListCloudSave.Load();
    }

    public static void GetFriendsLeaderboard(bool isRelative) => _ = GetFriendsLeaderboardAsync(isRelative);

    static async Task GetFriendsLeaderboardAsync(bool isRelative)
    {
        if (Instance == null) return;
        var cached = FriendsListPlayerPrefs.LeaderboardCache;
        if (cached != null && FriendsListPlayerPrefs.LastLeaderboardUpdateTime + LeaderboardCacheLife > Clock.UtcNow)
        {
            MyDebug.Verbose("Using cached friends leaderboard.");
            OnFriendsLeaderboardResponse?.Invoke(cached);
            return;
        }

        MyDebug.Verbose("Fetching friends leaderboard, please wait...");
        var clears = FriendsListPlayerPrefs.LeaderboardCacheClears;
        var fetch = ++_leaderboardFetches;
        List<UserScore> rows;
        try { rows = (await Socialization.GetFriendsLeaderboard(LeaderboardId, 100, isRelative)).user_scores ?? []; }
        catch (Exception e)
        {
            if (fetch != _leaderboardFetches) return;
            MyDebug.Info("Failed to get friends leaderboard. Error: " + e.Message);
            OnFriendsLeaderboardResponse?.Invoke(null);
            return;
        }

        // A fetch sent later answers for this one, with the newer board.
        if (fetch != _leaderboardFetches) return;
        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "Get friends leaderboard complete, scores count: {0}", rows.Count));
        // A board asked for before a friendship or a best score changed it is shown but not kept: the next request fetches anew.
        if (clears != FriendsListPlayerPrefs.LeaderboardCacheClears)
        {
            OnFriendsLeaderboardResponse?.Invoke(FriendsListPlayerPrefs.ApplyCurrentUserIdentity(rows));
            return;
        }

        FriendsListPlayerPrefs.LeaderboardCache = rows;
        FriendsListPlayerPrefs.LastLeaderboardUpdateTime = Clock.UtcNow;
        OnFriendsLeaderboardResponse?.Invoke(FriendsListPlayerPrefs.LeaderboardCache);
    }

    public static void RemoveFriend(string uuid) => _ = RemoveFriendAsync(uuid);

    internal static async Task RemoveFriendAsync(string uuid)
    {
        MyDebug.Info("Remove friend with UUID: " + uuid + ", please wait...");
        FriendsResponse reply;
        try { reply = await Socialization.RemoveFriendWithUUID(uuid) ?? throw EmptyReply("removing friend"); }
        catch (Exception e)
        {
            MyDebug.LogError("Failed to remove friend with UUID: " + uuid + ". Error: " + e.Message);
            OnRemoveFriendResponse?.Invoke(FailureReply(e.Message));
            return;
        }

        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "Remove friend complete with result: {0} - {1}", reply.detail?.code, reply.detail?.message));
        if (reply.detail?.code == Status.FriendshipDeleted)
        {
            FriendsListPlayerPrefs.LeaderboardCache = null;
            CleanupDeepLinkTracking();
        }

        if (FriendsListPlayerPrefs.CurrentCache is { } cache)
        {
            cache.FriendsUserInfos.RemoveAll(f => f?.uuid == uuid);
            FriendsListPlayerPrefs.CurrentCache = cache;
        }

        OnRemoveFriendResponse?.Invoke(reply);
    }

    /// <summary>
    /// A player change drops the pending invite and the previous player's friends. The first registration of a
    /// fresh install is no change: the invite that launched it must still be sent.
    /// </summary>
    public void OnUserReady(bool userIsChanged)
    {
        var previous = _knownPlayer;
        _knownPlayer = KelpServices.UserInfo.uuid ?? "";
        if (!userIsChanged || string.IsNullOrEmpty(previous) || previous == _knownPlayer) return;
        _awaitingFriendAdd = "";
        _awaitingLink = "";
        _isProcessingDeepLink = false;
        FriendsListPlayerPrefs.CurrentCache = null;
        FriendListCloudSave.ForgetPlayer();
        CleanupDeepLinkTracking();
        FriendsListPlayerPrefs.LeaderboardCache = null;
    }

    public void AddFriendDebug(string uuid)
    {
        MyDebug.Info("Debug add friend with UUID: " + uuid + ", please wait...");
        OnDeepLinkActivated(GetInviteUrl(uuid, null));
    }

    public static void ResetLeaderboardCache() => FriendsListPlayerPrefs.LeaderboardCache = null;
}

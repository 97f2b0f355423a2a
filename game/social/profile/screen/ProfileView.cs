/*
 * Shows the player's record and friends list and keeps both in step with stored data and backend
 * events. OnEnable subscribes and calls FillData, which draws the stored record through
 * InitProfile and, if the backend is not ready but the network is there, starts it and waits for
 * its ready or failed event. The ready event leads back to InitProfile. Friends take a second
 * path: opening their tab draws the stored list and asks for a new one if that is too old, and
 * both end in UpdateFriendList. OnDisable has to stay the mirror of the subscriptions made in
 * OnEnable and FillData.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Socialization.Models;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerAssetCustomization.Scripts;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace UI.Scripts;

/// <summary>
/// The profile tab: the player's name, avatar and four statistics with every block made so far, a share button,
/// and a second tab with the friends list. It shows the stored profile at once and refreshes it from the backend
/// player when the backend becomes ready; without a usable profile it says plainly what went wrong.
/// </summary>
public sealed partial class ProfileView : HomeTabView
{
    /// <summary>
    /// A stored friends list younger than this is shown without asking the backend again.
    /// </summary>
    static readonly TimeSpan FriendsCacheLife = TimeSpan.FromHours(2);
    /// <summary>
    /// Holds the tile nodes now in the strip, so that FillCreatedBlocks can destroy them before
    /// making new ones; its count also decides whether the empty note shows.
    /// </summary>
    readonly List<Node> _blocks = [];
    readonly List<FriendsListElement> _friendsListElements = [];
    bool _started, _statusShown;
    /// <summary>
    /// Filled at the first ShowBadge and kept from then on, so each later pop gets the same resting
    /// place, wherever the badge is at that moment.
    /// </summary>
    Vector2? _profileBadgeRest;
    /// <summary>
    /// Holds the place of the friends tab badge, read in OnEnable and used by ToggleNewFriendBadge.
    /// </summary>
    Vector2 _initialProfileBadgePosition;
    const string FriendTabBadgeAnimation = "FriendTabBadgeAnimation";

    /// <summary>Opens the name prompt with the action that reloads this screen afterwards.</summary>
    public static event Action<Action>? onOpenChangeNameView;

    public IReadOnlyList<FriendsListElement> FriendRows => _friendsListElements;

    protected override void OnEnable()
    {
        Listen(_changeNameButton, OnClickChangeName);
        Listen(staticsTabButton, ShowStaticsTabOnClick);
        Listen(friendsTabButton, ShowFriendsTabOnClick);
        Listen(shareButton, ShareStatsWithFriends);
        Listen(inviteButton, SendInvitation);
        PlayerInfoHandler.OnPlayerInfoUpdate += HandleProfileBadge;
        UserApiHandler.OnUserFilled += OnUserFilled;
        FriendHandler.OnGetFriendsListResponse += CacheFriendsList;
        FriendHandler.OnNewFriendAddedWithPrize += EnableNewFriendBadge;
        FriendHandler.OnNewFriendAdded += EnableNewFriendBadge;
        _profileBadge.SetActive(false);
        // Has to come before ToggleNewFriendBadge, which pops the badge at this position.
        _initialProfileBadgePosition = friendTabBadge.Position;
        ToggleNewFriendBadge();
        FillData();
    }

    /// <summary>
    /// The handler classes raise static events, which would keep a reference to this view and go on
    /// calling it while it is off. The last two removals belong to subscriptions made in FillData;
    /// removing a handler that is not there does nothing.
    /// </summary>
    protected override void OnDisable()
    {
        _changeNameButton.onClick -= OnClickChangeName;
        staticsTabButton.onClick -= ShowStaticsTabOnClick;
        friendsTabButton.onClick -= ShowFriendsTabOnClick;
        shareButton.onClick -= ShareStatsWithFriends;
        inviteButton.onClick -= SendInvitation;
        PlayerInfoHandler.OnPlayerInfoUpdate -= HandleProfileBadge;
        UserApiHandler.OnUserFilled -= OnUserFilled;
        FriendHandler.OnGetFriendsListResponse -= CacheFriendsList;
        FriendHandler.OnNewFriendAddedWithPrize -= EnableNewFriendBadge;
        FriendHandler.OnNewFriendAdded -= EnableNewFriendBadge;
        KelpServices.OnServicesReady -= WaitForKelpToInitProfile;
        KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
    }

    protected override void OnStart()
    {
        // The guard keeps the picture request, the upload and the jump to the stats tab to one run
        // per view, even if OnStart is called again.
        if (_started) return;
        _started = true;
        _ = GoogleAvatarHelper.GetSelfGoogleProfilePicture(null);
        Profile.UploadPlayerProfile();
        ShowStaticsTabOnClick();
    }

    /// <summary>
    /// Draws what is stored first, so the screen is never held up by the backend. With the backend
    /// ready, that draw already used its player; without a network there is nothing to wait for,
    /// and the stored figures stay without a status line.
    /// </summary>
    public void FillData()
    {
        InitProfile();
        if (KelpServices.Ready || !KelpServices.IsNetworkAvailable) return;
        // FillData runs from OnEnable and again from ShowTab, so each handler is removed before it
        // is added; otherwise one event would call it twice.
        KelpServices.OnServicesReady -= WaitForKelpToInitProfile;
        KelpServices.OnServicesReady += WaitForKelpToInitProfile;
        KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
        KelpServices.OnInitializationFailed += OnKelpInitializationFailed;
        KelpServices.InitializeAsync();
        // Comes after InitProfile, which hides the status line; the other way round the message
        // would be gone at once.
        ShowProfileStatus("Msg/Fetching", loading: true);
    }

    public void WaitForKelpToInitProfile() => InitProfile();

    // A link can make this device another backend player while the tab is open; what it shows follows at once.
    void OnUserFilled(bool playerChanged)
    {
        if (playerChanged && !IsDestroyed) InitProfile();
    }

    /// <summary>
    /// Loads the stored record, lays the backend player over it, and only then builds the profile
    /// that the labels read. That order matters: a profile generated before SetProfile would show
    /// the old values.
    /// </summary>
    public void InitProfile()
    {
        // Takes the ready handler off, so one wait ends in one refresh; FillData adds it again if
        // it still has to wait.
        KelpServices.OnServicesReady -= WaitForKelpToInitProfile;
        PlayerInfoHandler.Load();
        var user = KelpServices.UserInfo;
        // A backend player without a name is not written over the stored record, so before the
        // services have filled one in, the stored name and figures stay.
        if (!string.IsNullOrEmpty(user.name)) PlayerInfoHandler.SetProfile(user, LeaderboardPlayerPrefs.CurrentPlayer);
        HideProfileStatus();
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        SetNameWithCorrection(profile.name);
        FillAvatar(profile.photoUrl);
        HandleProfileBadge();
        // A rank of 0 or less means there is no place to show, so the card gets "-"; the two
        // counts below are raised to 0 if negative.
        _rankStat.Text = GameText.Figures(profile.rank > 0 ? GameText.Number(profile.rank) : "-");
        _scoreStat.Text = GameText.Figures(NumberFormatting.ToScientificFormat(profile.TopScore).Trim());
        _streakCountStat.Text = GameText.Figures(GameText.Number(Math.Max(0, profile.GetLongestStreak())));
        _mergedBlocksStat.Text = GameText.Figures(GameText.Number(Math.Max(0, profile.GetBlocksMergeCount())));
        FillCreatedBlocks(profile.TopLevel);
    }

    /// <summary>
    /// Ends the wait that FillData began. If the stored record has something to show, the fetching
    /// line just goes; otherwise the message depends on whether the network is there.
    /// </summary>
    public void OnKelpInitializationFailed(KelpException error)
    {
        KelpServices.OnServicesReady -= WaitForKelpToInitProfile;
        KelpServices.OnInitializationFailed -= OnKelpInitializationFailed;
        if (HasUsableCachedProfile()) HideProfileStatus();
        else ShowProfileStatus(KelpServices.IsNetworkAvailable ? "Msg/ServerAway" : "Please check your internet connection", loading: false);
    }

    public static bool HasUsableCachedProfile()
    {
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        // One of the three is enough: a record with rank 0 and a name counts, while rank 0, no
        // name and a score of zero does not.
        return profile.rank > 0 || !string.IsNullOrEmpty(profile.name) || profile.TopScore > Quillmoor.Utilities.HugeNumber.Zero;
    }

    public void SetNameWithCorrection(string? name) => Ui.ShowName(_textComponent, string.IsNullOrEmpty(name) ? GameText.Get("Profile/You") : name);

    public void FillAvatar(string? url) => _avatarImage.SetAvatarURl(url);

    /// <summary>The level from which the strip shows the blocks made.</summary>
    public const int FirstShownTopLevel = 9;

    /// <summary>One tile per level made, from level 9 on; below that the strip keeps what it had.</summary>
    public void FillCreatedBlocks(long topLevel)
    {
        // The limit decides whether the strip is filled, not where it starts: a top level of 8
        // returns here, while 9 makes nine tiles, for levels 1 to 9.
        if (topLevel < FirstShownTopLevel) return;
        foreach (var tile in _blocks) tile.Destroy();
        _blocks.Clear();
        for (var level = 1; level <= topLevel; level++)
        {
            var tile = Ui.Tile(120);
            tile.SetLevel(level);
            tile.SetNormal();
            blocksContent.AddChild(tile.Node);
            _blocks.Add(tile.Node);
        }

        LayOutBlocks();
        ShowBlocksNote();
    }

    /// <summary>
    /// Lines the strip's tiles up in reading order: in a right-to-left language the smallest block stands at the right,
    /// the row spans the strip at least, and it opens scrolled to its start.
    /// </summary>
    void LayOutBlocks()
    {
        var row = blocksContent.Get<LayoutGroup>()!;
        var rtl = GameText.IsRightToLeft;
        row.Reverse = rtl;
        row.Align = rtl ? 1 : 0;
        // An earlier right-to-left pass leaves this off, so it is switched on again before the
        // first Rebuild measures the tiles.
        row.FitContent = true;
        row.Rebuild();
        if (rtl)
        {
            // With fitting off, the second Rebuild works within the width set here. For a strip
            // 980 wide, a fitted row of 700 is widened to 980 and one of 1500 stays, so a short
            // row can still stand at the right edge.
            row.FitContent = false;
            blocksContent.Size = new Vector2(MathF.Max(blocksContent.Size.X, blocksScroll.Node.RectSize.X), blocksContent.Size.Y);
            row.Rebuild();
        }
        blocksScroll.NormalizedPosition = new Vector2(rtl ? 1 : 0, 0);
    }

    // The strip says what will fill it while it is empty and the status line has nothing to say over it.
    void ShowBlocksNote() => blocksNote.SetActive(_blocks.Count == 0 && !_statusShown);

    void ShowProfileStatus(string term, bool loading)
    {
        // The flag is set before ShowBlocksNote, which reads it to keep the note from showing
        // under the message; HideProfileStatus keeps the same order.
        _statusShown = true;
        SetStatus(statusLine, term, loading);
        ShowBlocksNote();
    }

    void HideProfileStatus()
    {
        _statusShown = false;
        statusLine.Hide();
        ShowBlocksNote();
    }

    /// <summary>Pops the name badge in while the player has not chosen a name, at every change of the player record.</summary>
    public void HandleProfileBadge()
    {
        if (LeaderboardPlayerPrefs.ChangeNameSubmitted) _profileBadge.SetActive(false);
        else ShowBadge();
    }

    public void ShowBadge()
    {
        _profileBadgeRest ??= _profileBadge.Position;
        Ui.PopBadge(_profileBadge, _profileBadgeRest.Value, _profileBadge);
    }

    /// <summary>
    /// Sets the badge from the stored flag rather than flipping it, so calling it twice leaves the
    /// same state; change the flag first, then call this.
    /// </summary>
    public void ToggleNewFriendBadge()
    {
        var show = FriendsListPlayerPrefs.HasNewFriend;
        friendTabBadge.SetActive(show);
        if (show) Ui.PopBadge(friendTabBadge, _initialProfileBadgePosition, FriendTabBadgeAnimation);
    }

    /// <summary>
    /// The flag goes into the stored preferences before the badge is drawn, so the mark is still
    /// there when the view is next enabled. Which friend was added makes no difference here.
    /// </summary>
    public void EnableNewFriendBadge(UserInfo user)
    {
        FriendsListPlayerPrefs.HasNewFriend = true;
        ToggleNewFriendBadge();
    }

    public void ShowStaticsTabOnClick()
    {
        Ui.SetTabActive(staticsTabButton, true);
        Ui.SetTabActive(friendsTabButton, false);
        staticsTabContent.SetActive(true);
        friendsTabContent.SetActive(false);
    }

    public void ShowFriendsTabOnClick()
    {
        Ui.SetTabActive(staticsTabButton, false);
        Ui.SetTabActive(friendsTabButton, true);
        staticsTabContent.SetActive(false);
        // The tab's content comes on before the list is filled: a status line hides itself as it comes on, so a line
        // set while the tab was off ("No friends yet" from a stored list) would never show.
        friendsTabContent.SetActive(true);
        InitializeFriendList();
    }

    public void InitializeFriendList()
    {
        // Rows already there mean the player is now looking at the list, so the new friend mark is
        // cleared. On a first opening there are none yet, and the mark stays.
        if (_friendsListElements.Count > 0)
        {
            if (FriendsListPlayerPrefs.HasNewFriend) FriendsListPlayerPrefs.HasNewFriend = false;
            ToggleNewFriendBadge();
        }
        else SetStatus(friendStatusLine, "Msg/Fetching", loading: true);

        var cache = FriendsListPlayerPrefs.CurrentCache;
        // A stored list is drawn whatever its age; only then is it decided whether to ask for a
        // newer one.
        if (cache != null) UpdateFriendList(cache);
        if (KelpServices.IsNetworkAvailable) CacheFriendsListIfNeeded();
        else if (cache?.FriendsUserInfos is not { Count: > 0 }) SetStatus(friendStatusLine, "Please check your internet connection", loading: false);
    }

    public void CacheFriendsListIfNeeded()
    {
        var cache = FriendsListPlayerPrefs.CurrentCache;
        // A list stored at 10:00 is kept up to and including 12:00 and asked for again after that.
        // A cache without a list counts as too old at any age.
        if (cache?.FriendsUserInfos != null && cache.LastUpdate + FriendsCacheLife >= Clock.Now) return;
        if (FriendHandler.Instance == null || !KelpServices.Ready)
        {
            // With a cache at hand the list already drawn stays, and no message covers it.
            if (cache == null) SetStatus(friendStatusLine, "Msg/ServerAway", loading: false);
            return;
        }

        FriendHandler.GetFriends();
    }

    public void CacheFriendsList(FriendsResponse? response)
    {
        if (response?.friends == null)
        {
            // A failed answer leaves the rows and the cache as they were; the message shows only
            // when there are no rows.
            if (_friendsListElements.Count == 0) SetStatus(friendStatusLine, "Msg/SomeThingWentWrong", loading: false);
            return;
        }

        // The stamp comes from the same Clock that CacheFriendsListIfNeeded compares with.
        var cache = new FriendsListCache { FriendsUserInfos = response.friends, LastUpdateTime = Clock.Now.Ticks };
        FriendsListPlayerPrefs.CurrentCache = cache;
        UpdateFriendList(cache);
    }

    public void UpdateFriendList(FriendsListCache? cache)
    {
        if (IsDestroyed) return;
        if (cache?.FriendsUserInfos == null)
        {
            SetStatus(friendStatusLine, "Msg/SomeThingWentWrong", loading: false);
            return;
        }

        // The list is brought up to date by difference. With rows A and B shown and an answer of
        // B, C, C, row A is destroyed, B stays as it is and C is added once, after B. Entries
        // without a uuid are passed over.
        var uuids = cache.FriendsUserInfos.Where(f => f?.uuid != null).Select(f => f.uuid!).ToHashSet();
        // ToList makes a copy to walk over, because the loop removes rows from the very list being
        // filtered, which would otherwise throw.
        foreach (var row in _friendsListElements.Where(r => !uuids.Contains(r.userInfo.uuid ?? "")).ToList())
        {
            _friendsListElements.Remove(row);
            row.Node.Destroy();
        }

        foreach (var friend in cache.FriendsUserInfos.Where(f => f?.uuid != null).GroupBy(f => f.uuid).Select(g => g.First()))
        {
            if (_friendsListElements.Any(r => r.userInfo.uuid == friend.uuid)) continue;
            var row = FriendsListElement.Create();
            friendsContent.AddChild(row.Node);
            row.SetData(friend);
            row.SetUpRemoveConfirmation(removeFriendConfirmationView);
            // Keeps the list in step when a row is removed by hand; a row left in it would stop
            // the same friend from being added again.
            row.OnFriendRemoved += () => _friendsListElements.Remove(row);
            _friendsListElements.Add(row);
        }

        friendsContent.Get<LayoutGroup>()?.Rebuild();
        if (_friendsListElements.Count == 0) SetStatus(friendStatusLine, "Msg/NoFriend", loading: false);
        else friendStatusLine.Hide();
    }

    static void SetStatus(StatusMessageElement line, string term, bool loading) => Ui.ShowStatus(line, term, loading);

    public void OnClickChangeName() => ShowChangeName();

    /// <summary>
    /// InitProfile goes along as the action to run afterwards, so a new name is drawn at once.
    /// Without a subscriber nothing happens.
    /// </summary>
    public void ShowChangeName() => onOpenChangeNameView?.Invoke(InitProfile);

    public void ShowChangeNameIfPossible()
    {
        if (!LeaderboardPlayerPrefs.ChangeNameIsShown) ShowChangeName();
    }

    public void ShowNoInternetWarning()
    {
        if (!IsDestroyed) ShowProfileStatus("Please check your internet connection", loading: false);
    }

    public void ShareStatsWithFriends()
    {
        var controller = ShareController.instance;
        if (controller == null) return;
        // The profile is generated at the click, so the shared figures come from the current
        // record and not from the labels.
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        StartRoutine(controller.InviteFriend("Msg/Invite_MergedBlocks", SharingPlacement.Profile, true, true,
            profile.TopLevel, profile.TopScore, profile.rank, Math.Max(0, profile.GetBlocksMergeCount())));
    }

    void SendInvitation()
    {
        var controller = ShareController.instance;
        if (controller != null) StartRoutine(controller.InviteFriend("Msg/Invite", SharingPlacement.ProfileInviteFriends, false, false));
    }

    public override void ShowTab()
    {
        base.ShowTab();
        if (!LeaderboardPlayerPrefs.ChangeNameIsShown) ShowChangeName();
        // Clears an old message before FillData, which may put the fetching line up again.
        HideProfileStatus();
        FillData();
    }

    protected override void UpdateScore() => base.UpdateScore();
}

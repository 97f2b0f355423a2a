/*
 * Drives the leaderboard screen from opening to drawn rows. OnShow calls InitLeaderboard, which
 * asks the tracker for its boards; the answers pick a tab, the tab asks for a rank-up check, and
 * the result reaches FillLeaderboardElements, which draws the board plainly or starts the climb.
 * The friends board skips the tracker and arrives through HandleFriendsLeaderboard. Rows are
 * pooled and built over several frames, so a draw that comes too early waits in
 * _pendingRenderAction. Row and mover lists must stay in the same sibling order, as the climb uses
 * one index for both.
 */
using System.Globalization;
using System.Numerics;
using DefaultNamespace;
using Engine;
using Engine.Storage;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Friend;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using UI.UIV2.Scripts.Components;
using LeaderboardPlayerPrefs = Quillmoor.Leaderboard.LeaderboardPlayerPrefs;
using UserScore = Quillmoor.Kelp.Leaderboard.UserScore;

namespace UI.Scripts;

/// <summary>
/// The leaderboard tab: weekly, top, near-me and friends boards over one list of 150 pooled rows, the player's own
/// row fixed under it, a status line for loading and failure, the weekly countdown, share, name and invite buttons.
/// The boards come from the scene's <see cref="PlayerRankupHandler"/>; the friends board from the friends module.
/// </summary>
public sealed partial class LeaderboardView : HomeTabView
{
    public const int TotalLeaderboardElements = 150;
    /// <summary>
    /// Spreads the building of the pool over frames: 150 rows at 3 a frame take 50 steps.
    /// </summary>
    public const int ElementsPerFrame = 3;
    public const string ShowLeaderboardInfoPrefsKey = "LeaderboardInfoShown";

    /// <summary>
    /// Sorted by sibling index before each fill, so that entry i is the i-th row on screen and
    /// takes the i-th player of the board.
    /// </summary>
    readonly List<LeaderboardElement> _leaderboardElements = [];
    readonly List<VerticalLayoutMover> _cachedMovers = [];
    Engine.Scheduling.Routine? _leaderboardAnimationRoutine;
    readonly List<PlayerModel> _friendsLeaderboard = [];
    bool _isFriendsLeaderboardReady;
    /// <summary>
    /// Set once a tab is open. It keeps late answers from the boards from pulling the player off
    /// that tab, and is cleared on hide and on each reload.
    /// </summary>
    bool _isAnyTabActive;
    bool _normalBoardsFailed;
    bool _elementsReady;
    /// <summary>
    /// Holds only the latest draw asked for before the rows exist; a newer request replaces it and
    /// hiding the screen drops it.
    /// </summary>
    Action? _pendingRenderAction;
    bool _isShowing;
    /// <summary>
    /// Lets an expired countdown reload the screen once instead of on each update.
    /// </summary>
    bool _resetRefreshTriggered;
    long _cachedResetTimeUnix;
    string? _shownCountdown;
    long _cachedResetTimeTicks;

    /// <summary>Opens the name prompt with the action that reloads this screen afterwards.</summary>
    public static event Action<Action>? ShowChangeNameView;

    public IReadOnlyList<LeaderboardElement> Rows => _leaderboardElements;

    /// <summary>The player's own row, fixed under the list.</summary>
    public LeaderboardElement OwnRow => ownRow;

    protected override void OnStart() => StartRoutine(CreateInitialLeaderboardElements());

    protected override void OnEnable()
    {
        LeaderboardButton.onLeaderboardButtonClicked += ShowFromShortcut;
        FriendHandler.OnFriendsLeaderboardResponse += HandleFriendsLeaderboard;
        Listen(shareButton, ShareStatsWithFriends);
        Listen(changeNameButton, ShowChangeName);
        Listen(inviteButton, SendInvitation);
    }

    /// <summary>
    /// Undoes what OnEnable subscribed. The tab and guide buttons are not here, because they are
    /// bound in OnShow and released in OnHide.
    /// </summary>
    protected override void OnDisable()
    {
        LeaderboardButton.onLeaderboardButtonClicked -= ShowFromShortcut;
        FriendHandler.OnFriendsLeaderboardResponse -= HandleFriendsLeaderboard;
        shareButton.onClick -= ShareStatsWithFriends;
        changeNameButton.onClick -= ShowChangeName;
        inviteButton.onClick -= SendInvitation;
        _isShowing = false;
    }

    // The tab bar, which hears the shortcut first, has usually opened the screen already: it is not opened twice.
    void ShowFromShortcut()
    {
        if (TimesOpen(this) == 0) Show();
    }

    IEnumerator<object?> CreateInitialLeaderboardElements()
    {
        for (var i = 0; i < TotalLeaderboardElements; i++)
        {
            // The routine resumes on later frames, by which time the view may be gone.
            if (IsDestroyed) yield break;
            var row = LeaderboardElement.Create(withCard: true);
            row.Node.Name = string.Format(CultureInfo.InvariantCulture, "LeaderboardElement_{0}", i);
            listContent.AddChild(row.Node);
            row.Node.SetActive(false);
            // Each row spans the list inside its margin, also while a rank-up has the list's layout switched off.
            row.Node.Add<ForceUpdateChildWidth>();
            _cachedMovers.Add(row.Node.Add<VerticalLayoutMover>());
            _leaderboardElements.Add(row);
            // Pauses after indexes 2, 5, 8 and so on, that is after each third row.
            if (i % ElementsPerFrame == ElementsPerFrame - 1) yield return null;
        }

        // Movers are handed the whole list of movers, so they are set up only once it is complete.
        InitiateVerticalMovers();

        // The flag goes up before the waiting draw runs, or that draw would find the rows unready
        // and queue itself again.
        _elementsReady = true;
        var pending = _pendingRenderAction;
        // Cleared before the call, so that a request queued during it is not wiped afterwards.
        _pendingRenderAction = null;
        pending?.Invoke();
    }

    protected override void OnShow()
    {
        base.OnShow();
        _isShowing = true;
        _resetRefreshTriggered = false;
        // The reset time is read first, as UpdateCountdown treats a time already past as a reason
        // to reload.
        RefreshResetTime();
        UpdateCountdown();
        // Missing weekly settings count as switched off, which hides both the weekly tab and its
        // timer.
        var weeklyOn = LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings?.isEnabled ?? false;
        weeklyButton.Node.SetActive(weeklyOn);
        weeklyTimer.SetActive(weeklyOn);
        Listen(globalButton, ShowGlobalTabOnClick);
        Listen(localButton, ShowLocalTabOnClick);
        Listen(weeklyButton, ShowWeeklyTabOnClick);
        Listen(friendsButton, ShowFriendsTabOnClick);
        Listen(mergeGuideButton, OpenMergeGuide);
        Listen(mergeCloseButton, CloseMergeGuide);
        InitLeaderboard();
    }

    protected override void OnHide()
    {
        _isShowing = false;
        // A draw still waiting for rows belongs to the visit now ending and must not run behind a
        // hidden screen.
        _pendingRenderAction = null;
        globalButton.onClick -= ShowGlobalTabOnClick;
        localButton.onClick -= ShowLocalTabOnClick;
        weeklyButton.onClick -= ShowWeeklyTabOnClick;
        friendsButton.onClick -= ShowFriendsTabOnClick;
        mergeGuideButton.onClick -= OpenMergeGuide;
        mergeCloseButton.onClick -= CloseMergeGuide;
        CloseMergeGuide();
        _isAnyTabActive = false;
        // A climb cut short leaves the layout to be restored, so this happens here and not at the
        // next opening.
        DisableAnimation();
        statusLine.Hide();
        base.OnHide();
    }

    protected override void OnUpdate()
    {
        if (_isShowing) UpdateCountdown();
    }

    static PlayerRankupHandler? Tracker => PlayerRankupHandler.Instance;

    /// <summary>
    /// Returns the screen to its loading state and requests the boards anew. It runs on each
    /// opening, when the weekly countdown ends, and as the action given to the name prompt.
    /// </summary>
    public void InitLeaderboard()
    {
        SetStatus("Msg/Leaderboard Loading", loading: true);
        ownRow.Node.SetActive(false);
        _isAnyTabActive = false;
        _normalBoardsFailed = false;
        ShowInviteArea(false);
        foreach (var row in _leaderboardElements) row.Hide();
        _friendsLeaderboard.Clear();
        _isFriendsLeaderboardReady = false;
        foreach (var tab in Tabs) Ui.SetTabActive(tab, false);
        var tracker = Tracker;
        // Without a tracker in the scene there is nobody to ask, so the screen goes straight to
        // the failure path, which can still fetch the friends board.
        if (tracker == null)
        {
            HandleFailedState();
            return;
        }

        // The two requests answer separately. ShowBestTab picks the first tab, while the weekly
        // answer normally just enables its button.
        tracker.TryShowLeaderboard(ShowBestTab, HandleFailedState);
        tracker.TryShowWeeklyLeaderboard(WeeklyLeaderboardReady, WeeklyLeaderboardFailed);
        RefreshTabStates();
        // The prompt is given InitLeaderboard as its follow-up, so a reload comes through here
        // again; the flag decides whether the prompt is raised another time.
        if (!LeaderboardPlayerPrefs.ChangeNameIsShown) ShowChangeName();
    }

    IEnumerable<Button> Tabs => [weeklyButton, globalButton, localButton, friendsButton];

    void RefreshTabStates()
    {
        var tracker = Tracker;
        // Comparing with true turns a missing tracker into false, so the three tracker tabs are
        // disabled without one.
        globalButton.Interactable = tracker?.IsGlobalLeaderboardReady() == true;
        weeklyButton.Interactable = tracker?.IsWeeklyLeaderboardReady() == true;
        localButton.Interactable = tracker?.IsRelativeLeaderboardReady() == true;
        friendsButton.Interactable = _isFriendsLeaderboardReady;
    }

    public bool IsGlobalLeaderboardReady => Tracker?.IsGlobalLeaderboardReady() == true;

    public bool IsRelativeLeaderboardReady => Tracker?.IsRelativeLeaderboardReady() == true;

    public bool IsWeeklyLeaderboardReady => Tracker?.IsWeeklyLeaderboardReady() == true;

    public bool IsFriendsLeaderboardReady => _isFriendsLeaderboardReady;

    public bool IsAnyLeaderboardReady => IsGlobalLeaderboardReady || IsRelativeLeaderboardReady || IsWeeklyLeaderboardReady || IsFriendsLeaderboardReady;

    /// <summary>
    /// Runs when the normal boards have answered. The buttons are refreshed even if a tab is open,
    /// but the tab itself is then left alone.
    /// </summary>
    public void ShowBestTab()
    {
        if (IsDestroyed) return;
        RefreshTabStates();
        if (_isAnyTabActive) return;
        if (IsGlobalLeaderboardReady && IsRelativeLeaderboardReady)
        {
            // With both boards ready, rank 99 opens the global board and rank 100 the one around
            // the player. If only one is ready, that one opens whatever the rank.
            if (LeaderboardPlayerPrefs.CurrentPlayer.rank < 100) ShowGlobalTabOnClick();
            else ShowLocalTabOnClick();
        }
        else if (IsRelativeLeaderboardReady) ShowLocalTabOnClick();
        else if (IsGlobalLeaderboardReady) ShowGlobalTabOnClick();
        else HandleFailedState();
    }

    public void HandleFailedState()
    {
        if (IsDestroyed) return;
        // Recorded before anything else, so that a weekly board arriving later knows it may open
        // by itself.
        _normalBoardsFailed = true;
        // No normal board to show, but the best score's report has had its answer: the friends board comes now.
        FriendHandler.GetFriendsLeaderboard(true);
        RefreshTabStates();
        if (_isAnyTabActive) return;
        if (IsWeeklyLeaderboardReady)
        {
            ShowWeeklyTab();
            return;
        }

        if (IsAnyLeaderboardReady) return;
        // Reached only when no board is ready; the text then depends on whether the network is
        // there.
        SetStatus(Quillmoor.Kelp.Core.KelpServices.IsNetworkAvailable ? "Msg/LeaderboardUnavailable" : "Please check your internet connection", loading: false);
    }

    /// <summary>
    /// The week's board makes its tab clickable. The first tab is the normal boards' choice, whichever answers first;
    /// only when they failed does the week's board open by itself.
    /// </summary>
    public void WeeklyLeaderboardReady()
    {
        if (IsDestroyed) return;
        weeklyButton.Interactable = true;
        if (_normalBoardsFailed && !_isAnyTabActive) ShowWeeklyTab();
    }

    public void WeeklyLeaderboardFailed() => weeklyButton.Interactable = false;

    /// <summary>
    /// Marks one tab as active and the others as not. It also hides the invite area, so the friends
    /// tab has to show it again after this call.
    /// </summary>
    void Activate(Button tab)
    {
        foreach (var t in Tabs) Ui.SetTabActive(t, t == tab);
        ShowInviteArea(false);
        _isAnyTabActive = true;
    }

    /// <summary>
    /// The global and local tabs make the same tracker call and differ in its first argument. The
    /// loading line set here stays until the callback reaches FillLeaderboardElements.
    /// </summary>
    public void ShowGlobalTabOnClick()
    {
        SetStatus("Msg/Leaderboard Loading", loading: true);
        Activate(globalButton);
        Tracker?.CheckForGlobalRankUp(false, PrepareNormalLeaderboards);
    }

    public void ShowLocalTabOnClick()
    {
        SetStatus("Msg/Leaderboard Loading", loading: true);
        Activate(localButton);
        Tracker?.CheckForGlobalRankUp(true, PrepareNormalLeaderboards);
    }

    /// <summary>The weekly tab, chosen by the player: the first time ever, the merge guide tells what the board counts.</summary>
    public void ShowWeeklyTabOnClick()
    {
        if (Prefs.GetInt(ShowLeaderboardInfoPrefsKey) == 0)
        {
            OpenMergeGuide();
            Prefs.SetInt(ShowLeaderboardInfoPrefsKey, 1);
        }

        ShowWeeklyTab();
    }

    /// <summary>
    /// Opens the weekly board without the guide; the failure path uses it directly when the board
    /// opens without a click.
    /// </summary>
    void ShowWeeklyTab()
    {
        SetStatus("Msg/Leaderboard Loading", loading: true);
        Activate(weeklyButton);
        Tracker?.CheckForWeeklyRankUp(PrepareWeeklyLeaderboard);
    }

    public void OpenMergeGuide() => mergeGuideParent.Show();

    public void CloseMergeGuide() => mergeGuideParent.Hide();

    public void ShowFriendsTabOnClick()
    {
        // Must come first: ShowNormalLeaderboard reads the active tab to choose its empty-list
        // message, and Activate hides the invite area that the next step may show.
        Activate(friendsButton);
        // The list takes its height on this tab before it is filled, so that it snaps to the player's row within it.
        ShowInviteArea(_isFriendsLeaderboardReady);
        var own = LeaderboardPlayerPrefs.CurrentPlayer;
        // FindIndex gives -1 when the player is not on the friends board, and the cached global
        // row is used instead.
        var index = _friendsLeaderboard.FindIndex(r => r.playerId == own.playerId);
        // The fixed row is the player's row of the board shown: here the rank among friends.
        var mine = index >= 0 ? _friendsLeaderboard[index] : own;
        ShowNormalLeaderboard(_friendsLeaderboard, mine, false);
        ShowOwnRow(mine);
    }

    internal void PrepareNormalLeaderboards(List<PlayerModel>? current, List<PlayerModel>? last, PlayerModel playerLastState, int diff, int realRankDiff) =>
        FillLeaderboardElements(current, false, playerLastState, diff, realRankDiff);

    void PrepareWeeklyLeaderboard(List<PlayerModel>? current, List<PlayerModel>? last, PlayerModel playerLastState, int diff, int realRankDiff, DateTime? nextReset)
    {
        // The reset time serves only the log line here; the countdown on screen takes its own from
        // RefreshResetTime.
        if (nextReset is { } reset)
        {
            var left = reset.ToLocalTime() - Clock.Now;
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "Weekly leaderboard resets in {0} days, {1} hours, {2} minutes, {3} seconds.", left.Days, left.Hours, left.Minutes, left.Seconds));
        }

        FillLeaderboardElements(current, true, playerLastState, diff, realRankDiff);
    }

    /// <summary>
    /// The common end of the global, local and weekly tabs: it draws the board, sets the own row
    /// and clears the loading line. A diff from 1 to 98 plays the climb, and anything else is drawn
    /// in place.
    /// </summary>
    void FillLeaderboardElements(List<PlayerModel>? board, bool weekly, PlayerModel playerLastState = default, int diff = 0, int realRankDiff = 0)
    {
        if (IsDestroyed) return;
        if (!_elementsReady)
        {
            // Keeps all the arguments, so that the same call can be repeated once the pool is
            // built.
            _pendingRenderAction = () => FillLeaderboardElements(board, weekly, playerLastState, diff, realRankDiff);
            return;
        }

        InitiateVerticalMovers();

        // Matches both null and an empty board, so the code below can count on at least one entry.
        if (board is not { Count: > 0 })
        {
            foreach (var row in _leaderboardElements) row.Node.SetActive(false);
            SetStatus("Msg/LeaderboardUnavailable", loading: false);
            return;
        }

        var own = weekly ? WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer : LeaderboardPlayerPrefs.CurrentPlayer;
        // An earlier climb must be ended before the rows are filled again, or its movers would go
        // on shifting them.
        DisableAnimation();
        var animated = false;
        // A diff of 0 means no climb and 99 or more is drawn without one; a diff of 5 moves the
        // row up five places.
        if (diff is >= 1 and <= 98)
        {
            try
            {
                _leaderboardAnimationRoutine = StartRoutine(AnimatePlayerRank(board, playerLastState, diff, realRankDiff, weekly));
                animated = true;
            }
            catch (Exception e)
            {
                // A failure to start the climb is only logged. Since animated stays false, the
                // board is then drawn plainly below.
                MyDebug.LogException(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Failed to animate player rank. Error: {0} + diff {1} + playerLastState {2} + currentLeaderboard {3}", e.Message, diff, playerLastState.playerId, board.Count)), "");
            }
        }

        if (!animated) ShowNormalLeaderboard(board, own, weekly);
        ShowOwnRow(own);
        statusLine.Hide();
        // Only now, once the best score's report is answered, so that the friends board ranks the player's new best.
        // The week's board counts merges, which the friends board does not rank.
        if (!weekly) FriendHandler.GetFriendsLeaderboard(true);
    }

    /// <summary>
    /// Marks the row as the player's and passes the rank separately to the fixed-row styling, for
    /// it stays in place whatever the list does.
    /// </summary>
    void ShowOwnRow(PlayerModel own)
    {
        ownRow.Node.SetActive(true);
        ownRow.SetData(own, true);
        ownRow.SetAsConstantElement(own.rank);
    }

    /// <summary>
    /// Fills the rows without a climb and scrolls to the player's. The friends tab calls it
    /// directly, the other boards through FillLeaderboardElements.
    /// </summary>
    public void ShowNormalLeaderboard(List<PlayerModel> list, PlayerModel savedPlayer, bool weekly)
    {
        if (!_elementsReady)
        {
            _pendingRenderAction = () => ShowNormalLeaderboard(list, savedPlayer, weekly);
            return;
        }

        statusLine.Hide();
        // An empty friends board gets its own message; for other boards the empty case is caught
        // before this point.
        if (list.Count == 0 && friendsActive)
        {
            foreach (var row in _leaderboardElements) row.Node.SetActive(false);
            SetStatus("Msg/NoFriend", loading: false);
            return;
        }

        var mine = SetLeaderboardLements(list, savedPlayer, weekly);
        SnapTo(mine);
    }

    void InitiateVerticalMovers()
    {
        var group = listContent.Get<LayoutGroup>()!;
        // Each mover learns its place as its index in the shared list, and the sort after the loop
        // brings the order in line with the siblings.
        for (var i = 0; i < _cachedMovers.Count; i++) _cachedMovers[i].Initialize(group, listScroll, listContent, _cachedMovers, i);
        if (_cachedMovers.Count > 0) _cachedMovers[0].SortMoversBySiblingIndex();
    }

    // The player's row climbs from its place on the board handed over to its new one.
    IEnumerator<object?> AnimatePlayerRank(List<PlayerModel> board, PlayerModel lastState, int rankDiff, int realRankDiff, bool weekly)
    {
        var own = weekly ? WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer : LeaderboardPlayerPrefs.CurrentPlayer;
        // The climb shows the order of the board handed over, but with the player's present score
        // in it.
        var rows = UpdateLeaderboardWithCurrentScores(board, lastState, weekly);
        statusLine.Hide();
        var card = SetLeaderboardLements(rows, own, weekly);
        // No row is found when the player is beyond the first 150 entries, missing from the board,
        // or has an empty id; there is then nothing to move.
        if (card == null)
        {
            MyDebug.LogWarning("[LeaderboardView] Player card not found in AnimatePlayerRank. Falling back to normal display.");
            _leaderboardAnimationRoutine = null;
            ShowNormalLeaderboard(rows, own, weekly);
            yield break;
        }

        var index = _leaderboardElements.IndexOf(card);
        yield return Engine.Scheduling.Wait.Seconds(0.1f);
        // Checked after each wait, because the screen may have been destroyed or hidden in the
        // meantime.
        if (IsDestroyed || !Node.ActiveInHierarchy) yield break;
        SnapTo(card);
        card.ShowFeedback(realRankDiff);
        // Upwards means a smaller index: from 20 with a diff of 5 the target is 15, and from 3
        // with a diff of 10 it is held at 0.
        var target = Math.Clamp(index - rankDiff, 0, _leaderboardElements.Count - 1);
        yield return Engine.Scheduling.Wait.Seconds(0.2f);
        if (IsDestroyed || !Node.ActiveInHierarchy) yield break;
        // Taking the mover by the row's index holds only while both lists share the same order.
        var mover = index < _cachedMovers.Count ? _cachedMovers[index] : card.Node.Get<VerticalLayoutMover>();
        if (mover == null) yield break;
        var startRank = board.FirstOrDefault(r => r.playerId == lastState.playerId).rank;
        Quillmoor.Utilities.HugeNumber score;
        try { score = own.scientificScore.ToHugeNumber(); }
        catch (NullReferenceException) { score = Quillmoor.Utilities.HugeNumber.Zero; }
        // From here RankClimb carries the movement and this routine ends. The field stays set
        // until the last callback clears it, which keeps IsAnimating true during the climb.
        RankClimb.Start(card, mover, target, startRank, score, () => IsDestroyed, () => _leaderboardAnimationRoutine = null);
    }

    void DisableAnimation()
    {
        // With no climb recorded the layout is left as it is and nothing needs restoring.
        if (_leaderboardAnimationRoutine == null) return;
        StopRoutine(_leaderboardAnimationRoutine);
        _leaderboardAnimationRoutine = null;
        foreach (var m in _cachedMovers) m.DisableMove();
        var group = listContent.Get<LayoutGroup>()!;
        // The order matters: movers are stopped before the layout group takes the rows back, and
        // the rebuild then puts them in their places before scrolling is unlocked.
        group.Enabled = true;
        group.Rebuild();
        listScroll.Locked = false;
        if (_cachedMovers.Count > 0) _cachedMovers[0].SortMoversBySiblingIndex();
        // Rows and movers are both put back in sibling order, so one index again names the same
        // row in each list.
        _leaderboardElements.Sort(static (a, b) => a.Node.SiblingIndex.CompareTo(b.Node.SiblingIndex));
    }

    public bool IsAnimating => _leaderboardAnimationRoutine != null;

    bool friendsActive => Ui.IsTabActive(friendsButton);

    /// <summary>
    /// Writes the board into the pooled rows and returns the player's row, or null if it is not
    /// among them. Rows beyond the board's end are switched off.
    /// </summary>
    LeaderboardElement? SetLeaderboardLements(List<PlayerModel> list, PlayerModel saved, bool weekly)
    {
        LeaderboardElement? mine = null;
        _leaderboardElements.Sort(static (a, b) => a.Node.SiblingIndex.CompareTo(b.Node.SiblingIndex));
        var group = listContent.Get<LayoutGroup>()!;
        // The layout is off while up to 150 rows change, and one rebuild at the end places them
        // all.
        group.Enabled = false;
        var config = LeaderboardConfigPlayerPrefs.CurrentInstance;
        var count = Math.Min(list.Count, TotalLeaderboardElements);
        for (var i = 0; i < _leaderboardElements.Count; i++)
        {
            var row = _leaderboardElements[i];
            if (i >= count)
            {
                row.Node.SetActive(false);
                continue;
            }

            row.Node.SetActive(true);
            var model = list[i];
            // An empty saved id must match nobody, or an entry that also lacks an id would be
            // drawn as the player.
            if (!string.IsNullOrEmpty(saved.playerId) && model.playerId == saved.playerId)
            {
                var self = saved;
                // The cached row may have no rank yet: with 0 saved and 12 on the board, 12 is
                // shown. A positive saved rank wins over the board's.
                if (self.rank <= 0) self.rank = model.rank;
                row.SetData(self, true);
                row.SetSelfBackground();
                mine = row;
            }
            else
            {
                row.SetData(model, false);
                row.SetLeaderboardElementBackground();
            }

            // The prize follows the rank on the board, even in the player's own row, where the
            // shown rank may come from the cache.
            if (weekly) row.SetPrize(config.GetGemRewardAmountForRank(model.rank));
            row.Show();
        }

        group.Enabled = true;
        group.Rebuild();
        return mine;
    }

    /// <summary>
    /// Scrolls so that the row stands mid-view, or to the top when no row is given.
    /// </summary>
    void SnapTo(LeaderboardElement? row)
    {
        var scroll = listScroll;
        if (_leaderboardElements.Count == 0) return;
        // The content's height is read below, so the layout has to be current first.
        listContent.Get<LayoutGroup>()!.Rebuild();
        var target = row ?? _leaderboardElements[0];
        var index = _leaderboardElements.IndexOf(target);
        var rowHeight = Ui.SocialRowHeight + Metrics.Space1;
        // Held at zero for a list shorter than the view, as Math.Clamp throws when its upper bound
        // is below the lower.
        var overflow = MathF.Max(0, listContent.RectSize.Y - scroll.Node.RectSize.Y);
        // With rows of 100 in a view of 800, index 10 gives 1000 - 400 + 50 = 650, while index 2
        // gives -150 and is held at 0.
        var y = Math.Clamp(index * rowHeight - scroll.Node.RectSize.Y / 2 + rowHeight / 2, 0, overflow);
        listContent.Position = new Vector2(0, y);
    }

    /// <summary>
    /// Stores the answer and enables the tab; the rows are drawn by ShowFriendsTabOnClick. A null
    /// answer disables the tab, while an empty list is valid and leads to the message for having no
    /// friends.
    /// </summary>
    public void HandleFriendsLeaderboard(List<UserScore>? rows)
    {
        if (rows == null)
        {
            _isFriendsLeaderboardReady = false;
            friendsButton.Interactable = false;
            return;
        }

        _friendsLeaderboard.Clear();
        _friendsLeaderboard.AddRange(rows.Where(r => r != null).Select(KelpLeaderboardService.ToPlayerModel));
        _isFriendsLeaderboardReady = true;
        friendsButton.Interactable = true;
    }

    void SetStatus(string term, bool loading)
    {
        Ui.ShowStatus(statusLine, term, loading);
    }

    void RefreshResetTime()
    {
        var reset = WeeklyLeaderboardPlayerPrefs.GetComingResetTime();
        // The conversion to ticks is done only when the stored second changes, so UpdateCountdown
        // has just a subtraction to do.
        if (reset == _cachedResetTimeUnix) return;
        _cachedResetTimeUnix = reset;
        _cachedResetTimeTicks = DateTimeOffset.FromUnixTimeSeconds(reset).UtcTicks;
    }

    void UpdateCountdown()
    {
        var left = _cachedResetTimeTicks - Clock.UtcNow.Ticks;
        // The Persian day form is a word: the text layer joins and orders it like any line of the language.
        var shown = GameText.Figures(DefaultNamespace.TimeFormatter.FormatTicks(left, GameText.IsRightToLeft, out _));
        // This runs on each update while the screen shows, so the label is touched only when the
        // text differs.
        if (shown != _shownCountdown)
        {
            _shownCountdown = shown;
            GameText.Localization.Present(shown, weeklyTimerText);
        }
        if (left > 0)
        {
            // Time left means a coming reset is known, which arms the reload for the moment it
            // passes.
            _resetRefreshTriggered = false;
            return;
        }

        if (_resetRefreshTriggered) return;
        // Set before the reload. If the newly read time is also past, the next update stops at the
        // check above instead of reloading again.
        _resetRefreshTriggered = true;
        RefreshResetTime();
        InitLeaderboard();
    }

    /// <summary>
    /// Raises the event for whoever shows the prompt; with no listener nothing happens.
    /// </summary>
    public void ShowChangeName() => ShowChangeNameView?.Invoke(InitLeaderboard);

    public void ShowChangeNameIfPossible()
    {
        if (!LeaderboardPlayerPrefs.ChangeNameIsShown) ShowChangeName();
    }

    public void ShareStatsWithFriends()
    {
        var controller = ShareController.instance;
        if (controller == null) return;
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        // The routine runs on this view and fills the message with the player's level, score, rank
        // and merges, a negative merge count being sent as 0.
        StartRoutine(controller.InviteFriend("Msg/Invite_Rank", SharingPlacement.Leaderboard, true, true,
            profile.TopLevel, profile.TopScore, profile.rank, Math.Max(0, profile.GetBlocksMergeCount())));
    }

    void SendInvitation()
    {
        var controller = ShareController.instance;
        if (controller != null) StartRoutine(controller.InviteFriend("Msg/Invite", SharingPlacement.LeaderboardInviteFriends, false, false));
    }

    /// <summary>A board with the player's row carrying the present score of the own cached row.</summary>
    public static List<PlayerModel> UpdateLeaderboardWithCurrentScores(List<PlayerModel> leaderboard, PlayerModel lastState, bool weekly)
    {
        var own = weekly ? WeeklyLeaderboardPlayerPrefs.CurrentWeeklyPlayer : LeaderboardPlayerPrefs.CurrentPlayer;
        // Builds a new list in the same order. The match is on the last state's id but the score
        // comes from the cached row, and ranks stay as the board gave them.
        return [.. leaderboard.Select(r =>
        {
            if (r.playerId != lastState.playerId) return r;
            r.scientificScore = own.scientificScore;
            return r;
        })];
    }
}

/*
 * Builds a pool of rows over many frames and plays the climb of the player's row on it. OnCreate
 * starts the building and OnEnable subscribes ShowMiniLeaderboard to the rank-up event; a show
 * that comes before the pool is ready is kept and replayed at the end of the building. Each climb
 * runs through AnimatePlayerRank, which fills the rows, pops them in around the player's card and
 * hands over to RankClimb. Rows and movers are picked by index, so both lists have to follow the
 * sibling order of the nodes.
 */
using System.Globalization;
using System.Numerics;
using DefaultNamespace;
using Engine;
using Engine.Scheduling;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Haptic;
using Quillmoor.Leaderboard;
using UI.UIV2.Scripts.Components;

namespace UI.Scripts;

/// <summary>
/// The pop-up that celebrates a big rank-up during play: the relative board with the player's row, which climbs from
/// its old place to its new one while the rows it passes step down, the places gained and a share button.
/// </summary>
public partial class MiniLeaderboardView : ViewBase
{
    /// <summary>
    /// Size of the pool and so the longest board shown; rows past 150 are dropped. At 3 per frame
    /// the building is spread over about 50 frames.
    /// </summary>
    public const int TotalLeaderboardElements = 150;
    public const int ElementsPerFrame = 3;

    LayoutGroup verticalLayoutGroup = null!;
    ScrollView _cachedScrollRect = null!;
    Node _cachedContentRect = null!;
    Node descriptionRectTransform = null!;
    TermLabel rankDifParam = null!;
    Button shareButton = null!;

    /// <summary>
    /// Non-null means a climb is running. It outlives the coroutine itself, since RankClimb's end
    /// callback clears it, so DisableAnimation can still clean up during the climb.
    /// </summary>
    Routine? _leaderboardAnimationRoutine;
    Routine? _elementsCreationRoutine;
    readonly List<LeaderboardElement> _leaderboardElements = [];
    readonly List<VerticalLayoutMover> _cachedMovers = [];
    int _realRankDiff;
    bool _elementsReady;
    /// <summary>
    /// One slot: a second early show replaces the first, and only the latest is replayed.
    /// </summary>
    bool _hasPendingShow;
    bool _shaken;
    (List<PlayerModel> current, List<PlayerModel> last, PlayerModel playerLast, int diff, int realDiff) _pending;

    public IReadOnlyList<LeaderboardElement> Rows => _leaderboardElements;
    public bool ElementsReady => _elementsReady;
    public bool IsAnimating => _leaderboardAnimationRoutine != null;
    public int RealRankDiff => _realRankDiff;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
        _cachedContentRect = _cachedScrollRect.Content;
        verticalLayoutGroup = Ui.ClimbingRows(_cachedScrollRect);
        InstantHide();
        _elementsCreationRoutine = StartRoutine(CreateInitialLeaderboardElements());
    }

    protected override void OnEnable()
    {
        // Paired with Cleanup in OnDisable, so rank-ups are not heard while the pop-up is switched
        // off.
        PlayerRankupHandler.OnMiniLeaderboardRankUpReady += ShowMiniLeaderboard;
        shareButton.Node.SetActive(true);
        Listen(shareButton, ShareStatsWithFriends);
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy()
    {
        Cleanup();
        StopRoutine(_elementsCreationRoutine);
    }

    /// <summary>
    /// Can run twice, from OnDisable and then OnDestroy; removing a handler that is already gone
    /// does nothing.
    /// </summary>
    void Cleanup()
    {
        PlayerRankupHandler.OnMiniLeaderboardRankUpReady -= ShowMiniLeaderboard;
        shareButton.onClick -= ShareStatsWithFriends;
    }

    protected override void OnHide()
    {
        DisableAnimation();
        base.OnHide();
    }

    /// <summary>
    /// Asked after each wait of the climb, because the pop-up may have been closed or destroyed in
    /// the meantime.
    /// </summary>
    bool Gone => IsDestroyed || !Node.ActiveInHierarchy;

    // Waits while the pop-up is switched off, or until it is destroyed.
    IEnumerator<object?> WhileInactive()
    {
        while (!IsDestroyed && !Node.ActiveInHierarchy) yield return null;
    }

    IEnumerator<object?> CreateInitialLeaderboardElements()
    {
        var movers = new List<VerticalLayoutMover>(TotalLeaderboardElements);
        yield return null;
        var wasEnabled = verticalLayoutGroup.Enabled;
        // The layout is off while rows are added, so it does not rearrange them for each new one.
        // The finally block restores it, also after an early yield break.
        verticalLayoutGroup.Enabled = false;
        try
        {
            for (var i = 0; i < TotalLeaderboardElements; i++)
            {
                yield return WhileInactive();
                if (IsDestroyed) yield break;
                var row = LeaderboardElement.Create(withCard: false);
                row.Node.Name = string.Format(CultureInfo.InvariantCulture, "LeaderboardElement_{0}", i);
                _cachedContentRect.AddChild(row.Node);
                row.Node.SetActive(false);
                var mover = row.Node.Add<VerticalLayoutMover>();
                movers.Add(mover);
                _cachedMovers.Add(mover);
                _leaderboardElements.Add(row);
                // Pauses after i = 2, 5, 8 and so on, which makes groups of three.
                if (i % ElementsPerFrame == ElementsPerFrame - 1) yield return null;
            }

            // A second pass, because each mover receives the full list and its own index in it.
            for (var j = 0; j < movers.Count; j++)
            {
                yield return WhileInactive();
                if (IsDestroyed) yield break;
                movers[j].Initialize(verticalLayoutGroup, _cachedScrollRect, _cachedContentRect, movers, j);
            }

            // Must be set before the replay below, or ShowMiniLeaderboard would just store the
            // show again.
            _elementsReady = true;
            if (_hasPendingShow)
            {
                _hasPendingShow = false;
                var p = _pending;
                ShowMiniLeaderboard(p.current, p.last, p.playerLast, p.diff, p.realDiff);
            }
        }
        finally
        {
            // The group may have been destroyed with the pop-up while the routine was waiting.
            if (!verticalLayoutGroup.IsDestroyed) verticalLayoutGroup.Enabled = wasEnabled;
            _elementsCreationRoutine = null;
        }
    }

    /// <summary>Listener of the rank-up event: the board, its baseline, the player's old row, the rows to climb and the places gained.</summary>
    public void ShowMiniLeaderboard(List<PlayerModel> currentLeaderboardState, List<PlayerModel> lastLeaderboardState, PlayerModel playerLastStateModel, int diffRank, int realDiffRank)
    {
        // Too early: keep the arguments until CreateInitialLeaderboardElements has finished.
        if (!_elementsReady)
        {
            _pending = (currentLeaderboardState, lastLeaderboardState, playerLastStateModel, diffRank, realDiffRank);
            _hasPendingShow = true;
            return;
        }

        _realRankDiff = realDiffRank;
        verticalLayoutGroup.Enabled = true;
        InitiateVerticalMovers();
        // Without a board there is nothing to celebrate, and Show is not reached.
        if (currentLeaderboardState is not { Count: > 0 }) return;

        HapticManager.Instance?.PlaySuccessHaptic();
        AnimateStats(realDiffRank);
        var me = LeaderboardPlayerPrefs.CurrentPlayer.playerId;
        var index = currentLeaderboardState.FindIndex(r => r.playerId == me);
        // Has to come before the new routine is assigned, as it stops whatever the field holds.
        DisableAnimation();
        // The climb needs at least one place to gain and the player on the board. Otherwise the
        // rows are hidden and the pop-up opens with just the headline.
        if (diffRank >= 1 && index >= 0)
        {
            try
            {
                _leaderboardAnimationRoutine = StartRoutine(AnimatePlayerRank(currentLeaderboardState, playerLastStateModel, diffRank, realDiffRank));
            }
            catch (Exception e)
            {
                MyDebug.LogException(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Error while animating leaderboard: {0} diffRank: {1} newIndex: {2}", e.Message, diffRank, index)), "");
                return;
            }
        }
        else
        {
            foreach (var row in _leaderboardElements) row.Node.SetActive(false);
        }

        Show();
    }

    /// <summary>
    /// Earlier climbs can change the order of the nodes, so indexes are handed out anew and the
    /// movers sorted before they are used.
    /// </summary>
    void InitiateVerticalMovers()
    {
        for (var i = 0; i < _cachedMovers.Count; i++)
            _cachedMovers[i].Initialize(verticalLayoutGroup, _cachedScrollRect, _cachedContentRect, _cachedMovers, i);
        if (_cachedMovers.Count > 0) _cachedMovers[0].SortMoversBySiblingIndex();
    }

    /// <summary>
    /// Drops a headline animation still running from an earlier show, then keeps the text invisible
    /// at scale 0 for 0.3 s before it pops to 1.2 and settles at 1.
    /// </summary>
    void AnimateStats(int places)
    {
        rankDifParam.Term = GameText.Counted("Msg/RankUp", places);
        rankDifParam.SetParameter("value", GameText.Number(places));
        var d = descriptionRectTransform;
        Tweens.KillTarget(d);
        d.Scale = Vector2.Zero;
        Tween.Sequence()
            .AppendInterval(0.3f)
            .AppendCallback(() => d.Scale = new Vector2(1.2f))
            .Append(Tween.To(() => d.Scale, s => d.Scale = s, Vector2.One, 0.3f).SetEase(Ease.OutBack))
            .SetTarget(d);
    }

    IEnumerator<object?> AnimatePlayerRank(List<PlayerModel> board, PlayerModel playerLastStateModel, int diffRank, int realDiffRank)
    {
        yield return Wait.Seconds(0.5f);
        if (Gone) yield break;
        var rows = LeaderboardView.UpdateLeaderboardWithCurrentScores(board, playerLastStateModel, false);
        var card = SetLeaderboardLements(rows, LeaderboardPlayerPrefs.CurrentPlayer);
        yield return Wait.Seconds(0.1f);
        if (Gone) yield break;
        // No row among those shown carries the current player's id, so there is nothing to move.
        // The field is cleared here because RankClimb will not run to do it.
        if (card == null)
        {
            MyDebug.LogWarning("[MiniLeaderboardView] Player card not found for playerId " + playerLastStateModel.playerId + ". Aborting animation.");
            _leaderboardAnimationRoutine = null;
            yield break;
        }

        var cardIndex = _leaderboardElements.IndexOf(card);
        AnimateShowElements(cardIndex);
        SnapTo(card);
        card.ShowFeedback(realDiffRank);
        // A lower index is a higher place. Card 12 with 5 places to climb goes to 7; card 3 with 5
        // would go to -2 and is held at 0.
        var target = Math.Clamp(cardIndex - diffRank, 0, _leaderboardElements.Count - 1);
        yield return Wait.Seconds(0.2f);
        if (Gone) yield break;

        var mover = cardIndex < _cachedMovers.Count ? _cachedMovers[cardIndex] : card.Node.Get<VerticalLayoutMover>();
        if (mover == null)
        {
            _leaderboardAnimationRoutine = null;
            yield break;
        }

        // Reset for each climb, since ShakeAllElements acts just once until then.
        _shaken = false;
        mover.onScaleDownComplete += ShakeAllElements;
        var startRank = board.FirstOrDefault(r => r.playerId == playerLastStateModel.playerId).rank;
        // From here RankClimb drives the movement. The first callback tells it whether the view is
        // destroyed, the second marks the climb as over.
        RankClimb.Start(card, mover, target, startRank, LeaderboardPlayerPrefs.CurrentPlayer.scientificScore.ToHugeNumber(), () => IsDestroyed,
            () => _leaderboardAnimationRoutine = null);
    }

    LeaderboardElement? SetLeaderboardLements(List<PlayerModel> rows, PlayerModel current)
    {
        // Puts the pool back in screen order, so that rows[i] lands in the i-th node from the top
        // even after a climb has moved nodes.
        _leaderboardElements.Sort(static (a, b) => a.Node.SiblingIndex.CompareTo(b.Node.SiblingIndex));
        verticalLayoutGroup.Enabled = false;
        LeaderboardElement? card = null;
        var count = Math.Min(rows.Count, _leaderboardElements.Count);
        for (var i = 0; i < _leaderboardElements.Count; i++)
        {
            var row = _leaderboardElements[i];
            if (i >= count)
            {
                row.Node.SetActive(false);
                continue;
            }

            // Shrunk to nothing here; AnimateShowElements later brings each row to full size.
            row.SetContentScale(0, 0);
            row.Node.SetActive(true);
            var model = rows[i];
            // The empty check matters: without it, a missing own id would match rows that also
            // have none.
            if (!string.IsNullOrEmpty(current.playerId) && model.playerId == current.playerId)
            {
                row.SetData(model, true);
                row.SetSelfBackground();
                card = row;
            }
            else
            {
                row.SetData(model, false);
                row.SetLeaderboardElementBackground();
            }

            row.Show();
        }

        verticalLayoutGroup.Enabled = true;
        // Placed at once rather than later, because the caller goes on to scroll to the returned
        // card.
        verticalLayoutGroup.Rebuild();
        return card;
    }

    // The player's row pops in first, then the rows around it, nearest first; far rows appear at once.
    void AnimateShowElements(int c)
    {
        var rows = _leaderboardElements;
        rows[c].ScaleAnimation(1, 0.1f, 0, null);
        // Walks outwards until both ends are passed. With c = 10, rows 11 and 9 start after 0.08 s
        // and rows 14 and 6 after 0.32 s; from k = 5 the rows are set to full size directly.
        for (var k = 1; c + k < rows.Count || k <= c; k++)
        {
            foreach (var i in new[] { c + k, c - k })
            {
                if (i < 0 || i >= rows.Count) continue;
                if (k <= 4) rows[i].ScaleAnimation(1, 0.1f, k * 0.08f, null);
                else rows[i].SetContentScale(1, 1);
            }
        }
    }

    // As the climbing row lands, the rows above it jolt up and the rows below it jolt down.
    void ShakeAllElements(int t)
    {
        // The layout is off so that it does not reposition rows while DoSchake moves them. This is
        // done even when the flag below ends the call.
        verticalLayoutGroup.Enabled = false;
        if (_shaken) return;
        _shaken = true;
        // Up to six rows above and four below take part, fewer near the ends of the list. The
        // delay grows with distance: 0 s for the nearest, about 0.06 s for the next and 0.25 s for
        // the sixth.
        for (var n = 0; n < 6 && t - 1 - n >= 0; n++)
            _leaderboardElements[t - 1 - n].DoSchake(1, MathF.Sin(n / 5f) * 0.3f, null);
        for (var n = 0; n < 4 && t + 1 + n < _leaderboardElements.Count; n++)
            _leaderboardElements[t + 1 + n].DoSchake(-1, MathF.Sin(n / 5f) * 0.3f, null);
    }

    /// <summary>
    /// Rebuilds first, so the row's position is current when it is centred. A null row means the
    /// top of the list.
    /// </summary>
    void SnapTo(LeaderboardElement? row)
    {
        if (_leaderboardElements.Count == 0) return;
        verticalLayoutGroup.Rebuild();
        VerticalLayoutMover.CenterInView(_cachedScrollRect, _cachedContentRect, (row ?? _leaderboardElements[0]).Node);
    }

    /// <summary>
    /// Does nothing unless a climb is marked as running. A stopped climb does not reach its own
    /// ending, so the movers, the layout, the scroll lock and the mover order are restored here.
    /// </summary>
    void DisableAnimation()
    {
        if (_leaderboardAnimationRoutine == null) return;
        StopRoutine(_leaderboardAnimationRoutine);
        _leaderboardAnimationRoutine = null;
        foreach (var m in _cachedMovers) m.DisableMove();
        verticalLayoutGroup.Enabled = true;
        verticalLayoutGroup.Rebuild();
        _cachedScrollRect.Locked = false;
        if (_cachedMovers.Count > 0) _cachedMovers[0].SortMoversBySiblingIndex();
    }

    /// <summary>
    /// Shares the places really gained, not the number of rows climbed on screen, which is passed
    /// separately as diffRank.
    /// </summary>
    public void ShareStatsWithFriends()
    {
        if (ShareController.instance is not { } share) return;
        StartRoutine(share.InviteFriend("Msg/Invite_RankUp", SharingPlacement.MiniLeaderboard, true, true, 0, default, _realRankDiff, 0));
    }
}

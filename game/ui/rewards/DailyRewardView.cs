/*
 * Shows a streak it is given and reports back through callbacks. InitializeView fills the cards
 * and calls ToggleButtons, which either offers the two buttons or starts the countdown that
 * OnUpdate drives through UpdateTimer. A plain claim and a watched advertisement both end in
 * onRewardClaim, with the single or the doubled amount. Both use _selectedItem, set by
 * InitializeView, to know which card should pop.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The daily reward pop-up: the day cards of the streak, the claim button, the double-by-advertisement button and,
/// once today's reward is taken, the countdown to the next. It keeps no reward rules: the daily reward manager
/// fills it, opens it and pays what it claims.
/// </summary>
public partial class DailyRewardView : ViewBase
{
    public Action? onViewOpen;
    public Action? onTimeFinished;
    public Action<int, Node?>? onRewardClaim;
    public Button claimButton = null!;
    public Button makeDoubleButton = null!;
    public Node TimerParent = null!;
    public TermLabel timerParam = null!;
    public List<DailyRewardItem> dailyRewardItems = [];
    public int reward;
    public DateTime claimDate;
    float lastTimerUpdateTime = float.NegativeInfinity;
    bool timerToggle;
    RewardedWatch? watch;
    DailyRewardItem? _selectedItem;

    public bool TimerRunning => timerToggle;

    protected override void OnEnable() => InstantHide();

    protected override void OnDisable()
    {
        // OnEnable does not switch the countdown back on; it runs again after the next
        // ToggleButtons(false).
        timerToggle = false;
        // The field is read here, not the Watch property, which would create a watch just to stop
        // it.
        watch?.Stop();
    }

    public void ShowView()
    {
        // Raised before Show, so a subscriber can still fill the cards before the pop-up starts to
        // appear.
        onViewOpen?.Invoke();
        Show();
    }

    public void InitializeView(IReadOnlyList<int> rewards, bool isReadyToClaim, int strike, DateTime claimDateTime)
    {
        var n = dailyRewardItems.Count;
        reward = DailyRewardRules.PrizeFor(strike, rewards);
        // Must be set before ToggleButtons below, which may read it at once through UpdateTimer.
        claimDate = claimDateTime;
        _selectedItem = null;
        foreach (var item in dailyRewardItems) item.Node.SetActive(false);
        for (var i = 0; i < n; i++)
        {
            var item = dailyRewardItems[i];
            item.Node.SetActive(true);
            // Days count from zero. While strike is below the card count the row starts at the
            // first day: with 5 cards and strike 2 it shows days 1 to 5, the first two claimed and
            // the third current. From strike 5 on the row slides so that the current day is last:
            // strike 6 gives b from 2 to 6, shown as days 3 to 7.
            var b = strike < n ? i : i + strike - n + 1;
            var ready = isReadyToClaim && b == strike;
            item.SetUpItem(b + 1, DailyRewardRules.PrizeFor(b, rewards), b < strike, ready);
            if (ready) _selectedItem = item;
        }

        ToggleButtons(isReadyToClaim);
    }

    public void ToggleButtons(bool isReadyToClaim)
    {
        claimButton.Node.SetActive(isReadyToClaim);
        makeDoubleButton.Node.SetActive(isReadyToClaim);
        claimButton.Interactable = true;
        makeDoubleButton.Interactable = true;
        TimerParent.SetActive(!isReadyToClaim);
        if (isReadyToClaim)
        {
            timerToggle = false;
            Tweens.KillTarget(claimButton.Node);
            claimButton.Node.Scale = new Vector2(0.6f);
            Tween.To(() => claimButton.Node.Scale, s => claimButton.Node.Scale = s, Vector2.One, 0.4f).SetEase(Ease.OutBack)
                .SetTarget(claimButton.Node).SetUpdate(true);
        }
        else
        {
            timerToggle = true;
            // Negative infinity makes the elapsed time infinite, so the call below passes the
            // one-second limit and the label is current at once.
            lastTimerUpdateTime = float.NegativeInfinity;
            UpdateTimer();
        }
    }

    protected override void OnUpdate()
    {
        if (timerToggle) UpdateTimer();
    }

    /// <summary>At most once a second: the time left, or the news that the next reward is ready.</summary>
    public void UpdateTimer()
    {
        var now = (float)Time.UnscaledNow;
        if (now - lastTimerUpdateTime < 1f) return;
        // Stored before the time is checked, so the limit holds for the finished branch too: while
        // the toggle stays on and claimDate is past, onTimeFinished is raised about once a second.
        lastTimerUpdateTime = now;
        var remaining = claimDate - Clock.Now;
        if (remaining.TotalSeconds <= 0)
        {
            onTimeFinished?.Invoke();
            return;
        }

        // A clock set back can leave a day or more to wait: the days are shown as on the weekly board.
        timerParam.SetParameter("time", DefaultNamespace.TimeFormatter.FormatTicks(remaining.Ticks, GameText.IsRightToLeft, out _));
    }

    protected override void OnShow()
    {
        base.OnShow();
        // Listen removes the handler before adding it, so showing the pop-up twice does not make
        // one tap claim twice.
        Listen(claimButton, OnClaimButtonClicked);
        Listen(makeDoubleButton, OnDoubleButtonClicked);
    }

    protected override void OnHide()
    {
        base.OnHide();
        claimButton.onClick -= OnClaimButtonClicked;
        makeDoubleButton.onClick -= OnDoubleButtonClicked;
    }

    public void OnClaimButtonClicked()
    {
        var item = _selectedItem;
        // Cleared before the callback, because a handler that refills the cards sets a new
        // selection, which clearing afterwards would lose.
        _selectedItem = null;
        onRewardClaim?.Invoke(reward, claimButton.Node);
        // The pop comes after the callback, since a refill through SetUpItem would kill its tween.
        item?.Claim();
    }

    public void OnDoubleButtonClicked()
    {
        // Both buttons are locked so that the plain claim cannot be taken while the advertisement
        // is pending; OnSettled unlocks them.
        claimButton.Interactable = false;
        makeDoubleButton.Interactable = false;
        Watch.Start();
    }

    /// <summary>
    /// Created on first use and then kept. Gems is a function, so it reads the reward of the latest
    /// InitializeView and not the one known at creation.
    /// </summary>
    RewardedWatch Watch => watch ??= new RewardedWatch(EarnedAdRewards.DailyReward, OnAdsSucceed)
    {
        Gems = () => 2 * reward,
        OnSettled = () =>
        {
            claimButton.Interactable = true;
            makeDoubleButton.Interactable = true;
        },
    };

    public void OnAdsSucceed()
    {
        var item = _selectedItem;
        _selectedItem = null;
        // The doubled amount replaces the plain claim: a reward of 50 is reported once as 100.
        onRewardClaim?.Invoke(2 * reward, makeDoubleButton.Node);
        item?.Claim();
    }
}

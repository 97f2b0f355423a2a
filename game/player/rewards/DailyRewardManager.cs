using Engine;
using Engine.Scheduling;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The menu's daily reward: decides whether a reward waits, pulses the badge on the daily-reward button, opens
/// the pop-up once by itself per menu load, books the claim in the player record and pays it.
/// </summary>
public sealed class DailyRewardManager : Component
{
    const string BadgeAnimation = "BadgeAnimation";
    const string BadgeAnimationLoop = "BadgeAnimationLoop";

    public DailyRewardView dailyRewardView = null!;
    public Button dailyRewardBtn = null!;
    public List<int> strikePrizes = [.. DailyRewardRules.DefaultPrizes];
    public Node? badgeImage;
    public bool isRewardReady;
    bool _shown;
    long _seenTimeInTicks;

    /// <summary>Raised after every claim.</summary>
    public static event Action? OnDailyRewardClaimed;

    protected override void OnEnable()
    {
        dailyRewardBtn.onClick -= OpenPanel;
        dailyRewardBtn.onClick += OpenPanel;
        dailyRewardBtn.onClick -= SendAnalytics;
        dailyRewardBtn.onClick += SendAnalytics;
        dailyRewardView.onTimeFinished = IsDailyRewardAvailable;
        dailyRewardView.onViewOpen = IsDailyRewardAvailable;
        IsDailyRewardAvailable();
        if (isRewardReady && PlayerInfoHandler.GetTutorialPassingState())
        {
            RewardedVideo.OnLoaded -= ShowDailyRewardPanel;
            RewardedVideo.OnLoaded += ShowDailyRewardPanel;
            Invoke(ShowDailyRewardPanel, 1.5f);
        }

        dailyRewardView.onRewardClaim = OnClaimReward;
        _seenTimeInTicks = Clock.UtcNow.Ticks;
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy() => Cleanup();

    public void IsDailyRewardAvailable()
    {
        var lastClaim = PlayerInfoHandler.GetDailyRewardClaimDate();
        isRewardReady = false;
        badgeImage?.SetActive(false);
        Tweens.Kill(BadgeAnimation);
        Tweens.Kill(BadgeAnimationLoop);
        var now = Clock.Now;
        if (DailyRewardRules.IsReady(lastClaim, now))
        {
            if (DailyRewardRules.StreakLost(lastClaim, now)) PlayerInfoHandler.SetDailyRewardStrike(0);
            isRewardReady = true;
            AnimateBadge();
        }

        dailyRewardView.InitializeView(strikePrizes, isRewardReady, PlayerInfoHandler.GetDailyRewardStrike(), DailyRewardRules.NextClaim(lastClaim));
    }

    /// <summary>
    /// Books and pays one claim. A claim while no reward waits (a second press, an old pop-up) pays nothing. Nor does
    /// one while a linked account's cloud copy waits for an answer, which would undo it: the day's reward waits for the
    /// answer, and the pop-up opens again by itself once it is given.
    /// </summary>
    public void OnClaimReward(int reward, Node? buttonRect)
    {
        IsDailyRewardAvailable();
        if (!isRewardReady) return;
        if (!CloudSaveMiddleware.MayPayPrizes(ShowDailyRewardPanel))
        {
            _shown = false;
            dailyRewardView.Hide();
            CloudSaveMiddleware.AskForAnswer();
            return;
        }

        // The claim's day, its streak and its gems reach the record in one save: all of them, or none. A reward
        // that the double-by-ad's advertisement earned is what the claim pays, and is forgotten in the same save.
        using (PlayerInfoHandler.BatchSaves())
            BookClaim(EarnedAdRewards.Take(EarnedAdRewards.DailyReward) ?? reward, buttonRect);

        IsDailyRewardAvailable();
        OnDailyRewardClaimed?.Invoke();
    }

    static void BookClaim(int reward, Node? buttonRect)
    {
        PlayerInfoHandler.SetDailyRewardClaimDate(Clock.Now);
        PlayerInfoHandler.SetDailyRewardStrike(PlayerInfoHandler.GetDailyRewardStrike() + 1);
        CurrencyManager.EarnDailyReward(reward, buttonRect);
    }

    /// <summary>
    /// At a start, the doubled claim whose advertisement earned its reward before the game closed: it is today's
    /// claim while one waits; otherwise (the day was taken meanwhile, or the clock went back) its gems alone.
    /// </summary>
    public static void BookLeftoverClaim(int reward)
    {
        var lastClaim = PlayerInfoHandler.GetDailyRewardClaimDate();
        var now = Clock.Now;
        using (PlayerInfoHandler.BatchSaves())
        {
            if (!DailyRewardRules.IsReady(lastClaim, now))
            {
                PlayerInfoHandler.EarnCurrency(reward, "reward", "daily");
                return;
            }

            if (DailyRewardRules.StreakLost(lastClaim, now)) PlayerInfoHandler.SetDailyRewardStrike(0);
            BookClaim(reward, null);
        }

        OnDailyRewardClaimed?.Invoke();
    }

    /// <summary>The daily-reward button: the pop-up, or, while the day's reward waits for the cloud copy's answer, the question.</summary>
    void OpenPanel()
    {
        if (CloudSaveMiddleware.MayPayPrizes(ShowDailyRewardPanel)) dailyRewardView.ShowView();
        else CloudSaveMiddleware.AskForAnswer();
    }

    public void ShowDailyRewardPanel()
    {
        RewardedVideo.OnLoaded -= ShowDailyRewardPanel;
        if (!this.Exists() || _shown) return;
        if (!CloudSaveMiddleware.MayPayPrizes(ShowDailyRewardPanel)) return;
        _shown = true;
        dailyRewardView.ShowView();
    }

    public void AnimateBadge()
    {
        if (badgeImage == null) return;
        Tweens.Kill(BadgeAnimation);
        badgeImage.SetActive(true);
        badgeImage.Scale = new System.Numerics.Vector2(0.5f);
        var badge = badgeImage;
        Tween.Sequence()
            .Append(Tween.To(() => badge.Scale, s => badge.Scale = s, System.Numerics.Vector2.One, 1f).SetEase(Ease.OutBack))
            .AppendInterval(1f)
            .AppendCallback(BadgeLoop)
            .SetId(BadgeAnimation);
    }

    public void BadgeLoop()
    {
        if (badgeImage == null || !this.Exists()) return;
        Tweens.Kill(BadgeAnimationLoop);
        var badge = badgeImage;
        Tween.To(() => badge.Scale, s => badge.Scale = s, new System.Numerics.Vector2(1.5f), 1f)
            .SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo).SetId(BadgeAnimationLoop);
    }

    public void SendAnalytics()
    {
        AnalyticsEvents.SendButtonInteractionDesignEvent("DailyRewardButton", "menu",
            TimeCalculator.CalculateTimeDifferenceFromNowInSeconds(_seenTimeInTicks, Clock.Provider));
        _seenTimeInTicks = Clock.UtcNow.Ticks;
    }

    void Cleanup()
    {
        Tweens.Kill(BadgeAnimation);
        Tweens.Kill(BadgeAnimationLoop);
        RewardedVideo.OnLoaded -= ShowDailyRewardPanel;
        if (dailyRewardBtn != null)
        {
            dailyRewardBtn.onClick -= SendAnalytics;
            dailyRewardBtn.onClick -= OpenPanel;
        }

        if (dailyRewardView == null) return;
        if (dailyRewardView.onTimeFinished == IsDailyRewardAvailable) dailyRewardView.onTimeFinished = null;
        if (dailyRewardView.onViewOpen == IsDailyRewardAvailable) dailyRewardView.onViewOpen = null;
        if (dailyRewardView.onRewardClaim == OnClaimReward) dailyRewardView.onRewardClaim = null;
    }
}

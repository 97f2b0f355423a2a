using System.Globalization;
using Engine;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// A new greatest block of level 10 or more: its tile crowned, the next level locked, and a gem reward. The plain
/// reward is taken at once; a watched rewarded advertisement pays the reward times the multiplier that the slider
/// pointed at when it was tapped. Either answers the board. Sharing leaves the pop-up open.
/// </summary>
public partial class UnlockBlockView : ViewBase
{
    const float NoThanksDelay = 3;

    readonly MilestoneTiles tiles = new();
    TermLabel rewardText = null!;
    TermLabel multiplierParam = null!;
    ProgressSlider progressSlider = null!;
    Button multiplierButton = null!;
    Button noThanksButton = null!;
    Button shareButton = null!;
    public int _baseReward = 30;
    int _reward;
    int _multiplier = 1;
    long _blockNumber;
    RewardedWatch watch = null!;

    public int Reward => _reward;

    /// <summary>The reward that a watched advertisement pays now.</summary>
    public int MultipliedReward => _reward * _multiplier;

    protected override void OnEnable()
    {
        InstantHide();
        shareButton.Node.SetActive(true);
        PlayerMatchProgressRecorder.onGreatestBlockChanged += UpdateBlockNumber;
        PlayerMatchProgressRecorder.onGreatestBlockChanged += UpdateRewardText;
    }

    protected override void OnDisable()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= UpdateBlockNumber;
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= UpdateRewardText;
        watch.Stop();
    }

    public void UpdateBlockNumber(long level)
    {
        Show();
        progressSlider.PlayAnimation();
        tiles.previousBlockNumber.MakeCrownInvisible();
        tiles.currentlockNumber.MakeCrownInvisible();
        tiles.nextBlockNumber.MakeCrownInvisible();
        _blockNumber = level;
        tiles.currentlockNumber.SetLevel(level);
        tiles.currentlockNumber.SetCrown(true);
        tiles.currentlockNumber.SetNormal();
        tiles.previousBlockNumber.SetNormal();
        tiles.nextBlockNumber.SetLevel(level + 1);
        tiles.nextBlockNumber.SetLock();
        if (level > 10) tiles.previousBlockNumber.SetLevel(level - 1);
        else tiles.previousBlockNumber.InstantHide();
        Invoke(() =>
        {
            if (level > 10) tiles.previousBlockNumber.InstantShow();
            tiles.currentlockNumber.InstantShow();
            tiles.nextBlockNumber.InstantShow();
            tiles.currentlockNumber.SetCrown(true);
        }, 0.5f, unscaled: true);
    }

    public void UpdateRewardText(long level)
    {
        _multiplier = 1;
        _reward = (int)(_baseReward + level - 10);
        rewardText.SetText(GameText.Number(_reward));
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        noThanksButton.Node.SetActive(false);
        Invoke(() => noThanksButton.Node.SetActive(true), NoThanksDelay, unscaled: true);
    }

    protected override void OnShow()
    {
        base.OnShow();
        multiplierButton.Interactable = true;
        Listen(noThanksButton, EarnReward);
        Listen(multiplierButton, OnMultiplierButtonClicked);
        Listen(shareButton, ShareStatsWithFriends);
        HapticManager.Instance?.PlaySuccessHaptic();
    }

    protected override void OnHide()
    {
        base.OnHide();
        noThanksButton.onClick -= EarnReward;
        multiplierButton.onClick -= OnMultiplierButtonClicked;
        shareButton.onClick -= ShareStatsWithFriends;
        progressSlider.StopSliderAnimation();
    }

    float shownMultiplier = float.NaN;

    // The text follows the slider; it is formatted again only when the multiplier changes.
    protected override void OnUpdate()
    {
        var multiplier = progressSlider.GetMultiplier();
        if (multiplier == shownMultiplier) return;
        shownMultiplier = multiplier;
        multiplierParam.SetParameter("multiplier", multiplier.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The plain reward: the board hears first, then the gems fly from the pop-up.</summary>
    public void EarnReward()
    {
        RaiseNewBlockUnlocked(_blockNumber);
        AnalyticsEvents.SendUserInteractionDesignEvent("getUnlockReward");
        Credit(_reward, "reward", "newBlock");
        Hide();
    }

    /// <summary>
    /// The slider stops where it points and the reward shows multiplied; after a failed or unwatched advertisement
    /// it stays stopped, so that the next tap offers the same multiplier.
    /// </summary>
    public void OnMultiplierButtonClicked()
    {
        progressSlider.StopSliderAnimation();
        _multiplier = Math.Max(1, progressSlider.GetMultiplier());
        multiplierButton.Interactable = false;
        rewardText.SetText(GameText.Number(MultipliedReward));
        watch.Start();
    }

    /// <summary>The advertisement was watched: the multiplied gems fly first, then the board hears.</summary>
    public void OnAdSuccess()
    {
        Hide();
        // The gems the ad earned are paid in the save that forgets them, at once: a quit a frame later keeps both.
        using (PlayerInfoHandler.BatchSaves())
        {
            if (EarnedAdRewards.Take(EarnedAdRewards.UnlockBlock) is { } gems)
                CurrencyManager.EarnAtOnce(gems, "watchAds", "doubleReward", multiplierButton.Node);
        }
        RaiseNewBlockUnlocked(_blockNumber);
    }

    public void ShareStatsWithFriends()
    {
        if (ShareController.instance is not { } controller) return;
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        StartRoutine(controller.InviteFriend("Msg/Invite_HighestBlock", SharingPlacement.UnlockBlock, true, true,
            profile.TopLevel, profile.TopScore, profile.rank, Math.Max(0, profile.GetBlocksMergeCount())));
    }

    void Credit(int amount, string reason, string source)
    {
        if (CurrencyManager.Instance is { } currency) currency.EarnReward(amount, reason, source, multiplierButton.Node);
        else PlayerInfoHandler.EarnCurrency(amount, reason, source);
    }
}

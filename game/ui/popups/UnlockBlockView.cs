using System.Globalization;
using Engine;
using Glintrow.UI;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// A new greatest block of level 10 or more: its tile crowned, the next level locked, and a gem reward. Taking the
/// plain reward answers the board; the multiplied reward after an advertisement and the share button are joined up
/// with the advertising and sharing services.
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
    long _blockNumber;

    public int Reward => _reward;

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
        _reward = (int)(_baseReward + level - 10);
        rewardText.SetText(_reward.ToString(CultureInfo.InvariantCulture));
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
        HapticManager.Instance?.PlaySuccessHaptic();
    }

    protected override void OnHide()
    {
        base.OnHide();
        noThanksButton.onClick -= EarnReward;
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

    void Credit(int amount, string reason, string source)
    {
        if (CurrencyManager.Instance is { } currency) currency.EarnReward(amount, reason, source, multiplierButton.Node);
        else PlayerInfoHandler.EarnCurrency(amount, reason, source);
    }
}

using System.Globalization;
using Engine;
using Glintrow.Scenes;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The bonus level's offer on the game scene. It opens when the board announces that a bonus is due; watching a
/// rewarded advertisement to its reward loads the bonus scene, and refusing hands the turn back to the board.
/// </summary>
public partial class StartBonusLevelView : ViewBase
{
    public const string AdNotReadyTitle = "Ad not ready!";
    public const string AdNotReadyMessage = "Please check your internet connection";
    public const string RewardFailedTitle = "Reward failed!";
    public const string RewardFailedMessage = "Please watch the full ad to get the reward";

    Button continueButton = null!;
    TermLabel prizeText = null!;
    bool rewarded;
    IRewardedVideo? ads;

    protected override void OnEnable()
    {
        InstantHide();
        GameMaster.onBonusLevelReady += InitializeView;
    }

    protected override void OnDisable()
    {
        GameMaster.onBonusLevelReady -= InitializeView;
        UnsubscribeFromAds();
    }

    public void InitializeView(int prize)
    {
        Show();
        prizeText.SetText(prize.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnShow()
    {
        base.OnShow();
        continueButton.Interactable = true;
        Listen(continueButton, OnContinueButtonClicked);
        if (closeButton != null)
        {
            closeButton.onClick -= Hide;
            Listen(closeButton, OnNoButtonClicked);
        }
        AnalyticsEvents.SendGameInteractionDesignEvent("offerBonusLevel");
    }

    protected override void OnHide()
    {
        base.OnHide();
        continueButton.onClick -= OnContinueButtonClicked;
        if (closeButton != null) closeButton.onClick -= OnNoButtonClicked;
    }

    public void OnNoButtonClicked()
    {
        Hide();
        RaiseRefuseToPlayBonus();
    }

    public void OnContinueButtonClicked()
    {
        rewarded = false;
        continueButton.Interactable = false;
        UnsubscribeFromAds();
        ads = RewardedVideo.Current;
        AnalyticsEvents.SendRewardAdDesignEvent(0, "attempt", "bonusLevel");
        if (ads == null)
        {
            RewardedError("no rewarded advertisement service");
            return;
        }
        ads.OnRewardedAdClosed += RewardedClosed;
        ads.OnRewardedAdError += RewardedError;
        ads.OnRewardReady += SetRewardFlag;
        ads.ShowRewardVideo();
    }

    public void SetRewardFlag() => rewarded = true;

    public void RewardedError(string message)
    {
        MyDebug.Info("Rewarded video error " + message);
        WarningManager.Instance?.ShowWarning(AdNotReadyMessage, AdNotReadyTitle);
        AnalyticsEvents.SendRewardAdDesignEvent(0, "fail", "bonusLevel");
        UnsubscribeFromAds();
        continueButton.Interactable = true;
    }

    public void RewardedClosed()
    {
        UnsubscribeFromAds();
        continueButton.Interactable = true;
        if (rewarded) OnAdSuccess();
        else WarningManager.Instance?.ShowWarning(RewardFailedMessage, RewardFailedTitle);
    }

    public void OnAdSuccess()
    {
        Hide();
        rewarded = false;
        AnalyticsEvents.SendRewardAdDesignEvent(0, "success", "bonusLevel");
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, "Bonus",
            PlayerInfoHandler.GetCurrentLevel().ToString(CultureInfo.InvariantCulture));
        PlayerInfoHandler.SetNextBonusLevel(5);
        SceneManager.LoadScene(SceneCatalog.BonusLevel);
    }

    public void UnsubscribeFromAds()
    {
        if (ads == null) return;
        ads.OnRewardedAdClosed -= RewardedClosed;
        ads.OnRewardedAdError -= RewardedError;
        ads.OnRewardReady -= SetRewardFlag;
        ads = null;
    }
}

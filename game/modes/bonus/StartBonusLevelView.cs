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
    Button continueButton = null!;
    TermLabel prizeText = null!;
    RewardedWatch watch = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        watch = new RewardedWatch(EarnedAdRewards.BonusLevel, OnAdSuccess) { OnSettled = () => continueButton.Interactable = true };
    }

    protected override void OnEnable()
    {
        InstantHide();
        GameMaster.onBonusLevelReady += InitializeView;
    }

    // An advertisement that earned the bonus level before the game closed enters it when the board opens again.
    protected override void OnStart()
    {
        base.OnStart();
        if (EarnedAdRewards.Waits(EarnedAdRewards.BonusLevel)) OnAdSuccess();
    }

    protected override void OnDisable()
    {
        GameMaster.onBonusLevelReady -= InitializeView;
        watch.Stop();
    }

    /// <summary>Opens the offer, once the game is no longer paused; a restart meanwhile leaves no bonus due.</summary>
    public void InitializeView(int prize) => ShowUnpaused(() =>
    {
        Show();
        prizeText.SetText(GameText.Number(prize));
    }, stillDue: static () => PlayerInfoHandler.GetCurrentLevel() >= PlayerInfoHandler.GetNextBonusLevel());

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
        continueButton.Interactable = false;
        watch.Start();
    }

    public void OnAdSuccess()
    {
        Hide();
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, "Bonus",
            PlayerInfoHandler.GetCurrentLevel().ToString(CultureInfo.InvariantCulture));
        using (PlayerInfoHandler.BatchSaves())
        {
            EarnedAdRewards.Take(EarnedAdRewards.BonusLevel);
            PlayerInfoHandler.SetNextBonusLevel(5);
        }
        SceneManager.LoadScene(SceneCatalog.BonusLevel);
    }
}

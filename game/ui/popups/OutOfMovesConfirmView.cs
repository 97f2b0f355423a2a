/*
 * Opens when the player turns down the out-of-moves offer, which stays open behind it. Cancelling
 * only hides this pop-up, so the offer is there again; confirming hides it, reports the failed
 * level and then raises the confirmed end, on which the offer closes too.
 */
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Services;
using Quillmoor.PlayerInfo;
using UI.Scripts;

/// <summary>Asks whether to end the game; confirming hands the end to the board, which starts a new game.</summary>
public partial class OutOfMovesConfirmView : ViewBase
{
    Button confirmButton = null!;
    Button cancelButton = null!;

    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override void OnEnable()
    {
        InstantHide();
        // The event is static and would keep calling this view after it is disabled, so OnDisable
        // must remove the handler.
        OutOfMovesView.onDeclineUseOfAbility += Initiate;
    }

    protected override void OnDisable() => OutOfMovesView.onDeclineUseOfAbility -= Initiate;

    public void Initiate() => Show();

    protected override void OnShow()
    {
        base.OnShow();
        Listen(confirmButton, OnClickConfirm);
        Listen(cancelButton, OnClickCancel);
    }

    protected override void OnHide()
    {
        base.OnHide();
        confirmButton.onClick -= OnClickConfirm;
        cancelButton.onClick -= OnClickCancel;
    }

    public void OnClickCancel() => Hide();

    public void OnClickConfirm()
    {
        Hide();
        // Level and score are read before the end is raised, because the new game follows from
        // that. Of the score only the exponent is sent.
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.FailLevel, "Main",
            PlayerInfoHandler.GetCurrentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture),
            (int)PlayerInfoHandler.GetScore().Exponent);
        AdTraceHelper.TrackCustomToken(ScreenTokens.GameOverConfirmed);
        RaiseGameOverConfirmed();
    }
}

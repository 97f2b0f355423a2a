using Abilities;
using Engine;
using Quillmoor.Analytics.Services;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The offer when no move is left: go on with a swap or a smash (paid in gems by the ability bar's rules), or give
/// up. It has no plain close: only an ability or the confirmed end of the game answers the board.
/// </summary>
public partial class OutOfMovesView : ViewBase
{
    public static event Action? onDeclineUseOfAbility;

    Button noThanksButton = null!;
    Tween? viewFadeTweener;

    protected override void OnEnable()
    {
        InstantHide();
        GameMaster.onOutOfMoves += Show;
        Listen(noThanksButton, OnNoThanksButtonClicked);
    }

    protected override void OnDisable()
    {
        GameMaster.onOutOfMoves -= Show;
        noThanksButton.onClick -= OnNoThanksButtonClicked;
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
    }

    protected override void OnShow()
    {
        base.OnShow();
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        AbilityButton.onAbilityButtonClicked += HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
        OutOfMovesConfirmView.onGameOverConfirmed += Hide;
        AdTraceHelper.TrackCustomToken(ScreenTokens.OutOfMovesShown);
    }

    protected override void OnHide()
    {
        base.OnHide();
        AbilityButton.onAbilityButtonClicked -= HideAfterSelection;
        OutOfMovesConfirmView.onGameOverConfirmed -= Hide;
    }

    public void HideAfterSelection(AbilityName ability, bool hasMoney)
    {
        AnalyticsEvents.SendUserInteractionDesignEvent("AcceptToRevive_" + ability + "_" + (hasMoney ? "Success" : "Fail"));
        if (hasMoney) Hide();
    }

    public void OnNoThanksButtonClicked()
    {
        onDeclineUseOfAbility?.Invoke();
        AnalyticsEvents.SendUserInteractionDesignEvent("RefuseToRevive");
    }

    /// <summary>Lets the player look at the board behind the offer, and back.</summary>
    public void FadeView() => FadeTo(0);

    public void AppearView() => FadeTo(1);

    void FadeTo(float alpha)
    {
        viewFadeTweener?.Kill();
        var window = Node.Find("Popup");
        if (window == null) return;
        viewFadeTweener = Tween.To(() => window.Alpha, a => window.Alpha = a, alpha, 0.5f).SetUpdate(true);
    }
}

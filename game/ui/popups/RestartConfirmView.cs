/*
 * Puts the restart question and passes only a yes on, through OnRestartConfirmed; cancelling just
 * hides it. The pause pop-up opens it with Show and, on the event, hides itself and has the board
 * reset.
 */
using Engine;
using UI.Scripts;

/// <summary>Asks before a restart throws the run away; it stands over the pause pop-up.</summary>
public partial class RestartConfirmView : ViewBase
{
    Button confirmButton = null!;
    Button cancelButton = null!;

    public event Action? OnRestartConfirmed;

    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable()
    {
        InstantHide();
        Listen(confirmButton, OnClickConfirm);
        Listen(cancelButton, OnClickCancel);
    }

    protected override void OnDisable()
    {
        confirmButton.onClick -= OnClickConfirm;
        cancelButton.onClick -= OnClickCancel;
    }

    public void OnClickConfirm()
    {
        // Hidden before the event is raised, so the question is already told to close when the
        // handlers reset the board.
        Hide();
        OnRestartConfirmed?.Invoke();
    }

    public void OnClickCancel() => Hide();

    public void ShowConfirmPanel() => Show();
}

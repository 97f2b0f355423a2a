using Abilities;
using Engine;
using Glintrow.UI;
using UI.Scripts;

/// <summary>Asks before an undo is paid for; the board charges and goes back one board on confirmation.</summary>
public partial class ConfirmUndoView : ViewBase
{
    Button confirmButton = null!;
    Button cancelButton = null!;
    TermLabel price = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable()
    {
        InstantHide();
        AbilityHandler.onUndo += Show;
        Listen(confirmButton, OnClickConfirm);
        Listen(cancelButton, Hide);
    }

    protected override void OnDisable()
    {
        AbilityHandler.onUndo -= Show;
        confirmButton.onClick -= OnClickConfirm;
        cancelButton.onClick -= Hide;
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        price.SetParameter("value", AbilityHandler.GetPrice(AbilityName.Undo).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The board charges the undo and goes back one board; then the pop-up closes.</summary>
    public void OnClickConfirm()
    {
        AbilityHandler.instance?.OnClickConfirmUndo();
        Hide();
    }
}

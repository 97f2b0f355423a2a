using Abilities;
using Engine;
using Glintrow.UI;
using UI.Scripts;

/// <summary>Asks before a hint is paid for; the board charges and shows the hint on confirmation.</summary>
public partial class HintConfirmView : ViewBase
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
        AbilityHandler.onHint += Show;
        Listen(confirmButton, OnClickConfirm);
        Listen(cancelButton, Hide);
    }

    protected override void OnDisable()
    {
        AbilityHandler.onHint -= Show;
        confirmButton.onClick -= OnClickConfirm;
        cancelButton.onClick -= Hide;
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        price.SetParameter("value", AbilityHandler.GetPrice(AbilityName.Hint).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The board charges the hint and shows it; then the pop-up closes.</summary>
    public void OnClickConfirm()
    {
        AbilityHandler.instance?.OnClickConfirmHint();
        Hide();
    }
}

using Abilities;
using Engine;
using Glintrow.UI;
using UI.Scripts;
using static Glintrow.UI.Ui;

/// <summary>
/// Asks before an ability that acts at once is paid for (undo, hint): it opens on the ability handler's event,
/// shows the board's price, and on confirmation lets the board charge and act. Cancel only closes.
/// </summary>
public abstract class AbilityConfirmView : ViewBase
{
    Button confirmButton = null!;
    Button cancelButton = null!;
    TermLabel price = null!;

    protected abstract AbilityName Ability { get; }

    /// <summary>The board charges the ability and applies it.</summary>
    protected abstract void Confirm();

    protected abstract void Subscribe(Action open);

    protected abstract void Unsubscribe(Action open);

    protected Node Layout(string titleTerm, string icon, string questionTerm) => Popup(titleTerm,
        IconNode(icon, 150, Palette.Gold),
        Paragraph(questionTerm, 780, 2),
        GemPrice("Ability/Price", Metrics.TextHeading, out price),
        Row(cancelButton = Button(Icons.Close, "Button/Cancel"), confirmButton = Button(Icons.Check, "Button/Confirm", ButtonStyle.Primary)));

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable()
    {
        InstantHide();
        Subscribe(Show);
        Listen(confirmButton, OnClickConfirm);
        Listen(cancelButton, Hide);
    }

    protected override void OnDisable()
    {
        Unsubscribe(Show);
        confirmButton.onClick -= OnClickConfirm;
        cancelButton.onClick -= Hide;
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        price.SetParameter("value", GameText.Number(AbilityHandler.GetPrice(Ability)));
    }

    public void OnClickConfirm()
    {
        Confirm();
        Hide();
    }
}

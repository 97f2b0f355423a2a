using Abilities;

/// <summary>Asks before an undo is paid for; the board charges and goes back one board on confirmation.</summary>
public partial class ConfirmUndoView : AbilityConfirmView
{
    protected override AbilityName Ability => AbilityName.Undo;

    protected override void Confirm() => AbilityHandler.instance?.OnClickConfirmUndo();

    protected override void Subscribe(Action open) => AbilityHandler.onUndo += open;

    protected override void Unsubscribe(Action open) => AbilityHandler.onUndo -= open;
}

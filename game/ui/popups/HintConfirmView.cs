using Abilities;

/// <summary>Asks before a hint is paid for; the board charges and shows the hint on confirmation.</summary>
public partial class HintConfirmView : AbilityConfirmView
{
    protected override AbilityName Ability => AbilityName.Hint;

    protected override void Confirm() => AbilityHandler.instance?.OnClickConfirmHint();

    protected override void Subscribe(Action open) => AbilityHandler.onHint += open;

    protected override void Unsubscribe(Action open) => AbilityHandler.onHint -= open;
}

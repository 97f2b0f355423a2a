using Engine;

/// <summary>Confirms a hint without a pop-up: the board charges it and shows the hint.</summary>
public sealed class HintConfirmButton : Component
{
    public Button confirmButton = null!;

    protected override void OnCreate() => confirmButton ??= Node.Get<Button>()!;

    protected override void OnEnable() => confirmButton.onClick += OnClick;

    protected override void OnDisable() => confirmButton.onClick -= OnClick;

    static void OnClick() => AbilityHandler.instance?.OnClickConfirmHint();
}

using Engine;

/// <summary>Confirms a hint without a pop-up (the hint's charge is joined with the ability handler).</summary>
public sealed class HintConfirmButton : Component
{
    public Button confirmButton = null!;

    protected override void OnCreate() => confirmButton ??= Node.Get<Button>()!;

    protected override void OnEnable() => confirmButton.onClick += OnClick;

    protected override void OnDisable() => confirmButton.onClick -= OnClick;

    void OnClick() { }
}

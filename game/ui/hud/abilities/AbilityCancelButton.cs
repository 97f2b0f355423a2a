using Engine;

/// <summary>Cancels the ability that waits for its target on the board.</summary>
public partial class AbilityCancelButton : Component
{
    public Button button = null!;

    protected override void OnCreate() => button ??= Node.Get<Button>()!;

    protected override void OnEnable() => button.onClick += OnClick;

    protected override void OnDisable() => button.onClick -= OnClick;

    public void OnClick() => RaiseAbilityCanceled();
}

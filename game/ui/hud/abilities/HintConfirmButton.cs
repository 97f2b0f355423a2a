using Engine;
using Glintrow.UI;

/// <summary>Confirms a hint without a pop-up: the board charges it and shows the hint.</summary>
public sealed class HintConfirmButton : Component
{
    public Button confirmButton = null!;

    /// <summary>The hint guide's own "show" button, for a player who declined the pop-up and then changed their mind.</summary>
    public static HintConfirmButton Create()
    {
        // The guide beside it already shows the hint's bulb: the button gives all its room to its word.
        var button = Ui.CompactButton("Button/ShowHint", null, ButtonStyle.Primary, 300);
        button.Node.Name = "ShowHint";
        var confirm = button.Node.Add<HintConfirmButton>();
        confirm.confirmButton = button;
        return confirm;
    }

    protected override void OnCreate() => confirmButton ??= Node.Get<Button>()!;

    protected override void OnEnable() => confirmButton.onClick += OnClick;

    protected override void OnDisable() => confirmButton.onClick -= OnClick;

    static void OnClick() => AbilityHandler.instance?.OnClickConfirmHint();
}

using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class HintConfirmView
{
    protected override Node BuildLayout() => Popup("Title/Hint",
        IconNode(Icons.Hint, 150, Palette.Gold),
        Paragraph("Msg/HintConfirm", 780, 2),
        GemPrice("Ability/Price", Metrics.TextHeading, out price),
        Row(cancelButton = Button(Icons.Close, "Button/Cancel"), confirmButton = Button(Icons.Check, "Button/Confirm", ButtonStyle.Primary)));
}

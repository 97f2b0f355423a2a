/*
 * Builds the restart question and fills both button fields, which OnEnable and OnDisable use
 * without null checks.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class RestartConfirmView
{
    protected override Node BuildLayout() => Popup("Title/Restart",
        Paragraph("Msg/RestartConfirm", 780, 2),
        Row(cancelButton = Button(Icons.Close, "Button/Cancel"), confirmButton = Button(Icons.Restart, "Button/Restart", ButtonStyle.Primary)));
}

/*
 * Builds the end-game question and fills the two button fields that OnShow and OnHide subscribe
 * and unsubscribe.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class OutOfMovesConfirmView
{
    protected override Node BuildLayout() => Popup("Title/EndGame",
        Paragraph("Msg/EndGame", 780, 2),
        Row(cancelButton = Button(Icons.BackInReading, "Button/KeepPlaying", ButtonStyle.Primary), confirmButton = Button(Icons.Restart, "Button/NewGame")));
}

using Abilities;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class OutOfMovesView
{
    protected override Node BuildLayout() => Popup("Title/OutOfMoves",
        Paragraph("Msg/OutOfMoves", 780, 2),
        TileRow(AbilityButton.Create(AbilityName.Swap), AbilityButton.Create(AbilityName.Smash)),
        noThanksButton = Button(Icons.Close, "Button/GiveUp"));
}

/*
 * Builds the pop-up, creating the three tiles before UpdateBlockNumber can set their levels.
 */
using Engine;
using static Glintrow.UI.Ui;

public partial class EliminationView
{
    protected override Node BuildLayout() => Popup("Title/Elimination",
        tiles.Build(),
        Paragraph("Msg/Elimination", 780, 2),
        gotItButton = PrimaryButton("Button/GotIt"));
}

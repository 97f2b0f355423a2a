/*
 * Builds the pop-up, creating the three tiles before UpdateBlockNumber sets them.
 */
using Engine;
using static Glintrow.UI.Ui;

public partial class NewBlockView
{
    protected override Node BuildLayout() => Popup("Title/NewBlock",
        tiles.Build(),
        Paragraph("Msg/NewBlock", 780, 2),
        gotItButton = PrimaryButton("Button/GotIt"));
}

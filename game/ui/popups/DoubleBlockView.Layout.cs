using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class DoubleBlockView
{
    protected override Node BuildLayout() => Popup("Title/DoubleBlock",
        TileRow(currentBlock = Tile(200), NextArrow(80), nextBlock = Tile(230)),
        Paragraph("Msg/DoubleBlock", 780, 2),
        yesButton = BuyButton("Button/Double", Icons.Gem),
        GemPrice("Ability/Price", Metrics.TextBody, out priceText),
        noButton = Button(Icons.Close, "Button/NoThanks"));
}

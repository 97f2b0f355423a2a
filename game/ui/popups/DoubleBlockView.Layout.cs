using Engine;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using static Glintrow.UI.Ui;

public partial class DoubleBlockView
{
    protected override Node BuildLayout() => Popup("Title/DoubleBlock",
        TileRow(currentBlock = Tile(200), NextArrow(80), nextBlock = Tile(230)),
        Paragraph("Msg/DoubleBlock", 780, 2),
        yesButton = BuyButton("Button/Double", Icons.Gem),
        GemPrice("Ability/Price", Metrics.TextBody, out priceText),
        noButton = Button(Icons.Close, "Button/NoThanks"));

    // The gem counter stands under the title, so that the price reads against the balance. It keeps its place
    // while hidden, so that the window does not change size as it closes.
    protected override void OnCreate()
    {
        base.OnCreate();
        var place = new Node("Gems", Node.Find("Popup/Window/Body")!) { SiblingIndex = 1 };
        currencyDisplay = CurrencyDisplay.Create(place, Node);
        place.Size = currencyDisplay.Node.RectSize;
    }
}

/*
 * Builds the pop-up and assigns the balance label and both buttons, which the view's start-up code
 * needs in place.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class NoGemView
{
    protected override Node BuildLayout() => Popup("Title/NotEnoughGems",
        IconNode(Icons.Gem, 170, Palette.Gem),
        Paragraph("Msg/NoGemBody", 780, 2),
        GemAmount(Metrics.TextHeading, out balance),
        shopBtn = BuyButton("Button/GetGems", Icons.Shop),
        noBtn = Button(Icons.Close, "Button/NotNow"));
}

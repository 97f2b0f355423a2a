using Abilities;
using Engine;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using UI.Scripts;
using static Glintrow.UI.Ui;

public partial class OutOfMovesView
{
    protected override Node BuildLayout()
    {
        var parked = new Node("Parked");
        starterKitMiniBanner = StarterKitMiniBanner.Create(parked);
        var layout = Popup("Title/OutOfMoves",
            Paragraph("Msg/OutOfMoves", 780, 2),
            TileRow(AbilityButton.Create(AbilityName.Swap), AbilityButton.Create(AbilityName.Smash)),
            starterKitMiniBanner.Node,
            noThanksButton = Button(Icons.Close, "Button/GiveUp"));
        parked.Destroy();
        return layout;
    }

    // The gem counter stands under the title, so that the prices of the two abilities read against the balance.
    protected override void OnCreate()
    {
        base.OnCreate();
        var body = Node.Find("Popup/Window/Body")!;
        currencyDisplay = CurrencyDisplay.Create(body, Node);
        currencyDisplay.Node.SiblingIndex = 1;
    }
}

/*
 * Builds the economy screen: a line to choose a balance and type an amount, a line of actions,
 * then one titled list for currencies and one for items. The controls go to a
 * UserEconomyDemoHandler, which does the work from then on.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Economy.Demo;

namespace Glintrow.Samples;

/// <summary>The economy demo: the stored balances, and a set, an increase or a decrease of the one chosen.</summary>
public static class EconomyScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Economy", statusLines: 2);
        var choice = Ui.ToolChoice(440);
        var amount = Ui.ToolField("Amount", 260);
        Button retry, set, increase, decrease;
        screen.Line(choice.Node, amount.Node, retry = Ui.ToolButton("Retry", 220));
        screen.Line(set = Ui.ToolButton("Set", 240, ButtonStyle.Primary), increase = Ui.ToolButton("Increase", 260), decrease = Ui.ToolButton("Decrease", 260));
        screen.Text(1, "Currencies");
        // Each call yields its own content node. The handler rebuilds the two lists separately, so
        // this node must go to the currency container and the later one to the item container.
        screen.List(out var currencies);
        screen.Text(1, "Items");
        screen.List(out var items);
        screen.Add(new UserEconomyDemoHandler
        {
            statusTitleText = screen.Status,
            DemoEconomyItemTemplate = DemoEconomyItem.Template,
            DemoInventoryItemContainer = items,
            DemoVirtualCurrencyContainer = currencies,
            RetryInitButton = retry,
            SetButton = set,
            IncreaseButton = increase,
            DecreaseButton = decrease,
            amountInput = amount,
            EconomyItemToChangeDropdown = choice,
        });
    }
}

/*
 * Builds and fills one row of the catalogue list. Template makes the row's node with its text
 * cells and buy button and returns the component wired to them. SetData then writes an item into
 * the cells and can run again to replace what they show. A press of the button goes through
 * RaiseClick, which hands the text of the sku cell to OnClick, so SetData has to run before a
 * press carries a real sku.
 */
using System.Globalization;
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Purchasing.Models;

namespace Quillmoor.Kelp.Purchasing.Demo;

/// <summary>One catalogue item: whether it can be bought, its sku, price and grants, and a buy button.</summary>
public sealed class ItemRow : Component
{
    public Label canBuyText = null!;
    public Label skuText = null!;
    public Label priceText = null!;
    public Label normalItemText = null!;
    public Label inventoryItemsText = null!;
    public Label virtualCurrencyItemsText = null!;
    public Button buyButton = null!;

    /// <summary>Raised by the buy button with the sku shown.</summary>
    public Action<string>? OnClick;

    public static ItemRow Template(Node container)
    {
        // The six widths make the six cells, and the indexes below follow their order, so adding
        // or moving a column means changing both.
        var row = DemoScreen.Row(container, "ItemRow", out var cells, 60, 240, 200, 70, 70, 70);
        var buy = Ui.ToolButton("Buy", 150, ButtonStyle.Buy);
        row.AddChild(buy.Node);
        Label Cell(int i) => cells[i];
        return row.Add(new ItemRow
        {
            canBuyText = Cell(0),
            skuText = Cell(1),
            priceText = Cell(2),
            normalItemText = Cell(3),
            inventoryItemsText = Cell(4),
            virtualCurrencyItemsText = Cell(5),
            buyButton = buy,
        });
    }

    protected override void OnStart() => buyButton.onClick += RaiseClick;

    protected override void OnDestroy()
    {
        if (buyButton.Exists()) buyButton.onClick -= RaiseClick;
    }

    /// <summary>
    /// The sku is read back from the label, so that label must hold the bare sku: a prefix or a
    /// shortened text there would reach the buyer's handler too.
    /// </summary>
    void RaiseClick() => OnClick?.Invoke(skuText.Text);

    public void SetData(Item item)
    {
        canBuyText.Text = item.enabled ? "Yes" : "No";
        skuText.Text = item.sku ?? "";
        // An item without a price shows a dash.
        priceText.Text = item.price_model is { } price
            ? string.Format(CultureInfo.CurrentCulture, "{0} {1}", price.currency, price.amount)
            : "-";
        normalItemText.Text = item.normal_item is { } normal ? normal.Quantity.ToString(CultureInfo.CurrentCulture) : "-";
        inventoryItemsText.Text = Total(item.inventory_items?.Select(i => i.Quantity));
        virtualCurrencyItemsText.Text = Total(item.virtual_currencies?.Select(c => c.Quantity));
    }

    /// <summary>
    /// A missing list gives a dash, an empty one gives 0, and quantities of 2 and 3 give 5.
    /// </summary>
    static string Total(IEnumerable<int>? quantities) => quantities == null ? "-" : quantities.Sum().ToString(CultureInfo.CurrentCulture);
}

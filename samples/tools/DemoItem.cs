/*
 * Builds one product row and sends its purchases to the purchase manager. Template assembles the
 * icon, two text cells and the button, SetProduct stores and shows a product, and a press passes
 * that product's id to IAPManager. The click handler is attached only while the component is
 * enabled, so buyButton has to be set before then.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Demo.Scripts;

/// <summary>One product of the store demo: its icon, title and price, and a buy button.</summary>
public sealed class DemoItem : Component
{
    public Image icon = null!;
    public Label title = null!;
    public Label price = null!;
    public Button buyButton = null!;
    public ProductModel? productModel;

    public static DemoItem Template(Node list)
    {
        var row = DemoScreen.Row(list, "DemoItem", out var cells, 440, 240);
        var iconNode = Ui.IconNode(Icons.Gem, 56, Palette.Gem);
        row.AddChild(iconNode);
        // The row already holds its text cells, so the icon is added behind them and has to be
        // moved to the front.
        iconNode.SetAsFirstSibling();
        cells[1].Color = Palette.Gold;
        var buy = Ui.ToolButton("Buy", 150, ButtonStyle.Buy);
        row.AddChild(buy.Node);
        return row.Add(new DemoItem { icon = iconNode.Get<Image>()!, title = cells[0], price = cells[1], buyButton = buy });
    }

    protected override void OnEnable() => buyButton.onClick += OnBuyButtonClicked;

    protected override void OnDisable() => buyButton.onClick -= OnBuyButtonClicked;

    public void SetProduct(ProductModel product)
    {
        productModel = product;
        // A product without payouts keeps the plain gem.
        if (product.payouts is [{ icon: { Length: > 0 } svg }, ..]) icon.Picture = Icons.Picture(svg);
        Ui.ShowText(title, product.title ?? "");
        price.Text = product.price ?? "";
    }

    public void OnBuyButtonClicked()
    {
        // A press does nothing until SetProduct has stored a product, or while there is no manager
        // instance.
        if (productModel != null) IAPManager.Instance?.BuyItem(productModel.id);
    }
}

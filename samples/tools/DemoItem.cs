using Engine;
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

    public static DemoItem Template(Node grid)
    {
        var tile = Ui.Panel(new System.Numerics.Vector2(300, 330), Palette.PanelLow, Metrics.RadiusButton);
        tile.Name = "DemoItem";
        grid.AddChild(tile);
        var g = tile.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space1;
        g.Padding = Metrics.Space2;
        var iconNode = Ui.IconNode(Icons.Gem, 80, Palette.Gem);
        tile.AddChild(iconNode);
        var name = Ui.ToolText(new System.Numerics.Vector2(260, 80), Metrics.TextSmall * 0.8f);
        name.Align = TextAlign.Center;
        tile.AddChild(name.Node);
        var cost = Ui.ToolText(new System.Numerics.Vector2(260, 40), Metrics.TextSmall * 0.8f, Palette.Gold);
        cost.Align = TextAlign.Center;
        tile.AddChild(cost.Node);
        var buy = Ui.ToolButton("Buy", 240, ButtonStyle.Buy);
        tile.AddChild(buy.Node);
        return tile.Add(new DemoItem { icon = iconNode.Get<Image>()!, title = name, price = cost, buyButton = buy });
    }

    protected override void OnEnable() => buyButton.onClick += OnBuyButtonClicked;

    protected override void OnDisable() => buyButton.onClick -= OnBuyButtonClicked;

    public void SetProduct(ProductModel product)
    {
        productModel = product;
        // A product without payouts keeps the plain gem.
        if (product.payouts is [{ icon: { Length: > 0 } svg }, ..]) icon.Picture = Icons.Picture(svg);
        title.Text = product.title ?? "";
        price.Text = product.price ?? "";
    }

    public void OnBuyButtonClicked()
    {
        if (productModel != null) IAPManager.Instance?.BuyItem(productModel.id);
    }
}

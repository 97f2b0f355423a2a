using Engine;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Demo.Scripts;

/// <summary>
/// A shop of the purchase manager: a drop-down switches between three store services, whose products are listed
/// as a grid with buy buttons. The chosen service is started when the screen opens.
/// </summary>
public sealed class DemoShopView : Component
{
    public Func<Node, DemoItem>? itemTemplate;
    public Node? gridLayout;
    public Label? consoleText;
    public Label? gemsCount;
    public Label? noAds;
    public Dropdown? dropdown;
    public ProductCatalog? catalog;

    readonly List<DemoItem> items = [];

    public IReadOnlyList<DemoItem> Items => items;

    /// <summary>The service names of the drop-down's entries.</summary>
    public static string? ServiceName(int entry) => entry switch
    {
        0 => "Cafebazaar",
        1 => "PlatformStore",
        2 => "Myket",
        _ => null,
    };

    protected override void OnEnable()
    {
        IAPManager.onProductsReceived += OnProductsReceived;
        IAPManager.onConsumeProductSuccess += OnPurchaseSuccess;
        IAPManager.onInitializeFailed += OnInitializeFaield;
        if (dropdown != null) dropdown.onValueChanged += OnDropdownValueChanged;
    }

    protected override void OnDisable()
    {
        IAPManager.onProductsReceived -= OnProductsReceived;
        IAPManager.onConsumeProductSuccess -= OnPurchaseSuccess;
        IAPManager.onInitializeFailed -= OnInitializeFaield;
        if (dropdown.Exists()) dropdown!.onValueChanged -= OnDropdownValueChanged;
    }

    protected override void OnStart() => InitializeCurrentSelectedService();

    public void OnDropdownValueChanged(int index) => InitializeCurrentSelectedService();

    public void InitializeCurrentSelectedService()
    {
        if (ServiceName(dropdown?.Value ?? 0) is { } name) IAPManager.Instance?.ChangeCurrentService(catalog, name);
    }

    public void OnProductsReceived(List<ProductModel> products)
    {
        DestroyAllItems();
        if (itemTemplate != null && gridLayout != null)
            foreach (var product in products)
            {
                var item = itemTemplate(gridLayout);
                item.SetProduct(product);
                items.Add(item);
            }
        SetText(consoleText, "Products received" + products.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void DestroyAllItems()
    {
        foreach (var item in items)
            if (item.Exists()) item.Node.Destroy();
        items.Clear();
    }

    public void OnPurchaseSuccess(PurchaseModel purchase)
    {
        var payout = purchase.product?.payouts?.FirstOrDefault();
        if (payout?.payoutType == PayoutType.Currency) SetText(gemsCount, "gems: " + payout.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (payout is { payoutType: PayoutType.Item, subType: "NoAds" }) SetText(noAds, "No Ads purchased");
        SetText(consoleText, "Purchase success for " + purchase.product?.title);
    }

    public void OnInitializeFaield(string error, string sdk) => SetText(consoleText, "Initialize failed: " + error + " for sdk: " + sdk);

    static void SetText(Label? label, string text)
    {
        if (label.Exists()) label!.Text = text;
    }
}

using Engine;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Demo.Scripts;

/// <summary>
/// A shop of the purchase manager: a drop-down switches between three store services, whose products are listed
/// as a grid with buy buttons. Nothing is listed until a service is chosen. The manager is the game's own, which the
/// game's shop starts with the build's store: what such a start reports is not this screen's.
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

    // The service this screen asked for, by its friendly name; none until the drop-down changes.
    string? chosen;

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

    public void OnDropdownValueChanged(int index) => InitializeCurrentSelectedService();

    public void InitializeCurrentSelectedService()
    {
        if (ServiceName(dropdown?.Value ?? 0) is not { } name || IAPManager.Instance is not { } manager) return;
        chosen = name;
        var running = manager.CurrentIAPService.Alive() is { } s && s.FriendlyName == name && s.IsInitialized() ? s : null;
        manager.ChangeCurrentService(catalog, name);
        // The manager does not start a service again that already runs, and then nothing arrives: its products stand.
        if (running != null) Show([.. running.Products]);
    }

    public void OnProductsReceived(List<ProductModel> products)
    {
        if (IsChosen(IAPManager.Instance?.CurrentIAPService?.FriendlyName)) Show(products);
    }

    bool IsChosen(string? service) => chosen != null && service == chosen;

    void Show(List<ProductModel> products)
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

    public void OnInitializeFaield(string error, string sdk)
    {
        if (IsChosen(sdk)) SetText(consoleText, "Initialize failed: " + error + " for sdk: " + sdk);
    }

    static void SetText(Label? label, string text)
    {
        if (label.Exists()) label!.Text = text;
    }
}

/*
 * Stands between a buy button and the payment. While enabled, and once the shop is initialized, it
 * takes the buy event of UI.Scripts.BuyButton if the shop wants a confirmation; the click then
 * opens the view, fills in prices, payouts and description, and remembers the product id. Confirm
 * passes that id on through a static event and hides the view, while Cancel only reports it.
 * Hiding empties the id and destroys the payout icons, so both handlers have to read the id before
 * that happens.
 */
using System.Globalization;
using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.IAP.Models;
using UI.Scripts;
using UI.UIV2.Scripts.Components;
using static Glintrow.UI.Ui;

/// <summary>
/// Shown before a web payment when the shop asks for a confirmation: what the product grants, its description,
/// and its price split into the net price and 10 % tax. Only the confirm button starts the purchase.
/// </summary>
public sealed class PurchaseConfirmView : ViewBase
{
    /// <summary>
    /// Raised by Confirm with the id of the product on show; being static, it keeps its subscribers
    /// until they are removed.
    /// </summary>
    public static event Action<string>? OnProductBuyClickedCallback;

    Button confirmButton = null!;
    TermLabel productPrice = null!, vatPrice = null!, totalPrice = null!;
    Node itemsContainer = null!;
    TermLabel descriptionText = null!;
    readonly List<ShopItem> _items = [];
    /// <summary>
    /// CalculatePrices sets all three: _totalPrice is the full price, and the other two are the
    /// parts it splits into.
    /// </summary>
    float _price, _vat, _totalPrice;
    string _productId = "";

    protected override int DrawOrder => ScreenLayers.Confirmation;

    public float Price => _price;
    public float Vat => _vat;
    public float TotalPrice => _totalPrice;

    protected override Node BuildLayout()
    {
        itemsContainer = Row();
        itemsContainer.Name = "Payouts";
        itemsContainer.Size = new Vector2(780, 200);
        var description = Paragraph("", 780, 2);
        descriptionText = description.Get<TermLabel>()!;
        confirmButton = BuyButton("Button/Pay");
        var close = IconButton(Icons.Close, ButtonStyle.Quiet);
        closeButton = close;
        return Popup("Title/ConfirmPurchase", itemsContainer, description,
            FigureLine("Shop/Price", out productPrice), FigureLine("Shop/Tax", out vatPrice), FigureLine("Shop/Total", out totalPrice),
            Row(close.Node, confirmButton.Node));
    }

    protected override void OnEnable()
    {
        InstantHide();
        // When the shop is not ready yet, the choice whether to listen for buy clicks waits for
        // onShopInitialized, which runs the same method.
        if (ShopHandler.IsInitialized()) UpdateSubscription(true);
        else ShopHandler.onShopInitialized += UpdateSubscription;
    }

    protected override void OnDisable()
    {
        // Removing a handler that was not added does nothing, so one teardown serves whichever
        // path OnEnable took.
        ShopHandler.onShopInitialized -= UpdateSubscription;
        UI.Scripts.BuyButton.onProductBuyClicked -= OnProductBuyClicked;
        confirmButton.onClick -= Confirm;
        closeButton!.onClick -= Cancel;
    }

    void UpdateSubscription(bool initialized)
    {
        // Removing before adding keeps repeated calls down to one subscription, so a click opens
        // the view once; when no confirmation is wanted, none is left.
        UI.Scripts.BuyButton.onProductBuyClicked -= OnProductBuyClicked;
        if (initialized && ShopHandler.IsPurchaseConfirmationViewValid()) UI.Scripts.BuyButton.onProductBuyClicked += OnProductBuyClicked;
    }

    /// <summary>
    /// A product that is not found still opens the view, with no payouts and an empty description,
    /// and its id is still what Confirm sends.
    /// </summary>
    public void OnProductBuyClicked(string productId)
    {
        Show();
        AnalyticsManager.DesignEvent(new Dictionary<string, object?> { ["productId"] = productId }, "purchase_preview", "show");
        var product = ShopHandler.GetProductById(productId);
        SetPrice(product);
        foreach (var payout in product?.payouts ?? [])
        {
            if (UI.Scripts.Shop.ShopSpritesData.GetSpritesDataForSubType(payout.subType) is not { } entry) continue;
            // The gem picture is chosen from the payout list as a whole; other subtypes use the
            // icon of their own entry.
            var icon = payout.subType == nameof(ShopCatalogType.Gem) ? ShopHandler.GetGemSprite(product!.payouts) : entry.icon;
            CreateImagePayout(icon, payout.quantity, payout.subType, false);
        }

        descriptionText.SetText(product?.GetLocalizationDescription(GameText.Localization.CurrentLanguageCode) ?? "");
        _productId = productId;
    }

    protected override void OnShow()
    {
        // Cancel goes before the base's close, which hides the view and so empties the product id.
        Listen(closeButton!, Cancel);
        base.OnShow();
        Listen(confirmButton, Confirm);
    }

    protected override void OnHide()
    {
        base.OnHide();
        closeButton!.onClick -= Cancel;
        confirmButton.onClick -= Confirm;
        _productId = "";
        DestroyAllItems();
    }

    void Confirm()
    {
        var id = _productId;
        AnalyticsManager.DesignEvent(new Dictionary<string, object?> { ["productId"] = id }, "purchase_preview", "confirm");
        OnProductBuyClickedCallback?.Invoke(id);
        Hide();
    }

    // The id is read before the base closes the view, which empties it.
    void Cancel() => AnalyticsManager.DesignEvent(new Dictionary<string, object?> { ["productId"] = _productId }, "purchase_preview", "cancel");

    public void SetPrice(ProductModel? productModel)
    {
        // The price text is invariant ("200000.00000"), whatever the player's culture.
        CalculatePrices((float)ShopPrice.Amount(productModel));
        var unit = productModel?.currency;
        vatPrice.SetLiteral(ShopPrice.Format(_vat, unit));
        totalPrice.SetLiteral(ShopPrice.Format(_totalPrice, unit));
        productPrice.SetLiteral(ShopPrice.Format(_price, unit));
    }

    /// <summary>
    /// The given price already contains the tax, which is a tenth of that total: 200000 gives a tax
    /// of 20000 and a net price of 180000.
    /// </summary>
    public void CalculatePrices(float price)
    {
        _totalPrice = price;
        _vat = price * 0.1f;
        _price = price - price * 0.1f;
    }

    public void CreateImagePayout(string? icon, int quantity, string? subType, bool forceHideQuantity)
    {
        var item = ShopItem.Create(itemsContainer, 160);
        item.SetItem(icon, quantity, subType, forceHideQuantity);
        _items.Add(item);
        itemsContainer.Get<LayoutGroup>()?.Rebuild();
    }

    public void CreateImagePayoutSpecial(string? icon, int quantity, string? type) => CreateImagePayout(icon, quantity, type, false);

    public void DestroyAllItems()
    {
        foreach (var i in _items) i.Node.Destroy();
        _items.Clear();
    }
}

/*
 * Connects the shop to the backend's purchasing module through three of that module's events.
 * Initialize hooks them and starts the module; the answer reaches OnInitialized, which reports
 * success, copies the backend's details onto the catalogue's own products and delivers those the
 * backend offers. BuyItem only begins a payment, and the paid result arrives separately in
 * OnPurchaseSuccessful, which credits it. DeInitialize unhooks the events, which would otherwise
 * go on calling this object.
 */
using System.Globalization;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.Kelp.Purchasing;
using Quillmoor.Kelp.Purchasing.Models;

namespace Quillmoor.IAP.Services;

/// <summary>
/// Sells through the backend's web payment: a purchase opens its payment page in the browser, and the purchases
/// made on this device are verified when the purchase manager asks (on focus, on a shop visit); each paid one is
/// reported consumed once.
/// </summary>
public sealed class KelpIAPService : IAPService
{
    /// <summary>
    /// Set by the module's start-up answer and cleared by a failed start or DeInitialize.
    /// IsInitialized also asks the module itself, so this flag alone does not mean that the store
    /// can sell.
    /// </summary>
    bool Initialized;

    public override string FriendlyName => "Kelp";
    public override bool HasRestoreFeature => false;
    public override PaymentSDK PaymentService => PaymentSDK.Kelp;

    public override bool IsInitialized() => Initialized && Purchasing.Ready;

    public override void Initialize(ProductCatalog catalog)
    {
        if (IsInitialized()) return;
        // Removing a handler that is not attached does nothing, so this is harmless on a first
        // start. On a retry after a failed start it keeps each handler attached once; attached
        // twice, OnPurchaseSuccessful would credit one purchase two times.
        Purchasing.OnPurchaseSuccessful -= OnPurchaseSuccessful;
        Purchasing.OnPurchasingInitialized -= OnInitialized;
        Purchasing.OnInitializationFailed -= OnInitializationFailed;
        Purchasing.OnPurchaseSuccessful += OnPurchaseSuccessful;
        Purchasing.OnPurchasingInitialized += OnInitialized;
        Purchasing.OnInitializationFailed += OnInitializationFailed;
        _catalog = catalog;
        Purchasing.Initialize(false);
    }

    void OnInitializationFailed(Kelp.Core.Data.KelpException e)
    {
        Initialized = false;
        onInitializeFailed?.Invoke(e.Message);
    }

    void OnInitialized()
    {
        Initialized = true;
        // Success is reported before the products are delivered, the order the base contract sets.
        // Without a catalogue the method stops after this call and delivers nothing.
        onInitializeSuccess?.Invoke();
        if (_catalog?.models == null)
        {
            MyDebug.LogError("Catalog is null or empty");
            return;
        }

        var items = Purchasing.AvailableItems;
        var list = new List<ProductModel>();
        foreach (var product in _catalog.models)
        {
            // The catalogue decides what can be sold and in which order: a backend item it does
            // not list is ignored, and a product without a backend item is left out. With
            // catalogue a, b, c and items c, a, x the list is a, c.
            var item = items.FirstOrDefault(i => i.sku == product.id);
            if (item == null) continue;
            Apply(item, product);
            list.Add(product);
        }

        OnCatalogReceived(list);
    }

    /// <summary>
    /// Writes into the catalogue's own product object, so whoever holds that object sees the new
    /// values. Without localizations, one entry is built from the item's name and description.
    /// </summary>
    static void Apply(Item item, ProductModel product)
    {
        product.title = item.name;
        product.description = item.description;
        product.localizations = item.localizations is { Count: > 0 }
            ? item.localizations.Select(l => new Localozation { language = l.language, title = l.title, description = l.description, productPromotion = l.tagline }).ToList()
            : [new Localozation { language = "", title = item.name, description = item.description, productPromotion = "" }];
        // A missing price model becomes "0". The invariant culture keeps the decimal point the
        // same on every device language.
        product.price = (item.price_model?.amount ?? 0).ToString(CultureInfo.InvariantCulture);
        product.currency = item.price_model?.currency;
        // Both sides must agree: a product the catalogue has switched off stays off even when the
        // backend enables it.
        product.isAvailable = product.isAvailable && item.enabled;
    }

    public override void BuyItem(string itemId) => BuyAsync(itemId).Forget("buying " + itemId);

    async Task BuyAsync(string itemId)
    {
        var product = GetProduct(itemId);
        // GetProduct has already logged the unknown id; no callback is raised in this case.
        if (product == null) return;
        var model = CreatePurchaseModel();
        model.product = product;
        model.status = PurchaseStatus.Pending;
        model.itemId = product.id;
        model.price = product.PriceValue;
        model.currency = product.currency;
        try
        {
            await Purchasing.BuyItem(product.id);
            // The start is reported only after the backend call has completed, so a call that
            // throws yields onPurchaseFailed without a start before it.
            onPurchaseStart?.Invoke(model);
        }
        catch (Exception e)
        {
            MyDebug.LogError("Purchase failed: " + e.Message);
            onPurchaseFailed?.Invoke(model);
        }
    }

    public override void QueryPurchases() => Purchasing.SafeVerifyAllPurchases();

    public override void RestorePurchases() => onRestoreFailed?.Invoke("Restore purchases is not supported in Kelp IAP");

    public override void DeInitialize()
    {
        // The handlers go first, so that nothing the module raises while shutting down reaches a
        // half-cleared service.
        Purchasing.OnPurchaseSuccessful -= OnPurchaseSuccessful;
        Purchasing.OnPurchasingInitialized -= OnInitialized;
        Purchasing.OnInitializationFailed -= OnInitializationFailed;
        Purchasing.DeInitialize();
        Initialized = false;
        products = null;
        _purchasingProduct = null;
    }

    /// <summary>
    /// Builds the record from the backend's purchase, including the price and currency stated
    /// there, and takes only the product from the delivered list. It then raises success and
    /// consumed, in that order.
    /// </summary>
    void OnPurchaseSuccessful(Purchase purchase)
    {
        try
        {
            var model = CreatePurchaseModel();
            model.token = purchase.purchase_id;
            model.itemId = purchase.sku;
            model.price = purchase.price ?? 0;
            model.currency = purchase.currency;
            model.transactionID = purchase.transaction_id;
            model.product = GetProduct(purchase.sku);
            model.status = PurchaseStatus.Success;
            model.receipt = purchase.pay_url;
            // A purchase whose product was not delivered in this run is not credited; GetProduct
            // has logged it.
            if (model.product == null) return;
            OnPurchaseSuccess?.Invoke(model);
            OnProductConsumed?.Invoke(model);
        }
        catch (Exception e)
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "OnPurchaseSuccessful(Kelp): unexpected error: {0}", e));
            try
            {
                // The callbacks above run inside the try, so an exception in the shop's own
                // handler also ends here. A purchase already in progress keeps its product;
                // otherwise the one named by the purchase is looked up, which may give null.
                _purchasingProduct ??= FindProduct(purchase.sku);
                onPurchaseFailed?.Invoke(new PurchaseModel { itemId = purchase.sku, status = PurchaseStatus.Failed, product = _purchasingProduct, paymentSDK = PaymentService });
            }
            catch (Exception e2)
            {
                MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "OnPurchaseSuccessful(Kelp): failed to report failure: {0}", e2));
            }
        }
    }
}

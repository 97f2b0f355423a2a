/*
 * Bridges the shop and the platform's purchasing service, which calls back through the listener
 * interface implemented here. Initialize runs StartSequence, which awaits the platform services
 * and then starts purchasing with the catalogue's products; the listener's OnInitialized stores
 * the controller and delivers the products. New, unfinished and restored transactions arrive in
 * ProcessPurchase, whose return value tells the store whether to finish them. The static product
 * in progress links BuyItem to the answer that ends the purchase.
 */
using System.Globalization;
using Engine;
using Engine.Device;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Services;

/// <summary>A product as the platform store reports it.</summary>
public sealed record PlatformStoreProduct(string Id, string Title, string Description, decimal Price, string IsoCurrencyCode, bool Purchasable);

/// <summary>A transaction the platform store hands over: new, left unfinished by an earlier run, or restored.</summary>
public sealed record PlatformPurchase(string ProductId, string TransactionId, string Receipt);

/// <summary>A product as the purchasing service is configured with it.</summary>
public sealed record PlatformProductDefinition(string Id, ProductType Type, IReadOnlyDictionary<string, string> StoreIds, IReadOnlyList<(PayoutType type, string? subType, int quantity)> Payouts);

/// <summary>What the platform store's purchasing service tells the game.</summary>
public interface IPlatformStoreListener
{
    /// <summary>
    /// The purchasing service must have its Products ready when it calls this, as the list is read
    /// at once.
    /// </summary>
    void OnInitialized();
    void OnInitializeFailed(string reason, string? message);

    /// <summary>True to finish the transaction at the store (consumed); false to leave it pending for a later start.</summary>
    bool ProcessPurchase(PlatformPurchase purchase);

    void OnPurchaseFailed(string productId, string reason);
}

/// <summary>The platform store's purchasing service (Google Play billing, the App Store), as this game uses it.</summary>
public interface IPlatformPurchasing
{
    /// <summary>
    /// Awaited before StartPurchasing; an exception from it is reported as a failed start.
    /// </summary>
    Task InitializeServices();

    /// <summary>Connects; answers the listener later, then hands it every transaction left unfinished.</summary>
    void StartPurchasing(IPlatformStoreListener listener, IReadOnlyList<PlatformProductDefinition> products);

    IReadOnlyList<PlatformStoreProduct> Products { get; }
    void InitiatePurchase(string productId);
    /// <summary>
    /// Only the outcome comes through done, with an optional error text. The restored transactions
    /// themselves are handed to ProcessPurchase.
    /// </summary>
    void RestoreTransactions(Action<bool, string?> done);
}

/// <summary>Sells through Google Play and the App Store by way of the platform's purchasing service.</summary>
public sealed class PlatformStoreIAPService : IAPService, IPlatformStoreListener
{
    /// <summary>The purchasing service; the host installs it.</summary>
    public static IPlatformPurchasing? Purchasing { get; set; }

    /// <summary>
    /// Null until the store has answered, and again after DeInitialize. Whether it is set is what
    /// IsInitialized tests, together with the component still being alive.
    /// </summary>
    static IPlatformPurchasing? m_StoreController;
    /// <summary>
    /// Covers the time between the start and the listener's answer, when the controller is not set
    /// yet. Without it a second Initialize or QueryPurchases in that gap would start purchasing
    /// twice.
    /// </summary>
    bool _isInitializing;

    public override string FriendlyName => "PlatformStore";
    public override bool HasRestoreFeature => true;
    /// <summary>
    /// Each platform other than the iPhone counts as Google Play.
    /// </summary>
    public override PaymentSDK PaymentService => Platform.Current == Engine.Device.RuntimePlatform.IPhonePlayer ? PaymentSDK.AppStore : PaymentSDK.GooglePlay;

    public override bool IsInitialized() => m_StoreController != null && !IsDestroyed;

    public override void Initialize(ProductCatalog catalog)
    {
        if (IsInitialized() || _isInitializing) return;
        _catalog = catalog;
        // The task is not awaited. Failures of the service set-up are caught inside StartSequence
        // and reach the shop through onInitializeFailed.
        _ = StartSequence();
    }

    async Task StartSequence()
    {
        _isInitializing = true;
        var purchasing = Purchasing;
        try
        {
            // Thrown inside the try so that a missing service takes the same path as a failed one:
            // flag cleared, error logged, shop told.
            if (purchasing == null) throw new InvalidOperationException("no purchasing service is installed");
            await purchasing.InitializeServices();
        }
        catch (Exception e)
        {
            _isInitializing = false;
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "PlatformStoreIAPService: Failed to initialize PlatformStore Services: {0}", e));
            onInitializeFailed?.Invoke("PlatformStore Services init failed: " + e.Message);
            return;
        }

        // Checked again because other code may have run during the await.
        if (IsInitialized() || _catalog == null) return;
        // Translates the catalogue for the purchasing service, with the same id for each of the
        // three stores. Missing payouts become an empty list, and a payout of type Other is passed
        // as Currency, so (Other, "gem", 50) becomes (Currency, "gem", 50).
        var definitions = _catalog.models.Select(p => new PlatformProductDefinition(
            p.id, p.type,
            new Dictionary<string, string> { ["GooglePlay"] = p.id, ["AppleAppStore"] = p.id, ["MacAppStore"] = p.id },
            (p.payouts ?? []).Select(o => (o.payoutType == PayoutType.Other ? PayoutType.Currency : o.payoutType, o.subType, o.quantity)).ToList())).ToList();
        // _isInitializing stays true past this call; the listener's success or failure answer
        // clears it.
        purchasing.StartPurchasing(this, definitions);
    }

    void IPlatformStoreListener.OnInitialized()
    {
        _isInitializing = false;
        // Set before success is reported, so that a handler asking IsInitialized already gets
        // true.
        m_StoreController = Purchasing;
        onInitializeSuccess?.Invoke();
        var list = new List<ProductModel>();
        foreach (var sp in m_StoreController!.Products)
        {
            var product = _catalog?.models.FirstOrDefault(p => p.id == sp.Id);
            if (product == null) continue;
            // The last entry for an id wins and takes the later place: store products a, b, a give
            // the list b, a. Products missing from the catalogue are skipped above.
            list.RemoveAll(p => p.id == sp.Id);
            // Needs both the catalogue's consent and the store's, so the store cannot switch on a
            // product the catalogue has off.
            product.isAvailable = product.isAvailable && sp.Purchasable;
            product.title = sp.Title;
            product.description = sp.Description;
            product.localizations = [new Localozation { language = "", title = sp.Title, description = sp.Description, productPromotion = "" }];
            // The invariant culture writes 4.99 as "4.99" on a device whose language would use a
            // comma.
            product.price = sp.Price.ToString(CultureInfo.InvariantCulture);
            product.currency = sp.IsoCurrencyCode;
            list.Add(product);
        }

        OnCatalogReceived(list);
    }

    void IPlatformStoreListener.OnInitializeFailed(string reason, string? message)
    {
        _isInitializing = false;
        // Joins the two texts only if there is a message: "NoProducts" with "try later" gives
        // "NoProducts try later", and with null just "NoProducts".
        onInitializeFailed?.Invoke(string.IsNullOrEmpty(message) ? reason : reason + " " + message);
    }

    public override void BuyItem(string itemId)
    {
        // A purchase in progress, in whichever service, makes this call do nothing. The refusals
        // here and below raise no callback.
        if (_purchasingProduct != null) return;
        MyDebug.Verbose("OnProductBuyClicked: " + itemId);
        if (!IsInitialized() || string.IsNullOrEmpty(itemId) || m_StoreController!.Products.All(p => p.Id != itemId))
        {
            MyDebug.LogWarning("Product not found: " + itemId + " or not initialized");
            return;
        }

        // Set before InitiatePurchase, so that a quick answer already finds the product it belongs
        // to.
        _purchasingProduct = GetProduct(itemId);
        if (_purchasingProduct == null) return;
        onPurchaseStart?.Invoke(new PurchaseModel { product = _purchasingProduct, status = PurchaseStatus.Pending, itemId = _purchasingProduct.id, paymentSDK = PaymentService });
        m_StoreController.InitiatePurchase(itemId);
    }

    /// <summary>
    /// Called for a purchase just made as well as for unfinished and restored ones, so it does not
    /// rely on BuyItem having run. It looks the product up among those delivered, which is why
    /// OnInitialized must come before the transactions.
    /// </summary>
    bool IPlatformStoreListener.ProcessPurchase(PlatformPurchase purchase)
    {
        MyDebug.Info("Market Purchase.pvi.ItemId : " + purchase.ProductId);
        ProductModel? product = null;
        try
        {
            product = FindProduct(purchase.ProductId);
            if (product == null)
            {
                // Paid but not sellable in this run: keep it pending at the store so that a later start credits it.
                MyDebug.LogWarning("ProcessPurchase: " + purchase.ProductId + " is not among the delivered products; kept for a later start");
                // Only the purchase the player is waiting for is reported as failed. An old
                // transaction for another product must not end the one in progress.
                if (_purchasingProduct?.id == purchase.ProductId) ReportFailure(purchase.ProductId, null);
                return false;
            }

            var stored = m_StoreController?.Products.FirstOrDefault(p => p.Id == purchase.ProductId);
            var priceText = (stored?.Price ?? 0).ToString(CultureInfo.InvariantCulture);
            var model = CreatePurchaseModel();
            // The decimal price goes through invariant text to a double, so 4.99 becomes "4.99"
            // and then 4.99; the cast is the fallback. If the store no longer lists the product,
            // the price is 0 and the currency comes from the delivered product.
            model.price = double.TryParse(priceText, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : (double)(stored?.Price ?? 0);
            model.token = purchase.TransactionId;
            model.itemId = purchase.ProductId;
            model.currency = stored?.IsoCurrencyCode ?? product.currency;
            model.transactionID = purchase.TransactionId;
            model.receipt = purchase.Receipt;
            model.product = product;
            model.status = PurchaseStatus.Success;
            OnPurchaseSuccess?.Invoke(model);
            OnProductConsumed?.Invoke(model);
            _purchasingProduct = null;
            // Reached only when both callbacks have returned, so the store finishes the
            // transaction after the credit and not before it.
            return true;
        }
        catch (Exception e)
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: unexpected error: {0}", e));
            ReportFailure(purchase.ProductId, product);
            // Not finished: a purchase whose credit broke is handed over again at the next start, and one that
            // was credited after all is known then and only finished.
            return false;
        }
    }

    void ReportFailure(string productId, ProductModel? product)
    {
        try
        {
            // A product in progress is kept; the argument serves when none is, as with an
            // unfinished transaction from an earlier run. Both can be null, and the record then
            // names the purchase by its id alone.
            _purchasingProduct ??= product;
            onPurchaseFailed?.Invoke(new PurchaseModel { itemId = productId, status = PurchaseStatus.Failed, product = _purchasingProduct, paymentSDK = PaymentService });
        }
        catch (Exception e)
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: failed to report failure: {0}", e));
        }
        finally
        {
            // Runs even if the shop's handler throws, so that a broken report does not block the
            // next BuyItem.
            _purchasingProduct = null;
        }
    }

    void IPlatformStoreListener.OnPurchaseFailed(string productId, string reason)
    {
        MyDebug.LogWarning(" Purchase failed: " + productId);
        // Without a product in progress the failure is only logged, since there is no purchase the
        // shop is waiting for.
        if (_purchasingProduct == null)
        {
            MyDebug.LogError("Purchasing product is null");
            return;
        }

        var product = _purchasingProduct;
        // Cleared before the callback, so that the handler can start a new purchase straight away.
        _purchasingProduct = null;
        onPurchaseFailed?.Invoke(new PurchaseModel { itemId = productId, status = PurchaseStatus.Failed, product = product, paymentSDK = PaymentService });
    }

    /// <summary>Starting again only waits; unfinished transactions reach the game when purchasing starts.</summary>
    public override void QueryPurchases()
    {
        // Works as a retry after a failed start: the catalogue being set shows that Initialize has
        // been called before. Once the store is running, the call does nothing.
        if (!IsInitialized() && !_isInitializing && _catalog != null) _ = StartSequence();
    }

    public override void RestorePurchases()
    {
        if (!IsInitialized())
        {
            MyDebug.LogError("RestorePurchases failed. Not initialized.");
            return;
        }

        // The answer comes later, so the callback slots are read at that time rather than now. A
        // failure without a text is passed on as an empty string.
        m_StoreController!.RestoreTransactions((ok, error) =>
        {
            if (ok) onRestoreSuccess?.Invoke();
            else onRestoreFailed?.Invoke(error ?? "");
        });
    }

    /// <summary>
    /// Forgets the controller and the delivered products but keeps the catalogue, so a later
    /// QueryPurchases can start the service again.
    /// </summary>
    public override void DeInitialize()
    {
        m_StoreController = null;
        products = null;
        _purchasingProduct = null;
        _isInitializing = false;
    }
}

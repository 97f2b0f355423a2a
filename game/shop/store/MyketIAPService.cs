/*
 * Drives the Myket billing library, which handles one request at a time, through a busy slot that
 * each request claims by name and its answering event releases. Start-up takes two requests, Init
 * and then an inventory query, and the service counts as initialized only once the query has
 * answered. That first answer supplies prices; later ones, asked for by QueryPurchases, supply
 * owned purchases to credit and consume. BuyItem sets the shared product in progress, and the
 * purchase events clear it.
 */
using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.IAP.Utils;
using Quillmoor.Kelp.Core;

namespace Quillmoor.IAP.Services.Myket;

/// <summary>
/// Only entries in the Purchased state are taken from a queried inventory to be credited and
/// consumed.
/// </summary>
public enum MyketPurchaseState { Purchased = 0, Canceled = 1, Refunded = 2 }

/// <summary>
/// In the purchase record the token becomes the token, the order id the transaction id and the
/// signature the receipt.
/// </summary>
public sealed record MyketPurchase(string ProductId, string OrderId, string PurchaseToken, string Signature, MyketPurchaseState State, string DeveloperPayload = "");

/// <summary>
/// Price is the store's text, not a number; ApplyStoreDetails takes the digits out of it and
/// converts them to rials.
/// </summary>
public sealed record MyketSku(string ProductId, string Title, string Description, string Price);

/// <summary>
/// The Myket billing library as this game uses it: one request at a time, each answered by exactly one event
/// (consume products: one event per product).
/// </summary>
public interface IMyketBilling
{
    /// <summary>
    /// This event and the next answer Init. The service hooks the two only for the length of a
    /// start, apart from the other six.
    /// </summary>
    event Action? BillingSupported;
    event Action<string>? BillingNotSupported;
    event Action<MyketPurchase>? ConsumeSucceeded;
    event Action<string>? ConsumeFailed;
    /// <summary>
    /// One answer carries both owned purchases and product details; the service reads one or the
    /// other, depending on whether its start has finished.
    /// </summary>
    event Action<List<MyketPurchase>, List<MyketSku>>? QueryInventorySucceeded;
    event Action<string>? QueryInventoryFailed;
    event Action<MyketPurchase>? PurchaseSucceeded;
    event Action<string>? PurchaseFailed;

    void EnableLogging(bool enabled);
    void Init(string publicKey);
    void QueryInventory(string[] productIds);
    /// <summary>
    /// The payload is a bare key and value, for example "PlayerID": "Unknown" when no player id is
    /// known.
    /// </summary>
    void PurchaseProduct(string productId, string developerPayload);
    void ConsumeProduct(string productId);
    void ConsumeProducts(string[] productIds);
    void UnbindService();
}

/// <summary>
/// Sells through Myket. Prices come in tomans and are kept in rials (the digits times ten); every bought product
/// is consumed so that it can be bought again, and only a consumed purchase is reported.
/// </summary>
public sealed class MyketIAPService : IranianStoreService
{
    /// <summary>The billing library; the host installs it.</summary>
    public static IMyketBilling? Billing { get; set; }

    /// <summary>The app's billing public key (a build setting).</summary>
    public static string PublicKey { get; set; } = "";

    List<ProductModel> _fetchedProductModel = [];
    /// <summary>
    /// True from the moment a request is claimed until its answer; _myketIabBusyOp then holds the
    /// name of that request and is null otherwise. The two change together.
    /// </summary>
    bool _isMyketIabBusy;
    string? _myketIabBusyOp;
    bool _pendingUnbind;
    /// <summary>
    /// The library object whose events are hooked at present. It is kept apart from the static
    /// Billing, which the host can replace, so that unhooking reaches the object that was hooked.
    /// </summary>
    IMyketBilling? subscribed;

    public override string FriendlyName => "Myket";
    public override bool HasRestoreFeature => false;
    public override PaymentSDK PaymentService => PaymentSDK.Myket;

    /// <summary>Myket prices in tomans.</summary>
    protected override double RialsPerPriceUnit => 10;

    protected override void OnCreate() => MyDebug.Verbose("Myket service created");

    protected override void OnEnable() => SubscribeEvents();

    protected override void OnDisable() => UnSubscribeEvents();

    void SubscribeEvents()
    {
        // Clears earlier hooks first, so that enabling twice does not deliver one event twice.
        // With no library installed yet, nothing is hooked and Initialize tries again.
        UnSubscribeEvents();
        subscribed = Billing;
        if (subscribed == null) return;
        subscribed.ConsumeSucceeded += OnConsumeFinished;
        subscribed.ConsumeFailed += OnConsumeFailed;
        subscribed.QueryInventorySucceeded += OnQueryFinished;
        subscribed.QueryInventoryFailed += OnQueryFailedInternal;
        subscribed.PurchaseSucceeded += OnPurchaseFinished;
        subscribed.PurchaseFailed += PurchaseFailed;
    }

    void UnSubscribeEvents()
    {
        if (subscribed == null) return;
        subscribed.ConsumeSucceeded -= OnConsumeFinished;
        subscribed.ConsumeFailed -= OnConsumeFailed;
        subscribed.QueryInventorySucceeded -= OnQueryFinished;
        subscribed.QueryInventoryFailed -= OnQueryFailedInternal;
        subscribed.PurchaseSucceeded -= OnPurchaseFinished;
        subscribed.PurchaseFailed -= PurchaseFailed;
        subscribed = null;
    }

    /// <summary>
    /// Claims the slot, or logs and returns false. A refused request is not queued, so the caller
    /// must deal with the refusal itself.
    /// </summary>
    bool TryStartMyketIabCall(string op)
    {
        if (_isMyketIabBusy)
        {
            MyDebug.Info("Myket IAB busy with " + _myketIabBusyOp + ", skipping " + op);
            return false;
        }

        _isMyketIabBusy = true;
        _myketIabBusyOp = op;
        return true;
    }

    void EndMyketIabCall(string op)
    {
        // Only the request that holds the slot can release it. If BuyItem is refused while
        // "queryInventory" runs, PurchaseFailed still ends "purchaseProduct" here; the names
        // differ, so the query keeps its slot.
        if (!_isMyketIabBusy || !string.Equals(_myketIabBusyOp, op, StringComparison.Ordinal)) return;
        _isMyketIabBusy = false;
        _myketIabBusyOp = null;
        if (!_pendingUnbind) return;
        _pendingUnbind = false;
        Billing?.UnbindService();
    }

    void EndConsumeCall()
    {
        // Single and batch consumption are answered by the same events, so whichever of the two
        // holds the slot is ended. Another request in progress is left alone.
        if (_myketIabBusyOp is "consumeProduct" or "consumeProducts") EndMyketIabCall(_myketIabBusyOp);
    }

    public override bool IsInitialized()
    {
        MyDebug.Verbose($"Myket IsInitialized {isInitialized}");
        return isInitialized;
    }

    public override void Initialize(ProductCatalog catalog)
    {
        // Stored before the initialized check, so a repeated call still changes the catalogue that
        // later queries ask for.
        _catalog = catalog;
        if (isInitialized)
        {
            MyDebug.Verbose("MyketIAPService: Already initialized, skipping");
            return;
        }

        MyDebug.Info("Myket Initialize");
        if (Billing == null)
        {
            onInitializeFailed?.Invoke("Myket billing is not installed");
            return;
        }

        // Catches a library that was installed or replaced after OnEnable ran.
        if (subscribed != Billing) SubscribeEvents();
        Billing.EnableLogging(AnalyticsPlayerPrefs.UserDebugMode);
        // Keeps one pair of start-up hooks when Initialize is called again before the first start
        // has answered. In that case the slot is taken, Init is not sent twice, and the running
        // request's answer serves both calls.
        UnhookStartUp();
        Billing.BillingSupported += OnInitialized;
        Billing.BillingNotSupported += OnInitializeFailed;
        if (TryStartMyketIabCall("init")) Billing.Init(PublicKey);
    }

    void UnhookStartUp()
    {
        if (Billing == null) return;
        Billing.BillingSupported -= OnInitialized;
        Billing.BillingNotSupported -= OnInitializeFailed;
    }

    void OnInitialized()
    {
        MyDebug.Info("Myket is almost initialized");
        UnhookStartUp();
        // The slot must be free before the inventory query tries to claim it, or that query would
        // be refused. isInitialized stays false until the inventory has arrived.
        EndMyketIabCall("init");
        if (!TryQueryInventory()) OnInitializeFailed("Failed to start inventory query");
    }

    bool TryQueryInventory()
    {
        if (!TryStartMyketIabCall("queryInventory")) return false;
        if (_catalog?.models != null && Billing != null)
        {
            Billing.QueryInventory(_catalog.models.Select(p => p.id).ToArray());
            return true;
        }

        MyDebug.LogWarning("Myket catalog is null, cannot query inventory");
        // The slot was claimed before the catalogue was checked, so it has to be given back here;
        // otherwise later requests would be refused as busy.
        EndMyketIabCall("queryInventory");
        return false;
    }

    void OnInitializeFailed(string message)
    {
        UnhookStartUp();
        MyDebug.Info("Myket Initialized failed " + message);
        // Has an effect only when Init itself failed. When the follow-up query could not start,
        // "init" has already been released.
        EndMyketIabCall("init");
        isInitialized = false;
        onInitializeFailed?.Invoke(message);
    }

    void OnQueryFinished(List<MyketPurchase> purchases, List<MyketSku> skus)
    {
        MyDebug.Info($"Myket Query finished {purchases.Count} {skus.Count}");
        // Released before the callbacks run, so that a handler which starts a new request finds
        // the slot free.
        EndMyketIabCall("queryInventory");
        if (!isInitialized)
        {
            // The first answer after a start is used for its product details only. If it holds 2
            // purchases and 5 products, the 5 are priced and the 2 wait for the next
            // QueryPurchases.
            isInitialized = true;
            onInitializeSuccess?.Invoke();
            OnSkuDetailsReceived(skus);
            return;
        }

        OnPurchaseQueryFinished(purchases);
    }

    void OnSkuDetailsReceived(List<MyketSku>? skus)
    {
        if (skus == null || skus.Count == 0) return;
        if (_catalog == null)
        {
            MyDebug.Log("Game catalog is Null please make sure you assigned the catalog", Analytics.Constants.ErrorSeverity.QuillmoorErrorSeverity.DebugSeverity);
            onInitializeFailed?.Invoke("Game Catalog Is Null");
            return;
        }

        MyDebug.Verbose($"Myket ConvertToProductModel {skus.Count}");
        var converted = skus.Select(Convert).OfType<ProductModel>().ToList();
        // Keeps one entry per id. Convert writes into the same catalogue object each time, so if a
        // product comes twice, priced "50" and then "60", the one entry left holds 600 rials.
        var grouped = converted.GroupBy(p => p.id).Select(g => g.Last()).ToList();
        if (grouped.Count == 0)
        {
            MyDebug.Log("There is no validated product with game catalog make sure you assigned the right catalog", Analytics.Constants.ErrorSeverity.QuillmoorErrorSeverity.DebugSeverity);
            onInitializeFailed?.Invoke("There is no validated product");
            return;
        }

        _fetchedProductModel = grouped;
        OnCatalogReceived(grouped);
    }

    /// <summary>
    /// Matches the store's product to the catalogue by exact id and updates the catalogue's object
    /// in place. An unlisted product gives null, which the caller filters out. The caller must have
    /// checked that the catalogue is set.
    /// </summary>
    ProductModel? Convert(MyketSku sku)
    {
        MyDebug.Verbose("Myket ConvertToProductModel " + sku.ProductId);
        var product = _catalog!.models.FirstOrDefault(p => string.Equals(p.id, sku.ProductId, StringComparison.Ordinal));
        if (product == null)
        {
            MyDebug.LogWarning("Myket product " + sku.ProductId + " not found in catalog");
            return null;
        }

        ApplyStoreDetails(product, sku.Title, sku.Description, sku.Price);
        return product;
    }

    public override void BuyItem(string itemId)
    {
        MyDebug.Verbose("Myket BuyItem " + itemId);
        if (!isInitialized)
        {
            PurchaseFailed("Myket not initialized");
            return;
        }

        // One purchase at a time across the services, since the field is static. A second tap is
        // logged and raises no callback.
        if (_purchasingProduct != null)
        {
            MyDebug.Info("Already purchasing product " + _purchasingProduct.id);
            return;
        }

        _purchasingProduct = GetProduct(itemId);
        if (_purchasingProduct == null)
        {
            PurchaseFailed("Product " + itemId + " not found in catalog");
            return;
        }

        // The start is reported before the slot is claimed, so a busy library gives the shop a
        // start followed by a failure, and whatever it opened on the start can be closed again.
        onPurchaseStart?.Invoke(CreatePurchaseModel(_purchasingProduct, PurchaseStatus.Pending));
        if (TryStartMyketIabCall("purchaseProduct")) Billing!.PurchaseProduct(itemId, PlayerPayload);
        else PurchaseFailed("Myket IAB busy");
    }

    /// <summary>
    /// Handles both the library's failure event and refusals from this class. The failure reaches
    /// the shop only while a product is in progress, because the record is built from that product;
    /// otherwise the message is just logged.
    /// </summary>
    void PurchaseFailed(string message)
    {
        MyDebug.Verbose("Myket Purchase failed " + message);
        EndMyketIabCall("purchaseProduct");
        if (_purchasingProduct == null)
        {
            MyDebug.LogWarning("Myket product is null " + message);
            return;
        }

        var model = CreatePurchaseModel(_purchasingProduct, PurchaseStatus.Failed);
        // Cleared before the callback, so that a handler may begin another purchase at once
        // without being turned away as already purchasing.
        _purchasingProduct = null;
        onPurchaseFailed?.Invoke(model);
    }

    void OnPurchaseFinished(MyketPurchase purchase)
    {
        try
        {
            MyDebug.Info("Myket Purchase finished " + purchase.ProductId);
            // Must come before ConsumeProduct below, which claims the same slot.
            EndMyketIabCall("purchaseProduct");
            var model = ConvertToPurchaseInfo(purchase);
            if (model != null)
            {
                // If either callback throws, the consumption is skipped. The purchase then stays
                // owned and a later query hands it over again.
                OnPurchaseSuccess?.Invoke(model);
                // Credited first, then consumed: a kill between the two leaves it owned, and the next query only consumes it.
                OnProductConsumed?.Invoke(model);
                ConsumeProduct(purchase);
            }
            else
            {
                // Paid, but not sellable in this run: left owned at the store, so that a later query credits it.
                PurchaseFailed("Product " + purchase.ProductId + " not found in catalog");
            }
        }
        catch (Exception e)
        {
            ReportBrokenPurchase("OnPurchaseFinished", purchase.ProductId, e);
        }
        finally
        {
            // Ends the purchase in progress on each path, including the one where reporting a
            // failure has set the field again.
            _purchasingProduct = null;
        }
    }

    /// <summary>
    /// Gives null when the product was not delivered in this run; both callers take that as a sign
    /// not to credit.
    /// </summary>
    PurchaseModel? ConvertToPurchaseInfo(MyketPurchase purchase)
    {
        MyDebug.Verbose("Myket ConvertToPurchaseInfo " + purchase.ProductId);
        var model = PaidPurchase(purchase.ProductId, purchase.PurchaseToken, purchase.OrderId, purchase.Signature);
        if (model == null) MyDebug.LogWarning("Myket product " + purchase.ProductId + " not found in catalog");
        return model;
    }

    void ConsumeProduct(MyketPurchase purchase)
    {
        MyDebug.Verbose("consume " + purchase.ProductId);
        // A refused consumption loses nothing: the purchase stays owned, and a later
        // QueryPurchases that gets the slot picks it up.
        if (TryStartMyketIabCall("consumeProduct")) Billing!.ConsumeProduct(purchase.ProductId);
        else MyDebug.LogError("Myket Busy: Could not consume product " + purchase.ProductId + ". It will be consumed on next restart.");
    }

    void OnConsumeFinished(MyketPurchase? purchase)
    {
        EndConsumeCall();
        if (purchase != null) MyDebug.Info("Myket Consume finished " + purchase.ProductId);
    }

    /// <summary>
    /// The shop is not told, because the player was credited before the consumption began. What
    /// remains is a purchase still owned at the store.
    /// </summary>
    void OnConsumeFailed(string message)
    {
        EndConsumeCall();
        MyDebug.Info("Myket Consume failed " + message);
    }

    /// <summary>
    /// Credits and then consumes what the store still holds. Of three entries, one refunded, one of
    /// an unknown product and one paid and known, only the last is credited and sent for
    /// consumption.
    /// </summary>
    void OnPurchaseQueryFinished(List<MyketPurchase> purchases)
    {
        MyDebug.Info($"Myket Query finished with {purchases.Count} purchases");
        if (purchases.Count == 0) return;
        // Only paid purchases of products this run sells: any other stays owned until a run that can credit it.
        var kept = purchases.Where(p => p.State == MyketPurchaseState.Purchased && FindProduct(p.ProductId) != null).ToList();
        if (kept.Count == 0) return;
        // Each is credited before it is consumed; one credited before a kill is known and only consumed.
        foreach (var p in kept)
            if (ConvertToPurchaseInfo(p) is { } model) OnProductConsumed?.Invoke(model);
        // The credits above have already been given when this is refused. The same purchases come
        // back with a later query, so the receiver of OnProductConsumed has to recognise those it
        // has seen.
        if (!TryStartMyketIabCall("consumeProducts"))
        {
            MyDebug.LogError("Myket Busy: Could not consume products. They will be consumed on next restart.");
            return;
        }

        Billing!.ConsumeProducts(kept.Select(p => p.ProductId).ToArray());
    }

    void OnQueryFailedInternal(string message)
    {
        EndMyketIabCall("queryInventory");
        MyDebug.Info("Myket Query failed " + message);
        // A failed start-up query is a failed start, so that the shop knows and can try again.
        if (!isInitialized) onInitializeFailed?.Invoke(message);
    }

    public override void QueryPurchases()
    {
        MyDebug.Info("Myket QueryPurchases");
        // Does nothing before the start has finished or while another request runs, and the call
        // is not remembered, so the caller has to ask again.
        if (isInitialized && TryStartMyketIabCall("queryInventory")) Billing!.QueryInventory(_catalog?.models.Select(p => p.id).ToArray() ?? []);
    }

    public override void RestorePurchases() => onRestoreFailed?.Invoke("Restore purchases is not supported in Myket IAP");

    public override void DeInitialize()
    {
        MyDebug.Verbose("Myket DeInitialize");
        // Leaves subscribed null, so a later Initialize hooks the library's events again.
        UnSubscribeEvents();
        UnhookStartUp();
        _fetchedProductModel = [];
        products = null;
        _purchasingProduct = null;
        _pendingUnbind = false;
        if (isInitialized)
        {
            if (!_isMyketIabBusy) Billing?.UnbindService();
            else _pendingUnbind = true;
        }

        // With the flag down, the next inventory answer is treated as a start-up answer again and
        // delivers products.
        isInitialized = false;
    }
}

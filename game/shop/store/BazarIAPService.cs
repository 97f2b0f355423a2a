using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.IAP.Utils;
using Quillmoor.Kelp.Core;

namespace Quillmoor.IAP.Services.Bazaar;

public enum BazaarStatus { Success, Unknown, Canceled, Failure, Disconnected, LoginBazaar, UpdateBazaar, InstallBazaar, Started }

public enum BazaarPurchaseState { Purchased, Refunded, Consumed }

public sealed record BazaarResult<T>(BazaarStatus Status, string Message, T? Data);

public sealed record BazaarPurchase(string ProductId, string OrderId, string PurchaseToken, string Payload, BazaarPurchaseState State);

public sealed record BazaarSku(string Sku, string Title, string Price, string Description, bool Available);

/// <summary>The Cafe Bazaar billing library as this game uses it: every request is answered once, through its callback.</summary>
public interface IBazaarBilling
{
    void Connect(string publicKey, Action<BazaarResult<bool>> done);
    void GetSkuDetails(string productId, Action<BazaarResult<List<BazaarSku>>> done);
    void Purchase(string productId, string payload, Action<BazaarResult<BazaarPurchase>> onStart, Action<BazaarResult<BazaarPurchase>> onComplete);
    void Consume(string purchaseToken, Action<BazaarResult<bool>> done);
    void GetPurchases(Action<BazaarResult<List<BazaarPurchase>>> done);
    void Disconnect();
}

/// <summary>
/// Sells through Cafe Bazaar. Its prices are in rials as the store gives them; each bought product is consumed,
/// and a consumed purchase is what gets reported.
/// </summary>
public sealed class BazarIAPService : IranianStoreService
{
    /// <summary>The billing library; the host installs it.</summary>
    public static IBazaarBilling? Billing { get; set; }

    /// <summary>The app's billing public key (a build setting).</summary>
    public static string PublicKey { get; set; } = "";

    static IBazaarBilling? payment;
    readonly List<ProductModel> _fetchedProductModel = [];

    public override string FriendlyName => "Cafebazaar";
    public override bool HasRestoreFeature => false;
    public override PaymentSDK PaymentService => PaymentSDK.CafeBazaar;

    protected override double RialsPerPriceUnit => 1;

    public override bool IsInitialized() => isInitialized;

    public override void Initialize(ProductCatalog catalog)
    {
        _catalog = catalog;
        if (isInitialized)
        {
            MyDebug.Verbose("BazarIAPService: Already initialized, skipping");
            return;
        }

        MyDebug.Verbose("Initialize bazaar");
        payment = Billing;
        if (payment == null)
        {
            onInitializeFailed?.Invoke("Cafe Bazaar billing is not installed");
            return;
        }

        payment.Connect(PublicKey, OnInitialized);
    }

    void OnInitialized(BazaarResult<bool> result)
    {
        MyDebug.Info("Initialized " + result.Status);
        if (result.Status != BazaarStatus.Success)
        {
            isInitialized = false;
            onInitializeFailed?.Invoke(result.Message);
            return;
        }

        if (isInitialized) return;
        isInitialized = true;
        onInitializeSuccess?.Invoke();
        GetSkuDetails();
    }

    void GetSkuDetails()
    {
        MyDebug.Info("get sku details");
        foreach (var product in _catalog?.models ?? []) payment?.GetSkuDetails(product.id, OnSkuDetailsReceived);
    }

    void OnSkuDetailsReceived(BazaarResult<List<BazaarSku>> result)
    {
        if (_catalog == null)
        {
            MyDebug.Log("Game catalog is Null please make sure you assigned the catalog", QuillmoorErrorSeverity.DebugSeverity);
            onInitializeFailed?.Invoke("Game Catalog Is Null");
            return;
        }

        // An answer without a list (a failed request) leaves the other answers and the service as they are.
        if (result.Status != BazaarStatus.Success || result.Data == null)
        {
            MyDebug.Info("sku details failed " + result.Status + " : " + result.Message);
            return;
        }

        var converted = ConvertFromBazaarSKUDetails(result.Data, _catalog);
        if (converted.Count == 0)
        {
            MyDebug.Log("There is no validated product with game catalog make sure you assigned the right catalog", QuillmoorErrorSeverity.DebugSeverity);
            onInitializeFailed?.Invoke("There is no validated product");
            return;
        }

        foreach (var p in converted)
        {
            var at = _fetchedProductModel.FindIndex(f => f.id == p.id);
            if (at >= 0) _fetchedProductModel[at] = p;
            else _fetchedProductModel.Add(p);
        }

        OnCatalogReceived([.. _fetchedProductModel]);
    }

    List<ProductModel> ConvertFromBazaarSKUDetails(List<BazaarSku> skus, ProductCatalog catalog)
    {
        var result = new List<ProductModel>();
        foreach (var sku in skus)
        {
            var product = catalog.models.FirstOrDefault(p => string.Equals(p.id, sku.Sku, StringComparison.Ordinal));
            if (product == null)
            {
                MyDebug.Log("Cafe Bazar SKUDetails " + sku.Sku + " not found in game catalog", QuillmoorErrorSeverity.DebugSeverity);
                continue;
            }

            ApplyStoreDetails(product, sku.Title, sku.Description, sku.Price);
            result.Add(product);
        }

        return result;
    }

    public override void BuyItem(string itemId)
    {
        MyDebug.Info("Buy item: " + itemId);
        if (_purchasingProduct != null)
        {
            MyDebug.Info("Already purchasing " + _purchasingProduct.id);
            return;
        }

        if (!isInitialized)
        {
            Failed("Not Initialized");
            return;
        }

        _purchasingProduct = GetProduct(itemId);
        if (_purchasingProduct == null) return;
        payment!.Purchase(itemId, PlayerPayload, OnPurchaseStart, OnPurchaseFinished);
    }

    void OnPurchaseStart(BazaarResult<BazaarPurchase> result)
    {
        if (_purchasingProduct == null)
        {
            Failed("Purchasing product is null");
            return;
        }

        onPurchaseStart?.Invoke(CreatePurchaseModel(_purchasingProduct, PurchaseStatus.Pending));
    }

    void OnPurchaseFinished(BazaarResult<BazaarPurchase> result)
    {
        MyDebug.Info("purchase finished " + result.Status + " : " + result.Message + " ");
        if (result.Status != BazaarStatus.Success || result.Data == null)
        {
            Failed(result.Data);
            return;
        }

        var known = PurchaseFinished(result.Data);
        // A paid product that this run does not sell stays owned at the store, for a run that can credit it.
        if (known) ConsumeProduct(result.Data);
    }

    bool PurchaseFinished(BazaarPurchase purchase)
    {
        try
        {
            MyDebug.Info("on Market Purchase.pvi.ItemId : " + purchase.ProductId);
            var model = ConvertToPurchaseInfo(purchase);
            if (model == null) return false;
            OnPurchaseSuccess?.Invoke(model);
            // Credited first, then consumed: a kill between the two leaves it owned, and the next query only consumes it.
            OnProductConsumed?.Invoke(model);
            return true;
        }
        catch (Exception e)
        {
            ReportBrokenPurchase("PurchaseFinished", purchase.ProductId, e);
            // Not consumed: a purchase whose credit broke stays owned for the next query, and one that was
            // credited after all is known then and only consumed.
            return false;
        }
        finally
        {
            _purchasingProduct = null;
        }
    }

    PurchaseModel? ConvertToPurchaseInfo(BazaarPurchase purchase)
    {
        var model = PaidPurchase(purchase.ProductId, purchase.PurchaseToken, purchase.OrderId);
        if (model == null) MyDebug.LogException(new InvalidOperationException("Product " + purchase.ProductId + " not found in game catalog"));
        return model;
    }

    void Failed(string message)
    {
        if (_purchasingProduct == null)
        {
            MyDebug.LogError("Purchasing product is null " + message);
            return;
        }

        ReportFailed();
    }

    void Failed(BazaarPurchase? purchase)
    {
        MyDebug.Verbose($"Failed {purchase}");
        if (_purchasingProduct == null)
        {
            MyDebug.LogError("Purchasing product is null");
            return;
        }

        ReportFailed();
    }

    void ReportFailed()
    {
        var product = _purchasingProduct!;
        _purchasingProduct = null;
        onPurchaseFailed?.Invoke(CreatePurchaseModel(product, PurchaseStatus.Failed));
    }

    // The purchase is credited by now; a consume that fails leaves it owned, and the next query consumes it.
    void ConsumeProduct(BazaarPurchase purchase)
    {
        MyDebug.Verbose("consume " + purchase.ProductId);
        payment?.Consume(purchase.PurchaseToken, result => MyDebug.Info($"consume {(result.Status == BazaarStatus.Success ? "finished" : "failed")} {result.Status} : {result.Message}"));
    }

    public override void QueryPurchases()
    {
        if (payment == null || !isInitialized) return;
        MyDebug.Verbose("query inventory");
        payment.GetPurchases(OnQueryFinished);
    }

    void OnQueryFinished(BazaarResult<List<BazaarPurchase>> result)
    {
        MyDebug.Verbose("query finished " + result.Status + " : " + result.Message);
        if (result.Status != BazaarStatus.Success || result.Data == null)
        {
            MyDebug.Info("query finished " + result.Status + " : " + result.Message);
            return;
        }

        // Only paid purchases of products sold in this run; refunded ones are never credited.
        // Each is credited before it is consumed; one credited before a kill is known and only consumed.
        foreach (var p in result.Data)
        {
            if (p.State != BazaarPurchaseState.Purchased || FindProduct(p.ProductId) == null || ConvertToPurchaseInfo(p) is not { } model) continue;
            OnProductConsumed?.Invoke(model);
            ConsumeProduct(p);
        }
    }

    public override void RestorePurchases() => onRestoreFailed?.Invoke("Restore purchases is not supported in Bazaar IAP");

    public override void DeInitialize()
    {
        if (payment == null || !isInitialized) return;
        _fetchedProductModel.Clear();
        products = null;
        _purchasingProduct = null;
        isInitialized = false;
        try { payment.Disconnect(); }
        catch (Exception e) { MyDebug.LogWarning(e.Message); }
    }
}

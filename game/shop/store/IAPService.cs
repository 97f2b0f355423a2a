using Engine;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;

namespace Quillmoor.IAP.Services;

/// <summary>
/// A store the shop sells through. The purchase manager adds the service to its own object, assigns the callback
/// slots (one target each) and is the only caller of its operations.
/// <para>Contract: <see cref="Initialize"/> reports success, then delivers the sellable products; every paid purchase
/// ends in exactly one <see cref="OnProductConsumed"/>, which is what credits the player; a paid purchase that
/// cannot be credited yet stays owned at the store so that a later <see cref="QueryPurchases"/> reports it.</para>
/// </summary>
public abstract class IAPService : Component
{
    public Action<PurchaseModel>? OnPurchaseSuccess;
    public Action<PurchaseModel>? OnProductConsumed;
    public Action<PurchaseModel>? onPurchaseFailed;
    public Action<PurchaseModel>? onPurchaseStart;
    public Action? onRestoreSuccess;
    public Action<string>? onRestoreFailed;
    public Action<string>? onInitializeFailed;
    public Action? onInitializeSuccess;
    public Action<List<ProductModel>>? OnProductsReceived;

    protected bool isInitialized;

    /// <summary>The product whose store purchase (or consumption) is in progress, shared by all services.</summary>
    protected static ProductModel? _purchasingProduct;

    protected List<ProductModel>? products;
    protected ProductCatalog? _catalog;

    public abstract string FriendlyName { get; }
    public abstract bool HasRestoreFeature { get; }
    public abstract PaymentSDK PaymentService { get; }

    public abstract void Initialize(ProductCatalog catalog);
    public abstract bool IsInitialized();
    public abstract void RestorePurchases();
    public abstract void BuyItem(string itemId);
    public abstract void QueryPurchases();
    public abstract void DeInitialize();

    protected override void OnDestroy() => MyDebug.Verbose(FriendlyName + " IAP Service Destroy");

    /// <summary>Forgets the purchase in progress (a new run, or a store that never answered).</summary>
    public static void ClearPurchasingProduct() => _purchasingProduct = null;

    protected void OnCatalogReceived(List<ProductModel> list)
    {
        products = list;
        OnProductsReceived?.Invoke(list);
    }

    protected ProductModel? GetProduct(string? id)
    {
        var found = products?.FirstOrDefault(p => p.id == id);
        if (found == null) MyDebug.LogException(new InvalidOperationException("Product not found: " + id));
        return found;
    }

    /// <summary>The delivered product with that id, without logging when there is none.</summary>
    protected ProductModel? FindProduct(string? id) => products?.FirstOrDefault(p => p.id == id);

    /// <summary>The products the store delivered at its last start; none before it.</summary>
    public IReadOnlyList<ProductModel> Products => products ?? [];

    public bool IsItemAvailable(string itemId) => products is { Count: > 0 } && products.Any(p => p.id == itemId);

    protected PurchaseModel CreatePurchaseModel() => new() { paymentSDK = PaymentService };

    /// <summary>A record of <paramref name="product"/> in <paramref name="status"/>, at its delivered price.</summary>
    protected PurchaseModel CreatePurchaseModel(ProductModel product, PurchaseStatus status)
    {
        var model = CreatePurchaseModel();
        model.status = status;
        model.product = product;
        model.itemId = product.id;
        model.price = product.PriceValue;
        model.currency = product.currency;
        return model;
    }

    protected void ClearCallbacks()
    {
        OnPurchaseSuccess = OnProductConsumed = onPurchaseFailed = onPurchaseStart = null;
        onRestoreSuccess = onInitializeSuccess = null;
        onRestoreFailed = onInitializeFailed = null;
        OnProductsReceived = null;
    }

    internal void DetachFromManager() => ClearCallbacks();
}

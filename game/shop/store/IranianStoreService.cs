using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Models;
using Quillmoor.IAP.Utils;
using Quillmoor.Kelp.Core;

namespace Quillmoor.IAP.Services;

/// <summary>
/// What the two Iranian app stores have in common: they name and price the products themselves, in Persian and in
/// their own unit of the rial; a paid purchase is recorded the same way; and every purchase carries the player's
/// backend id as its payload. How each store is spoken to stays with the store.
/// </summary>
public abstract class IranianStoreService : IAPService
{
    /// <summary>Rials in one unit of the store's prices.</summary>
    protected abstract double RialsPerPriceUnit { get; }

    /// <summary>The developer payload that names the player: the key and value only, without braces.</summary>
    public static string DeveloperPayload(string? playerId) =>
        "\"PlayerID\": \"" + (string.IsNullOrEmpty(playerId) ? "Unknown" : playerId) + "\"";

    protected static string PlayerPayload => DeveloperPayload(KelpServices.UserInfo?.uuid);

    /// <summary>The store's title, description and price on the catalogue's product; prices are kept in rials.</summary>
    protected void ApplyStoreDetails(ProductModel product, string title, string description, string price)
    {
        product.title = title;
        product.description = description;
        product.localizations = [new Localozation { language = "fa", title = title, description = description, productPromotion = "" }];
        product.price = (StoreProductUnifyConverter.GetPriceNumbersOnly(price) * RialsPerPriceUnit).ToString("R", CultureInfo.InvariantCulture);
        product.currency = nameof(Constants.CurrencyEnum.IRR);
    }

    /// <summary>The record of a paid purchase of a product this run sells; none for any other product.</summary>
    protected PurchaseModel? PaidPurchase(string productId, string token, string orderId, string? receipt = null)
    {
        if (FindProduct(productId) is not { } product) return null;
        var model = CreatePurchaseModel(product, PurchaseStatus.Success);
        model.token = token;
        model.transactionID = orderId;
        model.receipt = receipt;
        return model;
    }

    /// <summary>
    /// A purchase whose handling broke: the failure still reaches the shop, so that its overlay closes; a failure of
    /// that report too is only logged.
    /// </summary>
    protected void ReportBrokenPurchase(string step, string productId, Exception e)
    {
        MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}: unexpected error: {1}", step, e));
        try
        {
            _purchasingProduct ??= FindProduct(productId);
            onPurchaseFailed?.Invoke(new PurchaseModel { itemId = productId, status = PurchaseStatus.Failed, product = _purchasingProduct, paymentSDK = PaymentService });
        }
        catch (Exception e2)
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "{0}: failed to report failure: {1}", step, e2));
        }
    }
}

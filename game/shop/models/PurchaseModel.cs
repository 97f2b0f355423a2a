using Quillmoor.Analytics.Constants;
using Quillmoor.IAP.Utils;

namespace Quillmoor.IAP.Models;

public enum PurchaseStatus { Success = 0, Failed = 1, Pending = 2 }

/// <summary>The result of one purchase attempt, made by the store service that ran it.</summary>
public sealed class PurchaseModel : IRevenuePurchase
{
    public double price;
    public string? token;
    public string? itemId;
    public string? currency;

    /// <summary>The store's transaction id, by which duplicates are recognised.</summary>
    public string? transactionID;

    public string? receipt;
    public ProductModel? product;
    public PurchaseStatus status;
    public PaymentSDK paymentSDK;

    string? IRevenuePurchase.ProductId => itemId;
    double IRevenuePurchase.Price => price;
    string? IRevenuePurchase.Currency => currency;
    string? IRevenuePurchase.TransactionId => transactionID;
    string? IRevenuePurchase.Receipt => receipt;
    PaymentSDK IRevenuePurchase.PaymentSDK => paymentSDK;
}

using Quillmoor.Analytics.Constants;

namespace Quillmoor.IAP.Utils;

/// <summary>What revenue tracking reads of a consumed purchase; the shop's purchase record provides it.</summary>
public interface IRevenuePurchase
{
    string? ProductId { get; }

    /// <summary>The price in <see cref="Currency"/>; rials for "IRR".</summary>
    double Price { get; }

    string? Currency { get; }
    string? TransactionId { get; }
    string? Receipt { get; }
    PaymentSDK PaymentSDK { get; }
}

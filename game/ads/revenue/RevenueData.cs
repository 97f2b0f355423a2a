/*
 * Carries one purchase to the analytics call, keeping the amount before conversion beside the
 * amount that is reported. GetExtraData gathers the remaining details into a name-to-value map,
 * which grows by three entries when the price was converted.
 */
namespace Quillmoor.IAP.Utils;

/// <summary>One purchase as it is reported to analytics: in the converted currency, with where it came from.</summary>
public sealed class RevenueData
{
    public string ProductId = "";
    public string Currency = "";
    public decimal Price;
    public string? TransactionId;
    public string? Service;
    public string? PlayerId;
    public string PurchaseTime = "";
    public string? Receipt;
    public string? OriginalCurrency;
    public double OriginalPrice;
    public bool WasConverted;
    public double? ExchangeRateUsed;

    /// <summary>The custom fields of the business event.</summary>
    public Dictionary<string, object?> GetExtraData()
    {
        // An empty original currency falls back to Currency, so an unconverted purchase filled in
        // only with Currency still names one.
        var map = new Dictionary<string, object?>
        {
            ["TransactionId"] = string.IsNullOrEmpty(TransactionId) ? "N/A" : TransactionId,
            ["Service"] = Service,
            ["PlayerId"] = PlayerId,
            ["PurchaseTime"] = PurchaseTime,
            ["OriginalPrice"] = OriginalPrice,
            ["OriginalCurrency"] = string.IsNullOrEmpty(OriginalCurrency) ? Currency : OriginalCurrency,
            ["WasConverted"] = WasConverted,
        };
        if (!WasConverted) return map;
        // -1 marks a conversion whose rate was not filled in, so the key is present for every
        // converted purchase.
        map["ExchangeRateUsed"] = ExchangeRateUsed ?? -1;
        map["ConvertedFrom"] = OriginalCurrency;
        map["ConvertedAtUtc"] = Engine.Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        return map;
    }
}

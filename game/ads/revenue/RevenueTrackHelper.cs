/*
 * Turns a store purchase into a RevenueData record and sends it as one analytics business event.
 * TrackRevenue is the entry: it turns away a purchase without a product, derives a key, registers
 * it, and only then translates and sends. Translation converts the price if its currency calls for
 * it, then checks and rounds it; a null result means the reason was logged and nothing is sent.
 * The remembered keys are static, so they are shared by all callers and lost when the process
 * ends.
 */
using System.Globalization;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig.Models.ExchangeRates;

namespace Quillmoor.IAP.Utils;

/// <summary>
/// Reports each consumed purchase once per run to analytics as a business event. Rial prices are converted with
/// the remote exchange rate first; a purchase whose amount fails any check is not reported at all. The last 500
/// transaction keys are remembered in memory.
/// </summary>
public static class RevenueTrackHelper
{
    public const int MaxRecentTransactions = 500;
    const string Tag = "[RevenueTrackHelper] ";

    /// <summary>
    /// Answers whether a key was seen; the queue below holds the same keys in order of arrival, so
    /// both must change together.
    /// </summary>
    static readonly HashSet<string> _recentTransactionIds = [];
    static readonly Queue<string> _recentTransactionOrder = new();

    /// <summary>The friendly name of the store service in use; joined by the purchase manager.</summary>
    public static Func<string?>? CurrentServiceName { get; set; }

    public static void TrackRevenue(IRevenuePurchase? purchase)
    {
        if (purchase == null)
        {
            ExchangeRateHelper.Exception(Tag + "PurchaseModel is null");
            return;
        }
        if (string.IsNullOrEmpty(purchase.ProductId))
        {
            ExchangeRateHelper.Exception(Tag + "Product ID is null");
            return;
        }
        // The transaction id is preferred, then a hash of the receipt. The prefix keeps a hash
        // from being taken for a numeric transaction id, and null means the purchase cannot be
        // recognised again.
        var key = !string.IsNullOrEmpty(purchase.TransactionId) ? purchase.TransactionId
            : !string.IsNullOrEmpty(purchase.Receipt) ? "receipt::" + StableHash(purchase.Receipt).ToString(CultureInfo.InvariantCulture) : null;
        if (!Register(key)) return;
        var data = TranslateToRevenueData(purchase);
        if (data == null) return;
        AnalyticsManager.BusinessEvent(data.Currency, data.Price, "purchase", data.ProductId, "shop", purchase.PaymentSDK, data.Receipt, data.GetExtraData());
    }

    static bool Register(string? key)
    {
        // Without a key there is nothing to compare, so the purchase passes and is not remembered.
        if (string.IsNullOrEmpty(key)) return true;
        if (_recentTransactionIds.Contains(key))
        {
            MyDebug.Verbose(Tag + "Skipping duplicate revenue event for key: " + key);
            return false;
        }
        _recentTransactionIds.Add(key);
        _recentTransactionOrder.Enqueue(key);
        // The 501st key pushes out the first, which would then count as new again.
        if (_recentTransactionOrder.Count > MaxRecentTransactions) _recentTransactionIds.Remove(_recentTransactionOrder.Dequeue());
        return true;
    }

    static RevenueData? TranslateToRevenueData(IRevenuePurchase purchase)
    {
        var id = purchase.ProductId ?? "Unknown";
        // Kept aside because a conversion overwrites price and currency, while the record also
        // reports the values the store gave.
        var originalCurrency = purchase.Currency;
        var originalPrice = purchase.Price;
        var price = purchase.Price;
        var currency = purchase.Currency;
        double? rateUsed = null;
        var converted = false;
        if (ExchangeRateHelper.ShouldConvertCurrency(currency))
        {
            // Read once, so the rate that is validated, applied and recorded is the same one.
            var rate = ExchangeRatesPlayerPrefs.IRRExchangeRate;
            var result = ConvertToDefinedCurrency(price, rate, id);
            if (result == null)
            {
                ExchangeRateHelper.Exception(Tag + "Currency conversion failed for product: " + id + ". Revenue tracking skipped.");
                return null;
            }
            (price, currency) = result.Value;
            rateUsed = rate.rate;
            converted = true;
        }
        if (!ExchangeRateHelper.IsValidRevenue(price))
        {
            ExchangeRateHelper.Exception(string.Format(CultureInfo.InvariantCulture, Tag + "Invalid price detected: {0}. ", price)
                                         + "Product: " + id + ", Currency: " + (currency ?? "Unknown") + ". Revenue tracking skipped.");
            return null;
        }
        decimal amount;
        try
        {
            // Rounds to 12 decimals, halves away from zero. The cast throws OverflowException for
            // NaN, infinity or a value beyond the range of decimal, which the catch turns into a
            // skipped report.
            amount = (decimal)Math.Round(price, 12, MidpointRounding.AwayFromZero);
        }
        catch (OverflowException)
        {
            ExchangeRateHelper.Exception(string.Format(CultureInfo.InvariantCulture, Tag + "Price overflow during conversion: {0}. ", price) + "Product: " + id + ". Revenue tracking skipped.");
            return null;
        }
        // Rounding can change the amount after the first check: 4E-13 becomes 0 here, so the value
        // that will be sent is checked again.
        if (!ExchangeRateHelper.IsValidRevenue((double)amount))
        {
            ExchangeRateHelper.Exception(string.Format(CultureInfo.InvariantCulture, Tag + "Post-conversion price invalid: {0}. Original: {1} {2}. Skipping.", amount, originalPrice, originalCurrency));
            return null;
        }
        return new RevenueData
        {
            ProductId = id,
            Currency = currency ?? "",
            Price = amount,
            TransactionId = purchase.TransactionId,
            Service = CurrentServiceName?.Invoke(),
            PlayerId = KelpServices.UserInfo?.uuid,
            PurchaseTime = Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            Receipt = purchase.Receipt,
            OriginalPrice = originalPrice,
            OriginalCurrency = originalCurrency,
            WasConverted = converted,
            ExchangeRateUsed = rateUsed,
        };
    }

    /// <summary>
    /// Returns the amount with the code of the rate's base currency, or null when the rate is
    /// rejected, the conversion gives nothing or that code is missing. Validation results other
    /// than the two tested go on to the conversion.
    /// </summary>
    static (double price, string currency)? ConvertToDefinedCurrency(double price, ExchangeRate rate, string id)
    {
        const string context = "RevenueTrackHelper";
        var check = ExchangeRateHelper.ValidateExchangeRate(rate, context);
        if (check is ExchangeRateValidationResult.Invalid or ExchangeRateValidationResult.ExceedsSaneEdge) return null;
        var amount = ExchangeRateHelper.ConvertCurrency(price, rate, context, id);
        if (amount == null || string.IsNullOrEmpty(rate.base_currency?.code)) return null;
        return (amount.Value, rate.base_currency.code);
    }

    // Keys are only compared within the run, so any hash that is stable for the process serves.
    static int StableHash(string text)
    {
        // The starting constant is larger than int.MaxValue and the products overflow; unchecked
        // lets both wrap around instead of failing.
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in text) h = (h ^ c) * 16777619;
            return h;
        }
    }
}

/*
 * Supplies the two steps that AdRevenueConversion runs in order: ValidateExchangeRate judges the
 * rate, then ConvertCurrency multiplies an amount by it and returns the product only if
 * IsValidRevenue accepts it. The failures they detect are logged and come back as Invalid or null.
 * ConvertCurrency does not check the rate's range itself, so the rate must be validated first.
 */
using System.Globalization;
using Quillmoor.Analytics;
using Quillmoor.RemoteConfig.Models.ExchangeRates;

namespace Quillmoor.IAP.Utils;

/// <summary>
/// Checks of the remote rial exchange rate and the conversion of amounts with it. Every amount that leaves here is
/// finite, between 0 and 10000, and not a vanishing fraction, so that a wrong rate or price never reaches the revenue
/// reports.
/// </summary>
public static class ExchangeRateHelper
{
    const double MaxRevenue = 10000;
    const double MinMeaningful = 1e-9;
    const double MaxRate = 1000;

    public static bool ShouldConvertCurrency(string? currency) => currency == "IRR";

    /// <summary>
    /// Both ends are allowed: 0 and 10000 pass, while 5e-10 is positive but below 1e-9 and fails.
    /// </summary>
    public static bool IsValidRevenue(double revenue) =>
        double.IsFinite(revenue) && revenue >= 0 && revenue <= MaxRevenue && !(revenue > 0 && revenue < MinMeaningful);

    public static bool IsValidExchangeRate(double rate) => double.IsFinite(rate) && rate >= 0 && rate <= MaxRate;

    public static ExchangeRateValidationResult ValidateExchangeRate(ExchangeRate? rateData, string context)
    {
        if (rateData == null)
        {
            MyDebug.LogError("[" + context + "] ValidateExchangeRate failed: ExchangeRate data is null.");
            return ExchangeRateValidationResult.Invalid;
        }
        var codes = Codes(rateData);
        // Either figure out of range rejects the rate: an edge of 1500 gives Invalid, whereas an
        // edge of 0 gets past here and only costs the edge check below.
        if (!IsValidExchangeRate(rateData.rate) || !IsValidExchangeRate(rateData.rate_sane_edge))
        {
            Exception("[" + context + "] Invalid exchange rate values detected. "
                      + string.Format(CultureInfo.InvariantCulture, "Rate: {0}, Sane edge: {1}. ", rateData.rate, rateData.rate_sane_edge)
                      + "Currency: " + codes + ". Tracking skipped.");
            return ExchangeRateValidationResult.Invalid;
        }
        string? reason = null;
        // The edge must lie strictly above the rate: 0.5 against 0.5 gives ValidWithoutSaneEdge,
        // and conversion still goes on.
        if (!(rateData.rate_sane_edge > 0))
            reason = string.Format(CultureInfo.InvariantCulture, "Sane edge: {0} must be greater than 0", rateData.rate_sane_edge);
        else if (!(rateData.rate_sane_edge > rateData.rate))
            reason = string.Format(CultureInfo.InvariantCulture, "Sane edge: {0} must be greater than current rate: {1}", rateData.rate_sane_edge, rateData.rate);
        if (reason == null) return ExchangeRateValidationResult.Valid;
        MyDebug.LogWarning("[" + context + "] Invalid sane edge configuration. " + reason + ". Currency: " + codes + ". Continuing tracking without sane edge validation.");
        return ExchangeRateValidationResult.ValidWithoutSaneEdge;
    }

    public static double? ConvertCurrency(double originalAmount, ExchangeRate? rateData, string context, string itemIdentifier)
    {
        if (rateData == null)
        {
            MyDebug.LogError("[" + context + "] ConvertCurrency failed: ExchangeRate data is null for item: " + itemIdentifier + ".");
            return null;
        }
        if (!double.IsFinite(originalAmount) || originalAmount < 0)
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "[{0}] ConvertCurrency failed: Invalid original amount {1} for item: {2}.", context, originalAmount, itemIdentifier));
            return null;
        }
        var inputs = string.Format(CultureInfo.InvariantCulture, "Original: {0}, Rate: {1}. ", originalAmount, rateData.rate);
        double result;
        try
        {
            // An amount of 500000 at a rate of 0.000002 gives 1. The casts to decimal throw
            // OverflowException for NaN and for values beyond about 7.9e28, hence the catch.
            result = (double)((decimal)originalAmount * (decimal)rateData.rate);
        }
        catch (OverflowException)
        {
            Exception("[" + context + "] Amount conversion overflow. " + inputs + "Item: " + itemIdentifier + ". Tracking skipped.");
            return null;
        }
        if (IsValidRevenue(result)) return result;
        // The finite test comes first because NaN fails each comparison after it and would end as
        // an unknown failure.
        var reason = !double.IsFinite(result) ? "Value is NaN or Infinity"
            : result < 0 ? "Value is negative"
            : result > MaxRevenue ? "Value exceeds safety threshold ($10,000)"
            : result > 0 && result < MinMeaningful ? "Value is too small to be meaningful"
            : "Unknown validation failure";
        Exception(string.Format(CultureInfo.InvariantCulture, "[{0}] Invalid converted amount: {1}. Reason: {2}. ", context, result, reason)
                  + inputs + "Item: " + itemIdentifier + ". Tracking skipped.");
        return null;
    }

    static string Codes(ExchangeRate rate) => (rate.currency?.code ?? "Unknown") + " to " + (rate.base_currency?.code ?? "Unknown");

    /// <summary>
    /// Logs an exception object without throwing it, so callers carry on to their own return value.
    /// </summary>
    internal static void Exception(string message) => MyDebug.LogException(new InvalidOperationException(message));
}

/*
 * Converts one impression's revenue with the stored rial rate into a new record, leaving the input
 * unchanged; null means that there is no usable amount to report. It does not look at
 * data.Currency, so callers must pass rial amounts.
 */
using Quillmoor.Ads.Services.Data;
using Quillmoor.RemoteConfig.Models.ExchangeRates;

namespace Quillmoor.IAP.Utils;

/// <summary>Turns rial ad revenue into the exchange rate's base currency for the ad analytics.</summary>
public static class AdRevenueConversion
{
    const string Context = "EventExtension";

    public static AdIlrdMetaData? Convert(AdIlrdMetaData data)
    {
        var rate = ExchangeRatesPlayerPrefs.IRRExchangeRate;
        var check = ExchangeRateHelper.ValidateExchangeRate(rate, Context);
        if (check is ExchangeRateValidationResult.Invalid or ExchangeRateValidationResult.ExceedsSaneEdge) return null;
        // A missing revenue counts as 0, which converts to a valid 0 and not to null.
        var amount = ExchangeRateHelper.ConvertCurrency(data.Revenue ?? 0, rate, Context, data.ADNetwork ?? "Unknown");
        if (amount == null || rate.base_currency?.code == null) return null;
        return new AdIlrdMetaData(data.Mediation, data.AdType)
        {
            ADNetwork = data.ADNetwork,
            ADUnitName = data.ADUnitName,
            PriceAccuracy = data.PriceAccuracy,
            Revenue = amount,
            Currency = rate.base_currency.code,
        };
    }
}

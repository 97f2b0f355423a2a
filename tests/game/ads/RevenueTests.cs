/*
 * Fixes, with tables of numbers, how exchange rates are judged, how amounts become revenue and how
 * store prices are read. Rate builds the rate from IRR that both exchange tests use.
 */
using Quillmoor.IAP.Utils;
using Quillmoor.RemoteConfig.Models.ExchangeRates;

namespace Glintrow.Tests.Game.Ads;

public sealed class RevenueTests
{
    static ExchangeRate Rate(double rate, double edge, string? baseCode = "EUR") => new()
    {
        rate = rate,
        rate_sane_edge = edge,
        currency = new Currency("IRR", "IRR", "Rial"),
        base_currency = baseCode == null ? null : new Currency(baseCode, baseCode, baseCode),
    };

    /// <summary>
    /// An edge of 0, or a rate above its edge, only loses the edge check. The rate 1500 is refused
    /// although it lies under its edge of 2000, so the edge is not the only bound.
    /// </summary>
    [Theory]
    [InlineData(0.00002, 0.0001, ExchangeRateValidationResult.Valid)]
    [InlineData(0.00002, 0, ExchangeRateValidationResult.ValidWithoutSaneEdge)]
    [InlineData(0.0002, 0.0001, ExchangeRateValidationResult.ValidWithoutSaneEdge)]
    [InlineData(1500, 2000, ExchangeRateValidationResult.Invalid)]
    [InlineData(double.NaN, 1, ExchangeRateValidationResult.Invalid)]
    public void Exchange_rates_are_checked_against_their_bounds(double rate, double edge, ExchangeRateValidationResult expected) =>
        Assert.Equal(expected, ExchangeRateHelper.ValidateExchangeRate(Rate(rate, edge), "Test"));

    /// <summary>
    /// 250,000 × 0.00002 is 5. The same rate makes 20,000,000 of 1e12 and 5e-10 of 0.000025, and
    /// both give null, as a negative amount does; zero stays a valid 0.
    /// </summary>
    [Theory]
    [InlineData(250000, 0.00002, 5.0)]
    [InlineData(0, 0.00002, 0.0)]
    [InlineData(1e12, 0.00002, null)]
    [InlineData(0.000025, 0.00002, null)]
    [InlineData(-1, 0.00002, null)]
    public void Amounts_convert_only_into_plausible_revenue(double amount, double rate, double? expected) =>
        Assert.Equal(expected, ExchangeRateHelper.ConvertCurrency(amount, Rate(rate, 0.0001), "Test", "item"));

    /// <summary>
    /// Separators are dropped along with the letters, so "4.99" reads as 499, not 4.99. Persian
    /// digits count as digits, and text without digits or null gives 0.
    /// </summary>
    [Theory]
    [InlineData("۱۲۰,۰۰۰ ریال", 120000)]
    [InlineData("4.99", 499)]
    [InlineData("free", 0)]
    [InlineData(null, 0)]
    public void Store_prices_read_as_their_digits(string? price, double expected) =>
        Assert.Equal(expected, StoreProductUnifyConverter.GetPriceNumbersOnly(price));
}

namespace Quillmoor.RemoteConfig.Models.ExchangeRates;

/// <summary>Values of currencies in the base currency; only the rial rate is kept.</summary>
public sealed class ExchangeRates : IRemoteModel
{
    public ExchangeRate IRR = Rate(1.5971889474524837e-6, 3e-6, new("IRR", "IRR", "Iranian Rial"), new("EUR", "EUR", "Euro"));
    public ExchangeRate AED = Rate(0.250018751406356, 0.26, new("د.إ", "AED", "United Arab Emirates Derham"), new("€", "EUR", "Euro"));
    public ExchangeRate USD = Rate(0.9186, 0.95, new("$", "USD", "United States Dollar"), new("€", "EUR", "Euro"));

    static ExchangeRate Rate(double rate, double saneEdge, Currency currency, Currency baseCurrency) => new()
    {
        date = "2024-07-20 00:00:00",
        currency = currency,
        rate = rate,
        rate_sane_edge = saneEdge,
        base_currency = baseCurrency,
    };
}

public sealed class ExchangeRate
{
    public string? date;
    public Currency? currency;

    /// <summary>Value of one unit of <see cref="currency"/> in <see cref="base_currency"/>.</summary>
    public double rate;

    /// <summary>The largest plausible rate.</summary>
    public double rate_sane_edge;

    public Currency? base_currency;
}

public sealed class Currency
{
    public string? symbol;
    public string? code;
    public string? name;

    public Currency()
    {
    }

    public Currency(string symbol, string code, string name) => (this.symbol, this.code, this.name) = (symbol, code, name);
}

namespace Quillmoor.RemoteConfig.Models.ExchangeRates;

/// <summary>Keeps the rial rate of the exchange rates under its own key; every read parses the stored text anew.</summary>
public static class ExchangeRatesPlayerPrefs
{
    static readonly RemoteModelStore<ExchangeRate> Store = new("exchange_rates_IRR", static () => new ExchangeRate());

    public static string ExchangeRatesRemoteConfigKey => "exchange_rates";

    public static ExchangeRate IRRExchangeRate
    {
        get => Store.ReadUncached(out _);
        private set => Store.Save(value);
    }

    /// <summary>Keeps only the rial rate.</summary>
    public static void Save(ExchangeRates? rates) => IRRExchangeRate = rates?.IRR!;
}

namespace Quillmoor.IAP.Utils;

public static class Constants
{
    /// <summary>Used only through its names: a currency text is compared with "IRR".</summary>
    public enum CurrencyEnum { IRR = 0, USD = 1, EUR = 2, AED = 3 }
}

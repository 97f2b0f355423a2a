using System.Globalization;

namespace Quillmoor.IAP.Utils;

public static class StoreProductUnifyConverter
{
    /// <summary>
    /// The digits of a price text as one number: separators, decimal points and words are dropped, so "4.99" reads
    /// 499. 0 when no digit is left.
    /// </summary>
    public static double GetPriceNumbersOnly(string? price)
    {
        var digits = new string(PriceConvertor.PersianToEnglish(price).Where(static c => c is >= '0' and <= '9').ToArray());
        return digits.Length > 0 && double.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}

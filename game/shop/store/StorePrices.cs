using System.Globalization;
using System.Text;

namespace Quillmoor.IAP.Services;

/// <summary>What the Iranian stores' answers need: the digits of a formatted price, and the purchase's payload.</summary>
public static class StorePrices
{
    /// <summary>
    /// The number in a store's formatted price ("۱۰,۰۰۰ تومان", "10.000 Rial"): Persian and Arabic-Indic digits read as
    /// Latin ones, everything that is not a digit dropped; 0 when no digit remains.
    /// </summary>
    public static double GetPriceNumbersOnly(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var digits = new StringBuilder();
        foreach (var c in text)
        {
            if (c is >= '0' and <= '9') digits.Append(c);
            else if (c is >= '\u06F0' and <= '\u06F9') digits.Append((char)('0' + (c - '\u06F0')));
            else if (c is >= '\u0660' and <= '\u0669') digits.Append((char)('0' + (c - '\u0660')));
        }

        return digits.Length == 0 ? 0 : double.Parse(digits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>The developer payload that names the player: the key and value only, without braces.</summary>
    public static string DeveloperPayload(string? playerId) =>
        "\"PlayerID\": \"" + (string.IsNullOrEmpty(playerId) ? "Unknown" : playerId) + "\"";
}

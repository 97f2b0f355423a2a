using System.Globalization;

namespace Quillmoor.PlayerInfo;

/// <summary>
/// Reads a price: a stored or configured one may be any text, and "NaN", "Infinity" or a negative sum would be shown,
/// recorded and summed as it stands. Only an amount that can have been paid counts.
/// </summary>
public static class PriceText
{
    /// <summary>The invariant amount <paramref name="text"/> names, or null when it names none that can be paid.</summary>
    public static double? Amount(string? text, NumberStyles styles = NumberStyles.Float) =>
        double.TryParse(text, styles, CultureInfo.InvariantCulture, out var value) && IsSumOfMoney(value) ? value : null;

    /// <summary>Whether <paramref name="price"/> is an amount that can have been paid: finite and not below zero.</summary>
    public static bool IsSumOfMoney(double price) => double.IsFinite(price) && price >= 0;
}

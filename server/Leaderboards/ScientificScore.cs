using System.Globalization;
using System.Text.Json.Nodes;

namespace Glintrow.Server.Leaderboards;

/// <summary>
/// A score of any size: value = mantissa × 10^exponent, kept to 18 significant digits. The mantissa carries no trailing
/// zeros; <see cref="SortExponent"/> and <see cref="SortMantissa"/> are the same value with an 18-digit mantissa, so that
/// scores order by (sort exponent, sort mantissa).
/// </summary>
internal readonly record struct ScientificScore(long Mantissa, long Exponent)
{
    private const int Digits = 18;
    private const long ExponentLimit = 1_000_000_000_000_000;

    public static readonly ScientificScore Zero = new(0, 0);

    public long SortExponent => Mantissa == 0 ? long.MinValue : Exponent + DigitCount(Mantissa) - Digits;

    public long SortMantissa => Mantissa == 0 ? 0 : Mantissa * Pow10(Digits - DigitCount(Mantissa));

    public JsonObject ToJson() => new() { ["mantissa"] = Mantissa, ["exponent"] = Exponent };

    /// <summary>Reads a non-negative decimal such as 256, 1.5E+20 or 1E+400; digits past the eighteenth are dropped.</summary>
    public static bool TryParse(string text, out ScientificScore score)
    {
        score = Zero;
        var s = text.Trim();
        var i = 0;
        if (i < s.Length && s[i] == '+')
            i++;
        var start = i;
        while (i < s.Length && char.IsAsciiDigit(s[i]))
            i++;
        var whole = s[start..i];
        var fraction = "";
        if (i < s.Length && s[i] == '.')
        {
            var fractionStart = ++i;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
                i++;
            fraction = s[fractionStart..i];
        }
        if (whole.Length + fraction.Length == 0)
            return false;
        long exponent = 0;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            var exponentText = s[(i + 1)..];
            if (exponentText.Length is 0 or > 20
                || !long.TryParse(exponentText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent)
                || Math.Abs(exponent) > ExponentLimit)
                return false;
        }
        else if (i != s.Length)
        {
            return false;
        }

        var digits = (whole + fraction).TrimStart('0');
        exponent -= fraction.Length;
        if (digits.Length == 0)
            return true;
        if (digits.Length > Digits)
        {
            exponent += digits.Length - Digits;
            digits = digits[..Digits];
        }
        var trimmed = digits.TrimEnd('0');
        exponent += digits.Length - trimmed.Length;
        if (Math.Abs(exponent) > ExponentLimit)
            return false;
        score = new ScientificScore(long.Parse(trimmed, CultureInfo.InvariantCulture), exponent);
        return true;
    }

    private static int DigitCount(long value) => value.ToString(CultureInfo.InvariantCulture).Length;

    private static long Pow10(int power)
    {
        long result = 1;
        for (var k = 0; k < power; k++)
            result *= 10;
        return result;
    }
}

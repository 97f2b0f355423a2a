using System.Globalization;

namespace Quillmoor.Utilities.ScientificAlphabeticNotation;

/// <summary>
/// Short texts for values that grow without bound: block labels, scores, gem counts and prices. Large values become a
/// short number and a suffix: K, M, B, then the alphabetic exponents a ... z, aa, ab ... one step per thousandfold.
/// The suffix is chosen from the value itself, so rounding never carries into the next suffix (999,999 gives "1000K").
/// </summary>
public static class NumberFormatting
{
    const string Alphabet = "abcdefghijklmnopqrstuvwxyz";

    // Every block below 2^14 shows its full value; 2^14 is the first block with a suffix.
    static readonly HugeNumber BlockSuffixThreshold = HugeNumber.Pow2(14);

    /// <summary>The label of a block value: "8192", "16K", "33K", "1M", "563a", "2q".</summary>
    public static string BlockNumberFormat(HugeNumber number)
    {
        var withSuffix = number >= BlockSuffixThreshold;
        var kept = withSuffix ? number.Exponent % 3 : number.Exponent;
        var shown = RoundedShownNumber(number, 0, kept);
        var suffix = withSuffix ? Suffix(number, 0) : "";
        return PlainText(shown, 0) + suffix;
    }

    /// <summary>
    /// The general short form. Precision mode keeps four to six significant digits and moves every suffix up a
    /// thousandfold; with separators the number is grouped by thousands, shows no decimals and is followed by a space
    /// and the suffix (the space stays when there is no suffix).
    /// </summary>
    public static string ConvertToScientificAlphabeticFormat(HugeNumber number, int decimals, bool precisionMode, bool separateWithCommas)
    {
        var c = precisionMode ? 3 : 0;
        var kept = number >= HugeNumber.Pow10(c + 3) ? c + number.Exponent % 3 : number.Exponent % (c + 3);
        var shown = RoundedShownNumber(number, decimals, kept);
        var suffix = Suffix(number, c);
        return separateWithCommas ? GroupedText(shown, suffix) : PlainText(shown, decimals) + suffix;
    }

    /// <summary>The score text: no decimals, precision mode, grouped ("12,345 ", "1,235 K").</summary>
    public static string ToScientificFormat(HugeNumber number) => ScoreText(ScoreParts(number));

    /// <summary>
    /// What the score text of <paramref name="number"/> shows: the rounded number and its suffix. Two numbers with
    /// the same parts have the same text, so a counter can tell whether its text changes without making it.
    /// </summary>
    public static (double Shown, string Suffix) ScoreParts(HugeNumber number)
    {
        const int c = 3;
        var kept = number >= HugeNumber.Pow10(c + 3) ? c + number.Exponent % 3 : number.Exponent % (c + 3);
        return (RoundedShownNumber(number, 0, kept), Suffix(number, c));
    }

    /// <summary>The score text of the given parts.</summary>
    public static string ScoreText((double Shown, string Suffix) parts) => GroupedText(parts.Shown, parts.Suffix);

    static string GroupedText(double shown, string suffix) => string.Create(CultureInfo.InvariantCulture, $"{shown:n0} {suffix}");

    /// <summary>The short form of a number given as text; text that does not parse is read digit by digit.</summary>
    public static string ConvertToScientificAlphabeticFormat(string number, int decimals, bool precisionMode)
    {
        var value = HugeNumber.TryParse(number, out var parsed) ? parsed : ConvertStringToHugeNumber(number);
        return ConvertToScientificAlphabeticFormat(value, decimals, precisionMode, true);
    }

    /// <summary>A backend score record (mantissa x 10^exponent), normalised: 12345 x 10^3 becomes 1.2345 x 10^7.</summary>
    public static HugeNumber ToHugeNumber(long mantissa, long exponent) => new(mantissa, exponent);

    /// <summary>
    /// Fallback reading of a digit string: any letter gives zero; otherwise each character counts its digit value (in any
    /// script) times its power of ten, and a character with no numeric value counts as -1.
    /// </summary>
    public static HugeNumber ConvertStringToHugeNumber(string number)
    {
        if (number.Any(char.IsLetter))
        {
            return HugeNumber.Zero;
        }

        var sum = HugeNumber.Zero;
        for (var i = 0; i < number.Length; i++)
        {
            var digit = char.GetNumericValue(number[number.Length - 1 - i]);
            sum += new HugeNumber(digit, i);
        }

        return sum;
    }

    /// <summary>The suffix letters of a decimal exponent: 12 to 14 give "a", 15 to 17 "b", and so on.</summary>
    public static void FindAlphabeticExponent(long exponent, out string alphabeticExponent)
    {
        // ceiling((exponent - 11) / 3), in whole numbers so that it stays exact at any exponent.
        var above = exponent - 11;
        var step = above / 3 + (above % 3 > 0 ? 1 : 0);
        alphabeticExponent = DecimalToAlphabeticSystem(step);
    }

    /// <summary>Bijective base-26 letters: 1 is "a", 26 "z", 27 "aa", 703 "aaa"; zero and below give "".</summary>
    public static string DecimalToAlphabeticSystem(long number)
    {
        var letters = new Stack<char>();
        while (number > 0)
        {
            letters.Push(Alphabet[(int)((number - 1) % 26)]);
            number = (number - 1) / 26;
        }

        return new string([.. letters]);
    }

    // The mantissa rounded (half to even) to decimals + kept places, times 10^kept.
    static double RoundedShownNumber(HugeNumber number, int decimals, long kept)
    {
        kept = Math.Max(0, kept);
        var places = (int)Math.Clamp(decimals + kept, 0, 15);
        return Math.Round(number.Mantissa, places, MidpointRounding.ToEven) * Math.Pow(10, kept);
    }

    static string Suffix(HugeNumber number, int c)
    {
        if (number < HugeNumber.Pow10(c + 3))
        {
            return "";
        }

        if (number < HugeNumber.Pow10(c + 6))
        {
            return "K";
        }

        if (number < HugeNumber.Pow10(c + 9))
        {
            return "M";
        }

        if (number < HugeNumber.Pow10(c + 12))
        {
            return "B";
        }

        FindAlphabeticExponent(number.Exponent - c, out var letters);
        return letters;
    }

    // Printed at the requested decimals: the shown number carries binary noise from the power of ten (2.01 x 100 is
    // 200.99999999999997), which must not reach the label.
    static string PlainText(double shown, int decimals) =>
        Math.Round(shown, Math.Clamp(decimals, 0, 15), MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
}

/*
 * Sorts code points into bidirectional types and pairs up brackets, from fixed tables and the
 * runtime's Unicode categories, with no state kept between calls. The type comes from a chain of
 * tests whose first match wins: listed code points, then combining marks, then script blocks, then
 * the general category. LineWrapper uses it to tell words of each direction from numbers, and
 * Localization to find right-to-left letters in a left-to-right text. The bracket functions work
 * on single UTF-16 units and leave other characters unpaired.
 */
using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Bidirectional types of the characters this game meets: Latin, Persian and Arabic, Hebrew, digits, punctuation,
/// symbols and emoji. Letters of other scripts count as left-to-right, which is what they are.
/// </summary>
internal static class BidiClasses
{
    /// <summary>
    /// Expects a whole code point to classify characters above U+FFFF: half of a surrogate pair,
    /// passed as a char, matches no earlier test and ends as ON.
    /// </summary>
    public static BidiClass Of(int codePoint)
    {
        // These exceptions must come before the block tests, because many lie inside a block: the
        // Arabic comma U+060C is CS here but would otherwise become AL.
        switch (codePoint)
        {
            case 0x000A or 0x000D or 0x001C or 0x001D or 0x001E or 0x0085 or 0x2029:
                return BidiClass.B;
            case 0x0009 or 0x000B or 0x001F:
                return BidiClass.S;
            case 0x000C or 0x0020 or 0x1680 or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000:
                return BidiClass.WS;
            case 0x200E:
                return BidiClass.L;
            case 0x200F:
                return BidiClass.R;
            case 0x061C:
                return BidiClass.AL;
            // Persian digits (U+06F0 to U+06F9) count as EN like 0-9, while the Arabic-Indic
            // digits (U+0660 to U+0669) are AN below.
            case (>= 0x0030 and <= 0x0039) or 0x00B2 or 0x00B3 or 0x00B9 or (>= 0x06F0 and <= 0x06F9)
                or (>= 0x2070 and <= 0x2079) or (>= 0x2080 and <= 0x2089) or (>= 0xFF10 and <= 0xFF19):
                return BidiClass.EN;
            case 0x002B or 0x002D or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63
                or 0xFF0B or 0xFF0D:
                return BidiClass.ES;
            case (>= 0x0023 and <= 0x0025) or (>= 0x00A2 and <= 0x00A5) or 0x00B0 or 0x00B1 or 0x0609 or 0x060A
                or 0x066A or (>= 0x2030 and <= 0x2034) or (>= 0x20A0 and <= 0x20CF) or 0x212E or 0x2213 or 0xFE5F
                or 0xFE69 or 0xFE6A or (>= 0xFF03 and <= 0xFF05) or 0xFFE0 or 0xFFE1 or 0xFFE5 or 0xFFE6:
                return BidiClass.ET;
            case (>= 0x0600 and <= 0x0605) or (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or 0x06DD or 0x08E2:
                return BidiClass.AN;
            case 0x002C or 0x002E or 0x002F or 0x003A or 0x00A0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52
                or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A:
                return BidiClass.CS;
            case (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) or 0x200B or 0x200C or 0x200D or 0x00AD
                or 0xFEFF or (>= 0x2060 and <= 0x2064):
                return BidiClass.BN;
        }

        var category = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        // Tested before the blocks, since Hebrew points and Arabic vowel signs lie inside them:
        // U+064E gives NSM, not AL.
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return BidiClass.NSM;
        }

        if (IsHebrewBlock(codePoint))
        {
            return BidiClass.R;
        }

        if (IsArabicBlock(codePoint))
        {
            // Ornate parentheses and a few symbols of the Arabic blocks are neutral.
            return codePoint is 0x0606 or 0x0607 or 0x060E or 0x060F or 0x06DE or 0x06E9 or 0xFD3E or 0xFD3F
                ? BidiClass.ON
                : BidiClass.AL;
        }

        // Placed after the blocks so that a format character of a right-to-left script keeps its
        // direction: U+070F is AL, while U+0000 reaches this test and gives BN.
        if (category is UnicodeCategory.Control or UnicodeCategory.Format)
        {
            return BidiClass.BN;
        }

        // Emoji, remaining punctuation and unassigned code points fall through to ON; a currency
        // sign outside the listed ranges, such as U+0E3F, still gives ET.
        return category switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber or UnicodeCategory.DecimalDigitNumber => BidiClass.L,
            UnicodeCategory.CurrencySymbol => BidiClass.ET,
            UnicodeCategory.PrivateUse => BidiClass.L,
            UnicodeCategory.SpaceSeparator => BidiClass.WS,
            _ => BidiClass.ON,
        };
    }

    static bool IsHebrewBlock(int c) => c is (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F);

    /// <summary>
    /// Leaves out U+07C0 to U+085F, which the Hebrew test claims as R.
    /// </summary>
    static bool IsArabicBlock(int c) => c is (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF)
        or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFE) or (>= 0x1EE00 and <= 0x1EEFF);

    /// <summary>The character drawn in place of <paramref name="c"/> inside right-to-left text.</summary>
    public static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        '⁅' => '⁆',
        '⁆' => '⁅',
        '≤' => '≥',
        '≥' => '≤',
        '⟨' => '⟩',
        '⟩' => '⟨',
        '（' => '）',
        '）' => '（',
        _ => c,
    };

    /// <summary>The closing partner of an opening bracket, or '\0'.</summary>
    public static char ClosingPartner(char c) => c switch
    {
        '(' => ')',
        '[' => ']',
        '{' => '}',
        '⁅' => '⁆',
        '⟨' => '⟩',
        '（' => '）',
        _ => '\0',
    };

    /// <summary>
    /// Accepts exactly the characters ClosingPartner can return besides '\0', so a new bracket pair
    /// has to go into both; '&gt;' and '»' are mirrored but don't count as brackets.
    /// </summary>
    public static bool IsClosingBracket(char c) => c is ')' or ']' or '}' or '⁆' or '⟩' or '）';
}

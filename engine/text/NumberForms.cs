using System.Text;

namespace Engine.Text;

/// <summary>
/// How a language writes a number: its ten digits, its thousands separator and its decimal separator. Code formats
/// numbers once, with 0-9, "," and "."; <see cref="Write"/> turns them into the language's own forms.
/// </summary>
public sealed record NumberForms(string Digits, char GroupSeparator, char DecimalSeparator)
{
    public static readonly NumberForms Latin = new("0123456789", ',', '.');

    public bool IsLatin => this == Latin;

    /// <summary>
    /// The text with each of its numbers in these forms: "1,250.5" becomes "۱٬۲۵۰٫۵" in Persian, and a number already
    /// in another script's digits takes these too. A comma or point counts as a separator only between two digits.
    /// A number inside a Latin word (a name such as "Ada99", a label such as "16K", a web address) stays as written.
    /// </summary>
    public string Write(string text)
    {
        // 0-9 is how code writes numbers already; a language that writes them so changes nothing.
        var start = IsLatin ? -1 : FirstNumber(text, 0);
        if (start < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        result.Append(text, 0, start);
        var copied = start;
        while (start >= 0)
        {
            var end = start + 1;
            while (end < text.Length && (IsDigit(text[end]) || (IsSeparator(text[end]) && end + 1 < text.Length && IsDigit(text[end + 1]))))
            {
                end++;
            }

            result.Append(text, copied, start - copied);
            var inWord = InLatinWord(text, start, end);
            for (var i = start; i < end; i++)
            {
                result.Append(inWord ? text[i] : Convert(text[i]));
            }

            copied = end;
            start = FirstNumber(text, end);
        }

        result.Append(text, copied, text.Length - copied);
        return result.ToString();
    }

    char Convert(char c)
    {
        if (char.IsDigit(c))
        {
            return Digits[(int)char.GetNumericValue(c)];
        }

        return c is ',' or '\u066C' ? GroupSeparator : DecimalSeparator;
    }

    // The word is the run of characters around the number up to the blanks on either side.
    static bool InLatinWord(string text, int start, int end)
    {
        for (var i = start - 1; i >= 0 && !char.IsWhiteSpace(text[i]); i--)
        {
            if (IsLatinLetter(text[i]))
            {
                return true;
            }
        }

        for (var i = end; i < text.Length && !char.IsWhiteSpace(text[i]); i++)
        {
            if (IsLatinLetter(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    static bool IsLatinLetter(char c) => c < '\u0370' && char.IsLetter(c);

    static int FirstNumber(string text, int from)
    {
        for (var i = from; i < text.Length; i++)
        {
            if (IsDigit(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    // Decimal digits of any script: a figure written in Persian digits by a remote text gets its separators too.
    static bool IsDigit(char c) => char.IsDigit(c);

    static bool IsSeparator(char c) => c is ',' or '.' or '\u066C' or '\u066B';
}

using Engine.Text;

/// <summary>
/// Prepares Persian text that the game sets from code (player names, raw warnings, product titles, notification
/// texts) for a label: each yeh gets the form its neighbours call for, the line gets the right-to-left fix, and the
/// result is reversed for a label that lays out from the right.
/// </summary>
public static class PersianLetterReplacer
{
    /// <summary>Letters that join only to the letter before them.</summary>
    public static readonly IReadOnlyList<string> BeforeJoiningLetters =
        ["\u0627", "\u0631", "\u0632", "\u0698", "\u0630", "\u062F", "\u0648"];

    /// <summary>Letters that join on both sides, the three yeh forms among them.</summary>
    public static readonly IReadOnlyList<string> BothJoiningLetters =
    [
        "\u0628", "\u067E", "\u062A", "\u062B", "\u062C", "\u0686", "\u062D", "\u062E", "\u0633", "\u0634",
        "\u0635", "\u0636", "\u0637", "\u0638", "\u0639", "\u063A", "\u0641", "\u0642", "\u06A9", "\u06AF",
        "\u0644", "\u0645", "\u0646", "\u0647", "\u06CC", "\u064A", "\uFBFD",
    ];

    /// <summary>The letters whose presence makes a text Persian.</summary>
    public const string PersianLetters =
        "\u0627\u0628\u067E\u062A\u062B\u062C\u0686\u062D\u062E\u062F\u0630\u0631\u0632\u0698\u0633\u0634\u0635"
        + "\u0636\u0637\u0638\u0639\u063A\u0641\u0642\u06A9\u06AF\u0644\u0645\u0646\u0648\u0647\u06CC\u064A\uFBFD"
        + "\u0626";

    /// <summary>Farsi yeh, Arabic yeh and the Farsi yeh's final form.</summary>
    public const string YehLetters = "\u06CC\u064A\uFBFD";

    const char ConnectingYeh = '\u064A';
    const char FinalYeh = '\uFBFD';
    const char IsolatedYeh = '\u06CC';

    /// <summary>The input with every yeh written in the form that fits its neighbours; the length is kept.</summary>
    public static string ReplaceArabicLetters(string input)
    {
        var positions = FindLetterIndicesInString(input, YehLetters);
        if (positions.Count == 0)
        {
            return input;
        }

        // Each yeh looks at the text as changed so far; a replaced yeh still joins for the next one.
        var text = input.ToCharArray();
        foreach (var p in positions)
        {
            var joinsBefore = p >= 1 && IsBothJoiningLetter(text[p - 1]);
            if (p + 1 < text.Length && (IsBothJoiningLetter(text[p + 1]) || IsBeforeJoiningLetter(text[p + 1])))
            {
                text[p] = ConnectingYeh;
            }
            else
            {
                text[p] = joinsBefore ? FinalYeh : IsolatedYeh;
            }
        }

        return new string(text);
    }

    /// <summary>Positions, ascending, of the characters of <paramref name="text"/> that occur in <paramref name="letters"/>.</summary>
    public static List<int> FindLetterIndicesInString(string text, string letters)
    {
        var positions = new List<int>();
        for (var i = 0; i < text.Length; i++)
        {
            if (letters.Contains(text[i]))
            {
                positions.Add(i);
            }
        }

        return positions;
    }

    public static bool IsBothJoiningLetter(char character) => Contains(BothJoiningLetters, character);

    public static bool IsBeforeJoiningLetter(char character) => Contains(BeforeJoiningLetters, character);

    static bool Contains(IReadOnlyList<string> letters, char character)
    {
        foreach (var letter in letters)
        {
            if (letter[0] == character)
            {
                return true;
            }
        }

        return false;
    }

    public static bool DoesTextContainPersianLetter(string inputString) =>
        inputString.AsSpan().IndexOfAny(PersianLetters) >= 0;

    public static bool IsContainPersianLetters(string input) => DoesTextContainPersianLetter(input);

    /// <summary>The text's 16-bit units in reverse order (a surrogate pair comes out reversed too).</summary>
    public static string Reverse(string str)
    {
        var units = str.ToCharArray();
        Array.Reverse(units);
        return new string(units);
    }

    /// <summary>
    /// Text ready for a right-to-left label: yeh forms, the right-to-left fix, then reversal. Text without a
    /// Persian letter comes back unchanged.
    /// </summary>
    public static string HandleR2LText(string text)
    {
        if (!DoesTextContainPersianLetter(text))
        {
            return text;
        }

        // Reversed glyph by glyph rather than unit by unit, so that an emoji or a mark in a name is not torn apart;
        // for every other text the two are the same.
        return RtlFixer.ReverseGlyphs(RtlFixer.Fix(ReplaceArabicLetters(text)));
    }

    /// <summary>Writes the prepared text into the label, laid out from the right exactly when it holds Persian.</summary>
    public static void HandleR2LText(string text, ITextLabel label)
    {
        label.IsRightToLeft = false;
        var prepared = HandleR2LText(text);
        if (DoesTextContainPersianLetter(text))
        {
            label.IsRightToLeft = true;
        }

        label.Text = prepared;
    }
}

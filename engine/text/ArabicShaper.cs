using System.Text;

namespace Engine.Text;

/// <summary>
/// Contextual joining of Arabic-script letters into their presentation forms (isolated, final, initial, medial),
/// with the lam-alef ligatures and the Persian letters. Works on logical order; reordering comes after.
/// </summary>
internal static class ArabicShaper
{
    enum Joining : byte
    {
        None,
        Right,
        Dual,
        Causing,
        Transparent,
    }

    /// <summary>Presentation forms of one letter; a right-joining letter has no initial or medial form.</summary>
    readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public bool IsDual => Initial != '\0';
    }

    static readonly Dictionary<char, Forms> FormsOf = BuildForms();

    /// <summary>Presentation form back to its letter, so that text shaped once can be shaped again.</summary>
    static readonly Dictionary<char, char> LetterOf = BuildLetters();

    static Dictionary<char, Forms> BuildForms()
    {
        var forms = new Dictionary<char, Forms>();

        void Right(char letter, int isolated) =>
            forms[letter] = new Forms((char)isolated, (char)(isolated + 1), '\0', '\0');

        void Dual(char letter, int isolated) =>
            forms[letter] = new Forms((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));

        forms['\u0621'] = new Forms('\uFE80', '\0', '\0', '\0');
        Right('\u0622', 0xFE81);
        Right('\u0623', 0xFE83);
        Right('\u0624', 0xFE85);
        Right('\u0625', 0xFE87);
        Dual('\u0626', 0xFE89);
        Right('\u0627', 0xFE8D);
        Dual('\u0628', 0xFE8F);
        Right('\u0629', 0xFE93);
        Dual('\u062A', 0xFE95);
        Dual('\u062B', 0xFE99);
        Dual('\u062C', 0xFE9D);
        Dual('\u062D', 0xFEA1);
        Dual('\u062E', 0xFEA5);
        Right('\u062F', 0xFEA9);
        Right('\u0630', 0xFEAB);
        Right('\u0631', 0xFEAD);
        Right('\u0632', 0xFEAF);
        Dual('\u0633', 0xFEB1);
        Dual('\u0634', 0xFEB5);
        Dual('\u0635', 0xFEB9);
        Dual('\u0636', 0xFEBD);
        Dual('\u0637', 0xFEC1);
        Dual('\u0638', 0xFEC5);
        Dual('\u0639', 0xFEC9);
        Dual('\u063A', 0xFECD);
        Dual('\u0641', 0xFED1);
        Dual('\u0642', 0xFED5);
        Dual('\u0643', 0xFED9);
        Dual('\u0644', 0xFEDD);
        Dual('\u0645', 0xFEE1);
        Dual('\u0646', 0xFEE5);
        Dual('\u0647', 0xFEE9);
        Right('\u0648', 0xFEED);
        forms['\u0649'] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        Dual('\u064A', 0xFEF1);
        Right('\u0671', 0xFB50);
        Dual('\u067E', 0xFB56);
        Dual('\u0686', 0xFB7A);
        Right('\u0698', 0xFB8A);
        Dual('\u06A9', 0xFB8E);
        Dual('\u06AF', 0xFB92);
        Right('\u06C0', 0xFBA4);
        Dual('\u06CC', 0xFBFC);
        return forms;
    }

    static Dictionary<char, char> BuildLetters()
    {
        var letters = new Dictionary<char, char>();
        foreach (var (letter, forms) in FormsOf)
        {
            foreach (var form in new[] { forms.Isolated, forms.Final, forms.Initial, forms.Medial })
            {
                if (form != '\0')
                {
                    letters[form] = letter;
                }
            }
        }

        return letters;
    }

    /// <summary>Lam followed by one of these alefs is drawn as one ligature: isolated form, final form.</summary>
    static (char Isolated, char Final)? LamAlef(char alef) => alef switch
    {
        '\u0622' => ('\uFEF5', '\uFEF6'),
        '\u0623' => ('\uFEF7', '\uFEF8'),
        '\u0625' => ('\uFEF9', '\uFEFA'),
        '\u0627' => ('\uFEFB', '\uFEFC'),
        _ => null,
    };

    static readonly Dictionary<char, (char Lam, char Alef)> LigatureParts = new()
    {
        ['\uFEF5'] = ('\u0644', '\u0622'),
        ['\uFEF6'] = ('\u0644', '\u0622'),
        ['\uFEF7'] = ('\u0644', '\u0623'),
        ['\uFEF8'] = ('\u0644', '\u0623'),
        ['\uFEF9'] = ('\u0644', '\u0625'),
        ['\uFEFA'] = ('\u0644', '\u0625'),
        ['\uFEFB'] = ('\u0644', '\u0627'),
        ['\uFEFC'] = ('\u0644', '\u0627'),
    };

    static Joining JoiningOf(char c)
    {
        if (FormsOf.TryGetValue(c, out var forms))
        {
            return forms.IsDual ? Joining.Dual : forms.Final == '\0' ? Joining.None : Joining.Right;
        }

        if (c is '\u0640' or '\u200D')
        {
            return Joining.Causing;
        }

        return BidiClasses.Of(c) == BidiClass.NSM ? Joining.Transparent : Joining.None;
    }

    /// <summary>
    /// Replaces every presentation form and ligature in the text by its plain letters, so that the shaper always
    /// starts from plain letters. The Farsi yeh final form that the yeh rule writes becomes a plain Farsi yeh here.
    /// </summary>
    public static string Unshape(string text)
    {
        StringBuilder? builder = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (LigatureParts.TryGetValue(c, out var parts))
            {
                builder ??= new StringBuilder(text, 0, i, text.Length + 4);
                builder.Append(parts.Lam).Append(parts.Alef);
            }
            else if (LetterOf.TryGetValue(c, out var letter))
            {
                builder ??= new StringBuilder(text, 0, i, text.Length + 4);
                builder.Append(letter);
            }
            else
            {
                builder?.Append(c);
            }
        }

        return builder?.ToString() ?? text;
    }

    /// <summary>
    /// Shapes plain logical text. Zero-width joiners and non-joiners are kept: the reordering drops them once they
    /// have done their work here, and keeps the joiners that hold an emoji sequence together.
    /// </summary>
    public static string Shape(string text)
    {
        var joining = new Joining[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            joining[i] = JoiningOf(text[i]);
        }

        var output = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!FormsOf.TryGetValue(c, out var forms))
            {
                output.Append(c);
                continue;
            }

            var previous = Neighbour(joining, i, -1);
            var joinsBefore = joining[i] is Joining.Dual or Joining.Right
                && previous >= 0 && joining[previous] is Joining.Dual or Joining.Causing;

            var next = Neighbour(joining, i, +1);
            if (c == '\u0644' && next >= 0 && LamAlef(text[next]) is { } ligature)
            {
                output.Append(joinsBefore ? ligature.Final : ligature.Isolated);
                // Marks between the lam and its alef stay with the ligature.
                for (var k = i + 1; k < next; k++)
                {
                    output.Append(text[k]);
                }

                i = next;
                continue;
            }

            var joinsAfter = joining[i] is Joining.Dual
                && next >= 0 && joining[next] is Joining.Dual or Joining.Right or Joining.Causing;

            var form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            output.Append(form);
        }

        return output.ToString();
    }

    /// <summary>The nearest character in the given direction that is not a transparent mark, or -1.</summary>
    static int Neighbour(Joining[] joining, int index, int step)
    {
        for (var k = index + step; k >= 0 && k < joining.Length; k += step)
        {
            if (joining[k] != Joining.Transparent)
            {
                return k;
            }
        }

        return -1;
    }
}

using System.Globalization;
using System.Text;

namespace Engine.Text;

/// <summary>
/// The right-to-left fix: turns a logical-order line into what a label draws. Arabic-script letters are joined into
/// their presentation forms (lam-alef ligatures, the Persian letters, zero-width non-joiners honoured), then the line
/// is reordered into display order with the bidirectional algorithm for a right-to-left paragraph: numbers (Latin or
/// Persian digits, with separators such as . , : / and % inside them) and Latin runs keep reading left to right, and
/// brackets inside right-to-left runs are mirrored.
/// </summary>
/// <remarks>
/// <para>The result is in left-to-right display order: a label that draws it from the left, one glyph after the
/// other, shows the line correctly, and must neither join nor reorder it again. A label whose right-to-left flag is
/// set lays its text out from the right edge, so it is handed <see cref="ReverseGlyphs"/> of the result.</para>
/// <para>Text that is already shaped (presentation forms, such as the final Farsi yeh that the yeh rule writes) is
/// taken back to plain letters first, so every yeh variant joins as a yeh. Each line of a text is a paragraph of its
/// own and the lines keep their order. Explicit embedding controls are dropped; the marks LRM, RLM and ALM count as
/// the strong characters they stand for.</para>
/// </remarks>
public static class RtlFixer
{
    /// <summary>Fixes a logical-order text whose paragraphs read right to left.</summary>
    public static string Fix(string text) => Fix(text, rightToLeft: true);

    /// <summary>Fixes a logical-order text; <paramref name="rightToLeft"/> is the direction of its paragraphs.</summary>
    public static string Fix(string text, bool rightToLeft)
    {
        if (text.Length == 0)
        {
            return text;
        }

        var level = rightToLeft ? 1 : 0;
        var breakAt = text.AsSpan().IndexOfAny('\n', '\r', '\u2029');
        if (breakAt < 0)
        {
            return FixLine(text, level);
        }

        var result = new StringBuilder(text.Length);
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.AsSpan(start).IndexOfAny('\n', '\r', '\u2029');
            if (end < 0)
            {
                result.Append(FixLine(text[start..], level));
                break;
            }

            end += start;
            result.Append(FixLine(text[start..end], level));
            var separatorLength = text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1;
            result.Append(text, end, separatorLength);
            start = end + separatorLength;
        }

        return result.ToString();
    }

    /// <summary>
    /// The glyphs of a display-order text in the opposite order, for a label that lays text out from the right.
    /// A character and the marks on it, a surrogate pair or an emoji sequence stay together.
    /// </summary>
    public static string ReverseGlyphs(string display)
    {
        if (display.Length < 2)
        {
            return display;
        }

        var clusters = new List<(int Start, int Length)>();
        for (var i = 0; i < display.Length;)
        {
            var length = StringInfo.GetNextTextElementLength(display, i);
            clusters.Add((i, length));
            i += length;
        }

        var result = new StringBuilder(display.Length);
        for (var k = clusters.Count - 1; k >= 0; k--)
        {
            result.Append(display, clusters[k].Start, clusters[k].Length);
        }

        return result.ToString();
    }

    static string FixLine(string line, int paragraphLevel)
    {
        if (line.Length == 0)
        {
            return line;
        }

        var shaped = ArabicShaper.Shape(ArabicShaper.Unshape(line));
        var units = Clusters(shaped);
        if (units.Count == 0)
        {
            return string.Empty;
        }

        var initial = new BidiClass[units.Count];
        for (var i = 0; i < units.Count; i++)
        {
            initial[i] = units[i].Class;
        }

        var types = (BidiClass[])initial.Clone();
        var sos = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        ResolveWeak(types, sos);
        ResolveBrackets(types, units, sos, paragraphLevel);
        ResolveNeutrals(types, sos, paragraphLevel);
        var levels = ResolveLevels(types, initial, paragraphLevel);
        var order = Reorder(levels);

        var result = new StringBuilder(shaped.Length);
        foreach (var index in order)
        {
            var text = units[index].Text;
            if ((levels[index] & 1) == 1 && text.Length > 0)
            {
                result.Append(BidiClasses.Mirror(text[0])).Append(text, 1, text.Length - 1);
            }
            else
            {
                result.Append(text);
            }
        }

        return result.ToString();
    }

    readonly record struct Unit(string Text, BidiClass Class);

    /// <summary>
    /// Splits shaped text into the units that move together: a character with its marks, a surrogate pair, an emoji
    /// sequence. Invisible controls leave the text here; those that stand for a direction stay as empty units.
    /// </summary>
    static List<Unit> Clusters(string shaped)
    {
        var units = new List<Unit>(shaped.Length);
        var text = new StringBuilder();
        for (var i = 0; i < shaped.Length;)
        {
            var length = StringInfo.GetNextTextElementLength(shaped, i);
            var cluster = shaped.AsSpan(i, length);
            var first = char.IsHighSurrogate(cluster[0]) && cluster.Length > 1
                ? char.ConvertToUtf32(cluster[0], cluster[1])
                : cluster[0];
            var type = BidiClasses.Of(first);
            var keepJoiner = first > 0xFFFF;

            text.Clear();
            foreach (var c in cluster)
            {
                var dropped = c is '\u200C' or '\u200E' or '\u200F' or '\u061C'
                    or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')
                    || (c == '\u200D' && !keepJoiner);
                if (!dropped)
                {
                    text.Append(c);
                }
            }

            i += length;
            if (text.Length == 0 && type == BidiClass.BN)
            {
                continue;
            }

            units.Add(new Unit(text.ToString(), type == BidiClass.BN ? BidiClass.ON : type));
        }

        return units;
    }

    static void ResolveWeak(BidiClass[] t, BidiClass sos)
    {
        var n = t.Length;
        for (var i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.NSM)
            {
                t[i] = i == 0 ? sos : t[i - 1];
            }
        }

        var lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.L or BidiClass.R or BidiClass.AL)
            {
                lastStrong = t[i];
            }
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.AL)
            {
                t[i] = BidiClass.AN;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (t[i] == BidiClass.AL)
            {
                t[i] = BidiClass.R;
            }
        }

        for (var i = 1; i + 1 < n; i++)
        {
            if (t[i - 1] == BidiClass.EN && t[i + 1] == BidiClass.EN && t[i] is BidiClass.ES or BidiClass.CS)
            {
                t[i] = BidiClass.EN;
            }
            else if (t[i - 1] == BidiClass.AN && t[i + 1] == BidiClass.AN && t[i] == BidiClass.CS)
            {
                t[i] = BidiClass.AN;
            }
        }

        for (var i = 0; i < n;)
        {
            if (t[i] != BidiClass.ET)
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && t[end] == BidiClass.ET)
            {
                end++;
            }

            if ((i > 0 && t[i - 1] == BidiClass.EN) || (end < n && t[end] == BidiClass.EN))
            {
                Array.Fill(t, BidiClass.EN, i, end - i);
            }

            i = end;
        }

        lastStrong = sos;
        for (var i = 0; i < n; i++)
        {
            if (t[i] is BidiClass.ES or BidiClass.ET or BidiClass.CS)
            {
                t[i] = BidiClass.ON;
            }
            else if (t[i] is BidiClass.L or BidiClass.R)
            {
                lastStrong = t[i];
            }
            else if (t[i] == BidiClass.EN && lastStrong == BidiClass.L)
            {
                t[i] = BidiClass.L;
            }
        }
    }

    /// <summary>The strong direction a resolved type stands for when neutrals look at it: L, R or none (ON).</summary>
    static BidiClass StrongDirection(BidiClass type) => type switch
    {
        BidiClass.L => BidiClass.L,
        BidiClass.R or BidiClass.AN or BidiClass.EN => BidiClass.R,
        _ => BidiClass.ON,
    };

    /// <summary>Paired brackets take the direction of what they enclose, or of what comes before them.</summary>
    static void ResolveBrackets(BidiClass[] t, List<Unit> units, BidiClass sos, int paragraphLevel)
    {
        const int MaxDepth = 63;
        var pairs = new List<(int Open, int Close)>();
        var stack = new List<(char Closing, int Index)>();
        for (var i = 0; i < t.Length; i++)
        {
            if (t[i] != BidiClass.ON || units[i].Text.Length == 0)
            {
                continue;
            }

            var c = units[i].Text[0];
            var closing = BidiClasses.ClosingPartner(c);
            if (closing != '\0')
            {
                if (stack.Count == MaxDepth)
                {
                    break;
                }

                stack.Add((closing, i));
            }
            else if (BidiClasses.IsClosingBracket(c))
            {
                var match = stack.FindLastIndex(entry => entry.Closing == c);
                if (match >= 0)
                {
                    pairs.Add((stack[match].Index, i));
                    stack.RemoveRange(match, stack.Count - match);
                }
            }
        }

        pairs.Sort((a, b) => a.Open.CompareTo(b.Open));
        var embedding = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        foreach (var (open, close) in pairs)
        {
            var foundEmbedding = false;
            var foundOpposite = false;
            for (var k = open + 1; k < close; k++)
            {
                var direction = StrongDirection(t[k]);
                foundEmbedding |= direction == embedding;
                foundOpposite |= direction != BidiClass.ON && direction != embedding;
            }

            if (foundEmbedding)
            {
                t[open] = t[close] = embedding;
            }
            else if (foundOpposite)
            {
                var context = sos;
                for (var k = open - 1; k >= 0; k--)
                {
                    var direction = StrongDirection(t[k]);
                    if (direction != BidiClass.ON)
                    {
                        context = direction;
                        break;
                    }
                }

                t[open] = t[close] = context != embedding ? context : embedding;
            }
        }
    }

    static void ResolveNeutrals(BidiClass[] t, BidiClass sos, int paragraphLevel)
    {
        var embedding = paragraphLevel == 1 ? BidiClass.R : BidiClass.L;
        var n = t.Length;
        for (var i = 0; i < n;)
        {
            if (StrongDirection(t[i]) != BidiClass.ON)
            {
                i++;
                continue;
            }

            var end = i;
            while (end < n && StrongDirection(t[end]) == BidiClass.ON)
            {
                end++;
            }

            var before = i == 0 ? sos : StrongDirection(t[i - 1]);
            var after = end == n ? sos : StrongDirection(t[end]);
            Array.Fill(t, before == after ? before : embedding, i, end - i);
            i = end;
        }
    }

    static int[] ResolveLevels(BidiClass[] t, BidiClass[] initial, int paragraphLevel)
    {
        var n = t.Length;
        var levels = new int[n];
        for (var i = 0; i < n; i++)
        {
            levels[i] = (paragraphLevel, t[i]) switch
            {
                (0, BidiClass.R) => 1,
                (0, BidiClass.AN or BidiClass.EN) => 2,
                (0, _) => 0,
                (_, BidiClass.L or BidiClass.AN or BidiClass.EN) => 2,
                _ => 1,
            };
        }

        // Tabs, and white space before a tab or at the end of the line, sit at the paragraph's level.
        var trailing = true;
        for (var i = n - 1; i >= 0; i--)
        {
            var type = initial[i];
            if (type is BidiClass.S or BidiClass.B)
            {
                levels[i] = paragraphLevel;
                trailing = true;
            }
            else if (type is BidiClass.WS && trailing)
            {
                levels[i] = paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }

        return levels;
    }

    /// <summary>Display order: from the highest level down to the lowest odd one, every run at or above it flips.</summary>
    static int[] Reorder(int[] levels)
    {
        var order = new int[levels.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }

        var highest = levels.Max();
        var lowestOdd = levels.Where(level => (level & 1) == 1).DefaultIfEmpty(highest + 1).Min();
        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < levels.Length;)
            {
                if (levels[order[i]] < level)
                {
                    i++;
                    continue;
                }

                var end = i;
                while (end < levels.Length && levels[order[end]] >= level)
                {
                    end++;
                }

                Array.Reverse(order, i, end - i);
                i = end;
            }
        }

        return order;
    }
}

using System.Globalization;

namespace Engine.Text;

/// <summary>
/// Breaks display-order text (as <see cref="RtlFixer"/> gives it) into lines that fit a width and keep reading order:
/// in a right-to-left paragraph the first words read go on the first line, and a Latin name or a number that crosses
/// a break is read in the right order on both lines.
/// </summary>
/// <remarks>
/// Lines break at spaces; a word wider than the line is broken between its characters. Explicit line breaks are
/// kept. Runs of the other direction are told apart by their words: in a right-to-left paragraph a run starts at a
/// word with a Latin letter and takes in the numbers that follow it, as the bidirectional algorithm joins them.
/// Every line comes back in display order, to be drawn from the left (or reversed for a label that lays out from
/// the right).
/// </remarks>
public static class LineWrapper
{
    /// <summary>
    /// Wraps a label's text as the label holds it (see <see cref="ITextLabel"/>): a label laid out from the right holds
    /// a right-to-left paragraph with its glyphs reversed, and gets its lines back the same way, first line first.
    /// </summary>
    public static IReadOnlyList<string> WrapLabelText(string text, bool isRightToLeft, Func<string, float> measure, float maxWidth)
    {
        if (!isRightToLeft)
        {
            return Wrap(text, false, measure, maxWidth);
        }

        return Wrap(RtlFixer.ReverseGlyphs(text), true, measure, maxWidth).Select(RtlFixer.ReverseGlyphs).ToList();
    }

    public static IReadOnlyList<string> Wrap(string display, bool rightToLeft, Func<string, float> measure, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in display.Split('\n'))
        {
            if (measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }

            new Paragraph(rightToLeft, measure, maxWidth, lines).Wrap(paragraph);
        }

        return lines;
    }

    enum WordKind
    {
        RightToLeft,
        LeftToRight,
        Number,
        Neutral,
    }

    /// <summary>A word in reading order, and the run it belongs to: words of one run are written in one direction.</summary>
    readonly record struct Token(string Word, int Run, bool Opposite);

    sealed class Paragraph(bool rightToLeft, Func<string, float> measure, float maxWidth, List<string> lines)
    {
        readonly List<Token> line = [];

        public void Wrap(string paragraph)
        {
            foreach (var token in ReadingOrder(paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            {
                if (line.Count > 0)
                {
                    line.Add(token);
                    if (measure(Display(line)) <= maxWidth)
                    {
                        continue;
                    }

                    line.RemoveAt(line.Count - 1);
                    lines.Add(Display(line));
                    line.Clear();
                }

                if (measure(token.Word) > maxWidth)
                {
                    BreakWord(token);
                }
                else
                {
                    line.Add(token);
                }
            }

            if (line.Count > 0)
            {
                lines.Add(Display(line));
                line.Clear();
            }
        }

        /// <summary>Words in the order they are read, each tagged with its run.</summary>
        IEnumerable<Token> ReadingOrder(string[] words)
        {
            var kinds = words.Select(KindOf).ToArray();
            var opposite = rightToLeft ? WordKind.LeftToRight : WordKind.RightToLeft;
            var runOf = new int[words.Length];
            var isOpposite = new bool[words.Length];
            for (var i = 0; i < words.Length; i++)
            {
                runOf[i] = i;
            }

            // Runs of the other direction: from a word of that direction, over the numbers and neutral words that
            // the algorithm puts with it (after it when reading it), up to the next word of the paragraph's direction.
            var step = rightToLeft ? 1 : -1;
            var first = rightToLeft ? 0 : words.Length - 1;
            for (var i = first; i >= 0 && i < words.Length; i += step)
            {
                if (kinds[i] != opposite)
                {
                    continue;
                }

                var last = i;
                for (var k = i + step; k >= 0 && k < words.Length && kinds[k] != OwnKind(); k += step)
                {
                    // A number that ends a run belongs to it in a right-to-left paragraph only: after a Latin
                    // word it reads left to right, and in a left-to-right paragraph it more often follows
                    // the Latin text before the run.
                    if (kinds[k] == opposite || (kinds[k] == WordKind.Number && rightToLeft))
                    {
                        last = k;
                    }
                }

                for (var k = i; k != last + step; k += step)
                {
                    runOf[k] = i;
                    isOpposite[k] = true;
                }

                i = last;
            }

            var order = Enumerable.Range(0, words.Length).ToList();
            if (rightToLeft)
            {
                // Read from the right; a left-to-right run is read from its left end.
                order.Reverse();
                order = order.GroupBy(i => runOf[i]).SelectMany(run => run.OrderBy(i => i)).ToList();
            }
            else
            {
                order = order.GroupBy(i => runOf[i]).SelectMany(run => isOpposite[run.First()]
                    ? run.OrderByDescending(i => i)
                    : run.OrderBy(i => i)).ToList();
            }

            return order.Select(i => new Token(words[i], runOf[i], isOpposite[i]));
        }

        WordKind OwnKind() => rightToLeft ? WordKind.RightToLeft : WordKind.LeftToRight;

        static WordKind KindOf(string word)
        {
            var kind = WordKind.Neutral;
            foreach (var rune in word.EnumerateRunes())
            {
                switch (BidiClasses.Of(rune.Value))
                {
                    case BidiClass.R or BidiClass.AL:
                        return WordKind.RightToLeft;
                    case BidiClass.L:
                        kind = WordKind.LeftToRight;
                        break;
                    case BidiClass.EN or BidiClass.AN when kind == WordKind.Neutral:
                        kind = WordKind.Number;
                        break;
                }
            }

            return kind;
        }

        /// <summary>A line of reading-order tokens in display order.</summary>
        string Display(List<Token> tokens)
        {
            var runs = new List<List<string>>();
            for (var i = 0; i < tokens.Count; i++)
            {
                if (i == 0 || tokens[i].Run != tokens[i - 1].Run)
                {
                    runs.Add([]);
                }

                runs[^1].Add(tokens[i].Word);
            }

            // Runs follow the paragraph's direction; a run of the other direction is written the other way round.
            if (rightToLeft)
            {
                runs.Reverse();
            }
            else
            {
                var first = 0;
                foreach (var run in runs)
                {
                    if (tokens[first].Opposite)
                    {
                        run.Reverse();
                    }

                    first += run.Count;
                }
            }

            return string.Join(' ', runs.Select(run => string.Join(' ', run)));
        }

        /// <summary>Breaks a word wider than the line between its characters, first-read characters first.</summary>
        void BreakWord(Token token)
        {
            var clusters = new List<string>();
            for (var i = 0; i < token.Word.Length;)
            {
                var length = StringInfo.GetNextTextElementLength(token.Word, i);
                clusters.Add(token.Word.Substring(i, length));
                i += length;
            }

            // A word read right to left starts at its right end.
            var fromRight = rightToLeft != token.Opposite;
            if (fromRight)
            {
                clusters.Reverse();
            }

            var piece = new List<string>();
            string Joined() => string.Concat(fromRight ? Enumerable.Reverse(piece) : piece);
            foreach (var cluster in clusters)
            {
                piece.Add(cluster);
                if (piece.Count > 1 && measure(Joined()) > maxWidth)
                {
                    piece.RemoveAt(piece.Count - 1);
                    lines.Add(Joined());
                    piece.Clear();
                    piece.Add(cluster);
                }
            }

            line.Add(token with { Word = Joined() });
        }
    }
}

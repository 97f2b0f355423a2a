/*
 * Checks how a paragraph that RtlFixer has already put into display order is broken into lines. A
 * logical paragraph is fixed and wrapped, and the result is compared with the expected logical
 * lines, each fixed on its own, so a wrong cut and a wrong order both fail. A generated test sets
 * the wrapper against a simple greedy model.
 */
using CsCheck;
using Engine.Text;

namespace Glintrow.Tests.Runtime.Text;

public class LineWrapperTests
{
    // One unit of width a character keeps the cases readable; the wrapper only ever asks for widths.
    static float Width(string text) => text.Length;

    /// <summary>
    /// A line may fill the width exactly: "امتیاز شما 128" is 14 characters and fits in 14. The
    /// newline in the last case forces a break even though the width would allow more.
    /// </summary>
    [Theory]
    // A right-to-left paragraph and the lines a reader expects, top first, in logical order.
    [InlineData(12f, "یک دو سه چهار پنج شش", new[] { "یک دو سه", "چهار پنج شش" })]
    [InlineData(14f, "امتیاز شما 128 است و رتبه 3", new[] { "امتیاز شما 128", "است و رتبه 3" })]
    [InlineData(14f, "برنده Ali Reza Mohammadi شد", new[] { "برنده Ali Reza", "Mohammadi شد" })]
    [InlineData(16f, "سطح Level 5 از Bob 2 باز شد", new[] { "سطح Level 5 از", "Bob 2 باز شد" })]
    [InlineData(40f, "کوتاه است", new[] { "کوتاه است" })]
    [InlineData(9f, "اول\nدوم سوم چهارم", new[] { "اول", "دوم سوم", "چهارم" })]
    public void A_right_to_left_paragraph_wraps_in_reading_order(float width, string logical, string[] expected)
    {
        var lines = LineWrapper.Wrap(RtlFixer.Fix(logical), rightToLeft: true, Width, width);
        Assert.Equal(expected.Select(line => RtlFixer.Fix(line)), lines);
    }

    [Fact]
    public void A_left_to_right_paragraph_keeps_a_Persian_name_in_its_order_across_the_break()
    {
        // In display order the Persian words run leftwards, so the name's last word stands nearest
        // "Your friend". Cutting the string at 20 from the left would put that word on the first
        // line.
        var lines = LineWrapper.Wrap(RtlFixer.Fix("Your friend علی رضا محمدی joined", rightToLeft: false), false, Width, 20f);
        Assert.Equal(
            new[] { "Your friend علی رضا", "محمدی joined" }.Select(line => RtlFixer.Fix(line, rightToLeft: false)),
            lines);
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_between_characters_first_read_first()
    {
        var lines = LineWrapper.Wrap(RtlFixer.Fix("الف بببببببب"), true, Width, 5f);
        var word = RtlFixer.Fix("بببببببب");
        // The word's right end is read first, so it comes first.
        Assert.Equal(new[] { RtlFixer.Fix("الف"), word[^5..], word[..^5] }, lines);
        Assert.Equal(new[] { "abcd", "efgh", "ij" }, LineWrapper.Wrap("abcdefghij", false, Width, 4f));
    }

    [Fact]
    public void Persian_with_numbers_wraps_as_if_each_line_were_fixed_on_its_own()
    {
        // The longest word has 6 characters and the smallest width is 7, so no word has to be
        // split, which the model below could not do.
        string[] words = ["یک", "دو", "امتیاز", "بازی", "لایه", "برنده", "الماس", "128", "3", "1,250", "۴۲", "12:30"];
        var sentences = Gen.Int[0, words.Length - 1].Array[1, 14].Select(picks => picks.Select(i => words[i]).ToArray());
        Gen.Select(sentences, Gen.Int[7, 30]).Sample((sentence, width) =>
        {
            var expected = new List<string>();
            var line = new List<string>();
            foreach (var word in sentence)
            {
                // The width is taken after fixing because shaping can shorten text: the lam and
                // alef of "لایه" become one character. The count check keeps an empty line from
                // being added before the first word.
                if (line.Count > 0 && Width(RtlFixer.Fix(string.Join(' ', line.Append(word)))) > width)
                {
                    expected.Add(RtlFixer.Fix(string.Join(' ', line)));
                    line.Clear();
                }

                line.Add(word);
            }

            // The loop adds a line only when the next word overflows it, so the last one is still
            // pending here.
            expected.Add(RtlFixer.Fix(string.Join(' ', line)));
            Assert.Equal(expected, LineWrapper.Wrap(RtlFixer.Fix(string.Join(' ', sentence)), true, Width, width));
        });
    }

    [Fact]
    public void A_label_laid_out_from_the_right_gets_its_lines_in_its_own_order()
    {
        // Label text has its glyphs reversed after fixing, so both the input and each expected
        // line go through ReverseGlyphs. The second line, "سه چهار", is exactly 7 wide.
        var label = RtlFixer.ReverseGlyphs(RtlFixer.Fix("یک دو سه چهار"));
        Assert.Equal(
            new[] { "یک دو", "سه چهار" }.Select(line => RtlFixer.ReverseGlyphs(RtlFixer.Fix(line))),
            LineWrapper.WrapLabelText(label, true, Width, 7f));
        Assert.Equal(new[] { "one two", "three" }, LineWrapper.WrapLabelText("one two three", false, Width, 8f));
    }
}

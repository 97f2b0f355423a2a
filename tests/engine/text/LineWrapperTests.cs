using Engine.Text;

namespace Glintrow.Tests.Engine.Text;

public class LineWrapperTests
{
    // One unit of width a character keeps the cases readable; the wrapper only ever asks for widths.
    static float Width(string text) => text.Length;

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
}

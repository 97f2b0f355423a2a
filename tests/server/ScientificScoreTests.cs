/*
 * Checks how ScientificScore.TryParse turns decimal text into a mantissa and a power of ten, which
 * text it refuses, and that ordering by SortExponent and then SortMantissa gives numeric order.
 * Trailing zeros move into the exponent, so 1500 becomes 15 and 2, and 0.25 becomes 25 and -2.
 */
using Glintrow.Server.Leaderboards;

namespace Glintrow.Tests.Server;

public class ScientificScoreTests
{
    /// <summary>
    /// The 23-digit case keeps its first 18 digits and moves the other 5 into the exponent; they
    /// are cut off, not rounded.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 0)]
    [InlineData("000", 0, 0)]
    [InlineData("256", 256, 0)]
    [InlineData("+256.00", 256, 0)]
    [InlineData("1500", 15, 2)]
    [InlineData("0.25", 25, -2)]
    [InlineData("1.5E+20", 15, 19)]
    [InlineData("1E+400", 1, 400)]
    [InlineData("12345678901234567891234", 123456789012345678, 5)]
    [InlineData(" 7e-3 ", 7, -3)]
    public void Decimal_text_of_any_size_reads_as_mantissa_and_exponent(string text, long mantissa, long exponent)
    {
        Assert.True(ScientificScore.TryParse(text, out var score));
        Assert.Equal(new ScientificScore(mantissa, exponent), score);
    }

    [Theory]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("1e")]
    [InlineData("1,000")]
    [InlineData("Infinity")]
    [InlineData("NaN")]
    [InlineData("1E+99999999999999999999")]
    public void Text_that_is_no_non_negative_number_is_refused(string text) =>
        Assert.False(ScientificScore.TryParse(text, out _));

    [Fact]
    public void The_sort_form_orders_scores_by_value()
    {
        // The two values at 1E+300 differ only in their 17th digit, so the sort mantissa must keep
        // at least that many.
        string[] ascending = ["0", "0.001", "9", "10", "99.5", "100", "1E+300", "1.0000000000000001E+300", "1E+400"];
        var scores = ascending.Select(t => ScientificScore.TryParse(t, out var s) ? s : throw new InvalidOperationException(t)).ToList();
        var sorted = scores.OrderBy(s => s.SortExponent).ThenBy(s => s.SortMantissa).ToList();
        Assert.Equal(scores, sorted);
    }
}

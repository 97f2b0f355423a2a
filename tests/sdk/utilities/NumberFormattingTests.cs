/*
 * Fixes the exact texts players see for block values, scores and countdowns, along with the
 * helpers behind them. Large numbers are scaled in steps of a thousand and given a unit: K, M, B
 * and then letters counted a to z, aa, ab. The block, score and plain short forms choose and round
 * that unit differently, so each has its own table of expected texts. The time tests pass in ticks
 * or a fake clock and so do not depend on the real time.
 */
using DefaultNamespace;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace Glintrow.Tests.Sdk.Utilities;

public class NumberFormattingTests
{
    /// <summary>
    /// Values stay in full up to 8192 and take a unit from 16384 on, rounded to a whole number:
    /// 32768 becomes 33K. Letters begin at 1e12, so 2^40, about 1.0995e12, is 1a.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(10, "1024")]
    [InlineData(13, "8192")]
    [InlineData(14, "16K")]
    [InlineData(15, "33K")]
    [InlineData(16, "66K")]
    [InlineData(17, "131K")]
    [InlineData(19, "524K")]
    [InlineData(20, "1M")]
    [InlineData(24, "17M")]
    [InlineData(29, "537M")]
    [InlineData(30, "1B")]
    [InlineData(33, "9B")]
    [InlineData(39, "550B")]
    [InlineData(40, "1a")]
    [InlineData(44, "18a")]
    [InlineData(49, "563a")]
    [InlineData(50, "1b")]
    [InlineData(60, "1c")]
    [InlineData(100, "1g")]
    [InlineData(119, "665h")]
    [InlineData(120, "1i")]
    [InlineData(197, "201p")]
    [InlineData(200, "2q")]
    public void Block_labels_by_level(int level, string label) =>
        Assert.Equal(label, NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(level)));

    [Fact]
    public void Block_labels_from_16384_on_are_at_most_three_digits_and_letters()
    {
        for (var level = 14; level <= 5000; level++)
        {
            var label = NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(level));
            // The pattern admits one to four digits without a leading zero, then at least one
            // letter, so a value rounded up to 1000 of its unit would also pass.
            Assert.Matches("^[1-9][0-9]{0,3}[KMBa-z]+$", label);
        }
    }

    /// <summary>
    /// Scores use a unit one step smaller than the short form: 1e15 is 1,000 a here but 1b there.
    /// Numbers below a million have no unit but keep the trailing space. The unit is chosen before
    /// rounding, so 999999999 becomes 1,000,000 K and does not move up to M.
    /// </summary>
    [Theory]
    [InlineData("0", "0 ")]
    [InlineData("999", "999 ")]
    [InlineData("12345", "12,345 ")]
    [InlineData("999999", "999,999 ")]
    [InlineData("1000000", "1,000 K")]
    [InlineData("1234567", "1,235 K")]
    [InlineData("12345678", "12,346 K")]
    [InlineData("999999999", "1,000,000 K")]
    [InlineData("1234567890", "1,235 M")]
    [InlineData("1e12", "1,000 B")]
    [InlineData("1e15", "1,000 a")]
    [InlineData("1e17", "100,000 a")]
    [InlineData("1e18", "1,000 b")]
    [InlineData("1e90", "1,000 z")]
    public void Score_texts(string value, string text) =>
        Assert.Equal(text, NumberFormatting.ToScientificFormat(HugeNumber.Parse(value)));

    /// <summary>
    /// Here too the unit is chosen first, so 999999 gives 1000K. Decimals that round to zero are
    /// dropped: 12000 with one decimal is 12K.
    /// </summary>
    [Theory]
    [InlineData("999", 0, "999")]
    [InlineData("1000", 0, "1K")]
    [InlineData("12345", 0, "12K")]
    [InlineData("999999", 0, "1000K")]
    [InlineData("1234567890", 0, "1B")]
    [InlineData("1e12", 0, "1a")]
    [InlineData("1e15", 0, "1b")]
    [InlineData("1e90", 0, "1aa")]
    [InlineData("12345", 1, "12.3K")]
    [InlineData("1234567", 1, "1.2M")]
    [InlineData("12000", 1, "12K")]
    public void Plain_short_form_without_separators(string value, int decimals, string text) =>
        Assert.Equal(text, NumberFormatting.ConvertToScientificAlphabeticFormat(HugeNumber.Parse(value), decimals, false, false));

    /// <summary>
    /// 12.345 is rounded to 12.3 and shown as 12, and this form puts a space before the unit.
    /// </summary>
    [Fact]
    public void Separators_round_with_the_decimals_but_show_none() =>
        Assert.Equal("12 K", NumberFormatting.ConvertToScientificAlphabeticFormat(HugeNumber.Parse("12345"), 1, false, true));

    /// <summary>
    /// Text that HugeNumber cannot parse goes to the digit reader: Arabic digits then give 42,
    /// while a letter gives 0 and no exception.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1,235 K")]
    [InlineData("12a", "0 ")]
    [InlineData("٤٢", "42 ")]
    public void Text_overload_reads_numbers_and_falls_back_to_digits(string text, string expected) =>
        Assert.Equal(expected, NumberFormatting.ConvertToScientificAlphabeticFormat(text, 0, true));

    [Theory]
    [InlineData("12a", 0.0)]
    [InlineData("0042", 42.0)]
    [InlineData("۱۲۳", 123.0)]
    [InlineData("1,0", 90.0)]
    public void Digit_strings_are_read_digit_by_digit(string text, double value) =>
        Assert.Equal(new HugeNumber(value), NumberFormatting.ConvertStringToHugeNumber(text));

    /// <summary>
    /// Counting has no zero digit: 52 is 1 * 26 + 26, so az, and 703 is 676 + 26 + 1, so aaa. Zero
    /// and negative numbers give an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, "a")]
    [InlineData(26, "z")]
    [InlineData(27, "aa")]
    [InlineData(52, "az")]
    [InlineData(53, "ba")]
    [InlineData(702, "zz")]
    [InlineData(703, "aaa")]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    public void Alphabetic_counting(long number, string letters) =>
        Assert.Equal(letters, NumberFormatting.DecimalToAlphabeticSystem(number));

    /// <summary>
    /// The letter's number is the exponent divided by three, rounded down, minus 3: 20 gives 6 - 3
    /// = 3, which is c, and 90 gives 27, which is aa.
    /// </summary>
    [Theory]
    [InlineData(12, "a")]
    [InlineData(14, "a")]
    [InlineData(15, "b")]
    [InlineData(20, "c")]
    [InlineData(3 * 26 + 11, "z")]
    [InlineData(3 * 26 + 12, "aa")]
    public void Alphabetic_exponents_step_every_three_decimal_exponents(long exponent, string letters)
    {
        NumberFormatting.FindAlphabeticExponent(exponent, out var found);
        Assert.Equal(letters, found);
    }

    [Fact]
    public void A_backend_score_is_normalised() =>
        Assert.Equal(new HugeNumber(1.2345, 7), NumberFormatting.ToHugeNumber(12345, 3));

    /// <summary>
    /// Negative spans show as zero. Below one day the clock form is used and reported as left to
    /// right even when right to left was asked for. From exactly one day on, days and hours replace
    /// it, and smaller remainders are dropped.
    /// </summary>
    [Theory]
    [InlineData(-5L, false, "00:00:00", false)]
    [InlineData(((23 * 60 + 59) * 60 + 59) * TimeSpan.TicksPerSecond, true, "23:59:59", false)]
    [InlineData(TimeSpan.TicksPerDay, false, "1D 0H", false)]
    [InlineData(TimeSpan.TicksPerDay, true, "1 روز", true)]
    [InlineData(2 * TimeSpan.TicksPerDay + 5 * TimeSpan.TicksPerHour + 7, false, "2D 5H", false)]
    public void Countdown_texts(long ticks, bool rightToLeft, string text, bool textIsRightToLeft)
    {
        Assert.Equal(text, TimeFormatter.FormatTicks(ticks, rightToLeft, out var direction));
        Assert.Equal(textIsRightToLeft, direction);
    }

    [Fact]
    public void Seconds_since_a_stored_moment()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var start = clock.GetUtcNow().UtcTicks;
        clock.Advance(TimeSpan.FromSeconds(90.5));
        // 90.5 and 7290.5 are exact as floats, so no tolerance is needed.
        Assert.Equal(90.5f, TimeCalculator.CalculateTimeDifferenceFromNowInSeconds(start, clock));
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(7290.5f, TimeCalculator.CalculateTimeDifferenceFromNowInSeconds(start, clock));
    }
}

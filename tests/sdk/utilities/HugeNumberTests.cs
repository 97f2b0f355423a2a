/*
 * Pins the behaviour of HugeNumber, a decimal mantissa with a long exponent, in arithmetic,
 * ordering, text and JSON. Block values are powers of two, and the merge tests check that the
 * rounded-up base-2 logarithm of their sum gives the exact level even at enormous heights.
 * Expected levels come from BigInteger arithmetic or from sums known in closed form, so they do
 * not depend on the type under test. CsCheck generates the inputs for the property tests, and a
 * second class checks numbers held as members of a record.
 */
using System.Numerics;
using CsCheck;
using Glintrow.Tests.Game.Board.Rules;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Sdk.Utilities;

public class HugeNumberTests
{
    /// <summary>
    /// Mantissas stay inside -10 to 10 but may be smaller than 1 in size, so the constructor has to
    /// normalise some of them. The exponent bounds leave ample room for that shift within a long.
    /// </summary>
    static readonly Gen<HugeNumber> AnyNumber =
        Gen.Select(Gen.Double[-9.999999, 9.999999], Gen.Long[-1_000_000_000_000L, 1_000_000_000_000L])
            .Select((m, e) => new HugeNumber(m, e));

    // ceil(log2(sum of 2^level)), exactly.
    static long ExactMergedLevel(IReadOnlyList<long> levels)
    {
        var lowest = levels.Min();
        // Measuring levels from the lowest keeps the shifts small even when the levels are near
        // 2^50; only the spread between levels has to fit an int. Levels 5, 5, 6 become 1 + 1 + 2
        // = 4.
        var sum = levels.Aggregate(BigInteger.Zero, (total, level) => total + (BigInteger.One << (int)(level - lowest)));
        var bits = (long)sum.GetBitLength();
        // A power of two 2^n has n + 1 bits, hence the subtraction: 4 has 3 bits, so levels 5, 5,
        // 6 give 5 + 2 = 7. Levels 5, 6 sum to 3, which has 2 bits and is rounded up, giving 7 as
        // well.
        return lowest + (sum.IsPowerOfTwo ? bits - 1 : bits);
    }

    /// <summary>
    /// Adds one block at a time from zero, so the rounding of every addition is carried into the
    /// result that the tests check.
    /// </summary>
    static HugeNumber SumOfBlocks(IEnumerable<long> levels) =>
        levels.Aggregate(HugeNumber.Zero, (total, level) => total + HugeNumber.Pow2(level));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(72)]
    [InlineData(73)]
    [InlineData(197)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(4321)]
    [InlineData(99_991)]
    public void Powers_of_two_have_the_exact_exponent_and_a_correctly_rounded_mantissa(int level)
    {
        var value = HugeNumber.Pow2(level);
        // The exact integer supplies both expectations. At level 14 it is 16384, whose five digits
        // give exponent 4; padded to 17 digits and divided by 1e16 it gives the mantissa 1.6384.
        var exact = BigInteger.One << level;
        var digits = exact.ToString().Length;
        Assert.Equal(digits - 1, value.Exponent);
        // The first 17 digits of 2^level, compared with the mantissa to within two units in the last place.
        var leading = (double)(digits > 17 ? exact / BigInteger.Pow(10, digits - 17) : exact * BigInteger.Pow(10, 17 - digits)) / 1e16;
        Assert.InRange(value.Mantissa, leading - 4e-15, leading + 4e-15);
    }

    /// <summary>
    /// The hard cases lie just above a power of two. Levels b and b + 40 sum to 2^b * (2^40 + 1),
    /// so the answer is b + 41, and losing the small block would give b + 40.
    /// </summary>
    [Fact]
    public void A_sum_of_block_values_merges_into_the_exact_level_at_any_height() =>
        Gen.Select(Gen.Long[0, 1L << 50], Gen.Int[0, 40].Array[2, 36])
            .Sample((baseLevel, offsets) =>
            {
                var levels = offsets.Select(o => baseLevel + o).ToArray();
                var expected = ExactMergedLevel(levels);
                var sum = SumOfBlocks(levels);
                Assert.Equal(expected, sum.CeilingLog2());
            }, iter: 3000);

    [Fact]
    public void Log2_and_ceiling_give_the_level_of_a_power_of_two_sum_at_any_level() =>
        // Chains a, a, a+1, ..., a+k sum to exactly 2^(a+k+1).
        Gen.Select(Gen.Long[0, 1L << 50], Gen.Int[0, 33])
            .Sample((a, k) =>
            {
                // With k = 0 the range is empty and the pair a, a alone makes a + 1. With k = 2
                // the multiples of 2^a are 1 + 1 + 2 + 4 = 8, so the level is a + 3.
                var levels = new[] { a, a }.Concat(Enumerable.Range(1, k).Select(i => a + i)).ToArray();
                var sum = SumOfBlocks(levels);
                Assert.Equal(HugeNumber.Pow2(a + k + 1).Exponent, sum.Exponent);
                Assert.Equal(a + k + 1, sum.CeilingLog2());
                // The sum is an exact power, so a logarithm even slightly too high would be
                // rounded up to the next level.
                Assert.Equal(new HugeNumber(a + k + 1), HugeNumber.Ceiling(new HugeNumber(HugeNumber.Log2(sum))));
            }, iter: 3000);

    [Theory]
    [MemberData(nameof(ChainAndMergeTests.MergeExamples), MemberType = typeof(ChainAndMergeTests))]
    public void Merged_levels_of_the_board_examples(long[] levels, long expected)
    {
        var sum = SumOfBlocks(levels);
        Assert.Equal(expected, sum.CeilingLog2());
        // CeilingLog2 is checked for each example, but the route through Log2 and Ceiling only for
        // levels below 2^50.
        if (expected < 1L << 50)
        {
            Assert.Equal(new HugeNumber(expected), HugeNumber.Ceiling(new HugeNumber(HugeNumber.Log2(sum))));
        }
    }

    /// <summary>
    /// 9 + 1 forces the mantissa back into range with a higher exponent, 1e20 + 1 loses the small
    /// term, and 5 - 5 must equal a plain zero.
    /// </summary>
    [Theory]
    [InlineData(2.0, 3.0, 5.0)]
    [InlineData(9.0, 1.0, 10.0)]
    [InlineData(1e20, 1.0, 1e20)]
    [InlineData(5.0, -5.0, 0.0)]
    [InlineData(-3.0, 1.0, -2.0)]
    [InlineData(1e300, 1e300, 2e300)]
    public void Addition(double a, double b, double sum) =>
        Assert.Equal(new HugeNumber(sum), new HugeNumber(a) + new HugeNumber(b));

    [Fact]
    public void Arithmetic_reaches_far_beyond_the_double_range()
    {
        // 4e5000 is far above the largest double, about 1.8e308, so no step may pass through one.
        // Squaring gives 16e10000, normalised to 1.6e10001, and cubing gives 64e15000, or
        // 6.4e15001.
        var big = new HugeNumber(4, 5000);
        Assert.Equal(new HugeNumber(8, 5000), big + big);
        Assert.Equal(new HugeNumber(1.6, 10001), big * big);
        Assert.Equal(new HugeNumber(2, 5000), big - new HugeNumber(2, 5000));
        Assert.Equal(new HugeNumber(6.4, 15001), HugeNumber.Pow(big, 3));
        Assert.Equal(HugeNumber.Pow10(12_000), HugeNumber.Pow(HugeNumber.Pow10(4), 3000));
        Assert.Equal(HugeNumber.Pow2(30), HugeNumber.Pow(2, 30));
        // Conversion to double goes to infinity instead of throwing.
        Assert.Equal(double.PositiveInfinity, big.ToDouble());
    }

    [Fact]
    public void Comparison_orders_by_value_across_signs_and_exponents()
    {
        // Among negatives the larger exponent comes first, and among positives it comes last,
        // whatever the mantissa: 9.99e9 stands before 1e10.
        HugeNumber[] ascending =
        [
            new(-5, 10), new(-1, 10), new(-9, 2), -1, new(-1, -3), 0, new(1, -3), 1, 9.5, 10, new(9.99, 9), new(1, 10), new(2, 300_000),
        ];
        for (var i = 0; i < ascending.Length; i++)
        {
            for (var j = 0; j < ascending.Length; j++)
            {
                // The results are compared as integers, so CompareTo has to return the same -1, 0
                // or 1 as int does, not merely the same sign.
                Assert.Equal(i.CompareTo(j), ascending[i].CompareTo(ascending[j]));
            }
        }

        Assert.True(new HugeNumber(16384) >= HugeNumber.Pow2(14));
        Assert.True(new HugeNumber(16383) < HugeNumber.Pow2(14));
    }

    [Theory]
    [InlineData(114.0, 0L, "114")]
    [InlineData(1.14, 2L, "114")]
    [InlineData(12345.0, 0L, "12345")]
    [InlineData(0.0, 7L, "0")]
    [InlineData(0.5, 0L, "0.5")]
    [InlineData(1.5, 25L, "1.5E+25")]
    [InlineData(1.23456789012346, 14L, "123456789012346")]
    [InlineData(-2.5, -9L, "-2.5E-9")]
    public void Default_text_keeps_fifteen_significant_digits(double mantissa, long exponent, string text)
    {
        var value = new HugeNumber(mantissa, exponent);
        Assert.Equal(text, value.ToString());
        // The tolerance is relative to the value, so for zero it is zero and the text must read
        // back exactly.
        Assert.Equal(value.ToDouble(), HugeNumber.Parse(text).ToDouble(), 1e-15 * Math.Abs(value.ToDouble()));
    }

    /// <summary>
    /// The written exponent is added to the shift of the decimal point: 123e4 gives 2 + 4 = 6, and
    /// .25e-3 gives -1 - 3 = -4. Digits beyond double precision still count towards the exponent,
    /// so thirty digits give 29.
    /// </summary>
    [Theory]
    [InlineData("12345", 1.2345, 4L)]
    [InlineData("0042", 4.2, 1L)]
    [InlineData(" -0.5 ", -5.0, -1L)]
    [InlineData("123e4", 1.23, 6L)]
    [InlineData("1.5E+25", 1.5, 25L)]
    [InlineData("+.25e-3", 2.5, -4L)]
    [InlineData("7E123456789012", 7.0, 123456789012L)]
    [InlineData("000.000", 0.0, 0L)]
    [InlineData("123456789012345678901234567890", 1.2345678901234568, 29L)]
    public void Parse_reads_decimal_and_scientific_text(string text, double mantissa, long exponent)
    {
        var value = HugeNumber.Parse(text);
        Assert.Equal(exponent, value.Exponent);
        Assert.Equal(mantissa, value.Mantissa, 1e-15);
    }

    /// <summary>
    /// Non-ASCII digits and thousands separators are refused. An exponent too large for a long is
    /// also a FormatException, not an overflow.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1e")]
    [InlineData("1.2.3")]
    [InlineData("٤٢")]
    [InlineData("1,000")]
    [InlineData("NaN")]
    [InlineData("1e99999999999999999999")]
    public void Parse_refuses_what_is_no_number(string text)
    {
        Assert.False(HugeNumber.TryParse(text, out _));
        Assert.Throws<FormatException>(() => HugeNumber.Parse(text));
    }

    /// <summary>
    /// The default text keeps fifteen digits, which cannot tell all doubles apart, so exact storage
    /// needs the "R" format.
    /// </summary>
    [Fact]
    public void The_round_trip_text_gives_back_the_same_number() =>
        AnyNumber.Sample(value => Assert.Equal(value, HugeNumber.Parse(value.ToString("R"))));

    [Fact]
    public void Both_json_forms_keep_the_number_equal() =>
        AnyNumber.Sample(value =>
        {
            // The two forms differ in the case of their member names, so each reader must accept
            // both spellings.
            var plain = System.Text.Json.JsonSerializer.Serialize(value);
            var general = Newtonsoft.Json.JsonConvert.SerializeObject(value);
            Assert.Equal(value, System.Text.Json.JsonSerializer.Deserialize<HugeNumber>(plain));
            Assert.Equal(value, Newtonsoft.Json.JsonConvert.DeserializeObject<HugeNumber>(general));
            // Each reads the other's form.
            Assert.Equal(value, System.Text.Json.JsonSerializer.Deserialize<HugeNumber>(general));
            Assert.Equal(value, Newtonsoft.Json.JsonConvert.DeserializeObject<HugeNumber>(plain));
        });

    /// <summary>
    /// These strings are the stored form, so a change of name, case or order shows up here. Reading
    /// is looser: order does not matter and the unknown member x is skipped.
    /// </summary>
    [Fact]
    public void Json_member_names_follow_each_serialiser()
    {
        var value = new HugeNumber(1.5, 25);
        Assert.Equal("""{"mantissa":1.5,"exponent":25}""", System.Text.Json.JsonSerializer.Serialize(value));
        Assert.Equal("""{"Mantissa":1.5,"Exponent":25}""", Newtonsoft.Json.JsonConvert.SerializeObject(value));
        // An unnormalised stored value is normalised on reading.
        Assert.Equal(new HugeNumber(1.5, 2), System.Text.Json.JsonSerializer.Deserialize<HugeNumber>("""{"exponent":1,"mantissa":15,"x":[1]}"""));
    }

    [Fact]
    public void Construction_refuses_what_no_number_can_hold()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HugeNumber(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HugeNumber(double.PositiveInfinity, 3));
        // 20 is normalised to 2 with the exponent raised by one, which no longer fits a long.
        Assert.Throws<OverflowException>(() => new HugeNumber(20, long.MaxValue));
        Assert.Throws<InvalidOperationException>(() => HugeNumber.Zero.CeilingLog2());
        // Negative zero with a leftover exponent must equal plain zero, otherwise equal values
        // would compare as different.
        Assert.Equal(new HugeNumber(0.0, 0), new HugeNumber(-0.0, 12));
    }
}

public class HugeNumberInRecordsTests
{
    public sealed class Holder
    {
        public HugeNumber TopScore { get; set; }

        /// <summary>
        /// Nullable, so that an absent number stays distinct from zero in both serialisers.
        /// </summary>
        public HugeNumber? Pending { get; set; }
    }

    [Fact]
    public void Numbers_inside_records_use_the_same_forms()
    {
        var holder = new Holder { TopScore = new HugeNumber(3.2, 45), Pending = new HugeNumber(7) };
        var plain = System.Text.Json.JsonSerializer.Serialize(holder);
        var general = Newtonsoft.Json.JsonConvert.SerializeObject(holder);
        Assert.Equal("""{"TopScore":{"mantissa":3.2,"exponent":45},"Pending":{"mantissa":7,"exponent":0}}""", plain);
        // Newtonsoft writes the whole mantissa as 7.0 where System.Text.Json writes 7; both read
        // back as the same number.
        Assert.Equal("""{"TopScore":{"Mantissa":3.2,"Exponent":45},"Pending":{"Mantissa":7.0,"Exponent":0}}""", general);
        // Reads the System.Text.Json text with Newtonsoft, so the exchange between forms is
        // covered for nested and nullable members too.
        var back = Newtonsoft.Json.JsonConvert.DeserializeObject<Holder>(plain)!;
        Assert.Equal((holder.TopScore, holder.Pending), (back.TopScore, back.Pending));
        Assert.Null(Newtonsoft.Json.JsonConvert.DeserializeObject<Holder>("""{"Pending":null}""")!.Pending);
        Assert.Null(System.Text.Json.JsonSerializer.Deserialize<Holder>("""{"Pending":null}""")!.Pending);
    }
}

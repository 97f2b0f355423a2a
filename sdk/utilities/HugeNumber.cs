using System.Globalization;
using System.Numerics;

namespace Quillmoor.Utilities;

/// <summary>
/// A number of unbounded magnitude: <see cref="Mantissa"/> x 10^<see cref="Exponent"/>, with 1 &lt;= |mantissa| &lt; 10
/// (or a mantissa and exponent of 0 for zero). Every constructor normalises, so equal values have equal fields.
/// Scores and block values (2^level) use it; their levels grow without bound, so powers of two and base-2 logarithms
/// are computed with a 128-bit fixed-point constant and stay exact to the last bit of the mantissa at any level.
/// </summary>
[System.Text.Json.Serialization.JsonConverter(typeof(HugeNumberJsonConverter))]
[Newtonsoft.Json.JsonConverter(typeof(HugeNumberNewtonsoftConverter))]
public readonly struct HugeNumber : IEquatable<HugeNumber>, IComparable<HugeNumber>, IComparable
{
    // round(log10(2) * 2^128) and round(log2(10) * 2^128).
    static readonly BigInteger Log10Of2Q128 = BigInteger.Parse("102435199438739363750012109250103232700", CultureInfo.InvariantCulture);
    static readonly BigInteger Log2Of10Q128 = BigInteger.Parse("1130393554869435518674010122299176348979", CultureInfo.InvariantCulture);
    static readonly double TwoTo128 = Math.ScaleB(1.0, 128);

    // Powers of two up to here are built from the exact double, so their mantissa is correctly rounded.
    const int ExactPowerOfTwoLimit = 72;

    // A base-2 logarithm this close to a whole number is that number: the mantissa carries about 1e-15 of rounding,
    // while a sum of block values that is no power of two lies at least about 1e-10 above one.
    // Rounding in a power of two stays below 1e-15; a chain of 35 blocks is at least 2^-35 above one (log2 excess 4e-11).
    const double LogIntegerTolerance = 1e-13;

    public static readonly HugeNumber Zero;
    public static readonly HugeNumber One = new(1.0, 0);

    public double Mantissa { get; }
    public long Exponent { get; }

    public HugeNumber(double mantissa, long exponent)
    {
        (Mantissa, Exponent) = Normalise(mantissa, exponent);
    }

    public HugeNumber(double value) : this(value, 0)
    {
    }

    public int Sign => Math.Sign(Mantissa);

    public bool IsZero => Mantissa == 0;

    public static implicit operator HugeNumber(double value) => new(value);

    public static implicit operator HugeNumber(long value) => new(value);

    static (double, long) Normalise(double mantissa, long exponent)
    {
        if (!double.IsFinite(mantissa))
        {
            throw new ArgumentOutOfRangeException(nameof(mantissa), mantissa, "A huge number needs a finite mantissa.");
        }

        if (mantissa == 0)
        {
            return (0, 0);
        }

        var magnitude = Math.Abs(mantissa);
        if (magnitude >= 1 && magnitude < 10)
        {
            return (mantissa, exponent);
        }

        var shift = (int)Math.Floor(Math.Log10(magnitude));
        mantissa = ScaleByPowerOfTen(mantissa, -shift);
        // Log10 and the scaling can each be off by one step at the edges.
        while (Math.Abs(mantissa) >= 10)
        {
            mantissa /= 10;
            shift++;
        }

        while (Math.Abs(mantissa) < 1)
        {
            mantissa *= 10;
            shift--;
        }

        return (mantissa, checked(exponent + shift));
    }

    static double ScaleByPowerOfTen(double value, int power)
    {
        // Dividing by an exact power of ten rounds once; 10^k is exact up to k = 22.
        if (power < 0)
        {
            return power >= -308 ? value / Math.Pow(10, -power) : value / 1e300 / Math.Pow(10, -power - 300);
        }

        return power <= 308 ? value * Math.Pow(10, power) : value * 1e300 * Math.Pow(10, power - 300);
    }

    public static HugeNumber operator -(HugeNumber value) => new(-value.Mantissa, value.Exponent);

    public static HugeNumber operator +(HugeNumber left, HugeNumber right)
    {
        if (left.IsZero)
        {
            return right;
        }

        if (right.IsZero)
        {
            return left;
        }

        if (left.Exponent < right.Exponent)
        {
            (left, right) = (right, left);
        }

        var gap = (ulong)(left.Exponent - right.Exponent);
        if (gap > 20)
        {
            // Far below the last digit of the larger mantissa.
            return left;
        }

        return new HugeNumber(left.Mantissa + right.Mantissa / Math.Pow(10, gap), left.Exponent);
    }

    public static HugeNumber operator -(HugeNumber left, HugeNumber right) => left + -right;

    public static HugeNumber operator *(HugeNumber left, HugeNumber right)
    {
        if (left.IsZero || right.IsZero)
        {
            return Zero;
        }

        return new HugeNumber(left.Mantissa * right.Mantissa, checked(left.Exponent + right.Exponent));
    }

    /// <summary>2^<paramref name="power"/>, the value of a block of that level.</summary>
    public static HugeNumber Pow2(long power)
    {
        if (power >= -ExactPowerOfTwoLimit && power <= ExactPowerOfTwoLimit)
        {
            return new HugeNumber(Math.ScaleB(1.0, (int)power));
        }

        var (whole, fraction) = MultiplyFixedPoint(power, Log10Of2Q128);
        return new HugeNumber(Math.Pow(10, fraction), (long)whole);
    }

    /// <summary>10^<paramref name="power"/>.</summary>
    public static HugeNumber Pow10(long power) => new(1.0, power);

    /// <summary><paramref name="value"/> raised to a whole power of zero or more.</summary>
    public static HugeNumber Pow(HugeNumber value, long power)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(power);
        if (value.Mantissa == 2 && value.Exponent == 0)
        {
            return Pow2(power);
        }

        if (value.Mantissa == 1)
        {
            return new HugeNumber(1.0, checked(value.Exponent * power));
        }

        var result = One;
        var factor = value;
        while (power > 0)
        {
            if ((power & 1) != 0)
            {
                result *= factor;
            }

            power >>= 1;
            if (power > 0)
            {
                factor *= factor;
            }
        }

        return result;
    }

    /// <summary>The base-2 logarithm; negative infinity for zero and NaN below zero.</summary>
    public static double Log2(HugeNumber value)
    {
        if (value.Sign <= 0)
        {
            return value.IsZero ? double.NegativeInfinity : double.NaN;
        }

        var (whole, rest) = Log2Parts(value);
        return whole + rest;
    }

    /// <summary>The base-10 logarithm; negative infinity for zero and NaN below zero.</summary>
    public static double Log10(HugeNumber value)
    {
        if (value.Sign <= 0)
        {
            return value.IsZero ? double.NegativeInfinity : double.NaN;
        }

        return value.Exponent + Math.Log10(value.Mantissa);
    }

    /// <summary>
    /// The smallest whole n with 2^n at least the value: the level that a sum of block values merges into.
    /// A logarithm within rounding noise of a whole number counts as that number.
    /// </summary>
    public long CeilingLog2()
    {
        if (Sign <= 0)
        {
            throw new InvalidOperationException("The base-2 logarithm needs a positive number.");
        }

        var (whole, rest) = Log2Parts(this);
        var nearest = Math.Round(rest);
        var step = Math.Abs(rest - nearest) <= LogIntegerTolerance ? nearest : Math.Ceiling(rest);
        return checked(whole + (long)step);
    }

    // log2(m x 10^e) = e x log2(10) + log2(m), split into a whole part and a rest in [0, 4.33).
    static (long Whole, double Remainder) Log2Parts(HugeNumber value)
    {
        var (whole, fraction) = MultiplyFixedPoint(value.Exponent, Log2Of10Q128);
        return ((long)whole, fraction + Math.Log2(value.Mantissa));
    }

    static (BigInteger Whole, double Fraction) MultiplyFixedPoint(long factor, BigInteger constantQ128)
    {
        var product = factor * constantQ128;
        var whole = product >> 128; // rounds towards negative infinity
        var fraction = (double)(product - (whole << 128)) / TwoTo128;
        return (whole, fraction);
    }

    /// <summary>
    /// The smallest whole number at least the value. A value within 1e-10 of a whole number (or within a few units in
    /// the last place, for large values) counts as that number, so a logarithm that misses a whole number only by
    /// rounding does not step up.
    /// </summary>
    public static HugeNumber Ceiling(HugeNumber value)
    {
        if (value.Exponent >= 16)
        {
            return value;
        }

        var number = value.ToDouble();
        var nearest = Math.Round(number, MidpointRounding.ToEven);
        if (Math.Abs(number - nearest) <= Math.Max(1e-10, Math.Abs(number) * 1e-15))
        {
            number = nearest;
        }

        return new HugeNumber(Math.Ceiling(number));
    }

    /// <summary>The value as a double: infinity above its range, zero below it.</summary>
    public double ToDouble()
    {
        if (IsZero || Exponent < -400)
        {
            return 0;
        }

        return Exponent > 400 ? Mantissa * double.PositiveInfinity : ScaleByPowerOfTen(Mantissa, (int)Exponent);
    }

    public bool Equals(HugeNumber other) => Mantissa.Equals(other.Mantissa) && Exponent == other.Exponent;

    public override bool Equals(object? obj) => obj is HugeNumber other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Mantissa, Exponent);

    public int CompareTo(HugeNumber other)
    {
        var sign = Sign;
        if (sign != other.Sign)
        {
            return sign.CompareTo(other.Sign);
        }

        if (sign == 0)
        {
            return 0;
        }

        if (Exponent != other.Exponent)
        {
            return sign * Exponent.CompareTo(other.Exponent);
        }

        return Mantissa.CompareTo(other.Mantissa);
    }

    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        HugeNumber other => CompareTo(other),
        _ => throw new ArgumentException("Not a huge number.", nameof(obj)),
    };

    public static bool operator ==(HugeNumber left, HugeNumber right) => left.Equals(right);

    public static bool operator !=(HugeNumber left, HugeNumber right) => !left.Equals(right);

    public static bool operator <(HugeNumber left, HugeNumber right) => left.CompareTo(right) < 0;

    public static bool operator >(HugeNumber left, HugeNumber right) => left.CompareTo(right) > 0;

    public static bool operator <=(HugeNumber left, HugeNumber right) => left.CompareTo(right) <= 0;

    public static bool operator >=(HugeNumber left, HugeNumber right) => left.CompareTo(right) >= 0;

    /// <summary>
    /// The default text: plain digits with 15 significant digits from 10^-6 to below 10^15 ("114", "12345", "0.5"),
    /// scientific above and below ("1.5E+25").
    /// </summary>
    public override string ToString() => ToString(null);

    /// <summary>"R" gives the exact round-trip text of mantissa and exponent ("1.2345678901234567E+20").</summary>
    public string ToString(string? format)
    {
        if (IsZero)
        {
            return "0";
        }

        var roundTrip = format is "R" or "r";
        if (!roundTrip && Exponent >= -6 && Exponent <= 14)
        {
            return ToDouble().ToString("G15", CultureInfo.InvariantCulture);
        }

        var mantissa = Mantissa.ToString(roundTrip ? "R" : "G15", CultureInfo.InvariantCulture);
        return mantissa + "E" + (Exponent >= 0 ? "+" : "") + Exponent.ToString(CultureInfo.InvariantCulture);
    }

    public static HugeNumber Parse(string text) =>
        TryParse(text, out var value) ? value : throw new FormatException($"'{text}' is not a number.");

    /// <summary>
    /// Reads decimal text with an optional sign, point and exponent of any size ("12345", "1.5E+25", "123e4").
    /// </summary>
    public static bool TryParse(string? text, out HugeNumber value)
    {
        value = Zero;
        var s = text.AsSpan().Trim();
        var i = 0;
        var negative = false;
        if (i < s.Length && (s[i] == '+' || s[i] == '-'))
        {
            negative = s[i] == '-';
            i++;
        }

        var integerStart = i;
        while (i < s.Length && char.IsAsciiDigit(s[i]))
        {
            i++;
        }

        var integerDigits = s[integerStart..i];
        var fractionDigits = ReadOnlySpan<char>.Empty;
        if (i < s.Length && s[i] == '.')
        {
            var fractionStart = ++i;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
            }

            fractionDigits = s[fractionStart..i];
        }

        if (integerDigits.IsEmpty && fractionDigits.IsEmpty)
        {
            return false;
        }

        long exponent = 0;
        if (i < s.Length && (s[i] == 'e' || s[i] == 'E'))
        {
            var exponentText = s[(i + 1)..];
            if (exponentText.IsEmpty || exponentText[0] == ' '
                || !long.TryParse(exponentText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent))
            {
                return false;
            }

            i = s.Length;
        }

        if (i != s.Length)
        {
            return false;
        }

        var digits = string.Concat(integerDigits, fractionDigits);
        var lead = 0;
        while (lead < digits.Length && digits[lead] == '0')
        {
            lead++;
        }

        if (lead == digits.Length)
        {
            return true;
        }

        var significant = digits.AsSpan(lead).TrimEnd('0');
        var kept = significant[..Math.Min(significant.Length, 40)];
        var mantissa = double.Parse(
            kept.Length == 1 ? kept.ToString() : string.Concat(kept[..1], ".", kept[1..]),
            NumberStyles.AllowDecimalPoint,
            CultureInfo.InvariantCulture);
        try
        {
            value = new HugeNumber(negative ? -mantissa : mantissa, checked(exponent + (integerDigits.Length - 1 - lead)));
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}

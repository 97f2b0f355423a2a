using System.Globalization;

namespace Glintrow.Tools.Bench;

/// <summary>A figure the bench holds the game to: the words printed beside it and whether a figure meets it.</summary>
public sealed record BenchTarget(string Words, Func<double, bool> IsMet)
{
    public static readonly BenchTarget AtMostTwice = new("at most 2 x", v => v <= 2);
    public static readonly BenchTarget WithinAFrame = new("under 16.7 ms", v => v < 1000 / 60.0);
    public static readonly BenchTarget Nothing = new("0", v => v == 0);
    public static readonly BenchTarget UnderAKilobyte = new("under 1 kB", v => v < 1000);
    public static readonly BenchTarget UnderThreePercent = new("under 3 %", v => v < 3);
    public static readonly BenchTarget UnderASecond = new("under 1 s", v => v < 1000);
}

/// <summary>
/// The bench's table: one row a measure, with its value and, where it has one, its target, and each target the figure
/// misses marked, so that a miss stands out of a table of numbers. A figure that could not be measured misses.
/// </summary>
public sealed class BenchTable
{
    public const string Missed = "<- missed";

    readonly List<string> missed = [];
    readonly TextWriter output;

    public BenchTable(TextWriter output)
    {
        this.output = output;
        output.WriteLine($"{"Measure (540 x 960, software drawing)",-58} {"Value",-14} Target");
    }

    /// <summary>A row without a target, or with words in its place.</summary>
    public void Row(string measure, string value, string note = "") => output.WriteLine($"{measure,-58} {value,-14} {note}".TrimEnd());

    /// <summary>A row whose <paramref name="figure"/> is held to <paramref name="target"/>.</summary>
    public void Row(string measure, string value, BenchTarget target, double figure)
    {
        var met = !double.IsNaN(figure) && target.IsMet(figure);
        if (!met) missed.Add(measure.Trim());
        output.WriteLine($"{measure,-58} {value,-14} {target.Words}{(met ? "" : "  " + Missed)}");
    }

    /// <summary>The closing line: how many targets were missed, and which.</summary>
    public void End() => output.WriteLine(missed.Count == 0
        ? "Every target met."
        : string.Create(CultureInfo.InvariantCulture, $"{missed.Count} target{(missed.Count == 1 ? "" : "s")} missed: {string.Join("; ", missed)}."));
}

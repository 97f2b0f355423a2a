/*
 * Feeds the bench table five figures with known outcomes and checks both the mark on each row and
 * the closing summary.
 */
using Glintrow.Tools.Bench;

namespace Glintrow.Tests.Tools;

public class BenchTableTests
{
    [Fact]
    public void Each_figure_that_misses_its_target_is_marked_and_named_at_the_end()
    {
        var text = new StringWriter();
        var table = new BenchTable(text);
        table.Row("Allocation per frame, animating (merging)", "1051 B", BenchTarget.UnderAKilobyte, 1051);
        table.Row("Allocation per frame, nothing changing", "0 B", BenchTarget.Nothing, 0);
        table.Row("99th-percentile frame while merging", "16.80 ms", BenchTarget.WithinAFrame, 16.8);
        // A figure that was not measured is passed as NaN and must count as a miss, not slip
        // through a comparison.
        table.Row("  merging / bare, median of the rounds", "not measured", BenchTarget.AtMostTwice, double.NaN);
        table.Row("Processor on a still screen", "2.10 % of a core", BenchTarget.UnderThreePercent, 2.1);
        table.End();

        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The range 1..6 skips the first line and takes the five rows in the order they were
        // added.
        Assert.Equal(
            [true, false, true, true, false],
            lines[1..6].Select(l => l.EndsWith(BenchTable.Missed, StringComparison.Ordinal)).ToArray());
        // The indent of the merging / bare row is gone here, so the table trims names for the
        // summary.
        Assert.Equal("3 targets missed: Allocation per frame, animating (merging); 99th-percentile frame while merging; merging / bare, median of the rounds.", lines[^1]);
    }
}

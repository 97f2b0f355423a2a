/*
 * Writes to the analytics journal through real files and reads them back as JSON, one object a
 * line. The test framework makes a new instance for each test, so each has a temporary folder of
 * its own, which Dispose deletes with all it holds. The tests that read the files call Flush
 * between the last write and the first read, so that the lines are on disk by then.
 */
using System.Text.Json;
using Glintrow.Standins.Analytics;

namespace Glintrow.Tests.Standins.Analytics;

public sealed class AnalyticsJournalTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("glintrow-journal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_journal_stays_within_its_bound_and_every_line_is_one_json_object()
    {
        var journal = new AnalyticsJournal(folder, maxBytes: 4096);
        // ToArray fixes the four threads. Without it each loop below would run the query anew, and
        // Join would meet threads that were never started.
        var writers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            // Four writers of 250 calls make 1000 lines. Service and name alone take at least 27
            // bytes a line, over 27,000 in all, so the 4096 bytes are passed many times and lines
            // must be dropped; hence no count is checked.
            for (var i = 0; i < 250; i++) journal.Write("gameanalytics", "NewDesignEvent", ("name", $"writer{w}:event{i}"), ("value", (float?)i));
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();
        journal.Flush();

        var current = Path.Combine(folder, AnalyticsJournal.FileName);
        var older = Path.Combine(folder, AnalyticsJournal.OlderFileName);
        // The lower bound of 1 rules out an empty file, and Length throws when the file is
        // missing.
        Assert.InRange(new FileInfo(current).Length, 1, 4096);
        Assert.InRange(new FileInfo(older).Length, 1, 4096);
        foreach (var line in File.ReadAllLines(current).Concat(File.ReadAllLines(older)))
        {
            // Parse throws on a line cut short or mixed with another thread's.
            var e = JsonDocument.Parse(line).RootElement;
            Assert.Equal("gameanalytics", e.GetProperty("service").GetString());
            Assert.StartsWith("writer", e.GetProperty("name").GetString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Lines_keep_the_order_of_the_calls_and_a_map_is_written_as_it_was_at_its_call()
    {
        var journal = new AnalyticsJournal(folder);
        var fields = new Dictionary<string, object?> { ["level"] = 1 };
        for (var i = 0; i < 200; i++) journal.Write("firebase", "LogEvent", ("name", $"event{i}"), ("parameters", fields));
        // The same map went into all 200 calls. Changing it before Flush shows up any line that
        // reads the map later than its call: it would hold 2.
        fields["level"] = 2;
        journal.Flush();

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsJournal.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => $"event{i}"), lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.Equal(1, l.GetProperty("parameters").GetProperty("level").GetInt32()));
    }

    [Fact]
    public void A_line_of_the_stand_ins_own_map_reads_as_one_of_a_given_map_in_call_order()
    {
        var journal = new AnalyticsJournal(folder);
        var firebase = new FirebaseStandin(journal);
        firebase.LogEvent("earn_virtual_currency", [new("value", 1.0), new("item_id", "combo")]);
        journal.Write("firebase", "LogEvent", ("name", "earn_virtual_currency"), ("parameters", new Dictionary<string, object?> { ["value"] = 1.0, ["item_id"] = "combo" }));
        firebase.LogEvent("level_up", "level", 3);
        journal.Flush();

        var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsJournal.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).Select(l => $"{l.GetProperty("name")} {l.GetProperty("parameters").GetRawText()}").ToList();
        // GetRawText keeps the spelling and order of the fields, so this also pins 1.0 being
        // written as 1 and value coming before item_id.
        Assert.Equal(["earn_virtual_currency {\"value\":1,\"item_id\":\"combo\"}", "earn_virtual_currency {\"value\":1,\"item_id\":\"combo\"}", "level_up {\"level\":3}"], lines);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written()
    {
        var journal = new AnalyticsJournal(null);
        // Must pass without throwing, though there is no file to write to.
        journal.Write("firebase", "LogEvent", ("name", "x"));
        Assert.Null(journal.FilePath);
    }
}

/*
 * Checks which log lines pass MyDebug's gate, how they are worded, and whether they reach the
 * console, analytics or both. Each test starts with the saved threshold and debug mode deleted and
 * the fixture's provider emptied, then logs and compares the ConsoleCapture lines with the
 * provider's calls. The provider shows a forwarded line as text starting with Error and the
 * severity. The threshold and debug mode live in the preferences, so the constructor and Dispose
 * both clear them.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;

namespace Glintrow.Tests.Sdk.Diagnostics;

[Collection(SharedStateCollection.Name)]
public sealed class MyDebugTests : IDisposable
{
    readonly RecordingProvider provider;
    readonly ConsoleCapture console = new();

    public MyDebugTests(AnalyticsFixture fixture)
    {
        // Other tests may have made another thread the main one; these run as the main thread.
        global::Engine.Scheduling.MainThread.Install();
        Prefs.DeleteKey(AnalyticsPlayerPrefs.SavedLogLevelKey);
        Prefs.DeleteKey(AnalyticsPlayerPrefs.UserDebugModeKey);
        provider = fixture.Provider;
        // The provider is shared by the collection, so calls from earlier tests are dropped;
        // several tests compare the whole list or expect it to be empty.
        provider.Clear();
    }

    public void Dispose()
    {
        console.Dispose();
        Prefs.DeleteKey(AnalyticsPlayerPrefs.SavedLogLevelKey);
        Prefs.DeleteKey(AnalyticsPlayerPrefs.UserDebugModeKey);
    }

    static readonly Exception boom = MakeException();

    /// <summary>
    /// Throws and catches the exception because only a thrown one has a stack trace, and one test
    /// compares that trace.
    /// </summary>
    static Exception MakeException()
    {
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { return e; }
    }

    /// <summary>
    /// Turns the level name of a theory row into the matching call. A name without a case logs
    /// nothing, so a new row needs a case here.
    /// </summary>
    static void Call(string level)
    {
        switch (level)
        {
            case "Verbose": MyDebug.Verbose("hello"); break;
            case "Info": MyDebug.Info("hello"); break;
            case "Warning": MyDebug.LogWarning("hello"); break;
            case "Error": MyDebug.LogError("hello"); break;
            case "Exception": MyDebug.LogException(boom, "extra"); break;
        }
    }

    [Theory]
    // Nothing stored: the threshold is Info.
    [InlineData(null, false, "Verbose", false, false)]
    [InlineData(null, false, "Info", true, true)]
    [InlineData(null, false, "Warning", true, true)]
    [InlineData(null, false, "Error", true, true)]
    [InlineData(null, false, "Exception", false, true)]
    // Threshold 5 lets only exceptions through; 6 and above nothing, unless debug mode is on.
    [InlineData(5, false, "Error", false, false)]
    [InlineData(5, false, "Exception", false, true)]
    [InlineData(6, false, "Exception", false, false)]
    [InlineData(6, true, "Verbose", true, true)]
    [InlineData(0, false, "Verbose", true, true)]
    public void A_line_passes_when_debug_mode_is_on_or_its_severity_reaches_the_threshold(int? threshold, bool debug, string level, bool written, bool forwarded)
    {
        // A null threshold stores nothing, so the row runs on the default that applies after the
        // constructor deleted the key.
        if (threshold is { } t) MyDebug.SetLogLevel((QuillmoorErrorSeverity)t);
        AnalyticsPlayerPrefs.UserDebugMode = debug;
        provider.Clear();
        // Lines and calls made while setting up the row must not count, so the console is read
        // from this position on and the provider is cleared just before.
        var before = console.Lines.Count;

        Call(level);

        Assert.Equal(written, console.Lines.Skip(before).Any(l => l.Line.EndsWith("hello", StringComparison.Ordinal)));
        Assert.Equal(forwarded, provider.Calls.Any(c => c.StartsWith("Error", StringComparison.Ordinal)));
    }

    [Fact]
    public void Debug_mode_reports_the_debug_level_whatever_the_threshold()
    {
        MyDebug.SetLogLevel(QuillmoorErrorSeverity.ErrorSeverity);
        Assert.Equal(QuillmoorErrorSeverity.ErrorSeverity, MyDebug.GetLogLevel());
        AnalyticsPlayerPrefs.UserDebugMode = true;
        // Debug mode takes over when the level is read: ErrorSeverity was stored and reported a
        // moment ago, and with the mode on the answer is DebugSeverity.
        Assert.Equal(QuillmoorErrorSeverity.DebugSeverity, MyDebug.GetLogLevel());
    }

    [Fact]
    public void A_line_names_the_calling_class_and_forwards_its_bare_message()
    {
        MyDebug.LogWarning("Merge failed");
        // Going through Log makes MyDebug itself the caller, so the line carries its name and not
        // that of the test class.
        MyDebug.Log("through the dispatcher", QuillmoorErrorSeverity.InfoSeverity);

        Assert.Contains((LogLevel.Warning, "[Quillmoor]:-[MyDebugTests] Merge failed"), console.Lines);
        Assert.Contains((LogLevel.Info, "[Quillmoor]:-[MyDebug] through the dispatcher"), console.Lines);
        Assert.Contains("Error WarningSeverity Merge failed", provider.Calls);
        // The class name comes from the source path: folders are dropped and the file name is cut
        // at its first dot, so PauseView.Layout.cs gives PauseView.
        Assert.Equal("[Quillmoor]:-[PauseView] ", MyDebug.GetPrefix(@"C:\src\ui\PauseView.Layout.cs"));
    }

    [Fact]
    public void An_exception_goes_to_analytics_alone_with_message_extra_text_and_stack()
    {
        MyDebug.LogException(boom, "while merging");

        Assert.Equal([$"Error CriticalSeverity boom while merging {boom.StackTrace}"], provider.Calls);
        // LogException called directly writes no console line; an exception that comes through the
        // engine log, tested further down, gets one as well.
        Assert.Empty(console.Lines);
    }

    [Fact]
    public void The_dispatcher_ignores_undefined_and_rejects_unknown_severities()
    {
        MyDebug.Log("quiet", QuillmoorErrorSeverity.UndefinedSeverity);
        // UndefinedSeverity is passed over in silence, while the number 9 throws before anything
        // reaches the console or the provider.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MyDebug.Log("x", (QuillmoorErrorSeverity)9));

        Assert.Equal("severity", e.ParamName);
        Assert.Empty(console.Lines);
        Assert.Empty(provider.Calls);
    }

    [Fact]
    public void A_missing_message_logs_an_empty_line()
    {
        MyDebug.Info(null);
        // The prefix ends with a space, so a null message leaves that space at the end of the
        // line.
        Assert.Contains((LogLevel.Info, "[Quillmoor]:-[MyDebugTests] "), console.Lines);
    }

    [Fact]
    public void Worker_threads_log_while_the_main_thread_changes_the_settings()
    {
        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            for (var n = 0; n < 200; n++) MyDebug.Info($"worker {i} line {n}");
        })).ToArray();
        foreach (var w in workers) w.Start();
        // Only this thread writes the setting while the eight workers read it, so the threshold
        // keeps flipping under lines that are being logged.
        for (var n = 0; n < 200; n++) MyDebug.SetLogLevel(n % 2 == 0 ? QuillmoorErrorSeverity.InfoSeverity : QuillmoorErrorSeverity.DebugSeverity);

        // All workers must be finished before the count, or some of the 1600 lines could still be
        // on their way.
        foreach (var w in workers) w.Join();
        // Info passes at either threshold, so every line is written once, with its class.
        Assert.Equal(8 * 200, console.Texts.Count(t => t.StartsWith("[Quillmoor]:-[MyDebugTests] worker", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_caught_by_the_frame_loop_reaches_the_console_and_analytics()
    {
        MyDebug.ListenToEngineLog();
        Log.Exception(boom, "Board<GameMaster>");

        // The same exception has two levels: an Error line on the console and CriticalSeverity in
        // analytics.
        Assert.Contains(console.Lines, l => l.Level == LogLevel.Error && l.Line.StartsWith("[Quillmoor]:-[MyDebugTests] Board<GameMaster>", StringComparison.Ordinal));
        Assert.Contains(provider.Calls, c => c.StartsWith("Error CriticalSeverity boom Board<GameMaster> ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts its own ToString calls, which shows whether an interpolated message was really put
    /// together.
    /// </summary>
    sealed class Counted
    {
        public int Made;

        public override string ToString() => $"made {++Made}";
    }

    [Fact]
    public void An_interpolated_verbose_line_is_made_only_when_verbose_lines_pass()
    {
        var part = new Counted();
        MyDebug.Verbose($"Trying {part} again");
        // A line split over several interpolated pieces is one line to the gate.
        MyDebug.Verbose($"Trying {part} "
                        + $"and {part} again");
        Assert.Equal(0, part.Made);

        MyDebug.SetLogLevel(QuillmoorErrorSeverity.DebugSeverity);
        MyDebug.Verbose($"Trying {part} again");
        // One call made the text for both the console and the provider, so the message is built
        // once and reused; building it twice would give made 2.
        Assert.Equal(1, part.Made);
        Assert.Contains((LogLevel.Debug, "[Quillmoor]:-[MyDebugTests] Trying made 1 again"), console.Lines);
        Assert.Contains("Error DebugSeverity Trying made 1 again", provider.Calls);
    }
}

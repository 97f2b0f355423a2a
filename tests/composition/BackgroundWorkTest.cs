using System.Text.RegularExpressions;
using Glintrow.Standins.Messaging;
using Glintrow.Tests.Game.I18n;
using Glintrow.Tests.Journeys;
using Glintrow.Tests.Rig;
using Quillmoor.Messaging;

namespace Glintrow.Tests.Composition;

/// <summary>
/// What work off the main thread throws is written to the game's log and goes no further: the game plays on. The
/// engine, the SDK, the game and the stand-ins start such work only through the one guard that does so.
/// </summary>
public partial class BackgroundWorkTest : GameTest
{
    /// <summary>A value whose every reading fails, as a broken field of an event would.</summary>
    public sealed class Unreadable
    {
        public int Value => throw new InvalidOperationException("this value cannot be read");
    }

    [Fact]
    public void A_failure_on_a_worker_is_logged_through_the_game_and_the_game_plays_on() => Play(new GameSetup { Desktop = true, Scene = "Game" }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        // The journal writes its lines on the thread pool: a line it cannot make is reported, and the next is written.
        game.Journal.Write("test", "Unwritable", ("field", new Unreadable()));
        game.Journal.Write("test", "WrittenAfterIt");
        Assert.Contains("WrittenAfterIt", game.JournalText(), StringComparison.Ordinal);
        // The push service hands a message to the game's listeners on a worker; one of them breaks.
        var push = Assert.IsType<PushMessagingStandin>(FirebaseMessaging.Service);
        push.MessageReceived += static _ => throw new InvalidOperationException("the listener broke");
        push.Deliver("a sender");

        static bool Logged(GameDriver game, string what) =>
            game.LogLines.Any(l => l.StartsWith(Quillmoor.Analytics.MyDebug.LogTag, StringComparison.Ordinal) && l.Contains(what, StringComparison.Ordinal));
        Assert.True(game.WaitForWorkers(() => !Logged(game, "the listener broke")), "The listener's failure was not logged.");
        Assert.True(Logged(game, "this value cannot be read"), "The journal's failure was not logged.");

        var (a, b) = MergeJourneyTest.FindPair();
        var level = a.level;
        game.Drag(a.Node, b.Node);
        game.Wait(1.5);
        Assert.Equal(level + 1, GameMaster.blocks[(int)b.index.X, (int)b.index.Y].level);
    });

    [Fact]
    public void A_failed_task_nobody_watched_is_logged_once_the_runtime_finds_it() =>
        Glintrow.Tests.Sdk.Diagnostics.FreshProcess.Run(typeof(BackgroundWorkScenarios), nameof(BackgroundWorkScenarios.StrayTaskIsLogged));

    // What starts work off the main thread, or leaves a task unwatched, without the guard. A task kept or awaited by
    // its caller (`x = Task.Run(...)`, `await Task.Run(...)`) meets its failure there and is not listed.
    [GeneratedRegex(@"new Thread\(|ThreadPool\.|async void |new (System\.Threading\.)?Timer\(|System\.Timers|new PeriodicTimer|Task\.Factory\.StartNew|_ = Task\.(Run|Delay)\(|^\s*Task\.Run\(")]
    private static partial Regex RawStart();

    /// <summary>The sites that may start work themselves, each with its reason.</summary>
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["engine/scheduling/Background.cs"] = "the guard itself",
        ["standins/analytics/AnalyticsJournal.cs"] = "a work item of its own, so that a line costs no allocation; it reports what a line throws",
    };

    [Fact]
    public void Work_off_the_main_thread_starts_only_through_the_guard()
    {
        var root = TermTableTests.FindRoot();
        var found = new List<string>();
        foreach (var project in new[] { "engine", "sdk", "game", "standins" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, project), "*.cs", SearchOption.AllDirectories))
            {
                var name = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (name.Contains("/obj/", StringComparison.Ordinal) || name.Contains("/bin/", StringComparison.Ordinal) || Allowed.ContainsKey(name)) continue;
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                    if (RawStart().IsMatch(lines[i])) found.Add($"{name}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(found.Count == 0, "Started without the guard (engine/scheduling/Background.cs):\n" + string.Join("\n", found));
    }
}

/// <summary>Bodies of the tests above that run on a fresh copy of the engine.</summary>
public static class BackgroundWorkScenarios
{
    public static void StrayTaskIsLogged()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        global::Engine.Log.Written += (_, line, _, _) => lines.Enqueue(line);
        using (global::Engine.Scheduling.Background.CatchStrays())
        {
            LeaveAFailedTask();
            for (var i = 0; i < 20 && !lines.Any(l => l.Contains("nobody kept this task", StringComparison.Ordinal)); i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
        }
        Assert.Contains(lines, l => l.StartsWith("A task nobody watched failed", StringComparison.Ordinal) && l.Contains("nobody kept this task", StringComparison.Ordinal));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void LeaveAFailedTask() => Task.Run(() => throw new InvalidOperationException("nobody kept this task")).ContinueWith(static _ => { }).Wait();
}

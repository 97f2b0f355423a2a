/*
 * Starts the game's analytics from a first scene, as the game would, and checks what each service
 * wrote to the journal. The test hands StartFirstScene to FreshProcess, which runs it against
 * fresh copies of the assemblies, so analytics already started by other tests do not count. The
 * journal lines come back as plain strings and are parsed and grouped by service here.
 */
using System.Text.Json;
using Engine;
using Engine.Scheduling;
using Glintrow.Standins.Analytics;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace Glintrow.Tests.Sdk.Diagnostics;

public sealed class AnalyticsStartTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("glintrow-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_first_scene_starts_all_providers_and_each_gets_the_session_events_once_ready()
    {
        // StartFirstScene is found by name through reflection and must stay public and static. A
        // string array is a type both sides share, so the cast works across the load contexts.
        var lines = (string[])FreshProcess.Run(typeof(AnalyticsStartTests), nameof(StartFirstScene), folder)!;
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();

        string? Name(JsonElement e) => e.TryGetProperty("name", out var n) ? n.GetString() : null;
        List<string?> Sessions(string service) => events.Where(e => e.GetProperty("service").GetString() == service)
            .Select(Name).Where(n => n?.StartsWith("QM_session", StringComparison.Ordinal) == true).ToList();

        Assert.Equal(["QM_session:first", "QM_session:start"], Sessions("gameanalytics"));
        Assert.Equal(["QM_session_first", "QM_session_start"], Sessions("firebase"));
        Assert.Equal(["QM_session_first", "QM_session_start"], Sessions("appmetrica"));
        // Half a second in, the store is tracked as a user segment.
        Assert.Contains(events, e => e.GetProperty("call").GetString() == "SetCustomDimension" && e.GetProperty("value").GetString() == "Unknown");
    }

    /// <summary>Runs in a fresh process: the first scene holds the game's analytics; a second of frames goes by.</summary>
    public static string[] StartFirstScene(string folder)
    {
        MainThread.Install();
        var journal = AnalyticsStandins.Install(folder);
        SceneManager.Register("Menu", scene => new Node("Analytics", scene.Root).Add<AnalyticsFacade>());
        SceneManager.LoadScene("Menu");
        // Sixty ticks make one second of game time, and the sleeps add about 0.9 seconds of real
        // time for work that does not run on ticks.
        for (var frame = 0; frame < 60; frame++)
        {
            Loop.Tick(1 / 60.0);
            Thread.Sleep(15);
        }
        journal.Flush();
        return File.ReadAllLines(journal.FilePath!);
    }
}

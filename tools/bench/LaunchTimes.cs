using System.Diagnostics;
using System.Globalization;

namespace Glintrow.Tools.Bench;

/// <summary>
/// Times the published game from launch to the menu's first frame on screen, against the engine's bare window from
/// the same build, started alternately in the same run. Each process reports the time from its own start to its
/// first presented frame; the median of several starts is kept, after one start of each that warms the disk cache. The
/// game's starts are a returning player's: a first run signs in to the local service before any is timed.
/// </summary>
static class LaunchTimes
{
    public const string PublishHint = "dotnet publish desktop -c Release -r linux-x64 -p:PublishReadyToRun=true -o out/glintrow";

    /// <summary>Where <see cref="PublishHint"/> puts the game, from the solution's folder.</summary>
    public static readonly string PublishedGame = Path.Combine("out", "glintrow", "Glintrow");

    public sealed record Result(double Game, double EmptyWindow, string? Problem);

    public static Result Measure(string game, int starts)
    {
        if (!File.Exists(game)) return new(double.NaN, double.NaN, $"no published game at {game}; publish it with: {PublishHint}");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new(double.NaN, double.NaN, "launch needs a display (set DISPLAY, for example to an Xvfb screen)");
        var data = Path.Combine(Path.GetTempPath(), "glintrow-launch-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The first start plays until the game service has signed the player in, so that the starts timed find
            // what a returning player's do: an account, its tokens, the stored configuration and reminders.
            if (!PlayOnce(game, data)) return new(double.NaN, double.NaN, "the published game did not sign in to its local service");
            if (Start(game, data, empty: true) is null || Start(game, data, empty: false) is null)
                return new(double.NaN, double.NaN, "the published game did not report its first frame");
            var games = new List<double>();
            var empties = new List<double>();
            for (var i = 0; i < starts; i++)
            {
                if (Start(game, data, empty: true) is { } e) empties.Add(e);
                if (Start(game, data, empty: false) is { } g) games.Add(g);
            }
            return games.Count == 0 || empties.Count == 0
                ? new(double.NaN, double.NaN, "the published game did not report its first frame")
                : new(Median(games), Median(empties), null);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the game over <paramref name="data"/> at 540 x 960 with its output read here and its errors dropped.</summary>
    static Process? Launch(string game, string data, params string[] more)
    {
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data", data, "--size", "540x960" }.Concat(more)) info.ArgumentList.Add(a);
        var process = Process.Start(info);
        if (process == null) return null;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Runs the game until its service client reports ready (at most 30 s), a few seconds more for what follows, then
    /// ends it; whether it became ready.
    /// </summary>
    static bool PlayOnce(string game, string data)
    {
        using var process = Launch(game, data);
        if (process == null) return false;
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Services are ready", StringComparison.Ordinal) == true) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        var signedIn = ready.Task.Wait(TimeSpan.FromSeconds(30));
        if (signedIn) Thread.Sleep(TimeSpan.FromSeconds(3));
        // Everything it keeps is written as it goes: ending it here loses nothing a later start reads.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return signedIn;
    }

    /// <summary>Starts the game (or its bare window) once; the milliseconds it took to its first frame, or null.</summary>
    static double? Start(string game, string data, bool empty)
    {
        using var process = empty ? Launch(game, data, "--quit-after-first-frame", "--empty-window") : Launch(game, data, "--quit-after-first-frame");
        if (process == null) return null;
        double? ms = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            const string mark = "first frame after ";
            if (line.StartsWith(mark, StringComparison.Ordinal) &&
                double.TryParse(line[mark.Length..].Replace(" ms", "", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
                ms = v;
        }
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        return ms;
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Glintrow.Server;

namespace Glintrow.Tools.Soak;

/// <summary>
/// Plays the whole game for a number of moves over one data folder, restarting it now and then (each run a process of
/// its own), against the local server behind a proxy that fails at random. Fails, naming its seed, at the first
/// fault a run finds, or when a restart does not resume the last saved board and balance.
/// </summary>
static class SoakCommand
{
    public static int Run(int seed, int moves, double failureRate, string? dataFolder)
    {
        var random = new Random(seed);
        var work = dataFolder ?? Path.Combine(Path.GetTempPath(), "glintrow-soak-" + seed.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        var game = Path.Combine(work, "game");
        Directory.CreateDirectory(game);
        var server = KelpServer.StartAsync(Path.Combine(work, "server"), 0, new KelpServerOptions { Embedded = true }).GetAwaiter().GetResult();
        var proxy = new FlakyProxy(server.Address, seed, failureRate);
        var clock = Stopwatch.StartNew();
        var language = random.Next(2) == 0 ? "English" : "Persian";
        var screens = new SortedSet<string>(StringComparer.Ordinal);
        long[]? board = null;
        int? balance = null;
        long topLevel = 0;
        int played = 0, chains = 0, turns = 0, runs = 0;
        var clockStart = DateTime.UtcNow;
        Console.WriteLine($"soak: seed {seed}, {moves} moves, {language}, data in {work}, server failing {failureRate:P0} of requests");
        try
        {
            while (played < moves)
            {
                var plan = new LifePlan
                {
                    Seed = random.Next(),
                    // Mostly short runs, now and then a long one, so that memory shows over many moves in one process.
                    Moves = Math.Min(moves - played, random.NextDouble() < 0.1 ? random.Next(5000, 15000) : random.Next(50, 2000)),
                    Data = game,
                    Backend = proxy.Address.ToString(),
                    Scene = random.NextDouble() < 0.8 ? "Game" : "Menu",
                    Language = language,
                    ResumeBoard = board,
                    ResumeBalance = balance,
                    Quit = random.Next(2) == 0,
                    ClockStart = clockStart > DateTime.UtcNow ? clockStart : DateTime.UtcNow,
                };
                var life = RunOnce(plan);
                runs++;
                played += life.Moves;
                chains += life.Chains;
                turns += life.Turns;
                topLevel = Math.Max(topLevel, life.TopLevel);
                screens.UnionWith(life.Screens);
                if (life.Failure != null)
                {
                    Console.Error.WriteLine("The game's last log lines:");
                    foreach (var line in life.LastLog) Console.Error.WriteLine("  " + line);
                    Console.Error.WriteLine($"soak failed, seed {seed}: {life.Failure} (run {runs}, move {played} in all)");
                    return 1;
                }
                board = life.StoredBoard;
                clockStart = life.ClockEnd;
                balance = life.Balance;

                var (requests, failures) = proxy.Counts;
                var memory = life.Memory.Count > 0 ? life.Memory[^1] : [0, 0, 0];
                var early = life.Memory.FirstOrDefault(static m => m[0] >= 1000);
                var growth = early == null || life.Moves < 3000 ? "" : string.Create(CultureInfo.InvariantCulture, $", from move 1000: heap {early[1]:0.0} -> {memory[1]:0.0} MB, resident {early[2]:0} -> {memory[2]:0} MB");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {runs,4}: {life.Moves,5} moves ({played,7} in all), {turns,6} turns, level {topLevel,3}, heap {memory[1],5:0.0} MB, resident {memory[2],4:0} MB, requests {requests} ({failures} failed), {clock.Elapsed.TotalSeconds:0} s{growth}"));
                if (life.Moves >= 2000)
                {
                    var thousands = life.Memory.Where(static m => m[0] % 1000 == 0 && m[0] > 0).DistinctBy(static m => m[0]).Select(static m => string.Create(CultureInfo.InvariantCulture, $"{m[2]:0}/{m[2] - m[3]:0}"));
                    Console.WriteLine($"           resident / outside the managed heap at each 1,000 moves: {string.Join(" ", thousands)} MB");
                }
                if (SecondHalfGrowth(life.Memory, life.Moves) is { } perThousand)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"           growth outside the managed heap over the second half: {perThousand:0.00} MB per 1,000 moves"));
                    if (perThousand > GrowthBound)
                    {
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"soak failed, seed {seed}: the game's resident memory outside the managed heap grew {perThousand:0.00} MB per 1,000 moves over the second half of run {runs} ({life.Moves} moves), more than {GrowthBound} MB"));
                        return 1;
                    }
                }
            }
        }
        finally
        {
            proxy.DisposeAsync().AsTask().GetAwaiter().GetResult();
            server.StopAsync().GetAwaiter().GetResult();
            if (dataFolder == null)
            {
                try { Directory.Delete(work, recursive: true); } catch (IOException) { }
            }
        }

        Console.WriteLine($"soak passed: seed {seed}, {played} moves ({chains} chains drawn, {turns} turns), {runs} runs, greatest level {topLevel}, {clock.Elapsed.TotalSeconds:0} s");
        Console.WriteLine($"screens seen ({screens.Count}): {string.Join(", ", screens)}");
        return 0;
    }

    /// <summary>How much a long run's native memory may grow for each 1,000 moves once it has warmed up.</summary>
    const double GrowthBound = 2;

    /// <summary>The shortest run whose memory is judged: its second half is long enough to show a trend.</summary>
    const int JudgedMoves = 6000;

    /// <summary>
    /// The trend, in megabytes per 1,000 moves over the second half of a run, of its resident memory less what the
    /// collector holds for the managed heap: the native memory (pictures, fonts, storage, compiled code) that a
    /// long session must not pile up. The collector's own share rises and falls by several megabytes from one
    /// sample to the next and would hide it. Null for a run too short to tell.
    /// </summary>
    internal static double? SecondHalfGrowth(IReadOnlyList<double[]> memory, int moves)
    {
        if (moves < JudgedMoves) return null;
        var half = memory.Where(m => m[0] >= moves / 2.0).Select(static m => (x: m[0], y: m[2] - m[3])).ToList();
        if (half.Count < 3) return null;
        var (mx, my) = (half.Average(static p => p.x), half.Average(static p => p.y));
        var spread = half.Sum(p => (p.x - mx) * (p.x - mx));
        return spread == 0 ? null : half.Sum(p => (p.x - mx) * (p.y - my)) / spread * 1000;
    }

    /// <summary>Runs one life of the game in a process of its own.</summary>
    static LifeResult RunOnce(LifePlan plan)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("soak-run");
        using var child = Process.Start(start)!;
        // The game's log comes on standard error; its tail goes with a failure that leaves no report.
        var log = child.StandardError.ReadToEndAsync();
        child.StandardInput.Write(JsonSerializer.Serialize(plan));
        child.StandardInput.Close();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var last = output.TrimEnd().Split('\n')[^1];
        try
        {
            return JsonSerializer.Deserialize<LifeResult>(last) ?? throw new JsonException();
        }
        catch (JsonException)
        {
            return new LifeResult { Failure = $"the game's process ended with code {child.ExitCode} and no report", LastLog = [.. (output + log.Result).Split('\n').TakeLast(60)] };
        }
    }
}

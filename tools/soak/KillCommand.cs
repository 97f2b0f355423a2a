using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Components;
using Engine.Storage;
using Glintrow.Server;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tools.Soak;

/// <summary>
/// Starts the real game again and again on one data folder, draws a chain in its window and kills the process at a
/// random moment of the move. Each start must resume the board and balance saved before the kill: the record reads
/// back whole, and after the start, with no input, it is still the one saved. Needs a display (DISPLAY) and xdotool.
/// </summary>
static class KillCommand
{
    const int Width = 540, Height = 960;

    /// <summary>Kills <paramref name="game"/>, a file that is there, and saves its window in <paramref name="shots"/>, a folder that takes files.</summary>
    public static int Run(string game, int times, int seed, string? shots)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: set DISPLAY (for example to an Xvfb server).");
            return 1;
        }

        var random = new Random(seed);
        var work = Path.Combine(Path.GetTempPath(), "glintrow-kill-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(work, "game");
        Directory.CreateDirectory(data);
        var server = KelpServer.StartAsync(Path.Combine(work, "server"), 0, new KelpServerOptions { Embedded = true }).GetAwaiter().GetResult();
        var cells = CellCentres();
        Saved? last = null;
        int resumed = 0, killedMidMove = 0;
        try
        {
            for (var i = 1; i <= times; i++)
            {
                using var process = Start(game, data, server.Address, i);
                var window = FindWindow(process);
                if (window == null) return Fail(i, "the game's window did not open");
                Thread.Sleep(4000);
                if (i == 1)
                {
                    // The first start asks for consent to advertising; it takes the answer and plays on.
                    Run("xdotool", "mousemove", "--window", window, (Width / 2).ToString(CultureInfo.InvariantCulture), (Height * 548 / 1000).ToString(CultureInfo.InvariantCulture), "click", "1");
                    Thread.Sleep(1000);
                }
                var now = Read(data);
                if (last != null)
                {
                    if (now == null) return Fail(i, "the saved record is gone after the restart");
                    if (now.Balance != last.Balance) return Fail(i, $"the balance after the restart is {now.Balance}, saved {last.Balance}");
                    if (!Resumes(last, now)) return Fail(i, $"the restart replaced the saved board {string.Join(",", last.Board)} by {string.Join(",", now.Board)}");
                    resumed++;
                }
                if (shots != null)
                {
                    var shot = Path.Combine(shots, $"start-{i:000}.png");
                    Run("import", "-window", window, shot);
                    if (!File.Exists(shot)) return Fail(i, $"the window could not be saved as {shot}");
                }

                // A chain from the board as saved, drawn in the window; the kill falls somewhere in the move.
                if (now != null && now.Board.Length == cells.Length)
                {
                    var chain = HintSearch.FindLongestChain(now.Board, new BoardShape(5, 7));
                    var killAfter = random.Next(0, 3000);
                    var drag = Task.Run(() => Drag(window, [.. chain.Select(c => cells[c])]));
                    Thread.Sleep(killAfter);
                    if (!drag.IsCompleted || killAfter < 1500) killedMidMove++;
                }
                else Thread.Sleep(random.Next(0, 900));
                process.Kill();
                process.WaitForExit();
                Run("xdotool", "mouseup", "1");

                last = Read(data);
                if (last == null) return Fail(i, "no record could be read back after the kill");
                var moved = now != null && !now.Board.SequenceEqual(last.Board);
                Console.WriteLine($"start {i,3}: {(i == 1 ? "new" : "resumed")}; killed {(moved ? "after the move was saved" : "before the move was saved")}; balance {last.Balance}");
                if (last.Balance < 0) return Fail(i, $"a negative balance after the kill: {last.Balance}");
            }
        }
        finally
        {
            // A connection a killed game left half-open must not hold the service up for good.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            server.StopAsync(patience.Token).GetAwaiter().GetResult();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }

        Console.WriteLine($"killed the game {times} times ({killedMidMove} in the middle of a move); {resumed} restarts resumed the saved board and balance");
        return 0;
    }

    static string? FindWindow(Process process)
    {
        for (var tries = 0; tries < 60 && !process.HasExited; tries++)
        {
            var found = Run("xdotool", "search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
            if (found.Length > 0) return found;
            Thread.Sleep(250);
        }
        return null;
    }

    static int Fail(int round, string what)
    {
        Console.Error.WriteLine($"kill test failed at start {round}: {what}");
        return 1;
    }

    /// <summary>A saved board and balance, with the levels the board may hold at its current level.</summary>
    sealed record Saved(long[] Board, int Balance, long Lowest, long Highest);

    /// <summary>The board resumed keeps every saved level but those the board can no longer have, which are drawn again.</summary>
    static bool Resumes(Saved saved, Saved now) =>
        BoardRules.CheckEndgame(saved.Board, new BoardShape(5, 7)) || saved.Board.Length == now.Board.Length
        && saved.Board.Select((level, i) => level == now.Board[i] || level <= saved.Lowest || level > saved.Highest).All(static same => same);

    static Saved? Read(string data)
    {
        Prefs.Open(data);
        try
        {
            var text = Prefs.GetString(PlayerInfoHandler.SaveKey, "");
            if (string.IsNullOrEmpty(text)) return null;
            var record = JsonRecord.FromJson<Quillmoor.PlayerInfo.PlayerInfo>(text);
            if (record?.Snapshots is not { Count: > 0 } s) return null;
            var range = new SpawnRange();
            range.CalculateParameters(record.CurrentLevel, Quillmoor.RemoteConfig.Models.DifficultyConfig.DifficultyConfigPlayerPrefs.CurrentInstance);
            return new Saved([.. s[^1].values ?? []], record.Currency, range.PowerToEliminate, Math.Max(record.CurrentLevel, range.maxPowerToGenerate));
        }
        finally
        {
            Prefs.Close();
        }
    }

    static Process Start(string game, string data, Uri backend, int seed)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data", data, "--size", $"{Width}x{Height}", "--backend", backend.ToString(), "--scene", "Game", "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Where each cell of the board is drawn in a window of this size, from a headless game laid out the same way.</summary>
    static Vector2[] CellCentres()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-layout-" + Guid.NewGuid().ToString("N")[..8]);
        DataFolder.Use(folder);
        Prefs.Open(folder);
        Prefs.SetString("Language", "English");
        Prefs.SetInt("isLanguageSelected", 1);
        try
        {
            using var host = new Engine.Device.HeadlessHost(Width, Height) { Paint = false };
            GameApp.Boot(new GameOptions { DataFolder = folder, Scene = "Game", Seed = 1, Width = Width, Height = Height });
            host.Run(2);
            // Window pixels run downwards.
            return [.. GameMaster.block.Select(b => Engine.Device.HeadlessHost.CenterOf(b.Node)).Select(p => new Vector2(p.X, Height - p.Y))];
        }
        finally
        {
            Prefs.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static void Drag(string window, Vector2[] points)
    {
        if (points.Length == 0) return;
        Move(window, points[0]);
        Run("xdotool", "mousedown", "1");
        for (var i = 1; i < points.Length; i++)
        {
            for (var s = 1; s <= 4; s++)
            {
                Move(window, Vector2.Lerp(points[i - 1], points[i], s / 4f));
                Thread.Sleep(8);
            }
        }
        Run("xdotool", "mouseup", "1");
    }

    static void Move(string window, Vector2 p) =>
        Run("xdotool", "mousemove", "--window", window, ((int)p.X).ToString(CultureInfo.InvariantCulture), ((int)p.Y).ToString(CultureInfo.InvariantCulture));

    static string Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }
}

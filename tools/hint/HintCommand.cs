using System.Diagnostics;
using System.Globalization;
using Components;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow.Server;
using Glintrow.Standins;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tools.Hint;

/// <summary>
/// Times the hint search. FILE, if given, holds one 5 x 7 board a line, 35 comma-separated levels in flat order, that
/// is column by column from the left, each column from the bottom row up (the cell of column c and row r is value
/// c x 7 + r); to those it adds boards made mostly of one level, the slowest kind. For each board it prints the best
/// chain as comma-separated flat indexes, a tab, and the milliseconds the search took on a worker once every board has
/// been searched once to warm up. Then it asks the running game for the hint on the slowest boards and times the main
/// thread's frames until the line is drawn. A benchmark: it prints numbers, and refuses only a board it cannot read.
/// </summary>
static class HintCommand
{
    const int Width = 5, Height = 7;
    const double FrameBudget = 1000 / 60.0;
    const int GameBoards = 5;
    static readonly BoardShape Shape = new(Width, Height);

    public static int Run(string? file, int uniform, int seed)
    {
        var boards = new List<long[]>();
        if (file != null && !ReadBoards(file, boards)) return CommandLineNumbers.BadArguments;
        boards.AddRange(MostlyOneLevel(uniform, seed));
        if (boards.Count == 0)
        {
            CommandLineValues.Refuse("hint", "there are no boards to time; give a file of boards or --uniform above 0");
            return CommandLineNumbers.BadArguments;
        }

        foreach (var board in boards) HintSearch.FindLongestChain(board, Shape);
        var times = new double[boards.Count];
        for (var i = 0; i < boards.Count; i++)
        {
            var board = boards[i];
            // On a worker, where the game searches.
            var (chain, ms) = Task.Run(() =>
            {
                var watch = Stopwatch.StartNew();
                var found = HintSearch.FindLongestChain(board, Shape);
                return (found, watch.Elapsed.TotalMilliseconds);
            }).Result;
            times[i] = ms;
            Console.WriteLine(string.Join(',', chain) + "\t" + ms.ToString("0.000", CultureInfo.InvariantCulture));
        }

        var order = Enumerable.Range(0, boards.Count).OrderByDescending(i => times[i]).ToList();
        var sorted = times.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"search on a worker, {boards.Count} boards: worst {times[order[0]]:0.0} ms (board {order[0] + 1}), median {sorted[sorted.Count / 2]:0.00} ms, {times.Count(t => t > FrameBudget)} over {FrameBudget:0.0} ms"));

        var slowest = order.Take(GameBoards).Select(i => boards[i]).ToList();
        var game = InTheGame(slowest);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"in the game, the {slowest.Count} slowest boards: longest main-thread frame {game.LongestFrame:0.0} ms while the hint was found (as long with no hint: {game.LongestStill:0.0} ms); the line drawn after {game.LongestWait:0} ms at most"));
        return 0;
    }

    /// <summary>
    /// Shows each board in a headless game, as the desktop composes it with its local service, and asks for its hint as
    /// the hint button does; returns the longest frame from the request to the drawn line, the longest frame of as many
    /// frames with no hint on the same board, and the longest wait for the line, in milliseconds.
    /// </summary>
    static (double LongestFrame, double LongestStill, double LongestWait) InTheGame(List<long[]> boards)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-hint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        DataFolder.Use(data);
        Prefs.Open(data);
        Prefs.SetString("Language", "English");
        Prefs.SetInt("isLanguageSelected", 1);
        LocalHost.InstallGameStandins(data);
        using var local = LocalHost.Start(data, backend: null, withApple: false, "timing offline", port: 0);
        var host = new HeadlessHost(540, 960);
        try
        {
            GameApp.Boot(new GameOptions { DataFolder = data, Scene = "Game", Seed = 1, Width = 540, Height = 960, UseBackend = true });
            // At the window's pace, so that the service answers as it would, until the game has settled.
            var settling = Stopwatch.StartNew();
            while (settling.Elapsed.TotalSeconds < 8)
            {
                host.Step();
                Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
            }
            var board = FindInScene<GameMaster>() ?? throw new InvalidOperationException("The game scene has no board.");
            double longestFrame = 0, longestStill = 0, longestWait = 0;
            foreach (var levels in boards)
            {
                board.ApplySnapShot(new GameSnapshot { values = [.. levels], score = PlayerInfoHandler.GetScore(), currentLevel = levels.Max(), width = Width, height = Height });
                host.Run(0.5);
                if (!GameMaster.block.Select(b => b.level).SequenceEqual(levels))
                    throw new InvalidOperationException("The game did not keep the board it was given: " + string.Join(',', GameMaster.block.Select(b => b.level)));
                var hint = HintController.Instance ?? throw new InvalidOperationException("The game scene has no hint.");
                var wait = Stopwatch.StartNew();
                var frame = Stopwatch.StartNew();
                var frames = 1;
                hint.ShowHint();
                host.Step();
                longestFrame = Math.Max(longestFrame, frame.Elapsed.TotalMilliseconds);
                while (hint.HintLineRenderer is not { Count: > 0 } && wait.Elapsed.TotalSeconds < 10)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
                    frame.Restart();
                    host.Step();
                    frames++;
                    longestFrame = Math.Max(longestFrame, frame.Elapsed.TotalMilliseconds);
                }
                longestWait = Math.Max(longestWait, wait.Elapsed.TotalMilliseconds);
                host.Run(2);
                // As many frames again with the line still, for what a frame takes here without a search.
                for (var f = 0; f < frames; f++)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
                    frame.Restart();
                    host.Step();
                    longestStill = Math.Max(longestStill, frame.Elapsed.TotalMilliseconds);
                }
            }
            return (longestFrame, longestStill, longestWait);
        }
        finally
        {
            host.Dispose();
            Prefs.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    static T? FindInScene<T>() where T : Component => SceneManager.ActiveScene?.Root.GetInChildren<T>();

    /// <summary>
    /// Boards nearly all of one level with a few blocks one or two levels up: the search's slowest kind. The share of
    /// the common level runs from 75 to 97 per cent, and most of the others are one level up.
    /// </summary>
    static IEnumerable<long[]> MostlyOneLevel(int count, int seed)
    {
        var random = new Random(seed);
        for (var n = 0; n < count; n++)
        {
            var common = random.Next(1, 7);
            var share = 0.75 + 0.22 * random.NextDouble();
            var board = new long[Shape.Count];
            for (var i = 0; i < board.Length; i++)
            {
                var roll = random.NextDouble();
                board[i] = roll < share ? common : roll < share + (1 - share) * 0.9 ? common + 1 : common + 2;
            }
            yield return board;
        }
    }

    static bool ReadBoards(string file, List<long[]> boards)
    {
        var lineNumber = 0;
        foreach (var line in File.ReadLines(file))
        {
            lineNumber++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var board = ReadBoard(line);
            if (board is null)
                return CommandLineValues.Refuse("hint", $"line {lineNumber} of '{file}' is no board; a board is {Shape.Count} comma-separated whole levels");
            boards.Add(board);
        }
        return true;
    }

    static long[]? ReadBoard(string line)
    {
        var parts = line.Split(',');
        if (parts.Length != Shape.Count) return null;
        var board = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!long.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out board[i])) return null;
        }
        return board;
    }
}

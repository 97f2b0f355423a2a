using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Components;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow.Standins;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using SkiaSharp;
using UI.Scripts;

namespace Glintrow.Tools.Bench;

/// <summary>
/// Measures the game at 540 x 960 with software drawing: frame times while merging (against a bare loop that draws
/// 35 rounded numbered tiles on a surface of the same kind, its frames interleaved with the game's, in rounds whose
/// ratios give the figure's median and spread) and while scrolling the leaderboard,
/// what a frame allocates on a still and on an animating screen, and the processor a still screen takes when the
/// frame loop sleeps as the window's does, and the published game's launch against the engine's bare window. A
/// benchmark: it prints numbers, marks each target a figure misses, and fails on nothing.
/// </summary>
static class BenchCommand
{
    const int Width = 540, Height = 960;

    public static int Run(int merges, string game, int starts, int rounds)
    {
        // Before anything else, so that the starts have the processor to themselves.
        var launch = LaunchTimes.Measure(game, starts);
        var offline = Offline(merges);
        var data = NewDataFolder();
        // As the desktop game runs: the local stand-ins and the built-in game service, here on a port of its own.
        using var local = LocalHost.Start(data, backend: null, withApple: false, "measuring offline", port: FreePort());
        var host = Boot(data);
        try
        {
            using var bareLoop = new BareLoop();
            var servicesUp = Settle(host, () => KelpServices.Ready, 30);
            AnswerConsent(host);
            // In rounds, each with its own frames of both kinds, so that the ratio comes with its spread.
            var merging = new List<double>();
            var undrawn = new List<double>();
            var bare = new List<double>();
            var ratios = new List<double>();
            double allocated = 0;
            var framesTimed = 0;
            var perRound = Math.Max(2, merges / rounds);
            for (var r = 0; r < rounds; r++)
            {
                bareLoop.Times.Clear();
                var (roundMerging, roundAllocation) = Merging(host, perRound, bareLoop, out var roundUndrawn);
                if (roundMerging.Count == 0 || bareLoop.Times.Count == 0) continue;
                // Weighed by its frames, as one run over all the merges would count it.
                var roundFrames = roundMerging.Count + roundUndrawn.Count;
                allocated += roundAllocation * roundFrames;
                framesTimed += roundFrames;
                ratios.Add(Median([.. roundMerging.Order()]) / Median([.. bareLoop.Times.Order()]));
                merging.AddRange(roundMerging);
                undrawn.AddRange(roundUndrawn);
                bare.AddRange(bareLoop.Times);
            }
            var mergeAllocation = framesTimed == 0 ? double.NaN : allocated / framesTimed;
            ratios.Sort();
            undrawn.Sort();
            // What the merges sent the service is answered first: a still screen is one that has been still a while.
            Settle(host, () => true, 0);
            var stillAllocation = Still(host, 600);
            var stillProcessor = StillProcessor(host, 5);
            SceneManager.LoadScene("Menu");
            host.Run(3);
            var scrolling = Scrolling(host, 30);
            bare.Sort();
            merging.Sort();
            scrolling.Sort();

            var table = new BenchTable(Console.Out);
            table.Row("Median frame while merging", $"{Median(merging):0.00} ms");
            table.Row("  of which update and layout (frames not drawn)", $"{Median(undrawn):0.00} ms");
            table.Row("Median frame of the bare loop (35 rounded numbered tiles)", $"{Median(bare):0.00} ms");
            var ratio = ratios.Count == 0 ? double.NaN : Median(ratios);
            table.Row("  merging / bare, median of the rounds", ratios.Count == 0 ? "not measured" : $"{ratio:0.00} x", BenchTarget.AtMostTwice, ratio);
            if (ratios.Count > 0)
            {
                table.Row("    middle half of the rounds", $"{Percentile(ratios, 0.25):0.00} to {Percentile(ratios, 0.75):0.00} x", $"{ratios.Count} of {rounds} rounds");
                table.Row("    lowest to highest round", $"{ratios[0]:0.00} to {ratios[^1]:0.00} x");
            }
            var merging99 = Percentile(merging, 0.99);
            table.Row("99th-percentile frame while merging", $"{merging99:0.00} ms", BenchTarget.WithinAFrame, merging99);
            var scrolling99 = Percentile(scrolling, 0.99);
            table.Row("99th-percentile frame scrolling the leaderboard", $"{scrolling99:0.00} ms", BenchTarget.WithinAFrame, scrolling99);
            table.Row("Allocation per frame, nothing changing", $"{stillAllocation:0} B", BenchTarget.Nothing, Math.Round(stillAllocation));
            table.Row("  offline, its retries firing", offline is { } o ? $"{o.Still:0} B" : "not measured");
            table.Row("Allocation per frame, animating (merging)", $"{mergeAllocation:0} B", BenchTarget.UnderAKilobyte, mergeAllocation);
            table.Row("  offline, its retries firing", offline is { } p ? $"{p.Merging:0} B" : "not measured");
            table.Row("Processor on a still screen (frame loop asleep when still)", $"{stillProcessor:0.00} % of a core", BenchTarget.UnderThreePercent, stillProcessor);
            if (launch.Problem == null)
            {
                table.Row("Published launch to the menu's first frame (median)", $"{launch.Game:0} ms", BenchTarget.UnderASecond, launch.Game);
                table.Row("  launch of the bare window (median)", $"{launch.EmptyWindow:0} ms");
                table.Row("  launch / bare window", $"{launch.Game / launch.EmptyWindow:0.0} x", BenchTarget.AtMostTwice, launch.Game / launch.EmptyWindow);
            }
            else Console.WriteLine("Launch not measured: " + launch.Problem + ".");
            if (!servicesUp) Console.WriteLine("The local game service did not answer in time: the still rows include its retries.");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({merging.Count} merging frames over {perRound * rounds} merges in {rounds} rounds, {scrolling.Count} scrolling frames, {bare.Count} bare frames)"));
            table.End();
            return 0;
        }
        finally
        {
            host.Dispose();
            local.Dispose();
            Prefs.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The board of a player without a connection: the stand-ins in place and the game service unreachable, so that
    /// its client and the house ads keep retrying. Run in a process of its own, so that it starts as a fresh game;
    /// prints the bytes a frame allocates still and while merging, on one line.
    /// </summary>
    public static int RunOffline(int merges)
    {
        var data = NewDataFolder();
        using var local = LocalHost.Start(data, backend: $"http://127.0.0.1:{FreePort()}/", withApple: false, "measuring offline");
        var host = Boot(data);
        try
        {
            Settle(host, () => false, 3);
            AnswerConsent(host);
            var still = Still(host, 600);
            var (_, merging) = Merging(host, merges);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{still:0} {merging:0}"));
            return 0;
        }
        finally
        {
            host.Dispose();
            Prefs.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>What <see cref="RunOffline"/> measures, still and while merging; null when it failed.</summary>
    static (double Still, double Merging)? Offline(int merges)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("bench-offline");
        start.ArgumentList.Add("--merges");
        start.ArgumentList.Add(merges.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(start)!;
        // The game's log, on standard error, is not part of the table; the measures are the last line of the output.
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        var last = "";
        while (child.StandardOutput.ReadLine() is { } line) last = line;
        child.WaitForExit();
        var parts = last.Split(' ');
        return child.ExitCode == 0 && parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var still)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var merging)
            ? (still, merging) : null;
    }

    /// <summary>A port on this machine where nothing listens: it is taken and let go at once.</summary>
    static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>Says yes to the consent form that comes up on a first start, as the player would.</summary>
    static void AnswerConsent(HeadlessHost host)
    {
        var form = SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm");
        form?.GetInChildren<Button>()?.Click();
        host.Run(1);
    }

    static string NewDataFolder()
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-bench-" + Guid.NewGuid().ToString("N")[..8]);
        DataFolder.Use(data);
        Prefs.Open(data);
        Prefs.SetString("Language", "English");
        Prefs.SetInt("isLanguageSelected", 1);
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetTutorialPassingState(true);
        return data;
    }

    /// <summary>Boots the game board with the desktop's stand-ins over <paramref name="data"/>, talking to its backend.</summary>
    static HeadlessHost Boot(string data)
    {
        LocalHost.InstallGameStandins(data);
        GameApp.Prepare().Wait();
        var host = new HeadlessHost(Width, Height);
        GameApp.Boot(new GameOptions { DataFolder = data, Scene = "Game", Seed = 5, Width = Width, Height = Height, UseBackend = true });
        host.Run(3);
        return host;
    }

    /// <summary>
    /// Runs frames at the window's pace, so that the service's answers arrive as they would, until
    /// <paramref name="done"/> holds or <paramref name="seconds"/> have passed; then a few seconds more for what follows.
    /// </summary>
    static bool Settle(HeadlessHost host, Func<bool> done, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (!done() && wall.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
        }
        var reached = done();
        for (var f = 0; f < 180; f++)
        {
            host.Step();
            Thread.Sleep(TimeSpan.FromSeconds(host.FrameTime));
        }
        return reached;
    }

    static double Median(List<double> sorted) => Percentile(sorted, 0.5);

    static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>Times one frame, in milliseconds, drawn whether or not anything changed.</summary>
    static double TimedStep(HeadlessHost host)
    {
        var start = Stopwatch.GetTimestamp();
        Display.Invalidate();
        host.Step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Frames that draw 35 rounded tiles with their numbers, the least a board frame can be, on a surface of the
    /// window's kind. Its frames are timed between the game's, so that both meet the machine in the same state.
    /// </summary>
    sealed class BareLoop : IDisposable
    {
        readonly SKSurface surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Bgra8888, SKAlphaType.Premul));
        readonly SKTypeface typeface = SKTypeface.FromData(SKData.CreateCopy(Assets.Bytes("fonts/Vazirmatn-Bold.ttf")));
        readonly SKFont font;
        readonly SKPaint tile = new() { IsAntialias = true };
        readonly SKPaint text = new() { IsAntialias = true, Color = SKColors.White };
        int frame;

        public BareLoop()
        {
            font = new SKFont(typeface, 40);
            for (var f = 0; f < 60; f++) Frame();
        }

        public List<double> Times { get; } = [];

        /// <summary>Draws and times one frame.</summary>
        public double Frame()
        {
            var start = Stopwatch.GetTimestamp();
            var side = (Width - 60) / 5f;
            var canvas = surface.Canvas;
            canvas.Clear(new SKColor(12, 10, 38));
            for (var i = 0; i < 35; i++)
            {
                var x = 30 + i % 5 * side;
                var y = 200 + i / 5 * side;
                tile.Color = BlockArt.ColorOfLevel(1 + (i + frame) % 12);
                canvas.DrawRoundRect(new SKRect(x + 4, y + 4, x + side - 4, y + side - 4), 18, 18, tile);
                canvas.DrawText((1 << (1 + (i + frame) % 12)).ToString(CultureInfo.InvariantCulture), x + side / 2, y + side / 2 + 14, SKTextAlign.Center, font, text);
            }
            canvas.Flush();
            frame++;
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public void Dispose()
        {
            text.Dispose();
            tile.Dispose();
            font.Dispose();
            typeface.Dispose();
            surface.Dispose();
        }
    }

    /// <summary>Draws the best chain again and again; times the frames from release until the board is still.</summary>
    static (List<double> Times, double AllocationPerFrame) Merging(HeadlessHost host, int merges) => Merging(host, merges, null, out _);

    /// <summary>
    /// As <see cref="Merging(HeadlessHost, int)"/>; every other merge is laid out only, which gives the frame's time
    /// without drawing. After each drawn frame, one of <paramref name="bare"/>'s is timed.
    /// </summary>
    static (List<double> Times, double AllocationPerFrame) Merging(HeadlessHost host, int merges, BareLoop? bare, out List<double> withoutDrawing)
    {
        var times = new List<double>();
        withoutDrawing = [];
        long allocated = 0;
        var frames = 0;
        for (var m = 0; m < merges; m++)
        {
            CloseScreens(host);
            if (GameMaster.block.Length == 0) break;
            var shape = new BoardShape(GameMaster.Width, GameMaster.Height);
            var chain = HintSearch.FindLongestChain(GameMaster.block.Select(b => b.level).ToArray(), shape);
            if (chain.Length < 2) break;
            host.Drag([.. chain.Select(i => HeadlessHost.CenterOf(GameMaster.block[i].Node))]);
            host.Paint = m % 2 == 0;
            for (var f = 0; f < 60 && GameStateObserver.CurrentState == GameState.Merging; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                (host.Paint ? times : withoutDrawing).Add(TimedStep(host));
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (host.Paint && bare != null) bare.Times.Add(bare.Frame());
            }
            host.Paint = true;
            host.Run(1);
        }
        return (times, frames == 0 ? double.NaN : allocated / (double)frames);
    }

    /// <summary>Hides every open screen but <paramref name="keep"/>, and what opens in their place.</summary>
    static void CloseScreens(HeadlessHost host, ViewBase? keep = null)
    {
        for (var tries = 0; tries < 5; tries++)
        {
            var open = SceneManager.ActiveScene!.Root.GetAllInChildren<ViewBase>().Where(v => v != keep && v.View is { IsVisible: true }).ToList();
            if (open.Count == 0) return;
            foreach (var v in open) v.Hide();
            host.Run(1);
        }
    }

    /// <summary>Frames of a settled board with no input: what the frame loop allocates when nothing changes.</summary>
    static double Still(HeadlessHost host, int frames)
    {
        CloseScreens(host);
        host.Run(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    /// <summary>
    /// Runs the still board in real time for <paramref name="seconds"/>, sleeping as the window does until input or the
    /// first timer is due, and gives the processor time used.
    /// </summary>
    static double StillProcessor(HeadlessHost host, double seconds)
    {
        using var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var frame = 1 / 60.0;
        var last = wall.Elapsed.TotalSeconds;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            // As the window: sleep until the first timer while still, else keep to 60 frames a second.
            var idle = Loop.WaitBeforeNextFrame(0.25);
            var wait = idle > 0 ? idle : frame - (wall.Elapsed.TotalSeconds - last);
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            var now = wall.Elapsed.TotalSeconds;
            host.Step(now - last);
            last = now;
        }
        self.Refresh();
        return (self.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds * 100;
    }

    /// <summary>
    /// Opens the leaderboard, closes what a first visit opens over it (the name prompt, the daily reward), and drags
    /// its list up and down; times every frame of it.
    /// </summary>
    static List<double> Scrolling(HeadlessHost host, int strokes)
    {
        var deck = SceneManager.ActiveScene!.Root.GetInChildren<HomeDeck>();
        deck?.OpenLeaderboard();
        host.Run(1.5);
        var board = SceneManager.ActiveScene.Root.GetInChildren<LeaderboardView>();
        CloseScreens(host, board);
        host.Run(1);
        var list = board?.Node.GetInChildren<ScrollView>();
        var times = new List<double>();
        if (list == null) return times;
        var centre = HeadlessHost.CenterOf(list.Node);
        for (var s = 0; s < strokes; s++)
        {
            var from = centre + new Vector2(0, s % 2 == 0 ? -250 : 250);
            var to = centre + new Vector2(0, s % 2 == 0 ? 250 : -250);
            host.PointerMove(from);
            host.PointerDown(from);
            times.Add(TimedStep(host));
            for (var k = 1; k <= 10; k++)
            {
                host.PointerMove(Vector2.Lerp(from, to, k / 10f));
                times.Add(TimedStep(host));
            }
            host.PointerUp(to);
            for (var k = 0; k < 30; k++) times.Add(TimedStep(host));
        }
        return times;
    }
}

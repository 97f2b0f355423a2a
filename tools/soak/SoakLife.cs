using System.Numerics;
using System.Text.Json;
using Components;
using Engine;
using Engine.Device;
using Engine.Scheduling;
using Engine.Storage;
using Glintrow.Scenes;
using Glintrow.Standins.AdNetworks;
using Glintrow.Standins.Analytics;
using Glintrow.Standins.Consent;
using Glintrow.Standins.Device;
using Glintrow.Standins.Notifications;
using Glintrow.Standins.Share;
using Glintrow.Standins.Stores;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tools.Soak;

/// <summary>What one run of the game between two restarts is asked to do.</summary>
public sealed record LifePlan
{
    public int Seed { get; init; }
    public int Moves { get; init; }
    public string Data { get; init; } = "";
    public string Backend { get; init; } = "";
    public string Scene { get; init; } = SceneCatalog.Game;
    public string Language { get; init; } = "English";

    /// <summary>The board stored when the previous run ended; null on the first run.</summary>
    public long[]? ResumeBoard { get; init; }
    public int? ResumeBalance { get; init; }

    /// <summary>Where the game's clock starts, so that it never runs back from one run to the next.</summary>
    public DateTime ClockStart { get; init; }

    /// <summary>Whether the run ends by quitting (pause and quit reach the game) or is cut off as by a kill.</summary>
    public bool Quit { get; init; }
}

/// <summary>What one run did.</summary>
public sealed record LifeResult
{
    public int Moves { get; set; }
    public int Chains { get; set; }
    public int Turns { get; set; }
    public long TopLevel { get; set; }
    public List<string> Screens { get; set; } = [];
    public long[]? StoredBoard { get; set; }
    public int Balance { get; set; }
    public DateTime ClockEnd { get; set; }
    public string? Failure { get; set; }

    /// <summary>
    /// Moves, then in megabytes the managed heap, resident memory and the memory the collector holds for the managed
    /// heap, every <see cref="SoakLife.MemoryEvery"/> moves and at the end.
    /// </summary>
    public List<double[]> Memory { get; set; } = [];

    /// <summary>The game's last log lines, kept for a failure.</summary>
    public List<string> LastLog { get; set; } = [];
}

sealed class SoakFailure(string message) : Exception(message);

/// <summary>
/// One run of the whole game, played headless by pointer: legal chains, clicks and double clicks on anything, stray
/// drags, scene changes and uneven frames. After every move it checks that nothing threw, that the balance is not
/// negative and, once a turn has settled, that every block sits on its cell and the stored board is the one shown.
/// Each run is a process of its own, so that a restart is a real one.
/// </summary>
public static class SoakLife
{
    const int Width = 540, Height = 960;

    /// <summary>How many moves apart memory is measured, each time after a full collection.</summary>
    public const int MemoryEvery = 250;

    // The scenes a player can reach; the playable advertisement and the store screenshots run on their own.
    static readonly string[] PlayerScenes = [SceneCatalog.Menu, SceneCatalog.Game, SceneCatalog.Game, SceneCatalog.Tutorial, SceneCatalog.BonusLevel];

    /// <summary>Reads the plan from standard input and writes what the run did as the last line of standard output.</summary>
    public static int RunProcess()
    {
        var answer = Run(Console.In.ReadToEnd());
        Console.Out.WriteLine();
        Console.Out.WriteLine(answer);
        return 0;
    }

    static string Run(string plan)
    {
        var p = JsonSerializer.Deserialize<LifePlan>(plan)!;
        var result = new LifeResult();
        var (output, errors) = (Console.Out, Console.Error);
        var log = new RecentLines(60);
        Console.SetOut(log);
        Console.SetError(log);
        try
        {
            new Player(p, result).Play();
        }
        catch (SoakFailure f)
        {
            result.Failure = f.Message;
            result.LastLog = log.Lines;
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
        }
        return JsonSerializer.Serialize(result);
    }

    sealed class Player(LifePlan plan, LifeResult result)
    {
        readonly Random random = new(plan.Seed);
        readonly HashSet<string> screens = [];
        readonly HashSet<ViewBase> open = [];
        readonly List<Selectable> targets = [];
        readonly List<Vector2> path = [];
        HeadlessHost host = null!;
        string? firstException;
        double turnPendingSince = -1;

        public void Play()
        {
            DataFolder.Use(plan.Data);
            Prefs.Open(plan.Data);
            if (!Prefs.HasKey("Language"))
            {
                Prefs.SetString("Language", plan.Language);
                Prefs.SetInt("isLanguageSelected", 1);
            }
            var journal = AnalyticsStandins.Install(plan.Data);
            AdNetworkStandins.Install(journal);
            ConsentStandins.Install(plan.Data);
            HapticsStandin.Install();
            StoreStandins.Install();
            ShareSheetStandin.Install();
            NotificationsStandin.Install(plan.Data);
            StoreReviewStandin.Install(plan.Data);
            Quillmoor.Analytics.BuildData.BuildDataUtils.Reload();
            Log.Written += (level, message, _, _) =>
            {
                if (level == LogLevel.Exception) firstException ??= message;
            };
            ViewBase.OnViewShow += v =>
            {
                open.Add(v);
                screens.Add(v.GetType().Name);
            };
            ViewBase.OnViewHide += v => open.Remove(v);
            SceneManager.SceneLoaded += s =>
            {
                screens.Add(s.Name + " scene");
                open.Clear();
            };
            host = new HeadlessHost(Width, Height) { Paint = false };
            var clock = new GameClock(plan.ClockStart);
            Clock.Provider = clock;
            try
            {
                Quillmoor.Kelp.Core.Data.Constants.UseServer(plan.Backend);
                GameApp.Boot(new GameOptions { DataFolder = plan.Data, Scene = plan.Scene, Seed = plan.Seed, Width = Width, Height = Height, UseBackend = true });
                Run(2);
                CheckResumed();
                while (result.Moves < plan.Moves)
                {
                    Move();
                    result.Moves++;
                    Check();
                    if (result.Moves % MemoryEvery == 0) SampleMemory();
                }
                if (plan.Quit)
                {
                    Loop.SendPause(true);
                    Loop.SendQuit();
                }
                SampleMemory();
                result.StoredBoard = StoredBoard();
                // A rewarded ad's reward earned before the quit is paid as the next run starts.
                var owed = PlayerInfoHandler.GetEarnedAdReward() is { placement: not EarnedAdRewards.BonusLevel } earned ? earned.gems : 0;
                result.Balance = (int)Math.Min(int.MaxValue, (long)PlayerInfoHandler.GetBalance() + Math.Max(0, owed));
                result.TopLevel = PlayerInfoHandler.GetTopLevel();
            }
            catch (Exception e) when (e is not SoakFailure)
            {
                throw new SoakFailure($"the soak itself broke at move {result.Moves + 1}: {e}");
            }
            finally
            {
                result.Screens = [.. screens];
                result.ClockEnd = clock.GetUtcNow().UtcDateTime;
                host.Dispose();
                Prefs.Close();
            }
        }

        void SampleMemory()
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            var heap = GC.GetTotalMemory(true) / 1048576.0;
            var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
            result.Memory.Add([result.Moves, heap, self.WorkingSet64 / 1048576.0, committed]);
        }

        // ----- frames -----

        /// <summary>One frame of uneven length: mostly steady, sometimes short, sometimes a hitch.</summary>
        void Step()
        {
            var roll = random.NextDouble();
            var dt = roll switch
            {
                < 0.65 => 1 / 60.0,
                < 0.8 => 1 / 240.0 + random.NextDouble() / 40,
                < 0.95 => 1 / 30.0 + random.NextDouble() / 15,
                _ => 0.1 + random.NextDouble() * 0.4,
            };
            // Mostly laid out only; now and then painted, so that drawing runs too.
            host.Paint = random.NextDouble() < 0.03;
            host.Step(dt);
        }

        void Run(double seconds)
        {
            var end = Time.UnscaledNow + seconds;
            while (Time.UnscaledNow < end) Step();
        }

        bool RunUntil(Func<bool> condition, double seconds)
        {
            var end = Time.UnscaledNow + seconds;
            while (Time.UnscaledNow < end)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        // ----- moves -----

        void Move()
        {
            var roll = random.NextDouble();
            var board = Board();
            if (board != null && open.Count == 0 && roll < 0.6) Chain(board);
            else if (roll < 0.8) Click(RandomTarget() ?? RandomPoint());
            else if (roll < 0.87) DoubleClick(RandomTarget() ?? RandomPoint());
            else if (roll < 0.93) Click(RandomPoint());
            else if (roll < 0.98) Drag(RandomPoint(), RandomPoint(), RandomPoint());
            else SceneManager.LoadScene(PlayerScenes[random.Next(PlayerScenes.Length)]);
            Run(random.NextDouble() * 0.3);
        }

        void Chain(GameMaster board)
        {
            var shape = new BoardShape(GameMaster.Width, GameMaster.Height);
            var levels = GameMaster.block.Select(b => b.level).ToArray();
            var chain = random.NextDouble() < 0.5 ? HintSearch.FindLongestChain(levels, shape) : RandomChain(levels, shape);
            if (chain.Length < 2) return;
            var stateBefore = GameStateObserver.CurrentState;
            Drag([.. chain.Select(i => HeadlessHost.CenterOf(GameMaster.block[i].Node))]);
            result.Chains++;
            if (GameStateObserver.CurrentState == GameState.Merging || stateBefore != GameStateObserver.CurrentState)
            {
                result.Turns++;
                turnPendingSince = Time.UnscaledNow;
            }
        }

        int[] RandomChain(long[] levels, BoardShape shape)
        {
            var chain = new List<int> { random.Next(levels.Length) };
            var chainLevels = new List<long> { levels[chain[0]] };
            var length = random.Next(2, 9);
            while (chain.Count < length)
            {
                var next = -1;
                var seen = 0;
                foreach (var n in shape.Neighbours(chain[^1]))
                {
                    if (chain.Contains(n) || !ChainRule.IsAvailableMatch(chainLevels, levels[n])) continue;
                    if (random.Next(++seen) == 0) next = n;
                }
                if (next < 0) break;
                chain.Add(next);
                chainLevels.Add(levels[next]);
            }
            return [.. chain];
        }

        Vector2? RandomTarget()
        {
            targets.Clear();
            if (SceneManager.ActiveScene is { } scene) targets.AddRange(scene.Root.GetAllInChildren<Selectable>());
            targets.AddRange(SceneManager.Persistent.Root.GetAllInChildren<Selectable>());
            targets.RemoveAll(static t => !t.IsInteractable());
            return targets.Count == 0 ? null : HeadlessHost.CenterOf(targets[random.Next(targets.Count)].Node);
        }

        Vector2 RandomPoint() => new(random.Next(Width), random.Next(Height));

        void Click(Vector2 at)
        {
            host.PointerMove(at);
            host.PointerDown(at);
            Step();
            host.PointerUp(at);
            Step();
        }

        void DoubleClick(Vector2 at)
        {
            Click(at);
            Click(at);
        }

        /// <summary>Presses at the first point, moves through the others in small steps over uneven frames, releases at the last.</summary>
        void Drag(params Vector2[] points)
        {
            host.PointerMove(points[0]);
            host.PointerDown(points[0]);
            Step();
            for (var i = 1; i < points.Length; i++)
            {
                var steps = Math.Max(1, (int)(Vector2.Distance(points[i - 1], points[i]) / 12));
                for (var s = 1; s <= steps; s++) host.PointerMove(Vector2.Lerp(points[i - 1], points[i], s / (float)steps));
                Step();
            }
            host.PointerUp(points[^1]);
            Step();
        }

        // ----- checks -----

        static GameMaster? Board()
        {
            if (SceneManager.ActiveScene?.Name != SceneCatalog.Game || GameMaster.block.Length == 0) return null;
            return SceneManager.ActiveScene.Root.GetInChildren<GameMaster>();
        }

        void Fail(string what) => throw new SoakFailure($"{what} (move {result.Moves + 1} of this run, {SceneManager.ActiveScene?.Name} scene, state {GameStateObserver.CurrentState}, open: {string.Join(", ", open.Select(v => v.GetType().Name))})");

        void Check()
        {
            if (firstException != null) Fail("an exception: " + firstException);
            if (PlayerInfoHandler.GetBalance() < 0) Fail($"a negative balance: {PlayerInfoHandler.GetBalance()}");
            result.TopLevel = Math.Max(result.TopLevel, PlayerInfoHandler.GetTopLevel());
            if (turnPendingSince < 0) return;
            if (Board() == null)
            {
                turnPendingSince = -1;
                return;
            }
            // A turn ends at idle; a pop-up that waits for the player holds it, and the later moves answer the pop-up.
            RunUntil(() => Settled || WaitsForPlayer, 20);
            if (!Settled)
            {
                if (!WaitsForPlayer && Time.UnscaledNow - turnPendingSince > 20) Fail("a turn that never ends");
                return;
            }
            turnPendingSince = -1;
            Settle();
            CheckBoard();
        }

        /// <summary>The board waits for the next chain: the turn has ended, or a new board has started.</summary>
        static bool Settled => GameStateObserver.CurrentState is GameState.Idle or GameState.GameStart;

        /// <summary>A pop-up or a lesson holds the game until the player answers it.</summary>
        bool WaitsForPlayer => open.Count > 0 || GameStateObserver.CurrentState == GameState.ShowingOnboarding
            || Board()?.inputHandler is { IsSwapMode: true } or { IsSmashMode: true } or { IsRocketMode: true };

        /// <summary>Lets the last moves of the blocks finish, with no input.</summary>
        void Settle() => RunUntil(() => GameMaster.block.All(b => !Tweens.IsTweening(b)), 5);

        void CheckBoard()
        {
            if (Board() == null || !Settled || open.Count > 0) return;
            var w = GameMaster.Width;
            var h = GameMaster.Height;
            for (var c = 0; c < w; c++)
                for (var r = 0; r < h; r++)
                {
                    var b = GameMaster.blocks[c, r];
                    if (b != GameMaster.block[c * h + r]) Fail($"the block of cell {c},{r} differs between the grid and the list");
                    if ((int)b.index.X != c || (int)b.index.Y != r) Fail($"the block of cell {c},{r} thinks it is at {b.index}");
                    var place = b.CalculatePosByIndex(c, r);
                    if (Vector2.Distance(place, b.Node.Position) > 0.01f) Fail($"a block off its cell: {c},{r} is at {b.Node.Position}, its cell at {place}");
                    if (!b.Node.ActiveInHierarchy) Fail($"the block of cell {c},{r} is hidden");
                }
            var shown = GameMaster.block.Select(b => b.level).ToArray();
            var stored = StoredBoard();
            if (stored == null || !stored.SequenceEqual(shown))
                Fail($"the stored board differs from the one shown: stored {Describe(stored)}, shown {Describe(shown)}");
        }

        /// <summary>After a restart into the board, the board shown is the one stored when the last run ended.</summary>
        void CheckResumed()
        {
            if (plan.ResumeBalance is { } balance && PlayerInfoHandler.GetBalance() != balance)
                Fail($"the balance after a restart is {PlayerInfoHandler.GetBalance()}, not {balance}");
            if (plan.ResumeBoard == null || Board() == null || open.Count > 0) return;
            RunUntil(() => Settled || open.Count > 0, 5);
            Settle();
            if (!Settled || open.Count > 0) return;
            var shown = GameMaster.block.Select(b => b.level).ToArray();
            // A resumed board keeps every level; only those the board can no longer have are drawn again.
            var handler = Board()!.blockHandler;
            var highestKept = Math.Max(PlayerInfoHandler.GetCurrentLevel(), handler.maxPowerToGenerate);
            // A stored board without a move is ended at the start, and a new one begins.
            if (BoardRules.CheckEndgame(plan.ResumeBoard, new BoardShape(GameMaster.Width, GameMaster.Height))) return;
            var kept = plan.ResumeBoard.Length == shown.Length && plan.ResumeBoard.Select((level, i) =>
                level == shown[i] || level <= handler.PowerToEliminate || level > highestKept).All(static same => same);
            if (!kept)
                Fail($"the restart shows another board: stored {Describe(plan.ResumeBoard)}, shown {Describe(shown)}");
        }

        /// <summary>The latest board in the saved player record, read back from storage.</summary>
        static long[]? StoredBoard()
        {
            var text = Prefs.GetString(PlayerInfoHandler.SaveKey, "");
            if (string.IsNullOrEmpty(text)) return null;
            var record = JsonRecord.FromJson<Quillmoor.PlayerInfo.PlayerInfo>(text);
            return record?.Snapshots is { Count: > 0 } s ? [.. s[^1].values ?? []] : null;
        }

        static string Describe(long[]? board) => board == null ? "none" : string.Join(",", board);
    }

    /// <summary>
    /// The wall clock of a headless game, which runs faster than real time: it moves with the frames, so that waits in
    /// game time and deadlines on the clock agree.
    /// </summary>
    sealed class GameClock(DateTime start) : TimeProvider
    {
        readonly double origin = Time.UnscaledNow;

        public override DateTimeOffset GetUtcNow() => new DateTime(start.Ticks, DateTimeKind.Utc).AddSeconds(Time.UnscaledNow - origin);
    }

    /// <summary>Keeps the last lines written to it.</summary>
    sealed class RecentLines(int keep) : TextWriter
    {
        readonly Queue<string> lines = new();
        readonly System.Text.StringBuilder line = new();

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public List<string> Lines
        {
            get
            {
                lock (lines) return [.. lines];
            }
        }

        public override void Write(char value)
        {
            lock (lines)
            {
                if (value != '\n')
                {
                    line.Append(value);
                    return;
                }
                lines.Enqueue(line.ToString());
                line.Clear();
                while (lines.Count > keep) lines.Dequeue();
            }
        }
    }
}

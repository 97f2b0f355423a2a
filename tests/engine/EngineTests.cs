/*
 * Runs the engine through its public calls and checks order and timing exactly. Each test builds
 * nodes or opens preferences inside Isolated.Run, moves time by hand with Loop.Tick, and compares
 * a log, a counter or a node's state with what that many frames should give. Recorder stands in
 * for a game component: it logs its lifecycle calls and serves as the owner of routines and
 * timers. The lambdas handed to Isolated.Run are static and capture nothing, so a test that needs
 * outside values passes them as a second argument. The preferences tests also work on a real
 * temporary folder, which they delete in a finally block.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Runtime;

/// <summary>The frame, the component lifecycle, routines and tweens, on a fresh copy of the engine per test.</summary>
public class EngineTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders so that calls on different components land in one list in the
        /// order they happen. A test that compares the list clears it first.
        /// </summary>
        public static readonly List<string> Calls = [];
        public string Tag = "";
        public bool DestroyOnCreate;

        protected override void OnCreate()
        {
            Calls.Add(Tag + ".create");
            // The create entry is logged before this call, so a recorder that destroys itself
            // still shows create followed by destroy, with no enable between them.
            if (DestroyOnCreate) Destroy();
        }

        protected override void OnEnable() => Calls.Add(Tag + ".enable");
        protected override void OnStart() => Calls.Add(Tag + ".start");
        protected override void OnDisable() => Calls.Add(Tag + ".disable");
        protected override void OnDestroy() => Calls.Add(Tag + ".destroy");
    }

    static void InFreshEngine(Action<Scene> body) => Isolated.Run(body);

    [Fact]
    public void A_loaded_scene_enables_everything_before_anything_starts_and_a_duplicate_is_never_enabled() => InFreshEngine(static _ =>
    {
        Recorder.Calls.Clear();
        SceneManager.Register("S", s =>
        {
            new Node("a", s.Root).Add(new Recorder { Tag = "a" });
            new Node("b", s.Root).Add(new Recorder { Tag = "b", DestroyOnCreate = true });
            new Node("c", s.Root).Add(new Recorder { Tag = "c" });
        });
        SceneManager.LoadScene("S");
        Loop.Tick(0.016);
        Loop.Tick(0.016);
        // The create and enable of a come before b is even created, so enabling happens as each
        // component is added. Both starts come after c.enable, so starting waits until the whole
        // scene is built. The second tick shows that start is not called again.
        Assert.Equal(["a.create", "a.enable", "b.create", "b.destroy", "c.create", "c.enable", "a.start", "c.start"], Recorder.Calls);
    });

    [Fact]
    public void Hiding_is_not_deactivation_and_deactivating_disables_down_the_tree() => InFreshEngine(static scene =>
    {
        Recorder.Calls.Clear();
        var parent = new Node("p", scene.Root);
        new Node("child", parent).Add(new Recorder { Tag = "x" });
        // An alpha of zero makes the subtree invisible but must add no entry: the list still holds
        // only create and enable.
        parent.Alpha = 0;
        Assert.Equal(["x.create", "x.enable"], Recorder.Calls);
        // The recorder sits on the child, so its disable and enable entries show that the parent's
        // state reaches down the tree. Coming back adds an enable but no second create, and no
        // start appears because the loop is never ticked here.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["x.create", "x.enable", "x.disable", "x.enable"], Recorder.Calls);
    });

    [Fact]
    public void Routines_run_to_their_first_wait_at_once_and_a_zero_delay_waits_a_frame() => InFreshEngine(static scene =>
    {
        var owner = new Node("o", scene.Root).Add(new Recorder());
        var log = new List<string>();
        owner.StartRoutine(Body(log));
        // StartRoutine runs the body up to its first yield before it returns, so the entry is
        // there without a tick.
        Assert.Equal(["begin"], log);
        owner.Invoke(() => log.Add("delayed"), 0);
        Assert.Equal(["begin"], log);
        Loop.Tick(0.016);
        // One tick brings both, in the order they were scheduled: the routine was started before
        // the delayed call was.
        Assert.Equal(["begin", "after frame", "delayed"], log);

        static IEnumerator<object?> Body(List<string> log)
        {
            log.Add("begin");
            yield return null;
            log.Add("after frame");
        }
    });

    [Fact]
    public void A_still_frame_may_sleep_until_the_first_timer_and_no_longer() => InFreshEngine(static scene =>
    {
        var owner = new Node("o", scene.Root).Add(new Recorder());
        void Frame(double dt)
        {
            Loop.Tick(dt);
            Renderer.Render(null);
        }
        // Start-up work may keep the loop busy for some frames. Once it settles no timer or
        // routine is waiting, so the idle time is infinite; five frames is the limit for getting
        // there.
        for (var i = 0; i < 5 && Loop.IsBusy; i++) Frame(0.016);
        Assert.Equal(double.PositiveInfinity, Loop.IdleSeconds);

        var fired = false;
        owner.Invoke(() => fired = true, 2);
        owner.StartRoutine(Slow());
        // Read before the next frame, because Slow has already reached its wait and its six
        // seconds count from this moment of unscaled time.
        var slowEnd = Time.UnscaledNow + 6;
        Frame(0.016);
        // The nearer of the two waits decides. The timer has 2 - 0.016 = 1.984 seconds left, the
        // routine about 5.984. The last argument compares to six decimals.
        Assert.Equal(2 - 0.016, Loop.IdleSeconds, 6);

        // Scaled time that runs slower leaves the timer further off in real time; standing still, it never comes.
        Time.TimeScale = 0.5f;
        // 1.984 scaled seconds at half speed take 3.968 real ones, which is still sooner than the
        // routine's real-time wait.
        Assert.Equal((2 - 0.016) / 0.5, Loop.IdleSeconds, 6);
        Time.TimeScale = 0;
        // With scaled time stopped the timer can't come due, so only the wait in real seconds is
        // left to bound the sleep.
        Assert.Equal(slowEnd - Time.UnscaledNow, Loop.IdleSeconds, 6);
        Time.TimeScale = 1;

        // Each frame is as long as the wait the loop itself proposes, so the timer has to be
        // reached through those waits. The limit of 20 keeps a timer that never fires from hanging
        // the test.
        for (var i = 0; i < 20 && !fired; i++) Frame(Loop.WaitBeforeNextFrame(0.25));
        Assert.True(fired);

        var polled = false;
        owner.StartRoutine(Polling());
        Frame(0.016);
        // A condition can turn true at any moment and announces nothing, so it has to be polled
        // every frame and the loop may not sleep at all.
        Assert.Equal(0, Loop.IdleSeconds);
        polled = true;
        Frame(0.016);
        // The frame after the condition turns true ends the polling routine, and the six-second
        // wait again sets the idle time.
        Assert.Equal(slowEnd - Time.UnscaledNow, Loop.IdleSeconds, 6);

        static IEnumerator<object?> Slow()
        {
            yield return Wait.RealSeconds(6);
        }

        IEnumerator<object?> Polling()
        {
            yield return Wait.Until(() => polled);
        }
    });

    /// <summary>
    /// None of these frame lengths divides 0.37 seconds evenly. At 30 frames a second it is 11.1
    /// frames, so the end falls inside the twelfth, and tween and wait must both treat that frame
    /// as the end.
    /// </summary>
    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 61.3)]
    [InlineData(1 / 144.0)]
    public void A_tween_is_exactly_at_its_end_when_a_routine_waiting_as_long_resumes(double frame) => Isolated.Run(static (Scene scene, double f) =>
    {
        var node = new Node("n", scene.Root);
        var owner = node.Add(new Recorder());
        // NaN marks that the routine has not resumed yet. The loop below stops when it is
        // replaced, or after a second of game time if it never is.
        var seen = new Vector2(float.NaN);
        owner.StartRoutine(Body());
        var elapsed = 0.0;
        while (elapsed < 1 && float.IsNaN(seen.X))
        {
            Loop.Tick(f);
            elapsed += f;
        }
        // Compared without a tolerance: the tween has to set its end value itself, not a value
        // computed close to it.
        Assert.Equal(new Vector2(123.456f, -98.7f), seen);

        IEnumerator<object?> Body()
        {
            // Tween and wait begin in the same step of the routine, so they count from the same
            // moment. This ease overshoots its target and comes back, so a position read a little
            // early would differ visibly.
            Tween.To(() => node.Position, p => node.Position = p, new Vector2(123.456f, -98.7f), 0.37f).SetEase(Ease.OutBack);
            yield return Wait.Seconds(0.37);
            seen = node.Position;
        }
    }, frame);

    [Fact]
    public void A_tween_ends_with_the_node_or_component_it_belongs_to() => InFreshEngine(static scene =>
    {
        var node = new Node("n", scene.Root);
        var owner = node.Add(new Recorder());
        var steps = new int[3];
        // Three kinds of tie: a node as target, a component as the id of a sequence, and a plain
        // string as id. The first two must end with the node; the string belongs to nothing that
        // is destroyed.
        Tween.Value(0, 1, 1, _ => steps[0]++).SetTarget(node);
        // The callback adds 100 so that a sequence which jumps to its end on destruction, or runs
        // on to it, can't go unnoticed.
        Tween.Sequence().SetId(owner).Append(Tween.Value(0, 1, 1, _ => steps[1]++)).AppendCallback(() => steps[1] += 100);
        Tween.Value(0, 1, 1, _ => steps[2]++).SetId("by name");
        Loop.Tick(0.1);
        node.Destroy();
        // Copied after the destruction, so calls made up to and during it are allowed. The two
        // seconds that follow outlast the one-second tweens.
        var before = steps.ToArray();
        for (var i = 0; i < 20; i++) Loop.Tick(0.1);
        Assert.Equal(before[0], steps[0]);
        Assert.Equal(before[1], steps[1]);
        Assert.True(steps[2] > before[2]);
    });

    [Fact]
    public void A_replayed_sequence_plays_as_one_just_built_also_after_it_was_cut_off() => InFreshEngine(static scene =>
    {
        var node = new Node("n", scene.Root);
        var ends = 0;
        // Half a second of moving by 10 from wherever the node is, half a second of fading to
        // zero, then the callback: one second in all. The 30 ticks of 0.05 give it 1.5.
        var s = Tween.Sequence()
            .Append(Tween.To(() => node.Position, p => node.Position = p, new Vector2(10, 0), 0.5f).SetRelative())
            .Append(Tween.To(() => node.Alpha, a => node.Alpha = a, 0, 0.5f))
            .AppendCallback(() => ends++);
        for (var i = 0; i < 30; i++) Loop.Tick(0.05);
        Assert.Equal((new Vector2(10, 0), 0f, 1), (node.Position, node.Alpha, ends));

        node.Position = new Vector2(100, 0);
        node.Alpha = 1;
        s.Replay();
        // 15 ticks make 0.75 seconds, so the sequence is killed halfway through the fade, with the
        // move done and the callback not yet reached.
        for (var i = 0; i < 15; i++) Loop.Tick(0.05);
        s.Kill();
        node.Position = new Vector2(200, 0);
        node.Alpha = 1;
        s.Replay();
        for (var i = 0; i < 30; i++) Loop.Tick(0.05);
        // The relative move starts from the position at the time of the replay, so 200 becomes 210
        // and not 110 or 10. The count is 2 because the killed run never reached its callback.
        Assert.Equal((new Vector2(210, 0), 0f, 2), (node.Position, node.Alpha, ends));
    });

    [Fact]
    public void Posting_always_defers_to_the_next_pump() => InFreshEngine(static _ =>
    {
        MainThread.Install();
        var log = new List<string>();
        MainThread.Run(() =>
        {
            log.Add("first");
            // Posted while the loop is running the first post. It must wait for the following
            // tick, otherwise a post that posts again could keep one frame from ending.
            MainThread.Run(() => log.Add("posted from a post"));
        });
        Assert.Empty(log);
        Loop.Tick(0.016);
        Assert.Equal(["first"], log);
        Loop.Tick(0.016);
        Assert.Equal(["first", "posted from a post"], log);
    });

    [Fact]
    public void A_headless_host_gives_its_thread_back_the_context_it_replaced() => InFreshEngine(static _ =>
    {
        var outer = SynchronizationContext.Current;
        // A separate instance, so that the check for the same reference below can't pass by
        // finding the runner's own context or null.
        var before = new SynchronizationContext();
        SynchronizationContext.SetSynchronizationContext(before);
        try
        {
            var host = new Engine.Device.HeadlessHost();
            Assert.Same(MainThread.Context, SynchronizationContext.Current);
            host.Dispose();
            // A wait on this thread after the host is gone no longer resumes on the stopped frame loop.
            Assert.Same(before, SynchronizationContext.Current);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    });

    [Fact]
    public void The_topmost_graphic_takes_the_hit_and_a_group_that_blocks_nothing_lets_it_through() => InFreshEngine(static scene =>
    {
        Display.SetPixelSize(540, 960);
        // Both squares are centred, so the pixel in the middle of the 540 by 960 display, (270,
        // 480), lies in both. The one added later is on top.
        var under = new Node("under", scene.Root) { Size = new Vector2(400) }.Anchor(new Vector2(0.5f));
        under.Add<Image>();
        var over = new Node("over", scene.Root) { Size = new Vector2(400) }.Anchor(new Vector2(0.5f));
        over.Add<Image>();
        Renderer.Render(null);
        Assert.Equal("over", EventSystem.TopmostAt(new Vector2(270, 480))?.Name);
        over.BlocksRaycasts = false;
        Renderer.Render(null);
        Assert.Equal("under", EventSystem.TopmostAt(new Vector2(270, 480))?.Name);
    });

    [Fact]
    public void A_damaged_preferences_file_is_set_aside_and_a_fresh_one_started()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Plain text has no SQLite header, so the file can't be opened as a database.
            File.WriteAllText(Path.Combine(folder, "prefs.db"), "this is not a database, it only looks like one to a careless reader");
            Isolated.Run(static (Scene _, string f) =>
            {
                Prefs.Open(f);
                Prefs.SetString("k", "v");
                Assert.Equal("v", Prefs.GetString("k"));
                Prefs.Close();
                // Closing and opening again shows that the value reached the new file and was not
                // merely held in memory.
                Prefs.Open(f);
                Assert.Equal("v", Prefs.GetString("k"));
                Prefs.Close();
            }, folder);
            // Exactly one: the second opening found a sound file and set nothing aside.
            Assert.Single(Directory.GetFiles(folder, "prefs.db.damaged-*"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_preferences_file_another_program_holds_is_refused_and_kept_as_it_is()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Creates a valid file with its table first, which the insert made by the other
            // connection needs.
            Isolated.Run(static (Scene _, string f) =>
            {
                Prefs.Open(f);
                Prefs.SetString("k", "v");
                Prefs.Close();
            }, folder);
            // Without pooling, disposing the connection really closes the file, which releases the
            // lock for the last opening and lets the folder be deleted.
            using (var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False"))
            {
                holder.Open();
                using var hold = holder.CreateCommand();
                // The transaction is never committed, so the lock lasts until the connection is
                // disposed and the inserted row is then rolled back.
                hold.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs VALUES ('held', '1');";
                hold.ExecuteNonQuery();
                Isolated.Run(static (Scene _, string f) => Assert.Throws<PrefsUnavailableException>(() => Prefs.Open(f)), folder);
            }
            // A locked file must not be mistaken for a damaged one, or the player's values would
            // be moved away while they are still good.
            Assert.Empty(Directory.GetFiles(folder, "*damaged*"));
            Isolated.Run(static (Scene _, string f) =>
            {
                Prefs.Open(f);
                Assert.Equal("v", Prefs.GetString("k"));
                Prefs.Close();
            }, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Preferences_come_back_after_a_restart_as_they_were_set_and_are_stored_as_text()
    {
        var folder = Path.Combine(Path.GetTempPath(), "glintrow-prefs-" + Guid.NewGuid().ToString("N"));
        var persian = "بهترین امتیاز ۱۲۳ 🎉";
        // About 50,000 characters, to show that a long value comes back whole.
        var page = string.Concat(Enumerable.Repeat("{\"name\":\"لیلا\",\"rank\":1},", 2000));
        try
        {
            // The folder has not been created at this point, so opening has to cope with a missing
            // one.
            Isolated.Run(static (Scene _, (string Folder, string Persian, string Page) c) =>
            {
                Prefs.Open(c.Folder);
                Prefs.SetString("fa", "old");
                // Setting the key a second time must replace the first value.
                Prefs.SetString("fa", c.Persian);
                Prefs.SetString("page", c.Page);
                Prefs.SetInt("n", 7);
                Prefs.Close();
                Prefs.Open(c.Folder);
                Assert.Equal((c.Persian, c.Page, 7), (Prefs.GetString("fa"), Prefs.GetString("page"), Prefs.GetInt("n")));
                Prefs.Close();
            }, (folder, persian, page));
            // Reads the file without going through Prefs, since a round trip alone would not show
            // whether the value is stored as text or as a blob.
            using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Pooling=False");
            db.Open();
            using var read = db.CreateCommand();
            read.CommandText = "SELECT typeof(value), value FROM prefs WHERE key = 'fa';";
            using var row = read.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal(("text", persian), (row.GetString(0), row.GetString(1)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

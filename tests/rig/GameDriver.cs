using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Storage;

namespace Glintrow.Tests.Rig;

/// <summary>
/// The wall clock of a game whose clock runs with its frames: it starts at the real time (or at <c>start</c>, in the
/// given zone) and advances by frame time. <see cref="Shift"/> sets it forward or back, as a player sets a phone's clock.
/// </summary>
sealed class FrameClock(DateTimeOffset? start = null, TimeZoneInfo? zone = null) : TimeProvider
{
    readonly DateTimeOffset start = start ?? System.GetUtcNow();
    readonly double origin = Time.UnscaledNow;

    public TimeSpan Shift { get; set; }

    public override TimeZoneInfo LocalTimeZone => zone ?? base.LocalTimeZone;

    public override DateTimeOffset GetUtcNow() => start + Shift + TimeSpan.FromSeconds(Time.UnscaledNow - origin);
}

/// <summary>
/// One game, driven as a player would: it finds widgets by what they show and clicks at their real position, so
/// a covered or unwired button fails its test.
/// </summary>
public sealed class GameDriver : IDisposable
{
    readonly HeadlessHost host;
    readonly Glintrow.Standins.LocalHost? local;
    readonly SingleInstance? folderClaim;

    public GameDriver(object? setup)
    {
        var s = setup as GameSetup ?? Convert(setup) ?? new GameSetup();
        Setup = s;
        Quillmoor.Analytics.LogConsole.Written += KeepLine;
        DataFolder = s.DataFolder ?? Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        global::Engine.Storage.DataFolder.Use(DataFolder);
        Prefs.Open(DataFolder);
        // A test player has already chosen its language, unless the setup leaves the choice to the game.
        if (!string.IsNullOrEmpty(s.Language))
        {
            Prefs.SetString("Language", s.Language);
            Prefs.SetInt("isLanguageSelected", 1);
        }

        var platform = Enum.Parse<Engine.Device.RuntimePlatform>(s.Platform);
        // The same local services as the desktop game, so that analytics and haptics are answered; all of them when asked.
        // As there, an iPhone has Apple's sign-in.
        var withApple = platform == Engine.Device.RuntimePlatform.IPhonePlayer;
        if (s.Desktop)
        {
            // As desktop/Program.cs composes the game, but on any free port; the game holds its folder, as there.
            folderClaim = SingleInstance.Acquire(DataFolder, null);
            Glintrow.Standins.LocalHost.InstallGameStandins(DataFolder, s.Notification);
            local = Glintrow.Standins.LocalHost.Start(DataFolder, s.Backend, withApple, "testing offline", port: s.ServicePort);
            Journal = local.Journal;
        }
        else if (s.AllStandins) Journal = Glintrow.Standins.LocalHost.InstallStandins(DataFolder, withApple);
        else
        {
            Journal = Glintrow.Standins.Analytics.AnalyticsStandins.Install(DataFolder);
            Glintrow.Standins.Device.HapticsStandin.Install();
            Glintrow.Standins.SignIn.SignInStandins.Install(withApple);
        }
        // The game's waits for the service's answers keep the time they have on a device (see the host).
        host = new HeadlessHost(s.Width, s.Height, s.FrameRate) { KeepsPaceWithExchanges = true };
        if (s.ClockFollowsFrames) Clock.Provider = new FrameClock();
        if (s.Backend != null && !s.Desktop) Quillmoor.Kelp.Core.Data.Constants.UseServer(s.Backend);
        GameApp.Boot(new GameOptions
        {
            DataFolder = DataFolder,
            Scene = s.Scene,
            Seed = s.Seed,
            Width = s.Width,
            Height = s.Height,
            Backend = s.Backend,
            UseBackend = s.Backend != null || s.Desktop,
            Link = s.Link,
            Notification = s.Notification,
            Store = s.Store,
            Platform = platform,
        });
        if (folderClaim != null) Glintrow.Standins.LaterStarts.Hear(folderClaim);
        host.Step();
        host.Step();
    }

    // The setup record comes from the shared copy of the tests; read it member by member.
    static GameSetup? Convert(object? o)
    {
        if (o == null) return null;
        var t = o.GetType();
        T Get<T>(string n) => (T)t.GetProperty(n)!.GetValue(o)!;
        return new GameSetup
        {
            DataFolder = (string?)t.GetProperty(nameof(GameSetup.DataFolder))!.GetValue(o),
            Scene = (string?)t.GetProperty(nameof(GameSetup.Scene))!.GetValue(o),
            Width = Get<int>(nameof(GameSetup.Width)),
            Height = Get<int>(nameof(GameSetup.Height)),
            FrameRate = Get<double>(nameof(GameSetup.FrameRate)),
            Seed = Get<int>(nameof(GameSetup.Seed)),
            Language = Get<string>(nameof(GameSetup.Language)),
            Backend = (string?)t.GetProperty(nameof(GameSetup.Backend))!.GetValue(o),
            ClockFollowsFrames = Get<bool>(nameof(GameSetup.ClockFollowsFrames)),
            Link = (string?)t.GetProperty(nameof(GameSetup.Link))!.GetValue(o),
            Notification = (int?)t.GetProperty(nameof(GameSetup.Notification))!.GetValue(o),
            Store = Get<string>(nameof(GameSetup.Store)),
            Platform = Get<string>(nameof(GameSetup.Platform)),
            AllStandins = Get<bool>(nameof(GameSetup.AllStandins)),
            Desktop = Get<bool>(nameof(GameSetup.Desktop)),
            ServicePort = Get<int>(nameof(GameSetup.ServicePort)),
        };
    }

    public GameSetup Setup { get; }

    readonly System.Collections.Concurrent.ConcurrentQueue<string> logLines = new();

    /// <summary>Every line the game has logged, from before its boot on.</summary>
    public IReadOnlyCollection<string> LogLines => logLines;

    void KeepLine(LogLevel level, string line) => logLines.Enqueue(line);
    public string DataFolder { get; }

    /// <summary>What the analytics and attribution stand-ins have received so far.</summary>
    public Glintrow.Standins.Analytics.AnalyticsJournal Journal { get; }

    /// <summary>The journal's lines so far, every call made until now among them.</summary>
    public string JournalText()
    {
        Journal.Flush();
        if (Journal.FilePath is not { } path || !File.Exists(path)) return "";
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(file).ReadToEnd();
    }
    public HeadlessHost Host => host;

    public Scene Scene => SceneManager.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    public void Frames(int n) => host.Steps(n);

    public void Wait(double seconds) => host.Run(seconds);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="maxSeconds"/> of game time, and
    /// gives what the game does off the main thread at least as long in real time: headless frames outrun the wall
    /// clock, most of all on a still screen, and a loaded machine answers late. Once the game time is spent, frames
    /// that take no time (posted work and what awaits it still run, the clock stands) go on until as many seconds of
    /// real time have passed since the wait began. So the limit is the one a player's device gives, however fast or
    /// slow the frames, and nothing timed by the game's clock is let past it.
    /// </summary>
    public bool WaitUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        if (host.RunUntil(condition, maxSeconds)) return true;
        while (watch.Elapsed.TotalSeconds < maxSeconds)
        {
            Thread.Sleep(2);
            host.Step(0);
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>
    /// Runs frames, giving the machine's workers real time between them, while <paramref name="pending"/> holds (work
    /// the game does off the main thread, which no game clock hurries), at most <paramref name="maxSeconds"/> of real time.
    /// </summary>
    public bool WaitForWorkers(Func<bool> pending, double maxSeconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (pending() && watch.Elapsed.TotalSeconds < maxSeconds)
        {
            Thread.Sleep(2);
            host.Step();
        }
        return !pending();
    }

    /// <summary>Runs until no tween or timed routine is left, at most <paramref name="maxSeconds"/>.</summary>
    public void WaitUntilIdle(double maxSeconds = 10) =>
        host.RunUntil(() => !global::Engine.Scheduling.Tweens.AnyPlaying, maxSeconds);

    /// <summary>Every active node in the scene (and the persistent one) that has a component of type <typeparamref name="T"/>.</summary>
    public List<T> All<T>() where T : class
    {
        var list = Scene.Root.GetAllInChildren<T>();
        list.AddRange(SceneManager.Persistent.Root.GetAllInChildren<T>());
        return list;
    }

    public T The<T>() where T : class => All<T>().Single();

    /// <summary>The visible label showing exactly <paramref name="text"/>.</summary>
    public Label? LabelShowing(string text) => All<Label>().FirstOrDefault(l => l.Text == text && IsVisible(l.Node));

    public string TextOf<T>() where T : Component => The<T>().Node.GetInChildren<Label>()?.Text ?? "";

    static bool IsVisible(Node n)
    {
        if (!n.ActiveInHierarchy) return false;
        for (var x = n; x != null; x = x.Parent) if (x.Alpha <= 0.01f || x.Scale.X <= 0.01f || x.Scale.Y <= 0.01f) return false;
        return true;
    }

    /// <summary>Clicks the centre of a node as laid out on screen.</summary>
    public void Click(Node node)
    {
        host.Step();
        host.Click(HeadlessHost.CenterOf(node));
    }

    /// <summary>
    /// Closes the name prompt if it is up: the first visit to the boards or the profile asks for a name, and a test that
    /// is not about names declines it, as a player may.
    /// </summary>
    public void DeclineNamePrompt()
    {
        if (All<global::UI.Scripts.ChangeNameView>().FirstOrDefault(v => v.View!.IsVisible) is not { } prompt) return;
        Click(prompt.Node.GetAllInChildren<Button>().First(b => b.Node.Name == "Close").Node);
        Wait(0.6);
    }

    /// <summary>
    /// Gives consent on the consent stand-in's form, as a new player of the desktop's game does before anything else;
    /// false when no form came up within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool AnswerConsent(double maxSeconds = 10)
    {
        Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm" && n.ActiveInHierarchy);
        if (!WaitUntil(() => Form() != null, maxSeconds)) return false;
        Click(Form()!.GetInChildren<Button>()!.Node);
        Wait(0.5);
        return Form() == null;
    }

    /// <summary>Clicks the button whose label shows <paramref name="text"/>.</summary>
    public void ClickText(string text)
    {
        var label = LabelShowing(text) ?? throw new InvalidOperationException($"Nothing on screen shows '{text}'.");
        var button = label.Node.GetInParent<Button>()?.Node ?? label.Node.GetInParent<Toggle>()?.Node ?? label.Node;
        Click(button);
    }

    /// <summary>The visible label showing the term <paramref name="term"/>, in whichever language is current.</summary>
    public Glintrow.UI.TermLabel? TermShowing(string term) =>
        All<Glintrow.UI.TermLabel>().FirstOrDefault(t => t.Term == term && IsVisible(t.Node));

    /// <summary>Clicks the button that shows the term <paramref name="term"/>, waiting up to <paramref name="maxSeconds"/> for it to show.</summary>
    public void ClickTerm(string term, double maxSeconds = 0)
    {
        if (maxSeconds > 0) WaitUntil(() => TermShowing(term) != null, maxSeconds);
        var label = TermShowing(term) ?? throw new InvalidOperationException($"Nothing on screen shows the term '{term}'.");
        var button = label.Node.GetInParent<Button>()?.Node ?? label.Node.GetInParent<Toggle>()?.Node ?? label.Node;
        Click(button);
    }

    /// <summary>Clicks into a text field and types <paramref name="text"/>, as a player does.</summary>
    public void Type(InputField field, string text)
    {
        Click(field.Node);
        host.Step();
        Keyboard.EnqueueText(text);
        host.Step();
    }

    public void Drag(params Node[] nodes) => host.Drag(nodes.Select(HeadlessHost.CenterOf).ToArray());

    public void DragScreen(params Vector2[] points) => host.Drag(points);

    public void SavePng(string name)
    {
        var dir = Environment.GetEnvironmentVariable("GLINTROW_TEST_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        host.SavePng(Path.Combine(dir, name + ".png"));
    }

    public void Dispose()
    {
        Quillmoor.Analytics.LogConsole.Written -= KeepLine;
        host.Dispose();
        local?.Dispose();
        folderClaim?.Dispose();
        Prefs.Close();
        if (Setup.DataFolder == null)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Tools.Tour;

/// <summary>
/// Plays a new player's way through the whole game, from the first start's language choice to the scripted scenes,
/// and opens every screen the way a player reaches it, with the data the game then has. At each screen it hands
/// <see cref="shot"/> a name for the picture. A screen the tour means to open and does not reach stops it with a
/// <see cref="TourException"/> naming that screen.
/// </summary>
public sealed partial class ScreenTour
{
    readonly HeadlessHost host;
    readonly string language;
    readonly Action<string>? shot;

    /// <param name="host">The host the game was booted on, on its menu, with the player's language not yet chosen.</param>
    /// <param name="language">"English" or "Persian": the one the tour picks at the first start.</param>
    /// <param name="shot">Called at every screen with the picture's name; none when only the tour's reach matters.</param>
    public ScreenTour(HeadlessHost host, string language, Action<string>? shot)
    {
        this.host = host;
        this.language = language;
        this.shot = shot;
    }

    public void Play()
    {
        FollowFrames();
        FirstStart();
        DailyReward();
        Settings();
        Tab("Profile");
        NamePrompt();
        Shot("menu-tab-Profile");
        Tab("Map");
        Shot("menu-tab-Journey");
        Tab("Leaderboard");
        Shot("menu-tab-Leaderboard");
        Tab("Shop");
        Shot("menu-tab-Shop");
        Tab("Home");
        Tutorial();
        FirstGame();
        FarRun();
        EndOfARun();
        BackToTheMenu();
        PlayableAd();
        StorePictures();
    }

    /// <summary>
    /// The way of a player of a build sold through another store (chosen when the game was booted): the first start,
    /// then a pack of gems bought from the shop tab through that store's own sheet.
    /// </summary>
    public void StoreLeg(string store)
    {
        FollowFrames();
        FirstStart(pictures: false);
        Tab("Shop");
        Buy(Open<ShopView>(), $"menu-{store}", inTheBrowser: store == "LandingPage");
    }

    /// <summary>
    /// The game's wall clock follows its frames from here on, which run faster than real time: what it times in minutes
    /// (the ad breaks, the offers) comes after as much play as it would for a player.
    /// </summary>
    static void FollowFrames()
    {
        if (Clock.Provider is FrameClock) return;
        Clock.Provider = new FrameClock();
    }

    sealed class FrameClock : TimeProvider
    {
        readonly DateTimeOffset start = System.GetUtcNow();
        readonly double origin = Time.UnscaledNow;

        public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromSeconds(Time.UnscaledNow - origin);
    }

    /// <summary>
    /// The player's second start, from a reminder that brings gems: the welcome-back prize, the notice of a newer
    /// version when the service announces one, and the native advertisement's card, which no first session shows.
    /// </summary>
    public void SecondStart()
    {
        FollowFrames();
        Wait(3);
        AnswerPopups();
        if (host.RunUntil(() => All<global::UI.UIV2.Scripts.NativeBannerView>().Any(IsOpen), 20))
        {
            Wait(1.5);
            Shot("menu-NativeBannerView");
        }
        else throw new TourException("the native advertisement's card did not show on the second start");
    }

    // ----- reaching things -----

    static Scene Scene => SceneManager.ActiveScene ?? throw new TourException("no scene is loaded");

    static IEnumerable<T> All<T>() where T : class =>
        Scene.Root.GetAllInChildren<T>(includeInactive: true).Concat(SceneManager.Persistent.Root.GetAllInChildren<T>(includeInactive: true));

    static T The<T>() where T : class => All<T>().FirstOrDefault() ?? throw new TourException($"the scene {Scene.Name} has no {typeof(T).Name}");

    static bool Shows(Node n)
    {
        if (!n.ActiveInHierarchy) return false;
        for (var x = n; x != null; x = x.Parent) if (x.Alpha <= 0.01f) return false;
        return true;
    }

    static bool IsOpen(ViewBase v) => v.View is { IsVisible: true };

    /// <summary>Runs frames until <paramref name="condition"/> holds; the tour stops, naming <paramref name="what"/>, when it does not.</summary>
    void WaitFor(Func<bool> condition, string what, double seconds = 10)
    {
        if (host.RunUntil(condition, seconds)) return;
        // What waits on the local service or a worker comes in real time, which a headless clock outruns on a busy
        // machine: frames go on, with the machine given time between them, for as long again in real time.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(5);
            host.Step();
        }
        if (!condition()) throw new TourException($"{what} did not happen within {seconds} s on {Scene.Name}");
    }

    /// <summary>The open screen of type <typeparamref name="T"/>.</summary>
    static T Open<T>() where T : ViewBase => All<T>().FirstOrDefault(IsOpen) ?? throw new TourException($"no {typeof(T).Name} is open on {Scene.Name}");

    /// <summary>Waits until a screen of type <typeparamref name="T"/> is open and has settled, and returns it.</summary>
    T Opens<T>(double seconds = 10) where T : ViewBase
    {
        T? open = null;
        WaitFor(() => (open = All<T>().FirstOrDefault(IsOpen)) != null, $"{typeof(T).Name} opening", seconds);
        host.Run(0.8);
        return open!;
    }

    // A closing screen still covers what lies under it until it has faded out, so the next tap waits for that.
    void Closes(ViewBase view) => WaitFor(() => view.View is null or { IsHidden: true }, $"{view.GetType().Name} closing", 5);

    void Wait(double seconds) => host.Run(seconds);

    void Shot(string name)
    {
        if (shot == null) return;
        host.Step();
        shot(name);
    }

    /// <summary>Clicks the middle of a node, where the player sees it: a covered or dead button does nothing.</summary>
    void Click(Node node)
    {
        host.Step();
        host.Click(HeadlessHost.CenterOf(node));
        host.Step();
    }

    static TermLabel? Showing(string term, Node? within = null) =>
        (within?.GetAllInChildren<TermLabel>() ?? All<TermLabel>()).FirstOrDefault(t => t.Term == term && Shows(t.Node));

    /// <summary>Clicks the button that shows <paramref name="term"/>.</summary>
    void ClickTerm(string term, Node? within = null)
    {
        TermLabel? label = null;
        WaitFor(() => (label = Showing(term, within)) != null, $"a button showing {term}", 5);
        Click(label!.Node.GetInParent<Button>()?.Node ?? label.Node.GetInParent<Toggle>()?.Node ?? label.Node);
    }

    static Node Named(string name, Node? within = null) =>
        (within ?? Scene.Root).Descendants().FirstOrDefault(n => n.Name == name && Shows(n))
        ?? throw new TourException($"nothing named {name} shows on {Scene.Name}");

    /// <summary>Lists what shows, when the tour meets a screen it has no answer to.</summary>
    internal static void Dump()
    {
        foreach (var t in All<TermLabel>().Where(t => Shows(t.Node)))
            Console.WriteLine($"  {t.Node.Name}: {t.Term} '{t.Label.Text}' {(t.Node.GetInParent<Button>() != null ? "[button]" : "")}");
        foreach (var b in All<Button>().Where(b => Shows(b.Node)))
            Console.WriteLine($"  button {b.Node.Name} under {b.Node.Parent?.Name}/{b.Node.Parent?.Parent?.Name}");
    }
}

/// <summary>The tour did not reach a screen it meant to open.</summary>
public sealed class TourException(string message) : Exception("The screen tour stopped: " + message);

namespace Glintrow.Tests.Rig;

/// <summary>Base of the tests that play the whole game through its screens.</summary>
public abstract class GameTest
{
    /// <summary>Plays in a fresh game on a new, empty data folder.</summary>
    protected static void Play(Action<GameDriver> body) => IsolatedGame.Run(body, new GameSetup());

    /// <summary>Plays with the given setup; the same folder twice is a restart.</summary>
    protected static void Play(GameSetup setup, Action<GameDriver> body) => IsolatedGame.Run(body, setup);

    /// <summary>Plays with the given setup and hands <paramref name="argument"/> to the body (which may capture nothing).</summary>
    protected static void Play<T>(GameSetup setup, T argument, Action<GameDriver, T> body) => IsolatedGame.Run(body, setup, argument);

    /// <summary>Plays with the given setup and hands two arguments to the body (which may capture nothing).</summary>
    protected static void Play<T1, T2>(GameSetup setup, T1 first, T2 second, Action<GameDriver, T1, T2> body) =>
        IsolatedGame.Run(body, setup, first, second);

    protected static string NewDataFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}

/// <summary>How a test game starts. Plain data, since it crosses into the isolated copy of the game.</summary>
public sealed record GameSetup
{
    public string? DataFolder { get; init; }
    public string? Scene { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public double FrameRate { get; init; } = 60;
    public int Seed { get; init; } = 1;
    /// <summary>The language the player chose before the test; empty leaves the first-start choice to the game.</summary>
    public string Language { get; init; } = "English";

    /// <summary>A backend to talk to (the root address of a server); none keeps the game offline.</summary>
    public string? Backend { get; init; }

    /// <summary>
    /// Whether the game's clock runs with its frames. A headless game runs far faster than real time; with this on,
    /// what it times by the clock (back-off, cool-downs, expiry) keeps pace with what it times by frames.
    /// </summary>
    public bool ClockFollowsFrames { get; init; }
    /// <summary>A link the game is launched with, as an invite opened on the phone would start it.</summary>
    public string? Link { get; init; }

    /// <summary>With <see cref="Desktop"/>, the reminder of the stored schedule (counted from 1) that the game starts from, as with --notification.</summary>
    public int? Notification { get; init; }

    /// <summary>The store the build is published on (as chosen with --store): it picks the purchase service.</summary>
    public string Store { get; init; } = "GooglePlay";

    /// <summary>The platform the device reports (as chosen with --platform), by its name: Android, IPhonePlayer or Desktop.</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>Whether the game has every local stand-in the desktop game has (ad networks, consent, stores and the rest).</summary>
    public bool AllStandins { get; init; }

    /// <summary>
    /// Whether the game is put together exactly as the desktop puts it: every stand-in and, unless
    /// <see cref="Backend"/> names one, the local service in the data folder's "server" folder on a free port. A test of a
    /// behaviour that depends on what the composition joins runs with this on.
    /// </summary>
    public bool Desktop { get; init; }

    /// <summary>With <see cref="Desktop"/>, the port the local service asks for, as the desktop asks for its usual one; 0 takes any free port.</summary>
    public int ServicePort { get; init; }
}

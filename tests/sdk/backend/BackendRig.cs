using System.Diagnostics;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using Constants = Quillmoor.Kelp.Core.Data.Constants;

namespace Glintrow.Tests.Sdk.Backend;

[CollectionDefinition("Backend", DisableParallelization = true)]
public sealed class BackendCollection;

/// <summary>
/// A fresh backend client against its own loopback server: empty preferences, no service object, settings that
/// point at the server. The test thread is the main thread; the frame loop runs only while a test drives it.
/// <para>The test runner wraps the test method's synchronisation context in one that counts every post and waits
/// for all of them after the method; posts that no frame runs any more would keep it waiting. So the helpers make
/// the frame loop's context current first, and a test that calls the client before any helper calls
/// <see cref="MainThread.Install"/> itself.</para>
/// </summary>
public abstract class BackendRig : IDisposable
{
    public const string AppId = "11111111-2222-3333-4444-555555555555";
    public const string SdkToken = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    static int hoursAhead;
    readonly ShiftedClock clock;
    protected readonly FakeKelp Server = new();
    protected readonly List<string> Logged = [];
    readonly Action<LogLevel, string, Exception?, string> capture;

    protected BackendRig()
    {
        MainThread.Install();
        // Each test lives an hour after the last, so that cool-downs and grace windows of earlier tests are over.
        Clock.Provider = clock = new ShiftedClock(TimeSpan.FromHours(Interlocked.Increment(ref hoursAhead)));
        Time.TimeScale = 1;
        Prefs.Sealer = null;
        Prefs.DeleteAll();
        foreach (var old in SceneManager.Persistent.Root.GetAllInChildren<KelpServices>(includeInactive: true)) old.Node.Destroy();
        UserPlayerPrefs.ResetSetInMemoryCache();
        UseSettings();
        KelpEnvironment.IsNetworkAvailable = () => true;
        KelpEnvironment.LocalTimeZone = () => System.TimeZoneInfo.Utc;
        KelpEnvironment.StoreName = () => "GooglePlay";
        Constants.UseServer(Server.Root);
        Quillmoor.Kelp.Socialization.Socialization.ForgetAddresses();
        capture = (_, line, _, _) => { lock (Logged) Logged.Add(line); };
        Log.Written += capture;
        Frames(2);
    }

    protected static void UseSettings(int requestTimeout = 6, bool deepLinks = true, string appId = AppId, string sdkToken = SdkToken)
    {
        MainThread.Install();
        var text = $$"""{"appID":"{{appId}}","sdkToken":"{{sdkToken}}","deepLinkEnabled":{{(deepLinks ? "true" : "false")}},"requestTimeout":{{requestTimeout}}}""";
        SDKSettings.Source = () => text;
    }

    /// <summary>Stores a token pair as a previous run left it.</summary>
    protected static void StoreTokens(string access, string refresh)
    {
        MainThread.Install();
        UserPlayerPrefs.TokenData = new TokenData { Access = access, Refresh = refresh };
    }

    protected static void StorePlayer(string uuid = "p-1") =>
        UserPlayerPrefs.UserInfo = new UserInfo { uuid = uuid, username = "u1", name = "Ada", country = "DE" };

    /// <summary>Starts the client and runs frames until it announces readiness.</summary>
    protected void StartReady()
    {
        MainThread.Install();
        var ready = false;
        void OnReady() => ready = true;
        KelpServices.OnServicesReady += OnReady;
        KelpServices.InitializeAsync();
        Until(() => ready);
        KelpServices.OnServicesReady -= OnReady;
        Assert.True(KelpServices.Ready);
    }

    /// <summary>Moves the wall clock and the frame loop on by <paramref name="seconds"/> at once, in quarter-second frames.</summary>
    protected void Skip(double seconds)
    {
        for (var left = seconds; left > 0; left -= 0.25)
        {
            clock.Ahead += TimeSpan.FromSeconds(Math.Min(0.25, left));
            Loop.Tick(Math.Min(0.25, left));
        }
    }

    /// <summary>Runs frames at the pace of the wall clock until <paramref name="condition"/> holds.</summary>
    protected static void Until(Func<bool> condition, double seconds = 10)
    {
        MainThread.Install();
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(1);
            var now = clock.Elapsed;
            Loop.Tick((now - last).TotalSeconds);
            last = now;
        }
    }

    protected static void Frames(int count)
    {
        for (var i = 0; i < count; i++) Loop.Tick(0.001);
    }

    /// <summary>Runs frames until the task ends and gives its outcome.</summary>
    protected static T Run<T>(Task<T> task, double seconds = 10)
    {
        Until(() => task.IsCompleted, seconds);
        return task.GetAwaiter().GetResult();
    }

    protected static void Run(Task task, double seconds = 10)
    {
        Until(() => task.IsCompleted, seconds);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task fails and gives its error.</summary>
    protected static TException Fails<TException>(Task task, double seconds = 10) where TException : Exception
    {
        Until(() => task.IsCompleted, seconds);
        return Assert.IsAssignableFrom<TException>(task.Exception?.InnerException ?? throw new Xunit.Sdk.XunitException("The task did not fail."));
    }

    /// <summary>A test class's own clean-up, run first.</summary>
    protected virtual void TearDown() { }

    public void Dispose()
    {
        TearDown();
        Log.Written -= capture;
        foreach (var old in SceneManager.Persistent.Root.GetAllInChildren<KelpServices>(includeInactive: true)) old.Node.Destroy();
        Constants.UseServer(null);
        Quillmoor.Kelp.Socialization.Socialization.ForgetAddresses();
        Server.Dispose();
        // The clock is shared with every other test: give the real one back.
        Clock.Provider = TimeProvider.System;
        GC.SuppressFinalize(this);
    }
}

public sealed class ShiftedClock(TimeSpan ahead) : TimeProvider
{
    public TimeSpan Ahead { get; set; } = ahead;

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + Ahead;
}

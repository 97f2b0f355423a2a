using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.Network;
using Engine.Scheduling;
using Engine.Storage;
using Glintrow.Server;
using Glintrow.Standins.AdNetworks;
using Glintrow.Standins.Analytics;
using Glintrow.Standins.Consent;
using Glintrow.Standins.Device;
using Glintrow.Standins.Messaging;
using Glintrow.Standins.Notifications;
using Glintrow.Standins.Share;
using Glintrow.Standins.SignIn;
using Glintrow.Standins.Stores;
using Glintrow.UI;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Kelp.Core.Data;

namespace Glintrow.Standins;

/// <summary>
/// What a desktop run has in place of the outside world: the stand-ins every window needs and, unless a backend is
/// named, the local game service in the data folder; and the window's run from its first frame to shutting down.
/// Disposing it stops the local service.
/// </summary>
public sealed class LocalHost : IDisposable
{
    static volatile bool stopAsked;
    static DesktopWindow? openWindow;

    readonly Func<Task<KelpServer?>>? _startService;
    Task<KelpServer?>? _server;
    int _disposed;

    readonly TaskCompletionSource? _listening;

    LocalHost(AnalyticsJournal journal, Func<Task<KelpServer?>>? startService, TaskCompletionSource? listening)
    {
        Journal = journal;
        _startService = startService;
        _listening = listening;
    }

    /// <summary>The analytics journal the stand-ins write to.</summary>
    public AnalyticsJournal Journal { get; }

    /// <summary>
    /// Points the backend client at <paramref name="backend"/>, or starts the local service on <paramref name="port"/>,
    /// its usual one unless given (any free port when that one is taken, or when 0 is given), and points the client at
    /// it from the start; what the client sends it before it listens waits for it. With <paramref name="serviceAfterFirstFrame"/>
    /// the service starts once <see cref="Run(DesktopWindow, Action{DesktopWindow})"/> has shown its first frame: its
    /// start takes more of the machine than anything else at launch and the first frame does not need it.
    /// <paramref name="offlineNote"/> ends the line written when the local service cannot start.
    /// </summary>
    public static LocalHost Start(string folder, string? backend, bool withApple, string offlineNote, int port = KelpServer.DefaultPort, bool serviceAfterFirstFrame = false)
    {
        Func<Task<KelpServer?>>? startService = null;
        TaskCompletionSource? stopWaiting = null;
        WebRequest.BeforeSending = null;
        if (backend != null) Constants.UseServer(backend);
        else
        {
            // Another game on this machine may hold the port, and its service must never hear from this player: the
            // client is pointed at a port that is free now, where this game's own service will listen.
            port = FreeLoopbackPort(port);
            Constants.UseServer($"http://127.0.0.1:{port}");
            // What the client sends its own service before that listens waits for it, instead of being refused and
            // tried again seconds later.
            var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            WebRequest.BeforeSending = uri => !listening.Task.IsCompleted && WebRequest.IsLoopback(uri) && uri.Port == port ? listening.Task : Task.CompletedTask;
            startService = () => Task.Run(async () =>
            {
                try
                {
                    var started = await KelpServer.StartAsync(Path.Combine(folder, KelpServer.FolderName), port, new KelpServerOptions { Embedded = true });
                    MainThread.Run(() => Constants.UseServer(started.Address.ToString()));
                    return started;
                }
                catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
                {
                    Console.Error.WriteLine($"The local game service did not start ({e.Message}); {offlineNote}.");
                    return null;
                }
                finally { listening.TrySetResult(); }
            });
            stopWaiting = listening;
        }
        var host = new LocalHost(InstallStandins(folder, withApple), startService, stopWaiting);
        if (!serviceAfterFirstFrame) host.StartService();
        return host;
    }

    /// <summary>
    /// The root address of the backend that <paramref name="address"/> names, as <see cref="Start"/> takes it: an http
    /// or https address, where the address of its API (the root followed by "/api", as the service prints it) names
    /// the same backend. Null for anything else.
    /// </summary>
    public static string? BackendRoot(string address)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            return null;
        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return root.EndsWith("/api", StringComparison.OrdinalIgnoreCase) ? root[..^"/api".Length] : root;
    }

    /// <summary><paramref name="port"/> when nothing on this machine listens there, otherwise (or for 0) a port that is free now.</summary>
    static int FreeLoopbackPort(int port)
    {
        if (port != 0)
        {
            try
            {
                var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
                probe.Start();
                probe.Stop();
                return port;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        var any = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        any.Start();
        var free = ((System.Net.IPEndPoint)any.LocalEndpoint).Port;
        any.Stop();
        return free;
    }

    /// <summary>Starts the local service, once; nothing when another backend is in use or the host is disposed.</summary>
    void StartService()
    {
        if (_startService != null && _server == null && Volatile.Read(ref _disposed) == 0) _server = _startService();
    }

    /// <summary>
    /// Installs the local stand-ins every host shares (analytics, ad networks, consent, haptics, stores, sign-in)
    /// over <paramref name="folder"/>; returns the analytics journal they write to.
    /// </summary>
    public static AnalyticsJournal InstallStandins(string folder, bool withApple)
    {
        // The first frame writes the journal's first lines; its serialiser gets ready meanwhile.
        Background.Run("preparing the analytics journal", AnalyticsJournal.Prepare);
        var journal = AnalyticsStandins.Install(folder);
        AdNetworkStandins.Install(journal);
        ConsentStandins.Install(folder);
        HapticsStandin.Install();
        StoreStandins.Install();
        BuildDataUtils.Reload();
        SignInStandins.Install(withApple);
        return journal;
    }

    /// <summary>
    /// Installs the stand-ins that only the game adds to the shared ones: local reminders, the share sheet, the
    /// store-review prompt and the push service. With <paramref name="tappedReminder"/> (counted from 1) the game
    /// starts as if that reminder had been tapped; a number the stored schedule lacks is refused with an
    /// <see cref="ArgumentException"/> before anything is installed.
    /// </summary>
    public static void InstallGameStandins(string folder, int? tappedReminder = null)
    {
        NotificationsStandin.Install(folder, tappedReminder);
        ShareSheetStandin.Install();
        StoreReviewStandin.Install(folder);
        PushMessagingStandin.Install(folder);
    }

    /// <summary>
    /// From now on, the process asked to stop (SIGTERM, or Ctrl+C in a terminal) closes the window and shuts down as a
    /// closed window does, whenever the signal comes: before the window is open, the window opened next closes at once.
    /// A host calls it first of all; disposing the result gives the signals back.
    /// </summary>
    public static IDisposable StopOnSignals()
    {
        // Runs on a thread of the runtime's: what closing the window throws is reported there.
        static void Stop(System.Runtime.InteropServices.PosixSignalContext c)
        {
            c.Cancel = true;
            stopAsked = true;
            Background.Guard("stopping on a signal", static () => openWindow?.Close());
        }
        var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        return new Registrations(term, interrupt);
    }

    sealed class Registrations(params IDisposable[] all) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in all) r.Dispose();
        }
    }

    /// <summary>
    /// Opens the window; its audio device follows the first frame. A host opens it first, before its preferences and
    /// services, so that the window system starts while workers prepare the rest;
    /// <see cref="Run(DesktopWindow, Action{DesktopWindow})"/> then runs it. The caller disposes it.
    /// </summary>
    public static DesktopWindow OpenWindow(string title, int width, int height)
    {
        var window = new DesktopWindow { AudioSource = AudioMixer.Mix };
        Platform.Services = new SdlPlatform();
        window.Open(title, width, height);
        window.AudioOpened += static () => AudioMixer.Attach(DesktopWindow.AudioRate, 2);
        openWindow = window;
        if (stopAsked) window.Close();
        return window;
    }

    /// <summary>
    /// Opens the window, lets <paramref name="boot"/> build the app into it and runs it until it is closed or the process
    /// is asked to stop (see <see cref="StopOnSignals"/>); then stores the pictures made, stops the local service and closes the preferences. The result
    /// is the exit code: 1 when anything threw along the way.
    /// </summary>
    public int Run(string title, int width, int height, Action<DesktopWindow> boot)
    {
        using var window = OpenWindow(title, width, height);
        return Run(window, boot);
    }

    /// <summary>As <see cref="Run(string, int, int, Action{DesktopWindow})"/>, in a window opened already.</summary>
    public int Run(DesktopWindow window, Action<DesktopWindow> boot)
    {
        boot(window);
        // The first frame waits neither for the window's icon nor for the local service.
        void AfterFirstFrame()
        {
            window.FramePresented -= AfterFirstFrame;
            StartService();
            window.SetIcon(AppIcon.Render(256));
        }
        window.FramePresented += AfterFirstFrame;
        // A stop asked for while the game was booting closes the window before its first frame.
        if (stopAsked) window.Close();
        window.Run();
        // Every picture made in this run comes back without parsing in the next.
        if (DataFolder.Path is { } folder) SvgPictures.Save(folder);
        Dispose();
        Prefs.Close();
        return Log.ExceptionCount > 0 ? 1 : 0;
    }

    /// <summary>Stops the local service, waiting a few seconds at the most (also for one still starting).</summary>
    public void Dispose()
    {
        Journal.Flush();
        // A service that will never start is waited for no more.
        _listening?.TrySetResult();
        if (Interlocked.Exchange(ref _disposed, 1) != 0 || _server == null) return;
        // Off the main thread: the frame loop no longer pumps its context, so awaits there would never resume.
        Background.Run("stopping the local game service", async () =>
        {
            if (await _server is { } server) await server.StopAsync();
        }).Wait(TimeSpan.FromSeconds(5));
    }
}

using System.CommandLine;
using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.Scheduling;
using Engine.Storage;
using Glintrow;
using Glintrow.Samples;
using Glintrow.Server;
using Glintrow.Standins.AdNetworks;
using Glintrow.Standins.Analytics;
using Glintrow.Standins.Consent;
using Glintrow.Standins.Device;
using Glintrow.Standins.Stores;
using Glintrow.UI;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Kelp.Core.Data;

// The demo scenes of the backend client and the developer test tools, in a window of their own. They keep their own
// data folder by default: the analytics demo overwrites consent, store and user id for good.
var dataOption = new Option<string>("--data") { Description = "The folder for the demos' saved data (default: the samples' own application-data folder)." };
var sceneOption = new Option<string>("--scene") { Description = "Open this demo first (Hub, Core, Friends, Leaderboard, ...)." };
var sizeOption = new Option<string>("--size") { Description = "Window size in points, as WxH (for example 540x960)." };
var seedOption = new Option<int?>("--seed") { Description = "Seed for everything random, for repeatable runs." };
var storeOption = new Option<string>("--store") { Description = "The store the build reports: GooglePlay, AppStore, Myket or CafeBazaar.", DefaultValueFactory = _ => "GooglePlay" };
var backendOption = new Option<string>("--backend") { Description = "The backend's base address (default: a local service in the data folder)." };

var root = new RootCommand("Glintrow samples: the backend demo scenes and developer test tools.")
{
    dataOption, sceneOption, sizeOption, seedOption, storeOption, backendOption,
};

root.SetAction(parse =>
{
    var (w, h) = DesktopWindow.FitToDisplay();
    if (parse.GetValue(sizeOption) is { } size && !SamplesApp.TryParseSize(size, out w, out h))
    {
        Console.Error.WriteLine($"--size: '{size}' is not a size like 540x960 (each side 200 to 8000).");
        return 2;
    }
    var backend = parse.GetValue(backendOption);
    if (backend != null && !Uri.TryCreate(backend, UriKind.Absolute, out _))
    {
        Console.Error.WriteLine($"--backend: '{backend}' is not an absolute address.");
        return 2;
    }
    var store = parse.GetValue(storeOption) ?? "GooglePlay";
    if (!Enum.TryParse<Quillmoor.Analytics.BuildData.Constants.Store>(store, true, out var parsedStore) || parsedStore == Quillmoor.Analytics.BuildData.Constants.Store.Unknown)
    {
        Console.Error.WriteLine($"--store: '{store}' is not a store (GooglePlay, AppStore, Myket or CafeBazaar).");
        return 2;
    }
    var scene = parse.GetValue(sceneOption);
    if (scene != null && !DemoScenes.Names.Contains(scene))
    {
        Console.Error.WriteLine($"--scene: there is no demo '{scene}'. Demos: {string.Join(", ", DemoScenes.Names)}.");
        return 2;
    }

    var folder = DataFolder.Use(parse.GetValue(dataOption) ?? DataFolder.DefaultFor("GlintrowSamples"));
    using var instance = SingleInstance.Acquire(folder, null);
    if (instance == null)
    {
        Console.WriteLine("The samples are already running on this data folder.");
        return 0;
    }
    Prefs.Open(folder);
    KelpServer? localServer = null;
    if (backend != null) Constants.UseServer(backend);
    else
    {
        // The demos' own local service, on the usual port when it is free and on any free port otherwise.
        Constants.UseServer($"http://127.0.0.1:{KelpServer.DefaultPort}");
        _ = Task.Run(async () =>
        {
            try
            {
                localServer = await KelpServer.StartAsync(Path.Combine(folder, "server"), KelpServer.DefaultPort, new KelpServerOptions { Embedded = true });
                MainThread.Run(() => Constants.UseServer(localServer.Address.ToString()));
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                Console.Error.WriteLine($"The local service did not start ({e.Message}); the demos will report that the backend is unreachable.");
            }
        });
    }
    var journal = AnalyticsStandins.Install(folder);
    AdNetworkStandins.Install(journal);
    ConsentStandins.Install(folder);
    HapticsStandin.Install();
    StoreStandins.Install();
    BuildDataUtils.Reload();
    Glintrow.Standins.SignIn.SignInStandins.Install(withApple: false);
    using var window = new DesktopWindow { AudioSource = AudioMixer.Mix };
    Platform.Services = new SdlPlatform();
    window.Open("Glintrow Samples", w, h);
    if (window.HasAudio) AudioMixer.Attach(DesktopWindow.AudioRate, 2);
    SamplesApp.Boot(new GameOptions
    {
        DataFolder = folder,
        Scene = scene,
        Width = w,
        Height = h,
        Seed = parse.GetValue(seedOption),
        Platform = RuntimePlatform.Android,
        Store = parsedStore.ToString(),
        Backend = backend,
        UseBackend = true,
    });
    window.SetIcon(AppIcon.Render(256));
    using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
    {
        c.Cancel = true;
        window.Close();
    });
    window.Run();
    // Off the main thread: the frame loop no longer pumps its context, so awaits there would never resume.
    if (localServer != null) Task.Run(() => localServer.StopAsync()).Wait(TimeSpan.FromSeconds(5));
    Prefs.Close();
    return Log.ExceptionCount > 0 ? 1 : 0;
});

return root.Parse(args).Invoke();

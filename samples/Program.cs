using System.CommandLine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Samples;
using Glintrow.Standins;

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

// The demo scenes of the backend client and the developer test tools, in a window of their own. They keep their own
// data folder by default: the analytics demo overwrites consent, store and user id for good.
var dataOption = new Option<string>("--data") { Description = "The folder for the demos' saved data (default: the samples' own application-data folder)." };
var sceneOption = new Option<string>("--scene") { Description = "Open this demo first (Hub, Core, Friends, Leaderboard, ...)." };
var sizeOption = new Option<string>("--size") { Description = "Window size in points, as WxH (for example 540x960)." };
var seedOption = new Option<int?>("--seed") { Description = "Seed for everything random, for repeatable runs." };
var storeOption = new Option<string>("--store") { Description = $"The store the build is published on, which the game's shop buys through: {GameOptions.StoreChoices}.", DefaultValueFactory = _ => "GooglePlay" };
var backendOption = new Option<string>("--backend") { Description = "The backend's base address (default: a local service in the data folder)." };

var root = new RootCommand("Glintrow samples: the backend demo scenes and developer test tools.")
{
    dataOption, sceneOption, sizeOption, seedOption, storeOption, backendOption,
};

root.SetAction(parse =>
{
    using var signals = LocalHost.StopOnSignals();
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
    var storeName = parse.GetValue(storeOption) ?? "GooglePlay";
    if (GameOptions.StoreNamed(storeName) is not { } store)
    {
        Console.Error.WriteLine($"--store: '{storeName}' is not a store ({GameOptions.StoreChoices}).");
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
    using var host = LocalHost.Start(folder, backend, withApple: false, "the demos will report that the backend is unreachable", serviceAfterFirstFrame: true);
    return host.Run("Glintrow Samples", w, h, _ => SamplesApp.Boot(new GameOptions
    {
        DataFolder = folder,
        Scene = scene,
        Width = w,
        Height = h,
        Seed = parse.GetValue(seedOption),
        Platform = RuntimePlatform.Android,
        Store = store.ToString(),
        Backend = backend,
        UseBackend = true,
    }));
});

return root.Parse(args).Invoke();

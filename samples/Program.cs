using System.CommandLine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Samples;
using Glintrow.Server;
using Glintrow.Standins;

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

// The demo scenes of the backend client and the developer test tools, in a window of their own. They keep their own
// data folder by default: the analytics demo overwrites consent, store and user id for good.
var dataOption = new Option<string>("--data") { Description = "The folder for the demos' saved data (default: the samples' own application-data folder)." };
var sceneOption = CommandLineValues.OneOf("--scene", "Open this demo first (Hub, Core, Friends, Leaderboard, ...).", "demo", DemoScenes.Names);
var sizeOption = CommandLineValues.Size("Window size in points, as WxH (for example 540x960).");
var seedOption = CommandLineNumbers.Optional("--seed", "Seed for everything random, for repeatable runs.");
var storeOption = CommandLineValues.Store($"The store the build is published on, which the game's shop buys through: {GameOptions.StoreChoices}.");
var backendOption = CommandLineValues.Backend("The backend's base address (default: a local service in the data folder).");

var root = new RootCommand("Glintrow samples: the backend demo scenes and developer test tools.")
{
    dataOption, sceneOption, sizeOption, seedOption, storeOption, backendOption,
};

root.SetAction(parse =>
{
    using var signals = LocalHost.StopOnSignals();
    var backend = parse.GetValue(backendOption);
    var store = parse.GetValue(storeOption);
    var scene = parse.GetValue(sceneOption);
    if (!CommandLineValues.UseDataFolder("--data", parse.GetValue(dataOption) ?? DataFolder.DefaultFor("GlintrowSamples"), out var folder))
        return CommandLineNumbers.BadArguments;
    using var instance = SingleInstance.Acquire(folder, null);
    if (instance == null)
    {
        Console.WriteLine("The samples are already running on this data folder.");
        return 0;
    }
    // Asked of the display only now: a line that is refused needs no window system.
    var (w, h) = parse.GetValue(sizeOption) ?? DesktopWindow.FitToDisplay();
    if (!CommandLineValues.OpenPreferences("--data", folder)) return CommandLineNumbers.BadArguments;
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

return CommandLineNumbers.ParseOrComplain(root, args) is { } parsed ? parsed.Invoke() : CommandLineNumbers.BadArguments;

using System.CommandLine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Scenes;
using Glintrow.Server;
using Glintrow.Standins;

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

var dataOption = new Option<string>("--data") { Description = "The folder for saved games and settings (default: the user's application-data folder)." };
var sceneOption = CommandLineValues.OneOf("--scene", $"Open this scene first: {string.Join(", ", SceneCatalog.Names)}.", "scene", SceneCatalog.Names);
var sizeOption = CommandLineValues.Size("Window size in points, as WxH (for example 540x960).");
var seedOption = CommandLineNumbers.Optional("--seed", "Seed for everything random, for repeatable runs.");
var platformOption = new Option<string>("--platform") { Description = "The platform the device reports: android, ios or desktop.", DefaultValueFactory = _ => "android" };
platformOption.Validators.Add(result =>
{
    if (result.GetValueOrDefault<string>() is { } p && p is not ("android" or "ios" or "desktop"))
        result.AddError($"--platform: '{p}' is not a platform (android, ios or desktop).");
});
var storeOption = CommandLineValues.Store($"The store to buy through: {GameOptions.StoreChoices}.");
var backendOption = CommandLineValues.Backend("The backend's base address (for example http://127.0.0.1:5080).");
var linkOption = CommandLineValues.Link("A link to deliver to the game, as if opened from outside.");
var notificationOption = CommandLineNumbers.Optional("--notification", "Start as if reminder N had been tapped (counted from 1).", 1, int.MaxValue, "a reminder's number from 1");
// For the launch benchmark: the time to the first frame, of the game and of the bare window it is compared with.
var firstFrameOption = new Option<bool>("--quit-after-first-frame") { Description = "Print the time from start to the first frame on screen, then quit.", Hidden = true };
var emptyWindowOption = new Option<bool>("--empty-window") { Description = "Open the bare window with nothing in it.", Hidden = true };

var root = new RootCommand("Glintrow: chain equal numbers, merge them and climb as high as you can.")
{
    dataOption, sceneOption, sizeOption, seedOption, platformOption, storeOption, backendOption, linkOption, notificationOption,
    firstFrameOption, emptyWindowOption,
};

root.SetAction(parse =>
{
    using var signals = LocalHost.StopOnSignals();
    var asked = parse.GetValue(sizeOption);
    var quitAfterFirstFrame = parse.GetValue(firstFrameOption);
    if (parse.GetValue(emptyWindowOption))
    {
        var (ew, eh) = asked ?? DesktopWindow.FitToDisplay();
        return EmptyWindow(ew, eh, quitAfterFirstFrame);
    }

    var backend = parse.GetValue(backendOption);
    var scene = parse.GetValue(sceneOption);
    var store = parse.GetValue(storeOption);

    var platform = parse.GetValue(platformOption) switch
    {
        "ios" => RuntimePlatform.IPhonePlayer,
        "desktop" => RuntimePlatform.Desktop,
        _ => RuntimePlatform.Android,
    };

    if (!CommandLineValues.UseDataFolder("--data", parse.GetValue(dataOption) ?? DataFolder.DefaultFor("Glintrow"), out var folder))
        return CommandLineNumbers.BadArguments;
    var link = parse.GetValue(linkOption);
    var reminder = parse.GetValue(notificationOption);
    // A reminder is checked against the stored schedule before it is handed to a running game, as before a start.
    if (reminder is { } tapped)
    {
        try { Glintrow.Standins.Notifications.NotificationsStandin.CheckReminder(folder, tapped); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
    using var instance = SingleInstance.Acquire(folder, LaterStarts.Message(link, reminder), out var handedOver);
    if (instance == null)
    {
        var what = LaterStarts.Describe(link, reminder);
        if (what.Length == 0) Console.WriteLine("Glintrow is already running on this data folder; nothing was handed to it.");
        else if (handedOver) Console.WriteLine($"Glintrow is already running on this data folder; {what} {(what.Contains(" and ", StringComparison.Ordinal) ? "were" : "was")} handed to it.");
        else
        {
            Console.Error.WriteLine($"Glintrow is already running on this data folder, but it did not take {what}.");
            return 1;
        }
        return 0;
    }

    // Asked of the display only now: a start that gives way to a running game needs no window system.
    var (w, h) = asked ?? DesktopWindow.FitToDisplay();
    _ = GameApp.Prepare();
    // The reminder to start from is checked before the window opens: a number not scheduled opens nothing.
    try { LocalHost.InstallGameStandins(folder, reminder); }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    // The window system starts first, while workers load the rest; nothing below needs the window.
    using var window = LocalHost.OpenWindow("Glintrow", w, h);
    if (!CommandLineValues.OpenPreferences("--data", folder)) return CommandLineNumbers.BadArguments;
    using var host = LocalHost.Start(folder, backend, withApple: platform == RuntimePlatform.IPhonePlayer, "playing offline", serviceAfterFirstFrame: true);
    return host.Run(window, _ =>
    {
        GameApp.Boot(new GameOptions
        {
            DataFolder = folder,
            Scene = scene,
            Width = w,
            Height = h,
            Seed = parse.GetValue(seedOption),
            Platform = platform,
            // The store the build is published on: it picks the purchase service and the shop's offline catalogue.
            Store = store.ToString(),
            Backend = backend,
            Link = link,
            Notification = reminder,
            UseBackend = true,
        });
        LaterStarts.Hear(instance);
        if (quitAfterFirstFrame) QuitAfterFirstFrame(window);
    });
});

static int EmptyWindow(int w, int h, bool quitAfterFirstFrame)
{
    using var window = new DesktopWindow();
    window.Open("Glintrow", w, h);
    if (quitAfterFirstFrame) QuitAfterFirstFrame(window);
    window.Run();
    return 0;
}

static void QuitAfterFirstFrame(DesktopWindow window)
{
    void OnFrame()
    {
        window.FramePresented -= OnFrame;
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame after {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms"));
        window.Close();
    }
    window.FramePresented += OnFrame;
}

try
{
    return CommandLineNumbers.ParseOrComplain(root, args) is { } parsed ? parsed.Invoke() : CommandLineNumbers.BadArguments;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

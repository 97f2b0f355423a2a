using System.CommandLine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Standins;

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

var dataOption = new Option<string>("--data") { Description = "The folder for saved games and settings (default: the user's application-data folder)." };
var sceneOption = new Option<string>("--scene") { Description = "Open this scene first." };
var sizeOption = new Option<string>("--size") { Description = "Window size in points, as WxH (for example 540x960)." };
var seedOption = new Option<int?>("--seed") { Description = "Seed for everything random, for repeatable runs." };
var platformOption = new Option<string>("--platform") { Description = "The platform the device reports: android, ios or desktop.", DefaultValueFactory = _ => "android" };
platformOption.AcceptOnlyFromAmong("android", "ios", "desktop");
var storeOption = new Option<string>("--store") { Description = $"The store to buy through: {GameOptions.StoreChoices}.", DefaultValueFactory = _ => "GooglePlay" };
var backendOption = new Option<string>("--backend") { Description = "The backend's base address (for example http://127.0.0.1:5080)." };
var linkOption = new Option<string>("--link") { Description = "A link to deliver to the game, as if opened from outside." };
var notificationOption = new Option<int?>("--notification") { Description = "Start as if reminder N had been tapped." };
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
    var size = parse.GetValue(sizeOption);
    int w, h;
    if (size != null)
    {
        var parts = size.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w < 200 || h < 200 || w > 8000 || h > 8000)
        {
            Console.Error.WriteLine($"--size: '{size}' is not a size like 540x960 (each side 200 to 8000).");
            return 2;
        }
    }
    else (w, h) = DesktopWindow.FitToDisplay();
    var quitAfterFirstFrame = parse.GetValue(firstFrameOption);
    if (parse.GetValue(emptyWindowOption)) return EmptyWindow(w, h, quitAfterFirstFrame);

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

    var platform = parse.GetValue(platformOption) switch
    {
        "ios" => RuntimePlatform.IPhonePlayer,
        "desktop" => RuntimePlatform.Desktop,
        _ => RuntimePlatform.Android,
    };

    var folder = parse.GetValue(dataOption) ?? DataFolder.DefaultFor("Glintrow");
    folder = DataFolder.Use(folder);
    var link = parse.GetValue(linkOption);
    using var instance = SingleInstance.Acquire(folder, link);
    if (instance == null)
    {
        Console.WriteLine("Glintrow is already running on this data folder; the link was handed to it.");
        return 0;
    }

    _ = GameApp.Prepare();
    // The reminder to start from is checked before the window opens: a number not scheduled opens nothing.
    try { LocalHost.InstallGameStandins(folder, parse.GetValue(notificationOption)); }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    // The window system starts first, while workers load the rest; nothing below needs the window.
    using var window = LocalHost.OpenWindow("Glintrow", w, h);
    Prefs.Open(folder);
    using var host = LocalHost.Start(folder, backend, withApple: platform == RuntimePlatform.IPhonePlayer, "playing offline", serviceAfterFirstFrame: true);
    return host.Run(window, _ =>
    {
        GameApp.Boot(new GameOptions
        {
            DataFolder = folder,
            Scene = parse.GetValue(sceneOption),
            Width = w,
            Height = h,
            Seed = parse.GetValue(seedOption),
            Platform = platform,
            // The store the build is published on: it picks the purchase service and the shop's offline catalogue.
            Store = store.ToString(),
            Backend = backend,
            Link = link,
            Notification = parse.GetValue(notificationOption),
            UseBackend = true,
        });
        instance.LinkReceived += Glintrow.Social.SocialServices.DeliverLink;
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
    return root.Parse(args).Invoke();
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

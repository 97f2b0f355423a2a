using Engine;
using Engine.Device;
using Engine.Text;
using Glintrow.Scenes;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;

namespace Glintrow;

/// <summary>
/// Puts the game together: fonts, text, scenes and the first scene. The hosts (the desktop window, the test rig,
/// the tools) call <see cref="Boot"/> once and then run frames.
/// </summary>
public static class GameApp
{
    public static GameOptions Options { get; private set; } = new();

    /// <summary>The build's settings: its store is the one chosen with --store.</summary>
    static BuildData BuildSettings(GameOptions options) => new()
    {
        StoreName = Enum.TryParse<Store>(options.Store, ignoreCase: true, out var store) ? store : Store.GooglePlay,
        BuildNumber = typeof(GameApp).Assembly.GetName().Version?.ToString() ?? "1",
        LastBuildTime = File.GetLastWriteTimeUtc(typeof(GameApp).Assembly.Location).ToString("yyyy/MM/dd-HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture),
        ScriptingBackend = "CoreCLR",
    };

    // Read once for the process, on a worker when a host prepares: every boot registers the same faces.
    static readonly Lazy<(FontWeight Weight, Fonts.Loaded Font)[]> fonts = new(static () =>
    [
        (FontWeight.Regular, Fonts.Load(Assets.Bytes("fonts/Vazirmatn-Regular.ttf"))),
        (FontWeight.Bold, Fonts.Load(Assets.Bytes("fonts/Vazirmatn-Bold.ttf"))),
        (FontWeight.Black, Fonts.Load(Assets.Bytes("fonts/Vazirmatn-Black.ttf"))),
    ]);

    /// <summary>
    /// Does on worker threads the slow first-time work of the first frame that needs neither the main thread nor the
    /// player's data: the database engine, the fonts, the term tables, the pictures (read back from an earlier run's
    /// store, or parsed and stored for the next), the synthesised sounds, the key ring's protection service, the HTTP
    /// client, the configuration stores' types, the first signed token, and the first use of the serialisers, of
    /// right-to-left text and of each kind of kept drawing. A host starts it first, before it opens its window, and
    /// need not wait for it: what the first frame asks for before a worker has made it is made by the main thread, and
    /// each piece is safe to meet from both. A failure here is left to be met again, and reported, where the game
    /// needs it.
    /// </summary>
    public static Task Prepare()
    {
        static Task Quietly(Action work) => Task.Run(() =>
        {
            try { work(); }
            catch (Exception) { }
        });
        if (Engine.Storage.DataFolder.Path is { } folder) Quillmoor.Kelp.Core.Security.DataProtectionSealer.Prepare(folder);
        return Task.WhenAll(
            // The services' settings are the first read after the window opens: they start first, on their own.
            Quietly(static () => _ = Quillmoor.Kelp.Core.Data.SDKSettings.Shipped),
            // The boot binds the configuration stores: their types and the controller's get ready here.
            Quietly(static () =>
            {
                Quillmoor.RemoteConfig.RemoteConfigStores.BindAll(new UnboundStores());
                _ = Quillmoor.RemoteConfig.RemoteConfigController.Keys;
            }),
            Quietly(static () =>
            {
                // The backend client makes its first request on the first frame: the HTTP client and the reading of
                // addresses get ready here.
                using var request = new Engine.Network.WebRequest("GET", "http://127.0.0.1:5710/api/player");
                _ = Engine.Network.WebRequest.IsLoopback(new Uri(request.Url!));
            }),
            Quietly(Engine.Storage.Prefs.Prepare),
            Quietly(static () => _ = fonts.Value),
            // The backend client signs its first token in the boot, before the menu is built: on its own worker, so
            // that it is ready by then.
            Quietly(static () => Quillmoor.Kelp.Core.User.JwtUtils.GenerateJwt(new Dictionary<string, string> { ["iss"] = "0" }, "0")),
            // The player record is read and written on the first frame.
            Quietly(static () => Quillmoor.PlayerInfo.RecordContracts.Prepare()),
            // A score goes to its leaderboard as a number in its own digits, which the general serialiser first meets
            // at great cost (some 130 kB and its reflection), otherwise on the main thread in the middle of a merge.
            Quietly(static () => Engine.Storage.JsonGeneral.ToJson(new Dictionary<string, object?> { ["score"] = new Newtonsoft.Json.Linq.JRaw("0") })),
            Quietly(static () =>
            {
                Glintrow.UI.GameText.PrepareTables();
                PersianLetterReplacer.HandleR2LText("\u0633\u0644\u0627\u0645 \u06F1");
            }),
            Quietly(static () =>
            {
                // Pictures stored by an earlier run come back at once; any new one is parsed and stored for the next.
                var folder = Engine.Storage.DataFolder.Path;
                if (folder != null) Glintrow.UI.SvgPictures.Load(folder);
                Glintrow.UI.Icons.PrepareAll();
                Quillmoor.PlayerAssetCustomization.Scripts.AvatarArt.PrepareAll();
                global::UI.Scripts.Shop.ShopArt.PrepareAll();
                if (folder != null) Glintrow.UI.SvgPictures.Save(folder);
            }),
            // Building the first scene meets hundreds of the game's types for the first time: they are loaded here.
            Quietly(static () => _ = typeof(GameApp).Assembly.GetTypes()),
            Quietly(static () => _ = typeof(Quillmoor.Kelp.Core.KelpServices).Assembly.GetTypes()),
            Quietly(static () => _ = typeof(Engine.Node).Assembly.GetTypes()),
            Quietly(Ottervale.SoundManager.SoundSynth.Prepare),
            Quietly(Engine.RasterCache.Prepare),
            Quietly(static () =>
            {
                Engine.Storage.JsonGeneral.FromJson<Quillmoor.Kelp.Core.User.UserInfo>("{}");
                Engine.Storage.JsonGeneral.FromJson<Quillmoor.Kelp.Core.Data.TokenData>("{}");
                // The player's properties go with the first request, the device's time zone among them.
                Engine.Storage.JsonGeneral.ToJson(new Dictionary<string, object?>
                {
                    ["properties"] = new Dictionary<string, object?> { ["n"] = 1, ["s"] = "", ["b"] = true, ["t"] = Quillmoor.Kelp.Core.Data.TimeZoneInfo.From(System.TimeZoneInfo.Utc) },
                });
            }));
    }

    // Visits every store and binds none.
    sealed class UnboundStores : Quillmoor.RemoteConfig.IRemoteModelBinder
    {
        public void Bind<T>(string key, Func<T> defaults, Action<T> save) where T : class { }
    }

    public static void Boot(GameOptions options)
    {
        Options = options;
        if (options.Seed is { } seed) Rng.Seed(seed);
        Platform.Current = options.Platform;
        // Attribution branches on the same platform as the rest of the game.
        Quillmoor.Analytics.AppPlatform.Current = options.Platform switch
        {
            RuntimePlatform.Android => Quillmoor.Analytics.RuntimePlatform.Android,
            RuntimePlatform.IPhonePlayer => Quillmoor.Analytics.RuntimePlatform.IPhonePlayer,
            _ => Quillmoor.Analytics.RuntimePlatform.Desktop,
        };
        foreach (var (weight, font) in fonts.Value) Fonts.Register(weight, font);
        // The window has its size by now: every scene opens on the sky, which a worker paints meanwhile.
        Glintrow.UI.Starfield.PrepareAhead(Display.CanvasSize.X, Display.CanvasSize.Y, Display.Scale, Glintrow.UI.Palette.SkyTop, Glintrow.UI.Palette.SkyBottom);
        BuildDataUtils.Loader = () => BuildSettings(options);
        // Settings read before this boot (from the entry assembly, or an earlier boot's) give way to these.
        BuildDataUtils.Reload();
        Backend.JoinEnvironment();
        // The backend address and the launch link are in place before the backend client starts and reads them.
        Glintrow.Social.SocialServices.Join();
        var first = options.Scene ?? SceneCatalog.Menu;
        Backend.Expect(options.UseBackend);
        // A scene that runs on its own registers no player and fetches nothing.
        if (!SceneCatalog.RunsOnItsOwn(first)) Backend.StartOnce();
        SceneCatalog.RegisterAll();
        if (!SceneManager.Exists(first))
            throw new ArgumentException($"There is no scene '{first}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}.");
        SceneManager.LoadScene(first);
    }
}

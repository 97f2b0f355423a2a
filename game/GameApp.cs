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

    public static void Boot(GameOptions options)
    {
        Options = options;
        if (options.Seed is { } seed) Rng.Seed(seed);
        Platform.Current = options.Platform;
        Fonts.Register(FontWeight.Regular, Assets.Bytes("fonts/Vazirmatn-Regular.ttf"));
        Fonts.Register(FontWeight.Bold, Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        Fonts.Register(FontWeight.Black, Assets.Bytes("fonts/Vazirmatn-Black.ttf"));
        BuildDataUtils.Loader = () => BuildSettings(options);
        if (options.UseBackend) Backend.Start();
        SceneCatalog.RegisterAll();
        var first = options.Scene ?? SceneCatalog.Menu;
        if (!SceneManager.Exists(first))
            throw new ArgumentException($"There is no scene '{first}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}.");
        SceneManager.LoadScene(first);
    }
}

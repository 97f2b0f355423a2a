using Engine;
using Engine.Device;
using Engine.Text;
using Glintrow.Scenes;

namespace Glintrow;

/// <summary>
/// Puts the game together: fonts, text, scenes and the first scene. The hosts (the desktop window, the test rig,
/// the tools) call <see cref="Boot"/> once and then run frames.
/// </summary>
public static class GameApp
{
    public static GameOptions Options { get; private set; } = new();

    public static void Boot(GameOptions options)
    {
        Options = options;
        if (options.Seed is { } seed) Rng.Seed(seed);
        Platform.Current = options.Platform;
        Fonts.Register(FontWeight.Regular, Assets.Bytes("fonts/Vazirmatn-Regular.ttf"));
        Fonts.Register(FontWeight.Bold, Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        Fonts.Register(FontWeight.Black, Assets.Bytes("fonts/Vazirmatn-Black.ttf"));
        SceneCatalog.RegisterAll();
        var first = options.Scene ?? SceneCatalog.Menu;
        if (!SceneManager.Exists(first))
            throw new ArgumentException($"There is no scene '{first}'. Scenes: {string.Join(", ", SceneManager.SceneNames)}.");
        SceneManager.LoadScene(first);
    }
}

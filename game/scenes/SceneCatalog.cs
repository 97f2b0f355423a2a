using Engine;

namespace Glintrow.Scenes;

/// <summary>
/// The game's scenes by name, in build order: the menu is index 0 and the game index 1, then the tutorial, the bonus
/// level and the two scenes that run on their own (the playable advertisement and the store screenshots).
/// </summary>
public static class SceneCatalog
{
    public const string Menu = "Menu";
    public const string Game = "Game";
    public const string Tutorial = "Tutorial";
    public const string BonusLevel = "BonusLevel";
    public const string PlayableAd = "PlayableAd";
    public const string Screenshots = "Screenshots";

    /// <summary>Every scene the game can open first, as a command line names them.</summary>
    public static readonly IReadOnlyList<string> Names = [Menu, Game, Tutorial, BonusLevel, PlayableAd, Screenshots];

    /// <summary>
    /// Whether a scene runs on its own, apart from the player's run: opened first, it starts only its board, its sounds
    /// and haptics, and neither asks for consent nor shows ads, reports, talks to the backend or shops.
    /// </summary>
    public static bool RunsOnItsOwn(string name) => name is PlayableAd or Screenshots;

    /// <summary>Raised after the game's scenes are registered, so that a host can add scenes of its own.</summary>
    public static event Action? Registered;

    public static void RegisterAll()
    {
        SceneManager.ClearRegistry();
        SceneManager.Register(Menu, MenuScene.Build);
        SceneManager.Register(Game, GameScene.Build);
        SceneManager.Register(Tutorial, TutorialScene.Build);
        SceneManager.Register(BonusLevel, BonusLevelScene.Build);
        SceneManager.Register(PlayableAd, PlayableAdScene.Build);
        SceneManager.Register(Screenshots, ScreenshotScene.Build);
        Registered?.Invoke();
    }
}

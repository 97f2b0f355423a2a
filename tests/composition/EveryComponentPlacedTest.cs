using Engine;
using Glintrow.Tests.Rig;
using Glintrow.Tools.Tour;

namespace Glintrow.Tests.Composition;

/// <summary>
/// The screen tour plays a new player's way through every scene on the desktop's composition and opens every screen,
/// and a player of each other store's build buys once. A component or screen that the game defines and no scene
/// creates on these ways is dead code or a missing placement.
/// </summary>
public class EveryComponentPlacedTest : GameTest
{
    /// <summary>The game's components that nothing in the game creates on purpose, each with the reason.</summary>
    static readonly Dictionary<string, string> NotPlacedByDesign = new()
    {
        ["GameStateObserver"] = "its state and events are static: the whole game reads them without an instance",
        ["Glintrow.UI.ScrollRows"] = "it scrolls the developer demo window's lists, which the game never opens",
    };

    /// <summary>
    /// Small layout helpers that no screen of this game has a place for yet: the themed pieces size, fit and order their
    /// children themselves. Each is to be placed where a screen needs it, and then leaves this list.
    /// </summary>
    static readonly Dictionary<string, string> NotYetPlaced = new()
    {
        ["SetBlockToCurrentLevel"] = "the progress strip and the journey draw the current level's tile themselves",
        ["UI.Scripts.ForceUpdateChildWidth"] = "the themed stacks give their children the stack's width themselves",
        ["UI.Scripts.ImageFitter"] = "the scenes' sky is painted to the window's size, not a picture fitted to it",
        ["UI.Scripts.ImageNativeSizeSetter"] = "every picture is drawn from its vector at the size its layout gives",
    };

    static readonly string[] OtherStores = ["Myket", "CafeBazaar", "LandingPage"];

    [Fact]
    public void Every_component_and_screen_of_the_game_is_created_by_some_scene()
    {
        // Each way is a game of its own; they note what they created in one file.
        var seen = Path.Combine(NewDataFolder(), "components.txt");
        Play(new GameSetup { Desktop = true, Language = "" }, seen, static (game, file) =>
        {
            // Laid out for the clicks, not painted: what is created does not depend on the pixels.
            game.Host.Paint = false;
            new ScreenTour(game.Host, "English", shot: null).Play();
            File.AppendAllLines(file, ComponentCensus.Seen.Select(t => t.FullName!));
        });
        foreach (var store in OtherStores)
            Play(new GameSetup { Desktop = true, Language = "", Store = store }, (seen, store), static (game, way) =>
            {
                game.Host.Paint = false;
                new ScreenTour(game.Host, "English", shot: null).StoreLeg(way.store);
                File.AppendAllLines(way.seen, ComponentCensus.Seen.Select(t => t.FullName!));
            });

        var created = File.ReadAllLines(seen).ToHashSet();
        var concrete = typeof(GameApp).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Select(t => t.FullName!).ToList();
        var missing = concrete.Where(t => !created.Contains(t) && !NotPlacedByDesign.ContainsKey(t) && !NotYetPlaced.ContainsKey(t)).Order().ToList();
        Assert.True(missing.Count == 0, $"No scene creates these {missing.Count} components of the game:\n  " + string.Join("\n  ", missing));
        var listedButCreated = NotPlacedByDesign.Keys.Concat(NotYetPlaced.Keys).Where(created.Contains).ToList();
        Assert.True(listedButCreated.Count == 0, "Listed as created nowhere, yet created: " + string.Join(", ", listedButCreated));
        Assert.All(NotPlacedByDesign.Keys.Concat(NotYetPlaced.Keys), t => Assert.Contains(t, concrete));
    }
}

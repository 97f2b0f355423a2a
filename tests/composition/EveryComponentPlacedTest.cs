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
        var missing = concrete.Where(t => !created.Contains(t) && !NotPlacedByDesign.ContainsKey(t)).Order().ToList();
        Assert.True(missing.Count == 0, $"No scene creates these {missing.Count} components of the game:\n  " + string.Join("\n  ", missing));
        var listedButCreated = NotPlacedByDesign.Keys.Where(created.Contains).ToList();
        Assert.True(listedButCreated.Count == 0, "Listed as created nowhere, yet created: " + string.Join(", ", listedButCreated));
        Assert.All(NotPlacedByDesign.Keys, t => Assert.Contains(t, concrete));
    }
}

using Engine;
using Glintrow.Tests.Rig;
using Glintrow.Tools.Tour;

namespace Glintrow.Tests.Composition;

/// <summary>
/// The screen tour plays a new player's way through every scene on the desktop's composition and opens every screen,
/// a player of each other store's build buys once, and a player links a Google account. A component or screen that
/// the game, its SDK or its engine defines and no scene creates on these ways is dead code or a missing placement.
/// </summary>
public class EveryComponentPlacedTest : GameTest
{
    /// <summary>The components of the game, its SDK and its engine that nothing in the game creates on purpose, each with the reason.</summary>
    static readonly Dictionary<string, string> NotPlacedByDesign = new()
    {
        ["GameStateObserver"] = "its state and events are static: the whole game reads them without an instance",
        ["Glintrow.UI.ScrollRows"] = "it scrolls the developer demo window's lists, which the game never opens",
        ["Quillmoor.Ads.Tools.ShowInterstitialButton"] = "a developer button of the demo window, which the game never opens",
        ["Quillmoor.Ads.Tools.ShowRewardedButton"] = "a developer button of the demo window, which the game never opens",
        ["Quillmoor.Ads.Tools.ToggleBannerButton"] = "a developer button of the demo window, which the game never opens",
        ["Quillmoor.Ads.AdManager"] = "the base of the ad manager: the game places its own, GlintrowAdManager",
        ["Quillmoor.Analytics.AnalyticsManager"] = "the base of analytics: the game places its own, Analytics",
        ["CredentialBridge.UtilStrings"] = "it only holds the credential bridge's two error texts, as constants",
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

        // An Android player links a Google account: the credential bridge comes up on first use.
        Play(new GameSetup { Desktop = true, Language = "" }, seen, static (game, file) =>
        {
            game.Host.Paint = false;
            new ScreenTour(game.Host, "English", shot: null).SignInLeg();
            File.AppendAllLines(file, ComponentCensus.Seen.Select(t => t.FullName!));
        });

        var created = File.ReadAllLines(seen).ToHashSet();
        var concrete = new[] { typeof(GameApp).Assembly, typeof(Quillmoor.Utilities.UI.FingerOnUI).Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetTypes()).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Select(t => t.FullName!).ToList();
        var missing = concrete.Where(t => !created.Contains(t) && !NotPlacedByDesign.ContainsKey(t)).Order().ToList();
        Assert.True(missing.Count == 0, $"No scene creates these {missing.Count} components of the game, its SDK or its engine:\n  " + string.Join("\n  ", missing));
        var listedButCreated = NotPlacedByDesign.Keys.Where(created.Contains).ToList();
        Assert.True(listedButCreated.Count == 0, "Listed as created nowhere, yet created: " + string.Join(", ", listedButCreated));
        Assert.All(NotPlacedByDesign.Keys, t => Assert.Contains(t, concrete));
    }
}

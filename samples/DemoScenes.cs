/*
 * Keeps one table of demos from which the scene names, the hub's buttons and the registrations are
 * all derived, so a new row reaches all three. RegisterAll gives SceneManager the same names that
 * Features hands to the hub.
 */
using Engine;
using Glintrow.Samples.Frame;

namespace Glintrow.Samples;

/// <summary>The demo scenes by name, in the order the hub offers them.</summary>
public static class DemoScenes
{
    public const string Hub = "Hub";

    static readonly (string name, string caption, Action<Scene> build)[] demos =
    [
        ("Core", "Core", CoreScene.Build),
        ("Friends", "Friends", FriendsScene.Build),
        ("Leaderboard", "Leaderboard", LeaderboardScene.Build),
        ("RemoteConfig", "Remote config", RemoteConfigScene.Build),
        ("WebPayment", "Web payment", WebPaymentScene.Build),
        ("Linking", "Linking", LinkingScene.Build),
        ("SignInBridge", "Sign-in bridge", SignInBridgeScene.Build),
        ("HouseAds", "House ads", HouseAdsScene.Build),
        ("Economy", "Economy", EconomyScene.Build),
        ("CloudSave", "Cloud save", CloudSaveScene.Build),
        ("Store", "Store", StoreScene.Build),
        ("Analytics", "Analytics", AnalyticsScene.Build),
        ("Money", "Money button", MoneyScene.Build),
        ("AdButtons", "Ad buttons", AdButtonsScene.Build),
    ];

    /// <summary>
    /// Must stay below the table: static initializers run in textual order, and above it this one
    /// would read a null array.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Hub, .. demos.Select(d => d.name)];

    /// <summary>The hub's buttons: a caption and the scene each opens.</summary>
    public static IEnumerable<(string caption, string scene)> Features => demos.Select(d => (d.caption, d.name));

    public static void RegisterAll()
    {
        // The hub has no row in the table, which keeps it from offering itself as a button.
        SceneManager.Register(Hub, HubScene.Build);
        foreach (var (name, _, build) in demos) SceneManager.Register(name, build);
    }
}

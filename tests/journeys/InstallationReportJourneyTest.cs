using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

/// <summary>What the game tells the backend, attribution and support about this installation: its build, platform, device and store.</summary>
public class InstallationReportJourneyTest : GameTest
{
    /// <summary>The attribution service starts on Android with the app secret of the store in use, and never on iOS.</summary>
    [Theory]
    [InlineData("Android", "GooglePlay", "true")]
    [InlineData("Android", "LandingPage", "false")]
    [InlineData("IPhonePlayer", "AppStore", null)]
    public void Attribution_starts_where_the_platform_allows_with_the_stores_app_secret(string platform, string store, string? hasSecret) =>
        Play(new GameSetup { AllStandins = true, Platform = platform, Store = store }, hasSecret, static (game, hasSecret) =>
        {
            // The store is reported in the same step that starts attribution.
            Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"name\":\"Store\"", StringComparison.Ordinal), 5), "The store was never reported.");
            var start = game.JournalText().Split('\n').SingleOrDefault(l => l.Contains("\"service\":\"adtrace\",\"call\":\"Start\"", StringComparison.Ordinal));
            if (hasSecret == null) Assert.Null(start);
            else Assert.Contains("\"hasAppSecret\":" + hasSecret, start);
        });
}
